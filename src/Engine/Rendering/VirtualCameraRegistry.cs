namespace Kitchenette.Engine;

/// <summary>The enabled virtual cameras of a context.</summary>
internal sealed class VirtualCameraRegistry : IEngineSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private long stamp;

    public List<VirtualCamera> Cameras => cameras;

    public long NextStamp() => ++stamp;

    public void Add(VirtualCamera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    public void Remove(VirtualCamera c) => cameras.Remove(c);

    /// <summary>The highest priority; among equals the most recently enabled.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.activationStamp > best.activationStamp))
                best = c;
        return best;
    }
}
