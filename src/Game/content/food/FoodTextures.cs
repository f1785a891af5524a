/*
 * Computes the food pictures pixel by pixel. Inside looks up a food's recipe, a name and a painter
 * function, and returns a texture whose pixels come from the painted cache; when they are needed
 * for the first time, PaintInside runs the painter over the whole square and packs the result.
 * PaintAhead feeds the same cache early. Skin works apart from this and paints a new speckle
 * texture on each call. Variation comes from Hash, which keeps no state, so equal inputs give
 * equal pictures and rows can be painted in parallel.
 */
using Kitchenette;
using Kitchenette.Engine;

namespace Kitchenette.Content.Food;

/// <summary>
/// Pictures of food painted in code: the inside of each food as a crosswise cut shows it (a round cross-section
/// filling the square), and light skin patterns.
/// </summary>
public static class FoodTextures
{
    /// <summary>Side of an inside picture, pixels.</summary>
    public const int InsideSize = 256;

    /// <summary>Pixel rectangle of the whole cross-section, and of the flesh near its centre (for small pieces).</summary>
    public static readonly System.Numerics.Vector4 InsideRect = new(0, 0, InsideSize, InsideSize);
    /// <summary>
    /// Holds x, y, width and height: pixels 100 to 139 each way, about -0.22 to 0.09 in painter
    /// coordinates. These are fixed pixels, so they need changing along with InsideSize.
    /// </summary>
    public static readonly System.Numerics.Vector4 InsideRectSmall = new(100, 100, 40, 40);

    /// <summary>
    /// Gives one pixel's colour from its distance to the centre (at most 1), its angle in radians,
    /// and x and y between -1 and 1. Painters run on several threads at once, so they must not
    /// write shared state.
    /// </summary>
    private delegate Color Painter(float rho, float angle, float x, float y);

    /// <summary>
    /// The cut-face picture of a food: painted once per process, when first shown; a texture of its own for each
    /// call, sharing the pixels until it is painted on.
    /// </summary>
    public static Texture2D Inside(FoodID id)
    {
        var (name, _) = InsideRecipe(id);
        var tex = Texture2D.Shared(InsideSize, InsideSize, () => painted.Get(id, PaintInside));
        // The cache keeps bare pixels, so the name and wrap mode that Paint sets on its own
        // texture do not carry over and are set again here.
        tex.name = name;
        tex.wrapMode = TextureWrapMode.Clamp;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Starts painting the insides of the given foods on a worker thread, ahead of the levels that show them
    /// (only with a window: without one nothing shows them).
    /// </summary>
    public static void PaintAhead(IReadOnlyList<FoodID> ids)
    {
        if (EngineContext.Current.HasWindow) painted.PaintAhead(ids, PaintInside);
    }

    /// <summary>
    /// Keyed by food id alone. A painter that also read some changeable setting would go on showing
    /// the picture from its first run.
    /// </summary>
    private static readonly Kitchenette.Content.PaintedOnce<FoodID, PackedPixels> painted = new();

    private static PackedPixels PaintInside(FoodID id)
    {
        var (name, painter) = InsideRecipe(id);
        return PackedPixels.Pack(Paint(name, painter).Pixels);
    }

    /// <summary>
    /// The citrus fruits share one painter and differ in colours and segment count. An unlisted
    /// food gets plain cream flesh, so the lookup does not throw.
    /// </summary>
    private static (string name, Painter painter) InsideRecipe(FoodID id) => id switch
    {
        FoodID.Apple => ("apple inside", Apple),
        FoodID.Orange => ("orange inside", (r, a, x, y) => Citrus(r, a, x, y, new Color(0.96f, 0.52f, 0.08f), new Color(1f, 0.62f, 0.14f), 11)),
        FoodID.Lemon => ("lemon inside", (r, a, x, y) => Citrus(r, a, x, y, new Color(0.98f, 0.84f, 0.16f), new Color(1f, 0.93f, 0.48f), 9)),
        FoodID.Tomato => ("tomato inside", Tomato),
        FoodID.Kiwi => ("kiwi inside", Kiwi),
        FoodID.Carrot => ("carrot inside", Carrot),
        FoodID.Cucumber => ("cucumber inside", Cucumber),
        FoodID.Pear => ("pear inside", Pear),
        FoodID.Onion => ("onion inside", Onion),
        _ => ("inside", (r, a, x, y) => Shade(new Color(0.98f, 0.92f, 0.7f), x, y)),
    };

    private static Texture2D Paint(string name, Painter painter)
    {
        var tex = new Texture2D(InsideSize, InsideSize) { name = name, wrapMode = TextureWrapMode.Clamp };
        // Each pixel depends on its coordinates only, so rows are painted side by side.
        Parallel.For(0, InsideSize, py =>
        {
            for (int px = 0; px < InsideSize; px++)
            {
                // Samples the pixel's centre: px 0 gives about -0.996 and px 255 about 0.996, so
                // the picture is symmetric about 0.
                float x = (px + 0.5f) / InsideSize * 2f - 1f;
                float y = (py + 0.5f) / InsideSize * 2f - 1f;
                // The corners lie outside the round outline: they carry the outer colour so edges never show white.
                float rho = MathF.Min(1f, MathF.Sqrt(x * x + y * y));
                // Jumps from pi to -pi across the negative x axis. A pattern with whole waves per
                // turn, such as cos(5a), meets itself there.
                float angle = MathF.Atan2(y, x);
                tex.SetPixel(px, py, painter(rho, angle, x, y));
            }
        });
        // Parallel.For returns only once all rows are done, so the complete picture is applied.
        tex.Apply();
        return tex;
    }

    // ---- the insides ---------------------------------------------------------------------------------------

    private static Color Apple(float r, float a, float x, float y)
    {
        var skin = new Color(0.78f, 0.12f, 0.1f);
        var flesh = Shade(new Color(0.99f, 0.94f, 0.76f), x, y, 0.05f);
        if (r > 0.95f) return skin;
        if (r > 0.9f) return Color.Lerp(flesh, new Color(0.97f, 0.75f, 0.6f), (r - 0.9f) / 0.05f);
        // The core's edge swings between 0.23 and 0.37, with points at multiples of 72 degrees.
        // The seeds below lie along those same directions and are drawn last, over the outline.
        float star = 0.3f + 0.07f * MathF.Cos(5f * a);
        var c = flesh;
        if (r < star) c = Shade(new Color(0.95f, 0.93f, 0.72f), x, y, 0.04f);
        if (MathF.Abs(r - star) < 0.012f) c = new Color(0.86f, 0.82f, 0.6f);
        for (int k = 0; k < 5; k++)
        {
            float sa = k * MathF.Tau / 5f;
            if (Ellipse(x, y, 0.17f * MathF.Cos(sa), 0.17f * MathF.Sin(sa), sa, 0.075f, 0.038f))
                c = Color.Lerp(new Color(0.33f, 0.18f, 0.08f), new Color(0.5f, 0.3f, 0.12f), Noise(x * 40f, y * 40f));
        }
        return c;
    }

    private static Color Citrus(float r, float a, float x, float y, Color rind, Color flesh, int segments)
    {
        var pith = new Color(0.99f, 0.95f, 0.84f);
        if (r > 0.93f) return Shade(rind, x, y, 0.06f);
        if (r > 0.86f) return pith;
        if (r < 0.07f) return pith;
        float seg = MathF.Tau / segments;
        // The % operator keeps the sign of a negative angle, so a second pass brings it into 0 to
        // seg. With 9 segments seg is about 0.698, and a = -0.1 becomes 0.598.
        float within = ((a % seg) + seg) % seg;
        // Multiplying by the radius turns the angle into a length, so the membranes keep an even
        // width instead of widening outwards like wedges.
        float edge = MathF.Min(within, seg - within) * r;
        if (edge < 0.018f) return pith;
        // Juice sacs: streaks along the radius.
        float streak = Noise(r * 14f, (a / seg) * 9f + MathF.Floor(a / seg) * 3.1f);
        var c = Color.Lerp(flesh, flesh * 1.08f, streak);
        // Softens the membrane: the weight is about 0.2 at its edge, 0.018, and falls to 0 at
        // 0.035.
        c = Color.Lerp(c, pith, MathF.Max(0f, 0.035f - edge) * 12f);
        if (r > 0.8f) c = Color.Lerp(c, pith, (r - 0.8f) / 0.06f * 0.5f);
        return Clamp(c);
    }

    private static Color Tomato(float r, float a, float x, float y)
    {
        var skin = new Color(0.8f, 0.1f, 0.08f);
        var wall = Shade(new Color(0.9f, 0.2f, 0.15f), x, y, 0.05f);
        if (r > 0.95f) return skin;
        if (r > 0.9f) return Color.Lerp(wall, skin, (r - 0.9f) / 0.05f);
        var c = wall;
        if (r < 0.2f) c = Shade(new Color(0.95f, 0.46f, 0.38f), x, y, 0.05f);
        for (int k = 0; k < 4; k++)
        {
            float la = MathF.PI / 4f + k * MathF.PI / 2f;
            var radial = new System.Numerics.Vector2(MathF.Cos(la), MathF.Sin(la));
            var tangent = new System.Numerics.Vector2(-radial.Y, radial.X);
            var centre = radial * 0.5f;
            // The long axis lies across the radius, so a chamber spans radii 0.29 to 0.71 and
            // stays clear of the core drawn below 0.2. Skipping the other pixels also clips the
            // seeds to their chamber.
            if (!Ellipse(x, y, centre.X, centre.Y, la + MathF.PI / 2f, 0.29f, 0.21f)) continue;
            var q = new System.Numerics.Vector2(x, y) - centre;
            float depth = System.Numerics.Vector2.Dot(q, radial);
            c = Color.Lerp(new Color(0.99f, 0.58f, 0.3f), new Color(0.95f, 0.38f, 0.22f), Math.Clamp(0.5f + depth * 3f, 0f, 1f));
            // Seeds in a curved row in the middle of each chamber.
            for (int s = 0; s < 7; s++)
            {
                float along = (s - 3) * 0.07f;
                // Bends the row towards the fruit's centre at its ends: -0.02 for the middle seed,
                // about -0.046 for the outer ones.
                float off = -0.02f - 0.06f * (along * along) * 10f;
                var at = centre + tangent * along + radial * off;
                if (Ellipse(x, y, at.X, at.Y, la, 0.032f, 0.019f)) c = new Color(0.98f, 0.88f, 0.55f);
            }
        }
        return c;
    }

    private static Color Kiwi(float r, float a, float x, float y)
    {
        if (r > 0.965f) return new Color(0.48f, 0.33f, 0.18f);
        var flesh = Color.Lerp(new Color(0.36f, 0.68f, 0.1f), new Color(0.55f, 0.8f, 0.2f), 1f - r);
        flesh = Color.Lerp(flesh, flesh * 1.12f, Noise(a * 20f, r * 3f));
        if (r < 0.24f) return Shade(new Color(0.92f, 0.95f, 0.78f), x, y, 0.04f);
        if (r < 0.29f) return Color.Lerp(new Color(0.92f, 0.95f, 0.78f), flesh, (r - 0.24f) / 0.05f);
        for (int k = 0; k < 44; k++)
        {
            // The jitter depends on the seed's index only, so each pixel sees the same layout.
            // Seeds reach inwards to 0.36 - 0.03 - 0.04 = 0.29 at the least, just where the core's
            // blend ends, so the early returns above cut none off.
            float sa = k * MathF.Tau / 44f + 0.05f * MathF.Sin(k * 7.3f);
            float sr = 0.36f + 0.03f * MathF.Sin(k * 3.7f);
            if (Ellipse(x, y, sr * MathF.Cos(sa), sr * MathF.Sin(sa), sa, 0.04f, 0.017f)) return new Color(0.08f, 0.07f, 0.05f);
        }
        // Pale rays from the core.
        float ray = MathF.Abs(MathF.Sin(a * 22f));
        if (r < 0.6f && ray > 0.97f) flesh = Color.Lerp(flesh, new Color(0.8f, 0.92f, 0.6f), 0.5f);
        return Clamp(flesh);
    }

    private static Color Carrot(float r, float a, float x, float y)
    {
        if (r > 0.95f) return new Color(0.86f, 0.4f, 0.08f);
        var cortex = Shade(new Color(0.98f, 0.52f, 0.1f), x, y, 0.04f);
        var core = Shade(new Color(1f, 0.68f, 0.24f), x, y, 0.04f);
        if (r < 0.5f)
        {
            // The absolute sine peaks 18 times per turn, and the high threshold leaves only a thin
            // ray at each peak.
            float ray = MathF.Abs(MathF.Sin(a * 9f));
            return ray > 0.96f ? Color.Lerp(core, cortex, 0.35f) : core;
        }
        if (r < 0.54f) return Color.Lerp(core, cortex, (r - 0.5f) / 0.04f);
        return cortex;
    }

    private static Color Cucumber(float r, float a, float x, float y)
    {
        if (r > 0.94f) return new Color(0.13f, 0.33f, 0.09f);
        if (r > 0.88f) return new Color(0.48f, 0.68f, 0.28f);
        var flesh = Shade(new Color(0.86f, 0.94f, 0.68f), x, y, 0.03f);
        // Three bulges, from 0.38 to 0.54, centred on the same angles as the seed groups below.
        float lobe = 0.46f + 0.08f * MathF.Cos(3f * a);
        if (r < lobe)
        {
            var c = Shade(new Color(0.78f, 0.88f, 0.55f), x, y, 0.05f);
            for (int k = 0; k < 3; k++)
            {
                float la = k * MathF.Tau / 3f;
                for (int s = -2; s <= 2; s++)
                {
                    float sa = la + s * 0.28f;
                    // Outer seeds sit further out, which curves the row. They reach 0.38 + 0.06 =
                    // 0.44, just within the lobe's edge of about 0.45 at that angle.
                    float sr = 0.3f + 0.04f * MathF.Abs(s);
                    if (Ellipse(x, y, sr * MathF.Cos(sa), sr * MathF.Sin(sa), sa, 0.06f, 0.028f)) c = new Color(0.96f, 0.97f, 0.85f);
                }
            }
            return c;
        }
        return flesh;
    }

    private static Color Pear(float r, float a, float x, float y)
    {
        if (r > 0.96f) return new Color(0.7f, 0.76f, 0.25f);
        var flesh = Shade(new Color(0.99f, 0.97f, 0.86f), x, y, 0.04f);
        if (r < 0.2f)
        {
            var c = Shade(new Color(0.95f, 0.93f, 0.78f), x, y, 0.04f);
            for (int k = 0; k < 2; k++)
            {
                float sa = k * MathF.PI + 0.3f;
                // The two seeds sit on opposite sides and reach 0.17, inside the core's 0.2.
                if (Ellipse(x, y, 0.1f * MathF.Cos(sa), 0.1f * MathF.Sin(sa), sa, 0.07f, 0.035f)) c = new Color(0.3f, 0.17f, 0.08f);
            }
            return c;
        }
        return flesh;
    }

    private static Color Onion(float r, float a, float x, float y)
    {
        if (r > 0.96f) return new Color(0.5f, 0.16f, 0.36f);
        float ring = r / 0.13f;
        // Position within a layer, from 0 to 1. At r = 0.25 ring is about 1.92 and f 0.92, so the
        // colour is about halfway to purple; it drops back to white where the next layer begins.
        float f = ring - MathF.Floor(ring);
        var white = Shade(new Color(0.97f, 0.93f, 0.95f), x, y, 0.03f);
        var purple = new Color(0.66f, 0.3f, 0.52f);
        return f > 0.85f ? Color.Lerp(white, purple, (f - 0.85f) / 0.15f) : white;
    }

    // ---- skins --------------------------------------------------------------------------------------------

    /// <summary>A light, tileable speckle pattern multiplied over a skin colour (pores, lenticels, fuzz).</summary>
    public static Texture2D Skin(string name, float density, float depth, int seed)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Repeat };
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float n = Noise(x * 0.09f + seed, y * 0.09f - seed);
                // Hash is spread over 0 to 1, so density is roughly the share of pixels marked:
                // 0.35 marks about a third, 0 marks none.
                float speck = Hash(x * 31 + y * 17 + seed * 101) < density ? depth : 0f;
                // The darkest value is 0.92 - depth, so a depth above 0.92 could go negative.
                float v = 1f - 0.08f * n - speck;
                tex.SetPixel(x, y, new Color(v, v, v));
            }
        });
        tex.Apply();
        return tex;
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    private static bool Ellipse(float x, float y, float cx, float cy, float angle, float along, float across)
    {
        float dx = x - cx, dy = y - cy;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // Turns the offset into the ellipse's own axes and divides by the half-lengths, which must
        // not be 0; the test is then against a unit circle.
        float u = (dx * c + dy * s) / along, v = (-dx * s + dy * c) / across;
        return u * u + v * v <= 1f;
    }

    /// <summary>
    /// Mottles a colour with coarse and fine noise. The weights add up to 1, so n stays within 0.5
    /// of zero, and the default amount changes brightness by at most 3.5 percent.
    /// </summary>
    private static Color Shade(Color c, float x, float y, float amount = 0.05f)
    {
        float n = 0.6f * Noise(x * 7f, y * 7f) + 0.4f * Noise(x * 23f + 5f, y * 23f - 3f) - 0.5f;
        return Clamp(c * (1f + n * amount * 1.4f));
    }

    /// <summary>
    /// Alpha is set to 1, whatever scaling the colour went through before.
    /// </summary>
    private static Color Clamp(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f);

    /// <summary>
    /// Maps an integer to a repeatable value from 0 up to but not including 1. The mixing relies on
    /// wrapping overflow, hence unchecked, and the 24 bits kept fit a float exactly, so the result
    /// cannot round up to 1.
    /// </summary>
    private static float Hash(int n)
    {
        unchecked
        {
            uint h = (uint)n * 2654435761u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    private static float Noise(float x, float y)
    {
        // Floor, not a bare cast, because a cast rounds towards zero: -0.5 must fall in cell -1
        // with fraction 0.5.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Eases the fractions so the slope is 0 at cell borders, which hides the grid.
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix * 73856093 ^ iy * 19349663);
        float b = Hash((ix + 1) * 73856093 ^ iy * 19349663);
        float c = Hash(ix * 73856093 ^ (iy + 1) * 19349663);
        float d = Hash((ix + 1) * 73856093 ^ (iy + 1) * 19349663);
        // Blends the four corner values; with ux and uy both 1 it reduces to d. Neighbouring cells
        // hash the same shared corners, so the noise has no steps.
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }
}
