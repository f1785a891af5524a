using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Places the active children of its rectangle (those without <see cref="LayoutElement.ignoreLayout"/>) every
/// layout pass, inside <see cref="padding"/>, aligned by <see cref="childAlignment"/>. Children are anchored to
/// the top-left corner of the group.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    [NotCloned] private List<RectTransform>? childBuffer;
    [NotCloned] private protected Rect groupRect;

    public RectTransform rectTransform => UIUtil.EnsureRect(gameObject);

    internal abstract void Arrange(RectTransform rt, in Rect rect);

    internal abstract void CalculateLayout(RectTransform rt, int axis, out float min, out float preferred, out float flexible);

    /// <summary>The children the layout places, in order.</summary>
    private protected List<RectTransform> Children(RectTransform rt)
    {
        var list = childBuffer ??= new List<RectTransform>();
        list.Clear();
        var children = rt.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(go.GetComponent<RectTransform>() ?? UIUtil.EnsureStretchedRect(go));
        }
        return list;
    }

    private protected float AlignmentOnAxis(int axis)
        => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Offset from the start edge (left, or top) of content needing the given space, by the alignment.</summary>
    private protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? groupRect.width : groupRect.height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        var sd = child.sizeDelta;
        SetChildAlongAxis(child, axis, pos, axis == 0 ? sd.X : sd.Y);
    }

    private protected static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
