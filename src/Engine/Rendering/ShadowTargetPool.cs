namespace Kitchenette.Engine;

/// <summary>
/// The shadow maps of the cameras that draw. Each camera keeps its own so that a still scene reuses its map, but a
/// map is a large block of memory (16 MB at 2048 texels a side), so one that no camera drew into last frame is freed
/// before another is made: across a level change the old scene's map goes as the new scene's comes, instead of both
/// being held until the sweep.
/// </summary>
internal sealed class ShadowTargetPool
{
    private readonly Func<int, ShadowTarget?> create;
    private readonly Dictionary<object, ShadowTarget> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();

    public ShadowTargetPool(Func<int, ShadowTarget?> create) => this.create = create;

    public int Count => targets.Count;

    /// <summary>Texels of all the maps held.</summary>
    public long Texels
    {
        get
        {
            long n = 0;
            foreach (var t in targets.Values) n += (long)t.Size * t.Size;
            return n;
        }
    }

    /// <summary>The map a camera draws into this frame, made when it has none or one of another size.</summary>
    public ShadowTarget? For(object camera, int size, int frame)
    {
        if (targets.TryGetValue(camera, out var t))
        {
            if (t.Size == size)
            {
                t.LastUsed = frame;
                return t;
            }
            t.Release();
            targets.Remove(camera);
        }
        Release(frame, 1);
        t = create(size);
        if (t == null) return null;
        t.LastUsed = frame;
        targets[camera] = t;
        return t;
    }

    /// <summary>Frees the maps not drawn into for more than <paramref name="idleFrames"/> frames.</summary>
    public void Release(int frame, int idleFrames)
    {
        stale.Clear();
        foreach (var (camera, t) in targets)
            if (frame - t.LastUsed > idleFrames) stale.Add(camera);
        foreach (var camera in stale)
        {
            targets[camera].Release();
            targets.Remove(camera);
        }
        stale.Clear();
    }

    public void ReleaseAll()
    {
        foreach (var t in targets.Values) t.Release();
        targets.Clear();
    }
}
