namespace Kitchenette.Engine;

/// <summary>How an Euler-angle rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the short way round (never more than 180°).</summary>
    Fast,
    /// <summary>Each axis turns by exactly end − start degrees, so 360° or more makes full turns.</summary>
    FastBeyond360,
}
