using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>One draw: a sub-mesh with a material and a world matrix (or a whole instanced renderer).</summary>
internal struct DrawItem
{
    public Renderer? Renderer;
    public Mesh Mesh;
    public GpuMesh Gpu;
    public Material Material;
    public MaterialGpuState State;
    /// <summary>The compiled variant this draw uses in the camera pass (set once the pass knows its shadow map).</summary>
    public ShaderProgram? Program;
    public int SubMesh;
    public Matrix4x4 World;
    public Vector4 Tint;
    public Bounds Bounds;
    public float Depth;
    public int Queue;
    public int SortingOrder;
    public bool ReceiveShadows;
    public bool Transparent;
    /// <summary>Covers much of the view (floors, tables): drawn after the rest so hidden parts are never shaded.</summary>
    public bool Large;
    /// <summary>Texture drawn in place of the material's "_MainTex" (a sprite's texture).</summary>
    public Texture? MainTex;
    public InstancedMeshRenderer? Instances;
}
