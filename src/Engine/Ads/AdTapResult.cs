namespace Kitchenette.Engine;

/// <summary>What a tap on the ad layer did.</summary>
public enum AdTapResult
{
    /// <summary>No ad was under the tap (or only the spot where a close button has not appeared yet).</summary>
    None = 0,
    Closed = 1,
    Clicked = 2,
}
