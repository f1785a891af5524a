/*
 * Drives the shop screen through a scripted scenario, in a window or headless, and reports frame
 * times and notes on what was shown. Main creates an offline context on an emptied data folder,
 * registers the start scene and hands Script.Step to the host as its per-frame callback. Step
 * counts frames: it sets up progress at frame 2, opens the shop at frame 40 and from then on
 * triggers actions by the number of frames since opening. Script collects notes along the way, and
 * Main prints them once the run is over.
 */
using System.Globalization;
using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Content.Shop;
using Kitchenette.Engine;
using Object = Kitchenette.Engine.EngineObject;

namespace Kitchenette.Tools.ShopDemo;

/// <summary>
/// Opens the shop screen over its showcase in a window, plays a scenario and saves the last frame; or, with
/// "--bench", browses the shop (tabs, pages, buying, camera drags) and reports frame times.
/// Usage: shopdemo [--scenario result|award|home|skin|pet|item|item2|gift|resultshop|object|collapse|bannershop|rate|settings|failedvideo] [--own A,B] [--frames N] [--screenshot FILE]
///                 [--bench] [--uncapped] [--headless] [--cash N] [--locale ja_JP.UTF-8]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scenario = "result";
        string shot = "/tmp/shop-result.png";
        // Zero means "not given"; the default is chosen further down, once the script exists.
        int frames = 0;
        bool bench = false, uncapped = false, headless = false;
        // A negative value lets the scenario pick the starting cash, so "--cash 0" really starts
        // with none.
        int cash = -1;
        string locale = "en_US.UTF-8";
        string[]? own = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scenario": scenario = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = args[++i]; break;
                case "--bench": bench = true; break;
                case "--uncapped": uncapped = true; break;
                case "--headless": headless = true; break;
                case "--cash": cash = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--locale": locale = args[++i]; break;
                // Null and empty differ here: "--own ," gives an empty array, which still counts
                // as set and leaves the player of the "home" scenario with no objects.
                case "--own": own = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                // Stops before the data folder is deleted or an engine context is created.
                default:
                    Console.Error.WriteLine($"shopdemo: unknown option {args[i]}");
                    return 2;
            }
        }
        var repo = FindRepo();
        var data = Path.Combine(Path.GetTempPath(), "shopdemo-data-" + scenario);
        // Progress saved by an earlier run would change the cash and the owned items, so every run
        // starts from an empty folder. The scenario's name in the path keeps the scenarios' data
        // apart.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        using var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = !headless,
            Seed = 3,
            DataFolder = data,
            ResourcesFolder = Path.Combine(repo, "assets", "Resources"),
            StreamingAssetsFolder = Path.Combine(repo, "assets", "StreamingAssets"),
            Offline = true,
            Locale = locale,
        });
        ctx.Log.AddSink(new ErrorSink());
        // Has to come before the scene is loaded, because the scene's builder starts the ad SDK.
        AdNetwork.Configure("fill=1,latency=0.3,jitter=0,initdelay=0.1,closedelay=0.5,videolength=2");
        var script = new Script(scenario, cash, bench) { OwnOnly = own };
        SceneManager.RegisterScene("Demo", script.BuildStart);
        ShopContent.Install();
        Kitchenette.Content.ViewContent.Install();
        SceneManager.LoadScene("Demo");
        ctx.Platform.TargetFrameRate = uncapped ? 0 : 60;
        // A bench run of 1500 frames opens the shop at frame 40 and so covers two full 600-frame
        // browsing cycles and part of a third.
        if (frames <= 0) frames = bench ? 1500 : script.DefaultFrames;
        var limits = new HostLimits { Frames = frames, ScreenshotPath = headless ? null : shot, KeepRunning = script.Step, KeepFrameTimes = true };
        HostRunStats stats = headless ? new HeadlessHost().Run(ctx, limits) : new WindowHost { Title = "Shop" }.Run(ctx, limits);
        // Frame times once the shop is up and warm (the first second loads fonts, builds templates and icons).
        var shopFrames = stats.FrameMilliseconds.Skip(script.MeasureFrom).ToArray();
        // Skips as many entries as the frame times do, so both reports describe the same frames.
        var shopWork = stats.WorkMilliseconds.Skip(script.MeasureFrom).ToArray();
        // Sorting works on the copies made by ToArray. The lists in stats keep their frame order,
        // which the slow-frame listing below relies on.
        Array.Sort(shopFrames);
        Array.Sort(shopWork);
        // Nearest-rank percentile over a sorted array. With 70 values, p50 takes index 34 and p99
        // index 69, the largest; an empty array gives 0.
        static float P(float[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[(int)Math.Clamp(Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine(FormattableString.Invariant(
            $"{scenario}: {stats.Frames} frames; in the shop after warm-up ({shopFrames.Length} frames) p50 {P(shopFrames, 50):0.00} ms, p90 {P(shopFrames, 90):0.00} ms, p99 {P(shopFrames, 99):0.00} ms, max {shopFrames.LastOrDefault():0.00} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"{scenario}: work per frame in the shop p50 {P(shopWork, 50):0.00} ms, p99 {P(shopWork, 99):0.00} ms, max {shopWork.LastOrDefault():0.00} ms"));
        if (!headless) Console.WriteLine("screenshot: " + shot);
        foreach (var line in script.Notes) Console.WriteLine(line);
        if (Environment.GetEnvironmentVariable("SHOP_SLOW") == "1")
        {
            var ms = stats.FrameMilliseconds;
            // Ranks frame indices instead of times, so each line can say where in the run it
            // happened. Max keeps the count from going negative, which Range would refuse, when
            // the run ended before MeasureFrom. The 40 below is the frame that opens the shop and
            // the 600 is the length of a bench cycle; change them together with Step and Bench.
            var slow = Enumerable.Range(script.MeasureFrom, Math.Max(0, ms.Count - script.MeasureFrom)).OrderByDescending(i => ms[i]).Take(25);
            foreach (var i in slow) Console.WriteLine(FormattableString.Invariant($"  slow frame {i} (shop frame {i - 40}, bench phase {(i - 40) % 600}): {ms[i]:0.0} ms"));
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder until a parent holds the solution file, so the demo
    /// finds its assets from any working directory. If none does, the working directory is used.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kitchenette.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Lets through "frame sections" messages at any level, and otherwise only errors. Errors that
    /// mention "offline" in any case, or "destination host" in exactly this case, are dropped, as
    /// the context runs with Offline set.
    /// </summary>
    private sealed class ErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message, object? context)
        {
            if (message.StartsWith("frame sections", StringComparison.Ordinal)) Console.Error.WriteLine(message);
            if (level >= LogLevel.Error && !message.Contains("offline", StringComparison.OrdinalIgnoreCase) && !message.Contains("destination host", StringComparison.Ordinal))
                Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}

/// <summary>The scenario: builds the start scene like the game's boot, sets the progress up, then opens and drives the shop.</summary>
internal sealed class Script
{
    private readonly string scenario;
    private readonly int cash;
    private readonly bool bench;
    /// <summary>
    /// Counts calls of Step, so the first frame is 1.
    /// </summary>
    private int frame;
    private ShopView? view;
    /// <summary>
    /// Frame in which the shop was pushed, or -1 before that. Every step in Drive and Bench is
    /// timed from it.
    /// </summary>
    private int pushedAt = -1;
    public readonly List<string> Notes = new();
    /// <summary>When set, the player owns just these kitchen objects (one sheet cell per object).</summary>
    public string[]? OwnOnly;

    public Script(string scenario, int cash, bool bench)
    {
        this.scenario = scenario;
        this.cash = cash;
        this.bench = bench;
    }

    /// <summary>
    /// The last frame is the one saved, so a run must outlast its scenario's final action. "award"
    /// acts 120 frames after opening, at frame 160, and 225 leaves 65 more for the result to play
    /// out.
    /// </summary>
    public int DefaultFrames => scenario switch
    {
        "result" => 200,
        "award" => 225,
        "resultshop" => 160,
        _ => 190,
    };

    /// <summary>
    /// Counted from the start of the run, not from the opening: 120 is 80 frames after the shop was
    /// pushed, 160 is 120 after. A shorter run has nothing to measure and reports zeros.
    /// </summary>
    public int MeasureFrom => bench ? 160 : 120;

    public void BuildStart(Scene scene)
    {
        var uiRoot = new GameObject("UI");
        var manager = uiRoot.AddComponent<UIManager>();
        // The layer's number is both its slot in the manager and, times ten, its sorting order.
        // Layers 1 and 2 get 10 and 20, so the confetti canvas at 15 falls between them, and the
        // transition canvas at 100 is above layers 0 to 9.
        for (int i = 0; i < (int)UILayer.COUNT; i++)
        {
            var canvas = UIFactory.CreateCanvas("Layer " + i, sortingOrder: i * 10, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
            manager.LayerTransforms[i] = canvas.transform;
        }
        var fx = UIFactory.CreateCanvas("Transition", sortingOrder: 100, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
        // Starts fully transparent and inactive, so it covers nothing until it is used.
        var fade = UIFactory.CreateImage(fx.transform, "Fade", new Color(0.16f, 0.09f, 0.07f, 0f));
        fade.gameObject.SetActive(false);
        manager.transitionOverlay = fade;
        var party = UIFactory.CreateCanvas("Confetti", sortingOrder: 15, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
        // Without a registered builder the manager simply gets no confetti.
        manager.pConfetti = Kitchenette.Content.BootScene.ConfettiBuilder?.Invoke(party.transform);
        var services = new GameObject("Services");
        services.AddComponent<EventListener>();
        SoundSystemBuilder.Create(services.transform);
        var loc = LocalizationBuilder.Create(services.transform);
        var ads = new GameObject("MopubMediation").AddComponent<MopubMediation>();
        // The frequency settings are handed over before InitializeSdk below. Their load delays are
        // zero because a default run lasts only about 200 frames.
        ads.SetAdsFrequency(new AdsFrequencyDef { DelayLoadBanner = 0, DelayLoadInt = 0, DelayLoadRV = 0, Interstitial = 30, RetryTime = 2, WaitingTime = 5, NumOfRetry = 3 });
        loc.Initialize();
        ads.InitializeSdk();
    }

    private static GameApplication App => GameApplication.Instance;

    /// <summary>One frame of the scenario.</summary>
    public bool Step()
    {
        frame++;
        // Must stay ahead of Open: it sets the cash, the owned items and the location the shop is
        // opened with.
        if (frame == 2) Prepare();
        if (frame == 40) Open();
        // Looks for the view on each frame after the push until it is found, then keeps it. Drive
        // does not run before that, so a step timed earlier than the view's arrival is missed, not
        // made up later.
        if (view == null && pushedAt > 0) view = UIManager.Instance!.GetActiveView<ShopView>(UILayer.FOREGROUND);
        if (view != null) Drive(frame - pushedAt);
        return true;
    }

    private void Prepare()
    {
        var app = App;
        app.Init();
        app.gameParameters.InitDefaultValue();
        app.GenerateLevelList(["Arrange_3", "Arrange_4", "Arrange_5"]);
        // An amount from the command line, zero included, beats the scenario's own.
        int start = cash >= 0 ? cash : scenario switch
        {
            "result" or "award" => 250,
            "skin" => 700,
            "pet" => 700,
            "item" => 560,
            "item2" => 1300,
            _ => 450,
        };
        app.AddCash(start, false);
        // The guard applies only to "home" and "result": there "--own rug" replaces the five
        // default objects. In "item" or "award" the named objects are added to the five.
        switch (scenario)
        {
            case "skin":
                Own("baker", "pirate");
                app.SaveShopActiveItem(app.FindShopItemData("pirate")!);
                break;
            case "pet":
                Own("dog", "duck");
                app.SaveShopActiveItem(app.FindShopItemData("duck")!);
                break;
            case "item":
            case "item2":
            case "resultshop":
            case "home" when OwnOnly == null:
            case "result" when OwnOnly == null:
            case "award":
                Own("rug", "plant", "clock", "kettle", "toaster");
                break;
            case "gift":
                Own("rug", "toaster");
                app.SaveShopItemData(app.FindShopItemData("king"), true);
                ShopView.lastGift = "king";
                break;
        }
        if (OwnOnly != null) Own(OwnOnly);
        // Static, and set before the view is pushed. Scenario names are not checked: an unknown
        // one ends up here as GAME, with 450 cash, 190 frames and no scripted action.
        ShopView.location = scenario switch
        {
            "result" or "award" or "resultshop" => ShopView.Location.RESULT,
            "home" => ShopView.Location.START,
            "object" or "settings" => ShopView.Location.GAME,
            "collapse" or "bannershop" or "rate" or "failedvideo" => ShopView.Location.RESULT,
            _ => ShopView.Location.GAME,
        };
        // Called at frame 2, well ahead of the opening at frame 40 and of the first measured
        // frame.
        EngineContext.Current.GetSystem<ShopIconBaker>().BakeAll();
    }

    private static void Own(params string[] names)
    {
        foreach (var n in names) App.SaveShopItemData(App.FindShopItemData(n), false);
    }

    private void Open()
    {
        // Recorded in the frame of the push, so a view found at once starts Drive with f = 0.
        pushedAt = frame;
        UIManager.Instance!.PushView(ShopContent.ViewPath, UILayer.FOREGROUND);
    }

    /// <summary>
    /// Runs the scenario's actions, where f is the number of frames since the push: f == 60 is
    /// frame 100. Steps test for equality, so each happens once. "result" and "home" have no steps
    /// and just show the opened shop.
    /// </summary>
    private void Drive(int f)
    {
        var v = view!;
        switch (scenario)
        {
            case "award":
                if (f == 120) v.Get();
                break;
            case "skin":
                if (f == 60) v.SelectTab(0);
                break;
            case "pet":
                if (f == 60) v.SelectTab(1);
                // Tap searches the item panel's buttons, so the tab is selected first, 30 frames
                // earlier.
                if (f == 90) Tap(v, "dog");
                break;
            case "item":
                if (f == 60) v.SelectTab(2);
                if (f == 80) Tap(v, "toaster");
                break;
            case "item2":
                if (f == 60) v.SelectTab(2);
                // The page is turned ten frames before the tap on "golden_pan".
                if (f == 70) v.NextPage();
                if (f == 80) Tap(v, "golden_pan");
                break;
            case "resultshop":
                if (f == 60) v.OpenPanel();
                break;
            case "collapse":
                // The panel opened and collapsed again with the chevron, with a banner along the bottom.
                if (f == 10) MopubMediation.Instance?.ShowBanner();
                if (f == 60) v.SelectTab(2);
                if (f == 110) v.ClosePanel();
                break;
            case "bannershop":
                if (f == 10) MopubMediation.Instance?.ShowBanner();
                if (f == 60) v.SelectTab(2);
                break;
            case "failedvideo":
                // The double-cash video cannot play (and the next one loads at once): what is offered then.
                if (f == 2) AdNetwork.Configure("fill=1,latency=0.3,jitter=0,playerror=1,initdelay=0.1,closedelay=0.5,videolength=2");
                if (f == 60) v.DoubleCash();
                // Comes ten frames after the request, so DoubleCash is called while playerror is
                // 1. Only that setting differs between the two strings.
                if (f == 70) AdNetwork.Configure("fill=1,latency=0.3,jitter=0,playerror=0,initdelay=0.1,closedelay=0.5,videolength=2");
                break;
            case "settings":
                if (f == 5) v.OnSettingPressed();
                break;
            case "rate":
                // The rating prompt over the result screen, as after the review level.
                if (f == 5) UIManager.Instance!.PushView("UI/Views/RateView", UILayer.OVERLAY);
                break;
            case "object":
                // The shop's object tab, the camera turned to each owned object in turn (the last one stays).
                if (f == 60) v.SelectTab(2);
                // All selections happen within this one frame. Without "--own" the camera is left
                // where the tab put it.
                if (f == 70 && OwnOnly != null)
                    foreach (var n in OwnOnly) v.Showcase?.SelectItem(n);
                break;
        }
        // Runs on top of the scenario's own steps. The default "result" has none, so there the
        // bench has the shop to itself.
        if (bench) Bench(v, f);
        // Environment switches turn off parts of the picture to compare their cost. They act once,
        // at frame 70, before measuring starts; cameras and objects created later are not
        // affected.
        if (f == 30)
        {
            if (Environment.GetEnvironmentVariable("SHOP_NO3D") == "1")
                foreach (var c in Camera.allCameras) c.enabled = false;
            if (Environment.GetEnvironmentVariable("SHOP_NOUI") == "1") v.root?.SetActive(false);
            if (Environment.GetEnvironmentVariable("SHOP_NOAA") == "1")
                foreach (var c in Camera.allCameras) c.antiAliasing = false;
            // Takes object names separated by commas. Names must match exactly, spaces included,
            // and every active object with that name is hidden.
            if (Environment.GetEnvironmentVariable("SHOP_HIDE") is { } hide)
                foreach (var name in hide.Split(','))
                    foreach (var go in Object.FindObjectsOfType<Transform>())
                        if (go.name == name) go.gameObject.SetActive(false);
            if (Environment.GetEnvironmentVariable("SHOP_NOPREVIEW") == "1" && TextureCharacter.Instance?.previewCamera is { } pc) pc.enabled = false;
        }
        // Taken once, at frame 140, so shorter runs have no notes. In "award" this is 20 frames
        // before Get is called, so the notes show the state before it.
        if (f == 100)
        {
            var tc = TextureCharacter.Instance;
            Notes.Add($"preview: {(tc != null ? $"skin {tc.skinName}, builds {tc.BuildCount}, texture {tc.texture?.IsCreated()}, shown {v.characterPreview?.texture != null}" : "none")}");
            var ch = v.Showcase?.ActiveCharacter;
            Notes.Add($"character: {(ch != null ? $"bubble '{ch.EndText}' shown {ch.IsDialogShown} at {ch.GetPosition()}" : "none")}");
            if (ch?.endContent is { } lb) Notes.Add($"bubble label: size {lb.usedFontSize} lines {lb.lineCount} rect {lb.rectTransform.rect} active {lb.isActiveAndEnabled} color {lb.color} scale {lb.transform.lossyScale} font {lb.EffectiveFont?.name}");
            foreach (var mf in Object.FindObjectsOfType<MeshFilter>())
                if (mf.sharedMesh is { } mesh && mesh.TriangleCount > 500) Notes.Add($"  mesh {mf.name}: {mesh.TriangleCount} triangles");
            var rs = EngineContext.Current.GetSystem<RenderSystem>().Stats;
            Notes.Add($"render: cameras {rs.cameras}, visible {rs.visibleRenderers}, draw calls {rs.drawCalls}, triangles {rs.triangles}, gpu meshes {rs.gpuMeshes}");
            foreach (var r in Camera.allCameras) Notes.Add($"camera {r.name} depth {r.depth} mask {r.cullingMask:X} target {r.targetTexture?.name} at {r.transform.position}");
        }
    }

    /// <summary>Presses an item's button as a tap would (the window reads the real mouse as the first finger).</summary>
    private static void Tap(ShopView v, string name)
    {
        // Goes by the item's data name. If no button carries it, nothing is pressed and no error
        // is raised.
        foreach (var b in v.itemPanel!.ItemButtons)
            if (b.GetData()?.name == name) b.button!.Press();
    }

    /// <summary>
    /// The pointer id is the same in every event, so down, drag and up read as one finger's
    /// gesture.
    /// </summary>
    private static PointerEventData Pointer(float x, float y)
        => new(EngineContext.Current.GetSystem<EventSystem>()) { pointerId = 0, position = new Vector2(x, y) };

    /// <summary>Browses like a player: each tab and its pages, a purchase, and the camera dragged both ways.</summary>
    private void Bench(ShopView v, int f)
    {
        // The script repeats every 600 frames: f = 850 is phase 250 of the second cycle.
        int phase = f % 600;
        if (phase == 100) v.SelectTab(0);
        if (phase == 160) v.NextPage();
        if (phase == 220) v.SelectTab(1);
        if (phase == 280) v.SelectTab(2);
        if (phase == 300) v.NextPage();
        if (phase == 330) v.PrevPage();
        var scene = v.Showcase;
        if (scene != null)
        {
            // Moves 3 pixels a frame to the right, from 270 to 447 at phase 419, and lifts at 450,
            // where the next step would land. The second drag goes left by 4 a frame, from 400 to
            // 204, and lifts at 200. Changing a speed or length means changing the lift position
            // too.
            if (phase == 360) scene.OnPointerDown(Pointer(270, 800));
            if (phase > 360 && phase < 420) scene.OnDrag(Pointer(270 + (phase - 360) * 3, 800));
            if (phase == 420) scene.OnPointerUp(Pointer(450, 800));
            if (phase == 430) scene.OnPointerDown(Pointer(400, 820));
            if (phase > 430 && phase < 480) scene.OnDrag(Pointer(400 - (phase - 430) * 4, 820));
            if (phase == 480) scene.OnPointerUp(Pointer(200, 820));
        }
        // Falls between the selection of tab 1 at 220 and tab 2 at 280; the phase decides the
        // order, not the place in the method.
        if (phase == 250) Tap(v, "dog");
        if (phase == 500) v.SelectTab(-1);
        // Tops up the cash late in each cycle, ahead of the next cycle's tap on "dog".
        if (phase == 540) App.AddCash(300, false);
    }
}

