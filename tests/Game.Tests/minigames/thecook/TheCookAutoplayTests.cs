/*
 * Lets the autoplay strategy play cooking levels through simulated touches, to win, to lose and to
 * get out of a blocked board. Play runs one level from loading to its end or a time limit and
 * reports the result. In each frame the strategy decides, the driver turns that into input and the
 * engine steps. A separate test compares how the levels are set up without playing them, and the
 * stall test uses CookFixture to arrange the board before the strategy takes over.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TheCook;
using CookLevel = TheCook.TheCook;

namespace Kitchenette.Game.Tests.TheCookGame;

public class TheCookAutoplayTests
{
    private static (bool won, bool lost, float seconds) Play(string level, AutoplayGoal goal, int seed, float maxSeconds)
    {
        using var e = new TestEngine(seed);
        var errors = new List<string>();
        // Subscribed before the content is installed and the scene loaded, because a scene builder
        // that throws is only logged and would otherwise pass unseen.
        e.Context.Log.MessageLogged += (l, m) =>
        {
            if (l >= LogLevel.Error) errors.Add(m);
        };
        TheCookContent.Install();
        SceneManager.LoadScene(level);
        var cook = EngineObject.FindObjectOfType<CookLevel>()!;
        e.Steps(2);
        cook.BeginGame(false);
        var strategy = AutoplayStrategies.For(cook);
        Assert.IsType<TheCookAutoplay>(strategy);
        strategy!.Reset();
        // The strategy is the same for both goals. It reads from the driver whether it should win
        // or lose.
        var driver = new AutoplayDriver(e.Context.Input) { Goal = goal };
        float t = 0f;
        // Running out of time is no failure here: both flags come back false and the caller's
        // assertion reports it.
        while (!cook.HasEnd() && t < maxSeconds)
        {
            strategy.Tick(cook, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
        }
        Assert.Empty(errors);
        return (cook.HasWon(), cook.HasLost(), t);
    }

    [Theory]
    [InlineData("TheCook_1", 1)]
    [InlineData("TheCook_1", 7)]
    [InlineData("TheCook_2", 1)]
    [InlineData("TheCook_2", 7)]
    [InlineData("TheCook_3", 1)]
    [InlineData("TheCook_3", 7)]
    public void The_built_in_player_wins_each_level_through_touches(string level, int seed)
    {
        var (won, _, seconds) = Play(level, AutoplayGoal.Win, seed, 60f);
        Assert.True(won, $"{level} not won within 60 s");
        // The lower limit catches a level that counts as won almost at once, without having been
        // played through.
        Assert.InRange(seconds, 5f, 60f);
    }

    [Theory]
    [InlineData("TheCook_1")]
    [InlineData("TheCook_2")]
    [InlineData("TheCook_3")]
    public void The_built_in_player_can_lose_each_level_on_purpose(string level)
    {
        var (_, lost, _) = Play(level, AutoplayGoal.Lose, 3, 40f);
        Assert.True(lost, $"{level} not lost within 40 s");
    }

    [Fact]
    public void The_levels_differ_in_food_picks_bombs_duck_and_knife()
    {
        var seen = new List<(string foods, int min, bool bombs, float delay, bool duck, string angles)>();
        foreach (var name in TheCookContent.LevelNames)
        {
            // A new engine for each level, disposed at the end of the pass, so the lookups by type
            // cannot find objects of the level before.
            using var e = new TestEngine();
            TheCookContent.Install();
            SceneManager.LoadScene(name);
            var cook = EngineObject.FindObjectOfType<CookLevel>()!;
            // Sorted by ID, so two drawers with the same food in a different order count as equal.
            var foods = string.Join(",", cook.Drawer!.Children.Select(t => t.GetComponent<Fruit>()).Where(f => f != null).Select(f => f!.ID).Order());
            var spawner = cook.BombSpawner!;
            seen.Add((foods, cook.SelectMin, spawner.ActiveBomb, spawner.DelaySpawn.X,
                EngineObject.FindObjectOfType<Duck>() != null, string.Join(",", cook.KnifeRotate)));
        }
        Assert.Equal(["TheCook_1", "TheCook_2", "TheCook_3", "TheCook_4"], TheCookContent.LevelNames);
        Assert.Equal(4, seen.Select(s => s.foods).Distinct().Count());
        Assert.Equal(4, seen.Select(s => s.min).Distinct().Count());
        Assert.Equal(4, seen.Select(s => s.angles).Distinct().Count());
        Assert.Contains(seen, s => !s.bombs);
        // Four levels with at least one free of bombs leave at most three with them. Three
        // different delays therefore mean exactly three bomb levels, no two of them alike.
        Assert.Equal(3, seen.Where(s => s.bombs).Select(s => s.delay).Distinct().Count());
        Assert.Contains(seen, s => s.duck);
        Assert.Contains(seen, s => !s.duck);
    }
}

public class TheCookAutoplayStallTests
{
    [Fact]
    public void With_every_piece_inside_the_ducks_margin_the_player_moves_the_duck_and_cuts_on()
    {
        using var f = new CookFixture("TheCook_1");
        f.Pick(3);
        // Gives the level time to move from picking to cutting, and the next line checks that it
        // got there.
        f.Step(70);
        Assert.Equal(State.Cut, f.Cook.CurState);
        var duck = EngineObject.FindObjectOfType<Duck>()!;
        // Every piece gathered close around the duck: no cut keeps the blade clear of it.
        var centre = duck.transform.position;
        int k = 0;
        foreach (var rb in f.Cook.CutPieces)
        {
            // Spreads the pieces evenly on a circle of radius 2.2 around the duck. Three pieces
            // would stand at 0, 120 and 240 degrees.
            float a = k++ * MathF.Tau / f.Cook.CutPieces.Count;
            rb.transform.position = new System.Numerics.Vector3(centre.X + MathF.Cos(a) * 2.2f, CookLayout.BoardTop + 1f, centre.Z + MathF.Sin(a) * 2.2f);
            // Clears the speed left from before the move, so the pieces drop onto the board where
            // they were put.
            rb.velocity = System.Numerics.Vector3.Zero;
        }
        // Half a second for the pieces to come to rest. The duck's position is read only
        // afterwards, so a push from them is not taken for the player's move.
        f.Step(30);
        var strategy = new TheCookAutoplay();
        strategy.Reset();
        var before = duck.transform.position;
        float t = 0f;
        while (f.Cutting.TotalCutCount == 0 && t < 8f)
        {
            strategy.Tick(f.Cook, f.Driver);
            // The fixture's step also advances the driver's script, so no separate StepScript call
            // is needed here.
            f.Step();
            t += TestEngine.Frame;
        }
        Assert.True(f.Cutting.TotalCutCount > 0, "no cut within 8 s");
        Assert.False(f.Cook.HasLost());
        // A cut alone could come from a piece that rolled clear. The distance shows that the duck
        // was moved out of the way.
        Assert.True(System.Numerics.Vector3.Distance(before, duck.transform.position) > 1f, "the duck stayed where it was");
    }
}
