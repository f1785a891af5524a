namespace Kitchenette.Engine;

/// <summary>Loads and unloads scenes by name; the build list decides which names exist.</summary>
public static class SceneManager
{
    private static SceneSystem S => EngineContext.Current.Scenes;

    /// <summary>Adds a scene to the build list. The first registered scene is the start scene (index 0).</summary>
    public static void RegisterScene(string name, Action<Scene> builder) => S.Register(name, builder);

    public static bool HasScene(string name) => S.BuildIndexOf(name) >= 0;
    public static int sceneCountInBuildSettings => S.BuildCount;
    public static string? GetSceneNameByBuildIndex(int index) => S.BuildName(index);

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(name, mode);
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => S.BuildName(buildIndex) is { } n ? S.LoadAsync(n, mode) : null;

    /// <summary>Loads a scene and builds it at once.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadNow(name, mode);

    /// <summary>
    /// Builds a scene now, ahead of its load, so that loading it later only wakes what was built (at most two scenes
    /// at once). False when the scene is unknown or
    /// cannot be built ahead; its load then builds it as usual.
    /// </summary>
    public static bool PrepareScene(string name) => S.Prepare(name) != null;

    public static bool IsScenePrepared(string name) => S.IsPrepared(name);

    /// <summary>Scenes built ahead and not loaded yet.</summary>
    public static int preparedSceneCount => S.PreparedCount;

    /// <summary>Scene builds run so far in this context, for a load or ahead of one.</summary>
    public static int scenesBuilt => S.BuildsRun;

    /// <summary>Drops a scene built ahead that will not be loaded after all.</summary>
    public static bool DiscardPreparedScene(string name) => S.DiscardPrepared(name);

    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.UnloadAsync(scene);
    public static AsyncOperation? UnloadSceneAsync(string name) => S.GetByName(name) is { } s ? S.UnloadAsync(s) : null;

    public static Scene? GetActiveScene() => S.Active;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    public static Scene? GetSceneByName(string name) => S.GetByName(name);
    public static int sceneCount => S.LoadedCount;
    public static Scene GetSceneAt(int index) => S.LoadedAt(index);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>A scene was built ahead of its load: its objects exist, inactive, and can be readied for drawing.</summary>
    public static event Action<Scene>? scenePrepared
    {
        add => S.ScenePrepared += value;
        remove => S.ScenePrepared -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }
}
