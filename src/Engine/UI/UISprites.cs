using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Pictures the interface is built from, drawn on the CPU with smooth edges and cached per engine: rounded
/// rectangles (filled or as a ring) and soft shadows, both nine-sliced so they stretch to any size with
/// the corners kept, and discs. All are white (tint them with the image colour); sizes are in canvas units
/// at a reference of 100 pixels per unit.
/// </summary>
public static class UISprites
{
    private static Dictionary<string, Sprite> Cache => EngineContext.Current.GetSystem<UISpriteCache>().sprites;

    /// <summary>A rounded rectangle with corners of <paramref name="radius"/>; with a <paramref name="ring"/> width only its outline.</summary>
    public static Sprite RoundedRect(int radius, int ring = 0)
    {
        radius = Math.Clamp(radius, 1, 256);
        ring = Math.Clamp(ring, 0, radius);
        string key = $"rr:{radius}:{ring}";
        if (Cache.TryGetValue(key, out var s)) return s;
        int size = 2 * radius + 4;
        var tex = new Texture2D(size, size) { name = key, wrapMode = TextureWrapMode.Clamp };
        var px = tex.RawPixels;
        float half = size / 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f), new Vector2(half, half), radius);
                float a = Coverage(d);
                if (ring > 0) a = MathF.Min(a, 1f - Coverage(d + ring));
                Put(px, (y * size + x) * 4, a);
            }
        tex.Apply();
        tex.Seal();
        float b = radius + 1;
        s = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f)) { name = key, border = new Vector4(b, b, b, b) };
        Cache[key] = s;
        return s;
    }

    /// <summary>
    /// A soft shadow of a rounded rectangle: opaque inside, fading out over <paramref name="blur"/> beyond its
    /// edge. Place it behind a panel, larger by the blur on every side (and a little lower).
    /// </summary>
    public static Sprite SoftShadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, 256);
        blur = Math.Clamp(blur, 1, 256);
        string key = $"sh:{radius}:{blur}";
        if (Cache.TryGetValue(key, out var s)) return s;
        int size = 2 * (radius + blur) + 4;
        var tex = new Texture2D(size, size) { name = key };
        var px = tex.RawPixels;
        float half = size / 2f - 1f - blur;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f), new Vector2(half, half), radius);
                // Gaussian-like falloff centred on the edge, reaching zero at the blur distance.
                float t = Mathf.Clamp01((d + blur * 0.5f) / (blur * 1.5f));
                float a = 1f - t * t * (3f - 2f * t);
                Put(px, (y * size + x) * 4, a * a);
            }
        tex.Apply();
        tex.Seal();
        float b = radius + blur + 1;
        s = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f)) { name = key, border = new Vector4(b, b, b, b) };
        Cache[key] = s;
        return s;
    }

    /// <summary>A disc of the given diameter (a ring when <paramref name="ring"/> is set).</summary>
    public static Sprite Circle(int diameter, int ring = 0)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        string key = $"ci:{diameter}:{ring}";
        if (Cache.TryGetValue(key, out var s)) return s;
        int size = diameter + 2;
        var tex = new Texture2D(size, size) { name = key };
        var px = tex.RawPixels;
        float r = diameter / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f)) - r;
                float a = Coverage(d);
                if (ring > 0) a = MathF.Min(a, 1f - Coverage(d + ring));
                Put(px, (y * size + x) * 4, a);
            }
        tex.Apply();
        tex.Seal();
        s = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f)) { name = key };
        Cache[key] = s;
        return s;
    }

    /// <summary>A plain white square (for solid colour images that should still batch with pictures).</summary>
    public static Sprite White()
    {
        const string key = "white";
        if (Cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(4, 4) { name = key };
        tex.Fill(Color.white);
        tex.Apply();
        tex.Seal();
        s = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)) { name = key, border = new Vector4(1, 1, 1, 1) };
        Cache[key] = s;
        return s;
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - halfSize + new Vector2(radius, radius);
        var outside = Vector2.Max(q, Vector2.Zero);
        return outside.Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Coverage(float distance) => Mathf.Clamp01(0.5f - distance);

    private static void Put(byte[] px, int i, float alpha)
    {
        px[i] = 255;
        px[i + 1] = 255;
        px[i + 2] = 255;
        px[i + 3] = (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255);
    }
}

/// <summary>The interface pictures made so far in this engine.</summary>
internal sealed class UISpriteCache : IEngineSystem
{
    public readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
}
