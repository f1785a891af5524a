using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Kitchenette.App;

/// <summary>Sets up the engine for the options, installs the game, and runs a host.</summary>
public sealed class GameRunner
{
    private readonly AppOptions options;

    public GameRunner(AppOptions options) => this.options = options;

    public HostRunStats? LastStats { get; private set; }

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
        ctx.Log.AddHostSinks(dataDir);
        // A player's window opens links (the chat invitation, store pages) in the browser; the built-in player's never does.
        if (!options.Headless && options.Autoplay <= 0) ctx.Platform.UrlOpener = DesktopBrowser.Open;
        // Without a network no ad fills, unless the command line says what the simulated network serves.
        var ads = options.Ads;
        if (options.Offline && (ads == null || !ads.Split(',').Any(p => p.Trim().StartsWith("fill", StringComparison.OrdinalIgnoreCase))))
            ads = string.IsNullOrEmpty(ads) ? "fill=0" : ads + ",fill=0";
        foreach (var problem in AdNetwork.Configure(ads)) Debug.LogError("--ads: " + problem);
        try
        {
            Kitchenette.Content.BootScene.BackendOverride = options.Backend;
            Kitchenette.BootExt.LevelOrderOverride = options.Levels?.ToArray();
            Autoplayer? autoplayer = null;
            if (options.Autoplay > 0)
            {
                Kitchenette.Content.BootScene.Built += boot =>
                {
                    var go = new GameObject("Autoplayer");
                    go.SetActive(false);
                    autoplayer = go.AddComponent<Autoplayer>();
                    autoplayer.TargetWins = options.Autoplay;
                    go.SetActive(true);
                };
            }
            string startScene = InstallContent(ctx);
            SceneManager.LoadScene(startScene);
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
            if (autoplayer != null)
            {
                if (!autoplayer.Finished) autoplayer.CompleteReport();
                var report = autoplayer.Report;
                ReportWriter.AddHostStats(report, LastStats);
                if (options.ReportPath != null) ReportWriter.Write(options.ReportPath, report);
                Console.Out.WriteLine($"autoplay: {report.levelsWon} won, {report.levelsLost} lost, cash {report.cash}, {report.frames} frames");
                return report.completed ? 0 : 1;
            }
            return 0;
        }
        finally
        {
            ctx.Dispose();
        }
    }

    /// <summary>Registers scenes and templates; returns the scene to start in.</summary>
    private string InstallContent(EngineContext ctx)
    {
        Kitchenette.Content.GameContent.Install();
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
