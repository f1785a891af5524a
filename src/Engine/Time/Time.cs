using System.Diagnostics;

// This is the engine's time source: the one place that reads the wall clock.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// The current frame's clock, and the one place game and engine code read the wall clock from. Inside a physics
/// step, <see cref="deltaTime"/> is the step length.
/// </summary>
public static class Time
{
    private static TimeState T => EngineContext.Current.Time;
    private static readonly long processStart = Stopwatch.GetTimestamp();

    /// <summary>The wall clock's date and time now, in UTC (for time stamps; game timers use the frame time).</summary>
    public static DateTime utcNow => DateTime.UtcNow;

    /// <summary>The wall clock's date and time now, in the device's time zone.</summary>
    public static DateTime localNow => DateTime.Now;

    /// <summary>Real seconds since the process started, read now (not at the frame's start): for measuring work.</summary>
    public static double realtimeNow => Stopwatch.GetElapsedTime(processStart).TotalSeconds;

    public static float deltaTime => T.inFixedStep ? T.fixedDeltaTime : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float fixedUnscaledDeltaTime => T.fixedDeltaTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = MathF.Max(0f, value); }
    public static float time => T.inFixedStep ? T.fixedTime : T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static float realtimeSinceStartup => (float)T.realtime;
    public static double realtimeSinceStartupAsDouble => T.realtime;
    public static int frameCount => T.frameCount;
    public static bool inFixedTimeStep => T.inFixedStep;
    public static float maximumDeltaTime { get => T.maximumDeltaTime; set => T.maximumDeltaTime = value; }
    /// <summary>Most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public static int maximumFixedStepsPerFrame { get => T.maxFixedSteps; set => T.maxFixedSteps = Math.Max(1, value); }
}

internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float time;
    public float unscaledTime;
    public float fixedTime;
    public double realtime;
    public int frameCount;
    public bool inFixedStep;
    public float maximumDeltaTime = 1f / 3f;
    public int maxFixedSteps = 5;
    public float accumulator;

    /// <summary>Advances the clocks for a frame of <paramref name="dt"/> real seconds.</summary>
    public void BeginFrame(float dt, double realNow)
    {
        frameCount++;
        realtime = realNow;
        // Limits a long stall: with the default maximum, a 2 second frame advances the clocks by a
        // third of a second. Only realtime keeps the full span.
        float clamped = MathF.Min(MathF.Max(dt, 0f), maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        deltaTime = clamped * timeScale;
        time += deltaTime;
        // Fed with scaled time, so a timeScale of 0 also stops physics steps from building up.
        accumulator += deltaTime;
    }

    /// <summary>How many physics steps this frame runs.</summary>
    public int TakeFixedSteps()
    {
        // Guards the division below.
        if (fixedDeltaTime <= 0f) return 0;
        // The small addition absorbs rounding, so a ratio of 1.99995 still gives 2 steps.
        int steps = (int)(accumulator / fixedDeltaTime + 1e-4f);
        if (steps > maxFixedSteps)
        {
            steps = maxFixedSteps;
            // Dropping the backlog keeps slow frames from piling up ever more steps: 0.2 seconds
            // at 0.02 would need 10, but with the default limit 5 run and nothing carries over.
            accumulator = 0f;
        }
        else accumulator = MathF.Max(0f, accumulator - steps * fixedDeltaTime);
        return steps;
    }
}
