namespace Kovalto;

/// <summary>Body of the configuration endpoint.</summary>
public sealed class RemoteConfigRequestInfo
{
    public string bundleId = "";
    public string kvUid = "";
    public string platform = "";
    public int buildNumber;
}
