using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Small generated textures for the rooms: wood, tiles, stripes, pictures, grass, weave.</summary>
internal static class Tex
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise, tileable with the given period.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        // Each cell and its neighbour, wrapped into [0, period).
        int x0 = ((xi % period) + period) % period, y0 = ((yi % period) + period) % period;
        int x1 = x0 + 1 == period ? 0 : x0 + 1, y1 = y0 + 1 == period ? 0 : y0 + 1;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed);
        float c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return Mathf.Lerp(Mathf.Lerp(a, b, sx), Mathf.Lerp(c, d, sx), sy);
    }

    private static Texture2D Make(int w, int h, string name, Func<float, float, Color> at, bool repeat = true)
    {
        var t = new Texture2D(w, h) { name = name, wrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp };
        // Each pixel depends on its coordinates only, so rows are painted side by side.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, at((x + 0.5f) / w, (y + 0.5f) / h));
        });
        t.Apply();
        t.Seal();
        return t;
    }

    /// <summary>Wood with soft grain running along u.</summary>
    public static Texture2D Wood(Color light, Color dark, int seed = 3)
        => Make(128, 128, "Wood", (u, v) =>
        {
            float n = Noise(u * 4, v * 16, 4, seed) * 0.6f + Noise(u * 8, v * 32, 8, seed + 1) * 0.4f;
            float grain = 0.5f + 0.5f * MathF.Sin((v * 18f + n * 3.2f) * MathF.PI);
            return Color.Lerp(light, dark, grain * 0.55f + n * 0.25f);
        });

    /// <summary>Square tiles with grout lines, <paramref name="count"/> per side, each tile a little different.</summary>
    public static Texture2D Tiles(int count, Color tile, Color grout, float groutWidth = 0.06f, float variation = 0.05f)
        => Make(256, 256, "Tiles", (u, v) =>
        {
            float cu = u * count, cv = v * count;
            int iu = (int)cu, iv = (int)cv;
            float fu = cu - iu, fv = cv - iv;
            float edge = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv));
            if (edge < groutWidth * 0.5f) return grout;
            float shade = 1f - variation + Hash(iu, iv, 5) * variation * 2f;
            float bevel = Mathf.Clamp01((edge - groutWidth * 0.5f) / 0.06f);
            var c = tile * shade;
            c = Color.Lerp(c * 0.93f, c, bevel);
            c.a = 1f;
            return c;
        });

    /// <summary>Stripes across v (rings when mapped around a lathe or along a tube).</summary>
    public static Texture2D Stripes(int count, Color a, Color b, float share = 0.5f, bool alongU = false)
        => Make(64, 64, "Stripes", (u, v) =>
        {
            float s = (alongU ? u : v) * count;
            return s - MathF.Floor(s) < share ? a : b;
        });

    /// <summary>Tufted grass seen from above.</summary>
    public static Texture2D Grass(Color light, Color dark, int seed = 9)
        => Make(128, 128, "Grass", (u, v) =>
        {
            float n = Noise(u * 8, v * 8, 8, seed) * 0.5f + Noise(u * 32, v * 32, 32, seed + 2) * 0.5f;
            return Color.Lerp(dark, light, Mathf.Clamp01(n * 1.3f - 0.1f));
        });

    /// <summary>Basket weave: alternating over-under strips.</summary>
    public static Texture2D Weave(Color light, Color dark, int count = 8)
        => Make(128, 128, "Weave", (u, v) =>
        {
            float cu = u * count, cv = v * count;
            int iu = (int)cu, iv = (int)cv;
            float fu = cu - iu, fv = cv - iv;
            bool horizontal = ((iu + iv) & 1) == 0;
            float across = horizontal ? fv : fu;
            float shade = 0.75f + 0.25f * MathF.Sin(across * MathF.PI);
            var c = Color.Lerp(dark, light, shade);
            c.a = 1f;
            return c;
        });

    /// <summary>A little landscape painting: sky, sun, two hills and a path.</summary>
    public static Texture2D Landscape(Color sky, Color hillBack, Color hillFront, Color sun)
        => Make(128, 128, "Landscape", (u, v) =>
        {
            float back = 0.48f + 0.12f * MathF.Sin(u * 5.2f + 0.8f);
            float front = 0.32f + 0.1f * MathF.Sin(u * 3.4f + 2.4f);
            if (v < front)
            {
                float path = MathF.Abs(u - 0.55f - (front - v) * 0.9f);
                if (path < 0.04f + (front - v) * 0.35f) return new Color(0.96f, 0.88f, 0.72f, 1f);
                return hillFront;
            }
            if (v < back) return hillBack;
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.72f, 0.76f));
            if (d < 0.1f) return sun;
            return Color.Lerp(sky, Color.white, Mathf.Clamp01((0.95f - v) * 0.9f));
        }, repeat: false);

    /// <summary>A still life of three round fruits on a cloth.</summary>
    public static Texture2D StillLife(Color background, Color cloth, Color a, Color b, Color c)
        => Make(128, 128, "StillLife", (u, v) =>
        {
            (Vector2 p, float r, Color col)[] fruits = [(new(0.32f, 0.42f), 0.15f, a), (new(0.6f, 0.38f), 0.14f, b), (new(0.47f, 0.58f), 0.13f, c)];
            foreach (var (p, r, col) in fruits)
            {
                float d = Vector2.Distance(new Vector2(u, v), p);
                if (d < r)
                {
                    float light = 1f - 0.35f * Mathf.Clamp01(Vector2.Dot(new Vector2(u, v) - p, new Vector2(0.7f, -0.7f)) / r + 0.3f);
                    var x = col * light;
                    x.a = 1f;
                    return x;
                }
            }
            return v < 0.36f ? cloth : background;
        }, repeat: false);

    /// <summary>A flower painting: a few round blossoms on a soft ground.</summary>
    public static Texture2D Blossoms(Color background, Color petal, Color centre)
        => Make(128, 128, "Blossoms", (u, v) =>
        {
            Vector2[] at = [new(0.3f, 0.65f), new(0.68f, 0.58f), new(0.48f, 0.32f)];
            foreach (var p in at)
            {
                var q = new Vector2(u, v) - p;
                float d = q.Length();
                if (d < 0.05f) return centre;
                float ang = MathF.Atan2(q.Y, q.X);
                float r = 0.13f + 0.04f * MathF.Cos(ang * 5f);
                if (d < r) return Color.Lerp(petal, Color.white, 0.25f * (1 - d / r));
            }
            float n = Noise(u * 4, v * 4, 4, 12);
            return Color.Lerp(background, background * 0.92f, n).WithAlpha(1f);
        }, repeat: false);

    /// <summary>A band label: a coloured strip with a white panel in the middle.</summary>
    public static Texture2D Label(Color band, Color panel)
        => Make(64, 64, "Label", (u, v) => v > 0.3f && v < 0.7f && (u * 4f % 1f) > 0.15f && (u * 4f % 1f) < 0.85f ? panel : band);

    /// <summary>A chalk menu board: dark green with pale lines of "writing".</summary>
    public static Texture2D Chalkboard(Color board, Color chalk)
        => Make(128, 128, "Chalkboard", (u, v) =>
        {
            if (u < 0.06f || u > 0.94f || v < 0.06f || v > 0.94f) return board;
            // A title line and rows of short strokes with prices at the right.
            float row = (0.82f - v) / 0.13f;
            int ri = (int)MathF.Floor(row);
            float fr = row - ri;
            if (v > 0.8f && v < 0.9f && u > 0.25f && u < 0.75f && Hash((int)(u * 40), 0, 3) > 0.35f) return chalk;
            if (ri >= 0 && ri < 5 && fr > 0.35f && fr < 0.6f)
            {
                float len = 0.45f + 0.2f * Hash(ri, 1, 4);
                if (u > 0.12f && u < 0.12f + len && Hash((int)(u * 60), ri, 5) > 0.25f) return (chalk * 0.9f).WithAlpha(1f);
                if (u > 0.75f && u < 0.86f) return chalk;
            }
            float n = Noise(u * 8, v * 8, 8, 21);
            return Color.Lerp(board, board * 1.12f, n).WithAlpha(1f);
        }, repeat: false);

    /// <summary>Dots of seeds or sprinkles on a base colour.</summary>
    public static Texture2D Speckles(Color baseColor, Color dot, int count, float radius, int seed = 4)
        => ProceduralTextures.Dots(128, count, radius, baseColor, dot, seed);
}
