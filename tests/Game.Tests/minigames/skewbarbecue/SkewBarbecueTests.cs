/*
 * Checks the rules of the skewer game on a small rig: how rows are laid out and slide, when a tap
 * starts a thrust, what the tip takes, and when the level is won or lost. Most tests park items at
 * chosen spots, tap once and step the engine until a flag changes. The skewer runs along z at x =
 * 0, so an item parked at x = 5 or 6 is out of its way and one at x = 0 is in it.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SkewBarbecue;

namespace Kitchenette.Game.Tests.MiniGames;

public class SkewBarbecueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_rows_fill_the_area_and_each_item_crosses_the_middle_line_within_its_random_time(int seed)
    {
        using var rig = new SkewerRig(["Food", "Food", "Bomb", "Food"], 3, seed: seed);
        for (int i = 0; i < 4; i++)
        {
            var item = rig.Items[i];
            var mh = item.MoveHorizontal!;
            var p = item.transform.localPosition;
            // The area starts at z = 2 and is 4 deep, so four rows stand at 2, 3, 4 and 5; the
            // last stays one row short of the far edge.
            Assert.Equal(2f + 4f / 4 * i, p.Z, 4);
            Assert.Equal(0.5f, p.Y, 4);
            // The area reaches 4 to either side and the random inset is at most 1, which leaves 3
            // to 4 on either side.
            Assert.InRange(MathF.Abs(mh.MoveRange.Y), 3f, 4f);
            Assert.Equal(-mh.MoveRange.Y, mh.MoveRange.X, 4);
            // A leg lasts twice the time handed to SetStartPosition, so these bounds stand for
            // times of 0.3 to 0.7 s to the middle line.
            Assert.InRange(mh.TimeMove, 0.6f, 1.4f);
            Assert.Contains(mh.Easing, SkewItem2.randomEase);
        }
        Assert.Equal(0f, rig.Skewer.transform.localPosition.Z, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_two_rows_slide_at_the_same_pace(int seed)
    {
        using var rig = new SkewerRig(["Food", "Bomb", "Food", "Bomb", "Food", "Food"], 3, seed: seed);
        // The gap is measured against the longer leg of a pair: 1.0 and 0.94 pass with 0.06
        // against 0.05, while 1.0 and 0.96 do not.
        var legs = rig.Items.Select(i => i.MoveHorizontal!.TimeMove).ToArray();
        for (int a = 0; a < legs.Length; a++)
            for (int b = a + 1; b < legs.Length; b++)
                Assert.True(MathF.Abs(legs[a] - legs[b]) >= 0.05f * MathF.Max(legs[a], legs[b]), $"rows {a} and {b}: {legs[a]} and {legs[b]}");
    }

    /// <summary>
    /// The leg is twice t, and the direction points from x towards the middle, so 3 goes left and
    /// -2 goes right. At x = 0 there is no distance to cover, and the leg must still not become
    /// infinite or NaN.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 1f, HoriDirection.Left)]
    [InlineData(-2f, 0.4f, 0.8f, HoriDirection.Right)]
    [InlineData(0f, 0.5f, 1f, HoriDirection.Right)]   // on the line already: a finite leg, standing still
    public void An_item_starts_where_it_is_put_and_slides_to_the_mirrored_position(float x, float t, float leg, HoriDirection dir)
    {
        using var rig = new SkewerRig(["Food"], 1);
        var item = rig.Items[0];
        item.SetStartPosition(0f, t, new Vector3(x, 0.5f, 3f));
        var mh = item.MoveHorizontal!;
        Assert.Equal(leg, mh.TimeMove, 4);
        Assert.True(float.IsFinite(mh.TimeMove));
        Assert.Equal(dir, mh.StartDirection);
        Assert.Equal(x, item.transform.localPosition.X, 4);
        // One frame more than the leg makes up for the cast rounding down; the item may have
        // turned back by then, hence the comparison to one decimal.
        rig.Engine.Steps((int)(leg * 60f) + 1);
        Assert.Equal(-x, item.transform.localPosition.X, 1);
    }

    [Fact]
    public void A_tap_thrusts_out_and_back_and_taps_meanwhile_or_held_fingers_do_not_thrust_again()
    {
        using var rig = new SkewerRig(["Food"], 1, build: r => { });
        // Out of the skewer's way, so the thrust runs its full course without taking anything.
        rig.Park(0, new Vector3(6f, 0.5f, 3f));
        rig.Engine.Context.Input.Press(SkewerRig.Low);
        rig.Engine.Step();
        Assert.True(rig.Skewer.IsSkewing);
        Assert.True(rig.Skewer.IsSkewUp);
        Assert.Equal(1, rig.Level.Thrusts);
        // The held finger, its release and the second tap take up about 0.4 s of a 1.2 s thrust,
        // so that tap comes while the skewer is still moving.
        rig.Engine.Steps(20);
        rig.Engine.Context.Input.Release();
        rig.Engine.Step();
        rig.Tap();
        Assert.Equal(1, rig.Level.Thrusts);
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewUp, 1f);
        Assert.Equal(6f, rig.Skewer.transform.localPosition.Z, 1);
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewing, 1f);
        Assert.Equal(0f, rig.Skewer.transform.localPosition.Z, 1);
        // A round trip takes 1.2 s; the margin allows for the frames in which the end is noticed.
        Assert.InRange(rig.Skewer.SkewTimeCounter, 1.2f, 1.25f);
        rig.Tap();
        Assert.Equal(2, rig.Level.Thrusts);
    }

    [Fact]
    public void A_tap_on_the_top_tenth_does_not_thrust()
    {
        using var rig = new SkewerRig(["Food"], 1);
        // Screen y grows upwards, so 0.95 of the height lies inside the top tenth.
        rig.Engine.Context.Input.Press(new Vector2(270, Screen.height * 0.95f));
        rig.Engine.Step();
        Assert.False(rig.Skewer.IsSkewing);
    }

    [Fact]
    public void Food_met_on_the_way_out_is_taken_once_threaded_and_counted_as_a_fraction()
    {
        // Three are required and two exist, so the level cannot be won here and the second thrust
        // can be watched to its end.
        using var rig = new SkewerRig(["Food", "Food"], 3);
        rig.Park(0, new Vector3(0f, 0.5f, 3f));
        rig.Park(1, new Vector3(5f, 0.5f, 4f));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Skewer.IndexFood == 1, 1f);
        Assert.True(rig.Items[0].IsSkewed);
        // With its collider off, a taken item can no longer set off the tip.
        Assert.False(rig.Items[0].ItemCollider!.enabled);
        Assert.Equal(1f / 3f, rig.Level.Progress, 4);
        // Taking and threading are separate steps: the count rises first, and later the item
        // becomes a child of the skewer at the first slot, 0.8.
        rig.Engine.RunUntil(() => rig.Items[0].IsLockedParent, 1f);
        Assert.Same(rig.Skewer.transform, rig.Items[0].transform.parent);
        Assert.Equal(0.8f, rig.Items[0].transform.localPosition.Z, 4);
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewing, 2f);
        // Out again: the threaded food rides along and is not taken a second time.
        rig.Tap();
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewing, 2f);
        Assert.Equal(1, rig.Skewer.IndexFood);
        Assert.False(rig.Level.HasEnd());
    }

    [Fact]
    public void Food_reached_only_on_the_way_back_is_not_taken()
    {
        using var rig = new SkewerRig(["Food"], 1);
        rig.Park(0, new Vector3(6f, 0.5f, 4f));
        rig.Tap();
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewUp, 1f);
        // Moved into the path once the skewer has turned at z = 6. The tip sits 1 ahead and
        // travels back from 7 to 1, so it does sweep over z = 4 and the contact is real.
        rig.Park(0, new Vector3(0f, 0.5f, 4f));
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewing, 2f);
        Assert.Equal(0, rig.Skewer.IndexFood);
        Assert.False(rig.Items[0].IsSkewed);
    }

    [Fact]
    public void Food_already_touching_the_tip_when_the_thrust_starts_is_taken()
    {
        using var rig = new SkewerRig(["Food"], 1);
        // The item spans z = 0.5 to 1.5 and the resting tip 0.7 to 1.3, so they overlap before the
        // tap.
        rig.Park(0, new Vector3(0f, 0.5f, 1f));
        // These idle frames let the contact begin before the thrust; looking just for new contacts
        // during the thrust would miss this food.
        rig.Engine.Steps(5);
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void A_full_skewer_wins_half_a_second_later()
    {
        using var rig = new SkewerRig(["Food", "Food"], 2);
        // Both items lie between the resting tip and its far point, so a single thrust fills the
        // skewer.
        rig.Park(0, new Vector3(0f, 0.5f, 2.5f));
        rig.Park(1, new Vector3(0f, 0.5f, 4.5f));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Skewer.IsFull, 1f);
        Assert.Equal(1f, rig.Level.Progress, 4);
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
        }
        Assert.True(rig.Level.HasWon());
        // Counted from the frame in which the skewer became full, with a little over one frame of
        // tolerance on each side.
        Assert.InRange(t, 0.48f, 0.52f);
        Assert.False(rig.Level.enabled);
    }

    [Fact]
    public void With_fewer_slots_than_required_the_skewer_is_full_when_the_slots_are()
    {
        // Five are required but there are two slots, so the smaller number decides when the skewer
        // is full.
        using var rig = new SkewerRig(["Food", "Food"], 5, slots: [0.8f, 0.2f]);
        rig.Park(0, new Vector3(0f, 0.5f, 2.5f));
        rig.Park(1, new Vector3(0f, 0.5f, 4.5f));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
        Assert.Equal(2, rig.Skewer.IndexFood);
    }

    [Fact]
    public void A_foreign_object_on_the_tip_swells_vanishes_and_loses_after_0_6_seconds()
    {
        using var rig = new SkewerRig(["Food", "Bomb"], 2);
        rig.Park(0, new Vector3(5f, 0.5f, 2.5f));
        rig.Park(1, new Vector3(0f, 0.5f, 3f));
        rig.Tap();
        // IsEnd is set when the bomb is hit, while HasEnd follows after the delay measured below.
        rig.Engine.RunUntil(() => rig.Level.IsEnd, 1f);
        var bomb = rig.Items[1];
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
        }
        Assert.True(rig.Level.HasLost());
        Assert.InRange(t, 0.57f, 0.63f);
        Assert.True(bomb.transform.localScale.X > 3f);
        // The bomb is still swelling when the loss is reported, so it gets 40 more frames to
        // disappear.
        rig.Engine.Steps(40);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.Equal(0, rig.Skewer.IndexFood);
    }

    [Fact]
    public void Scenery_the_tip_passes_through_never_ends_the_level()
    {
        using var rig = new SkewerRig(["Food"], 1, build: r =>
        {
            // The bar lies across the tip's path but carries no SkewItem2. The food is parked
            // aside, so any end of the level would have to come from the bar.
            var rail = SkewerRig.Child("Grill Bar", r.Level.gameObject, new Vector3(0f, 0.5f, 3.5f));
            rail.AddComponent<BoxCollider>().size = new Vector3(10f, 0.3f, 0.3f);
        });
        rig.Park(0, new Vector3(5f, 0.5f, 2.5f));
        rig.Tap();
        rig.Engine.RunUntil(() => !rig.Skewer.IsSkewing, 2f);
        Assert.False(rig.Level.IsEnd);
        Assert.False(rig.Level.HasEnd());
    }
}
