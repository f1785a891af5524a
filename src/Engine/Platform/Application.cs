/*
 * Static entry points that let game code reach platform state, screen size and stored preferences
 * without holding a context. Application and Screen forward to the platform state of the current
 * engine context, and PlayerPrefs forwards to the preference store inside that state. These
 * classes keep no data of their own, so what a call reads or changes depends on which context is
 * current.
 */
namespace Kitchenette.Engine;

/// <summary>Application services: folders, identity, reachability, frame rate, links, pause and focus.</summary>
public static class Application
{
    /// <summary>
    /// Looked up again on each access rather than cached, so a change of the current context takes
    /// effect at the next call.
    /// </summary>
    private static PlatformState P => EngineContext.Current.Platform;

    public static string persistentDataPath => P.DataFolder;
    public static string streamingAssetsPath => P.StreamingAssetsFolder;
    public static string identifier => P.Identifier;
    public static string version => P.Version;
    public static string platform => "Desktop";
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isFocused => P.IsFocused;
    public static NetworkReachability internetReachability => P.Reachability;
    public static int targetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }
    /// <summary>The device language as a POSIX locale ("fr_FR.UTF-8").</summary>
    public static string systemLocale => P.Locale;
    public static bool hasWindow => EngineContext.Current.HasWindow;
    public static void OpenURL(string url) => P.OpenUrl(url);
    public static void Quit() => P.RequestQuit();
}

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    private static PlatformState P => EngineContext.Current.Platform;

    public static int width => P.ScreenWidth;
    public static int height => P.ScreenHeight;
    public static float dpi => P.Dpi;

    /// <summary>Asks for a different render size (the window host honours it).</summary>
    public static void SetResolution(int w, int h)
    {
        // Writes the same two properties that width and height read, so the request and the
        // reported size share one state.
        P.ScreenWidth = w;
        P.ScreenHeight = h;
    }
}

/// <summary>The preference store of the current context.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => EngineContext.Current.Platform.Prefs;

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>
    /// A result of 0 can be a stored 0 or the default; HasKey tells the two apart.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void Save() => S.Save();
}
