/*
 * Paints small textures in code from arithmetic and an integer hash, so the same arguments give
 * the same pixels. Each public method creates its texture, writes the pixels, then calls Apply and
 * Seal before returning it. Noise and Dots take their scatter from Hash, which Noise reaches
 * through TileNoise, a blend of the values hashed at the corners of a grid cell. Nothing is kept
 * between calls.
 */
namespace Kitchenette.Engine;

/// <summary>Small generated textures for materials: noise (dissolve, grime), checkers, gradients, dots, solid masks.</summary>
public static class ProceduralTextures
{
    /// <summary>Tileable smooth value noise in the red, green and blue channels, with a few octaves.</summary>
    public static Texture2D Noise(int size = 128, int cells = 8, int seed = 7)
    {
        var t = new Texture2D(size, size) { name = "Noise", wrapMode = TextureWrapMode.Repeat };
        var px = t.RawPixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float n = 0, amp = 0.55f, total = 0;
                int c = cells;
                for (int o = 0; o < 4; o++)
                {
                    // The coordinates and the period are both scaled by c, so every octave wraps
                    // exactly at the texture's edge; changing one without the other would show a
                    // seam. The seed offset gives each octave a different pattern.
                    n += TileNoise(u * c, v * c, c, seed + o * 131) * amp;
                    total += amp;
                    amp *= 0.5f;
                    c *= 2;
                }
                // Dividing by the summed amplitudes (0.55 + 0.275 + 0.1375 + 0.06875 = 1.03125)
                // brings the sum back to 0..1.
                byte b = (byte)Math.Clamp((int)(n / total * 255f + 0.5f), 0, 255);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = 255;
            }
        t.Apply();
        t.Seal();
        return t;
    }

    public static Texture2D Checker(int size, int squares, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker", wrapMode = TextureWrapMode.Repeat };
        // Both lower limits keep the divisors above zero: no squares counts as one, and more
        // squares than pixels gives cells one pixel wide.
        int cell = Math.Max(1, size / Math.Max(1, squares));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        t.Apply();
        t.Seal();
        return t;
    }

    /// <summary>A vertical gradient from bottom to top.</summary>
    public static Texture2D Gradient(int height, Color bottom, Color top)
    {
        var t = new Texture2D(1, height) { name = "Gradient" };
        // Dividing by height - 1 makes the last row exactly the top colour; a single row takes the
        // bottom colour instead of dividing zero by zero.
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(bottom, top, height > 1 ? (float)y / (height - 1) : 0f));
        t.Apply();
        t.Seal();
        return t;
    }

    /// <summary>Soft round dots scattered over a background (sprinkles, seeds, pores).</summary>
    public static Texture2D Dots(int size, int count, float radius, Color background, Color dot, int seed = 3)
    {
        var t = new Texture2D(size, size) { name = "Dots", wrapMode = TextureWrapMode.Repeat };
        t.Fill(background);
        for (int k = 0; k < count; k++)
        {
            float cx = Hash(k, 1, int.MaxValue, seed) * size, cy = Hash(k, 2, int.MaxValue, seed) * size;
            // Radii vary from 0.7 to 1.3 times the one asked for.
            float r = radius * (0.7f + 0.6f * Hash(k, 3, int.MaxValue, seed));
            int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
            int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    // Coverage fades over one pixel at the rim: with r = 3 it is 1 at distance
                    // 2.5, 0.5 at 3 and 0 at 3.5.
                    float a = Mathf.Clamp01(r - d + 0.5f);
                    if (a <= 0f) continue;
                    // A dot crossing an edge continues on the opposite side, so the texture tiles:
                    // at size 64, x = -2 lands on 62.
                    int wx = ((x % size) + size) % size, wy = ((y % size) + size) % size;
                    t.SetPixel(wx, wy, Color.Lerp(t.GetPixel(wx, wy), dot, a * dot.a));
                }
        }
        t.Apply();
        t.Seal();
        return t;
    }

    private static float TileNoise(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // This easing is flat at 0 and 1, which hides creases between cells.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, period, seed), b = Hash(xi + 1, yi, period, seed);
        float c = Hash(xi, yi + 1, period, seed), d = Hash(xi + 1, yi + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // The remainder keeps the sign of x, hence the second step: with period 8, -1 becomes 7
        // and 8 becomes 0.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the result spans 0 to 1 with both ends possible.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
