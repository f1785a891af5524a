namespace Kovalto;

/// <summary>The visible part of a push message.</summary>
public sealed class PushNotification
{
    public string title = "";
    public string body = "";
}
