namespace Kitchenette.Autoplay;

/// <summary>
/// How the built-in player plays one mini-game. It reads the level's public state to decide where to touch, and
/// acts only through the <see cref="AutoplayDriver"/> (injected touches, the same path as a player's finger).
/// </summary>
public interface IAutoplayStrategy
{
    /// <summary>Whether this strategy plays the given level object.</summary>
    bool CanPlay(BaseGame level);

    /// <summary>Called every frame while the level runs.</summary>
    void Tick(BaseGame level, AutoplayDriver driver);

    /// <summary>Forgets per-level state; called when a new level begins.</summary>
    void Reset() { }
}

/// <summary>What the built-in player is trying to do.</summary>
public enum AutoplayGoal
{
    Win,
    /// <summary>Lose on purpose (for the losing-path checks), where the mini-game can be lost.</summary>
    Lose,
}
