namespace Kitchenette.Engine;

/// <summary>Pictures a sprite-swap control shows per state (none: its image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
