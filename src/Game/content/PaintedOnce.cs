using System.Collections.Concurrent;

namespace Kitchenette.Content;

/// <summary>
/// Pictures painted at most once per process, by a key that fully describes them. Whoever asks first paints;
/// whoever asks while that is under way (a worker painting ahead and a scene being built, say) waits for it
/// instead of painting again. Callers copy the pixels into textures of their own.
/// </summary>
public sealed class PaintedOnce<TKey, TPicture> where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Lazy<TPicture>> painted;

    public PaintedOnce(IEqualityComparer<TKey>? comparer = null) => painted = new(comparer);

    /// <summary>The picture for the key, painted with <paramref name="paint"/> if nobody has painted it yet.</summary>
    public TPicture Get(TKey key, Func<TKey, TPicture> paint)
        => painted.GetOrAdd(key, static (k, p) => new Lazy<TPicture>(() => p(k)), paint).Value;

    /// <summary>Starts painting the pictures of the given keys on a worker thread, ahead of whoever shows them.</summary>
    public void PaintAhead(IEnumerable<TKey> keys, Func<TKey, TPicture> paint)
        => Task.Run(() =>
        {
            foreach (var key in keys) _ = Get(key, paint);
        });
}
