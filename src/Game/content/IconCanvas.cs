/*
 * Turns signed distance functions into pictures: the static shape methods build closures, and the
 * canvas samples them at each pixel centre and blends the result into a float RGBA buffer. Fill,
 * FillGradient and Shadow return the canvas itself, so calls chain, and a later call lands on top
 * of an earlier one. ToTexture copies the buffer into a new texture and comes last in a chain.
 * Shapes hold no canvas state, so one shape can be combined with others or painted several times.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Paints interface pictures in code: shapes given by signed distance functions, filled with smooth (one pixel)
/// edges and blended in painting order. Coordinates are in a unit square, (0, 0) bottom-left, (1, 1) top-right.
/// </summary>
public sealed class IconCanvas
{
    private readonly int size;
    /// <summary>
    /// Row by row from the bottom, index y * size + x. Colours are not premultiplied by alpha; a
    /// new canvas is all zero, hence transparent.
    /// </summary>
    private readonly Vector4[] pixels;

    public IconCanvas(int size)
    {
        this.size = size;
        pixels = new Vector4[size * size];
    }

    public int Size => size;

    /// <summary>A shape: signed distance (negative inside) from a point, in unit-square units.</summary>
    public delegate float Sdf(Vector2 p);

    /// <summary>
    /// Coverage falls from 1 to 0 across a band centred on the outline, feather pixels wide;
    /// feather must be above zero because it divides the distance.
    /// </summary>
    public IconCanvas Fill(Sdf shape, Color color, float feather = 1f)
    {
        float px = 1f / size;
        var c = color.ToVector4();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = shape(p);
                // At 128 pixels and feather 1, a centre on the outline (d = 0) gets 0.5, and one
                // half a pixel inside (d = -1/256) gets 0.5 + 0.5 = 1.
                float cover = Math.Clamp(0.5f - d / (px * feather), 0f, 1f);
                if (cover <= 0f) continue;
                Blend(ref pixels[y * size + x], c, cover);
            }
        }
        return this;
    }

    /// <summary>Fills with a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public IconCanvas FillGradient(Sdf shape, Color bottom, Color top)
    {
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            // The blend factor follows the canvas row, not the shape's own height, so a small
            // shape shows only part of the gradient.
            var c = Color.Lerp(bottom, top, (y + 0.5f) * px).ToVector4();
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float cover = Math.Clamp(0.5f - shape(p) / px, 0f, 1f);
                if (cover > 0f) Blend(ref pixels[y * size + x], c, cover);
            }
        }
        return this;
    }

    /// <summary>A soft drop shadow: the shape blurred by <paramref name="blur"/> and moved by <paramref name="offset"/>.</summary>
    public IconCanvas Shadow(Sdf shape, Vector2 offset, float blur, float opacity)
    {
        float px = 1f / size;
        var c = new Vector4(0.15f, 0.08f, 0.05f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Subtracting the offset from the sample point moves the shape by plus the offset.
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px) - offset;
                float d = shape(p);
                // The fade is blur wide, half of it outside the outline; the floor of one pixel
                // avoids dividing by zero when blur is 0.
                float cover = Math.Clamp(0.5f - d / MathF.Max(blur, px), 0f, 1f);
                cover = cover * cover * (3 - 2 * cover) * opacity;
                if (cover > 0f) Blend(ref pixels[y * size + x], c, cover);
            }
        }
        return this;
    }

    /// <summary>
    /// Source-over blending for colours not premultiplied. Dividing by outA keeps edges clean:
    /// half-covered white on an empty pixel gives alpha 0.5 and rgb 1 * 0.5 / 0.5 = 1, not grey.
    /// </summary>
    private static void Blend(ref Vector4 dst, Vector4 src, float cover)
    {
        float a = src.W * cover;
        float outA = a + dst.W * (1f - a);
        if (outA <= 1e-6f)
        {
            dst = Vector4.Zero;
            return;
        }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Color.FromVector4(pixels[y * size + x]));
        t.Apply();
        return t;
    }

    // ---- Shapes ----

    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band is centred on r, reaching thickness / 2 to either side.
    /// </summary>
    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2f;

    /// <summary>
    /// The half extents include the rounding, so radius should not exceed the smaller one.
    /// </summary>
    public static Sdf RoundBox(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>
    /// A line with round ends that reach thickness / 2 past a and b. The 1e-9 floor lets a equal b,
    /// which gives a disc.
    /// </summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    };

    /// <summary>A convex or concave polygon (points in order).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // Walks each edge from v[j] to v[i], keeping the smallest squared distance. The sign flips
        // at each edge crossed by a ray from p, so either winding order works. Neighbouring points
        // must differ, since the projection divides by the squared edge length.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>
    /// Outer and inner corners alternate every 180 / points degrees: five points give ten corners
    /// 36 degrees apart, the first tip straight up at 90.
    /// </summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int points, float rotationDeg = 90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (rotationDeg + i * 180f / points) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>An arc of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise).</summary>
    public static Sdf Arc(Vector2 c, float r, float thickness, float fromDeg, float toDeg) => p =>
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        // Wrapping lets an arc pass through 0 degrees: from 120 to 60 gives -60, hence a span of
        // 300. A full turn wraps to 0, so use Ring for that.
        float span = Mathf.Repeat(toDeg - fromDeg, 360f);
        float rel = Mathf.Repeat(a - fromDeg, 360f);
        if (rel <= span) return MathF.Abs(d.Length() - r) - thickness / 2f;
        // Outside the span the nearer end point counts, which rounds the ends.
        var e1 = c + new Vector2(MathF.Cos(fromDeg * Mathf.Deg2Rad), MathF.Sin(fromDeg * Mathf.Deg2Rad)) * r;
        var e2 = c + new Vector2(MathF.Cos(toDeg * Mathf.Deg2Rad), MathF.Sin(toDeg * Mathf.Deg2Rad)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness / 2f;
    };

    /// <summary>
    /// With no shapes the distance stays at its maximum, so nothing is painted.
    /// </summary>
    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside, so the larger value is negative only inside a and
    /// outside b.
    /// </summary>
    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
}
