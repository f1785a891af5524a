using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Kitchenette.App;

/// <summary>Sets up the engine for the options, installs the game, and runs a host.</summary>
public sealed class GameRunner
{
    /// <summary>Exit code of a run that could not start or ended on an error nothing handled.</summary>
    public const int FailedExitCode = 3;

    private readonly AppOptions options;

    public GameRunner(AppOptions options) => this.options = options;

    /// <summary>
    /// Null until a host has returned from its run.
    /// </summary>
    public HostRunStats? LastStats { get; private set; }

    /// <summary>Called with the run's engine before the game is installed (a test hooks into the boot here).</summary>
    public Action<EngineContext>? Prepare { get; init; }

    /// <summary>The built-in player's report of the last run (null when it did not play).</summary>
    public AutoplayReport? LastReport { get; private set; }

    public int Run()
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataFolder());
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kitchenette: cannot use data folder {dataDir}: {e.Message}");
            return 1;
        }
        var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = !options.Headless,
            Seed = options.Seed,
            DataFolder = dataDir,
            Offline = options.Offline,
        });
        Autoplayer? autoplayer = null;
        Action<Kitchenette.BootExt> onBoot = _ =>
        {
            if (options.Autoplay <= 0) return;
            var go = new GameObject("Autoplayer");
            go.SetActive(false);
            autoplayer = go.AddComponent<Autoplayer>();
            autoplayer.TargetWins = options.Autoplay;
            go.SetActive(true);
        };
        int code;
        try
        {
            ctx.Log.AddHostSinks(dataDir);
            // A player's window opens links (the chat invitation, store pages) in the browser; the built-in player's never does.
            if (!options.Headless && options.Autoplay <= 0) ctx.Platform.UrlOpener = DesktopBrowser.Open;
            Kitchenette.Content.BootScene.Built += onBoot;
            Prepare?.Invoke(ctx);
            code = RunGame(ctx, () => autoplayer);
        }
        catch (Exception e)
        {
            code = Fail("the game stopped on an unhandled error", e, autoplayer?.Report);
        }
        finally
        {
            Kitchenette.Content.BootScene.Built -= onBoot;
        }
        try
        {
            ctx.Dispose();
        }
        catch (Exception e)
        {
            // Shutting down writes the preferences and the queues; failing there may have lost data.
            if (code == 0) code = Fail("the game could not shut down cleanly", e, null);
            else Console.Error.WriteLine("kitchenette: the game could not shut down cleanly: " + e.Message);
        }
        return code;
    }

    private int RunGame(EngineContext ctx, Func<Autoplayer?> autoplayerOf)
    {
        // Without a network no ad fills, unless the command line says what the simulated network serves.
        var ads = options.Ads;
        if (options.Offline && (ads == null || !ads.Split(',').Any(p => p.Trim().StartsWith("fill", StringComparison.OrdinalIgnoreCase))))
            ads = string.IsNullOrEmpty(ads) ? "fill=0" : ads + ",fill=0";
        foreach (var problem in AdNetwork.Configure(ads)) Debug.LogError("--ads: " + problem);
        Kitchenette.Content.BootScene.BackendOverride = options.Backend;
        Kitchenette.BootExt.LevelOrderOverride = options.Levels?.ToArray();

        string startScene = InstallContent(ctx);
        var scene = SceneManager.LoadScene(startScene);
        if (scene == null) return Fail($"the start scene '{startScene}' could not be loaded", null, null);
        if (scene.buildException != null) return Fail("the game could not start", scene.buildException, null);

        double seconds = options.Seconds;
        // A built-in player that cannot finish must not run forever.
        if (options.Autoplay > 0 && seconds <= 0 && options.Frames <= 0) seconds = 120 + 240.0 * options.Autoplay;
        var limits = new HostLimits
        {
            Frames = options.Frames,
            Seconds = seconds,
            ScreenshotPath = options.Headless ? null : options.ScreenshotPath,
        };
        LastStats = options.Headless
            ? new HeadlessHost().Run(ctx, limits)
            : new WindowHost
            {
                Icon = Kitchenette.Content.GameContent.WindowIcon(),
                OnWindowReady = c => c.GetSystem<AudioSystem>().OpenDevice(),
            }.Run(ctx, limits);
        var autoplayer = autoplayerOf();
        if (options.Autoplay <= 0) return 0;
        if (autoplayer == null) return Fail("the built-in player never started: the game did not finish booting", null, null);
        if (!autoplayer.Finished) autoplayer.CompleteReport();
        var report = autoplayer.Report;
        LastReport = report;
        ReportWriter.AddHostStats(report, LastStats);
        if (options.ReportPath != null) ReportWriter.Write(options.ReportPath, report);
        Console.Out.WriteLine($"autoplay: {report.levelsWon} won, {report.levelsLost} lost, cash {report.cash}, {report.frames} frames");
        return report.completed ? 0 : 1;
    }

    /// <summary>Says why the run failed on stderr and in the report (when one is asked for); returns the exit code.</summary>
    private int Fail(string what, Exception? e, AutoplayReport? report)
    {
        string why = e == null ? what : $"{what}: {e.GetType().Name}: {e.Message}";
        Console.Error.WriteLine("kitchenette: " + why);
        if (e != null) Console.Error.WriteLine(e.StackTrace);
        report ??= new AutoplayReport();
        report.completed = false;
        report.error = why;
        LastReport = report;
        if (options.ReportPath != null)
        {
            try
            {
                ReportWriter.AddHostStats(report, LastStats);
                ReportWriter.Write(options.ReportPath, report);
            }
            catch (Exception we) when (we is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("kitchenette: the report could not be written: " + we.Message);
            }
        }
        return FailedExitCode;
    }

    /// <summary>Registers scenes and templates; returns the scene to start in.</summary>
    private string InstallContent(EngineContext ctx)
    {
        Kitchenette.Content.GameContent.Install();
        // The check follows Install so that it sees what the game registered. The empty fallback
        // scene ensures that build index 0 exists for the last line of this method.
        if (SceneManager.sceneCountInBuildSettings == 0)
            SceneManager.RegisterScene("Start", _ => { });
        if (options.Scene != null)
        {
            if (SceneManager.HasScene(options.Scene)) return options.Scene;
            Debug.LogError($"Scene '{options.Scene}' is not in the build list; starting normally.");
        }
        return SceneManager.GetSceneNameByBuildIndex(0)!;
    }
}
