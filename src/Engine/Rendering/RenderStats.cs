namespace Kitchenette.Engine;

/// <summary>What the 3D pass drew in the last frame (window only).</summary>
public struct RenderStats
{
    public int cameras;
    public int drawCalls;
    public int instancedBatches;
    public int triangles;
    public int shadowCasters;
    /// <summary>Shadow maps drawn (a still scene reuses the last one).</summary>
    public int shadowMapsDrawn;
    /// <summary>Texels of shadow maps drawn (a map is drawn again only where its casters changed).</summary>
    public int shadowTexelsDrawn;
    public int visibleRenderers;
    /// <summary>Meshes and textures held on the GPU.</summary>
    public int gpuMeshes;
    public int gpuTextures;
    /// <summary>Meshes sent to the GPU this frame (new or changed since their last upload).</summary>
    public int meshUploads;
    /// <summary>Material programs let go this frame because nothing had drawn with them for a while.</summary>
    public int programsReleased;
}
