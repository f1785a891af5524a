/*
 * Checks the washing parts one at a time: paint coverage on a grid of 10 by 10 cells, the limits
 * on the wash target, the hose's aim and water, and the drift of moving items. Quad builds a flat
 * fruit whose positions map simply to texture coordinates, and HitAt turns a point on it into the
 * raycast hit that MousePainter.Process expects. Where start-up must see assigned fields, objects
 * are built inactive and switched on last. Several tests step a few frames after that before they
 * act.
 */
using System.Numerics;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using WashIt;
using Hose = SliceBox.Hose;
using MousePainter = SliceBox.MousePainter;
using WashLevel = WashIt.WashIt;

namespace Kitchenette.Game.Tests.WashItGame;

/// <summary>The hose's painter, the target's limits and the drifting path, on small hand-built scenes.</summary>
public class WashPartsTests
{
    /// <summary>A 10 × 10 unit quad facing -z at z = 0 with UVs 0..1 (or 0..<paramref name="uvSpan"/>), on the "Fruit" layer.</summary>
    private static (GameObject go, PaintCanvas canvas, Mesh mesh) Quad(float uvSpan = 1f)
    {
        // Positions run from -5 to 5 and texture coordinates from 0 to uvSpan, so with a span of
        // 1, u = (x + 5) / 10. A smaller span makes the quad show just a corner of the texture.
        var mesh = new Mesh { name = "quad" };
        mesh.Vertices = [new(-5f, -5f, 0f), new(5f, -5f, 0f), new(5f, 5f, 0f), new(-5f, 5f, 0f)];
        mesh.UV = [new(0f, 0f), new(uvSpan, 0f), new(uvSpan, uvSpan), new(0f, uvSpan)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // Both windings, so a ray from either side meets a front face.
        mesh.Triangles = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3];
        var go = new GameObject("Fruit") { layer = WashingSet.FruitLayer() };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        var canvas = go.AddComponent<PaintCanvas>();
        canvas.textureWidth = canvas.textureHeight = 64;
        canvas.mesh = mesh;
        return (go, canvas, mesh);
    }

    private static RaycastHit HitAt(Vector2 xy)
    {
        // The ray starts 5 units in front of the quad and points along +z. A miss fails the test
        // here instead of handing on an empty hit.
        Assert.True(Physics.Raycast(new Vector3(xy.X, xy.Y, -5f), Vector3.UnitZ, out var hit, 20f));
        return hit;
    }

    [Fact]
    public void Painting_a_cell_again_adds_nothing_and_new_cells_add_one_each()
    {
        using var e = new TestEngine();
        var (_, canvas, _) = Quad();
        var painter = new GameObject("Painter").AddComponent<MousePainter>();
        painter.useMethodType = MousePainter.UseMethodType.DirectUV;
        var changes = new List<int>();
        painter.OnScoreChange += changes.Add;
        // A frame runs before the first hit so that the canvas and the painter can start up.
        e.Step();
        // x, y from -5 to 5 map to u, v from 0 to 1: a cell is one unit wide.
        foreach (var xy in new Vector2[] { new(-4.5f, -4.5f), new(-4.2f, -4.8f), new(-4.5f, -4.5f), new(0.5f, 0.5f), new(4.5f, 4.5f), new(0.6f, 0.4f) })
            painter.Process(HitAt(xy));
        // The six hits fall in three cells: three of them in (0, 0), two in (5, 5) and one in (9,
        // 9). For example x = 0.6 gives u = 0.56, column 5, and y = 0.4 gives v = 0.54, row 5. The
        // change event fires for new cells and carries the running total.
        Assert.Equal(3, painter.TotalNumber);
        Assert.Equal(new[] { 1, 2, 3 }, changes);
        Assert.True(canvas.IsCellMarked(0, 0));
        Assert.True(canvas.IsCellMarked(5, 5));
        Assert.True(canvas.IsCellMarked(9, 9));
    }

    [Fact]
    public void The_coverage_counts_cells_not_strokes_u_one_falls_in_the_last_cell_and_it_stops_at_one_hundred()
    {
        using var e = new TestEngine();
        var (_, canvas, _) = Quad();
        var brush = new PaintBrush(0.02f);
        canvas.PaintAt(new Vector2(1f, 0.55f), brush, false);
        // u = 1 would give column 10, one past the grid, and has to be held at 9.
        Assert.True(canvas.IsCellMarked(9, 5));
        // 21 × 21 points, 0.05 apart, are painted in three passes. That makes 1323 strokes over
        // 100 cells, so counting strokes, or counting a cell again, would overshoot.
        for (int k = 0; k < 3; k++)
            for (int i = 0; i <= 20; i++)
                for (int j = 0; j <= 20; j++)
                    canvas.PaintAt(new Vector2(i / 20f, j / 20f), brush, k == 2);
        Assert.Equal(100, canvas.markedCells);
    }

    [Fact]
    public void Hit_coordinates_are_corrected_by_the_tiling_and_offset()
    {
        using var e = new TestEngine();
        var (_, canvas, _) = Quad();
        var painter = new GameObject("Painter").AddComponent<MousePainter>();
        painter.useMethodType = MousePainter.UseMethodType.RaycastHitInfo;
        painter.TextureTilingOffset = new Vector4(0.5f, 0f, 0.5f, 1f);
        e.Step();
        // u = 0.75 on the quad, read through offset 0.5 and tiling 0.5: u' = 0.5.
        painter.Process(HitAt(new Vector2(2.55f, -4.5f)));
        // x = 2.55 gives u = 0.755, and (0.755 - 0.5) / 0.5 = 0.51, which is column 5; uncorrected
        // it would be column 7. The extra 0.05 in x keeps the result off the border between
        // columns 4 and 5.
        Assert.True(canvas.IsCellMarked(5, 0));
    }

    /// <summary>
    /// A maximum of 0 is raised to 1, and 150 is cut to the grid's 100 cells. With texture
    /// coordinates that stop at 0.5 the fruit shows 5 × 5 = 25 cells, so a target of 40 could not
    /// be reached and becomes 25.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1)]
    [InlineData(60, 1f, 60)]
    [InlineData(150, 1f, 100)]
    [InlineData(40, 0.5f, 25)]
    public void The_wash_target_is_kept_between_one_cell_and_what_the_fruit_can_show(int maxScore, float uvSpan, int expected)
    {
        using var e = new TestEngine();
        var (fruit, _, _) = Quad(uvSpan);
        var go = new GameObject("WashIt");
        go.SetActive(false);
        var level = go.AddComponent<WashLevel>();
        level.maxScore = maxScore;
        level.FruitToClean = fruit;
        // The target is ready as soon as the level is activated, so the maximum and the fruit have
        // to be assigned before this line.
        go.SetActive(true);
        Assert.Equal(expected, level.TargetScore);
    }

    [Fact]
    public void A_spot_the_hose_cannot_reach_is_not_painted()
    {
        using var e = new TestEngine();
        var (fruit, canvas, _) = Quad();
        // A screen the hose cannot see past, between it and the fruit, on the same layer.
        var wall = new GameObject("Wall") { layer = fruit.layer };
        // At z = -6 the wall stands between the fruit at 0 and both the hose at -10 and the camera
        // at -20.
        wall.transform.position = new Vector3(0f, 0f, -6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        // The wall starts switched off, so the first half of the test can prove that this same aim
        // does paint.
        wall.SetActive(false);

        var levelGo = new GameObject("WashIt");
        levelGo.SetActive(false);
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0f, 0f, -20f);
        var cam = camGo.AddComponent<Camera>();
        var hoseGo = new GameObject("Hose");
        hoseGo.transform.position = new Vector3(0f, 0f, -10f);
        var hose = hoseGo.AddComponent<Hose>();
        var level = levelGo.AddComponent<WashLevel>();
        var painter = levelGo.AddComponent<MousePainter>();
        painter.useMethodType = MousePainter.UseMethodType.DirectUV;
        level.WashCamera = cam;
        level.hose = hose;
        level.mousePainter = painter;
        level.FruitToClean = fruit;
        level.maxScore = 100;
        levelGo.SetActive(true);
        e.Steps(3);
        level.BeginGame(false);
        e.Step();

        var input = e.Context.Input;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        input.Press(centre);
        e.Step();
        // A drag of a pixel keeps the aim practically at the centre, well inside the outline of
        // the 4 by 4 wall.
        input.Move(centre + new Vector2(1f, 1f));
        e.Step();
        Assert.True(canvas.markedCells > 0);

        // Marks and total are kept apart, on the canvas and on the painter, so both are cleared;
        // marks left from the first half would break the final check.
        canvas.ResetPaint();
        painter.TotalNumber = 0;
        wall.SetActive(true);
        // A frame passes with the wall in place before the finger moves again.
        e.Step();
        input.Move(centre + new Vector2(2f, 2f));
        e.Step();
        input.Move(centre + new Vector2(3f, 1f));
        e.Step();
        // Two more moves were made with the wall up, so zero marks means that neither the frame
        // before them nor the moves themselves painted the fruit.
        Assert.Equal(0, canvas.markedCells);
    }

    [Fact]
    public void The_hose_turns_to_its_target_stretches_the_stream_to_it_and_scrolls_the_water()
    {
        using var e = new TestEngine();
        var hoseGo = new GameObject("Hose");
        // The hose stays inactive until its hole, stream and splash are assigned.
        hoseGo.SetActive(false);
        hoseGo.transform.position = new Vector3(1f, 0f, -4f);
        var hole = new GameObject("Hole");
        hole.transform.SetParent(hoseGo.transform, false);
        hole.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var stream = new GameObject("Stream");
        stream.transform.SetParent(hoseGo.transform, false);
        stream.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var water = new GameObject("Water");
        water.transform.SetParent(stream.transform, false);
        // The water mesh is one unit long in z, so the stream's z scale equals its length in world
        // units.
        water.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(0.1f, 0.1f, 1f);
        water.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit");
        var splash = new GameObject("Splash");
        var hose = hoseGo.AddComponent<Hose>();
        hose.hole = hole.transform;
        hose.stream = stream;
        hose.splash = splash;
        hose.waterSpeed = 0.6f;
        hose.waterUVScale = 2f;
        hoseGo.SetActive(true);
        e.Steps(2);
        // Stream and splash are hidden until the hose gets a target.
        Assert.False(stream.activeSelf);
        Assert.False(splash.activeSelf);
        Assert.InRange(hose.CurWaterVOffset, 0f, 1f);

        var target = new Vector3(1f, 3f, 0f);
        hose.SetTarget(target);
        var forward = Vector3.Transform(Vector3.UnitZ, hoseGo.transform.rotation);
        // The hose has to point its local +z at the target, measured from its own position and not
        // from the hole.
        Assert.True(Vector3.Distance(Vector3.Normalize(target - hoseGo.transform.position), forward) < 1e-4f);
        // Read after the turn, because the hole swings round with the hose. Hose to target is (0,
        // 3, 4), length 5, and the hole sits 0.5 along that line, so d is 4.5.
        float d = Vector3.Distance(target, hole.transform.position);
        Assert.Equal(d, stream.transform.localScale.Z, 4);
        Assert.Equal(target, splash.transform.position);
        var st = water.GetComponent<MeshRenderer>()!.material.GetVector("_MainTex_ST", Vector4.Zero);
        // The vertical tiling grows with the stream's length, here 4.5 × 2 = 9, so the water
        // pattern keeps its density instead of stretching.
        Assert.Equal(d * 2f, st.Y, 4);
        Assert.Equal(hose.CurWaterVOffset, st.W, 5);
        // The scroll runs down and wraps into 0..1.
        float before = hose.CurWaterVOffset;
        e.Steps(60);
        // Sixty frames are one second, which takes 0.6 off the offset: 0.4 would go to -0.2 and
        // wrap to 0.8.
        float expected = before - 0.6f;
        while (expected < 0f) expected += 1f;
        Assert.Equal(expected, hose.CurWaterVOffset, 3);
    }

    [Fact]
    public void A_drifting_item_starts_in_the_middle_and_takes_its_move_time_from_one_end_to_the_other()
    {
        // The seed makes the random direction repeatable; the checks below still accept whichever
        // of the four comes up.
        using var e = new TestEngine(seed: 7);
        var levelGo = new GameObject("WashIt");
        levelGo.AddComponent<WashLevel>();
        var item = new GameObject("Drifter");
        var placed = new Vector3(1f, 2f, 3f);
        item.transform.position = placed;
        var path = item.AddComponent<AutoPath>();
        path.moveTimer = 5f;
        path.horizontalRange = 3f;
        path.verticalRange = 2f;
        e.Steps(3);
        var level = levelGo.GetComponent<WashLevel>()!;
        // Starting the game is what gathers the drifting item into GameItems and sets it moving.
        level.BeginGame(false);
        Assert.Contains(path, level.GameItems);
        Assert.True(path.ShouldMoving);
        Assert.InRange((int)path.Direction, 0, 3);
        Assert.Equal(placed, Vector3.Lerp(path.StartPos, path.EndPos, 0.5f));
        var span = path.EndPos - path.StartPos;
        // The ranges reach to either side of the placed spot, so a full span is twice the range: 3
        // gives 6 and 2 gives 4. Three of the directions run towards +x, and the vertical one runs
        // upwards.
        var expected = path.Direction switch
        {
            AutoPath.DIRECTION.HORIZONTAL => new Vector3(6f, 0f, 0f),
            AutoPath.DIRECTION.VERTICAL => new Vector3(0f, 4f, 0f),
            AutoPath.DIRECTION.TOP_LEFT_BOT_RIGHT => new Vector3(6f, -4f, 0f),
            _ => new Vector3(6f, 4f, 0f),
        };
        Assert.Equal(expected, span);

        // Half of the move time from the middle to the far end, then the whole move time back to the start.
        Assert.Equal(placed, path.PositionAt(path.Ticker));
        // The motion goes there and back in 10 s: the far end at 5 s, the middle again at 7.5 s
        // and the start at 10 s.
        AssertNear(path.EndPos, path.PositionAt(2.5f + 2.5f));
        AssertNear(path.StartPos, path.PositionAt(10f));
        AssertNear(placed, path.PositionAt(7.5f));
        // 150 frames are 2.5 s, the half move time from the middle to the far end. The looser
        // tolerance allows for error summed over the frames.
        e.Steps(150);
        AssertNear(path.EndPos, item.transform.position, 0.02f);
    }

    [Fact]
    public void The_four_directions_come_up_across_seeds()
    {
        var seen = new HashSet<AutoPath.DIRECTION>();
        // Stops as soon as the four directions have been seen, and after 40 seeds at the latest.
        for (int seed = 1; seed <= 40 && seen.Count < 4; seed++)
        {
            // Declared inside the loop, the engine is disposed before the next seed builds its
            // own.
            using var e = new TestEngine(seed);
            var level = new GameObject("WashIt").AddComponent<WashLevel>();
            var path = new GameObject("Drifter").AddComponent<AutoPath>();
            e.Steps(2);
            level.BeginGame(false);
            seen.Add(path.Direction);
        }
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// Compares by the distance between the points, not axis by axis, and a distance equal to the
    /// tolerance still passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
