/*
 * Checks the autoplayer's give-up timer on levels that never end by themselves. The flow fixture
 * boots to a running level, an autoplayer is added, and its report shows whether the level was
 * abandoned.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.UI;

public class AutoplayGiveUpTests
{
    [Fact]
    public void A_level_that_makes_no_progress_is_given_up_as_a_reported_loss_instead_of_hanging_the_run()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        var player = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        player.GiveUpSeconds = 5f;
        // Four seconds is still inside the limit of five, so the level must be running.
        f.Seconds(4f);
        Assert.False(f.Level!.HasEnd());

        f.Engine.RunUntil(() => player.Report.levels.Count > 0, 10f);
        var level = Assert.Single(player.Report.levels);
        Assert.Equal(("Lvl_A", "lose", true), (level.name, level.result, level.gaveUp));
        Assert.Equal(1, player.Report.levelsGivenUp);
        Assert.Equal(1, player.Report.levelsLost);
        // The lower bound rules out giving up early; the upper one leaves 1.5 seconds for noticing
        // and ending.
        Assert.InRange(level.seconds, 5.0, 6.5);
        Assert.NotEqual(GameView.State.RUN, view.CurrentState);
    }

    [Fact]
    public void A_level_whose_bar_keeps_moving_is_not_given_up()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        var player = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        player.GiveUpSeconds = 2f;
        for (int i = 1; i <= 8; i++)
        {
            // Eight seconds pass, four times the limit, but the bar rises by 0.1 each second and
            // never fills.
            view.FillBar(i / 10f);
            f.Seconds(1f);
        }
        Assert.False(f.Level!.HasEnd());
        Assert.Empty(player.Report.levels);
    }
}
