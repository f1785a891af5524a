namespace Kitchenette.Engine;

/// <summary>When a host stops on its own: after a number of frames or seconds, or when asked to quit.</summary>
public sealed class HostLimits
{
    /// <summary>Stop after this many frames (0 = no limit).</summary>
    public int Frames { get; init; }
    /// <summary>Stop after this much time: simulated headless, real in the window (0 = no limit).</summary>
    public double Seconds { get; init; }
    /// <summary>
    /// Window only: advance every frame by this many seconds instead of the real frame time (0 = real time), so
    /// that a window run draws the same frames for a seed as any other; time limits then count simulated time.
    /// </summary>
    public float FixedDeltaTime { get; init; }
    /// <summary>Window only: write the last frame as a PNG here before exiting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Called after every frame; returning false stops the host.</summary>
    public Func<bool>? KeepRunning { get; init; }
    /// <summary>Keep every frame's time in <see cref="HostRunStats.FrameMilliseconds"/> (for short measured runs).</summary>
    public bool KeepFrameTimes { get; init; }
}

/// <summary>What a host run measured.</summary>
public sealed class HostRunStats
{
    public int Frames { get; set; }
    public double SimulatedSeconds { get; set; }
    public double WallSeconds { get; set; }
    /// <summary>Real milliseconds spent on each frame, kept only when the limits ask for it.</summary>
    public List<float> FrameMilliseconds { get; } = new();
    /// <summary>Each frame's work (without the wait for the frame rate cap), kept alongside <see cref="FrameMilliseconds"/>.</summary>
    public List<float> WorkMilliseconds { get; } = new();

    /// <summary>Every frame's time, in fixed memory.</summary>
    public FrameTimeHistogram Histogram { get; set; } = new();

    /// <summary>The frames' work (without the wait for the frame rate cap) and the level changes, as the engine kept them.</summary>
    public FrameTimes? Times { get; set; }

    public float Percentile(double p) => (float)Histogram.Percentile(p);
}
