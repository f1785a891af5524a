using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The lower-detail copies of one mesh, made on a worker thread once the mesh has held still for a few frames,
/// and picked per draw by how large the mesh's error would look: the coarsest copy whose surface strays less
/// than <see cref="PixelError"/> pixels from the original on screen (or a fraction of a texel in the shadow map).
/// </summary>
internal sealed class MeshDetail
{
    /// <summary>Meshes with fewer triangles are always drawn whole.</summary>
    public const int MinTriangles = 96;
    /// <summary>How far on screen, in pixels, a lower-detail copy may stray from the original.</summary>
    public const float PixelError = 1.0f;
    private const int SettleFrames = 6;
    private const int MaxPending = 8;

    private static int pending;

    private int seenVersion = -1, seenFrame;
    /// <summary>A version its maker said is final: its levels are built without waiting for it to hold still.</summary>
    private int finalVersion = -1;
    private int builtVersion = -1;
    private int buildingVersion = -1;
    private Task<List<MeshLevel>>? build;
    private MeshLevel[] levels = [];

    /// <summary>
    /// Tells that the mesh as it is now will not change (a finished slice piece), so its levels may be built the
    /// first time it is drawn instead of after it has held still for a few frames.
    /// </summary>
    public static void MarkFinal(Mesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles) return;
        var d = mesh.Detail ??= new MeshDetail();
        d.finalVersion = mesh.Version;
    }

    /// <summary>
    /// The detail levels of a mesh when they are ready (finest first), else empty. <paramref name="inline"/> builds
    /// them here, on the frame they are due, rather than on a worker (see <see cref="RenderSystem.RepeatableDetail"/>).
    /// </summary>
    public static ReadOnlySpan<MeshLevel> For(Mesh mesh, int frame, bool inline = false)
    {
        if (mesh.TriangleCount < MinTriangles || !mesh.allowLowerDetail) return default;
        var d = mesh.Detail ??= new MeshDetail();
        return d.Levels(mesh, frame, inline);
    }

    private ReadOnlySpan<MeshLevel> Levels(Mesh mesh, int frame, bool inline)
    {
        if (builtVersion == mesh.Version) return levels;
        if (build != null)
        {
            if (!build.IsCompleted) return default;
            var done = build;
            build = null;
            Interlocked.Decrement(ref pending);
            if (buildingVersion == mesh.Version && done.Status == TaskStatus.RanToCompletion)
            {
                levels = done.Result.ToArray();
                builtVersion = mesh.Version;
                return levels;
            }
        }
        bool final = finalVersion == mesh.Version;
        if (seenVersion != mesh.Version)
        {
            seenVersion = mesh.Version;
            seenFrame = frame;
            if (!final) return default;
        }
        if (!final && frame - seenFrame < SettleFrames) return default;
        if (inline)
        {
            levels = BuildLevels(mesh.Copy()).ToArray();
            builtVersion = mesh.Version;
            return levels;
        }
        if (Volatile.Read(ref pending) >= MaxPending) return default;
        var copy = mesh.Copy();
        buildingVersion = mesh.Version;
        Interlocked.Increment(ref pending);
        build = Task.Run(() => BuildLevels(copy));
        return default;
    }

    private static List<MeshLevel> BuildLevels(Mesh copy)
    {
        try
        {
            return MeshSimplifier.Levels(copy);
        }
        catch (Exception)
        {
            return new List<MeshLevel>();
        }
    }

    /// <summary>The coarsest level whose error, scaled to the target, stays within the allowance; the mesh itself if none.</summary>
    public static Mesh Pick(Mesh mesh, ReadOnlySpan<MeshLevel> levels, float unitsToTarget, float allowance)
    {
        for (int i = levels.Length - 1; i >= 0; i--)
            if (levels[i].Error * unitsToTarget <= allowance) return levels[i].Mesh;
        return mesh;
    }

    /// <summary>The largest factor by which a world matrix stretches lengths.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
