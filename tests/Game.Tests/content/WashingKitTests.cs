/*
 * Checks the pieces used for washing: painting a canvas from a ray hit, counting the cells a
 * mesh's texture layout can reach, claiming a physics layer, and moving the cursor by a drag. The
 * painting tests step once after building their objects and then cast a ray along z; the other
 * tests call static helpers directly.
 */
using System.Numerics;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SliceBox;

namespace Kitchenette.Game.Tests.Washing;

/// <summary>The washing pieces both washing scenes share, on hand-built fixtures.</summary>
public class WashingKitTests
{
    [Fact]
    public void A_hit_on_a_collider_without_texture_coordinates_paints_the_nearest_surface_point()
    {
        using var e = new TestEngine();
        var mesh = Primitives.Sphere(1f);
        var fruit = new GameObject("Fruit");
        fruit.AddComponent<MeshFilter>().sharedMesh = mesh;
        fruit.AddComponent<SphereCollider>().radius = 1f;
        var canvas = fruit.AddComponent<PaintCanvas>();
        canvas.textureWidth = canvas.textureHeight = 64;
        canvas.mesh = mesh;
        var painter = new GameObject("Painter").AddComponent<MousePainter>();
        painter.useMethodType = MousePainter.UseMethodType.RaycastHitInfo;
        e.Step();

        // Struck at the equator: the cell painted is half way up the texture, not the corner a missing
        // coordinate would read as.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out var hit, 10f));
        Assert.True(painter.Process(hit));
        Assert.Equal(1, painter.TotalNumber);
        Assert.False(canvas.IsCellMarked(0, 0));
        // Rows 4 and 5 meet at half height in a grid of ten. Any column will do, as only the
        // height of the hit is being checked.
        Assert.Contains(Enumerable.Range(0, 10), i => canvas.IsCellMarked(i, 4) || canvas.IsCellMarked(i, 5));
    }

    [Fact]
    public void A_hit_on_an_object_without_a_canvas_paints_nothing()
    {
        using var e = new TestEngine();
        new GameObject("Plate").AddComponent<BoxCollider>();
        var painter = new GameObject("Painter").AddComponent<MousePainter>();
        e.Step();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out var hit, 10f));
        Assert.False(painter.Process(hit));
        Assert.Equal(0, painter.TotalNumber);
    }

    /// <summary>
    /// The result is columns × rows, with a partly covered cell counted whole: 0.45 of ten columns
    /// reaches 5, times 10 rows is 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10, 100)]
    [InlineData(0.5f, 0.5f, 10, 25)]   // edges on a cell line claim nothing beyond it
    [InlineData(0.45f, 1f, 10, 50)]
    [InlineData(1f, 0.05f, 10, 10)]   // a thin strip still finds every cell it crosses
    [InlineData(0.5f, 1f, 4, 8)]
    public void The_cells_a_texture_layout_reaches(float uSpan, float vSpan, int grid, int expected)
    {
        var mesh = Primitives.Quad(1f, 1f);
        mesh.UV = mesh.UV.Select(uv => new Vector2(uv.X * uSpan, uv.Y * vSpan)).ToArray();
        Assert.Equal(expected, WashCoverage.ReachableCells(mesh, grid));
    }

    [Fact]
    public void The_fruit_layer_takes_a_free_layer_and_leaves_a_named_one_alone()
    {
        using var e = new TestEngine();
        // Layer 8 is taken before the fruit layer is chosen, so the choice has to pass over it and
        // keep its name.
        Physics.SetLayerName(8, "Shelf");
        int layer = WashingSet.FruitLayer();
        Assert.NotEqual(8, layer);
        Assert.Equal("Shelf", LayerMask.LayerToName(8));
        Assert.Equal(layer, LayerMask.NameToLayer(WashingSet.FruitLayerName));
        // Asking again must find the named layer and not use up another.
        Assert.Equal(layer, WashingSet.FruitLayer());
    }

    /// <summary>
    /// From (10, 500) on a 1000 × 1000 screen with gain 1.4, a drag of −10 ends at x = −4, −300
    /// ends at y = 80 (under 200) and 300 at y = 920 (over 900). Such a step is dropped whole, not
    /// cut at the edge.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, true)]
    [InlineData(-10f, 0f, false)]   // off the left side
    [InlineData(0f, -300f, false)]  // into the bottom fifth
    [InlineData(0f, 300f, false)]   // into the top tenth
    public void The_cursor_moves_by_the_drag_times_the_gain_and_a_step_out_of_the_band_is_lost(float dx, float dy, bool moves)
    {
        var pos = new Vector2(10f, 500f);
        var last = new Vector2(200f, 200f);
        var finger = last + new Vector2(dx, dy);
        Assert.Equal(moves, WashCursor.Drag(ref pos, ref last, finger, 1.4f, 1000f, 1000f));
        Assert.Equal(moves ? new Vector2(10f + dx * 1.4f, 500f + dy * 1.4f) : new Vector2(10f, 500f), pos);
        // The remembered finger moves on even when the step is refused, so a lost step isn't added
        // to the next drag.
        Assert.Equal(finger, last);
    }
}
