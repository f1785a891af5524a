using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>A region of a texture shown as a picture (interface images, sprite renderers).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture texture) => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public string name { get; set; } = "Sprite";
    public Texture texture { get; }
    /// <summary>Region in pixels, origin at the bottom-left of the texture.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in normalised coordinates of the region.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; init; }
}
