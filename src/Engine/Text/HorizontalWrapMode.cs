namespace Kitchenette.Engine;

/// <summary>Whether text wraps at the width of its rectangle or runs past it.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
