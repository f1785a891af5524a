namespace Kitchenette.Engine;

/// <summary>
/// Real time spent on each frame as the host measured it, in fixed memory: over the whole run, over a segment the
/// game marks (the built-in player starts one per level), and over the stretches between two segments (a level
/// change). Each frame is counted twice: its whole time, and its work (the frame without the wait for the frame
/// rate cap).
/// </summary>
public sealed class FrameTimes
{
    private bool inSegment;
    private bool segmentSeen;

    public FrameTimeHistogram Run { get; } = new();
    public FrameTimeHistogram Segment { get; } = new();
    public FrameTimeHistogram RunWork { get; } = new();
    public FrameTimeHistogram SegmentWork { get; } = new();

    /// <summary>Every frame between the end of a segment and the start of the next, over the whole run.</summary>
    public FrameTimeHistogram Transitions { get; } = new();

    /// <summary>The frames since the last segment ended (what led into the current segment once it has begun).</summary>
    public FrameTimeHistogram Transition { get; } = new();

    /// <summary>A frame whose work is all of it (a host that never waits).</summary>
    public void Record(double milliseconds) => Record(milliseconds, milliseconds);

    public void Record(double frameMilliseconds, double workMilliseconds)
    {
        Run.Add(frameMilliseconds);
        RunWork.Add(workMilliseconds);
        Segment.Add(frameMilliseconds);
        SegmentWork.Add(workMilliseconds);
        if (!inSegment && segmentSeen)
        {
            Transitions.Add(frameMilliseconds);
            Transition.Add(frameMilliseconds);
        }
    }

    /// <summary>Starts a segment; the stretch before it, if one ended before, stays readable in <see cref="Transition"/>.</summary>
    public void BeginSegment()
    {
        Segment.Clear();
        SegmentWork.Clear();
        inSegment = true;
    }

    /// <summary>Ends the current segment: the frames up to the next one count as a transition.</summary>
    public void EndSegment()
    {
        if (!inSegment) return;
        inSegment = false;
        segmentSeen = true;
        Transition.Clear();
    }
}
