using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.IconCanvas;

namespace Kitchenette.Content;

/// <summary>
/// A rectangular painting surface for the screens' pictures: shapes are <see cref="IconCanvas.Sdf"/> functions
/// in pixel coordinates ((0, 0) at the bottom-left), filled with one-pixel smooth edges in painting order.
/// </summary>
public sealed class ArtCanvas
{
    private readonly Vector4[] px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public ArtCanvas Fill(Sdf shape, Color color) => Paint(shape, (_, _) => color, 1f);

    /// <summary>Fills with a vertical gradient between two heights (pixels).</summary>
    public ArtCanvas FillVertical(Sdf shape, Color bottom, Color top, float y0 = 0f, float y1 = -1f)
    {
        if (y1 < 0f) y1 = Height;
        return Paint(shape, (_, y) => Color.Lerp(bottom, top, Mathf.Clamp01((y - y0) / MathF.Max(1f, y1 - y0))), 1f);
    }

    /// <summary>Fills with a colour that depends on the point.</summary>
    public ArtCanvas Fill(Sdf shape, Func<float, float, Color> color) => Paint(shape, color, 1f);

    /// <summary>A soft shadow of the shape, moved and blurred (pixels).</summary>
    public ArtCanvas Shadow(Sdf shape, Vector2 offset, float blur, Color color)
    {
        blur = MathF.Max(1f, blur);
        var c = color.ToVector4();
        ForBlocks(p => shape(p - offset), blur * 0.5f, -blur * 0.5f, (x, y, d) =>
        {
            float t = Mathf.Clamp01(0.5f - d / blur);
            t = t * t * (3f - 2f * t);
            if (t > 0f) Blend(ref px[y * Width + x], c, t);
        });
        return this;
    }

    private ArtCanvas Paint(Sdf shape, Func<float, float, Color> color, float feather)
    {
        ForBlocks(shape, 0.5f * feather, -0.5f * feather, (x, y, d) =>
        {
            float cover = Mathf.Clamp01(0.5f - d / feather);
            if (cover > 0f) Blend(ref px[y * Width + x], color(x + 0.5f, y + 0.5f).ToVector4(), cover);
        });
        return this;
    }

    private const int Block = 8;

    /// <summary>
    /// Calls <paramref name="pixel"/> with the shape's distance at every pixel that may be touched. Shapes are
    /// distances (they change by at most one per pixel), so a block whose centre lies further out than its
    /// half-diagonal is skipped whole, and one lying deeper inside is not measured pixel by pixel.
    /// </summary>
    private void ForBlocks(Sdf shape, float outside, float inside, Action<int, int, float> pixel)
    {
        float reach = Block * 0.7072f + 1f;
        // Rows of blocks touch rows of pixels of their own: they paint side by side.
        Parallel.For(0, (Height + Block - 1) / Block, row =>
        {
            int by = row * Block;
            for (int bx = 0; bx < Width; bx += Block)
            {
                int x1 = Math.Min(bx + Block, Width), y1 = Math.Min(by + Block, Height);
                float dc = shape(new Vector2((bx + x1) * 0.5f, (by + y1) * 0.5f));
                if (dc - reach > outside) continue;
                bool solid = dc + reach < inside;
                for (int y = by; y < y1; y++)
                    for (int x = bx; x < x1; x++)
                        pixel(x, y, solid ? -reach : shape(new Vector2(x + 0.5f, y + 0.5f)));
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

    // ---- shape helpers ----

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
