namespace Kovalto;

/// <summary>Body of the general and the cross-promotion tracking endpoints: the device and a batch, oldest first.</summary>
public sealed class TrackingMessage
{
    public string bundleId = "";
    public string country = "";
    public string device = "";
    public string platform = "";
    public string kvUid = "";
    public string osVersion = "";
    public string kvSdkVersion = "";
    public List<TrackingEvent> subMessages = new();
}
