/*
 * Gathers what one context knows about its device and application. Screen size and the first
 * reachability are copied from the options at construction and can change afterwards, while
 * folders, identifier and version read straight through to the options. Pausing, focus and
 * quitting are plain flags here; the two Raise methods only notify subscribers.
 */
namespace Kitchenette.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Device and application services of one context.</summary>
public sealed class PlatformState
{
    private readonly EngineOptions options;
    private PreferenceStore? prefs;

    internal PlatformState(EngineOptions options)
    {
        this.options = options;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Reachability = options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Built on first access, so the preferences file isn't read until something asks for a
    /// preference; later calls share that store.
    /// </summary>
    public PreferenceStore Prefs => prefs ??= new PreferenceStore(Path.Combine(options.DataFolder, "prefs.json"));

    public string DataFolder => options.DataFolder;
    public string StreamingAssetsFolder => options.StreamingAssetsFolder;
    public string Identifier => options.Identifier;
    public string Version => options.Version;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; } = 160f;
    public NetworkReachability Reachability { get; set; }
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>Opens links; the window host sets it to the system's URL opener. Links are always logged.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    public event Action<bool>? PauseChanged;
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Raises the event only; IsPaused isn't touched, so the caller sets it separately.
    /// </summary>
    internal void RaisePause(bool p) => PauseChanged?.Invoke(p);
    internal void RaiseFocus(bool f) => FocusChanged?.Invoke(f);

    public void OpenUrl(string url)
    {
        // Logged and recorded before the opener runs, so the link stays in OpenedUrls even when
        // the opener is null or throws.
        Debug.Log($"Open link: {url}");
        OpenedUrls.Add(url);
        try
        {
            UrlOpener?.Invoke(url);
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not open {url}: {e.Message}");
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The device language as a POSIX locale string, from the options or the environment.</summary>
    public string Locale
    {
        get
        {
            if (!string.IsNullOrEmpty(options.Locale)) return options.Locale;
            // The first non-empty variable wins: with LC_ALL empty, LC_MESSAGES unset and
            // LANG=de_DE.UTF-8, the result is de_DE.UTF-8.
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var s = Environment.GetEnvironmentVariable(v);
                if (!string.IsNullOrEmpty(s)) return s;
            }
            return "en_US.UTF-8";
        }
    }
}
