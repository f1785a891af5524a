/*
 * Runs one algorithm for both directions and both axes: IsVertical and the axis number decide
 * whether children are lined up one after another or each is fitted across the group by itself.
 * CalculateLayout reports the room the group needs, and LayoutUtility.Get calls it when sizing the
 * object the group sits on. Arrange places the children in the rectangle it is given and works the
 * totals out again, so it needs no earlier CalculateLayout. Both paths take child sizes from
 * ChildSizes, which keeps reported needs and placement in agreement.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Places children in a row or a column with spacing. With child size control a child gets a size between its
/// minimum and preferred size (more for flexible children when there is room); otherwise it keeps its size.
/// Force-expand makes children share the leftover room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    public bool reverseArrangement { get; set; }

    private protected abstract bool IsVertical { get; }

    /// <summary>
    /// Without control, sizeDelta serves as both minimum and preferred size, so the child's share
    /// can't shrink. It equals the child's real size when the anchors coincide on this axis, as
    /// SetInsetAndSizeFromParentEdge leaves them.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = Component(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else LayoutUtility.Get(child, axis, out min, out preferred, out flexible);
        // Uncontrolled children get this too: their cell grows while they keep their size. A
        // flexible value of 0 becomes 1, and 2 stays 2.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateLayout(RectTransform rt, int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        var children = Children(rt);
        Totals(children, axis, out totalMin, out totalPreferred, out totalFlexible);
    }

    private void Totals(List<RectTransform> children, int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        totalMin = combinedPadding;
        totalPreferred = combinedPadding;
        totalFlexible = 0;
        // True on the axis across the line of children: y for a row, x for a column.
        bool alongOther = IsVertical ^ (axis == 1);
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds spacing after each child, so one comes off: padding 20, spacing 5 and
        // three minimums of 30 give 20 + 105 - 5 = 120.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    internal override void Arrange(RectTransform rt, in Rect rect)
    {
        // Must be set before placing, because SetChildrenAlongAxis and StartOffset read it.
        groupRect = rect;
        var children = Children(rt);
        if (children.Count == 0) return;
        SetChildrenAlongAxis(children, 0);
        SetChildrenAlongAxis(children, 1);
    }

    private void SetChildrenAlongAxis(List<RectTransform> children, int axis)
    {
        float size = axis == 0 ? groupRect.width : groupRect.height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool alongOther = IsVertical ^ (axis == 1);
        int n = children.Count;
        if (alongOther)
        {
            float inner = size - combinedPadding;
            for (int i = 0; i < n; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // The minimum wins even over the inner space. With size 100 and padding 20, a
                // flexible child gets 80, one preferring 50 gets 50, and one with minimum 90 gets
                // 90 and overflows.
                float required = MathF.Max(min, MathF.Min(inner, flexible > 0 ? size : preferred));
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float offsetInCell = (required - Component(child.sizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        Totals(children, axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nothing flexible, the whole line shifts by the alignment; StartOffset adds the
            // padding itself, so it is taken off here.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - combinedPadding);
            else flexMultiplier = surplus / totalFlexible;
        }
        // Totals of 100 and 200 in a size of 150 give 0.5, so a child between 20 and 60 gets 40.
        // Equal totals would divide by zero.
        float lerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < n; k++)
        {
            var child = children[reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - Component(child.sizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Steps by the cell, not the child's own size, so an uncontrolled child can't shift
            // the next one's cell.
            pos += childSize + spacing;
        }
    }
}
