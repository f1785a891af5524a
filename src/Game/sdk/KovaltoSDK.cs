using System.Security.Cryptography;
using System.Text;
using Kitchenette.Engine;

namespace Kovalto;

public enum AuthorizationTrackingStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
}

/// <summary>
/// The bridge to the device. On the desktop: the country comes from the system locale, there is no advertising
/// id, the device id is a stable hash of the machine id, no other app is installed and there is no sound-mode
/// detector.
/// </summary>
public static class KovaltoSDK
{
    public const string SDK_VERSION = "0.7.9_sub";

    public static string GetCountryCode()
    {
        // "fr_CA.UTF-8" -> "CA"; "C" or "POSIX" -> "".
        var locale = Application.systemLocale;
        int us = locale.IndexOf('_');
        if (us < 0) return "";
        var rest = locale[(us + 1)..];
        int end = rest.IndexOfAny(['.', '@']);
        return (end >= 0 ? rest[..end] : rest).ToUpperInvariant();
    }

    public static string GetAdvertisingIdentifier() => DesktopBridge.Instance.advertisingId;

    public static string GetDeveloperDeviceId()
    {
        string seed = "";
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    seed = File.ReadAllText(path).Trim();
                    break;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (seed.Length == 0) seed = Environment.MachineName + "/" + Environment.UserName;
        // Hashed with the app id so the raw machine id never leaves the device.
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Application.identifier + ":" + seed));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }

    public static bool IsAppInstalled(string bundleID) => !string.IsNullOrEmpty(bundleID) && DesktopBridge.Instance.installedApps.Contains(bundleID);

    public static void ShowToast(string message) => Logger.Important("Toast: " + message, Logger.TAG);

    /// <summary>The desktop has no ringer, so no detector exists and the sound mode stays empty.</summary>
    public static void SetupSoundModeDetector() { }

    public static void StartListeningSoundModeChange() { }

    public static void StopListeningSoundModeChange() { }

    public static string GetSoundMode() => DesktopBridge.Instance.hasSoundDetector ? DesktopBridge.Instance.soundMode : "";

    public static bool IsInternetConnected() => Application.internetReachability != NetworkReachability.NotReachable;

    public static string GetVersion() => SDK_VERSION;

    public static AuthorizationTrackingStatus GetAuthorizationTrackingStatus() => AuthorizationTrackingStatus.AUTHORIZED;

    public static bool IsAdvertisingTrackingEnabled() => false;

    public static bool IsOtherAudioSourcesPlaying() => false;

    public static void ShowReview() { }

    public static void RequestAuthorizationTracking() { }

    public static void SkAdNetworkUpdateConversionValue(int value) => Logger.Important("Conversion value: " + value, Logger.TAG);

    public static void SkAdNetworkRegisterAppForNetworkAttribution() { }

    public static string DeviceModel => "Desktop " + Environment.OSVersion.Platform;

    public static string OsVersion => Environment.OSVersion.VersionString;
}
