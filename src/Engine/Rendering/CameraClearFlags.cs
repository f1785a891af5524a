namespace Kitchenette.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth; the colour is the sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    /// <summary>Colour (the camera's background colour) and depth.</summary>
    SolidColor,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth,
    Nothing,
}
