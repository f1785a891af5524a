/*
 * Checks FrameTimeHistogram, which answers percentiles without keeping every frame time, and
 * FrameTimes, which sorts recorded frames into the whole run, the current segment and the
 * transitions between segments. The histogram tests compare its answers with exact values or known
 * inputs. The FrameTimes tests depend on call order, because BeginSegment and EndSegment decide
 * where the following Record calls are counted.
 */
namespace Kitchenette.Engine.Tests.Hosting;

public class FrameTimeHistogramTests
{
    [Fact]
    public void Percentiles_match_the_sorted_frame_times_to_one_percent()
    {
        var rng = new Random(5);
        var h = new FrameTimeHistogram();
        var all = new List<double>();
        for (int i = 0; i < 20_000; i++)
        {
            // Mostly quick frames, a tail of slow ones.
            double ms = i % 97 == 0 ? 40 + rng.NextDouble() * 60 : 0.3 + rng.NextDouble() * 4;
            h.Add(ms);
            all.Add(ms);
        }
        all.Sort();
        foreach (var p in new[] { 1.0, 50, 90, 99, 99.9, 100 })
        {
            // Nearest rank: for p = 50 and 20,000 times, ceil(10,000) - 1 gives index 9,999.
            double exact = all[(int)Math.Clamp(Math.Ceiling(p / 100 * all.Count) - 1, 0, all.Count - 1)];
            Assert.InRange(h.Percentile(p), exact * 0.99, exact * 1.01);
        }
        Assert.Equal(20_000, h.Count);
    }

    [Fact]
    public void Memory_stays_the_same_however_many_frames_are_recorded()
    {
        var h = new FrameTimeHistogram();
        // Anything allocated on first use happens here, before the baseline is taken.
        h.Add(1);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) h.Add(i % 50 * 0.37);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The largest value recorded is 49 * 0.37 = 18.13.
        Assert.InRange(h.Percentile(100), 18.13 * 0.99, 18.13 * 1.01);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-3.0)]
    [InlineData(1e12)]
    public void Odd_measurements_are_counted_without_breaking_the_percentiles(double ms)
    {
        var h = new FrameTimeHistogram();
        h.Add(2);
        h.Add(ms);
        Assert.Equal(2, h.Count);
        Assert.True(double.IsFinite(h.Percentile(50)));
        Assert.True(double.IsFinite(h.Percentile(100)));
    }

    [Fact]
    public void A_segment_starts_empty_while_the_run_keeps_counting()
    {
        var t = new FrameTimes();
        t.Record(1);
        t.Record(1);
        t.BeginSegment();
        t.Record(9);
        Assert.Equal(3, t.Run.Count);
        Assert.Equal(1, t.Segment.Count);
        // Had the two 1 ms frames stayed in the segment, the median would be 1.
        Assert.InRange(t.Segment.Percentile(50), 8.9, 9.1);
        Assert.Equal(0, new FrameTimeHistogram().Percentile(50));
    }

    [Fact]
    public void Work_and_level_changes_are_kept_apart_from_the_whole_frames()
    {
        var t = new FrameTimes();
        t.Record(40, 5); // start-up: before any segment, not a level change
        t.BeginSegment();
        t.Record(16.7, 3);
        t.Record(16.7, 11);
        t.EndSegment();
        t.Record(90, 90); // the change to the next level
        t.Record(16.7, 2);
        Assert.InRange(t.Transition.Max, 89.9, 90.1);
        t.BeginSegment();
        Assert.InRange(t.Transition.Max, 89.9, 90.1); // what led into the new segment stays readable
        t.Record(16.7, 4);
        t.EndSegment();
        t.Record(30, 1);

        Assert.Equal(7, t.Run.Count);
        Assert.InRange(t.Run.Max, 89.9, 90.1);
        // The second BeginSegment dropped the two earlier frames; 16.7 and the later 30 remain.
        Assert.Equal(2, t.Segment.Count); // cleared at each segment's start, counts on after its end
        // The 90, 16.7 and 30 recorded after an EndSegment; the start-up 40 is left out.
        Assert.Equal(3, t.Transitions.Count);
        Assert.InRange(t.Transitions.Max, 89.9, 90.1);
        // The 90 is gone by now: Transition restarts once the next segment has ended, not when it
        // begins.
        Assert.InRange(t.Transition.Max, 29.9, 30.1);
        Assert.InRange(t.RunWork.Max, 89.9, 90.1);
        Assert.Equal(0, new FrameTimeHistogram().Max);
    }
}
