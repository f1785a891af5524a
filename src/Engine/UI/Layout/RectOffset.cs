/*
 * Holds four whole-number insets compared by value. LayoutGroup starts content at left or top and
 * takes the sums off the available room, so unequal sides also move centred content.
 */
namespace Kitchenette.Engine;

/// <summary>Insets of a layout group's content from its edges.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Both sides together, the part of the group's width that children can't use: left 10 and
    /// right 6 give 16.
    /// </summary>
    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;

    public readonly bool Equals(RectOffset o) => left == o.left && right == o.right && top == o.top && bottom == o.bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
    public override readonly string ToString() => $"RectOffset(l {left}, r {right}, t {top}, b {bottom})";
}
