namespace Kovalto;

/// <summary>One analytics event: in the queue, in a sent batch and in "tracking.bin".</summary>
public sealed class TrackingEvent
{
    public string eventName = "";
    public string value = "";
    public long timeInMs;
    /// <summary>The session id.</summary>
    public string id = "";
    public string cfgId = "";
    public string appVersion = "";
    public string level = "";
}
