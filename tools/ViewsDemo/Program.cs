/*
 * Stages one named moment of the game's screens and photographs it, or times how long the screens
 * take to build. For a shot, Main prepares a fresh data folder, registers the scenes and adds a
 * Director, then lets the host run until the Director is done. The Director is a coroutine that
 * builds the interface, pushes the views and waits for the right instant; its done flag stops the
 * run, so the last frame is the picture. Timings is a separate path without a Director.
 */
using System.Collections;
using System.Globalization;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace Kitchenette.Tools.ViewsDemo;

/// <summary>
/// Shows the game's screens in a window over a 3D kitchen table and saves a screenshot of one moment.
/// Usage: viewsdemo --shot NAME [--out FILE] [--size WxH] [--headless], or viewsdemo --timings (build cost of the screens).
/// Shots: splash, boot, game, praise, win, lose, gift-fill, gift-offer, gift-reveal, skip, confetti.
/// </summary>
public static class Program
{
    /// <summary>
    /// Used both to check the argument and to list the choices in the error message. A new name
    /// also needs a case in the Director: without one, Moment returns at once and the picture is
    /// taken of the bare game view.
    /// </summary>
    public static readonly string[] Shots = ["splash", "boot", "game", "praise", "win", "lose", "gift-fill", "gift-offer", "gift-reveal", "skip", "confetti"];

    public static int Main(string[] args)
    {
        string shot = "game";
        string? outPath = null;
        int width = 540, height = 960;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--shot": shot = args[++i]; break;
                case "--out": outPath = args[++i]; break;
                case "--headless": headless = true; break;
                // Leaves the parser immediately, so arguments after it are not looked at and
                // earlier ones have no effect.
                case "--timings": return Timings();
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"viewsdemo: unknown option {args[i]}");
                    return 2;
            }
        }
        if (!Shots.Contains(shot))
        {
            Console.Error.WriteLine($"viewsdemo: unknown shot {shot}; one of {string.Join(", ", Shots)}");
            return 2;
        }
        // Filled in after the check, because the default file name contains the shot.
        outPath ??= $"/tmp/views-{shot}.png";

        var data = Path.Combine(Path.GetTempPath(), "viewsdemo-" + shot);
        // Starts from an empty folder, so that nothing saved by an earlier run changes the
        // picture. Each shot has a folder of its own, and everything in it is deleted.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var resources = Path.Combine(data, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Data"));
        // A minimal shop, written before the engine context is given the folder. The category of
        // each item below must name a block in this text.
        File.WriteAllText(Path.Combine(resources, "Data", "shop_categories.txt"), "{skin}\ncanChange = 1\ntext = UI_SKIN\n{item}\ncanChange = 0\ntext = UI_ITEM\n");
        File.WriteAllText(Path.Combine(resources, "Data", "shop_items.txt"), "{chef}\ncategory = skin\ncurrency = cash\ncost = 0\nisStartItem = 1\n{golden_pan}\ncategory = item\ncurrency = gift\ncost = 0\n");

        using var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = !headless,
            Seed = 7,
            DataFolder = data,
            ResourcesFolder = resources,
            StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets"),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        ctx.Log.AddSink(new ConsoleSink());

        // All other shots use Play, so the level does not end while their moment is being set up.
        var plan = shot switch { "win" => DemoLevel.Plan.Win, "lose" => DemoLevel.Plan.Lose, _ => DemoLevel.Plan.Play };
        // The start scene is empty here: the director below builds the interface the way the boot scene does.
        SceneManager.RegisterScene(GameContent.StartScene, _ => { });
        ViewContent.Install();
        // The table is built when the scene is loaded, not here; the lambda carries the plan until
        // then.
        SceneManager.RegisterScene("Arrange_1", _ => Backdrop.Build(plan));
        SceneManager.LoadScene(GameContent.StartScene);

        var director = new GameObject("Director").AddComponent<Director>();
        // The Director reads this after its first yield, so it is set in time although the
        // component already exists.
        director.shot = shot;
        bool keepRunning() => !director.done;
        // 1800 frames, or 30 seconds at 60 a second, is a limit for a shot whose awaited state
        // never arrives. A headless run gets no path and saves no picture.
        var limits = new HostLimits { Frames = 60 * 30, ScreenshotPath = headless ? null : outPath, KeepRunning = keepRunning };
        var stats = headless ? new HeadlessHost().Run(ctx, limits) : new WindowHost { Title = "Screens" }.Run(ctx, limits);
        Console.WriteLine(FormattableString.Invariant($"{shot}: {stats.Frames} frames, {stats.SimulatedSeconds:0.00} s{(headless ? "" : " -> " + outPath)}"));
        // Code 1 means that the frame limit ended the run before the Director had finished.
        return director.done ? 0 : 1;
    }

    /// <summary>How long the first build of each screen takes (its pictures are painted then), and a second one.</summary>
    private static int Timings()
    {
        using (EngineContext.Create(new EngineOptions { Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "viewsdemo-timings") }))
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Reading the property is what triggers the work being timed; the value itself is not
            // needed.
            _ = FontLibrary.current.Default.boldFont;
            Console.WriteLine(FormattableString.Invariant($"fonts {sw.Elapsed.TotalMilliseconds:0.0} ms"));
            foreach (var name in ViewArt.Names)
            {
                sw.Restart();
                ViewArt.Texture(name);
                Console.WriteLine(FormattableString.Invariant($"picture {name,-12} {sw.Elapsed.TotalMilliseconds,6:0.0} ms"));
            }
        }
        // Each round gets a new context, but the process stays the same, so the second round no
        // longer pays for compiling the code.
        foreach (var round in new[] { "first", "again" })
        {
            using var ctx = EngineContext.Create(new EngineOptions { Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "viewsdemo-timings") });
            ViewContent.Install();
            foreach (var path in new[] { ViewContent.Splash, ViewContent.GameView, ViewContent.GiftView, ViewContent.SkipView })
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                // Loading the template and cloning it are timed apart: the first time is stored
                // before the watch restarts. The copy is destroyed outside both measurements.
                var template = Resources.Load<GameObject>(path);
                double build = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                var copy = EngineObject.Instantiate(template!);
                double clone = sw.Elapsed.TotalMilliseconds;
                EngineObject.DestroyImmediate(copy);
                Console.WriteLine(FormattableString.Invariant($"{round,-6} {path,-20} template {build,7:0.0} ms  instance {clone,6:0.0} ms"));
            }
        }
        return 0;
    }

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message, object? context)
        {
            // Lets warnings and anything more severe through, on standard error, so the report on
            // standard output stays clean.
            if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}

/// <summary>Builds the start scene's interface the way the boot does and plays the moment to photograph.</summary>
internal sealed class Director : Behaviour
{
    public string shot = "game";
    /// <summary>
    /// Polled by the host's callback in Main; once it is true the run stops.
    /// </summary>
    public bool done;

    private UIManager ui = null!;

    protected override IEnumerator? StartRoutine() => Run();

    /// <summary>
    /// Order matters: localization, ads and the UI manager with its layers are set up first, then
    /// the application is initialised, and views are pushed last.
    /// </summary>
    private IEnumerator Run()
    {
        var loc = LocalizationBuilder.Create();
        loc.Initialize();
        var ads = new GameObject("Ads").AddComponent<MopubMediation>();
        // Marks a rewarded video as available without loading one.
        ads.isRewardedVideoReady = true;

        ui = new GameObject("UIManager").AddComponent<UIManager>();
        var layers = ViewContent.BuildLayers();
        // The array is indexed by UILayer; the overlay and the confetti below both go into the
        // OVERLAY entry.
        ui.LayerTransforms = layers;
        ui.transitionOverlay = ViewContent.BuildOverlay(layers[(int)UILayer.OVERLAY]);
        ui.pConfetti = ViewContent.BuildConfetti(layers[(int)UILayer.OVERLAY]);

        var app = GameApplication.Instance;
        app.Init();
        app.GenerateLevelList(["Arrange_1", "Arrange_2", "Arrange_3"]);
        // Gives the new objects one frame before any view is pushed.
        yield return null;

        switch (shot)
        {
            case "splash":
                ui.PushView(ViewContent.Splash, UILayer.OVERLAY);
                yield return Seconds(1.6f);
                break;
            // The game view is pushed to another layer while the splash still covers it, and the
            // splash is popped once the game view is ready. SetReady comes last here, so the
            // picture is taken right after it.
            case "boot":
                ui.PushView(ViewContent.Splash, UILayer.OVERLAY);
                yield return ui.WaitForReady();
                yield return Seconds(1.2f);
                var view = PushGame();
                yield return ui.WaitForReady();
                ui.PopView(UILayer.OVERLAY);
                // Half-way through the splash's fade-out, the level shows through.
                yield return Seconds(0.5f);
                view.SetReady();
                break;
            default:
                var gv = PushGame();
                yield return ui.WaitForReady();
                gv.SetReady();
                yield return Seconds(0.25f);
                yield return Moment(gv);
                break;
        }
        // Must stay the last step: setting it earlier would end the run before the moment is
        // reached.
        done = true;
    }

    /// <summary>
    /// Runs as a nested coroutine: Run goes on once the chosen case has finished waiting. The waits
    /// decide which instant of an animation is photographed.
    /// </summary>
    private IEnumerator Moment(GameView gv)
    {
        var app = GameApplication.Instance;
        switch (shot)
        {
            case "game":
                yield return Seconds(0.6f);
                break;
            case "praise":
                // Goes past 0.4, where the level's own filling stops.
                gv.FillBar(0.55f);
                yield return Seconds(0.7f);
                break;
            case "win":
                // The level ends itself after about 0.6 seconds, as Main planned it; this waits
                // for the view to react, and the extra time lets the icon animate.
                yield return new WaitUntil(() => gv.CurrentState == GameView.State.SHOW_ICON);
                yield return Seconds(0.75f);
                break;
            case "lose":
                yield return new WaitUntil(() => gv.CurrentState == GameView.State.SHOW_ICON);
                yield return Seconds(0.5f);
                break;
            case "gift-fill":
            case "gift-offer":
            case "gift-reveal":
                app.gameParameters.data.giftProgressLevelInc = 40;
                // Set before the gift view is pushed. With a step of 40, a start of 20 leads to 60
                // and a start of 70 to 110; the two shots that start at 70 go on to wait for
                // CHECK.
                app.SetGiftProgress(shot == "gift-fill" ? 20 : 70);
                ui.PushView(ViewContent.GiftView, UILayer.FOREGROUND);
                yield return ui.WaitForReady();
                if (shot == "gift-fill")
                {
                    yield return Seconds(0.35f);
                    break;
                }
                // Fetched after WaitForReady, when the pushed view is the active one in its layer.
                var gift = ui.GetActiveView<GiftView>(UILayer.FOREGROUND)!;
                yield return new WaitUntil(() => gift.CurrentState == GiftView.State.CHECK);
                yield return Seconds(1.0f);
                if (shot == "gift-reveal")
                {
                    // As if the video had been watched.
                    gift.SetState(GiftView.State.EARN);
                    // Stops a quarter of a second after the explosion starts, so that it is
                    // visible.
                    yield return Seconds(ViewClips.RunExplodeAt + 0.25f);
                }
                break;
            case "skip":
                ui.PushView(ViewContent.SkipView, UILayer.FOREGROUND);
                yield return ui.WaitForReady();
                yield return Seconds(0.3f);
                break;
            case "confetti":
                ui.TriggerConfetti();
                yield return Seconds(0.6f);
                break;
        }
    }

    /// <summary>
    /// Begin is called from the push callback, while SetReady is left to the caller, which picks
    /// the time. The result is valid because the callback has run by the time PushView returns.
    /// </summary>
    private GameView PushGame()
    {
        GameView? view = null;
        ui.PushView(ViewContent.GameView, UILayer.FOREGROUND, v =>
        {
            view = (GameView)v;
            view.Begin();
        });
        return view!;
    }

    /// <summary>
    /// Waits in engine time, not wall-clock time, and ends on the first frame at or past the
    /// target. Zero or less ends without waiting for a frame.
    /// </summary>
    private static IEnumerator Seconds(float s)
    {
        float end = Time.time + s;
        while (Time.time < end) yield return null;
    }
}
