/*
 * Follows the cook level through its Select, Cut and DropToPan states and pins down what moves it
 * from one to the next. A CookFixture owns the level; Pick moves items from the drawer to the
 * board, Chop brings the knife down on a piece, and Driver or the engine's input plays the finger.
 * Many tests step about 70 frames between picking and chopping so that the move to the board can
 * finish first. Counts, progress, sounds and rigidbody states are then read from the level, its
 * Cutting state and its CutPieces list.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TheCook;

namespace Kitchenette.Game.Tests.TheCookGame;

public class TheCookPhaseTests
{
    [Fact]
    public void The_third_pick_ends_the_select_phase_with_the_whoosh_then_the_pop()
    {
        using var f = new CookFixture();
        Assert.Equal(State.Select, f.Cook.CurState);
        f.Pick(2);
        Assert.Equal(State.Select, f.Cook.CurState);
        Assert.Equal(2, f.Cook.TotalFruitSelect);
        Assert.Equal(2f / 3f, f.Cook.Progress, 4);
        Assert.Equal((2, 3), f.Cook.ProgressText);

        // Emptying the log leaves just the third pick's sounds in it, so the exact order can be
        // compared.
        f.Cook.Sounds.Clear();
        f.Pick(1);
        Assert.Equal(State.Cut, f.Cook.CurState);
        Assert.Equal(3, f.Cook.TotalFruitSelect);
        Assert.Equal([ExSoundIDs.HIGH_WHOOSH, ExSoundIDs.SFX_POP_BUBBLE], f.Cook.Sounds);
        Assert.False(f.Cook.ProgressTextShown);
        Assert.Equal(3, f.Cook.CutPieces.Count);
        // The cut phase starts its bar afresh, and the picked items now belong to the board.
        Assert.Equal(0f, f.Cook.Progress);
        Assert.All(f.Cook.CutPieces, rb => Assert.Same(f.Cook.CuttingBoard!.RootFoodPiece, rb.transform.parent));
    }

    [Fact]
    public void A_tap_on_nothing_or_on_a_picked_item_picks_nothing()
    {
        using var f = new CookFixture();
        f.Driver.Tap(new Vector2(270, 940));
        f.Step(6);
        Assert.Equal(0, f.Cook.TotalFruitSelect);
        var first = f.DrawerFruits()[0];
        f.Tap(first);
        Assert.Equal(1, f.Cook.TotalFruitSelect);
        // The same spot again, while the picked item is still on its way up.
        var s = f.Cook.LevelCamera!.WorldToScreenPoint(first.GetComponent<Collider>()!.bounds.center);
        f.Driver.Tap(new Vector2(s.X, s.Y));
        f.Step(6);
        // A second count is tolerated because the first item may have moved off the spot and
        // uncovered another one; what matters is that the picked item isn't counted over and over.
        Assert.True(f.Cook.TotalFruitSelect <= 2);
        // This overload looks for exactly one entry equal to HIGH_WHOOSH and lets other sounds be
        // present.
        Assert.Single(f.Cook.Sounds, ExSoundIDs.HIGH_WHOOSH);
    }

    [Fact]
    public void With_three_picks_the_bar_is_full_after_21_slices_and_the_cut_ends_on_the_22nd()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        for (int i = 1; i <= 21; i++)
        {
            f.Chop(f.FreshPieceUnderKnife().gameObject);
            Assert.Equal(i, f.Cutting.TotalCutCount);
            // The bar is slices divided by 21 for three picks, so 7 slices show a third. A full
            // bar doesn't end the phase: the count has to go past 21, which is why slice 21 still
            // leaves the state at Cut.
            Assert.Equal(i / 21f, f.Cook.Progress, 4);
            Assert.Equal(State.Cut, f.Cook.CurState);
        }
        Assert.Equal(1f, f.Cook.Progress, 4);
        f.Chop(f.FreshPieceUnderKnife().gameObject);
        Assert.Equal(22, f.Cutting.TotalCutCount);
        Assert.Equal(State.DropToPan, f.Cook.CurState);
        Assert.False(f.Cook.BombSpawner!.ActiveBomb);
    }

    [Fact]
    public void A_slice_makes_two_counted_halves_on_the_board_and_takes_the_whole_item_off_it()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        var whole = f.FreshPieceUnderKnife(FoodID.Orange);
        int before = f.Cook.CutPieces.Count;
        f.Chop(whole.gameObject);
        Assert.Equal(1, f.Cutting.TotalCutCount);
        Assert.False(whole.gameObject.activeSelf);
        Assert.DoesNotContain(whole.Rigid!, f.Cook.CutPieces);
        // One body leaves the list and two join it, so the net change is plus one.
        Assert.Equal(before + 1, f.Cook.CutPieces.Count);
        // The halves sit at the end of the list. With 3 pieces before the chop there are 4 after
        // it, and skipping 2 leaves the two halves.
        var halves = f.Cook.CutPieces.Skip(before - 1).Select(rb => rb.GetComponent<FruitPiece>()!).ToList();
        Assert.All(halves, h =>
        {
            Assert.Same(whole.BaseFruit, h.BaseFruit);
            // Halves below 0.2 along an axis, or below 3 in total size, would fail here, so a
            // counted half has a minimum bulk.
            Assert.True(h.Size.X >= 0.2f && h.Size.Y >= 0.2f && h.Size.Z >= 0.2f && h.TotalSize >= 3f);
            Assert.Equal(LayerMask.NameToLayer("Fruit"), h.gameObject.layer);
            Assert.Same(f.Cook.CuttingBoard!.RootFoodPiece, h.transform.parent);
        });
        Assert.Contains(ExSoundIDs.CUTTING_2, f.Cook.Sounds);
        Assert.Contains(UIFeedbackType.ImpactMedium, f.Cook.Haptics);
    }

    [Fact]
    public void A_sliced_half_that_is_sliced_again_leaves_the_list_of_pieces()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        f.Chop(f.FreshPieceUnderKnife(FoodID.Orange).gameObject);
        // New halves are appended, so the last entry is one made by the chop just above.
        var half = f.Cook.CutPieces[^1].GetComponent<FruitPiece>()!;
        // Put the half back under the blade, on its side, and chop it again.
        var root = f.Cook.Knife!.RootTrans!;
        // A half's mesh needn't be centred on its pivot. With the rotation reset, subtracting the
        // mesh centre from the knife's position puts the bulk of the half under the blade instead
        // of the pivot.
        var middle = half.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center;
        half.transform.rotation = Quaternion.Identity;
        half.transform.position = new Vector3(root.position.X - middle.X, half.transform.position.Y, root.position.Z - middle.Z);
        int cuts = f.Cutting.TotalCutCount;
        f.Chop(half.gameObject);
        Assert.Equal(cuts + 1, f.Cutting.TotalCutCount);
        f.Step();
        // Unlike a whole item, which is merely deactivated when sliced, a sliced half is
        // destroyed; a frame is stepped first so that the destruction has taken effect.
        Assert.True(half == null);
        // A leftover reference to the destroyed half would show up here as an entry equal to null.
        Assert.All(f.Cook.CutPieces, rb => Assert.True(rb != null && rb.gameObject.activeInHierarchy));
    }

    /// <summary>
    /// The extents add up to 3, 3 and 3.01: the limit itself still counts as too small, and the
    /// smallest excess is sliced.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(1f, 0.5f, 1.5f, false)]
    [InlineData(1f, 1f, 1.01f, true)]
    public void A_piece_whose_extents_sum_to_3_or_less_is_nudged_not_sliced(float x, float y, float z, bool sliced)
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        var piece = f.FreshPieceUnderKnife(FoodID.Orange);
        // With its constraints lifted the body is free to move, so the nudge can show up as
        // velocity.
        piece.Rigid!.constraints = RigidbodyConstraints.None;
        // Size is overwritten while the mesh stays as it was, so the outcome depends on the stored
        // extents and not on the visible shape.
        piece.Size = new Vector3(x, y, z);
        // Half a second to settle, so that upward speed measured later comes from the nudge and
        // not from the fall.
        f.Step(30);
        f.Chop(piece.gameObject);
        Assert.Equal(sliced ? 1 : 0, f.Cutting.TotalCutCount);
        Assert.Equal(!sliced, piece.gameObject.activeSelf);
        if (!sliced)
        {
            // The impulse lands at the next physics step.
            f.Step(2);
            Assert.True(piece.Rigid.velocity.Y > 1f, "the piece hops when nudged");
        }
    }

    [Fact]
    public void A_chop_with_a_bomb_under_the_blade_cuts_nothing_and_loses_one_second_later()
    {
        // A spawn delay of 600 s keeps the level's spawner quiet for the whole test; the one bomb
        // present is the one placed by hand below.
        using var f = new CookFixture("TheCook_2", configure: c => c.BombSpawner!.DelaySpawn = new Vector2(600f, 600f));
        f.Pick(4);
        f.Step(70);
        var piece = f.FreshPieceUnderKnife(FoodID.Tomato);
        var bombTemplate = f.Cook.BombSpawner!.BombTemplate!;
        var bomb = EngineObject.Instantiate(bombTemplate, f.Cook.BombSpawner.transform);
        var root = f.Cook.Knife!.RootTrans!;
        // The offset runs along the blade, so bomb and tomato both lie under the same chop but at
        // different places. The height is kept as instantiated.
        bomb.transform.position = new Vector3(root.position.X + root.right.X * 2.5f, bomb.transform.position.Y, root.position.Z + root.right.Z * 2.5f);
        f.Cook.Sounds.Clear();

        // Hold a finger down: the knife chops, and its first chop meets the bomb.
        f.Driver.Press(new Vector2(270, 480));
        f.Step();
        // Moving to the same point holds the finger down with no drag, so the knife chops without
        // leaving its place over the piece.
        f.Driver.MoveTo(new Vector2(270, 480));
        f.RunUntil(() => f.Cook.IsEnd, 2f);
        float hit = Time.time;
        // The tomato is also under the blade, so a count of zero shows that a bomb cancels the
        // whole chop, not just the cut at its own spot.
        Assert.Equal(0, f.Cutting.TotalCutCount);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Contains(ExSoundIDs.EXPLOSIVE, f.Cook.Sounds);
        Assert.DoesNotContain(ExSoundIDs.CUTTING_2, f.Cook.Sounds);
        Assert.True(f.Cook.BombParticle!.activeSelf);
        Assert.False(f.Cook.Knife.IsSlicing);

        f.RunUntil(() => Time.time - hit >= 0.95f, 2f);
        // Still running at 0.95 s and over within the next 0.2 s: the two checks bracket the
        // one-second delay from both sides.
        Assert.False(f.Cook.HasEnd());
        f.RunUntil(() => f.Cook.HasEnd(), 0.2f);
        Assert.True(f.Cook.HasLost());
        Assert.InRange(Time.time - hit, 0.99f, 1.04f);
    }

    [Fact]
    public void Across_the_screen_the_knife_keeps_up_with_the_finger_and_stays_there_once_the_camera_settles()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(120);
        Assert.Equal(State.Cut, f.Cook.CurState);
        var cam = f.Cook.LevelCamera!;
        var knife = f.Cook.Knife!.RootTrans!;
        // Projects the knife through the camera at the time of the call, so camera motion between
        // two calls is part of the measured distance.
        Vector2 OnScreen() { var p = cam.WorldToScreenPoint(knife.position); return new Vector2(p.X, p.Y); }
        var input = f.Engine.Context.Input;
        var start = new Vector2(Screen.width * 0.35f, Screen.height * 0.45f);
        input.Press(start);
        f.Step(2);
        var before = OnScreen();
        // The finger travels 120 pixels in 12 steps of 10, one step per frame.
        const float move = 120f;
        for (int i = 1; i <= 12; i++)
        {
            input.Move(start + new Vector2(move * i / 12f, 0f));
            f.Step();
        }
        // The finger stays down but still while the camera catches up; the distance is read before
        // the release so that letting go can't affect it. For 120 pixels, 96 to 150 are accepted.
        f.Step(90);
        float moved = OnScreen().X - before.X;
        input.Release();
        // Close to one to one: the blade ends up about where the finger went, not a third short of it.
        Assert.InRange(moved / move, 0.8f, 1.25f);
    }

    [Fact]
    public void The_drop_phase_releases_at_2_5_s_hides_the_board_at_5_s_and_wins_two_frames_later()
    {
        // A quarter second is exact in binary, so the sums don't drift: 2.5 s falls on frame 10
        // and 5 s on frame 20.
        const float dt = 0.25f;
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        f.Chop(f.FreshPieceUnderKnife().gameObject);
        // The done button ends the cut phase at once, so one slice is enough to reach the drop.
        f.Cook.OnDoneBtnPress();
        Assert.Equal(State.DropToPan, f.Cook.CurState);
        Assert.True(f.Cook.Pan!.gameObject.activeSelf);
        Assert.False(f.Cook.Knife!.gameObject.activeSelf);
        // A copy keeps hold of these bodies for the later checks even if the level changes its own
        // list in the meantime.
        var pieces = f.Cook.CutPieces.ToList();
        Assert.All(pieces, rb => Assert.Equal(RigidbodyConstraints.FreezeAll, rb.constraints));

        for (int frame = 1; frame <= 22; frame++)
        {
            f.Step(1, dt);
            // True when no piece is still frozen, so the release is seen on the frame where the
            // last one is freed.
            bool released = pieces.All(rb => rb.constraints == RigidbodyConstraints.None);
            Assert.Equal(frame >= 10, released);
            Assert.Equal(frame < 20, f.Cook.CuttingBoard!.gameObject.activeSelf);
            Assert.Equal(frame >= 22, f.Cook.HasWon());
        }
        // After the win the pieces no longer respond to physics and hang under the level itself
        // rather than under the board, which is hidden by then.
        Assert.All(pieces, rb => Assert.True(rb.isKinematic));
        Assert.All(pieces, rb => Assert.Same(f.Cook.transform, rb.transform.parent));
    }

    [Fact]
    public void Starting_to_cut_with_nothing_picked_keeps_the_bar_finite_and_the_first_slice_ends_the_phase()
    {
        using var f = new CookFixture();
        f.Cook.OnDoneBtnPress();
        Assert.Equal(State.Cut, f.Cook.CurState);
        Assert.Equal(0, f.Cook.TotalFruitSelect);
        f.Step(70);
        f.Chop(f.FreshPieceUnderKnife().gameObject);
        // With no picks, a slice total worked out from the picks would be zero and a plain ratio
        // would be infinite; the bar must read exactly 1 instead.
        Assert.Equal(1f, f.Cook.Progress);
        Assert.Equal(State.DropToPan, f.Cook.CurState);
    }

    [Fact]
    public void Once_the_drawer_has_slid_in_its_items_are_hidden_but_the_drawer_and_its_body_stay()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(75);
        var drawer = f.Cook.Drawer!;
        Assert.True(drawer.gameObject.activeInHierarchy);
        // Guards the loop below: with a single child it would check nothing and still pass.
        Assert.True(drawer.childCount >= 2);
        // Child 0 stays visible while the children from index 1 on are hidden, so the order of
        // children under the drawer matters.
        Assert.True(drawer.GetChild(0).gameObject.activeSelf);
        for (int i = 1; i < drawer.childCount; i++) Assert.False(drawer.GetChild(i).gameObject.activeSelf);
        Assert.Equal(f.Cook.CuttingDrawerPos, drawer.localPosition.Z, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void The_chop_sweeps_along_the_blade_whatever_the_knife_yaw(float yaw)
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        var knife = f.Cook.Knife!;
        var root = knife.RootTrans!;
        // A running turn tween would overwrite the yaw set on the next line.
        root.KillTweens();
        root.localRotation = Quat.Euler(0f, yaw, 0f);
        Assert.True(knife.GetSweep(out var origin, out var dir, out float length));
        var blade = knife.ToCut2!.position - knife.ToCut!.position;
        // The sweep is measured flat on the board, so a height difference between the blade's two
        // ends must not add to its length.
        blade.Y = 0f;
        Assert.Equal(blade.Length(), length, 3);
        // A dot product above 0.999 lets the direction be off by less than about 2.6 degrees.
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(blade)) > 0.999f);

        // A piece near the blade's far end is found by the chop.
        var piece = f.FreshPieceUnderKnife(FoodID.Lemon);
        piece.transform.position += root.right * 3.2f;
        var seen = new List<GameObject>();
        // Assigning replaces the handler, so the chop reports what it found to this list instead
        // of to the level.
        knife.OnKnifeCut = objects => seen.AddRange(objects);
        var chopper = root.Find("Chopper")!;
        // Slice is called directly rather than through a press, so the chopper is put in position
        // by hand first.
        chopper.localPosition = Vector3.Zero;
        knife.Slice();
        Assert.Contains(piece.gameObject, seen);
    }

    [Fact]
    public void A_finger_held_down_across_the_switch_to_cutting_steers_nothing_until_pressed_again()
    {
        using var f = new CookFixture();
        f.Pick(2);
        var last = f.DrawerFruits().OrderBy(x => f.Cook.LevelCamera!.WorldToScreenPoint(x.transform.position).Y).First();
        var s = f.Cook.LevelCamera!.WorldToScreenPoint(last.GetComponent<Collider>()!.bounds.center);
        // A press without a release picks the third item and leaves the finger down when the state
        // switches to Cut.
        f.Driver.Press(new Vector2(s.X, s.Y));
        f.Step();
        Assert.Equal(State.Cut, f.Cook.CurState);
        var start = f.Cook.Knife!.RootTrans!.localPosition;
        for (int i = 0; i < 10; i++)
        {
            f.Driver.MoveTo(new Vector2(s.X + 10 * i, s.Y));
            f.Step();
        }
        // 90 pixels of drag were made with the old press; an exactly equal position shows that
        // none of it reached the knife.
        Assert.Equal(start, f.Cook.Knife.RootTrans.localPosition);
        Assert.False(f.Cook.Knife.IsSlicing);

        f.Driver.Release();
        f.Step();
        f.Driver.Press(new Vector2(270, 480));
        f.Step();
        f.Driver.MoveTo(new Vector2(330, 480));
        f.Step();
        // The new drag is 330 - 270 = 60 pixels, taken as a fraction of the screen width and
        // scaled to the board.
        float expected = 60f / Screen.width * f.Cook.InputStrength * f.Cook.CutArea.width;
        Assert.Equal(start.X + expected, f.Cook.Knife.RootTrans.localPosition.X, 3);
        Assert.True(f.Cook.Knife.IsSlicing);
    }

    [Theory]
    [InlineData(0, 1.2f, true)]
    [InlineData(1000, 1.2f, false)]
    [InlineData(1000, 2.2f, true)]
    public void The_knife_turns_after_the_minimum_time_when_enough_cuts_were_made_or_after_twice_that(int cutsToTurn, float seconds, bool turned)
    {
        using var f = new CookFixture(configure: c =>
        {
            // Two yaws, the first in use at the start, so one turn shows as index 1.
            c.KnifeRotate = [0f, 90f];
            c.FruitCutRotateChange = cutsToTurn;
            // With a minimum of 1 s, 1.2 s is enough when the cuts needed are 0. When 1000 are
            // needed the turn waits for twice the minimum, so 1.2 s is too short and 2.2 s is
            // enough.
            c.KnifeChangeMinTime = 1f;
        });
        f.Pick(3);
        int frames = (int)MathF.Round(seconds / TestEngine.Frame);
        // The timer keeps running from the start of the level, so count from the start of the cut phase.
        float already = f.Cutting.KnifeChangeTimer;
        // Frames already on the timer are taken off: for 1.2 s, or 72 frames, a timer at 0.5 s
        // leaves 42 to step. Max keeps the count from going negative.
        f.Step(Math.Max(0, frames - (int)MathF.Round(already / TestEngine.Frame)));
        Assert.Equal(turned ? 1 : 0, f.Cutting.KnifeRotateIndex);
    }
}
