using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// Lets the mesh slicer read an object's mesh and materials from its <see cref="MeshFilter"/> and
/// <see cref="MeshRenderer"/>, and give the halves the same kind of rendering.
/// </summary>
internal sealed class SliceRenderingBridge : IMeshSliceRendering
{
    public static void EnsureInstalled()
    {
        var slicing = EngineContext.Current.GetSystem<SlicingSystem>();
        slicing.rendering ??= new SliceRenderingBridge();
    }

    public bool TryGetMesh(GameObject target, out Mesh mesh, out Material[] materials)
    {
        var filter = target.GetComponent<MeshFilter>();
        var renderer = target.GetComponent<MeshRenderer>();
        mesh = filter?.sharedMesh!;
        materials = renderer != null ? renderer.sharedMaterials : [];
        return mesh != null;
    }

    public void AddRendering(GameObject piece, GameObject source, Mesh mesh, Material[] materials)
    {
        piece.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        var from = source.GetComponent<MeshRenderer>();
        if (from != null)
        {
            renderer.castShadows = from.castShadows;
            renderer.receiveShadows = from.receiveShadows;
        }
    }
}
