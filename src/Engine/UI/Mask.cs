namespace Kitchenette.Engine;

/// <summary>Clips its children to its rectangle (the screen-aligned bounds of it). The graphic on the object is shown only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => UIUtil.EnsureRect(gameObject);
}
