/*
 * Plays small arrange levels through ArrangeRig: a callback places the items, the rig shows them
 * displaced, and simulated taps start their repairs. A tap marks an item IsCompleted at once,
 * while IsRepaired, the drop in CorrectRemain and the sound belong to the end of the repair some
 * frames later. Tests therefore check the displaced state, tap, step the engine, and only then
 * check the result. Items named in Together are displaced and repaired along with the tapped one,
 * which several tests use to tell one tap from two.
 */
using System.Numerics;
using ArrangeGame;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Arrange;

public class ArrangeRuleTests
{
    /// <summary>
    /// Measures the distance between whole vectors, with the limit included. Angles are compared as
    /// raw numbers, so 359.99 and 0 degrees count as far apart; the rotation checks pass a wider
    /// tolerance of 0.01 degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("move")]
    [InlineData("rotate")]
    [InlineData("scale")]
    [InlineData("replace")]
    public void Each_kind_shows_its_misplaced_state_until_a_tap_puts_it_right(string kind)
    {
        // The rig's constructor runs the callback, so item is assigned before its first use below.
        Displacement item = null!;
        using var rig = new ArrangeRig(r =>
        {
            item = kind switch
            {
                "move" => r.Item<Move>("Cup", Vector3.Zero),
                "rotate" => r.Item<ArrangeGame.Rotate>("Frame", Vector3.Zero),
                "scale" => r.Item<ArrangeGame.Scale>("Plant", Vector3.Zero),
                _ => r.ReplaceItem("Vase", Vector3.Zero),
            };
            // Set inside the callback so that it is in place before the item is displaced: an
            // amount of 0.5 on a scale of 1 shows as the 1.5 expected below.
            if (item is ArrangeGame.Scale s) s.ScaleAmount = new Vector3(0.5f);
        });
        var t = item.transform;
        switch (item)
        {
            // The test sets no amount for move and rotate, so 2 units on x and 30 degrees about y
            // are what an item gets without one.
            case Move: Near(new Vector3(2, 0, 0), t.localPosition); break;
            case ArrangeGame.Rotate: Near(new Vector3(0, 30, 0), t.localEulerAngles, 0.01f); break;
            case ArrangeGame.Scale: Near(new Vector3(1.5f), t.localScale); break;
            case Replace rp:
                Assert.True(rp.BaseObject!.activeSelf);
                Assert.False(rp.ReplaceObject!.activeSelf);
                Assert.False(rp.Particle!.activeSelf);
                break;
        }
        Assert.Equal(1, rig.Level.CorrectRemain);

        rig.Tap(item);
        Assert.True(item.IsCompleted);
        // The particle was inactive before the tap, so this check, made before the repair has
        // ended, ties it to the tap itself.
        if (item is Replace during) Assert.True(during.Particle!.activeSelf);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);

        Assert.True(rig.Level.HasWon());
        Assert.True(item.IsRepaired);
        switch (item)
        {
            case Move: Near(Vector3.Zero, t.localPosition); break;
            case ArrangeGame.Rotate: Near(Vector3.Zero, t.localEulerAngles, 0.01f); break;
            case ArrangeGame.Scale: Near(Vector3.One, t.localScale); break;
            case Replace rp:
                Assert.False(rp.BaseObject!.activeSelf);
                Assert.True(rp.ReplaceObject!.activeSelf);
                break;
        }
        // One repair gives one sound, whichever kind of item it was.
        Assert.Equal(1, rig.SoundsPlayed);
    }

    [Fact]
    public void Two_moves_that_name_each_other_swap_places_and_one_tap_puts_both_back()
    {
        Move a = null!, b = null!;
        using var rig = new ArrangeRig(r =>
        {
            a = r.Item<Move>("Red Bottle", new Vector3(-2, 0, 0));
            b = r.Item<Move>("Blue Bottle", new Vector3(2, 0, 0));
            // The mutual link turns the shift into a swap: with the usual 2 units on x, a would
            // stand at -2 + 2 = 0, but it is expected at 2, the home of b.
            a.Together = [b];
            b.Together = [a];
        });
        Near(new Vector3(2, 0, 0), a.transform.position);
        Near(new Vector3(-2, 0, 0), b.transform.position);
        Assert.Equal(2, rig.Level.CorrectRemain);

        // Only b is tapped, so a can get home solely through the link.
        rig.Tap(b);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Near(new Vector3(-2, 0, 0), a.transform.position);
        Near(new Vector3(2, 0, 0), b.transform.position);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void One_tap_on_a_linked_object_repairs_both_each_counting_once_with_one_sound_and_one_pulse()
    {
        ArrangeGame.Scale left = null!, right = null!;
        ArrangeGame.Rotate other = null!;
        using var rig = new ArrangeRig(r =>
        {
            left = r.Item<ArrangeGame.Scale>("Left Melon", new Vector3(-2.5f, 0, 0));
            right = r.Item<ArrangeGame.Scale>("Right Melon", new Vector3(0, 0, 0));
            other = r.Item<ArrangeGame.Rotate>("Bottle", new Vector3(2.5f, 0, 0));
            left.ScaleAmount = right.ScaleAmount = new Vector3(0.6f);
            // The two melons link both ways, while the bottle is in no list and shows that a
            // repair does not spread to unlinked items.
            left.Together = [right];
            right.Together = [left];
        });
        Assert.Equal(3, rig.Level.CorrectRemain);
        rig.Engine.Step();

        rig.Tap(right);
        Assert.True(left.IsCompleted && right.IsCompleted);
        Assert.False(other.IsCompleted);
        // Counts how often CorrectRemain changes, not by how much: going from 3 straight to 1 is
        // one change, going by way of 2 would be two.
        int changes = rig.StepCountingChanges(0.6f);

        // Both repairs ended in the same frame: the count fell by two at once, one sound, one pulse.
        Assert.Equal(1, changes);
        Assert.Equal(1, rig.Level.CorrectRemain);
        Assert.Equal(1, rig.SoundsPlayed);
        Assert.Single(rig.Haptics);
        Assert.Equal("Haptic feedback: ImpactMedium", rig.Haptics[0]);
        Assert.False(rig.Level.HasEnd());

        // A repair ending in another frame is another sound.
        rig.Tap(other);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.Equal(2, rig.SoundsPlayed);
        Assert.Equal(2, rig.Haptics.Count);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void A_tap_beside_every_misplaced_object_gets_a_no_and_a_tap_on_one_does_not()
    {
        Move? item = null;
        using var rig = new ArrangeRig(r => item = r.Item<Move>("Cup", new Vector3(-2, 0, 0)));
        // Empty table, well away from the cup.
        var empty = rig.Camera.WorldToScreenPoint(new Vector3(3, -2, 0));
        // Pressed by hand because rig.Tap aims at an item. The step between press and release
        // gives the level a frame with the finger down.
        rig.Engine.Context.Input.Press(new Vector2(empty.X, empty.Y));
        rig.Engine.Step();
        rig.Engine.Context.Input.Release();
        rig.Engine.Step();
        Assert.Equal(1, rig.Level.MissedTaps);
        Assert.Contains(rig.Haptics, h => h.EndsWith("Warning", StringComparison.Ordinal));

        rig.Tap(item!);
        Assert.True(item!.IsCompleted);
        // The count stays at 1, so a hit on a misplaced item adds no miss.
        Assert.Equal(1, rig.Level.MissedTaps);
    }

    [Fact]
    public void A_level_with_no_items_is_won_on_its_first_frame()
    {
        using var rig = new ArrangeRig(_ => { });
        // Beginning an empty level does not end it; the win is found during the next step.
        Assert.False(rig.Level.HasEnd());
        rig.Engine.Step();
        Assert.True(rig.Level.HasWon());
        Assert.True(rig.Level.IsResult);
        Assert.Equal(0, rig.SoundsPlayed);
    }

    [Fact]
    public void A_tap_while_the_repair_runs_does_nothing()
    {
        Move cup = null!, plate = null!;
        using var rig = new ArrangeRig(r =>
        {
            cup = r.Item<Move>("Cup", new Vector3(-2, -1, 0));
            cup.MoveAmount = new Vector3(0, 0.3f, 0);
            // The plate stays displaced throughout, so the level is still running after the cup is
            // repaired and a repair counted twice would bring CorrectRemain below 1.
            plate = r.Item<Move>("Plate", new Vector3(2, 0, 0));
            plate.MoveAmount = new Vector3(0, 2, 0);
        });
        rig.Tap(cup);
        // Taken while the repair runs, as the next assert confirms. The later NotEqual proves that
        // the cup had not yet reached home when the second tap came.
        var halfway = cup.transform.position;
        Assert.False(cup.IsRepaired);
        rig.Tap(cup);
        rig.Engine.Steps(20);

        Assert.True(cup.IsRepaired);
        Near(new Vector3(-2, -1, 0), cup.transform.position);
        Assert.NotEqual(halfway, cup.transform.position);
        Assert.Equal(1, rig.Level.CorrectRemain);
        Assert.Equal(1, rig.SoundsPlayed);
        Assert.False(rig.Level.HasEnd());
    }

    [Fact]
    public void Links_are_followed_one_step_only()
    {
        ArrangeGame.Rotate a = null!, b = null!, c = null!;
        using var rig = new ArrangeRig(r =>
        {
            a = r.Item<ArrangeGame.Rotate>("A", new Vector3(-2.5f, 0, 0));
            b = r.Item<ArrangeGame.Rotate>("B", new Vector3(0, 0, 0));
            c = r.Item<ArrangeGame.Rotate>("C", new Vector3(2.5f, 0, 0));
            // The chain runs one way, a to b to c. Tapping a must repair b but not pass on to c,
            // which keeps its 30 degrees and leaves one item to find.
            a.Together = [b];
            b.Together = [c];
        });
        rig.Tap(a);
        rig.Engine.Steps(30);

        Assert.True(a.IsRepaired);
        Assert.True(b.IsRepaired);
        Assert.False(c.IsCompleted);
        Near(new Vector3(0, 30, 0), c.transform.localEulerAngles, 0.01f);
        Assert.Equal(1, rig.Level.CorrectRemain);

        // Tapping the link's link repairs only it (it names nobody).
        rig.Tap(c);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void A_tap_before_the_level_has_begun_is_ignored_so_the_level_stays_winnable()
    {
        Move cup = null!;
        // The cup is already displaced although the level has not begun, so there is something to
        // tap and only the level's state can refuse it.
        using var rig = new ArrangeRig(r => cup = r.Item<Move>("Cup", Vector3.Zero), begin: false);
        rig.Tap(cup);
        rig.Engine.Steps(20);
        Assert.False(cup.IsCompleted);
        Near(new Vector3(2, 0, 0), cup.transform.position);

        rig.Level.BeginGame(false);
        // A tap that had been accepted early would leave the cup completed and unable to be tapped
        // again; the count of 1 shows it is still to be found.
        Assert.Equal(1, rig.Level.CorrectRemain);
        rig.Tap(cup);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        Assert.True(rig.Level.HasWon());
    }

    [Fact]
    public void Taps_after_the_level_is_won_change_nothing()
    {
        Move cup = null!;
        using var rig = new ArrangeRig(r => cup = r.Item<Move>("Cup", Vector3.Zero));
        rig.Tap(cup);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 2f);
        // Kept for comparison, so that the test checks only that the late tap adds no sound.
        int sounds = rig.SoundsPlayed;
        rig.Tap(cup);
        rig.Engine.Steps(30);
        Assert.True(rig.Level.HasWon());
        Assert.Equal(0, rig.Level.CorrectRemain);
        Assert.Equal(sounds, rig.SoundsPlayed);
    }
}
