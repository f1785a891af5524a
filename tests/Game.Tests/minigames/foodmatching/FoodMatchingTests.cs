/*
 * Plays the food matching level through injected touches and checks what the player would see:
 * lifting, dragging, dropping into a holder, pairing, scoring and winning. Each test builds a
 * MatchingRig, whose callback adds the items and holders before the level starts, then presses,
 * moves and releases or lets DragTo do so. Input takes effect only when the engine steps, so
 * asserts follow a Step, Steps or RunUntil call. Food that drops into a holder takes slot one; a
 * second item either completes the pair and scores, or sends the first back to the table.
 */
using System.Numerics;
using FoodMatchingGame;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

public class FoodMatchingTests
{
    private static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);

    [Fact]
    public void Touching_an_item_lifts_it_enlarged_and_kinematic_and_letting_go_drops_it()
    {
        Item apple = null!;
        using var rig = new MatchingRig(r => apple = r.AddItem("Apple", new Vector3(2f, 0.5f, 1f)));
        var input = rig.Engine.Context.Input;
        input.Press(rig.Screen(apple.transform.position));
        rig.Engine.Step();
        Assert.Same(apple, rig.Level.SelectedItem);
        Assert.True(apple.IsUp);
        Assert.True(apple.Rigid!.isKinematic);
        Assert.False(apple.Colliders[0].enabled);
        // The lift is animated, so height and the 1.4 scale are compared only after 20 further
        // steps, while selection and the kinematic state already hold after one.
        rig.Engine.Steps(20);
        Assert.Equal(Item.BringUpY, apple.transform.position.Y, 3);
        Assert.Equal(1.4f, apple.transform.localScale.X, 3);
        input.Release();
        rig.Engine.Step();
        Assert.Null(rig.Level.SelectedItem);
        rig.Engine.Steps(200);
        Assert.False(apple.Rigid.isKinematic);
        Assert.Equal(1f, apple.transform.localScale.X, 3);
        // The floor's top is at y = 0 and the food is a unit box, so an item at rest has its
        // centre near 0.5.
        Assert.InRange(apple.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_drag_moves_the_item_by_the_play_area_scales_and_stays_over_the_table()
    {
        Item apple = null!;
        using var rig = new MatchingRig(r => apple = r.AddItem("Apple", new Vector3(0f, 0.5f, 0f)));
        var input = rig.Engine.Context.Input;
        var at = rig.Screen(apple.transform.position);
        input.Press(at);
        rig.Engine.Steps(2);
        // The reference position is read after the press has been processed. The item may still be
        // rising, which does no harm because only X and Z are compared.
        var x0 = apple.transform.position;
        input.Move(at + new Vector2(54f, 96f));
        rig.Engine.Step();
        var moved = apple.transform.position - x0;
        // The factor 10 is the rig's PlayArea size on both axes. On a screen 540 pixels wide, 54
        // pixels are a tenth of the width, which gives 10 * 0.1 * 1.4 = 1.4 units.
        Assert.Equal(10f * 54f / Screen.width * 1.4f, moved.X, 3);
        Assert.Equal(10f * 96f / Screen.height * 3.4f, moved.Z, 3);
        // A long drag off the side of the screen ends at the table's edge.
        input.Move(at + new Vector2(5000f, -5000f));
        rig.Engine.Step();
        // The rig's TableArea starts at -8 and is 16 wide, so X stops at 8. Moving down the screen
        // lowers Z, which stops at -8.
        Assert.Equal(8f, apple.transform.position.X, 3);
        Assert.Equal(-8f, apple.transform.position.Z, 3);
    }

    [Fact]
    public void Touches_on_the_top_tenth_pick_nothing_but_a_drag_begun_lower_goes_on_there()
    {
        Item apple = null!;
        using var rig = new MatchingRig(r => apple = r.AddItem("Apple", new Vector3(0f, 0.5f, 0f)));
        var input = rig.Engine.Context.Input;
        input.Press(new Vector2(rig.Screen(apple.transform.position).X, Screen.height * 0.95f));
        rig.Engine.Step();
        Assert.Null(rig.Level.SelectedItem);
        input.Release();
        // The release needs frames of its own before the next press, so that the second touch
        // counts as a new one.
        rig.Engine.Steps(2);
        var at = rig.Screen(apple.transform.position);
        input.Press(at);
        rig.Engine.Step();
        var x0 = apple.transform.position.X;
        // The finger enters the top tenth and also goes 20 pixels to the right, so a growing X
        // proves that the drag is still applied there and not merely that the item stays selected.
        input.Move(new Vector2(at.X + 20f, Screen.height * 0.97f));
        rig.Engine.Step();
        Assert.Same(apple, rig.Level.SelectedItem);
        Assert.True(apple.transform.position.X > x0);
    }

    [Fact]
    public void A_dropped_item_falls_into_the_holder_s_first_slot_and_cannot_be_lifted_from_there()
    {
        Item apple = null!;
        Holder holder = null!;
        using var rig = new MatchingRig(r =>
        {
            apple = r.AddItem("Apple", new Vector3(-3f, 0.5f, 0f));
            holder = r.AddHolder(new Vector3(4f, 0f, 0f));
        });
        rig.DragTo(apple, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => apple.IsInBacket, 3f);
        Assert.Same(apple, holder.ItemInHolder1);
        Assert.Same(holder.Holder1, apple.transform.parent);
        // A zero local position puts the item exactly on its slot: holder at x = 4 plus slot
        // offset -0.5 gives world x = 3.5.
        Assert.Equal(Vector3.Zero, apple.transform.localPosition);
        rig.Engine.Context.Input.Press(rig.Screen(apple.transform.position));
        rig.Engine.Step();
        Assert.Null(rig.Level.SelectedItem);
        Assert.False(apple.IsUp);
    }

    [Fact]
    public void Another_kind_throws_the_first_back_onto_the_table_and_keeps_the_second_in_slot_one()
    {
        Item apple = null!, pear = null!;
        Holder holder = null!;
        using var rig = new MatchingRig(r =>
        {
            apple = r.AddItem("Apple", new Vector3(-2f, 0.5f, 0f), "apple");
            pear = r.AddItem("Pear", new Vector3(0f, 0.5f, 0f), "pear");
            holder = r.AddHolder(new Vector3(4f, 0f, 0f));
        });
        // A narrow table: the throw-back's random spot must be brought onto it.
        rig.Level.TableArea = new Rect(-3f, -1f, 8f, 2f);
        rig.DragTo(apple, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => apple.IsInBacket, 3f);
        rig.DragTo(pear, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => pear.IsInBacket, 3f);
        Assert.Same(pear, holder.ItemInHolder1);
        Assert.Null(holder.ItemInHolder2);
        // This must be checked right after the pear lands, while the apple is still in flight; the
        // wait below ends that flight.
        Assert.True(apple.IsMoving);
        rig.Engine.RunUntil(() => !apple.IsMoving, 1f);
        Assert.False(apple.IsInBacket);
        Assert.Null(apple.transform.parent);
        rig.Engine.Steps(200);
        var p = apple.transform.position;
        // The narrowed table spans x from -3 to 5 and z from -1 to 1; the bounds allow 0.05 more
        // on each side.
        Assert.InRange(p.X, -3.05f, 5.05f);
        Assert.InRange(p.Z, -1.05f, 1.05f);
        Assert.True(p.Y < 2.5f, "back down on the table or in the holder");
        Assert.Equal(0, rig.Level.CurrentScore);
    }

    [Fact]
    public void A_pair_scores_half_the_bar_and_both_items_are_gone_a_second_later()
    {
        Item a = null!, b = null!;
        Holder holder = null!;
        using var rig = new MatchingRig(r =>
        {
            a = r.AddItem("Kiwi A", new Vector3(-3f, 0.5f, 0f), "kiwi");
            // The second kiwi stands 3 units away in z, so the unit boxes don't touch and each
            // press meets just one of them.
            b = r.AddItem("Kiwi B", new Vector3(-3f, 0.5f, 3f), "kiwi");
            holder = r.AddHolder(new Vector3(4f, 0f, 0f));
        });
        rig.DragTo(a, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => a.IsInBacket, 3f);
        rig.DragTo(b, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => b.IsInBacket, 3f);
        Assert.Equal(1, rig.Level.CurrentScore);
        // The rig asks for two pairs by default, so one pair gives 1 / 2 = 0.5 and the level goes
        // on.
        Assert.Equal(0.5f, rig.Level.Progress, 4);
        Assert.Null(holder.ItemInHolder1);
        Assert.Null(holder.ItemInHolder2);
        Assert.True(a.IsWin && b.IsWin);
        Assert.False(rig.Level.HasEnd());
        // The removal has to fall between 55 and 65 steps after the match, which brackets the
        // delay from both sides.
        rig.Engine.Steps(55);
        Assert.True(a != null && b != null);
        rig.Engine.Steps(10);
        // The locals still hold their references, so this relies on the engine's own == treating a
        // destroyed object as null. Assert.Null looks at the reference and would fail here.
        Assert.True(a == null);
        Assert.True(b == null);
    }

    /// <summary>
    /// The rows show that a given kind decides alone, whatever the names say. With empty kinds the
    /// names are compared as they stand, so "Apple (1)" and "Apple (2)" don't pair.
    /// </summary>
    [Theory]
    [InlineData("Apple", "Apple", "", "", true)]
    [InlineData("Apple", "Apple", "apple", "pear", false)]   // look-alike names, other kinds
    [InlineData("Apple (1)", "Apple (2)", "apple", "apple", true)]
    [InlineData("Apple (1)", "Apple (2)", "", "", false)]
    public void Two_items_pair_only_when_they_are_of_one_kind(string nameA, string nameB, string kindA, string kindB, bool pair)
    {
        Item a = null!, b = null!;
        using var rig = new MatchingRig(r =>
        {
            a = r.AddItem(nameA, new Vector3(-3f, 0.5f, 0f), kindA);
            b = r.AddItem(nameB, new Vector3(-3f, 0.5f, 3f), kindB);
            r.AddHolder(new Vector3(4f, 0f, 0f));
        });
        rig.DragTo(a, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => a.IsInBacket, 3f);
        rig.DragTo(b, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => b.IsInBacket, 3f);
        Assert.Equal(pair ? 1 : 0, rig.Level.CurrentScore);
    }

    [Fact]
    public void The_last_pair_wins_and_the_bar_is_full()
    {
        var items = new List<Item>();
        using var rig = new MatchingRig(r =>
        {
            // Both eggs leave the kind empty and share a name, which is enough to make them a
            // pair.
            items.Add(r.AddItem("Egg", new Vector3(-3f, 0.5f, 0f)));
            items.Add(r.AddItem("Egg", new Vector3(-3f, 0.5f, 3f)));
            r.AddHolder(new Vector3(4f, 0f, 0f));
        }, pairs: 1);
        rig.DragTo(items[0], new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => items[0].IsInBacket, 3f);
        rig.DragTo(items[1], new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 3f);
        Assert.True(rig.Level.HasWon());
        Assert.Equal(1f, rig.Level.Progress, 4);
    }

    [Fact]
    public void An_item_falling_into_a_holder_look_alike_without_slots_is_thrown_back_not_left_hanging()
    {
        Item apple = null!;
        using var rig = new MatchingRig(r =>
        {
            apple = r.AddItem("Apple", new Vector3(-2f, 0.5f, 0f));
            // Without the Holder component the object still has its name and trigger volume, so
            // the item falls in but finds no slot to be parented to.
            r.AddHolder(new Vector3(4f, 0f, 0f), "Holder Stand", withHolder: false);
        });
        rig.Level.TableArea = new Rect(-3f, -1f, 8f, 2f);
        rig.DragTo(apple, new Vector3(4f, 0f, 0f));
        rig.Engine.RunUntil(() => apple.IsInBacket, 3f);
        Assert.True(apple.IsMoving);
        rig.Engine.RunUntil(() => !apple.IsMoving, 2f);
        // Once the throw-back ends, the body must be dynamic again with its collider on, or the
        // item would hang in the air out of reach of the physics.
        Assert.False(apple.Rigid!.isKinematic);
        Assert.True(apple.Colliders[0].enabled);
    }
}
