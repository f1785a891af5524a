namespace Kitchenette.Engine;

/// <summary>What a brush radius is measured in.</summary>
public enum BrushUnits
{
    /// <summary>Texture-coordinate units: 0.1 reaches a tenth of the texture's width (and height).</summary>
    TextureCoordinates = 0,
    /// <summary>Texels of the mask.</summary>
    Pixels = 1,
}
