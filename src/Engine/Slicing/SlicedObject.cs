namespace Kitchenette.Engine;

/// <summary>A cut scene object: the two meshes, and the means to create the two new objects.</summary>
public sealed class SlicedObject
{
    private readonly IMeshSliceRendering rendering;

    internal SlicedObject(GameObject source, MeshSliceResult result, Material[] materials, IMeshSliceRendering rendering)
    {
        this.source = source;
        this.result = result;
        this.materials = materials;
        this.rendering = rendering;
    }

    public GameObject source { get; }
    public MeshSliceResult result { get; }
    /// <summary>Materials of the parts: the original's, then the cap material in the cap's sub-mesh.</summary>
    public Material[] materials { get; }
    public Mesh? upperMesh => result.upper;
    public Mesh? lowerMesh => result.lower;

    /// <summary>A new object with the upper mesh, or null when that part is empty.</summary>
    public GameObject? CreateUpper() => Create(result.upper, "_upper");

    public GameObject? CreateLower() => Create(result.lower, "_lower");

    private GameObject? Create(Mesh? mesh, string suffix)
    {
        if (mesh == null) return null;
        var src = source.transform;
        mesh.name = source.name + suffix;
        var go = new GameObject(source.name + suffix)
        {
            layer = source.layer,
            tag = source.tag,
        };
        var t = go.transform;
        if (src.parent != null) t.SetParent(src.parent, false);
        t.SetLocalPositionAndRotation(src.localPosition, src.localRotation);
        t.localScale = src.localScale;
        rendering.AddRendering(go, source, mesh, materials);
        return go;
    }
}
