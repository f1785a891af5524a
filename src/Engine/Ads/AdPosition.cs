namespace Kitchenette.Engine;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    BottomCenter = 0,
    TopCenter = 1,
    Centered = 2,
}
