namespace Kitchenette.Engine;

/// <summary>How a canvas is placed: over the screen, or at a place in the world seen through a camera.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    /// <summary>Drawn like an overlay (the interface camera adds nothing to it here).</summary>
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
