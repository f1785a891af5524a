/*
 * Writes the size asked for by each fit mode into the rectangle, with axis 0 for width and 1 for
 * height. Width goes first, so the content's height is measured after the new width is set.
 */
namespace Kitchenette.Engine;

/// <summary>Sizes its rectangle to its content's minimum or preferred size (text, picture, or a layout group's children).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal void Fit(RectTransform rt, in Rect parentRect)
    {
        if (horizontalFit != FitMode.Unconstrained)
        {
            float w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            SetSize(rt, 0, w, parentRect.width);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            float h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
            SetSize(rt, 1, h, parentRect.height);
        }
    }

    private static void SetSize(RectTransform rt, int axis, float size, float parentSize)
    {
        var sd = rt.sizeDelta;
        // sizeDelta is added to the span between the anchors, so that span is subtracted: content
        // of 300 under anchors 0 to 1 in a parent of 400 needs -100.
        float span = parentSize * (axis == 0 ? rt.anchorMax.X - rt.anchorMin.X : rt.anchorMax.Y - rt.anchorMin.Y);
        float want = size - span;
        if (axis == 0 ? sd.X == want : sd.Y == want) return;
        if (axis == 0) sd.X = want;
        else sd.Y = want;
        rt.sizeDelta = sd;
    }
}
