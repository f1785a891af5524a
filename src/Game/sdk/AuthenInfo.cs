/*
 * Carries the device identity that DeviceInfo.BuildAuthenInfo fills in; JsonRecord writes each
 * field under its own name, so renaming one changes the request.
 */
namespace Kovalto;

/// <summary>Body of "player/auth/v2".</summary>
public sealed class AuthenInfo
{
    public string advertisingId = "";
    public string developerDeviceId = "";
    public string bundleId = "";
    public string platform = "";
    public string country = "";
    public string device = "";
    public string osVersion = "";
    public string kvUid = "";
    public string facebookId = "";
}
