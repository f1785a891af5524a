namespace Kitchenette.Engine;

/// <summary>How the camera director moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}
