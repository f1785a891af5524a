/*
 * Tests a level in which flour dots are spread over a pan and the cake is then baked by stopping a
 * gauge needle. Bare builds a level by hand for the grid arithmetic, with Book claiming points
 * directly, while Scene loads authored content for the touch, spreading, baking and autoplay
 * tests. Both begin the level before returning it, and both need a live TestEngine. Time then
 * advances by stepping the engine, or on a bare level by calling UpdateGame.
 */
using System.Numerics;
using BakeIt;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TimeTapGauge;

namespace Kitchenette.Game.Tests.MiniGames;

public class BakeItTests
{
    /// <summary>
    /// A screen point over the pan, well below the top strip where taps are ignored. It serves both
    /// for pouring flour and for stopping the needle.
    /// </summary>
    private static readonly Vector2 Middle = new(270f, 400f);

    /// <summary>
    /// Content is installed before the scene is asked for by name, and three frames run before the
    /// level is looked up. The tweak is applied before BeginGame, so the level begins with the
    /// changed values.
    /// </summary>
    private static BakeIt.BakeIt Scene(TestEngine e, string name = "BakeIt_1", Action<BakeIt.BakeIt>? tweak = null)
    {
        GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(name));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<BakeIt.BakeIt>()!;
        tweak?.Invoke(level);
        level.BeginGame(false);
        return level;
    }

    /// <summary>A bare level on the default area with the given grid spacing; every point of it valid.</summary>
    private static BakeIt.BakeIt Bare(float spacing = 0.1f, Vector4? area = null)
    {
        var go = new GameObject("BakeIt");
        // The object stays inactive until spacing, area and button are set, so that activation
        // sees the final values.
        go.SetActive(false);
        var level = go.AddComponent<BakeIt.BakeIt>();
        level.MinSphereDistance = spacing;
        if (area is { } a) level.SpawnArea = a;
        level.BakeBtn = new GameObject("BakeBtn");
        level.BakeBtn.SetActive(false);
        go.SetActive(true);
        BakeItContent.BuildGrid(level, CakeShape.Square, 100f);
        level.BeginGame(false);
        return level;
    }

    /// <summary>
    /// Turns grid indices into a point of the area, gz running along z: at a spacing of 0.1, gx = 4
    /// lies 0.4 from xMin. The point is passed by ref, but whatever is written back is dropped;
    /// only the answer whether it was taken is kept.
    /// </summary>
    private static bool Book(BakeIt.BakeIt level, int gx, int gz)
    {
        var q = new Vector2(level.Area.xMin + level.MinSphereDistance * gx, level.Area.yMin + level.MinSphereDistance * gz);
        return level.bookFlourPosition(ref q);
    }

    [Fact]
    public void The_bake_button_shows_once_nine_tenths_are_covered_four_points_a_cell()
    {
        using var e = new TestEngine();
        var level = Bare();
        Assert.Equal(20 * 20 * 4, level.TotalValidPos);
        // A round total makes the goal 900 points, which is 225 cells of four. The 224 cells
        // booked next give 896, one cell short, and 896 / 900 is the 0.9955 expected as progress.
        level.TotalValidPos = 1000;
        // Walks the cells row by row, and the factor 4 puts each point in a cell of its own: i =
        // 23 gives (12, 4).
        for (int i = 0; i < 224; i++) Assert.True(Book(level, i % 20 * 4, i / 20 * 4));
        level.UpdateGame(TestEngine.Frame);
        Assert.Equal(896, level.FillPointCount);
        Assert.False(level.BakeBtn!.activeSelf);
        Assert.Equal(0.9955f, level.Progress, 3);
        Assert.True(Book(level, 224 % 20 * 4, 224 / 20 * 4));
        level.UpdateGame(TestEngine.Frame);
        Assert.Equal(900, level.FillPointCount);
        Assert.True(level.BakeBtn.activeSelf);
        Assert.Equal(1f, level.Progress);
    }

    [Fact]
    public void Dots_in_one_completion_cell_count_once_and_a_used_point_refuses()
    {
        using var e = new TestEngine();
        var level = Bare();
        Assert.True(Book(level, 0, 0));
        Assert.Equal(4, level.FillPointCount);
        // Same 4 x 4 cell, one dot further along z: counted under the row-by-row layout, not as another cell.
        Assert.True(Book(level, 0, 2));
        Assert.True(Book(level, 2, 2));
        Assert.Equal(4, level.FillPointCount);
        // Odd points snap down onto the thinned grid: (1, 1) is the used (0, 0).
        Assert.False(Book(level, 1, 1));
        // Index 4 along z is the first point of the next cell, so the count rises by another four.
        Assert.True(Book(level, 0, 4));
        Assert.Equal(8, level.FillPointCount);
    }

    [Fact]
    public void The_far_corner_of_a_wide_shallow_pan_lands_in_its_own_cell()
    {
        using var e = new TestEngine();
        var level = Bare(0.1f, new Vector4(-4f, -2f, 7.9f, 3.9f));
        Assert.Equal(20, level.CompleteTrackerW);
        Assert.Equal(10, level.CompleteTrackerH);
        // Both indices are even, so the point is on the thinned grid. Its cell is (78 / 4, 38 / 4)
        // = (19, 9), the last column and last row.
        Assert.True(Book(level, 78, 38));
        Assert.Equal(4, level.FillPointCount);
        // A covered cell turns false. With 20 cells to a row the index is 19 + 9 * 20 = 199, the
        // last of 200, and the 199 entries still true show that no other cell was marked.
        Assert.False(level.CompleteTracker[19 + 9 * 20]);
        Assert.Equal(199, level.CompleteTracker.Count(c => c));
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 18)]
    [InlineData(10, 62)]
    [InlineData(128, 804)]
    public void A_ring_holds_floor_two_n_pi_candidate_dots(int ring, int dots)
        => Assert.Equal(dots, BakeIt.BakeIt.RingCount(ring));

    [Fact]
    public void The_first_dot_waits_for_the_aiming_delay_which_a_new_touch_arms_again()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var bag = level.Spiller!;
        e.Context.Input.Press(Middle);
        // The frame the finger lands only notes where it is; the delay runs from the next one.
        e.Steps(19);
        // Half the delay gone: the bag aims half-way between its widths (a share of the delay, not seconds).
        Assert.Equal(0.3f, level.DelaySpillCounter, 2);
        Assert.Equal(Mathf.Lerp(bag.ScaleRange.X, bag.ScaleRange.Y, 0.5f), bag.TargetScale, 2);
        // Brings the counted frames to 32, about 0.53 seconds, so there is no dot yet. Six more
        // make 0.63 seconds, just past the delay.
        e.Steps(14);
        Assert.Equal(0, level.Dots!.Count);
        e.Steps(6);
        Assert.Equal(1, level.Dots.Count);

        e.Context.Input.Release();
        e.Steps(3);
        // Lifting the finger restores the full delay, so a new touch must wait again before its
        // first dot.
        Assert.Equal(0.6f, level.DelaySpillCounter, 3);
        Assert.True(level.FirstSpawn);
        e.Context.Input.Press(Middle + new Vector2(60f, 0f));
        // Thirty frames are half a second, less than the 0.6 second delay, so the dot count must
        // still be 1.
        e.Steps(30);
        Assert.True(level.DelaySpillCounter > 0f);
        Assert.Equal(1, level.Dots.Count);
    }

    [Fact]
    public void A_resting_finger_spreads_a_ring_every_tenth_of_a_second_up_to_the_last_ring()
    {
        using var e = new TestEngine();
        // Five rings are reached in about half a second, which lets the test see what happens
        // beyond the last one.
        var level = Scene(e, tweak: l => l.MaxSpreadStep = 5);
        e.Context.Input.Press(Middle);
        e.RunUntil(() => level.Dots!.Count > 0, 2f);
        var first = level.Dots!.PositionAt(0);
        e.Steps(2);
        Assert.True(level.IsSpread);
        Assert.Equal(0, level.SpreadStep);
        int before = level.Dots.Count;
        // Six frames are a tenth of a second, one ring. The 24 that follow are four more rings and
        // bring the step to 5.
        e.Steps(6);
        Assert.Equal(1, level.SpreadStep);
        Assert.True(level.Dots.Count > before);
        e.Steps(24);
        Assert.Equal(5, level.SpreadStep);
        e.Steps(6);
        int atLast = level.Dots.Count;
        e.Steps(60);
        Assert.Equal(atLast, level.Dots.Count);
        // The step counter goes on past the maximum although no dots are added, so it cannot be
        // read as the number of rings laid.
        Assert.True(level.SpreadStep > 5);
        // Every dot lies within the last ring's reach (a grid step of snapping allowed).
        float reach = 5 * level.MinSphereDistance + 2f * level.MinSphereDistance * 1.5f;
        e.Steps(20);
        for (int i = 0; i < level.Dots.Count; i++)
            Assert.True(Vector3.Distance(level.Dots.PositionAt(i), first) <= reach);
    }

    [Fact]
    public void Taps_in_the_first_second_of_baking_and_on_the_top_strip_leave_the_gauge_running()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        level.OnBakeBtnPress();
        Assert.Equal(State.Baking, level.CurState);
        e.Steps(30);
        Tap(e, Middle);
        Assert.False(level.IsDoneBake);
        Assert.False(level.TimeTapUI!.IsRunning);
        e.RunUntil(() => level.TimeTapUI.IsRunning, 1f);
        Assert.True(level.BakeStartTimer >= 1f);
        // A height of 912 on a screen of 960 lies in the top strip, so the gauge must ignore it
        // even though it is running.
        Tap(e, new Vector2(270f, 0.95f * 960f));
        Assert.False(level.IsDoneBake);
        Assert.True(level.TimeTapUI.IsRunning);
        // The same point that was refused during the first second now stops the needle, so only
        // the time made the difference.
        Tap(e, Middle);
        Assert.True(level.IsDoneBake);
        Assert.False(level.TimeTapUI.IsRunning);
    }

    [Fact]
    public void A_stop_in_the_yellow_bakes_and_wins_like_green()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var gauge = level.TimeTapUI!;
        // Green is moved to an angle outside the yellow range and yellow is made to span the full
        // turn, so the grade does not depend on when the tap lands.
        gauge.GreenRange = new Vector2(500f, 500f);
        gauge.YellowRange = new Vector2(-180f, 180f);
        level.OnBakeBtnPress();
        e.RunUntil(() => gauge.IsRunning, 2f);
        Tap(e, Middle);
        Assert.Equal(TimeTap.Result.Yellow, gauge.Grade(gauge.NeedleAngle));
        e.RunUntil(level.HasEnd, 6f);
        Assert.True(level.HasWon());
        Assert.True(level.Baked);
        Assert.Equal(0, level.Burns);
        Assert.Equal(level.BakedScale, level.FlourMat!.GetFloat("_Scale"), 3);
    }

    [Fact]
    public void A_deliberate_burn_tosses_the_cake_and_a_fresh_bake_then_wins()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var strategy = new BakeItAutoplay { BurnsBeforeWin = 1 };
        var driver = new AutoplayDriver(e.Context.Input);
        int dotsAtBake = -1;
        bool sawFreshCake = false;
        float t = 0f;
        while (!level.HasEnd())
        {
            // The strategy queues its touch, the driver plays it, and the engine step lets the
            // level see it in the same frame.
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
            // The -1 marks that baking has not started, so the dot count is recorded only on the
            // first baking frame.
            if (dotsAtBake < 0 && level.CurState == State.Baking) dotsAtBake = level.Dots!.Count;
            // True only between the toss of the burnt cake and the stop of the second bake, when
            // the pan should hold a raw cake again.
            if (level.Burns == 1 && !level.IsDoneBake)
            {
                // The new bake: a raw cake back in the pan, where the old one was.
                sawFreshCake = true;
                Assert.Equal(Vector3.Zero, level.SphereRoot!.localPosition);
                Assert.Equal(Vector3.One, level.SphereRoot.localScale);
                Assert.Equal(level.BaseScale, level.FlourMat!.GetFloat("_Scale"), 3);
            }
            Assert.True(t < 60f, "no win within a minute");
        }
        Assert.True(level.HasWon());
        Assert.Equal(1, level.Burns);
        Assert.True(sawFreshCake);
        // The flour survives the burn: the second bake starts from the same dots, with none lost
        // or added.
        Assert.Equal(dotsAtBake, level.Dots!.Count);
    }

    [Theory]
    [InlineData("BakeIt_1")]
    [InlineData("BakeIt_2")]
    [InlineData("BakeIt_3")]
    [InlineData("BakeIt_4")]
    public void The_strategy_floors_the_pan_and_bakes_in_the_green(string scene)
    {
        using var e = new TestEngine();
        var level = Scene(e, scene);
        var strategy = new BakeItAutoplay();
        var driver = new AutoplayDriver(e.Context.Input);
        float t = 0f;
        while (!level.HasEnd())
        {
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
            Assert.True(t < 40f, $"{scene} not won within 40 s");
        }
        Assert.True(level.HasWon());
        Assert.Equal(0, level.Burns);
        // Coverage and dot count are checked separately because a cell adds its four points once,
        // however many dots fall in it.
        Assert.True(level.FillPointCount >= level.Goal);
        Assert.True(level.Dots!.Count > 1000, $"only {level.Dots.Count} dots");
    }

    /// <summary>
    /// The step after each input change gives the level one frame with the finger down and one with
    /// it lifted.
    /// </summary>
    private static void Tap(TestEngine e, Vector2 at)
    {
        e.Context.Input.Press(at);
        e.Step();
        e.Context.Input.Release();
        e.Step();
    }
}
