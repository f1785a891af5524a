using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Paints pictures in code: shapes given by signed distance functions (negative inside), filled with smooth
/// one-pixel edges and blended in painting order. A shape's coordinates have (0, 0) at the bottom-left and
/// <see cref="Unit"/> pixels to one unit: 1 paints in pixels, the picture's size paints in a unit square.
/// </summary>
public sealed class ShapeCanvas
{
    private readonly Vector4[] px;
    // One pixel in shape units: coordinates and edges are measured with it.
    private readonly float pixel;

    /// <summary>A clear canvas of <paramref name="width"/> by <paramref name="height"/> pixels, <paramref name="unit"/> pixels to one shape unit.</summary>
    public ShapeCanvas(int width, int height, float unit = 1f)
    {
        Width = width;
        Height = height;
        Unit = unit;
        pixel = 1f / unit;
        px = new Vector4[width * height];
    }

    /// <summary>A square canvas whose shapes are drawn in the unit square, (1, 1) at the top-right.</summary>
    public static ShapeCanvas UnitSquare(int size) => new(size, size, size);

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Pixels to one unit of the shapes' coordinates.</summary>
    public float Unit { get; }

    /// <summary>A shape: signed distance (negative inside) from a point, in the canvas's shape units.</summary>
    public delegate float Sdf(Vector2 p);

    /// <summary>Fills the shape; <paramref name="feather"/> widens its soft edge (in pixels).</summary>
    public ShapeCanvas Fill(Sdf shape, Color color, float feather = 1f) => Paint(shape, (_, _) => color, feather);

    /// <summary>Fills with a colour that depends on the point (shape units).</summary>
    public ShapeCanvas Fill(Sdf shape, Func<float, float, Color> color) => Paint(shape, color, 1f);

    /// <summary>Fills with a vertical gradient between two heights (shape units; the whole canvas by default).</summary>
    public ShapeCanvas FillVertical(Sdf shape, Color bottom, Color top, float y0 = 0f, float y1 = -1f)
    {
        if (y1 < 0f) y1 = Height * pixel;
        return Paint(shape, (_, y) => Color.Lerp(bottom, top, Mathf.Clamp01((y - y0) / MathF.Max(pixel, y1 - y0))), 1f);
    }

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> (shape units).</summary>
    public ShapeCanvas Shadow(Sdf shape, Vector2 offset, float blur, Color color)
    {
        blur = MathF.Max(pixel, blur);
        var c = color.ToVector4();
        ForBlocks(p => shape(p - offset), blur * 0.5f, -blur * 0.5f, (x, y, d) =>
        {
            float t = Mathf.Clamp01(0.5f - d / blur);
            t = t * t * (3f - 2f * t);
            if (t > 0f) Blend(ref px[y * Width + x], c, t);
        });
        return this;
    }

    /// <summary>A soft drop shadow in the interface's warm dark brown, <paramref name="opacity"/> at its darkest.</summary>
    public ShapeCanvas Shadow(Sdf shape, Vector2 offset, float blur, float opacity)
        => Shadow(shape, offset, blur, new Color(0.15f, 0.08f, 0.05f, opacity));

    private ShapeCanvas Paint(Sdf shape, Func<float, float, Color> color, float feather)
    {
        float edge = pixel * feather;
        ForBlocks(shape, 0.5f * edge, -0.5f * edge, (x, y, d) =>
        {
            float cover = Mathf.Clamp01(0.5f - d / edge);
            if (cover > 0f) Blend(ref px[y * Width + x], color((x + 0.5f) * pixel, (y + 0.5f) * pixel).ToVector4(), cover);
        });
        return this;
    }

    private const int Block = 8;

    /// <summary>
    /// Calls <paramref name="paint"/> with the shape's distance at every pixel that may be touched. Shapes are
    /// distances (they change by at most one pixel per pixel), so a block whose centre lies further out than its
    /// half-diagonal is skipped whole, and one lying deeper inside is not measured pixel by pixel (it is given an
    /// endless depth, which every fill and shadow treats as fully inside).
    /// </summary>
    private void ForBlocks(Sdf shape, float outside, float inside, Action<int, int, float> paint)
    {
        float reach = (Block * 0.7072f + 1f) * pixel;
        // Rows of blocks touch rows of pixels of their own: they paint side by side.
        Parallel.For(0, (Height + Block - 1) / Block, row =>
        {
            int by = row * Block;
            for (int bx = 0; bx < Width; bx += Block)
            {
                int x1 = Math.Min(bx + Block, Width), y1 = Math.Min(by + Block, Height);
                float dc = shape(new Vector2((bx + x1) * 0.5f * pixel, (by + y1) * 0.5f * pixel));
                if (dc - reach > outside) continue;
                bool solid = dc + reach < inside;
                for (int y = by; y < y1; y++)
                    for (int x = bx; x < x1; x++)
                        paint(x, y, solid ? float.NegativeInfinity : shape(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel)));
            }
        });
    }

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

    /// <summary>The picture as a texture (rows from the bottom up, as painted).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { name = name };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                t.SetPixel(x, y, Color.FromVector4(px[y * Width + x]));
        t.Apply();
        t.Seal();
        return t;
    }

    /// <summary>The picture as RGBA bytes, rows from the bottom up.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            bytes[i * 4] = ToByte(c.X);
            bytes[i * 4 + 1] = ToByte(c.Y);
            bytes[i * 4 + 2] = ToByte(c.Z);
            bytes[i * 4 + 3] = ToByte(c.W);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- shapes ----

    /// <summary>A disc of radius <paramref name="r"/> about <paramref name="c"/>.</summary>
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>A ring of radius <paramref name="r"/>, <paramref name="thickness"/> wide.</summary>
    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2f;

    /// <summary>A box of half-size <paramref name="half"/> about <paramref name="c"/>, its corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf RoundBox(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="thickness"/> wide.</summary>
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

    /// <summary>A star of <paramref name="points"/> points between two radii, the first point at <paramref name="rotationDeg"/>.</summary>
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
        float span = Mathf.Repeat(toDeg - fromDeg, 360f);
        float rel = Mathf.Repeat(a - fromDeg, 360f);
        if (rel <= span) return MathF.Abs(d.Length() - r) - thickness / 2f;
        var e1 = c + new Vector2(MathF.Cos(fromDeg * Mathf.Deg2Rad), MathF.Sin(fromDeg * Mathf.Deg2Rad)) * r;
        var e2 = c + new Vector2(MathF.Cos(toDeg * Mathf.Deg2Rad), MathF.Sin(toDeg * Mathf.Deg2Rad)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness / 2f;
    };

    /// <summary>Everything inside any of the shapes.</summary>
    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out of it.</summary>
    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>What lies inside both shapes.</summary>
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown by <paramref name="amount"/> on every side (a sticker border).</summary>
    public static Sdf Grow(Sdf shape, float amount) => p => shape(p) - amount;

    /// <summary>A smooth union: the shapes melt into each other over <paramref name="k"/>.</summary>
    public static Sdf Blob(float k, params Sdf[] shapes) => p =>
    {
        float d = shapes[0](p);
        for (int i = 1; i < shapes.Length; i++)
        {
            float e = shapes[i](p);
            float h = Mathf.Clamp01(0.5f + 0.5f * (e - d) / k);
            d = e + (d - e) * h - k * h * (1f - h);
        }
        return d;
    };

    /// <summary>The shape turned by <paramref name="degrees"/> about <paramref name="centre"/>.</summary>
    public static Sdf Rotate(Sdf shape, Vector2 centre, float degrees)
    {
        float a = -degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return p =>
        {
            var q = p - centre;
            return shape(centre + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
        };
    }

    /// <summary>An ellipse (approximate distance, good for edges).</summary>
    public static Sdf Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    };
}
