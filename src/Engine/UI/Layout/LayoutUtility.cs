/*
 * Finds how much room a rectangle needs on one axis by scanning its object's components in Get;
 * the public methods each pass on one of its three results. A layout group among the components is
 * asked through CalculateLayout, which calls Get again for the children it controls, so one query
 * can walk down a tree of nested groups. No result is stored here, so each query repeats the walk.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Minimum, preferred and flexible sizes of a rectangle as layout sees them: a <see cref="LayoutElement"/>'s
/// values win; otherwise the largest of what its layout group, text and picture need; a plain rectangle
/// prefers its current size. Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        Get(rt, axis, out float min, out _, out _);
        return min;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        Get(rt, axis, out _, out float preferred, out _);
        return preferred;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        Get(rt, axis, out _, out _, out float flexible);
        return flexible;
    }

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetFlexibleWidth(RectTransform rt) => GetFlexibleSize(rt, 0);
    public static float GetFlexibleHeight(RectTransform rt) => GetFlexibleSize(rt, 1);

    internal static void Get(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        preferred = 0;
        flexible = 0;
        bool any = false;
        LayoutElement? element = null;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Only remembered here and applied after the loop, so its place among the
                // components doesn't matter. If several are active, the last one counts.
                case LayoutElement le when le.isActiveAndEnabled:
                    element = le;
                    break;
                case LayoutGroup lg when lg.isActiveAndEnabled:
                    lg.CalculateLayout(rt, axis, out float m, out float p, out float f);
                    min = MathF.Max(min, m);
                    preferred = MathF.Max(preferred, p);
                    flexible = MathF.Max(flexible, f);
                    any = true;
                    break;
                // Text raises only the preferred size, so on its own it leaves the minimum at 0
                // and a group short of room can shrink it.
                case Label t when t.isActiveAndEnabled:
                    preferred = MathF.Max(preferred, axis == 0 ? t.preferredWidth : t.preferredHeight);
                    any = true;
                    break;
                case Image im when im.isActiveAndEnabled && im.NativeSize() is { } native:
                    preferred = MathF.Max(preferred, axis == 0 ? native.X : native.Y);
                    any = true;
                    break;
            }
        }
        // An image whose NativeSize is null doesn't set the flag, so it also falls back to the
        // current size.
        if (!any)
        {
            var size = rt.rect.size;
            preferred = axis == 0 ? size.X : size.Y;
        }
        if (element != null)
        {
            float em = axis == 0 ? element.minWidth : element.minHeight;
            float ep = axis == 0 ? element.preferredWidth : element.preferredHeight;
            float ef = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            // Zero counts as set: a flexible width of 0 cancels what a nested group asked for.
            if (em >= 0) min = em;
            if (ep >= 0) preferred = ep;
            if (ef >= 0) flexible = ef;
        }
        // Keeps the range valid after overrides: a minimum of 80 over a measured preferred 50
        // gives 80.
        preferred = MathF.Max(preferred, min);
    }
}
