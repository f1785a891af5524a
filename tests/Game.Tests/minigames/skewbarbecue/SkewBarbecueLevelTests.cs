/*
 * Plays the authored skewer scenes from start to finish with the autoplay strategy and checks that
 * they are won. Play loads a scene into a seeded engine, then lets the strategy and its touch
 * driver act once per frame until the level ends or the time runs out.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SkewBarbecue;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>The authored skewer levels, played by the built-in player through injected touches.</summary>
public class SkewBarbecueLevelTests
{
    /// <summary>
    /// The engine is disposed by the time the caller receives the level, so the caller can read
    /// just the state the objects still hold.
    /// </summary>
    internal static (SkewBarbecue2 level, float seconds) Play(string scene, AutoplayGoal goal, int seed, float maxSeconds)
    {
        using var e = new TestEngine(seed);
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<SkewBarbecue2>()!;
        level.BeginGame(false);
        var strategy = AutoplayStrategies.For(level)!;
        Assert.IsType<SkewBarbecueAutoplay>(strategy);
        strategy.Reset();
        var driver = new AutoplayDriver(e.Context.Input) { Goal = goal };
        // Counts simulated time, so a level that does not end returns after maxSeconds of play and
        // the caller's assertion reports it.
        float t = 0f;
        while (!level.HasEnd() && t < maxSeconds)
        {
            // The built-in player's order: last frame's queued touch first, then the next decision.
            driver.StepScript();
            strategy.Tick(level, driver);
            e.Step();
            t += TestEngine.Frame;
        }
        return (level, t);
    }

    [Theory]
    [InlineData("SkewBarbecue_1", 1)]
    [InlineData("SkewBarbecue_1", 8)]
    [InlineData("SkewBarbecue_2", 2)]
    [InlineData("SkewBarbecue_2", 9)]
    [InlineData("SkewBarbecue_3", 3)]
    [InlineData("SkewBarbecue_3", 10)]
    [InlineData("SkewBarbecue_4", 4)]
    [InlineData("SkewBarbecue_4", 11)]
    public void The_built_in_player_wins_each_level(string scene, int seed)
    {
        var (level, seconds) = Play(scene, AutoplayGoal.Win, seed, 90f);
        Assert.True(level.HasWon(), $"{scene}: not won in {seconds:0.0} s after {level.Thrusts} thrusts, {level.Skewer!.IndexFood} taken, lost {level.HasLost()}");
    }
}
