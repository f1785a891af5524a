/*
 * Runs the simulated ad network in a window so its test ads can be looked at or captured. Main
 * reads the mode and options, adds a painted backdrop and a DemoScript to the engine, and hands
 * the loop to WindowHost. On its first update the script configures and starts the network; later
 * updates show the ad the mode asks for and time how long to wait. With a screenshot path, the
 * host polls Done to know when to stop.
 */
using System.Numerics;
using Kitchenette.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kitchenette.Tools.AdsDemo;

/// <summary>
/// Shows the simulated ad network's test ads in a window over a plain backdrop, to look at them:
///   adsdemo [banner|interstitial|interstitial-close|rewarded|rewarded-done] [--screenshot FILE] [--ads K=V,...]
/// Without --screenshot it keeps running: click the ads, close them, and the demo cycles through the formats.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = "cycle";
        string? shot = null, ads = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--ads" when i + 1 < args.Length: ads = args[++i]; break;
                default: mode = args[i]; break;
            }
        }
        var data = Path.Combine(Path.GetTempPath(), "adsdemo-" + Environment.ProcessId);
        var ctx = EngineContext.Create(new EngineOptions { HasWindow = true, Seed = 4, DataFolder = data });
        ctx.Log.MessageLogged += (level, msg) => Console.WriteLine($"{level}: {msg}");
        ctx.AddSystem(new Backdrop());
        var script = new DemoScript(mode, ads);
        ctx.AddSystem(script);
        // With a screenshot path the run ends when the script is done, or at 60 seconds if it
        // never is, as in cycle mode, which never sets doneAt. Without one, KeepRunning stays
        // true.
        var stats = new WindowHost { Title = "Kitchenette - test ads" }.Run(ctx, new HostLimits
        {
            ScreenshotPath = shot,
            Seconds = shot != null ? 60 : 0,
            KeepRunning = () => shot == null || !script.Done,
        });
        Console.WriteLine($"{stats.Frames} frames; network: {AdNetwork.Settings}");
        ctx.Dispose();
        return 0;
    }
}

/// <summary>Starts the network and puts the asked-for ad on screen.</summary>
internal sealed class DemoScript(string mode, string? ads) : IUpdateSystem
{
    private const string Banner = "demo-banner", Inter = "demo-interstitial", Video = "demo-rewarded";
    private bool started;
    /// <summary>
    /// Time on the t clock at which Done is set; -1 until the wanted ad has been seen.
    /// </summary>
    private float doneAt = -1;
    private float t;

    public bool Done { get; private set; }

    public void UpdateSystem(float dt)
    {
        var n = AdNetwork.Current;
        t += Time.unscaledDeltaTime;
        if (!started)
        {
            started = true;
            // The command line's pairs go last, after a trailing comma, so they join the same list
            // as the demo's own settings.
            n.Configure("fill=1,latency=0.3,jitter=0,loaderror=0,playerror=0,initdelay=0.2,closedelay=3,"
                        + (mode == "rewarded-done" ? "videolength=3," : "") + (ads ?? ""));
            // Handlers are attached before InitializeSdk is called, so the initialized event can't
            // be missed.
            n.SdkInitialized += () =>
            {
                n.LoadBannerPluginsForAdUnits([Banner]);
                n.LoadInterstitialPluginsForAdUnits([Inter]);
                n.LoadRewardedVideoPluginsForAdUnits([Video]);
                n.RequestBanner(Banner, AdPosition.BottomCenter, AdMaxSize.Width320Height50);
                n.RequestInterstitialAd(Inter);
                n.RequestRewardedVideo(Video);
            };
            n.InterstitialDismissed += _ => n.RequestInterstitialAd(Inter);
            n.RewardedVideoClosed += _ => n.RequestRewardedVideo(Video);
            n.InitializeSdk(new AdSdkConfiguration { AdUnitId = Banner, Verbose = true });
            return;
        }
        if (doneAt >= 0 && t >= doneAt) Done = true;
        // Once doneAt is set the switch is skipped, so later frames can't push the end time back
        // or show a second ad.
        if (doneAt >= 0 || !n.IsInitialized) return;
        switch (mode)
        {
            case "banner":
                if (n.IsBannerVisible) doneAt = t + 1.5f;
                break;
            case "interstitial" or "interstitial-close":
                // One frame shows the ad and a later one, seeing it on screen, sets the time. The
                // 3.5 s of interstitial-close outlasts the closedelay=3 configured above; 1.2 s
                // does not.
                if (n.Fullscreen == null && n.IsInterstitialReady(Inter)) n.ShowInterstitialAd(Inter);
                else if (n.Fullscreen != null) doneAt = t + (mode == "interstitial" ? 1.2f : 3.5f);
                break;
            case "rewarded":
                if (n.Fullscreen == null && n.HasRewardedVideo(Video)) n.ShowRewardedVideo(Video);
                else if (n.Fullscreen != null) doneAt = t + 5.3f;
                break;
            case "rewarded-done":
                if (n.Fullscreen == null && n.HasRewardedVideo(Video)) n.ShowRewardedVideo(Video);
                else if (n.Fullscreen is { Completed: true }) doneAt = t + 0.8f;
                break;
            default:
                // Cycle: a full-screen ad every few seconds once the previous one has been closed.
                if (n.Fullscreen == null && t % 8f < Time.unscaledDeltaTime)
                {
                    if (((int)(t / 8f)) % 2 == 0 && n.IsInterstitialReady(Inter)) n.ShowInterstitialAd(Inter);
                    else if (n.HasRewardedVideo(Video)) n.ShowRewardedVideo(Video);
                }
                break;
        }
    }
}

/// <summary>A stand-in game screen behind the ads.</summary>
internal sealed class Backdrop : IRenderSystem
{
    public void Render()
    {
        // Read every frame, so the picture follows the window size. Later shapes cover earlier
        // ones.
        int w = Screen.width, h = Screen.height;
        Raylib.DrawRectangleGradientV(0, 0, w, h, new RColor(255, 236, 210, 255), new RColor(244, 190, 150, 255));
        for (int i = 0; i < 8; i++)
            Raylib.DrawRectangle(0, h / 2 + i * 60, w, 30, new RColor(230, 170, 130, 90));
        Raylib.DrawCircleV(new Vector2(w / 2f, h * 0.45f), 120, new RColor(250, 250, 250, 255));
        Raylib.DrawCircleV(new Vector2(w / 2f, h * 0.45f), 96, new RColor(240, 120, 90, 255));
        Raylib.DrawText("Level 3", w / 2 - 70, 60, 40, new RColor(90, 50, 40, 255));
    }
}
