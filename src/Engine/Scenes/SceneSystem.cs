/*
 * Keeps the scenes of one engine context and decides which scene each object belongs to. A load,
 * immediate or queued until ProcessPending, goes through Load, which takes a scene built ahead by
 * Prepare or runs the registered builder, then marks it loaded and wakes its roots. Build points
 * buildTarget at the scene while its builder runs, so new root objects land there instead of in
 * the active scene. The find methods walk the loaded scenes and then the persistent one, so scenes
 * still waiting in the prepared list are not searched.
 */
namespace Kitchenette.Engine;

/// <summary>The context's scenes: the build list, loaded scenes in load order, and the persistent scene.</summary>
internal sealed class SceneSystem
{
    private readonly EngineContext ctx;
    private readonly List<(string name, Action<Scene> builder)> build = new();
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// Loads and unloads asked for asynchronously, run in the order queued by ProcessPending.
    /// </summary>
    private readonly Queue<Action> pending = new();
    private Scene? persistent;
    private Scene? active;

    public SceneSystem(EngineContext ctx) => this.ctx = ctx;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene? Active => active;
    public int LoadedCount => loaded.Count;
    public Scene LoadedAt(int i) => loaded[i];
    public int BuildCount => build.Count;
    public string? BuildName(int i) => i >= 0 && i < build.Count ? build[i].name : null;

    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < build.Count; i++)
            if (build[i].name == name) return i;
        return -1;
    }

    /// <summary>
    /// A name registered again replaces its builder in place, so its index stays the same. Queued
    /// loads rely on that, since they hold the index and look the builder up only when they run.
    /// </summary>
    public void Register(string name, Action<Scene> builder)
    {
        int i = BuildIndexOf(name);
        if (i >= 0) build[i] = (name, builder);
        else build.Add((name, builder));
    }

    public Scene? GetByName(string name)
    {
        foreach (var s in loaded)
            if (s.name == name) return s;
        return null;
    }

    public bool SetActive(Scene s)
    {
        // Both checks count: the persistent scene is marked loaded but is not in the loaded list,
        // so it can't become active.
        if (!s.isLoaded || !loaded.Contains(s)) return false;
        active = s;
        return true;
    }

    /// <summary>
    /// Made on first use and kept out of the loaded list, which is why a Single load leaves its
    /// objects alone.
    /// </summary>
    private Scene Persistent => persistent ??= new Scene("DontDestroyOnLoad", -1) { isLoaded = true };

    /// <summary>Scene that new objects join when nothing else is said.</summary>
    private Scene DefaultTarget
    {
        get
        {
            if (active == null)
            {
                active = new Scene("Untitled", -1) { isLoaded = true };
                // Being in the loaded list, this stand-by scene is searched like the others and
                // goes away with the next Single load.
                loaded.Add(active);
            }
            return active;
        }
    }

    /// <summary>
    /// Scene whose builder is running; Build sets it and puts the previous value back.
    /// </summary>
    internal Scene? buildTarget;

    public void AddNewRoot(GameObject go, Scene? target)
    {
        // Objects made while a template is being built join no scene, so no search through scene
        // roots meets them.
        if (ctx.TemplateBuildDepth > 0)
        {
            go.isTemplate = true;
            return;
        }
        // An explicit target wins, then the scene being built, then the active scene, which is
        // created if there is none.
        var s = target ?? buildTarget ?? DefaultTarget;
        go.scene = s;
        s.roots.Add(go);
        go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Keeps root lists and scene links right after a parent change. An object given a parent
    /// leaves its old scene's roots and takes the parent's scene with its whole subtree; one that
    /// loses its parent becomes a root of the scene it was in.
    /// </summary>
    public void ParentChanged(GameObject go, bool wasRoot, Scene? oldScene)
    {
        var parent = go.transform.parent;
        if (parent != null)
        {
            if (wasRoot) oldScene?.roots.Remove(go);
            go.isTemplate = parent.gameObject.isTemplate;
            SetSceneRecursive(go, parent.gameObject.scene);
        }
        else if (!go.isTemplate)
        {
            var s = oldScene ?? buildTarget ?? DefaultTarget;
            SetSceneRecursive(go, s);
            // The check keeps an object that is already a root from being listed twice, which
            // would make searches return it twice.
            if (!s.roots.Contains(go)) s.roots.Add(go);
        }
    }

    internal static void SetSceneRecursive(GameObject go, Scene? s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    internal void RemoveRoot(GameObject go) => go.scene?.roots.Remove(go);

    public void MoveToPersistent(GameObject root)
    {
        if (root.isTemplate || root.scene == Persistent) return;
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, Persistent);
        Persistent.roots.Add(root);
        // The old scene may not have been loaded yet while the persistent one is, so the active
        // state has to be worked out again.
        ctx.Lifecycle.RefreshActive(root);
    }

    public AsyncOperation? LoadAsync(string name, LoadSceneMode mode)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return null;
        }
        var op = new AsyncOperation();
        // The unknown name was already refused above, so a caller that gets an operation back has
        // one that completes after the load has run.
        pending.Enqueue(() =>
        {
            Load(index, mode);
            op.Complete();
        });
        return op;
    }

    public Scene? LoadNow(string name, LoadSceneMode mode)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return null;
        }
        return Load(index, mode);
    }

    private Scene Load(int index, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Unload removes each scene from the loaded list.
            foreach (var s in loaded.ToArray()) Unload(s);
        }
        var name = build[index].name;
        var scene = TakePrepared(name);
        if (scene != null) loaded.Add(scene);
        else
        {
            scene = new Scene(name, index);
            loaded.Add(scene);
            Build(scene, index);
        }
        // Must come before the roots are refreshed: objects stay inactive while their scene is not
        // marked loaded.
        scene.isLoaded = true;
        // An additive load leaves a loaded active scene in place; a Single load always takes over.
        if (active == null || mode == LoadSceneMode.Single || !active.isLoaded) active = scene;
        // Waking objects can run game code that adds or removes roots, hence the copy. Handlers of
        // SceneLoaded run after this, when the roots have been refreshed.
        foreach (var root in scene.roots.ToArray()) ctx.Lifecycle.RefreshActive(root);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Runs a scene's builder into it; what it makes stays inactive until the scene is marked loaded.</summary>
    private void Build(Scene scene, int index)
    {
        // Saved rather than cleared afterwards, so a builder that itself loads or prepares a scene
        // gets its own target back.
        var previousTarget = buildTarget;
        buildTarget = scene;
        BuildsRun++;
        try
        {
            build[index].builder(scene);
        }
        catch (Exception e)
        {
            // The exception is not rethrown. Load keeps the partly built scene, while Prepare sees
            // this value and discards it.
            scene.buildException = e;
            Debug.LogException(e);
        }
        finally
        {
            buildTarget = previousTarget;
        }
    }

    /// <summary>Builder runs so far, whether for a load or ahead of one.</summary>
    public int BuildsRun { get; private set; }

    /// <summary>Most scenes kept built ahead at once; preparing one more drops the oldest.</summary>
    public const int MaxPrepared = 2;

    /// <summary>
    /// Oldest first, which is the order Prepare drops them in.
    /// </summary>
    private readonly List<Scene> prepared = new();
    /// <summary>Scenes whose builders draw from the random source: built ahead they would draw out of turn.</summary>
    private readonly HashSet<string> drawAtBuild = new(StringComparer.Ordinal);

    /// <summary>Raised when a scene has been built ahead of its load (its objects exist but are inactive).</summary>
    public event Action<Scene>? ScenePrepared;

    public int PreparedCount => prepared.Count;

    public bool IsPrepared(string name) => FindPrepared(name) >= 0;

    private int FindPrepared(string name)
    {
        for (int i = 0; i < prepared.Count; i++)
            if (prepared[i].name == name) return i;
        return -1;
    }

    /// <summary>
    /// Builds a scene ahead of its load, so that the load itself only wakes its objects. Nothing of it runs, draws
    /// or can be found until then. A builder that draws from the random source or throws is not kept: its load
    /// builds it then, as if nothing had been prepared, so a seeded run plays the same either way.
    /// </summary>
    public Scene? Prepare(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0 || drawAtBuild.Contains(name)) return null;
        int at = FindPrepared(name);
        // Already waiting: the same scene is returned, with no second build and no second event.
        if (at >= 0) return prepared[at];
        var scene = new Scene(name, index) { isPrepared = true };
        var random = ctx.Random;
        var watch = new DrawCountingRandom();
        // The builder draws from this counter instead, so the real random source does not advance
        // while building ahead.
        ctx.Random = watch;
        // What the builder sets of the scene-wide look belongs to its load: the scenes on screen keep theirs.
        var look = ctx.FindSystem<RenderSystem>()?.Environment;
        scene.lookBefore = look?.Copy();
        try
        {
            Build(scene, index);
        }
        finally
        {
            ctx.Random = random;
            if (look != null)
            {
                scene.lookAfter = look.Copy();
                // Takes the builder's changes back by going from after to before; TakePrepared
                // later applies the same pair the other way round.
                look.Apply(scene.lookAfter, scene.lookBefore!);
            }
        }
        // Remembering the name makes later calls return null without running the builder again. A
        // builder that only threw is not remembered and is tried again.
        if (watch.Draws > 0) drawAtBuild.Add(name);
        if (watch.Draws > 0 || scene.buildException != null)
        {
            Destroy(scene);
            return null;
        }
        // Makes room before adding. With A and B waiting, preparing C destroys A and leaves B and
        // C.
        while (prepared.Count >= MaxPrepared)
        {
            Destroy(prepared[0]);
            prepared.RemoveAt(0);
        }
        prepared.Add(scene);
        ScenePrepared?.Invoke(scene);
        return scene;
    }

    /// <summary>Drops a scene built ahead and not loaded; false when there was none of that name.</summary>
    public bool DiscardPrepared(string name)
    {
        int at = FindPrepared(name);
        if (at < 0) return false;
        Destroy(prepared[at]);
        prepared.RemoveAt(at);
        return true;
    }

    /// <summary>
    /// Hands the prepared scene over to Load, which must add it to the loaded list, since from here
    /// on neither list holds it.
    /// </summary>
    private Scene? TakePrepared(string name)
    {
        int at = FindPrepared(name);
        if (at < 0) return null;
        var scene = prepared[at];
        prepared.RemoveAt(at);
        scene.isPrepared = false;
        // Both are null when there was no render system at the time of the build, and then there
        // is no look to apply.
        if (scene.lookBefore != null && scene.lookAfter != null)
            ctx.FindSystem<RenderSystem>()?.Environment.Apply(scene.lookBefore, scene.lookAfter);
        return scene;
    }

    /// <summary>
    /// For scenes that were never loaded: unlike Unload, it raises no SceneUnloaded and leaves the
    /// active scene alone.
    /// </summary>
    private void Destroy(Scene scene)
    {
        scene.isPrepared = false;
        foreach (var root in scene.roots.ToArray()) ctx.Lifecycle.DestroyNow(root);
        scene.roots.Clear();
    }

    public AsyncOperation? UnloadAsync(Scene scene)
    {
        if (!loaded.Contains(scene)) return null;
        var op = new AsyncOperation();
        pending.Enqueue(() =>
        {
            Unload(scene);
            op.Complete();
        });
        return op;
    }

    private void Unload(Scene scene)
    {
        // A scene queued for unloading twice, or already removed by a Single load, is skipped
        // here, yet its operation still completes.
        if (!loaded.Remove(scene)) return;
        foreach (var root in scene.roots.ToArray()) ctx.Lifecycle.DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        // Falls back to the scene loaded earliest, or to none.
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Runs queued loads and unloads; called once at the start of a frame.</summary>
    public void ProcessPending()
    {
        // The count is taken first, so work queued by these actions waits for the next call: with
        // two queued and the first adding a third, only two run. The second condition covers an
        // action that empties the queue itself.
        int n = pending.Count;
        for (int i = 0; i < n && pending.Count > 0; i++) pending.Dequeue()();
    }

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in loaded) yield return s;
        // Reads the field, not the property, so that a search does not create the persistent
        // scene.
        if (persistent != null) yield return persistent;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
                Collect(root, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        // An inactive object ends the walk for its whole subtree unless inactive ones are wanted.
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
        {
            if (c.destroyed || c is not T t) continue;
            // Only behaviours can be switched off, so other components pass on their object's
            // state alone.
            if (!includeInactive && c is Behaviour b && !b.enabled) continue;
            list.Add(t);
        }
        foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    public GameObject? FindByName(string name)
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
            {
                var f = FindIn(root, name);
                // A destroyed object compares equal to null, so such a match is passed over and
                // the search goes on.
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children, so the first match in hierarchy order wins; inactive
    /// subtrees are skipped.
    /// </summary>
    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in SearchOrder())
            foreach (var root in s.roots) CollectTag(root, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeInHierarchy) return;
        if (go.tag == tag) list.Add(go);
        foreach (var c in go.transform.children) CollectTag(c.gameObject, tag, list);
    }

    /// <summary>Every object of every loaded scene, including the persistent one; for engine systems.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.roots) yield return r;
    }
}
