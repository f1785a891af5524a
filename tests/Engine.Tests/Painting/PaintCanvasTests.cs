/*
 * Checks texture painting by dabbing brushes at chosen coordinates and reading back values,
 * coverage, marked cells and the mask texture. Most tests build their canvas through one helper,
 * which sets size and mesh and then resets; the world-space test attaches a canvas to a placed
 * plate instead. Each test opens its own TestEngine before it creates any objects and disposes it
 * at the end. Expected numbers come from the geometry of the brush and the layout.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class PaintCanvasTests
{
    private static PaintCanvas Canvas(int size = 128, Mesh? mesh = null)
    {
        var go = new GameObject("fruit");
        var canvas = go.AddComponent<PaintCanvas>();
        // Size and mesh go in before ResetPaint, because a changed size takes effect at the reset.
        canvas.textureWidth = canvas.textureHeight = size;
        canvas.mesh = mesh;
        canvas.ResetPaint();
        return canvas;
    }

    [Fact]
    public void Coverage_grows_with_paint_and_falls_back_with_erase()
    {
        using var e = new TestEngine();
        var canvas = Canvas();
        var hard = new PaintBrush(0.1f, BrushUnits.TextureCoordinates, hardness: 1f);
        Assert.Equal(0f, canvas.coverage);

        Assert.True(canvas.Paint(new Vector2(0.5f, 0.5f), hard));
        Assert.Equal(MathF.PI * 0.01f, canvas.coverage, 2); // a disc of radius 0.1
        Assert.Equal(1f, canvas.Sample(new Vector2(0.5f, 0.5f)));
        Assert.Equal(0f, canvas.Sample(new Vector2(0.75f, 0.5f)));

        canvas.Paint(new Vector2(0.5f, 0.5f), hard);
        Assert.Equal(MathF.PI * 0.01f, canvas.coverage, 2); // painting twice adds nothing
        // The painted disc reaches at most 0.05 + 0.1 = 0.15 from this centre, inside the erase
        // radius of 0.2, so coverage must return to exactly zero.
        canvas.Erase(new Vector2(0.55f, 0.5f), new PaintBrush(0.2f, BrushUnits.TextureCoordinates, hardness: 1f));
        Assert.Equal(0f, canvas.coverage);
        Assert.Equal(0, canvas.paintedTexels);
        Assert.False(canvas.Erase(new Vector2(0.5f, 0.5f), hard)); // nothing left to change
    }

    [Fact]
    public void A_soft_brush_fades_towards_its_rim_and_repeated_dabs_build_up()
    {
        using var e = new TestEngine();
        // With 100 texels a side, the centre of texel 50 is 50.5 / 100 = 0.505, so the dab sits
        // squarely on it. Texels 60, 69 and 71 are then 10, 19 and 21 pixels away from a brush of
        // radius 20.
        var canvas = Canvas(100);
        var soft = new PaintBrush(20f, BrushUnits.Pixels, hardness: 0f, strength: 0.5f);

        canvas.Paint(new Vector2(0.505f, 0.505f), soft);
        float centre = canvas.GetValue(50, 50);
        float mid = canvas.GetValue(60, 50);
        float rim = canvas.GetValue(69, 50);
        Assert.Equal(0.5f, centre, 2);
        Assert.True(mid < centre && mid > rim && rim > 0f, $"{centre} {mid} {rim}");
        Assert.Equal(0f, canvas.GetValue(71, 50));

        canvas.Paint(new Vector2(0.505f, 0.505f), soft);
        // A second dab fills half of what is left: 0.5 + 0.5 * (1 - 0.5) = 0.75.
        Assert.Equal(0.75f, canvas.GetValue(50, 50), 2);
        // The mask texture carries the same values.
        Assert.Equal(0.75f, canvas.mask.GetPixel(50, 50).r, 0.01f);
        Assert.Equal(1f, canvas.mask.GetPixel(50, 50).a);
    }

    [Fact]
    public void Only_texels_inside_the_mesh_layout_count_for_coverage()
    {
        using var e = new TestEngine();
        // A quad whose texture coordinates use the left half of the texture only.
        var half = PhysicsScene.Quad();
        half.UV = [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)];
        var canvas = Canvas(64, half);

        // Half of a 64 x 64 texture is 2048 texels. The tolerance of 64 is one column, for
        // rounding along the edge at u = 0.5.
        Assert.Equal(32 * 64, canvas.countedTexelCount, 64f);
        // Dabs lie 0.1 apart, so no point of the left half is further than about 0.071 from a
        // centre, and the radius of 0.1 leaves no gaps.
        for (float u = 0.05f; u < 0.5f; u += 0.1f)
            for (float v = 0.05f; v < 1f; v += 0.1f)
                canvas.Paint(new Vector2(u, v), new PaintBrush(0.1f, hardness: 1f));
        Assert.Equal(1f, canvas.coverage, 2);
        // Paint outside the layout does not count.
        canvas.ResetPaint();
        canvas.Paint(new Vector2(0.8f, 0.5f), new PaintBrush(0.1f, hardness: 1f));
        Assert.Equal(0f, canvas.coverage);
    }

    [Fact]
    public void The_coverage_grid_counts_cells_asked_for_once_each_also_when_erasing()
    {
        using var e = new TestEngine();
        var canvas = Canvas(32);
        var brush = new PaintBrush(0.02f);

        // The grid is 10 x 10 here: u = 0.11 and 0.19 both fall in column 1, v = 0.11 and 0.15 in
        // row 1, so two dabs mark one cell.
        canvas.Paint(new Vector2(0.11f, 0.11f), brush);
        canvas.Paint(new Vector2(0.19f, 0.15f), brush);
        Assert.Equal(1, canvas.markedCells);
        // No paint lies here, yet the erase still marks cell (9, 0): marking follows the
        // coordinate asked for, not a change of texels.
        canvas.Erase(new Vector2(0.95f, 0.05f), brush);
        Assert.Equal(2, canvas.markedCells);
        canvas.Paint(new Vector2(1f, 1.7f), brush); // outside: kept inside the grid
        Assert.True(canvas.IsCellMarked(9, 9));
        Assert.True(canvas.IsCellMarked(1, 1));
        Assert.True(canvas.IsCellMarked(9, 0));
        Assert.Equal(3, canvas.markedCells);

        canvas.ResetPaint();
        Assert.Equal(0, canvas.markedCells);
        Assert.Equal(0f, canvas.coverage);
    }

    [Fact]
    public void Painting_by_world_point_nearest_surface_point_and_ray_hit_lands_at_the_mesh_coordinate()
    {
        using var e = new TestEngine();
        // The plate's corner is at x = 2, z = 0 and it is 4 long each way, so u = (x - 2) / 4 and
        // v = z / 4. The points below follow from that, for example (5, 3, 3) drops to (0.75,
        // 0.75).
        var plate = PhysicsScene.MeshObject("plate", PhysicsScene.Quad(), new Vector3(2, 0, 0), new Vector3(4, 1, 4));
        plate.gameObject.layer = 8;
        var canvas = plate.gameObject.AddComponent<PaintCanvas>();
        canvas.textureWidth = canvas.textureHeight = 64;
        var brush = new PaintBrush(2f, BrushUnits.Pixels, hardness: 1f);

        // World point (3, 0, 1) is texture coordinate (0.25, 0.25) on the 4 x 4 plate.
        Assert.True(canvas.PaintWorldPoint(new Vector3(3, 0, 1), brush));
        Assert.Equal(1f, canvas.Sample(new Vector2(0.25f, 0.25f)));
        Assert.False(canvas.PaintWorldPoint(new Vector3(3, 1, 1), brush)); // off the surface

        Assert.True(canvas.PaintNearestSurfacePoint(new Vector3(5, 3, 3), brush));
        Assert.Equal(1f, canvas.Sample(new Vector2(0.75f, 0.75f)));

        Assert.True(Physics.Raycast(new Vector3(4, 5, 1), -Vector3.UnitY, out var hit, 10f, 1 << 8));
        Assert.True(TexturePainter.PaintHit(hit, brush));
        Assert.Equal(1f, canvas.Sample(new Vector2(0.5f, 0.25f)));
        // The three dabs fall in cells (2, 2), (7, 7) and (5, 2).
        Assert.Equal(3, canvas.markedCells);

        var child = new GameObject("peel");
        child.transform.SetParent(plate.transform, false);
        // The search climbs from the child to its parent's canvas, and gives null where no
        // ancestor has one.
        Assert.Same(canvas, TexturePainter.FindCanvas(child.transform));
        Assert.Null(TexturePainter.FindCanvas(new GameObject("other").transform));
    }

    [Fact]
    public void Bound_materials_get_the_mask_and_the_mask_version_moves_with_paint()
    {
        using var e = new TestEngine();
        var canvas = Canvas(16);
        var material = new Material("DirtyClean");
        canvas.BindMaterial(material);
        Assert.Same(canvas.mask, material.GetTexture("_MaskTex"));

        int v = canvas.mask.Version;
        canvas.Paint(new Vector2(0.5f, 0.5f), new PaintBrush(0.2f));
        Assert.True(canvas.mask.Version > v);

        // A new size takes effect at reset and is handed to the materials again.
        canvas.textureWidth = 32;
        // Setting textureWidth alone is not enough; the material must hold the canvas's current
        // mask after the reset without a second BindMaterial call.
        canvas.ResetPaint();
        Assert.Equal(32, canvas.mask.width);
        Assert.Same(canvas.mask, material.GetTexture("_MaskTex"));
    }

    [Fact]
    public void Reset_all_clears_every_canvas()
    {
        using var e = new TestEngine();
        var a = Canvas(16);
        var b = Canvas(16);
        a.Paint(new Vector2(0.5f, 0.5f), new PaintBrush(0.3f));
        b.Paint(new Vector2(0.5f, 0.5f), new PaintBrush(0.3f));
        TexturePainter.ResetAll();
        Assert.Equal(0f, a.coverage);
        Assert.Equal(0f, b.coverage);
    }
}
