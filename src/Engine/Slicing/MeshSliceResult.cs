namespace Kitchenette.Engine;

/// <summary>
/// The two parts of a mesh cut by a plane: <see cref="upper"/> on the side the plane's normal points to,
/// <see cref="lower"/> on the other. Each is closed by a cap over the cut in sub-mesh <see cref="capSubMesh"/>.
/// A part is null when it holds no triangles.
/// </summary>
public sealed class MeshSliceResult
{
    internal MeshSliceResult(Mesh? upper, Mesh? lower, int capSubMesh, int capLoops)
    {
        this.upper = upper;
        this.lower = lower;
        this.capSubMesh = capSubMesh;
        this.capLoops = capLoops;
    }

    public Mesh? upper { get; }
    public Mesh? lower { get; }
    /// <summary>Index of the sub-mesh that holds the cap triangles in both parts.</summary>
    public int capSubMesh { get; }
    /// <summary>Closed outlines found along the cut (one per separate cross-section, holes included).</summary>
    public int capLoops { get; }
}
