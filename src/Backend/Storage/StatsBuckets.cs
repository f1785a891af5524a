namespace Kitchenette.Backend.Storage;

/// <summary>The width of the dashboard's time buckets, chosen so that a span shows as at most sixty of them.</summary>
internal static class StatsBuckets
{
    private static readonly long[] Sizes =
        [60_000, 300_000, 900_000, 3_600_000, 6 * 3_600_000, 86_400_000];

    /// <summary>The smallest bucket (in milliseconds) that splits <paramref name="spanMs"/> into sixty or fewer.</summary>
    public static long For(long spanMs)
    {
        foreach (long size in Sizes)
        {
            if (spanMs / size <= 60) return size;
        }
        return Sizes[^1];
    }
}
