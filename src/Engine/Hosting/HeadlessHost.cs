using System.Diagnostics;

// A host is the frame clock: it reads real time to pace and measure the frames it drives.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// Drives the engine without a window or audio device: a fixed 1/60 s per frame, as fast as the CPU allows.
/// For a given seed a run repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    private static readonly TimeSpan RealFrame = TimeSpan.FromSeconds(1.0 / 60.0);

    public HostRunStats Run(EngineContext ctx, HostLimits limits)
    {
        var stats = new HostRunStats();
        var wall = Stopwatch.StartNew();
        double simulated = 0;
        long last = Stopwatch.GetTimestamp();
        while (true)
        {
            if (limits.Frames > 0 && stats.Frames >= limits.Frames) break;
            if (limits.Seconds > 0 && simulated >= limits.Seconds - 1e-9) break;
            if (ctx.Platform.QuitRequested) break;
            // While requests are on their way, game time runs no faster than real time.
            if (ctx.PendingRequests > 0 && !ctx.HasPosted) ctx.WaitForPosted(RealFrame);
            simulated += FrameTime;
            EngineLoop.Tick(ctx, FrameTime, simulated);
            stats.Frames++;
            long now = Stopwatch.GetTimestamp();
            stats.FrameMilliseconds.Add((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            if (limits.KeepRunning != null && !limits.KeepRunning()) break;
        }
        EngineLoop.Quit(ctx);
        stats.SimulatedSeconds = simulated;
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        return stats;
    }
}
