using System.Collections.Concurrent;

namespace Kitchenette.Engine;

/// <summary>
/// All engine state of one running game: clocks, scenes, routines, resources, input, platform services
/// and the registered systems. The static facades (<see cref="Time"/>, <see cref="Input"/>, ...) read
/// <see cref="Current"/>. Tests make a fresh context each; contexts are not shared between threads.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? current;
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private readonly ConcurrentQueue<Action> mainThread = new();
    private IFrameStartSystem[] frameStart = [];
    private IFixedStepSystem[] fixedStep = [];
    private IUpdateSystem[] update = [];
    private ILateSystem[] late = [];
    private IRenderSystem[] render = [];

    public static EngineContext Current
    {
        get => current ??= new EngineContext(new EngineOptions());
        set => current = value;
    }

    public static bool HasCurrent => current != null;

    public EngineContext(EngineOptions options)
    {
        ThreadId = Environment.CurrentManagedThreadId;
        Options = options;
        Time = new TimeState();
        Scenes = new SceneSystem(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Resources = new ResourceRegistry(this, options.ResourcesFolder);
        Input = new InputState(this);
        Platform = new PlatformState(options);
        Log = new LogHub();
        Random = new Random(options.Seed ?? DefaultSeed);
    }

    /// <summary>The thread that made the context and runs its frames.</summary>
    public int ThreadId { get; }

    /// <summary>Whether the caller runs on the context's own thread (workers must not add systems).</summary>
    public bool OnOwnThread => Environment.CurrentManagedThreadId == ThreadId;

    /// <summary>Seed of the random source when the options give none.</summary>
    public const int DefaultSeed = 12345;

    /// <summary>Makes a context and sets it as <see cref="Current"/>.</summary>
    public static EngineContext Create(EngineOptions? options = null)
    {
        var ctx = new EngineContext(options ?? new EngineOptions());
        current = ctx;
        return ctx;
    }

    public EngineOptions Options { get; }

    /// <summary>Per-run single instances keyed by type (the game's singleton slots live here, not in statics).</summary>
    public Dictionary<Type, object> Slots { get; } = new();

    /// <summary>This run's single instance of <typeparamref name="T"/> in <see cref="Slots"/>, made on first use.</summary>
    public T Slot<T>() where T : class, new()
    {
        if (!Slots.TryGetValue(typeof(T), out var o)) Slots[typeof(T)] = o = new T();
        return (T)o;
    }

    /// <summary>This run's random source (<see cref="Rng"/> reads it); seeded from the options, so headless runs repeat exactly.</summary>
    internal Random Random { get; set; }
    internal TimeState Time { get; }
    internal SceneSystem Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public PlatformState Platform { get; }
    public LogHub Log { get; }
    /// <summary>Real frame times the host measured.</summary>
    public FrameTimes FrameTimes { get; } = new();
    internal int TemplateBuildDepth { get; set; }
    /// <summary>Original-to-copy map of the clone whose <c>OnCloned</c> hooks are running; null otherwise.</summary>
    internal IReadOnlyDictionary<EngineObject, EngineObject>? CloneMap { get; set; }

    /// <summary>True when a window draws the frames; false in headless runs and tests.</summary>
    public bool HasWindow => Options.HasWindow;

    public int UpdatingBehaviours => Lifecycle.UpdateCount;
    public int RunningRoutines => Routines.Count;

    public void AddResourceLoader(IResourceLoader loader) => Resources.AddLoader(loader);

    /// <summary>The system of type T, made and registered on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        // Looked up by a base type or interface: a plain walk, so a per-frame query allocates nothing.
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>Registered systems of a kind, in <see cref="IEngineSystem.Order"/> then registration order.</summary>
    public IEnumerable<T> SystemsOf<T>() where T : IEngineSystem
        => systems.OfType<T>().Select((s, i) => (s, i)).OrderBy(p => p.s.Order).ThenBy(p => p.i).Select(p => p.s);

    public void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systemsByType[system.GetType()] = system;
        SystemsVersion++;
        frameStart = Sorted<IFrameStartSystem>();
        fixedStep = Sorted<IFixedStepSystem>();
        update = Sorted<IUpdateSystem>();
        late = Sorted<ILateSystem>();
        render = Sorted<IRenderSystem>();
    }

    private T[] Sorted<T>() where T : IEngineSystem
        => systems.OfType<T>().Select((s, i) => (s, i)).OrderBy(p => p.s.Order).ThenBy(p => p.i).Select(p => p.s).ToArray();

    private readonly ManualResetEventSlim postedSignal = new(false);

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        mainThread.Enqueue(action);
        postedSignal.Set();
    }

    /// <summary>Work from other threads is waiting for the next frame.</summary>
    public bool HasPosted => !mainThread.IsEmpty;

    /// <summary>
    /// Blocks up to <paramref name="max"/> of real time until work is posted. A host that simulates time faster
    /// than real time calls it while requests are in flight, so a file read or an answer does not cost seconds of
    /// game time.
    /// </summary>
    public bool WaitForPosted(TimeSpan max) => !mainThread.IsEmpty || postedSignal.Wait(max);

    /// <summary>Requests (network or file) still on their way.</summary>
    public int PendingRequests => FindSystem<WebRequestSystem>()?.InFlight ?? 0;

    /// <summary>
    /// Blocks up to <paramref name="max"/> of real time until every request in flight has its answer waiting for
    /// the next frame. A host that wants a run to repeat exactly calls it: which frame an answer reaches then does
    /// not depend on how fast a file was read or a refusal came back. Returns whether all answers are in.
    /// </summary>
    public bool WaitForAllAnswers(TimeSpan max)
    {
        var web = FindSystem<WebRequestSystem>();
        if (web == null || web.Unanswered <= 0) return true;
        double deadline = Kitchenette.Engine.Time.realtimeNow + max.TotalSeconds;
        while (web.Unanswered > 0)
        {
            double left = deadline - Kitchenette.Engine.Time.realtimeNow;
            if (left <= 0) return false;
            postedSignal.Wait(TimeSpan.FromSeconds(Math.Min(left, 0.05)));
            postedSignal.Reset();
        }
        return true;
    }

    internal void RunPosted()
    {
        postedSignal.Reset();
        int n = mainThread.Count;
        while (n-- > 0 && mainThread.TryDequeue(out var a)) Lifecycle.Safe(a);
    }

    /// <summary>Bumped whenever a system is added, so callers can cache <see cref="SystemsOf{T}"/> results.</summary>
    internal int SystemsVersion { get; private set; }

    internal IFrameStartSystem[] FrameStartSystems => frameStart;
    internal IFixedStepSystem[] FixedStepSystems => fixedStep;
    internal IUpdateSystem[] UpdateSystems => update;
    internal ILateSystem[] LateSystems => late;
    internal IRenderSystem[] RenderSystems => render;

    public void Dispose()
    {
        foreach (var s in systems.OfType<IShutdownSystem>()) Lifecycle.Safe(s.Shutdown);
        Platform.Prefs.Save();
        Log.Flush();
        if (current == this) current = null;
    }
}

/// <summary>How a host sets the engine up.</summary>
public sealed class EngineOptions
{
    public bool HasWindow { get; init; }
    public int? Seed { get; init; }
    /// <summary>Persistent data folder (saves, preferences, caches, logs).</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();
    /// <summary>Folder of shipped resource files.</summary>
    public string ResourcesFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    /// <summary>Folder of shipped streaming assets.</summary>
    public string StreamingAssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public bool Offline { get; init; }
    public string Identifier { get; init; } = "com.kitchenette.game";
    public string Version { get; init; } = "1.0.0";
    /// <summary>Language of the device as a POSIX locale ("en_US.UTF-8"); null reads LC_ALL, LC_MESSAGES, LANG.</summary>
    public string? Locale { get; init; }

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "kitchenette");
    }
}
