namespace Kitchenette.Engine;

/// <summary>
/// The slicer's bridge to <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>: cuts the mesh the filter holds
/// and gives the new parts a filter with their own mesh and a renderer with the original's materials (as drawn,
/// including per-renderer copies) and render settings.
/// </summary>
internal sealed class MeshRendererSliceRendering : IMeshSliceRendering
{
    public bool TryGetMesh(GameObject target, out Mesh mesh, out Material[] materials)
    {
        var filter = target.GetComponent<MeshFilter>();
        var renderer = target.GetComponent<MeshRenderer>();
        mesh = filter?.sharedMesh!;
        materials = renderer?.sharedMaterials ?? [];
        return mesh != null;
    }

    public void AddRendering(GameObject piece, GameObject source, Mesh mesh, Material[] materials)
    {
        piece.AddComponent<MeshFilter>().mesh = mesh;
        var r = piece.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        var original = source.GetComponent<MeshRenderer>();
        if (original == null) return;
        r.castShadows = original.castShadows;
        r.receiveShadows = original.receiveShadows;
        r.sortingOrder = original.sortingOrder;
        r.enabled = original.enabled;
    }
}
