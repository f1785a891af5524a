/*
 * Checks the geometry that Image.Populate writes into a UIMesh for filled, sliced and
 * aspect-preserving images. No frame is stepped: a test creates a TestEngine, sets up an Image,
 * passes a rectangle to Populate and inspects the resulting vertices. Fill amounts are judged by
 * the area that Area sums up, the other cases by the vertex coordinates themselves. A mesh used
 * for a second image is cleared in between.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class GraphicMeshTests
{
    /// <summary>
    /// Sums the surface of a mesh, which holds both indexed triangles and quads. Taking the
    /// absolute value per shape makes winding order irrelevant, but overlapping shapes would be
    /// counted twice.
    /// </summary>
    private static float Area(UIMesh m)
    {
        float a = 0;
        for (int i = 0; i < m.indexCount; i += 3)
        {
            var p = m.positions[m.indices[i]];
            var q = m.positions[m.indices[i + 1]];
            var r = m.positions[m.indices[i + 2]];
            // Half the cross product of two edges: corners (0, 0), (100, 0) and (0, 100) give
            // 10000 / 2 = 5000.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2f;
        }
        for (int k = 0; k < m.quadCount; k++)
        {
            // A quad entry is the index of its first vertex; the other three follow it directly in
            // the positions array.
            var v = m.positions.AsSpan(m.quads[k], 4);
            float s = 0;
            // Shoelace formula; the modulo joins the last corner back to the first.
            for (int i = 0; i < 4; i++) s += v[i].X * v[(i + 1) % 4].Y - v[(i + 1) % 4].X * v[i].Y;
            a += MathF.Abs(s) / 2f;
        }
        return a;
    }

    private static Image FilledImage(Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var go = new GameObject("Fill");
        var img = go.AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        img.fillClockwise = clockwise;
        return img;
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.875f)]
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f)]
    public void Filled_area_follows_the_fill_amount_on_a_square(Image.FillMethod method, int origin, float amount)
    {
        using var e = new TestEngine();
        var img = FilledImage(method, origin, amount);
        var mesh = new UIMesh();
        img.Populate(mesh, new Rect(-50, -50, 100, 100), Color.white);
        float area = Area(mesh);
        // On a square, equal angles from the centre (or a corner) do not always cover equal areas; these do.
        bool exact = method is Image.FillMethod.Horizontal or Image.FillMethod.Vertical || amount is 0.125f or 0.5f or 0.875f;
        // The full square is 10000 units, so exact cases compare with 10000 * amount to the whole
        // unit. The radial 0.3 case gets a 20% margin instead: anything from 2400 to 3600 passes.
        if (exact) Assert.Equal(10000 * amount, area, 0);
        else Assert.InRange(area, 10000 * amount * 0.8f, 10000 * amount * 1.2f);
    }

    [Fact]
    public void Radial_fill_grows_from_the_origin_in_the_chosen_direction()
    {
        using var e = new TestEngine();
        var mesh = new UIMesh();
        // From the top, clockwise: a quarter fill covers the top-right quarter of the square.
        FilledImage(Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.25f).Populate(mesh, new Rect(0, 0, 100, 100), Color.white);
        // The square's centre is at 50, and the 0.01 margin absorbs rounding in vertices that lie
        // on the centre lines.
        for (int i = 0; i < mesh.vertexCount; i++) Assert.True(mesh.positions[i].X >= 49.99f && mesh.positions[i].Y >= 49.99f);
        // Without clearing, vertices of the previous fill could still be in the mesh when the next
        // loop checks them.
        mesh.Clear();
        FilledImage(Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.25f, clockwise: false).Populate(mesh, new Rect(0, 0, 100, 100), Color.white);
        for (int i = 0; i < mesh.vertexCount; i++) Assert.True(mesh.positions[i].X <= 50.01f && mesh.positions[i].Y >= 49.99f);
        mesh.Clear();
        FilledImage(Image.FillMethod.Radial360, 0, 0f).Populate(mesh, new Rect(0, 0, 100, 100), Color.white);
        Assert.True(mesh.IsEmpty);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_shrinks_them_in_a_small_rectangle()
    {
        using var e = new TestEngine();
        var tex = new Texture2D(64, 64);
        var sprite = new Sprite(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)) { border = new Vector4(16, 16, 16, 16) };
        var img = new GameObject("S").AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        var mesh = new UIMesh();
        img.Populate(mesh, new Rect(0, 0, 400, 200), Color.white);
        Assert.Equal(9, mesh.quadCount);
        var xs = Enumerable.Range(0, mesh.vertexCount).Select(i => mesh.positions[i].X).Distinct().Order().ToArray();
        // The 16-unit borders stay fixed while the middle stretches: 400 - 16 = 384. In the
        // 64-pixel texture the same borders fall at 16 / 64 = 0.25 and 48 / 64 = 0.75.
        Assert.Equal([0f, 16f, 384f, 400f], xs);
        var us = Enumerable.Range(0, mesh.vertexCount).Select(i => mesh.uvs[i].X).Distinct().Order().ToArray();
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
        mesh.Clear();
        // Two borders of 16 need 32 units but only 20 are there, so both shrink to 10 and meet.
        // The two inner edges coincide, which leaves three distinct X values.
        img.Populate(mesh, new Rect(0, 0, 20, 20), Color.white);
        var small = Enumerable.Range(0, mesh.vertexCount).Select(i => mesh.positions[i].X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 20f], small);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        using var e = new TestEngine();
        var tex = new Texture2D(200, 100);
        var img = new GameObject("P").AddComponent<Image>();
        img.sprite = Sprite.Create(tex);
        img.preserveAspect = true;
        var mesh = new UIMesh();
        img.Populate(mesh, new Rect(-100, -100, 200, 200), Color.white);
        var ys = Enumerable.Range(0, mesh.vertexCount).Select(i => mesh.positions[i].Y).Distinct().Order().ToArray();
        // A 2:1 picture in a 200 x 200 rectangle keeps the full width and gets a height of 100,
        // centred on y = 0.
        Assert.Equal([-50f, 50f], ys);
        img.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), img.rectTransform.sizeDelta);
    }
}
