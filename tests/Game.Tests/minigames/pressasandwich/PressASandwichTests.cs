/*
 * Checks the sandwich press from one tap to the level's outcome. SandwichRig takes the x positions
 * of the pieces and the number of layers needed, and its callback places plates, hazards or a duck
 * before play. A tap starts the hand, the hand moves the line of pieces one unit on, and a piece
 * that ends over a plate or hazard sets a pending result. The level ends only when that result's
 * countdown has run out, so the tests look at IsResult and HasEnd separately.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using PressASandwichGame;

namespace Kitchenette.Game.Tests.MiniGames;

public class PressASandwichTests
{
    [Fact]
    public void A_tap_on_the_button_pushes_the_line_one_step_out_and_the_arm_back_in()
    {
        using var rig = new SandwichRig([0.5f, 1.5f, 2.5f], 1);
        rig.Tap();
        Assert.True(rig.Hand.IsPushing);
        Assert.True(rig.Level.IsPushing);
        Assert.Equal(1, rig.Haptics);
        float t = 0f;
        while (rig.Hand.IsPushing)
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
        }
        // 0.25 s out, 0.175 s back, give or take the frame the push started and ended on.
        Assert.InRange(t, 0.38f, 0.47f);
        Assert.False(rig.Level.IsPushing);
        Assert.Equal(1.5f, rig.X(0), 3);
        Assert.Equal(2.5f, rig.X(1), 3);
        Assert.Equal(3.5f, rig.X(2), 3);
        Assert.Equal(0f, rig.Hand.PalmObj!.transform.localPosition.X, 4);
        Assert.Equal(0.1f, rig.Hand.HandObj!.transform.localScale.X, 4);
        foreach (var p in rig.Pieces) Assert.False(p.IsDone);
    }

    [Fact]
    public void A_press_during_a_push_or_after_the_outcome_does_nothing()
    {
        using var rig = new SandwichRig([0.5f], 1, r => r.AddBelow("Plate", 1.5f));
        rig.Tap();
        // Five steps are well inside the push, so the second tap meets a moving hand. The third
        // tap comes after the hand has stopped and is refused because the result is already set.
        rig.Engine.Steps(5);
        rig.Tap();
        Assert.Equal(1, rig.Pusher.Presses);
        Assert.Equal(1, rig.Haptics);
        rig.Engine.RunUntil(() => !rig.Hand.IsPushing, 2f);
        Assert.True(rig.Level.IsResult);
        rig.Tap();
        Assert.Equal(1, rig.Pusher.Presses);
        Assert.Equal(1, rig.Haptics);
        Assert.False(rig.Hand.IsPushing);
    }

    /// <summary>
    /// The first piece must lie within 1 unit of the palm and each further one within 1 of the
    /// piece before it. In the last row the gap from 0.5 to 2.2 is 1.7, which breaks the chain, so
    /// the piece at 2.5 stays too although it is only 0.3 behind its neighbour.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 1.5f, 2.5f }, 3)]
    [InlineData(new[] { 0.5f, 1.5f, 3.2f }, 2)]   // the third lies more than a step behind the second
    [InlineData(new[] { 0.9f, 1.9f }, 2)]
    [InlineData(new[] { 1.2f, 2.2f }, 0)]         // the first lies beyond the palm's reach
    [InlineData(new[] { 0.5f, 2.2f, 2.5f }, 1)]
    public void Only_pieces_following_one_another_a_step_apart_are_pushed(float[] at, int pushed)
    {
        using var rig = new SandwichRig(at, 9);
        rig.TapAndWait();
        for (int i = 0; i < at.Length; i++)
        {
            // The bound only asks that a piece moved, not how far it went.
            if (i < pushed) Assert.True(rig.X(i) > at[i] + 0.2f, $"piece {i} should have moved");
            else Assert.Equal(at[i], rig.X(i), 4);
        }
    }

    [Fact]
    public void A_piece_over_a_plate_drops_and_counts_and_the_win_follows_a_second_later()
    {
        using var rig = new SandwichRig([0.5f], 1, r => r.AddBelow("Plate", 1.5f));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.IsResult, 1f);
        Assert.True(rig.Level.IsResultWin);
        Assert.Equal(1, rig.Level.DoneCount);
        Assert.True(rig.Pieces[0].IsDone);
        // Once it counts as done, the piece loses its check collider but keeps the physical one,
        // which it needs to come to rest on the plate.
        Assert.False(rig.Pieces[0].CheckCollider!.enabled);
        Assert.True(rig.Pieces[0].PhysicCollider!.enabled);
        // Timing starts when the result is set, not at the tap, so it measures the countdown of a
        // win alone.
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
        }
        Assert.True(rig.Level.HasWon());
        Assert.InRange(t, 0.95f, 1.05f);
    }

    [Fact]
    public void Landed_layers_keep_their_colliders_so_the_next_one_stacks_on_top()
    {
        // The far piece reaches the plate at 2.5 with the first press and the near one with the
        // second. Three layers are required, so the level stays open with two.
        using var rig = new SandwichRig([0.5f, 1.5f], 3, r => r.AddBelow("Plate", 2.5f));
        var plate = rig.Level.GetComponentsInChildren<Plate>()[0];
        rig.TapAndWait();
        rig.Engine.RunUntil(() => rig.Pieces[1].HasLanded, 3f);
        rig.TapAndWait();
        rig.Engine.RunUntil(() => rig.Pieces[0].HasLanded, 3f);
        rig.Engine.Steps(30);
        Assert.Equal(2, rig.Level.DoneCount);
        Assert.True(rig.Pieces[1].PhysicCollider!.enabled);
        float lower = rig.Pieces[1].transform.position.Y, upper = rig.Pieces[0].transform.position.Y;
        // The centres must lie about one layer apart: a smaller gap would mean that the pieces
        // sink into each other, a larger one that the upper piece hangs in the air.
        Assert.InRange(upper - lower, 0.22f, 0.4f);
        Assert.Same(plate.transform, rig.Pieces[0].transform.parent);
        // One ending callback for the plate, however many layers it holds.
        Assert.Single(rig.Level.EndingAnim);
        Assert.False(rig.Level.HasEnd());
    }

    [Fact]
    public void A_piece_over_a_hazard_loses_half_a_second_later()
    {
        // The layout is that of the winning case; only the "Destroyer" tag turns the same push
        // into a loss, whose countdown is 0.5 s.
        using var rig = new SandwichRig([0.5f], 1, r => r.AddBelow("Trap", 1.5f, tag: "Destroyer"));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.IsResult, 1f);
        Assert.False(rig.Level.IsResultWin);
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
        }
        Assert.True(rig.Level.HasLost());
        Assert.InRange(t, 0.45f, 0.55f);
    }

    [Fact]
    public void A_failure_in_the_same_push_overrides_the_pending_win()
    {
        // The hand checks its pieces nearest first: the near one lands the last needed layer, then the far one
        // is over the hazard.
        using var rig = new SandwichRig([0.5f, 1.5f], 1, r =>
        {
            r.AddBelow("Plate", 1.5f);
            r.AddBelow("Trap", 2.5f, tag: "Destroyer");
        });
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.IsResult, 1f);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasLost());
        // The landed layer still counts after the loss, since the failure replaces the result and
        // not the score.
        Assert.Equal(1, rig.Level.DoneCount);
    }

    [Fact]
    public void A_failure_while_a_win_is_pending_restarts_the_countdown_as_a_loss()
    {
        using var rig = new SandwichRig([0.5f], 1, r => r.AddBelow("Plate", 1.5f));
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.IsResult, 1f);
        // Uses up part of the win's one-second countdown, so the check for 0.5 below shows a fresh
        // start and not what was left over.
        rig.Engine.Steps(30);
        rig.Level.OnFailPosTrigger();
        Assert.False(rig.Level.IsResultWin);
        Assert.Equal(0.5f, rig.Level.ResultTimeCounter, 4);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 1f);
        Assert.True(rig.Level.HasLost());
    }

    [Fact]
    public void A_piece_over_nothing_waits_and_the_next_press_pushes_it_on_to_the_plate()
    {
        using var rig = new SandwichRig([0.5f, 1.5f], 2, r => r.AddBelow("Plate", 3.5f));
        rig.TapAndWait();
        Assert.Equal(2.5f, rig.X(1), 3);
        Assert.False(rig.Pieces[1].IsDone);
        // The reach carries over between pushes. A first press can't get to a piece at 1.2, yet
        // the next one moves the piece that now stands at 1.5.
        Assert.Equal(1f, rig.Hand.Reach, 4);
        rig.TapAndWait();
        Assert.True(rig.Pieces[1].IsDone);
        Assert.Equal(2.5f, rig.X(0), 3);
        rig.TapAndWait();
        Assert.True(rig.Pieces[0].IsDone);
        Assert.Equal(2, rig.Level.DoneCount);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void Only_a_plate_takes_a_piece_another_obstacle_leaves_it_in_its_line()
    {
        // Something lies below the piece, but it is no plate, so the push ends like one over
        // nothing.
        using var rig = new SandwichRig([0.5f], 1, r => r.AddBelow("Tray Rim", 1.5f, plate: false));
        rig.TapAndWait();
        Assert.False(rig.Pieces[0].IsDone);
        Assert.Equal(0, rig.Level.DoneCount);
        Assert.False(rig.Level.IsResult);
        Assert.Equal(1.5f, rig.X(0), 3);
    }

    [Fact]
    public void With_a_duck_the_win_waits_until_it_has_set_every_plate_on_fire()
    {
        Duck? duck = null;
        var plates = new List<Plate>();
        using var rig = new SandwichRig([0.5f, 1.5f], 2, r =>
        {
            plates.Add(r.AddBelow("Plate A", 2.5f).GetComponent<Plate>()!);
            plates.Add(r.AddBelow("Plate B", 6f).GetComponent<Plate>()!);
            var duckGo = SandwichRig.Child("Duck", r.Level.gameObject, new Vector3(4f, 3f, -4f));
            var laser = SandwichRig.Child("Laser", duckGo, Vector3.Zero);
            laser.AddComponent<MeshRenderer>();
            duck = duckGo.AddComponent<Duck>();
            duck.objLazer = laser;
            duck.tfLazerRotate = laser.transform;
            duck._places = [plates[0], plates[1]];
            duckGo.SetActive(false);
            r.Level.objDduck = duckGo;
        });
        // One second for the win, two plates at 0.5 + 0.5 s each and 1.5 s at the end make 4.5 s,
        // which the measured time below must match within 0.1 s.
        Assert.Equal(1f + 2 * (0.5f + 0.5f) + 1.5f, rig.Level.ResultTime, 4);
        rig.TapAndWait();
        // A plain tap, so that the wait stops at the moment the result is set and the countdown is
        // timed from its start.
        rig.Tap();
        rig.Engine.RunUntil(() => rig.Level.IsResult, 3f);
        Assert.True(duck!.gameObject.activeSelf);
        float t = 0f;
        bool sawLaser = false;
        while (!rig.Level.HasEnd())
        {
            rig.Engine.Step();
            t += TestEngine.Frame;
            // The laser need not be on in the last frame, so each frame's state is collected.
            sawLaser |= duck.LaserOn;
        }
        Assert.InRange(t, 4.4f, 4.6f);
        Assert.True(sawLaser);
        // Both pieces land on plate A, so plate B shows that an empty plate is set on fire as
        // well.
        Assert.All(plates, p => Assert.True(p.IsFire));
        Assert.All(plates, p => Assert.True(p.objFire!.activeSelf));
        Assert.Equal(2, duck.CurrentPlace);
    }
}
