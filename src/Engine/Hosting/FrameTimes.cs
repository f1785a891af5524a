namespace Kitchenette.Engine;

/// <summary>
/// Real time spent on each frame as the host measured it: over the whole run, and over a segment the game marks
/// (the built-in player starts one per level), both in fixed memory.
/// </summary>
public sealed class FrameTimes
{
    public FrameTimeHistogram Run { get; } = new();
    public FrameTimeHistogram Segment { get; } = new();

    public void Record(double milliseconds)
    {
        Run.Add(milliseconds);
        Segment.Add(milliseconds);
    }

    public void BeginSegment() => Segment.Clear();
}
