/*
 * Describes each fruit through functions rather than stored data: an outline curve, painters for
 * the skin and flesh textures, and a builder for the parts on top. For picks one of the static
 * descriptions by food. Profile and MaxRadius scale the chosen outline by the fruit's height,
 * while the painters run through SliceBoxProps.Paint and blend their colours with Mix, Step and
 * Hash. The descriptions hold no changing state, so one can serve several fruits.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;
using static SliceBox.SliceBoxProps;

namespace SliceBox;

/// <summary>
/// How each fruit of the SliceBox levels looks: its outline turned about the upright axis, its skin, the face a
/// cut shows, and what sits on its top.
/// </summary>
internal sealed class SliceBoxProduce
{
    /// <summary>Radius (as a share of the widest) at a share of the height, bottom 0 to top 1.</summary>
    public required Func<float, float> Outline { get; init; }
    /// <summary>Widest radius as a share of the height.</summary>
    public required float Width { get; init; }
    /// <summary>
    /// Paints a new texture on each call and keeps none, so a caller that wants to share one has to
    /// hold on to it.
    /// </summary>
    public required Func<Texture2D> Skin { get; init; }
    public required Func<Texture2D> Flesh { get; init; }
    public string SkinTint { get; init; } = "#FFFFFF";
    public float Gloss { get; init; } = 0.55f;
    /// <summary>
    /// Adds its parts under the given transform at offsets close to its origin, so that transform
    /// has to stand at the top of the fruit.
    /// </summary>
    public Action<Transform, float>? Top { get; init; }

    public static SliceBoxProduce For(FoodID id) => id switch
    {
        FoodID.Apple => Apple,
        FoodID.Cucumber => Cucumber,
        FoodID.PineApple => Pineapple,
        _ => Orange,
    };

    /// <summary>The outline sampled from a flat bottom to the top, as a lathe profile of the given height.</summary>
    public List<Vector2> Profile(float height, int samples = 26)
    {
        float radius = Width * height;
        // The first and last points lie on the axis and close the bottom and top. For an orange
        // 2.2 high the radius is 1.1, and its outline of 0.34 at t = 0 gives a flat base of radius
        // 0.374.
        var pts = new List<Vector2>(samples + 2) { new(0f, 0f) };
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            // The floor of 0.001 keeps the points between the two ends off the axis.
            pts.Add(new Vector2(MathF.Max(0.001f, Outline(t) * radius), t * height));
        }
        pts.Add(new Vector2(0f, height));
        return pts;
    }

    /// <summary>Widest radius over a band of the height (shares 0..1).</summary>
    public float MaxRadius(float height, float t0, float t1)
    {
        float r = 0f;
        // Takes thirteen samples, both ends of the band included. For the lowest quarter of an
        // orange 2.2 high the widest is at t = 0.25: 0.866 * 0.5 * 2.2, about 0.95.
        for (int i = 0; i <= 12; i++) r = MathF.Max(r, Outline(t0 + (t1 - t0) * i / 12f));
        return r * Width * height;
    }

    /// <summary>
    /// The outline is a circle over the height, 1 at t = 0.5, held at 0.34 or more so both ends
    /// stay blunt. The inner Max keeps rounding from handing Sqrt a negative number.
    /// </summary>
    public static readonly SliceBoxProduce Orange = new()
    {
        Width = 0.5f,
        Outline = t => MathF.Max(0.34f, MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(2f * t - 1f, 2f)))),
        Skin = () => Paint(128, 64, (u, v) =>
        {
            float pore = Hash((int)(u * 96), (int)(v * 48), 3);
            return Mix(Hex("#F7931E"), Hex("#E77A12"), pore > 0.82f ? 0.8f : pore * 0.3f);
        }, "orange skin"),
        Flesh = () => Paint(128, 128, (u, v) =>
        {
            float dx = u * 2f - 1f, dy = v * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.93f) return Hex("#F28C1C");
            if (r > 0.84f) return Hex("#FFF3DC");
            if (r < 0.1f) return Hex("#FFF3DC");
            // Atan2 over Tau runs from -0.5 to 0.5, so a runs from 5 to 15: ten segments with a
            // membrane at each whole number. The membrane's share of a segment grows towards the
            // centre, where segments narrow: about 0.07 at the pith, 0.09 at r = 0.5.
            float a = (MathF.Atan2(dy, dx) / MathF.Tau + 1f) * 10f;
            float edge = MathF.Abs(a - MathF.Round(a));
            if (edge < 0.05f + 0.02f / MathF.Max(r, 0.1f)) return Hex("#FFE9C4");
            float pulp = Hash((int)(u * 40), (int)(v * 40), 5);
            return Mix(Hex("#FFA62B"), Hex("#FFC14D"), pulp * 0.6f + (1f - r) * 0.3f);
        }, "orange flesh"),
        Top = (t, h) =>
        {
            Obj("Stem", Primitives.Cylinder(0.05f, 0.16f, 8), Lit("#6B8E23", 0.3f, 0.1f), t, new Vector3(0f, 0.06f, 0f));
            Obj("Leaf", Primitives.Sphere(0.16f, 10, 6), Lit("#4E9A2F", 0.5f, 0.2f), t, new Vector3(0.14f, 0.08f, 0f), new Vector3(0, 0, -30f)).transform.localScale = new Vector3(1.4f, 0.25f, 0.7f);
        },
    };

    public static readonly SliceBoxProduce Apple = new()
    {
        Width = 0.52f,
        Outline = t => MathF.Max(0.3f, 0.08f + MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t * 0.94f + 0.03f)), 0.55f) * (0.92f - 0.1f * t)),
        Skin = () => Paint(128, 64, (u, v) =>
        {
            float streak = MathF.Sin(u * 60f + Hash((int)(u * 30), 0, 1) * 3f) * 0.5f + 0.5f;
            var c = Mix(Hex("#D7263D"), Hex("#B81D32"), streak * 0.5f);
            return Mix(c, Hex("#F2C14E"), Step(0.72f, 1f, v) * 0.45f);
        }, "apple skin"),
        Flesh = () => Paint(128, 128, (u, v) =>
        {
            float dx = u * 2f - 1f, dy = v * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.95f) return Hex("#C81E34");
            float a = MathF.Atan2(dy, dx);
            // The core's edge swings between 0.16 and 0.32 in five lobes. Seeds need a cosine
            // above 0.75, where the edge is at least 0.30, so they fit inside the lobes.
            float star = 0.24f + 0.08f * MathF.Cos(5f * a);
            if (r < star)
            {
                float seed = MathF.Cos(5f * a);
                if (r > 0.1f && r < 0.2f && seed > 0.75f) return Hex("#5B3A1E");
                return Hex("#EADFAE");
            }
            return Mix(Hex("#FBF3D0"), Hex("#F5E7B5"), r * 0.6f);
        }, "apple flesh"),
        Top = (t, h) =>
        {
            Obj("Stem", Primitives.Cylinder(0.045f, 0.34f, 8), Lit("#6B4423", 0.3f, 0.1f), t, new Vector3(0.02f, 0.05f, 0f), new Vector3(0, 0, -10f));
            Obj("Leaf", Primitives.Sphere(0.2f, 10, 6), Lit("#5DA130", 0.5f, 0.2f), t, new Vector3(0.2f, 0.18f, 0f), new Vector3(0, 20f, -25f)).transform.localScale = new Vector3(1.5f, 0.22f, 0.7f);
        },
    };

    /// <summary>
    /// The ends taper over the first and last ninth of the height but keep at least half the width;
    /// the sine then varies the width between 0.88 and 1.
    /// </summary>
    public static readonly SliceBoxProduce Cucumber = new()
    {
        Width = 0.17f,
        Outline = t => MathF.Max(0.5f, MathF.Min(1f, MathF.Min(t, 1f - t) * 9f)) * (0.94f + 0.06f * MathF.Sin(t * 9f)),
        Skin = () => Paint(64, 128, (u, v) =>
        {
            // Nine whole waves around the fruit, so the stripes meet where u wraps from 1 to 0.
            float stripe = MathF.Sin(u * MathF.Tau * 9f) * 0.5f + 0.5f;
            float bump = Hash((int)(u * 48), (int)(v * 96), 9);
            var c = Mix(Hex("#2F6B2A"), Hex("#4E8F3A"), stripe * 0.55f);
            return bump > 0.93f ? Hex("#A9C97A") : c;
        }, "cucumber skin"),
        Flesh = () => Paint(128, 128, (u, v) =>
        {
            float dx = u * 2f - 1f, dy = v * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.92f) return Hex("#2F6B2A");
            if (r > 0.84f) return Hex("#8DBF5A");
            float a = MathF.Atan2(dy, dx);
            float lobe = 0.5f + 0.08f * MathF.Cos(3f * a);
            if (r < lobe)
            {
                float s = MathF.Cos(3f * a);
                // The sine peaks fifteen times around the circle, and the test on s drops the
                // three peaks between the lobes, leaving twelve seeds. The ring ends at 0.38,
                // inside the lobe's smallest radius of 0.42.
                bool seedRing = r > 0.22f && r < 0.38f && MathF.Abs(MathF.Sin(3f * a * 2.5f)) > 0.8f && s > -0.4f;
                return seedRing ? Hex("#F4F1D2") : Hex("#D9EBA8");
            }
            return Mix(Hex("#C6E08B"), Hex("#B3D478"), r);
        }, "cucumber flesh"),
        Top = (t, h) => Obj("Tip", Primitives.Sphere(0.08f, 8, 6), Lit("#C9B458", 0.3f, 0.1f), t, new Vector3(0f, 0.02f, 0f)),
    };

    public static readonly SliceBoxProduce Pineapple = new()
    {
        Width = 0.3f,
        Outline = t => MathF.Max(0.55f, MathF.Pow(MathF.Sin(MathF.PI * (0.08f + 0.84f * t)), 0.4f)),
        Skin = () => Paint(128, 128, (u, v) =>
        {
            // Diamond scales in rows, each with a dark eye.
            float a = u * 14f + v * 7f, b = u * 14f - v * 7f;
            // Floor, not a cast, because b goes below zero and a cast would mirror the pattern
            // there. Both fractions are 0.5 in the middle of a diamond, so d grows from 0 at its
            // eye to 0.5 at its border.
            float fa = a - MathF.Floor(a), fb = b - MathF.Floor(b);
            float d = MathF.Max(MathF.Abs(fa - 0.5f), MathF.Abs(fb - 0.5f));
            var scale = Mix(Hex("#E3A232"), Hex("#9C6A1E"), Step(0.3f, 0.5f, d));
            return d < 0.08f ? Hex("#5A3B12") : scale;
        }, "pineapple skin"),
        Flesh = () => Paint(128, 128, (u, v) =>
        {
            float dx = u * 2f - 1f, dy = v * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.93f) return Hex("#9C6A1E");
            if (r > 0.87f) return Hex("#F3D36B");
            if (r < 0.2f) return Hex("#FBEBB0");
            float a = MathF.Atan2(dy, dx);
            float fiber = MathF.Abs(MathF.Sin(a * 18f));
            return Mix(Hex("#FFD84A"), Hex("#F5C233"), fiber * 0.5f + Hash((int)(u * 50), (int)(v * 50), 2) * 0.2f);
        }, "pineapple flesh"),
        Top = (t, h) =>
        {
            var leaf = Lit("#3F8A3A", 0.5f, 0.2f);
            for (int i = 0; i < 9; i++)
            {
                // Nine leaves 40 degrees apart fill the circle. The tilt alternates, and the
                // lengths cycle through 0.9, 0.78 and 0.66.
                float ang = i * 40f;
                float tilt = i % 2 == 0 ? 22f : 38f;
                var go = Obj("Crown Leaf", Primitives.Cone(0.1f, 0.9f - (i % 3) * 0.12f, 6), leaf, t, new Vector3(0f, 0.02f, 0f), new Vector3(tilt, ang, 0f));
                go.transform.localScale = new Vector3(1f, 1f, 0.35f);
            }
        },
    };
}
