namespace Kitchenette.Engine;

/// <summary>
/// Readies a scene for drawing before it is seen: the GPU copies of its meshes and textures and the shader programs
/// of its materials, a few per frame (see <see cref="UploadQueue{T}"/>). What is readied for a scene built ahead is
/// kept from the cache's sweep until the scene has been loaded or dropped: it is not drawn before that.
/// </summary>
internal sealed class SceneWarmUp
{
    /// <summary>Items readied per frame at most; an item is one mesh, texture or material.</summary>
    public const int ItemsPerFrame = 24;

    /// <summary>Real seconds of a frame the readying may take; it stops after the item that passes it.</summary>
    public const double SecondsPerFrame = 0.003;

    /// <summary>Real seconds to wait at most for a mesh's lower-detail copies to come back from the worker.</summary>
    public const double DetailWaitSeconds = 1.0;

    private readonly UploadQueue<object> queue = new();
    private readonly List<(Mesh mesh, double since, List<object>? pins)> awaitingDetail = new();

    /// <summary>
    /// Also starts the lower-detail copies of the meshes readied (on a worker) and readies those when they are back,
    /// rather than when the scene's first frames pick them.
    /// </summary>
    public bool BuildDetail { get; set; }
    private readonly List<(Scene scene, List<object> pins)> held = new();
    private readonly HashSet<object> pinned = new(ReferenceEqualityComparer.Instance);

    public int Pending => queue.Count + awaitingDetail.Count;
    public int Done => queue.Done;

    /// <summary>Meshes and textures the cache must keep although nothing draws them yet.</summary>
    public IReadOnlySet<object> Pinned => pinned;

    /// <summary>Queues what the scene's renderers draw (inactive objects included).</summary>
    public void Add(Scene scene)
    {
        var pins = scene.isPrepared ? new List<object>() : null;
        foreach (var root in scene.roots) Collect(root, pins);
        if (pins != null) held.Add((scene, pins));
    }

    private void Collect(GameObject go, List<object>? pins)
    {
        foreach (var c in go.components)
        {
            if (c.destroyed || c is not Renderer r) continue;
            switch (r)
            {
                case MeshRenderer mr: Queue(mr.MeshForDraw, pins); break;
                case InstancedMeshRenderer ir: Queue(ir.mesh, pins); break;
                case SpriteRenderer sr:
                    Queue(sr.Quad, pins);
                    Queue(sr.sprite?.texture, pins);
                    break;
            }
            for (int i = 0; i < r.SlotCount; i++)
            {
                if (r.MaterialForDraw(i) is not { } m) continue;
                if (m.RenderCache == null || m.RenderCacheVersion != m.Version) queue.Enqueue(m);
                foreach (var t in m.Textures.Values) Queue(t, pins);
            }
        }
        foreach (var child in go.transform.children) Collect(child.gameObject, pins);
    }

    private void Queue(object? item, List<object>? pins, bool withDetail = true)
    {
        if (item == null || item is RenderTexture || item is Mesh { vertexCount: 0 }) return;
        if (!IsCurrent(item)) queue.Enqueue(item);
        if (pins != null && pinned.Add(item)) pins.Add(item);
        if (withDetail && BuildDetail && item is Mesh mesh && mesh.allowLowerDetail && mesh.TriangleCount >= MeshDetail.MinTriangles
            && !awaitingDetail.Exists(a => ReferenceEquals(a.mesh, mesh)))
        {
            // Built for a scene that is not shown yet: as it is now is how it will first be drawn.
            MeshDetail.MarkFinal(mesh);
            awaitingDetail.Add((mesh, Time.realtimeNow, pins));
        }
    }

    /// <summary>Already on the GPU as it is now: nothing to do for it (it still counts as held).</summary>
    private static bool IsCurrent(object item) => item switch
    {
        Mesh m => m.GpuHandle != null && m.GpuVersion == m.Version,
        Texture2D t => t.GpuHandle != null && t.GpuVersion == t.Version,
        _ => false,
    };

    /// <summary>Readies this frame's share and lets go of the pins of scenes that are no longer waiting.</summary>
    public void Step(Action<object> ready)
    {
        double start = Time.realtimeNow;
        for (int i = awaitingDetail.Count - 1; i >= 0; i--)
        {
            var (mesh, since, pins) = awaitingDetail[i];
            var levels = MeshDetail.For(mesh, Time.frameCount);
            if (levels.Length == 0 && Time.realtimeNow - since <= DetailWaitSeconds) continue;
            awaitingDetail.RemoveAt(i);
            foreach (var level in levels) Queue(level.Mesh, pins, withDetail: false);
        }
        queue.Drain(ItemsPerFrame, ready, () => Time.realtimeNow - start > SecondsPerFrame);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].scene.isPrepared) continue;
            foreach (var p in held[i].pins) pinned.Remove(p);
            held.RemoveAt(i);
        }
    }
}
