using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Keeps a screen's content clear of the banner: while a banner shows along the bottom (or top) edge, the
/// content's rectangle stops at the banner's edge, so no button ever sits under it.
/// </summary>
public sealed class BannerReserve : Behaviour
{
    [NotCloned] private RectTransform? rect;
    [NotCloned] private float bottom, top;

    public float ReservedBottom => bottom;
    public float ReservedTop => top;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (rect == null) return;
        float newBottom = 0f, newTop = 0f;
        var banner = AdNetwork.BannerRect;
        if (banner.height > 0f)
        {
            var canvas = GetComponentInParent<Canvas>();
            float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
            if (banner.y <= 0.5f) newBottom = banner.yMax / scale;
            else if (banner.yMax >= Screen.height - 0.5f) newTop = (Screen.height - banner.y) / scale;
        }
        if (newBottom == bottom && newTop == top) return;
        bottom = newBottom;
        top = newTop;
        rect.offsetMin = new System.Numerics.Vector2(rect.offsetMin.X, bottom);
        rect.offsetMax = new System.Numerics.Vector2(rect.offsetMax.X, -top);
    }
}
