/*
 * Runs the cooking levels from the command line, to report a playthrough, save a picture of a
 * chosen moment, export food textures or measure frame cost. Main picks the mode from the first
 * argument, and each mode builds its engine through Context and disposes it. Play, Shot and Bench
 * start a level through Begin and advance it with a local Frame function that adds a fixed 1/60 s
 * to a simulated clock, so level time doesn't depend on drawing speed. With a window, Frame also
 * calls SimpleWindow.Draw, which fills the render texture that Save writes out. The window opens
 * after the context and closes before the context is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Raylib_cs;
using CookLevel = TheCook.TheCook;

namespace Kitchenette.Tools.CookBench;

/// <summary>
/// Plays and measures the cooking levels.
///   play LEVEL [--lose] [--seed N]           headless: the built-in player plays the level; prints what happened
///   shot LEVEL WHEN OUT [--lose] [--seed N]  window: plays until WHEN, then writes a screenshot to OUT
///        WHEN: select:SECONDS | cut:SLICES | drop:SECONDS | end | lost:SECONDS
///   bench [--pieces N] [--frames N] [--window]  frame cost of TheCook_1 with N sliced pieces on the board
/// </summary>
public static class Program
{
    /// <summary>
    /// The exit code is 2 for missing arguments or an unknown mode; otherwise it comes from the
    /// mode. Operands such as LEVEL are read by position, so they must come before the flags.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: cookbench play LEVEL [--lose] | shot LEVEL WHEN OUT [--lose] | bench [--pieces N] [--frames N] [--window]");
            return 2;
        }
        int seed = Flag(args, "--seed", 1);
        bool lose = args.Contains("--lose");
        return args[0] switch
        {
            "play" => Play(args[1], seed, lose),
            "shot" => Shot(args[1], args[2], args[3], seed, lose),
            "textures" => Textures(args[1]),
            "bench" => Bench(Flag(args, "--pieces", 150), Flag(args, "--frames", 600), args.Contains("--window"), seed),
            _ => 2,
        };
    }

    /// <summary>Writes each food's cut-face picture as a PNG, to look at them.</summary>
    private static int Textures(string folder)
    {
        var ctx = Context(false, 1);
        Directory.CreateDirectory(folder);
        foreach (FoodID id in Enum.GetValues<FoodID>())
        {
            var template = Resources.Load<GameObject>("TheCook/Food/" + id);
            // Foods with no template, no Fruit component or no texture of this type are skipped,
            // so the folder can hold fewer pictures than there are ids.
            if (template?.GetComponent<TheCook.Fruit>()?.FruitTexture is not Kitchenette.Engine.Texture2D tex) continue;
            var image = Raylib.GenImageColor(tex.width, tex.height, Raylib_cs.Color.Blank);
            for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                // Rows are read in reverse: in a texture 64 high, image row 0 takes texture row
                // 63. Without this the picture would come out upside down.
                var c = tex.GetPixel(x, tex.height - 1 - y);
                // Channels are scaled from 0..1 to bytes and the cast truncates, so 0.5 becomes
                // 127.
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255)));
            }
            var path = Path.Combine(folder, id + ".png");
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Console.WriteLine(path);
        }
        ctx.Dispose();
        return 0;
    }

    /// <summary>
    /// Climbs from the program's folder towards the drive root and takes the first "assets" folder
    /// that contains StreamingAssets, so the tool works from a nested build folder. If none is
    /// found it returns a path beside the program without checking that it exists.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "StreamingAssets"))) return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Reads the number after the first occurrence of the name: "--pieces 300" gives 300. A missing
    /// name, or one that is the last argument, gives the fallback; text that isn't an integer
    /// throws.
    /// </summary>
    private static int Flag(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Creates the engine and installs the game content; the caller owns the result and must
    /// dispose it. The data folder has a fixed name in the temp directory and is not removed here,
    /// so what is written there can carry over to the next run.
    /// </summary>
    private static EngineContext Context(bool window, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "cookbench-data");
        Directory.CreateDirectory(data);
        var assets = FindAssets();
        var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = window,
            Seed = seed,
            DataFolder = data,
            ResourcesFolder = Path.Combine(assets, "Resources"),
            StreamingAssetsFolder = Path.Combine(assets, "StreamingAssets"),
        });
        // The sink goes in before the content is installed, so warnings logged during installation
        // are printed too.
        ctx.Log.AddSink(new ConsoleSink());
        Content.GameContent.Install();
        if (window)
        {
            // The texts of the buttons: the boot sequence loads the language in the game; here it is done by hand.
            var loc = Content.LocalizationBuilder.Create();
            EngineObject.DontDestroyOnLoad(loc.gameObject);
            loc.LoadLanguage("EN", true, null);
        }
        return ctx;
    }

    /// <summary>Loads a level and begins it the way the game view does, after its first frames.</summary>
    private static CookLevel Begin(EngineContext ctx, string level, Action<float> frame)
    {
        SceneManager.LoadScene(level);
        frame(1f / 60f);
        frame(1f / 60f);
        // The level object is looked up only after the two frames. The named scene must contain a
        // CookLevel, since the result is used without a null check.
        var cook = EngineObject.FindObjectOfType<CookLevel>()!;
        cook.BeginGame(false);
        return cook;
    }

    /// <summary>
    /// Plays until the level ends or 120 simulated seconds pass, printing a line when the phase or
    /// slice count changes. Returns 0 for any ending, won or lost, and 1 for a timeout, so the exit
    /// code says whether the level finished, not who won.
    /// </summary>
    private static int Play(string level, int seed, bool lose)
    {
        var ctx = Context(false, seed);
        double clock = 0;
        // The argument advances the clock before the engine sees it, so the first tick runs at
        // 1/60 s, not 0. Begin's frames use the same clock.
        void Frame(float dt) => EngineLoop.Tick(ctx, dt, clock += dt);
        var cook = Begin(ctx, level, Frame);
        var strategy = new TheCook.TheCookAutoplay();
        var driver = new AutoplayDriver(ctx.Input) { Goal = lose ? AutoplayGoal.Lose : AutoplayGoal.Win };
        var state = cook.CurState;
        int cuts = 0;
        float t = 0;
        var sw = Stopwatch.StartNew();
        while (!cook.HasEnd() && t < 120f)
        {
            strategy.Tick(cook, driver);
            driver.StepScript();
            Frame(1f / 60f);
            t += 1f / 60f;
            // The slice count lives in the cutting phase's runner; if the runner isn't a
            // CuttingState, the count is 0.
            int now = (cook.GetRunner(TheCook.State.Cut) as TheCook.CuttingState)?.TotalCutCount ?? 0;
            if (cook.CurState != state || now != cuts)
            {
                state = cook.CurState;
                cuts = now;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{t,6:0.00}s {state,-9} picked {cook.TotalFruitSelect} slices {cuts} pieces {cook.CutPieces.Count} progress {cook.Progress:0.00} buttons {cook.SelectFoodNextBtn?.activeSelf} {cook.CutFoodNextBtn?.activeSelf}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level}: {(cook.HasWon() ? "WON" : cook.HasLost() ? "LOST" : "UNFINISHED")} after {t:0.00} s simulated ({sw.Elapsed.TotalSeconds:0.0} s wall)"));
        ctx.Dispose();
        return cook.HasEnd() ? 0 : 1;
    }

    private static int Shot(string level, string when, string output, int seed, bool lose)
    {
        var ctx = Context(true, seed);
        var parts = when.Split(':');
        // "cut:5" splits into the condition "cut" and the value 5; a condition without a colon,
        // such as "end", gets 0.
        float value = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 0f;
        var window = new SimpleWindow();
        try
        {
            double clock = 0;
            void Frame(float dt)
            {
                EngineLoop.Tick(ctx, dt, clock += dt);
                window.Draw(ctx);
            }
            var cook = Begin(ctx, level, Frame);
            // COOK_NOSHADOW turns off shadow casting for renderers whose name contains its text,
            // case-sensitively, or for all of them with "*". It runs once, so renderers made later
            // keep their shadows.
            var hide = Environment.GetEnvironmentVariable("COOK_NOSHADOW");
            if (hide != null)
                foreach (var r in EngineObject.FindObjectsOfType<Renderer>())
                    if (hide == "*" || r.gameObject.name.Contains(hide, StringComparison.Ordinal)) { r.castShadows = false; Console.WriteLine("no shadow: " + r.gameObject.name); }
            if (Environment.GetEnvironmentVariable("COOK_NOSUNSHADOW") != null)
                foreach (var l in EngineObject.FindObjectsOfType<Light>()) l.shadows = LightShadows.None;
            var hideDraw = Environment.GetEnvironmentVariable("COOK_HIDE");
            var strategy = new TheCook.TheCookAutoplay();
            var driver = new AutoplayDriver(ctx.Input) { Goal = lose ? AutoplayGoal.Lose : AutoplayGoal.Win };
            float t = 0, phaseStart = 0, endAt = -1;
            var state = cook.CurState;
            // The limit is 9000 frames, or 150 simulated seconds, after which the method reports
            // failure with code 1.
            for (int frame = 0; frame < 60 * 150; frame++)
            {
                strategy.Tick(cook, driver);
                driver.StepScript();
                // A fixed step keeps runs comparable with the headless ones whatever the drawing costs.
                Frame(1f / 60f);
                t += 1f / 60f;
                if (cook.CurState != state)
                {
                    state = cook.CurState;
                    phaseStart = t;
                }
                // Holds the time of the first frame on which IsEnd was true; -1 means that hasn't
                // happened yet, and the check keeps later frames from moving it.
                if (cook.IsEnd && endAt < 0) endAt = t;
                int cuts = (cook.GetRunner(TheCook.State.Cut) as TheCook.CuttingState)?.TotalCutCount ?? 0;
                // The value's meaning depends on the condition. For "select" it is seconds since
                // play began, for "drop" seconds since that phase started, and for "lost" seconds
                // since IsEnd first held. For "bomb" it is a distance: "bomb:0.5" fires when a
                // bomb's x lies between 1.5 and 2.5. An unknown word fires on the first frame.
                bool take = parts[0] switch
                {
                    "select" => t >= value,
                    "cut" => cook.CurState == TheCook.State.Cut && cuts >= value,
                    "drop" => cook.CurState == TheCook.State.DropToPan && t - phaseStart >= value,
                    "end" => cook.HasEnd(),
                    "lost" => endAt >= 0 && t - endAt >= value,
                    "bomb" => cook.BombSpawner!.Bombs.Any(b => b != null && MathF.Abs(b.transform.position.X - 2f) < value),
                    _ => true,
                };
                // COOK_HIDE needs the exact object name. The search repeats each frame to catch
                // objects created during play, and it follows the draw, so hiding shows from the
                // next frame on.
                if (hideDraw != null)
                    foreach (var r in EngineObject.FindObjectsOfType<Renderer>())
                        if (r.gameObject.name == hideDraw) r.enabled = false;
                if (take)
                {
                    window.Save(output);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{output}: {when} at {t:0.00} s, phase {cook.CurState}, slices {cuts}, pieces {cook.CutPieces.Count}"));
                    return 0;
                }
            }
            Console.WriteLine("condition not met");
            return 1;
        }
        finally
        {
            window.Close();
            ctx.Dispose();
        }
    }

    /// <summary>Processor milliseconds used so far by the calling thread and by the whole process.</summary>
    private static (double Thread, double Process) CpuTimes()
    {
        // Stays NaN when the proc file can't be read, as on systems without it, and the printed
        // per-frame figure for this thread is then NaN as well.
        double thread = double.NaN;
        try
        {
            // Fields 14 and 15 (user and system time in clock ticks) follow the command name in parentheses.
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The command name may itself contain spaces or parentheses, so splitting starts after
            // the last closing one. Index 0 is then field 3, which puts fields 14 and 15 at
            // indexes 11 and 12.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Counts a tick as 10 ms: 250 user and 50 system ticks give 3000 ms.
            thread = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException)
        {
        }
        return (thread, Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
    }

    /// <summary>
    /// Fills the board first, then times the given number of frames while a held touch keeps
    /// moving. Set-up is reported apart and stays out of the frame figures. With a window, each
    /// timed frame includes drawing and presenting.
    /// </summary>
    private static int Bench(int pieces, int frames, bool inWindow, int seed)
    {
        var ctx = Context(inWindow, seed);
        SimpleWindow? window = inWindow ? new SimpleWindow() : null;
        try
        {
            double clock = 0;
            void Frame(float dt)
            {
                EngineLoop.Tick(ctx, dt, clock += dt);
                window?.Draw(ctx);
            }
            var cook = Begin(ctx, "TheCook_1", Frame);
            if (Environment.GetEnvironmentVariable("COOK_NOSUNSHADOW") != null)
                foreach (var l in EngineObject.FindObjectsOfType<Light>()) l.shadows = LightShadows.None;
            var setup = Stopwatch.StartNew();
            PieceFactory.FillBoard(cook, pieces, Frame);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board holds {cook.CutPieces.Count} pieces after {setup.Elapsed.TotalSeconds:0.0} s of set-up"));
            // Must run before the timed loop, so that this search and its printing don't count
            // towards the frame times.
            if (Environment.GetEnvironmentVariable("COOK_TRIS") != null)
                foreach (var g in EngineObject.FindObjectsOfType<MeshFilter>().Where(m => m.sharedMesh != null)
                    .GroupBy(m => m.gameObject.name.Split('_')[0]).OrderByDescending(g => g.Sum(m => m.sharedMesh!.TriangleCount)).Take(12))
                    Console.WriteLine($"  {g.Key}: {g.Count()} objects, {g.Sum(m => m.sharedMesh!.TriangleCount)} triangles, {g.Sum(m => m.sharedMesh!.vertexCount)} vertices");
            // Measure from the last slice on, while the pieces still fly and settle; the knife keeps chopping them.
            int slicesBefore = (cook.GetRunner(TheCook.State.Cut) as TheCook.CuttingState)!.TotalCutCount;
            var ms = new List<double>(frames);
            var withStep = new List<double>();
            var withoutStep = new List<double>();
            var driver = new AutoplayDriver(ctx.Input);
            // The touch is pressed once and not released during the run; the loop below only moves
            // it.
            driver.Press(new Vector2(270, 480));
            var cpuStart = CpuTimes();
            int uploads = 0;
            bool slowReport = Environment.GetEnvironmentVariable("COOK_SLOW") != null;
            for (int i = 0; i < frames; i++)
            {
                // Sweeps the touch over x 150 to 390 and y 390 to 570. The two different rates
                // keep it from retracing one simple loop.
                driver.MoveTo(new Vector2(270 + 120 * MathF.Sin(i * 0.05f), 480 + 90 * MathF.Cos(i * 0.037f)));
                // The engine's fixed time changes only when a physics step ran during the frame,
                // so comparing it before and after sorts the sample into withStep or withoutStep.
                float fixedBefore = Time.fixedTime;
                long start = Stopwatch.GetTimestamp();
                Frame(1f / 60f);
                double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                ms.Add(took);
                (Time.fixedTime != fixedBefore ? withStep : withoutStep).Add(took);
                // The statistics are read after each frame and summed here, because the report at
                // the end only sees the last frame's values.
                if (inWindow) uploads += ctx.GetSystem<RenderSystem>().Stats.meshUploads;
                // 18 ms lies a little above the 16.7 ms of a 60 Hz frame, so frames that merely
                // wait for the display at that rate aren't listed.
                if (inWindow && slowReport && took > 18.0)
                {
                    var st = ctx.GetSystem<RenderSystem>().Stats;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  slow frame {i}: {took:0.0} ms, draw calls {st.drawCalls}, triangles {st.triangles}, shadow maps {st.shadowMapsDrawn}, uploads {st.meshUploads}, collections {GC.CollectionCount(0)}"));
                }
            }
            var cpuEnd = CpuTimes();
            // Has to come before the sort below, which destroys the frame order these groups of 60
            // rely on.
            if (Environment.GetEnvironmentVariable("COOK_SERIES") != null)
                for (int w = 0; w < ms.Count; w += 60)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames {w}-{w + 59}: max {ms.Skip(w).Take(60).Max():0.000} mean {ms.Skip(w).Take(60).Average():0.000}"));
            ms.Sort();
            // Nearest-rank percentile on the sorted list: with 600 frames, P(50) reads index 299
            // and P(99) index 593. The clamp keeps the index within the list when there is at
            // least one sample.
            double P(double p) => ms[(int)Math.Clamp(Math.Ceiling(p / 100 * ms.Count) - 1, 0, ms.Count - 1)];
            withStep.Sort();
            withoutStep.Sort();
            // Both lists need a sample, as the middle element of an empty list can't be read.
            // Short runs may put every frame in one group.
            if (withStep.Count > 0 && withoutStep.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  frames with a physics step: {withStep.Count}, p50 {withStep[withStep.Count / 2]:0.000} ms; without: {withoutStep.Count}, p50 {withoutStep[withoutStep.Count / 2]:0.000} ms"));
            if (inWindow)
            {
                var rs = ctx.GetSystem<RenderSystem>().Stats;
                Console.WriteLine($"  last frame: visible {rs.visibleRenderers}, draw calls {rs.drawCalls}, triangles {rs.triangles}, shadow casters {rs.shadowCasters}; meshes uploaded over the frames {uploads}");
            }
            // Processor time holds steadier than wall time while other work shares the machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  processor ms/frame: this thread {(cpuEnd.Thread - cpuStart.Thread) / frames:0.000}, all threads {(cpuEnd.Process - cpuStart.Process) / frames:0.000}"));
            if (inWindow && Environment.GetEnvironmentVariable("COOK_TRIS") != null)
            {
                // What the last frame drew, besides the pieces.
                var pieceSet = new HashSet<GameObject>(cook.CutPieces.Where(p => p != null).Select(p => p.gameObject));
                foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
                    if (r.isVisible && !pieceSet.Contains(r.gameObject))
                        Console.WriteLine($"  drawn: {r.gameObject.name} ({r.GetComponent<MeshFilter>()?.sharedMesh?.TriangleCount} triangles, shadows {r.castShadows})");
            }
            int slicesAfter = (cook.GetRunner(TheCook.State.Cut) as TheCook.CuttingState)!.TotalCutCount;
            // The list is sorted by now, so its last element is the maximum.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(inWindow ? "window" : "headless")}: {cook.CutPieces.Count} pieces, {frames} frames ({slicesAfter - slicesBefore} more slices), ms/frame mean {ms.Average():0.000} p50 {P(50):0.000} p99 {P(99):0.000} max {ms[^1]:0.000}"));
            return 0;
        }
        finally
        {
            window?.Close();
            ctx.Dispose();
        }
    }
}

/// <summary>
/// A bare window that draws the engine's frame the way the game's window does (a frame texture copied into a
/// window without MSAA) and ignores the mouse, so injected touches stay in charge.
/// </summary>
internal sealed class SimpleWindow
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>
    /// Bound by name to the native raylib library, so the parameter order and types must match the
    /// native function.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Keeps the latest frame at the engine's screen size. Save reads it rather than the window, so
    /// the window's own size doesn't affect a screenshot.
    /// </summary>
    private RenderTexture2D target;

    public SimpleWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Like the game's window: no window MSAA (the frame is a texture copied into it, so it would smooth nothing).
        // COOK_MSAA asks for it anyway, to compare.
        if (Environment.GetEnvironmentVariable("COOK_MSAA") != null) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // raylib reads config flags when the window is created, so they are set above; the render
        // texture needs the graphics context that this call creates.
        Raylib.InitWindow(Screen.width, Screen.height, "cookbench");
        target = Raylib.LoadRenderTexture(Screen.width, Screen.height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void Draw(EngineContext ctx)
    {
        EngineLoop.PreRender(ctx);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(40, 36, 48, 255));
        EngineLoop.Render(ctx);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        // The framebuffer can differ from the engine's size, for example on a scaled display; only
        // an exact match allows the unscaled copy.
        if (Raylib.GetRenderWidth() == Screen.width && Raylib.GetRenderHeight() == Screen.height)
        {
            // The window is the frame's size: a straight copy, as the game's window does.
            Rlgl.DrawRenderBatchActive();
            // Queued drawing is flushed before the bindings change, so it can't land in the wrong
            // target. Framebuffer 0 is the window itself.
            Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, Screen.width, Screen.height, 0, 0, Screen.width, Screen.height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        }
        else
        {
            // With blending off, the frame's alpha values can't mix it with what the window
            // already holds. raylib batches its draws, so the batch is flushed before blending is
            // turned on again.
            Rlgl.DisableColorBlend();
            // The negative source height flips the picture, since render textures are stored
            // bottom row first.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Screen.width, -Screen.height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    public void Save(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // The texture's rows start at the bottom and the file's at the top, so without the flip
        // the screenshot would be upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Close()
    {
        // The texture goes first, because closing the window destroys the graphics context it
        // belongs to.
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}

/// <summary>
/// Passes warnings and anything more severe to standard error and drops the rest, which keeps the
/// engine's log apart from the results on standard output.
/// </summary>
internal sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string message, object? context)
    {
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
    }
}
