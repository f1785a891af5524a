/*
 * Boots the game flow on a two-level order and takes it through a loss, a reload and a win. Play
 * does both halves with a different goal, and between them the test waits for the flow itself to
 * bring up a new level object.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kitchenette.Game.Tests.UI;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// The built-in player loses the sandwich press and the skewer on purpose through the game's own level flow:
/// the lost level is loaded afresh, and the replay can still be won.
/// </summary>
public class DeliberateLossTests
{
    [Theory]
    [InlineData("PressASandwich_1")]
    [InlineData("PressASandwich_4")]
    [InlineData("SkewBarbecue_1")]
    [InlineData("SkewBarbecue_3")]
    public void Losing_on_purpose_reloads_the_same_level_and_the_replay_can_be_won(string scene)
    {
        // The second level is there so that moving on instead of reloading would show up as
        // another name and a position other than 0.
        using var f = new FlowFixture([scene, "Lvl_B"], () =>
        {
            global::PressASandwichGame.PressASandwichContent.Install();
            global::SkewBarbecue.SkewBarbecueContent.Install();
        });
        var view = f.Boot();
        var first = f.App.GetCurrentGame()!;
        Assert.Equal(scene, first.gameObject.name);

        Play(f, first, AutoplayGoal.Lose);
        Assert.True(first.HasLost(), $"{scene} was not lost on purpose");
        // The replay has the same name as the lost level, so a different object reference is what
        // tells them apart.
        f.Engine.RunUntil(() => view.IsRunning() && f.App.GetCurrentGame() is { } g && !ReferenceEquals(g, first), 10f);

        var replay = f.App.GetCurrentGame()!;
        Assert.Equal(scene, replay.gameObject.name);
        Assert.Equal(scene, view.LevelName);
        Assert.Equal(0, f.App.LevelIndexPos);
        Assert.False(replay.HasEnd());
        f.Engine.Step();
        // The engine's comparison treats a destroyed object as null although the variable still
        // refers to it. The step before lets the destruction finish.
        Assert.True(first == null, "the lost level's objects are gone");

        Play(f, replay, AutoplayGoal.Win);
        Assert.True(replay.HasWon(), $"the replay of {scene} was not won");
    }

    private static void Play(FlowFixture f, BaseGame level, AutoplayGoal goal)
    {
        var strategy = AutoplayStrategies.For(level)!;
        strategy.Reset();
        var driver = new AutoplayDriver(f.Engine.Context.Input) { Goal = goal };
        float t = 0f;
        // The limit is 60 seconds of game time. Running out just returns, and the caller's HasLost
        // or HasWon check reports it.
        while (!level.HasEnd() && t < 60f)
        {
            driver.StepScript();
            strategy.Tick(level, driver);
            f.Engine.Step();
            t += TestEngine.Frame;
        }
        driver.ClearScript();
    }
}
