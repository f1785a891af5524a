namespace Kovalto;

/// <summary>A message of the push-messaging service: its sender and, for a notification, its title and body.</summary>
public sealed class PushMessage
{
    public string from = "";
    public PushNotification? notification;
}
