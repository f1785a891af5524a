using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// A host is the frame clock: it reads real time to pace and measure the frames it drives.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// Drives the engine from a Raylib window: real time, the mouse as finger 0, the frame of Screen.width x
/// Screen.height drawn straight into the window when it has that size, otherwise into a texture that is
/// letterboxed into the (resizable) window.
/// </summary>
public sealed class WindowHost
{
    private RenderTexture2D target;
    private int targetW, targetH;

    public string Title { get; init; } = "Kitchenette";

    /// <summary>The window's icon (any size; RGBA, row 0 at the bottom like every texture), or none.</summary>
    public Texture2D? Icon { get; init; }

    /// <summary>Called once after the window and GL context exist, before the first frame.</summary>
    public Action<EngineContext>? OnWindowReady { get; init; }

    public HostRunStats Run(EngineContext ctx, HostLimits limits)
    {
        var stats = new HostRunStats { Histogram = ctx.FrameTimes.Run, Times = ctx.FrameTimes };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Screen.width, Screen.height, Title);
        Raylib.SetWindowMinSize(270, 480);
        // The host paces the frames itself, so that a frame's work can be measured apart from the wait for the cap.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Icon != null) SetIcon(Icon);
        OnWindowReady?.Invoke(ctx);
        if (limits.FixedDeltaTime > 0) ctx.GetSystem<RenderSystem>().RepeatableDetail = true;
        var wall = Stopwatch.StartNew();
        double simulated = 0;
        var pacer = new FramePacer();
        long previousStart = 0;
        sections = FrameSections.FromEnvironment(SectionNames(ctx));
        int sectionsVersion = ctx.SystemsVersion;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                if (limits.Frames > 0 && stats.Frames >= limits.Frames) break;
                if (limits.Seconds > 0 && (limits.FixedDeltaTime > 0 ? simulated : wall.Elapsed.TotalSeconds) >= limits.Seconds) break;
                if (ctx.Platform.QuitRequested) break;
                long start = Stopwatch.GetTimestamp();
                float dt = limits.FixedDeltaTime > 0 ? limits.FixedDeltaTime
                    : stats.Frames == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
                previousStart = start;
                simulated += dt;
                ReadInput(ctx);
                EngineLoop.SetFocused(ctx, Raylib.IsWindowFocused());
                EngineLoop.SetPaused(ctx, Raylib.IsWindowMinimized());
                if (sections != null && sectionsVersion != ctx.SystemsVersion)
                {
                    sections = FrameSections.FromEnvironment(SectionNames(ctx));
                    sectionsVersion = ctx.SystemsVersion;
                }
                sections?.Begin(TickSection);
                EngineLoop.Tick(ctx, dt, limits.FixedDeltaTime > 0 ? simulated : wall.Elapsed.TotalSeconds);
                sections?.End(TickSection);
                DrawFrame(ctx);
                stats.Frames++;
                double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (sections?.EndFrame(SceneManager.sceneCount > 0 ? SceneManager.GetSceneAt(SceneManager.sceneCount - 1).name : "-") is { } line)
                    Debug.Log(line);
                pacer.Wait(start, ctx.Platform.TargetFrameRate);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                ctx.FrameTimes.Record(ms, work);
                if (limits.KeepFrameTimes)
                {
                    stats.FrameMilliseconds.Add((float)ms);
                    stats.WorkMilliseconds.Add((float)work);
                }
                if (limits.KeepRunning != null && !limits.KeepRunning()) break;
            }
            // Frames usually go straight to the window: draw the last state once more into the frame texture to keep it.
            if (limits.ScreenshotPath != null)
            {
                DrawFrame(ctx, keepInTarget: true);
                SaveScreenshot(limits.ScreenshotPath);
            }
            EngineLoop.Quit(ctx);
        }
        finally
        {
            ReleaseTarget();
            Raylib.CloseWindow();
        }
        stats.SimulatedSeconds = simulated;
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        return stats;
    }

    private static unsafe void SetIcon(Texture2D icon)
    {
        int w = icon.width, h = icon.height;
        var image = Raylib.GenImageColor(w, h, Raylib_cs.Color.Blank);
        var src = icon.Pixels;
        var dst = (byte*)image.Data;
        // The window system wants the top row first.
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(new Span<byte>(dst + y * w * 4, w * 4));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The frame texture is only made while the window's size differs from the frame's (or for a screenshot):
    /// under software GL its colour and depth buffers are a few MB of memory that a window of the frame's size
    /// never draws into.
    /// </summary>
    private void EnsureTarget()
    {
        if (targetW == Screen.width && targetH == Screen.height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        targetW = Screen.width;
        targetH = Screen.height;
        target = Raylib.LoadRenderTexture(targetW, targetH);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private void ReleaseTarget()
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
        targetW = targetH = 0;
    }

    private int FrameWidth => Screen.width;
    private int FrameHeight => Screen.height;

    /// <summary>Where the frame lands in the window, keeping its aspect.</summary>
    private Rectangle Letterbox()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float scale = MathF.Min(ww / FrameWidth, wh / FrameHeight);
        float w = FrameWidth * scale, h = FrameHeight * scale;
        return new Rectangle((ww - w) / 2f, (wh - h) / 2f, w, h);
    }

    private void ReadInput(EngineContext ctx)
    {
        var box = Letterbox();
        var m = Raylib.GetMousePosition();
        float x = (m.X - box.X) / box.Width * FrameWidth;
        float yTop = (m.Y - box.Y) / box.Height * FrameHeight;
        var pos = new Vector2(x, FrameHeight - yTop);
        if (!ctx.Input.ExternalControl) ctx.Input.SetPointer(0, pos, Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) ctx.Input.AddScroll(wheel);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            heldKeys.Add(key);
            ctx.Input.SetKey(key, true);
        }
        heldKeys.RemoveWhere(key =>
        {
            if (Raylib.IsKeyDown((KeyboardKey)key)) return false;
            ctx.Input.SetKey(key, false);
            return true;
        });
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) ctx.Input.AddTypedChar(ch);
    }

    private readonly HashSet<int> heldKeys = new();

    /// <summary>What a frame shows where no camera clears it.</summary>
    private static readonly Raylib_cs.Color FrameBackground = new(40, 36, 48, 255);

    private FrameSections? sections;
    private const int TickSection = 0, PreRenderSection = 1, PresentSection = 2, FirstRenderSection = 3;

    private static string[] SectionNames(EngineContext ctx)
    {
        var names = new List<string> { "tick", "prerender", "present" };
        foreach (var s in ctx.RenderSystems) names.Add(s.GetType().Name);
        return names.ToArray();
    }

    private void DrawFrame(EngineContext ctx, bool keepInTarget = false)
    {
        sections?.Begin(PreRenderSection);
        EngineLoop.PreRender(ctx);
        sections?.End(PreRenderSection);
        if (!keepInTarget && Raylib.GetRenderWidth() == FrameWidth && Raylib.GetRenderHeight() == FrameHeight)
        {
            ReleaseTarget();
            // The window is the frame's size: draw straight into it. Under software GL every framebuffer the frame
            // passes through is one more scene to finish and copy.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FrameBackground);
            EngineLoop.Render(ctx, sections, FirstRenderSection);
            sections?.Begin(PresentSection);
            Raylib.EndDrawing();
            sections?.End(PresentSection);
            return;
        }
        EnsureTarget();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(FrameBackground);
        EngineLoop.Render(ctx, sections, FirstRenderSection);
        sections?.Begin(PresentSection);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 10, 16, 255));
        var src = new Rectangle(0, 0, targetW, -targetH);
        // The frame is opaque whatever its alpha says: copy it without blending.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, src, Letterbox(), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        sections?.End(PresentSection);
    }

    private void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Debug.Log($"Screenshot written to {path}");
    }
}
