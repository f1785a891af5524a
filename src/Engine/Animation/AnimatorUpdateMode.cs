namespace Kitchenette.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time (scaled by Time.timeScale).</summary>
    Normal = 0,
    /// <summary>Real frame time: plays on while the game is paused or slowed.</summary>
    UnscaledTime = 2,
}
