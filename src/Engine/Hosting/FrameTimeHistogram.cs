namespace Kitchenette.Engine;

/// <summary>
/// Frame times in fixed memory: buckets growing by 1 % from a microsecond to 100 seconds, so percentiles of a run of
/// any length are exact to about 1 % and memory does not grow with the number of frames.
/// </summary>
public sealed class FrameTimeHistogram
{
    private const double Smallest = 0.001;
    private const double Growth = 1.01;
    private static readonly double LogGrowth = Math.Log(Growth);
    private static readonly int Buckets = (int)Math.Ceiling(Math.Log(100_000 / Smallest) / LogGrowth) + 2;

    private readonly long[] counts = new long[Buckets];
    private double min = double.MaxValue;
    private double max;

    public long Count { get; private set; }

    /// <summary>The longest frame counted (0 without frames).</summary>
    public double Max => Count == 0 ? 0 : max;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) ms = 0;
        counts[Bucket(ms)]++;
        Count++;
        if (ms < min) min = ms;
        if (ms > max) max = ms;
    }

    public void Clear()
    {
        Array.Clear(counts);
        Count = 0;
        min = double.MaxValue;
        max = 0;
    }

    /// <summary>The frame time below or at which <paramref name="p"/> percent of the frames fall (0 without frames).</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Clamp(Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Clamp(UpperEdge(i), min, max);
        }
        return max;
    }

    private static int Bucket(double ms)
    {
        if (ms <= Smallest) return 0;
        int i = 1 + (int)Math.Floor(Math.Log(ms / Smallest) / LogGrowth);
        return Math.Min(i, Buckets - 1);
    }

    private static double UpperEdge(int bucket) => bucket == 0 ? Smallest : Smallest * Math.Pow(Growth, bucket);
}
