using Kitchenette.Content;
using Kitchenette.Engine;

namespace Kitchenette.Content.Food;

/// <summary>Small painted textures for fruit skins and cut faces, and the smooth noise they are made with.</summary>
public static class ProducePaint
{
    /// <summary>A texture whose pixel (u, v) in [0, 1]² (v up) gets the colour the function returns.</summary>
    public static Texture2D Paint(int width, int height, Func<float, float, Color> color, string name)
        => new(width, height, PaintPixels(width, height, color)) { name = name, wrapMode = TextureWrapMode.Repeat };

    private static readonly PaintedOnce<string, PackedPixels> painted = new(StringComparer.Ordinal);

    /// <summary>
    /// Like <see cref="Paint"/> for a picture that <paramref name="key"/> fully describes: it is painted once per
    /// process, when first shown, and each call gets a texture of its own that shares the pixels until it is
    /// painted on.
    /// </summary>
    public static Texture2D PaintOnce(string key, int width, int height, Func<float, float, Color> color, string name)
    {
        string fullKey = $"{key} {width}x{height}";
        var tex = Texture2D.Shared(width, height, () => painted.Get(fullKey, _ => PackedPixels.Pack(PaintPixels(width, height, color))));
        tex.name = name;
        tex.wrapMode = TextureWrapMode.Repeat;
        return tex;
    }

    private static byte[] PaintPixels(int width, int height, Func<float, float, Color> color)
    {
        var px = new byte[width * height * 4];
        // Each pixel depends on its coordinates only, so rows are painted side by side.
        Parallel.For(0, height, y =>
        {
            // Rows run from the top of the picture down; v runs up.
            float v = 1f - (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                var c = color(u, v);
                int i = (y * width + x) * 4;
                px[i] = ToByte(c.r);
                px[i + 1] = ToByte(c.g);
                px[i + 2] = ToByte(c.b);
                px[i + 3] = 255;
            }
        });
        return px;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in [0, 1], tiling every <paramref name="periodX"/> cells along x.</summary>
    public static float Noise(float x, float y, int periodX, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // The cell and its right neighbour, wrapped into [0, periodX) when the noise tiles.
        int xa = x0, xb = x0 + 1;
        if (periodX > 0)
        {
            xa = ((x0 % periodX) + periodX) % periodX;
            xb = xa + 1 == periodX ? 0 : xa + 1;
        }
        float a = Hash(xa, y0, seed), b = Hash(xb, y0, seed);
        float c = Hash(xa, y0 + 1, seed), d = Hash(xb, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>, tiling around u.</summary>
    public static float Fbm(float u, float v, int cells, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 3; o++)
        {
            int c = cells << o;
            sum += Noise(u * c, v * c, c, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Scattered round spots: 1 at a spot's centre fading to 0 at its rim.</summary>
    public static float Spots(float u, float v, int cellsU, int cellsV, float radius, int seed)
    {
        float x = u * cellsU, y = v * cellsV;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 0f;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx, gy = cy + dy;
                int wx = ((gx % cellsU) + cellsU) % cellsU;
                float px = gx + Hash(wx, gy, seed), py = gy + Hash(wx, gy, seed + 5);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                best = MathF.Max(best, 1f - Math.Clamp(d / radius, 0f, 1f));
            }
        return best;
    }

    /// <summary><paramref name="a"/> blended toward <paramref name="b"/> by <paramref name="t"/> (clamped to 0..1).</summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>0 below <paramref name="e0"/>, 1 beyond <paramref name="e1"/>, a smooth step between (either edge may be the larger).</summary>
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
