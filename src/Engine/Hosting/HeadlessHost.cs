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

    /// <summary>
    /// Real time the game waits, frozen, for the answers of requests in flight before it goes on without them.
    /// Local files and a backend on this machine answer well within it, so which frame an answer reaches never
    /// depends on the machine's load and a run repeats exactly; a slow or silent backend costs this much once per
    /// stretch of waiting, after which game time runs no faster than real time until the answers are in.
    /// </summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(2);

    private static void WaitForRequests(EngineContext ctx, ref TimeSpan waited)
    {
        if (ctx.PendingRequests == 0)
        {
            waited = TimeSpan.Zero;
            return;
        }
        if (waited < AnswerWait)
        {
            long start = Stopwatch.GetTimestamp();
            bool all = ctx.WaitForAllAnswers(AnswerWait - waited);
            waited = all ? TimeSpan.Zero : waited + Stopwatch.GetElapsedTime(start);
            if (all) return;
        }
        if (!ctx.HasPosted) ctx.WaitForPosted(RealFrame);
    }

    public HostRunStats Run(EngineContext ctx, HostLimits limits)
    {
        var stats = new HostRunStats { Histogram = ctx.FrameTimes.Run, Times = ctx.FrameTimes };
        var wall = Stopwatch.StartNew();
        double simulated = 0;
        long last = Stopwatch.GetTimestamp();
        TimeSpan waited = TimeSpan.Zero;
        while (true)
        {
            if (limits.Frames > 0 && stats.Frames >= limits.Frames) break;
            if (limits.Seconds > 0 && simulated >= limits.Seconds - 1e-9) break;
            if (ctx.Platform.QuitRequested) break;
            WaitForRequests(ctx, ref waited);
            long start = Stopwatch.GetTimestamp();
            simulated += FrameTime;
            EngineLoop.Tick(ctx, FrameTime, simulated);
            stats.Frames++;
            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            double work = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            // The frame's work leaves out the wait for answers in flight; its whole time counts it.
            ctx.FrameTimes.Record(ms, work);
            if (limits.KeepFrameTimes)
            {
                stats.FrameMilliseconds.Add((float)ms);
                stats.WorkMilliseconds.Add((float)work);
            }
            last = now;
            if (limits.KeepRunning != null && !limits.KeepRunning()) break;
        }
        EngineLoop.Quit(ctx);
        stats.SimulatedSeconds = simulated;
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        return stats;
    }
}
