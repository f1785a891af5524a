/*
 * Runs the built-in player on the authored sandwich levels and expects a win in each. Play loads a
 * scene, lets the strategy queue touches frame by frame and reports the level, the time taken and
 * the number of presses.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using PressASandwichGame;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>The authored sandwich levels, played by the built-in player through injected touches.</summary>
public class PressASandwichLevelTests
{
    /// <summary>
    /// Ends at the level's outcome or after maxSeconds, whichever comes first, and doesn't judge
    /// the result, so the caller must check for a win. The seed is handed to the engine.
    /// </summary>
    internal static (PressASandwich level, float seconds, int presses) Play(string scene, AutoplayGoal goal, int seed, float maxSeconds)
    {
        using var e = new TestEngine(seed);
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<PressASandwich>()!;
        level.BeginGame(false);
        var strategy = AutoplayStrategies.For(level)!;
        Assert.IsType<PressASandwichAutoplay>(strategy);
        strategy.Reset();
        var driver = new AutoplayDriver(e.Context.Input) { Goal = goal };
        float t = 0f;
        while (!level.HasEnd() && t < maxSeconds)
        {
            // The built-in player's order: last frame's queued touch first, then the next decision.
            driver.StepScript();
            strategy.Tick(level, driver);
            e.Step();
            t += TestEngine.Frame;
        }
        // Read before the return, because leaving the method disposes the engine.
        var presses = level.GetComponentInChildren<Pusher>()!.Presses;
        return (level, t, presses);
    }

    [Theory]
    [InlineData("PressASandwich_1", 1)]
    [InlineData("PressASandwich_2", 2)]
    [InlineData("PressASandwich_3", 3)]
    [InlineData("PressASandwich_4", 4)]
    public void The_built_in_player_wins_each_level(string scene, int seed)
    {
        var (level, seconds, presses) = Play(scene, AutoplayGoal.Win, seed, 90f);
        Assert.True(level.HasWon(), $"{scene}: not won in {seconds:0.0} s after {presses} presses, {level.DoneCount}/{level.RequireCount} landed");
    }
}
