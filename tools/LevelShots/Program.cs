/*
 * Plays one level scene unattended and reports how it went. Main reads the options, creates the
 * engine context, registers a Player as an engine system and hands both the context and the stop
 * conditions to a windowed or headless host. The host's frames call Player.FrameStart, which loads
 * the language tables, then the scene, then begins the level and feeds it touches. Main and Player
 * share the Player's EndedFor, Result and PlayedSeconds: the first can stop the run, the other two
 * go into the printed summary.
 */
using System.Globalization;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Kitchenette.LevelShots;

/// <summary>
/// Opens one level scene in a window, begins it, lets the built-in player play it through injected touches and
/// saves the last frame as a PNG: a way to look at a level mid-play or at its end.
/// <code>level-shots --scene BlendIt_1 --seconds 4 --screenshot /tmp/blendit-1.png [--lose] [--idle] [--headless] [--fixed-step]</code>
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for bad usage, 1 for a scene that does not exist and 0 once the host has run,
    /// whether the level was won, lost or still playing.
    /// </summary>
    public static int Main(string[] args)
    {
        string? scene = null, shot = null;
        double seconds = 3;
        bool lose = false, idle = false, headless = false, untilEnd = false, fixedStep = false;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following argument, so a trailing "--scene" with no value
                // falls through to default and is reported as an unknown option.
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--lose": lose = true; break;
                case "--idle": idle = true; break;
                case "--headless": headless = true; break;
                case "--until-end": untilEnd = true; break;
                case "--fixed-step": fixedStep = true; break;
                default:
                    Console.Error.WriteLine($"level-shots: unknown option '{args[i]}'");
                    return 2;
            }
        }
        if (scene == null)
        {
            Console.Error.WriteLine("usage: level-shots --scene NAME [--seconds S] [--screenshot FILE] [--lose] [--idle] [--until-end] [--fixed-step] [--headless] [--seed N]");
            return 2;
        }

        // The folder name is fixed and nothing here deletes it, so files left by one run are there
        // for the next.
        var data = Path.Combine(Path.GetTempPath(), "level-shots-data");
        Directory.CreateDirectory(data);
        var repo = FindRepo();
        var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = !headless,
            Seed = seed,
            DataFolder = data,
            ResourcesFolder = Path.Combine(repo, "assets", "Resources"),
            StreamingAssetsFolder = Path.Combine(repo, "assets", "StreamingAssets"),
        });
        ctx.Log.AddSink(new ConsoleSink());
        // The finally block disposes the context on the early return for an unknown scene too.
        try
        {
            Kitchenette.Content.GameContent.Install();
            if (!SceneManager.HasScene(scene))
            {
                Console.Error.WriteLine($"level-shots: no scene '{scene}'");
                return 1;
            }
            var player = new Player(ctx, scene, lose ? AutoplayGoal.Lose : AutoplayGoal.Win, idle);
            ctx.AddSystem(player);
            // With --until-end the --seconds value is ignored: Seconds is 0 and KeepRunning turns
            // false once the level has been over for half a second. Without it KeepRunning stays
            // true and Seconds sets the length.
            var limits = new HostLimits
            {
                Seconds = untilEnd ? 0 : seconds,
                ScreenshotPath = headless ? null : shot,
                FixedDeltaTime = fixedStep ? 1f / 60f : 0f,
                KeepRunning = () => !untilEnd || player.EndedFor < 0.5f,
            };
            var stats = headless ? new HeadlessHost().Run(ctx, limits) : new WindowHost { Title = scene }.Run(ctx, limits);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene}: {player.Result} after {player.PlayedSeconds:0.0} s of play, {stats.Frames} frames, p50 {stats.Percentile(50):0.0} ms, p99 {stats.Percentile(99):0.0} ms"));
            if (shot != null && !headless) Console.WriteLine($"screenshot: {shot}");
            return 0;
        }
        finally
        {
            ctx.Dispose();
        }
    }

    /// <summary>Begins the level once it has had its first frames, then plays it through the autoplay strategy.</summary>
    private sealed class Player : IEngineSystem, IFrameStartSystem
    {
        private readonly EngineContext ctx;
        private readonly AutoplayDriver driver;
        private readonly bool idle;
        private readonly string scene;
        private bool sceneRequested;
        /// <summary>
        /// Null until the level object is found and begun; FrameStart uses that to tell waiting
        /// from playing.
        /// </summary>
        private BaseGame? level;
        private IAutoplayStrategy? strategy;
        /// <summary>
        /// Counts frames within the current wait: first for the language tables, then, reset to 0,
        /// for the loaded scene.
        /// </summary>
        private int frames;

        public Player(EngineContext ctx, string scene, AutoplayGoal goal, bool idle)
        {
            this.ctx = ctx;
            this.scene = scene;
            driver = new AutoplayDriver(ctx.Input) { Goal = goal };
            this.idle = idle;
            // Touches come from the player alone, not from the window's mouse.
            ctx.Input.ExternalControl = true;
        }

        public float PlayedSeconds { get; private set; }
        /// <summary>
        /// Uses unscaled time, so it still grows if the ended level has set the time scale to 0.
        /// </summary>
        public float EndedFor { get; private set; }
        public string Result => level == null ? "not begun" : level.HasWon() ? "won" : level.HasLost() ? "lost" : "playing";

        /// <summary>
        /// Handles one phase per call and returns, so loading, beginning and playing fall on
        /// separate frames.
        /// </summary>
        public void FrameStart()
        {
            frames++;
            if (!sceneRequested)
            {
                // The level's texts come from the language tables, as in the game: load them before the level.
                if (frames == 1)
                {
                    var services = new GameObject("Services");
                    services.AddComponent<EventListener>();
                    Kitchenette.Content.LocalizationBuilder.Create(services.transform).Initialize();
                }
                // Waits for a loaded language table, but gives up at frame 600, about 10 s at 60
                // frames per second, and loads the scene anyway.
                if (Localization.LoadedIds.Count == 0 && frames < 600) return;
                SceneManager.LoadScene(scene, LoadSceneMode.Additive);
                sceneRequested = true;
                frames = 0;
                return;
            }
            if (level == null)
            {
                // Skips two frames after the load request, searches on the third and retries every
                // frame until a BaseGame exists.
                if (frames < 3) return;
                level = EngineObject.FindObjectOfType<BaseGame>();
                if (level == null) return;
                level.BeginGame(false);
                strategy = AutoplayStrategies.For(level);
                strategy?.Reset();
                return;
            }
            // Lifts a touch still held when the level ends, so it does not stay pressed through
            // the remaining frames.
            if (level.HasEnd())
            {
                EndedFor += Time.unscaledDeltaTime;
                if (driver.IsPressed) driver.Release();
                return;
            }
            PlayedSeconds += Time.deltaTime;
            // Play time is counted above this check, so an idle run, or a level with no strategy,
            // still reports its seconds.
            if (idle || strategy == null) return;
            strategy.Tick(level, driver);
            driver.StepScript();
        }
    }

    /// <summary>
    /// Walks up from the executable's folder to the first one holding the solution file, so the
    /// tool can start from any directory; if none does, the current directory is used.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kitchenette.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message, object? context)
        {
            // Writes to standard error, leaving standard output to the summary and the screenshot
            // path.
            if (level >= LogLevel.Warning || message.StartsWith("frame sections", StringComparison.Ordinal)) Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}
