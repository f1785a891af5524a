using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// What the device reports on the desktop, kept per run: no advertising id, no other app installed, no
/// sound-mode detector. Tests and the debug console change it to act as another device would.
/// </summary>
public sealed class DesktopBridge : Singleton<DesktopBridge>
{
    /// <summary>The advertising id the device hands out ("" = unavailable, so tracking is limited).</summary>
    public string advertisingId = "";

    /// <summary>Package ids of the games that count as installed.</summary>
    public readonly HashSet<string> installedApps = new(StringComparer.Ordinal);

    /// <summary>Whether a sound-mode detector was set up, and the mode it reports.</summary>
    public bool hasSoundDetector;
    public string soundMode = "normal";
}
