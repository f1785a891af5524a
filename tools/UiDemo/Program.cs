/*
 * Runs a demo interface screen for a set number of frames and prints timing and allocation
 * figures. Main turns the options into settings, creates the engine context, and only then builds
 * the screen and hands both to a windowed or a headless host. The host calls back into
 * keepRunning, which shares its counters with Main through captured locals, so the allocation
 * figures are complete only after Run returns.
 */
using System.Globalization;
using Kitchenette.Engine;

namespace Kitchenette.Tools.UiDemo;

/// <summary>
/// Opens a window with a screen built from the interface toolkit, runs it for a number of frames and saves the
/// last frame. Usage: uidemo [--frames N] [--screenshot FILE] [--size WxH] [--scroll 0..1] [--uncapped] [--headless]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 90;
        string shot = "/tmp/uidemo.png";
        int width = 540, height = 960;
        float scroll = 0.55f;
        bool headless = false;
        bool uncapped = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The ++i takes the option's value and moves the loop past it, so the value is not
                // read as an option itself.
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = args[++i]; break;
                case "--scroll": scroll = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--headless": headless = true; break;
                case "--uncapped": uncapped = true; break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                // Stops with exit code 2 before any engine context exists.
                default:
                    Console.Error.WriteLine($"uidemo: unknown option {args[i]}");
                    return 2;
            }
        }
        var data = Path.Combine(Path.GetTempPath(), "uidemo-data");
        using var ctx = EngineContext.Create(new EngineOptions
        {
            HasWindow = !headless,
            Seed = 1,
            DataFolder = data,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        if (uncapped) ctx.Platform.TargetFrameRate = 0;
        var refs = DemoScreen.Build();
        int frame = 0;
        long allocStart = 0, allocEnd = 0;
        int allocFrames = 0;
        bool keepRunning()
        {
            frame++;
            // The counter has already been raised, so this acts on the second call only and later
            // calls leave the scroll position alone.
            if (frame == 2) refs.list.verticalNormalizedPosition = scroll;
            // Allocation of whole frames (host, engine and interface) once warm.
            if (frame == 20) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (frame > 20)
            {
                // Overwritten on each call, so the last one sets the span: 90 calls give 70
                // measured frames. The counter covers the calling thread only.
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                allocFrames = frame - 20;
            }
            return true;
        }
        HostRunStats stats;
        // The headless run gets no screenshot path, so --screenshot has no effect with it.
        if (headless) stats = new HeadlessHost().Run(ctx, new HostLimits { Frames = frames, KeepRunning = keepRunning, KeepFrameTimes = true });
        else stats = new WindowHost { Title = "Interface toolkit" }.Run(ctx, new HostLimits { Frames = frames, ScreenshotPath = shot, KeepRunning = keepRunning, KeepFrameTimes = true });
        // The first frames load fonts and build glyph atlases; the steady state is what a player sees.
        var steady = stats.FrameMilliseconds.Skip(Math.Min(10, stats.FrameMilliseconds.Count / 2)).Order().ToArray();
        // Nearest-rank percentile over the sorted times: with 80 samples, p50 picks index 39 and
        // p99 picks index 79, the slowest frame. An empty array gives 0.
        float P(double p) => steady.Length == 0 ? 0 : steady[(int)Math.Clamp(Math.Ceiling(p / 100 * steady.Length) - 1, 0, steady.Length - 1)];
        Console.WriteLine(FormattableString.Invariant(
            $"{stats.Frames} frames; first frame {stats.FrameMilliseconds.FirstOrDefault():0.0} ms; after warm-up p50 {P(50):0.00} ms, p99 {P(99):0.00} ms"));
        // Skipped for runs that never pass call 20, which also avoids dividing by zero.
        if (allocFrames > 0) Console.WriteLine(FormattableString.Invariant($"allocated {(allocEnd - allocStart) / (double)allocFrames:0} bytes a frame over {allocFrames} frames"));
        return 0;
    }
}
