using System.Diagnostics;

namespace Kitchenette.Engine.Tests.Net;

/// <summary>Drives frames at real time, for waits on work that happens outside the engine (sockets, files).</summary>
public static class RealTime
{
    /// <summary>Steps frames of the real elapsed time until the condition holds; returns the real seconds it took.</summary>
    public static double StepUntil(TestEngine e, Func<bool> condition, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException($"Not done within {maxSeconds} s of real time.");
            Thread.Sleep(2);
            var now = clock.Elapsed;
            e.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        return clock.Elapsed.TotalSeconds;
    }
}
