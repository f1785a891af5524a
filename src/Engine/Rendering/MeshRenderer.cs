namespace Kitchenette.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] private MeshFilter? filter;

    /// <summary>The mesh drawn (from the object's <see cref="MeshFilter"/>), or null.</summary>
    internal Mesh? MeshForDraw
    {
        get
        {
            if (filter is null || filter.destroyed || filter.Owner != Owner) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    internal override Bounds LocalBounds => MeshForDraw?.bounds ?? default;
}
