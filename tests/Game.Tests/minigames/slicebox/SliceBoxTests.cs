/*
 * Checks the slicing rules on the small rig: where the blade enters and takes a slice, when the
 * fruit is lowered for the next cut, how far it can move, and when the level is won. Most tests
 * let the fruit slide in, drag it with the finger and compare its position with the rig's
 * constants. A cut needs the fruit pushed right to x = 0.8; the next one becomes possible after it
 * is pulled back to -1.3, which clears IsOnTop and drops it by one layer.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SliceBox;

namespace Kitchenette.Game.Tests.MiniGames;

public class SliceBoxTests
{
    private const float Frame = TestEngine.Frame;

    /// <summary>Pushes right in small strokes, recording each frame's fruit x, cutting flag and slice count.</summary>
    private static List<(float x, bool cutting, int layers)> PushRight(SliceBoxRig rig, float step, int frames)
    {
        // The log stops at the frame in which IsOnTop appears, so its last entry is the cut
        // itself, if one came within the given frames. The finger stays down, so callers can go on
        // with Move.
        var log = new List<(float, bool, int)>();
        rig.Press(100f);
        for (int i = 0; i < frames; i++)
        {
            rig.Move(step);
            log.Add((rig.X, rig.Level.IsCutting, rig.Fruit.LayerCount));
            if (rig.Level.IsOnTop) break;
        }
        return log;
    }

    [Fact]
    public void The_blade_enters_the_slice_at_cut_minus_offset_and_takes_it_at_cut_plus_offset()
    {
        using var rig = new SliceBoxRig(3);
        rig.Settle();
        var log = PushRight(rig, 4f, 400);
        int cut = log.FindIndex(f => f.layers == 2);
        Assert.True(cut > 0, "the slice never came off");
        // The cut point is 0 and the offset 0.8, so the slice goes in the first frame at or past
        // 0.8 and not in the one before.
        Assert.True(log[cut].x >= SliceBoxRig.Offset);
        Assert.True(log[cut - 1].x < SliceBoxRig.Offset);
        // The blade is inside the slice (the loop plays, the drag is halved) from its leading side to the cut.
        for (int i = 0; i < cut; i++)
            Assert.Equal(log[i].x >= -SliceBoxRig.Offset, log[i].cutting);
        // The frame that enters the slice still moved at full speed, so the free stroke is
        // measured before it and the halved one after it.
        var before = log.FindIndex(f => f.cutting);
        float free = log[before - 1].x - log[before - 2].x;
        float halved = log[before + 1].x - log[before].x;
        Assert.Equal(free * 0.5f, halved, 4);
        Assert.True(rig.Level.IsOnTop);
        // One of the two cuts that three slices need.
        Assert.Equal(0.5f, rig.Level.Progress, 4);
    }

    [Fact]
    public void After_a_cut_nothing_is_cut_again_until_the_fruit_is_pulled_back_past_the_reset_point_and_lowered()
    {
        using var rig = new SliceBoxRig(4);
        rig.Settle();
        PushRight(rig, 6f, 400);
        Assert.Equal(3, rig.Fruit.LayerCount);
        float y = rig.Y;
        // Pushing on takes the fruit to the right end of its range, past the blade, without taking
        // another slice.
        for (int i = 0; i < 40; i++) rig.Move(6f);
        Assert.Equal(SliceBoxRig.RangeX.Y, rig.X, 4);
        Assert.Equal(3, rig.Fruit.LayerCount);
        Assert.False(rig.Level.IsCutting);

        float reset = -0.5f - SliceBoxRig.Offset;
        // Stops checking 0.05 short of the reset position of -1.3, so that the frame that crosses
        // it is left to the next loop.
        while (rig.X > reset + 0.05f)
        {
            rig.Move(-4f);
            Assert.Equal(y, rig.Y, 5);
            Assert.True(rig.Level.IsOnTop);
        }
        while (rig.Level.IsOnTop) rig.Move(-4f);
        Assert.True(rig.X <= reset);
        // The fruit comes down by one layer of 0.5, which brings the next slice to the blade's
        // height.
        Assert.Equal(y - SliceBoxRig.Layer, rig.Y, 5);
        Assert.Equal(3, rig.Fruit.LayerCount);
    }

    [Fact]
    public void A_drag_to_the_left_never_sets_the_blade_loop_but_cuts_a_fruit_already_right_of_the_line()
    {
        using var rig = new SliceBoxRig(3);
        rig.Settle();
        // Standing right of the cut line (as after a long push with the slice never taken, e.g. authored so).
        rig.Fruit.transform.localPosition = new Vector3(1.5f, 0f, 0f);
        rig.Press(300f);
        rig.Move(-2f);
        Assert.False(rig.Level.IsCutting);
        // The stroke leaves the fruit near 1.5, beyond 0.8, so the slice comes off even though the
        // drag went left.
        Assert.Equal(2, rig.Fruit.LayerCount);
        Assert.True(rig.Level.IsOnTop);
    }

    [Theory]
    [InlineData(5000f, 2f)]
    [InlineData(-5000f, -3f)]
    public void The_fruit_stays_inside_its_move_range(float pixels, float expected)
    {
        using var rig = new SliceBoxRig(3);
        rig.Settle();
        rig.Fruit.transform.localPosition = new Vector3(-1f, 0f, 0f);
        rig.Press(270f);
        // One stroke far longer than the range, so the limit must hold within a single frame.
        rig.Move(pixels);
        Assert.Equal(expected, rig.X, 4);
    }

    [Fact]
    public void A_drag_in_the_top_tenth_of_the_screen_moves_nothing()
    {
        using var rig = new SliceBoxRig(3);
        rig.Settle();
        float top = SliceBoxRig.ScreenH * 0.95f;
        rig.Press(100f, top);
        // The strokes add up to 400 pixels, so a fruit that stays put shows that they were
        // ignored.
        for (int i = 0; i < 20; i++) rig.Move(20f, top);
        Assert.Equal(SliceBoxRig.StartX, rig.X, 5);
    }

    [Fact]
    public void A_fruit_of_n_slices_is_won_half_a_second_after_its_n_minus_1st_cut()
    {
        using var rig = new SliceBoxRig(3);
        rig.Settle();
        var progress = new List<float>();
        // Three slices need two cuts. The fruit is pulled back just after the first, since nothing
        // is left to cut after the second.
        for (int cut = 0; cut < 2; cut++)
        {
            PushRight(rig, 8f, 400);
            progress.Add(rig.Level.Progress);
            if (cut == 0)
            {
                while (rig.Level.IsOnTop) rig.Move(-8f);
            }
        }
        Assert.Equal([0.5f, 1f], progress);
        Assert.True(rig.Fruit.IsEmpty);
        Assert.Equal(1, rig.Fruit.LayerCount);
        rig.Release();
        // Starts at one frame because Release has already stepped once since the last cut.
        float t = Frame;
        while (!rig.Level.HasEnd()) { rig.Engine.Step(); t += Frame; Assert.True(t < 1f); }
        // The end may be noticed up to one frame after the half second; the thousandth covers
        // rounding.
        Assert.InRange(t, 0.5f - 0.001f, 0.5f + Frame + 0.001f);
        Assert.True(rig.Level.HasWon());
        Assert.False(rig.Level.enabled);
    }

    [Fact]
    public void A_dropped_slice_leaves_the_fruit_loose_in_world_space_and_the_bottom_slice_is_never_dropped()
    {
        using var rig = new SliceBoxRig(2);
        var top = rig.Fruit.Slices[1];
        var world = top.transform.position;
        Assert.True(top.isKinematic);
        rig.Fruit.DropLayer(10f);
        // The slice moves up to the fruit's parent and keeps its world position, so later movement
        // of the fruit no longer carries it along.
        Assert.Equal(rig.Fruit.transform.parent, top.transform.parent);
        Assert.Equal(world, top.transform.position);
        Assert.False(top.isKinematic);
        Assert.Equal(RigidbodyConstraints.None, top.constraints);
        Assert.True(rig.Fruit.IsEmpty);
        // Just the bottom slice is left, so this second call must change nothing.
        rig.Fruit.DropLayer(10f);
        Assert.Equal(1, rig.Fruit.LayerCount);
        Assert.True(rig.Fruit.Slices[0].isKinematic);
    }

    [Fact]
    public void A_fruit_of_one_slice_has_nothing_to_cut_and_is_won_once_slicing_begins()
    {
        using var rig = new SliceBoxRig(1);
        Assert.True(rig.Fruit.IsEmpty);
        // The offset still reads from slice 0 when it is the last one left.
        Assert.Equal(0f, rig.Fruit.CurOffsetX - SliceBoxRig.Offset, 4);
        // No touch is sent: the level has to win by itself because there is nothing to cut.
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
        Assert.Equal(1f, rig.Level.Progress);
    }

    [Fact]
    public void The_offsets_follow_the_top_slice_and_the_fruit_scale()
    {
        using var rig = new SliceBoxRig(3);
        rig.Fruit.OffsetX = [0.2f, 0.4f, 0.6f];
        rig.Fruit.OffsetRightX = [1f, 2f, 3f];
        rig.Fruit.transform.localScale = new Vector3(2f, 1f, 1f);
        // The top slice is index 2 and the x scale is 2: 0.6 * 2 = 1.2 and 3 * 2 = 6. After one
        // drop index 1 counts, giving 0.8 and 4.
        Assert.Equal(1.2f, rig.Fruit.CurOffsetX, 5);
        Assert.Equal(6f, rig.Fruit.CurOffsetRightX, 5);
        rig.Fruit.DropLayer(0f);
        Assert.Equal(0.8f, rig.Fruit.CurOffsetX, 5);
        Assert.Equal(4f, rig.Fruit.CurOffsetRightX, 5);
    }
}
