/*
 * Drives the washing phase that precedes slicing in a slice-box level and checks the hose, the
 * cursor, the score and the hand-over. Apart from the texture-layout test, which works on bare
 * meshes, each test builds its own rig with washing switched on, feeds it touches or scores and
 * reads the state back. Cleaned coverage cells make up the score, the score over the goal gives
 * the level's progress, and reaching the goal starts a timed change to slicing. A touch set
 * directly on the input needs an engine step before its effect can be asserted.
 */
using System.Numerics;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SliceBox;

namespace Kitchenette.Game.Tests.MiniGames;

public class WashingTests
{
    /// <summary>
    /// Turns seconds into step counts and speeds into change per step, so the timed checks follow
    /// the engine's own frame length.
    /// </summary>
    private const float Frame = TestEngine.Frame;

    [Fact]
    public void A_scene_with_a_washer_washes_first_and_its_fruit_waits_hidden()
    {
        using var rig = new SliceBoxRig(3, wash: true);
        rig.Settle();
        Assert.Equal(SliceBox.SliceBox.State.Wash, rig.Level.CurState);
        Assert.False(rig.Fruit.gameObject.activeSelf);
        Assert.False(rig.Box.activeSelf);
        // Drags steer the hose now, not the fruit.
        rig.Press(100f);
        // Thirty moves of 10 would carry the fruit well away from its start if the slicing drag
        // were live, so an unchanged X and layer count show that it is not.
        for (int i = 0; i < 30; i++) rig.Move(10f);
        Assert.Equal(SliceBoxRig.StartX, rig.X, 5);
        Assert.Equal(3, rig.Fruit.LayerCount);
    }

    [Fact]
    public void The_stream_and_splash_start_hidden_and_show_only_while_a_finger_is_down()
    {
        using var rig = new SliceBoxRig(3, wash: true);
        var hose = rig.Hose!;
        Assert.False(hose.IsActive);
        Assert.False(hose.stream!.activeSelf);
        Assert.False(hose.splash!.activeSelf);
        rig.Press(270f, 480f);
        Assert.True(hose.stream.activeSelf && hose.splash.activeSelf);
        rig.Release();
        Assert.False(hose.stream.activeSelf || hose.splash.activeSelf);
    }

    [Fact]
    public void The_stream_reaches_its_target_with_the_water_tiled_to_its_length_and_scrolling()
    {
        using var rig = new SliceBoxRig(3, wash: true);
        var hose = rig.Hose!;
        // The target lies straight ahead of the nozzle on +Z, so a correctly aimed hose must map
        // its forward axis onto UnitZ, which the rotation check below relies on.
        var target = hose.hole!.position + new Vector3(0f, 0f, 4f);
        hose.SetTarget(target);
        // Measured after SetTarget, because turning the hose may also move the hole that the
        // stream starts from.
        float d = Vector3.Distance(target, hose.hole.position);
        Assert.Equal(d, hose.stream!.transform.localScale.Z, 3);
        Assert.Equal(target, hose.splash!.transform.position);
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, hose.transform.rotation), new Vec3Comparer(1e-3f));
        var st = hose.StreamMaterial!.GetVector("_MainTex_ST");
        // The texture repeats twice per unit of length: a stream 4 units long gets a tiling of 8,
        // which keeps the water pattern the same size at any distance.
        Assert.Equal(d * 2f, st.Y, 3);
        Assert.Equal(hose.CurWaterVOffset, st.W, 5);
        for (int i = 0; i < 50; i++)
        {
            float before = hose.CurWaterVOffset;
            rig.Engine.Step();
            Assert.InRange(hose.CurWaterVOffset, 0f, 1f);
            // The offset runs downwards at 3 per second and wraps inside 0 to 1. At 60 frames a
            // second a step is 0.05, so going from 0.02 to 0.97 gives -0.95 here, and adding 1
            // restores the true 0.05.
            float moved = before - hose.CurWaterVOffset;
            Assert.Equal(3f * Frame, moved < 0f ? moved + 1f : moved, 4);
        }
    }

    [Theory]
    [InlineData(20f, 10f, true)]
    [InlineData(-20f, -30f, true)]
    [InlineData(0f, -250f, false)]   // below a fifth of the height
    [InlineData(0f, 280f, false)]    // into the top tenth
    [InlineData(-300f, 0f, false)]   // off the left side
    public void The_cursor_follows_the_drag_with_gain_and_stays_inside_its_band(float dx, float dy, bool moves)
    {
        using var rig = new SliceBoxRig(3, wash: true);
        var washer = rig.Washer!;
        var centre = new Vector2(SliceBoxRig.ScreenW, SliceBoxRig.ScreenH) * 0.5f;
        Assert.Equal(centre, washer.ScreenPos);
        // Pressing away from the centre shows that the cursor moves by the finger's travel and
        // does not jump to the finger.
        var start = new Vector2(270f, 400f);
        rig.Engine.Context.Input.Press(start);
        rig.Engine.Step();
        rig.MoveTo(start + new Vector2(dx, dy));
        // A drag of (20, 10) moves the cursor by (28, 14). A move that would leave the band is
        // dropped whole, not clamped to the edge: -250 would become -350 from the centre, and the
        // cursor stays at the centre.
        var expected = moves ? centre + new Vector2(dx, dy) * 1.4f : centre;
        Assert.Equal(expected.X, washer.ScreenPos.X, 3);
        Assert.Equal(expected.Y, washer.ScreenPos.Y, 3);
    }

    /// <summary>
    /// The goal is clamped at both ends: 0 and -5 rise to 1, so progress never divides by zero, 40
    /// passes through, and 500 falls to the 100 cells of a fully mapped quad, so the goal stays
    /// reachable.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(40, 40)]
    [InlineData(500, 100)]
    public void The_wash_goal_is_kept_between_one_and_the_cells_the_fruit_can_show(int maxScore, int goal)
    {
        using var rig = new SliceBoxRig(3, wash: true, maxScore: maxScore);
        Assert.Equal(goal, rig.Washer!.Goal);
    }

    [Fact]
    public void Only_cells_under_the_texture_layout_can_be_reached()
    {
        var full = Primitives.Quad(1f, 1f);
        Assert.Equal(100, WashCoverage.ReachableCells(full));
        var half = Primitives.Quad(1f, 1f);
        // Squeezing U into 0 to 0.45 touches columns 0 to 4 of the ten, and five columns of ten
        // rows make 50. A factor of 0.5 would put the edge exactly on the border of column 5.
        half.UV = half.UV.Select(uv => new Vector2(uv.X * 0.45f, uv.Y)).ToArray();
        Assert.Equal(50, WashCoverage.ReachableCells(half));
    }

    [Fact]
    public void The_progress_is_the_share_of_the_goal_not_an_integer_quotient()
    {
        using var rig = new SliceBoxRig(3, wash: true, maxScore: 40);
        // An integer division of 10 by 40 would give 0, and so would 39 by 40. Both scores stay
        // under the goal, so the washer keeps running.
        rig.Washer!.OnScore(10);
        Assert.Equal(0.25f, rig.Level.Progress, 5);
        Assert.Equal(Washer.State.RUN, rig.Washer.CurrentState);
        rig.Washer.OnScore(39);
        Assert.Equal(39f / 40f, rig.Level.Progress, 5);
    }

    [Fact]
    public void A_clean_fruit_hands_over_to_slicing_with_the_camera_flying_to_the_box()
    {
        using var rig = new SliceBoxRig(3, wash: true, maxScore: 6);
        var washer = rig.Washer!;
        rig.Engine.Context.Input.Press(new Vector2(270f, 480f));
        rig.Engine.Step();
        // Sweep the cursor across the quad until enough cells are clean.
        var p = new Vector2(270f, 480f);
        for (int i = 0; i < 200 && washer.CurrentState == Washer.State.RUN; i++)
        {
            // Zigzags ten moves right, then ten left, climbing 1.5 each time, so every pass
            // crosses fresh cells. The loop is bounded, and the state check after it fails if 200
            // moves were not enough.
            p += new Vector2(i / 10 % 2 == 0 ? 6f : -6f, 1.5f);
            rig.MoveTo(p);
        }
        Assert.Equal(Washer.State.WAIT_WIN, washer.CurrentState);
        Assert.True(washer.Score >= 6);
        Assert.Equal(1f, rig.Level.Progress);
        Assert.False(rig.Hose!.IsActive);
        Assert.False(washer.IsWaterPlaying);
        rig.Release();

        // About half a second after the win the dirty fruit has been swapped for the one to slice,
        // while the level itself still counts as washing.
        rig.Engine.Steps((int)(0.55f / Frame));
        Assert.False(rig.ToClean!.activeSelf);
        Assert.True(rig.ToSlice!.activeSelf);
        Assert.Equal(SliceBox.SliceBox.State.Wash, rig.Level.CurState);

        // Some 2.6 seconds after the win the slicing state begins, and progress restarts from 0
        // because it now measures slicing.
        rig.Engine.Steps((int)(2.05f / Frame));
        Assert.Equal(SliceBox.SliceBox.State.SliceBox, rig.Level.CurState);
        Assert.True(rig.Fruit.gameObject.activeSelf);
        Assert.True(rig.Box.activeSelf);
        Assert.Equal(0f, rig.Level.Progress);

        // The flight needs this further time. The wash camera must end where the slice camera
        // stands, or the switch between them would show as a jump.
        rig.Engine.Steps((int)(1.6f / Frame));
        Assert.False(rig.Hose.gameObject.activeSelf);
        Assert.False(rig.WashCamera!.gameObject.activeSelf);
        Assert.True(rig.SliceCamera!.gameObject.activeSelf);
        Assert.Equal(rig.SliceCamera.transform.position, rig.WashCamera.transform.position, new Vec3Comparer(1e-3f));
        Assert.Equal(SliceBoxRig.StartX, rig.X, 3);
    }

    [Fact]
    public void The_painter_counts_each_coverage_cell_once_up_to_a_hundred_and_the_right_edge_falls_in_cell_nine()
    {
        using var rig = new SliceBoxRig(3, wash: true);
        var painter = rig.Washer!.mousePainter!;
        var raised = new List<int>();
        // Records each total the painter raises, so a repeated or skipped notification shows up in
        // the list.
        painter.OnScoreChange += raised.Add;
        int mask = LayerMask.GetMask(WashingSet.FruitLayerName);

        RaycastHit At(float u, float v)
        {
            // Maps u and v from 0..1 to the quad's local -1..1, so (0.5, 0.1) becomes (0, -0.8).
            // The ray then starts 3 units in front of that point and runs along +Z into it.
            var world = rig.ToClean!.transform.TransformPoint(new Vector3(u * 2f - 1f, v * 2f - 1f, 0f));
            Assert.True(Physics.Raycast(new Ray(world - new Vector3(0f, 0f, 3f), Vector3.UnitZ), out var hit, 10f, mask));
            return hit;
        }

        // Tiled twice: a hit at u = 0.5 reads as u = 1.0, which belongs to the last column.
        painter.TextureTilingOffset = new Vector4(0f, 0f, 0.5f, 0.5f);
        // With a scale of 0.5, v = 0.1 reads as 0.2 and lands in row 2. U reads as 1.0, which
        // would index column 10 if it were not held to 9.
        painter.Process(At(0.5f, 0.1f));
        Assert.True(rig.Canvas!.IsCellMarked(9, 2));
        Assert.Equal(1, painter.TotalNumber);
        // A second hit on a marked cell must neither count nor raise an event, hence the single
        // entry.
        painter.Process(At(0.5f, 0.1f));
        Assert.Equal([1], raised);

        painter.TextureTilingOffset = new Vector4(0f, 0f, 1f, 1f);
        // Thirty samples a side put nine hits in each cell. Cell (9, 2) keeps its mark from
        // before, so this pass adds the other 99 and the raised totals run from 1 to 100 without a
        // gap.
        for (int j = 0; j < 30; j++)
            for (int i = 0; i < 30; i++)
                painter.Process(At((i + 0.5f) / 30f, (j + 0.5f) / 30f));
        Assert.Equal(100, painter.TotalNumber);
        Assert.Equal(Enumerable.Range(1, 100), raised);
    }

    private sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality within a tolerance cannot be hashed by value, since two close vectors could
        /// hash differently. A constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
