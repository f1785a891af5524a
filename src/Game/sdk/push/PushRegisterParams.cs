/*
 * Carries the push token and device identity, filled in by FireBaseMgr once SetupInfo has run and
 * a non-empty token has arrived.
 */
namespace Kovalto;

/// <summary>Body of "player/push/registration".</summary>
public sealed class PushRegisterParams
{
    public string token = "";
    public string platform = "FCM";
    public string kvUid = "";
    public string bundleId = "";
    public string country = "";
}
