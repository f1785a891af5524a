/*
 * Lets the autoplay strategy play a column with four obstacles and requires a win within a minute
 * of game time and without a broken knife.
 */
using Kitchenette.Autoplay;
using VerticalSliceGame;

namespace Kitchenette.Game.Tests.MiniGames;

public class VerticalSliceAutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_look_ahead_chops_through_sliding_rows_without_breaking_the_knife(int seed)
    {
        using var rig = new SliceRig(24f, [1.6f, 1.2f], obstacles: 4, begin: false);
        // Seeding comes before BeginGame, so that what it draws at random can be repeated.
        Kitchenette.Engine.Rng.Seed(seed);
        rig.Level.BeginGame(false);
        var strategy = new VerticalSliceAutoplay();
        var driver = new AutoplayDriver(rig.Engine.Context.Input);
        int breaks = 0;
        bool wasBroken = false;
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            strategy.Tick(rig.Level, driver);
            rig.Step();
            t += 1f / 60f;
            // IsDone is also set when the bottom fruit splits, so that case is excluded. Counting
            // only the change to broken counts a break once.
            bool broken = rig.Knife.IsDone && !rig.Level.Column[0].IsSplited;
            if (broken && !wasBroken) breaks++;
            wasBroken = broken;
            Assert.True(t < 60f, "no win within a minute");
        }
        Assert.True(rig.Level.HasWon());
        Assert.Equal(0, breaks);
    }
}
