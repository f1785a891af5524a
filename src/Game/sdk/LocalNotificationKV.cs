namespace Kovalto;

/// <summary>The text keys of a local notification. Local notifications are not scheduled on this platform.</summary>
public sealed class LocalNotificationKV
{
    public string AlertTitleID = "";
    public string AlertDescriptionID = "";

    public void ScheduleNotification(DateTime time) { }

    public void CancelNotification() { }
}
