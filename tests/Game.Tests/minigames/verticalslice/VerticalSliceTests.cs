/*
 * Checks a level in which a held finger drives a knife down through a stack of fruits. Each test
 * builds its own SliceRig, presses a screen point, steps the engine and compares the knife's
 * height or the level's flags with values worked out by hand. Column runs from the bottom up:
 * index 0 is the fruit that decides the win, and the last entry is the first the blade meets.
 * IsResult is set both by a finished column and by a broken knife, so the tests look at more than
 * that flag.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using VerticalSliceGame;

namespace Kitchenette.Game.Tests.MiniGames;

public class VerticalSliceTests
{
    private const float Frame = TestEngine.Frame;

    /// <summary>
    /// Fruits are added from 0.5 upwards while the running height is below the target. With size 1
    /// and a target of 10 they start at 0.5 to 9.5, which makes 10 fruits ending at 10.5. A target
    /// of 10.5 is reached exactly by that sum and adds no more, and a target of 0.5 gives an empty
    /// column.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 1f }, 10)]
    [InlineData(10.5f, new[] { 1f }, 10)]
    [InlineData(7f, new[] { 1f, 1.5f }, 6)]
    [InlineData(0.5f, new[] { 1f }, 0)]
    public void The_column_is_stacked_from_half_a_unit_until_it_reaches_the_height(float height, float[] sizes, int count)
    {
        using var rig = new SliceRig(height, sizes);
        var column = rig.Level.Column;
        // With mixed sizes the count depends on the order drawn, so it is compared only when there
        // is a single size.
        if (sizes.Length == 1) Assert.Equal(count, column.Count);
        float h = 0.5f;
        for (int i = 0; i < column.Count; i++)
        {
            Assert.Equal(h, column[i].transform.position.Y, 4);
            Assert.Equal(i == 0, column[i].IsLastFruit);
            Assert.True(h < height);
            h += column[i].Size;
        }
        Assert.True(h >= height);
        // The knife starts 5 units above the top of the stack, for example at 15.5 when the stack
        // ends at 10.5.
        Assert.Equal(h + 5f, rig.Knife.transform.position.Y, 4);
        Assert.Equal(rig.KnifeY, rig.Level.StartY);
        Assert.Equal(rig.Level.StartY + 2f, rig.Camera.transform.position.Y, 4);
        Assert.Contains(rig.Knife, rig.Level.GameItems);
    }

    [Fact]
    public void Every_template_is_drawn_once_per_bag_before_any_repeats()
    {
        // A height of 9.5 holds nine fruits of size 1, which is three full bags of three.
        using var rig = new SliceRig(9.5f, [1f, 1f, 1f]);
        var names = rig.Level.Column.Select(f => f.Size).ToList();
        Assert.Equal(9, rig.Level.Column.Count);
        // The three templates have the same size; tell them apart by the template each copy came from.
        var ids = rig.Level.Column.Select(f => f.gameObject.name).ToList();
        for (int bag = 0; bag < 3; bag++)
            Assert.Equal(3, ids.Skip(bag * 3).Take(3).Distinct().Count());
        Assert.Equal(9, names.Count);
    }

    /// <summary>
    /// The step is the whole-number quotient of (fruits - 6) and obstacles. For 16 fruits and 2
    /// obstacles it is 10 / 2 = 5, and for 8 fruits and 3 obstacles 2 / 3 gives 0, so three picks
    /// end up on one fruit.
    /// </summary>
    [Theory]
    [InlineData(16, 2, new[] { 6, 11 }, 5)]   // step 5: one pick in [6, 11), one in [11, 16)
    [InlineData(20, 1, new[] { 6 }, 14)]
    [InlineData(8, 3, new[] { 6 }, 1)]        // step 0: every pick lands on the seventh fruit
    [InlineData(6, 2, new int[0], 0)]         // no fruit above the protected six
    [InlineData(4, 1, new int[0], 0)]
    public void Obstacles_go_above_the_lowest_six_fruits_one_pick_per_step(int fruits, int obstacles, int[] starts, int width)
    {
        using var rig = new SliceRig(0.5f + fruits, [1f], obstacles);
        var column = rig.Level.Column;
        Assert.Equal(fruits, column.Count);
        var with = Enumerable.Range(0, column.Count).Where(i => column[i].HaveObstacle).ToList();
        Assert.Equal(starts.Length, with.Count);
        for (int i = 0; i < starts.Length; i++)
            Assert.InRange(with[i], starts[i], starts[i] + Math.Max(width, 1) - 1);
        // A fruit with an obstacle carries a pair, one on each side and 11 apart. The 0.5 added to
        // the height is the middle of a fruit of size 1.
        foreach (var i in with)
        {
            var f = column[i];
            var left = f.GetObstacle(0)!.transform.position;
            var right = f.GetObstacle(1)!.transform.position;
            Assert.Equal(f.transform.position.Y + 0.5f, left.Y, 4);
            Assert.Equal(11f, right.X - left.X, 4);
        }
    }

    /// <summary>
    /// The rig's speed range is 3 to 8, so the speed is 3 at the press, 5.5 after one second and 8
    /// from the second on. The 150 frames run past that point to show that it stays there.
    /// </summary>
    [Fact]
    public void The_descent_ramps_from_the_low_to_the_high_speed_over_two_seconds_held()
    {
        using var rig = new SliceRig(20f, [1f]);
        rig.Press(SliceRig.Low);
        float y = rig.KnifeY;
        for (int n = 1; n <= 150; n++)
        {
            rig.Step();
            float expected = (3f + 5f * MathF.Min(n * Frame, 2f) / 2f) * Frame;
            Assert.Equal(expected, y - rig.KnifeY, 1e-4f);
            y = rig.KnifeY;
        }
        Assert.True(rig.Knife.IsChopping);
        Assert.Equal(2f, rig.Knife.Anim!.speed, 4);
    }

    /// <summary>
    /// Nothing of the earlier hold may carry over. The height is compared exactly after the
    /// release, and the next press must fall by the first-frame distance of a fresh ramp.
    /// </summary>
    [Fact]
    public void Lifting_the_finger_stops_the_knife_and_resets_the_ramp_at_once()
    {
        using var rig = new SliceRig(8f, [1f]);
        rig.Press(SliceRig.Low);
        rig.Engine.Steps(60);
        rig.Release();
        float y = rig.KnifeY;
        rig.Step();
        Assert.Equal(y, rig.KnifeY);
        Assert.Equal(0f, rig.Level.MoveSpeedRangeCounter);
        Assert.False(rig.Knife.IsChopping);
        Assert.Equal(1f, rig.Knife.Anim!.speed, 4);
        rig.Press(SliceRig.Low);
        rig.Step();
        Assert.Equal((3f + 5f * Frame / 2f) * Frame, y - rig.KnifeY, 1e-4f);
    }

    [Fact]
    public void Touches_in_the_top_tenth_neither_move_the_knife_nor_make_the_level_ready()
    {
        using var rig = new SliceRig(8f, [1f]);
        rig.Press(SliceRig.Top);
        float y = rig.KnifeY;
        rig.Engine.Steps(30);
        Assert.Equal(y, rig.KnifeY);
        // The level becomes ready through a touch that counts, so a press in the ignored strip
        // must leave this flag alone.
        Assert.False(rig.Level.IsReady);
        Assert.False(rig.Knife.IsChopping);
    }

    [Fact]
    public void A_fruit_touched_by_the_blade_before_the_first_valid_touch_does_not_split()
    {
        using var rig = new SliceRig(4f, [1f]);
        // Lower the knife into the top fruit by hand.
        var top = rig.Level.Column[^1];
        // The blade then covers 0.2 to 0.8 of a fruit of size 1, so the two surely overlap. No
        // finger has been down yet, which is the only thing that keeps the fruit whole.
        rig.Knife.transform.position = new Vector3(0f, top.transform.position.Y + 0.2f, 0f);
        rig.Engine.Steps(10);
        Assert.False(top.IsSplited);
    }

    [Fact]
    public void The_camera_follows_the_knife_down_but_never_below_six_and_a_half()
    {
        using var rig = new SliceRig(20.5f, [1f]);
        float offset = rig.Camera.transform.localPosition.Y - rig.KnifeY;
        rig.Press(SliceRig.Low);
        rig.Engine.Steps(30);
        Assert.Equal(offset, rig.Camera.transform.localPosition.Y - rig.KnifeY, 3);
        rig.Engine.RunUntil(() => rig.Level.IsResult, 20f);
        Assert.Equal(6.5f, rig.Camera.transform.localPosition.Y, 4);
        // The camera keeps 2 units above the knife. Once the knife is below 4.5, following it
        // would take the camera under 6.5, so this proves that the limit was really at work.
        Assert.True(rig.KnifeY < 6.5f - offset);
    }

    /// <summary>
    /// A height of 3 gives three fruits. The flags and the closing animation must be set in the
    /// same step that splits the lowest one, while the win itself may take up to 2 s more.
    /// </summary>
    [Fact]
    public void Splitting_the_bottom_fruit_fills_the_bar_plays_the_final_chop_and_wins_with_a_shake()
    {
        using var rig = new SliceRig(3f, [1f]);
        rig.Press(SliceRig.Low);
        rig.Engine.RunUntil(() => rig.Level.Column[0].IsSplited, 10f);
        Assert.Equal(1f, rig.Level.Progress);
        Assert.True(rig.Knife.IsDone);
        Assert.True(rig.Level.IsResult);
        Assert.False(rig.Knife.IsLoopPlaying);
        Assert.Equal(Knife.EndingState, StateName(rig.Knife.Anim!));
        Assert.All(rig.Level.Column, f => Assert.True(f.IsSplited));
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
        Assert.True(rig.Shake.enabled);
        Assert.True(rig.Shake.shakeDuration > 0.4f);
    }

    [Fact]
    public void Split_halves_fly_apart_and_are_gone_three_seconds_later()
    {
        using var rig = new SliceRig(6f, [1f]);
        rig.Press(SliceRig.Low);
        var top = rig.Level.Column[^1];
        rig.Engine.RunUntil(() => top.IsSplited, 10f);
        // Lets go so that the knife stops here and the level does not run to its end during the
        // long wait below.
        rig.Release();
        rig.Engine.Steps(5);
        Assert.True(top.LeftPart!.velocity.X < -5f);
        Assert.True(top.RightPart!.velocity.X > 5f);
        Assert.True(top.LeftPart.velocity.Y > 0f);
        Assert.False(top.Collider!.enabled);
        rig.Engine.Steps(200);
        Assert.True(top == null);
        // Compares references, because the engine's equality treats the destroyed fruit as null
        // and could not identify a leftover entry.
        Assert.DoesNotContain(rig.Level.GameItems, i => ReferenceEquals(i, top));
    }

    [Fact]
    public void Reaching_the_end_of_the_column_with_its_bottom_fruit_whole_still_fills_the_bar_and_wins()
    {
        using var rig = new SliceRig(3f, [1f]);
        // The blade passed the bottom fruit while the knife was broken: it stayed whole.
        var bottom = rig.Level.Column[0];
        // Without its trigger the fruit cannot be hit, so the result below has to come from the
        // end marker underneath.
        bottom.Collider!.enabled = false;
        rig.Press(SliceRig.Low);
        rig.Engine.RunUntil(() => rig.Level.IsResult, 10f);
        Assert.False(bottom.IsSplited);
        Assert.Equal(1f, rig.Level.Progress);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
    }

    /// <summary>
    /// The pipe is 1 unit off centre, well within the blade's half width of 2.5, and its top is 1.1
    /// below the knife. Breaking is not a loss: the same hold carries on after the pause.
    /// </summary>
    [Fact]
    public void A_knife_that_breaks_waits_and_then_goes_on_from_the_same_height()
    {
        using var rig = new SliceRig(8f, [1f]);
        // A pipe right below the knife's blade.
        var pipe = EngineObject.Instantiate(rig.Level.Obstacle!, new Vector3(1f, rig.Knife.transform.position.Y - 1.5f, 0f), Quaternion.Identity, rig.Level.transform);
        rig.Press(SliceRig.Low);
        rig.Engine.RunUntil(() => rig.Knife.IsDone, 5f);
        float y = rig.KnifeY;
        float cam = rig.Camera.transform.localPosition.Y;
        Assert.True(rig.Level.IsResult);
        Assert.False(rig.Knife.IsLoopPlaying);
        Assert.Equal("Broken", StateName(rig.Knife.Anim!));

        // The break animation (0.6 s), then the pause (0.5 s to the restart, 0.25 s more), all with the finger down.
        float t = 0f;
        // Steps until the height changes at all, which marks the end of the pause. Until then the
        // camera must stand still too.
        while (true)
        {
            rig.Step();
            t += Frame;
            Assert.True(t < 3f);
            if (rig.KnifeY != y) break;
            Assert.Equal(cam, rig.Camera.transform.localPosition.Y);
        }
        // The expected wait is 0.6 + 0.5 + 0.25 = 1.35 s, give or take 0.05 s.
        Assert.InRange(t, 0.6f + 0.75f - 0.05f, 0.6f + 0.75f + 0.05f);
        Assert.False(rig.Knife.IsDone);
        Assert.False(rig.Level.IsWaiting);
        // The first frame after the pause moves by one frame's worth of speed, so the waiting time
        // is not made up in one jump.
        Assert.Equal(y - rig.Level.CurrentSpeed * Frame, rig.KnifeY, 1e-4f);
        Assert.True(rig.Knife.IsChopping);

        // Still inside the pipe that broke it: no second break.
        rig.Engine.Steps(5);
        Assert.False(rig.Knife.IsDone);
        Assert.NotNull(pipe);
    }

    /// <summary>
    /// The two stretches add up to 46 steps, about 0.77 s at 60 steps a second and just over the
    /// 0.75 s pause. Had the second report restarted the pause, only 26 steps of it would have
    /// passed and the level would still be waiting.
    /// </summary>
    [Fact]
    public void A_break_report_during_the_pause_is_ignored()
    {
        using var rig = new SliceRig(8f, [1f]);
        rig.Level.FinishFail();
        Assert.True(rig.Level.IsWaiting);
        rig.Engine.Steps(20);
        rig.Level.FinishFail();
        rig.Engine.Steps(26);
        Assert.False(rig.Level.IsWaiting);
    }

    private static string StateName(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;
}
