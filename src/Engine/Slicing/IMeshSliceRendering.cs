namespace Kitchenette.Engine;

/// <summary>
/// What the scene-level slicer needs from the renderer components: the mesh and materials an object draws,
/// and giving a new object the same kind of rendering with another mesh. Set on <see cref="SlicingSystem"/>.
/// </summary>
public interface IMeshSliceRendering
{
    /// <summary>The mesh (in the object's space) and its materials, one per sub-mesh; false when it draws none.</summary>
    bool TryGetMesh(GameObject target, out Mesh mesh, out Material[] materials);

    /// <summary>Makes <paramref name="piece"/> draw <paramref name="mesh"/> with <paramref name="materials"/>, with the render settings of <paramref name="source"/>.</summary>
    void AddRendering(GameObject piece, GameObject source, Mesh mesh, Material[] materials);
}
