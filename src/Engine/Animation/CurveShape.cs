namespace Kitchenette.Engine;

/// <summary>How a <see cref="ClipBuilder"/> segment moves from its start value to its end value.</summary>
public enum CurveShape
{
    Linear,
    /// <summary>Slow start and end (flat tangents).</summary>
    EaseInOut,
    /// <summary>Slow start, fast end.</summary>
    EaseIn,
    /// <summary>Fast start, slow end.</summary>
    EaseOut,
    /// <summary>Overshoots the end value by about an eighth of the change and settles back.</summary>
    BackOut,
    /// <summary>Holds the start value and jumps to the end value at the segment's end.</summary>
    Step,
}
