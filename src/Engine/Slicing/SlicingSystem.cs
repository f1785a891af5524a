namespace Kitchenette.Engine;

/// <summary>Holds the bridge between the scene-level slicer and the renderer components.</summary>
public sealed class SlicingSystem : IEngineSystem
{
    public IMeshSliceRendering? rendering { get; set; }
}
