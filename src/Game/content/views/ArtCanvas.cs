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
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - offset;
                float d = shape(p);
                float t = Mathf.Clamp01(0.5f - d / blur);
                t = t * t * (3f - 2f * t);
                if (t > 0f) Blend(ref px[y * Width + x], color.ToVector4(), t);
            }
        return this;
    }

    private ArtCanvas Paint(Sdf shape, Func<float, float, Color> color, float feather)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = shape(new Vector2(fx, fy));
                float cover = Mathf.Clamp01(0.5f - d / feather);
                if (cover <= 0f) continue;
                Blend(ref px[y * Width + x], color(fx, fy).ToVector4(), cover);
            }
        return this;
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
