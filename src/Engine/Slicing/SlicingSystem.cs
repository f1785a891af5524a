namespace Kitchenette.Engine;

/// <summary>
/// Holds the bridge between the scene-level slicer and the renderer components: mesh filters and mesh
/// renderers unless another bridge is set.
/// </summary>
public sealed class SlicingSystem : IEngineSystem
{
    public IMeshSliceRendering? rendering { get; set; } = new MeshRendererSliceRendering();
}
