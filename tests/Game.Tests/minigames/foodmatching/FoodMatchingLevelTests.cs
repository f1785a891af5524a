/*
 * Loads the authored food matching scenes and lets the autoplay strategy play them through
 * simulated input, passing only if the level is won within two minutes of game time.
 */
using FoodMatchingGame;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>The authored matching levels, played by the built-in player through injected drags.</summary>
public class FoodMatchingLevelTests
{
    [Theory]
    [InlineData("FoodMatching_1", 1)]
    [InlineData("FoodMatching_2", 2)]
    [InlineData("FoodMatching_3", 3)]
    [InlineData("FoodMatching_4", 4)]
    public void The_built_in_player_wins_each_level(string scene, int seed)
    {
        // A fixed seed for each scene is meant to keep a run repeatable, so a failing level can be
        // played again.
        using var e = new TestEngine(seed);
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<FoodMatching>()!;
        level.BeginGame(false);
        var strategy = AutoplayStrategies.For(level)!;
        Assert.IsType<FoodMatchingAutoplay>(strategy);
        strategy.Reset();
        var driver = new AutoplayDriver(e.Context.Input);
        float t = 0f;
        // Running out of time only leaves the loop; the assert below then fails and reports the
        // score reached.
        while (!level.HasEnd() && t < 120f)
        {
            // The built-in player's order: last frame's queued touch first, then the next decision.
            driver.StepScript();
            strategy.Tick(level, driver);
            e.Step();
            t += TestEngine.Frame;
        }
        Assert.True(level.HasWon(), $"{scene}: {level.CurrentScore}/{level.completeScore} pairs in {t:0.0} s");
    }
}
