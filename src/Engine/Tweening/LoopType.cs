namespace Kitchenette.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop runs from the start again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards (ping-pong).</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended, adding the change again.</summary>
    Incremental,
}
