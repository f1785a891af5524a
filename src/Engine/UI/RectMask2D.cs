namespace Kitchenette.Engine;

/// <summary>Clips its children to its rectangle (the screen-aligned bounds of it), without a graphic of its own.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UIUtil.EnsureRect(gameObject);
}
