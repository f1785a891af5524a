/*
 * Builds the look, meshes and shared small-part materials of the foods from code alone, with no
 * image or model read here. A request goes through Get, which on a miss runs the food's builder:
 * it sets a radius profile, paints skin and cut-face textures from noise and masks, and may leave
 * a Top callback that adds the stem, leaves or crown later. The mesh methods take the shape from
 * that same look, so asking for a mesh also paints the textures. Results live in a cache tied to
 * the current EngineContext and are shared by its callers, while the material methods of a look
 * hand out a new material per call.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;
using static Kitchenette.Content.Food.ProducePaint;
using static Kitchenette.Content.Materials;

namespace Kitchenette.Content.Food;

/// <summary>
/// The look of one kind of fruit or vegetable: its body, its painted skin and the inside a lengthwise cut shows,
/// and the stem, leaves or crown on top.
/// </summary>
public sealed class ProduceLook
{
    /// <summary>The food this look is of.</summary>
    public FoodID Id;
    /// <summary>The body's outline, turned about its upright axis.</summary>
    public ProduceShape Shape = null!;
    /// <summary>The painted skin, wrapped around the body.</summary>
    public Texture2D SkinTexture = null!;
    /// <summary>The inside as a lengthwise cut shows it.</summary>
    public Texture2D FleshTexture = null!;
    /// <summary>The colour of the inside, for a cut-away face.</summary>
    public Color FleshColor;
    /// <summary>Gloss and specular strength of the skin.</summary>
    public float Gloss = 0.5f;
    /// <summary>
    /// Builders may leave this out; the pear does, and so keeps 0.35.
    /// </summary>
    public float Specular = 0.35f;
    /// <summary>Adds the parts on top to a parent whose origin is the body's bottom.</summary>
    public Action<Transform>? Top;

    /// <summary>Height and widest radius of the body.</summary>
    public float Height => Shape.Height;
    /// <summary>
    /// Taken from the profile alone: Ripple and Bend are not counted, so a tomato's lobes reach up
    /// to 3.5% further out than this.
    /// </summary>
    public float Radius => Shape.Radius;

    /// <summary>A new material of the skin.</summary>
    public Material SkinMaterial()
    {
        return Lit(Id + " skin", Color.white, Gloss, Specular, SkinTexture);
    }

    /// <summary>A new material of the inside.</summary>
    public Material FleshMaterial()
    {
        // Gloss and specular are fixed here, so a dull-skinned food such as the kiwi still gets a
        // moist-looking inside.
        return Lit(Id + " flesh", Color.white, 0.7f, 0.45f, FleshTexture);
    }

    /// <summary>The skin in the cut-away shader: everything below "_CutPos" (the body's own height) is gone.</summary>
    public Material CutAwayMaterial()
    {
        var m = new Material("CutAway") { name = Id + " cut-away", mainTexture = SkinTexture };
        m.SetFloat("_Glossiness", Gloss);
        m.SetFloat("_Specular", Specular);
        // The cut face takes one flat colour; FleshTexture is laid out for a lengthwise cut and is
        // not passed on.
        m.SetColor("_CutFaceColor", FleshColor);
        m.SetFloat("_CutBandWidth", 0.07f);
        // The body starts at about y = 0, so -1 lies below it and nothing is cut away until the
        // caller raises the value.
        m.SetFloat("_CutPos", -1f);
        return m;
    }
}

/// <summary>The produce catalogue: one <see cref="ProduceLook"/> per food, made once per engine context.</summary>
public static class Produce
{
    /// <summary>
    /// Private, so its type can serve as a slot key that no other class can name. Entries are added
    /// on first use and stay as long as the context keeps the slot.
    /// </summary>
    private sealed class Cache
    {
        public readonly Dictionary<FoodID, ProduceLook> Looks = new();
        public readonly Dictionary<FoodID, (Mesh whole, Mesh left, Mesh right)> Meshes = new();
        /// <summary>
        /// Keyed by colour and gloss, as built in PartMaterial.
        /// </summary>
        public readonly Dictionary<string, Material> Parts = new();
    }

    /// <summary>
    /// Looks up the current context on each access, so the same call made under another context
    /// fills and reads another cache. The methods below read it once into a local and then work on
    /// that one object.
    /// </summary>
    private static Cache C
    {
        get
        {
            var slots = EngineContext.Current.Slots;
            if (!slots.TryGetValue(typeof(Cache), out var c)) slots[typeof(Cache)] = c = new Cache();
            return (Cache)c;
        }
    }

    /// <summary>Registers a template "<paramref name="folder"/>{food}" for every food, built by <paramref name="build"/>.</summary>
    public static void RegisterTemplates(string folder, Action<GameObject, FoodID> build)
    {
        foreach (var id in Enum.GetValues<FoodID>())
        {
            // Unknown gets no template, though Get would still answer for it with the fallback
            // citrus of Make.
            if (id == FoodID.Unknown) continue;
            var food = id;
            // The folder and the food's name are simply joined, so the folder must bring its own
            // separator: "Fruit/" gives "Fruit/Apple". The build callback is only handed over
            // here, not run by this loop.
            Resources.RegisterTemplate(folder + food, root => build(root, food));
        }
    }

    /// <summary>The look of a food, made once per engine context.</summary>
    public static ProduceLook Get(FoodID id)
    {
        var cache = C;
        // Stored only once Make has returned, so a builder that throws leaves no entry and the
        // next call tries again. Callers get the same object, so writing to one of its fields
        // changes the look for the whole context.
        if (!cache.Looks.TryGetValue(id, out var look)) cache.Looks[id] = look = Make(id);
        return look;
    }

    /// <summary>The whole body, and its left or right half as a lengthwise cut leaves it (shared meshes, made once).</summary>
    public static Mesh WholeMesh(FoodID id) => Meshes(id).whole;
    public static Mesh HalfMesh(FoodID id, bool right) => right ? Meshes(id).right : Meshes(id).left;

    /// <summary>
    /// Builds all three meshes on the first request for any of them, so the whole body and its
    /// halves come from one shape and match where the cut is.
    /// </summary>
    private static (Mesh whole, Mesh left, Mesh right) Meshes(FoodID id)
    {
        var cache = C;
        if (!cache.Meshes.TryGetValue(id, out var m))
        {
            var shape = Get(id).Shape;
            // A half has two sub-meshes, skin first and cut face second, so a renderer must list
            // the skin material before the flesh material.
            m = (shape.Whole(name: id + " whole"), shape.Half(false, name: id + " left"), shape.Half(true, name: id + " right"));
            cache.Meshes[id] = m;
        }
        return m;
    }

    /// <summary>A shared plain material for small parts (stems, leaves).</summary>
    public static Material PartMaterial(string hex, float gloss = 0.35f, float spec = 0.2f)
    {
        var cache = C;
        // The invariant culture keeps the key the same whatever the thread's culture is. The stems
        // of apple and pear both give "#6B4423/0.2" and so share one material.
        string key = hex + "/" + gloss.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!cache.Parts.TryGetValue(key, out var m))
        {
            cache.Parts[key] = m = Lit("part " + hex, Hex(hex), gloss, spec);
        }
        return m;
    }

    // ---- shared part meshes ----

    private static Mesh Stem(float length, float radius) => Primitives.Cylinder(radius, length, 10);

    /// <summary>
    /// The leaf runs along +x from its base at the origin, so turning the part swings it about the
    /// point where it is attached.
    /// </summary>
    private static Mesh LeafMesh(float length, float width)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // The sine closes both tips, and the last factor narrows the outer half. With width
            // 0.16 the middle (t = 0.5) reaches 0.16 * 0.85 = 0.136 to either side.
            outline.Add(new Vector2(t * length, MathF.Sin(t * MathF.PI) * width * (1f - 0.3f * t)));
        }
        // The way back along the lower edge skips 12 and 0, because the upper edge already holds
        // both tips; doubled points would give edges of no length. The outline has 13 + 11 = 24
        // points.
        for (int i = 11; i >= 1; i--)
        {
            float t = i / 12f;
            outline.Add(new Vector2(t * length, -MathF.Sin(t * MathF.PI) * width * (1f - 0.3f * t)));
        }
        return Primitives.Extrude(outline, 0.025f, smoothAngle: 30f);
    }

    /// <summary>
    /// Outline points alternate between the outer and inner radius, so 5 points make 10 corners 36
    /// degrees apart. The star is drawn in the xy plane, and callers turn it 90 degrees about x to
    /// lie on top of a body.
    /// </summary>
    private static Mesh Star(int points, float outer, float inner, float depth)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = i / (points * 2f) * MathF.Tau;
            float r = (i & 1) == 0 ? outer : inner;
            outline.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return Primitives.Extrude(outline, depth, smoothAngle: 10f);
    }

    /// <summary>
    /// Gives a profile in the order ProduceShape needs, bottom pole to top pole, with steps + 1
    /// points. For (0.92, 1.75) the middle point, i = 5, is radius 0.92 at height 0.875.
    /// </summary>
    private static Vector2[] Ellipse(float radius, float height, int steps = 10)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * i / steps;
            p[i] = new Vector2(MathF.Max(0f, MathF.Cos(phi) * radius), height * 0.5f * (1f + MathF.Sin(phi)));
        }
        // The cosine of a rounded quarter turn is not exactly 0, so both poles are set to 0 by
        // hand to close the body in a point.
        p[0].X = 0f;
        p[^1].X = 0f;
        return p;
    }

    // ---- the catalogue ----

    private static ProduceLook Make(FoodID id) => id switch
    {
        FoodID.Apple => Apple(),
        FoodID.Orange => Citrus(id, Ellipse(0.92f, 1.75f), "#FF9418", "#FFA93A", "#FFF1D6", 11),
        FoodID.Lemon => Citrus(id, [new(0, 0), new(0.12f, 0.07f), new(0.44f, 0.3f), new(0.67f, 0.66f), new(0.72f, 1f), new(0.67f, 1.34f), new(0.44f, 1.7f), new(0.12f, 1.93f), new(0, 2f)], "#FFE03A", "#FFF08C", "#FFFBE6", 9),
        FoodID.Pear => Pear(),
        FoodID.Kiwi => Kiwi(),
        FoodID.Tomato => Tomato(),
        FoodID.Banana => Banana(),
        FoodID.PineApple => Pineapple(),
        FoodID.Carrot => Carrot(),
        FoodID.Cucumber => Cucumber(),
        FoodID.Pomegranate => Pomegranate(),
        FoodID.Avocado => Avocado(),
        _ => Citrus(id, Ellipse(0.8f, 1.6f), "#F2C14E", "#FFE39A", "#FFF6DA", 8),
    };

    /// <summary>
    /// Sets the pattern the other builders follow: shape, skin, flesh, then the look. Colours are
    /// laid in layers, so a later Mix covers an earlier one and the order of the lines matters.
    /// </summary>
    private static ProduceLook Apple()
    {
        // Both poles lie inside the body's height range: the bottom pole at 0.12 is above the
        // lowest ring at 0.05, and the top pole at 1.4 is below the shoulder at 1.56. That makes
        // the hollows at either end.
        var shape = new ProduceShape([new(0, 0.12f), new(0.22f, 0.05f), new(0.5f, 0.06f), new(0.76f, 0.24f), new(0.92f, 0.58f), new(0.94f, 0.92f), new(0.86f, 1.22f), new(0.68f, 1.45f), new(0.44f, 1.56f), new(0.22f, 1.52f), new(0.08f, 1.42f), new(0, 1.4f)]);
        Color red = Hex("#E5312F"), deep = Hex("#B81F2A"), blush = Hex("#F5B443");
        // Paint calls the function from several threads, one row per task, so it may read captured
        // values but must not write shared state.
        var skin = Paint(128, 64, (u, v) =>
        {
            // The factor on u must be a whole number, or the streaks break where the skin wraps
            // round: 3 * 6 = 18 cells is three full periods of 6. The small factor on v stretches
            // the noise into upright streaks.
            float streak = Fbm(u * 3f, v * 0.4f, 6, 11);
            var c = Mix(red, deep, Smooth(0.45f, 0.75f, streak));
            // The second Smooth has its edges swapped, so it grows downwards: full at v = 0 and
            // gone at v = 0.2.
            c = Mix(c, blush, Smooth(0.78f, 1f, v) * 0.7f + Smooth(0.2f, 0f, v) * 0.5f);
            c = Mix(c, Hex("#FFE7B0"), Spots(u, v, 40, 20, 0.12f, 3) * 0.6f);
            return c;
        }, "apple skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#FFF6DC"), Hex("#FCEBC0"), Fbm(u, v, 6, 4) * 0.6f);
            // Measured in s rather than u, so the core widens and narrows with the body at each
            // height.
            float core = Ellipse01(s, v, 0.32f, 0.58f, 0.2f);
            c = Mix(c, Hex("#F1DDA6"), Smooth(1f, 0.85f, core) * 0.8f);
            // Core is 1 on the ellipse's outline, so this draws a thin line there, on both sides
            // of it.
            c = Mix(c, Hex("#D9C08A"), Smooth(0.06f, 0f, MathF.Abs(core - 1f)) * 0.7f);
            float seed = MathF.Max(Ellipse01(s - 0.17f, v, 0.075f, 0.5f, 0.05f), Ellipse01(s + 0.17f, v, 0.075f, 0.5f, 0.05f));
            c = Mix(c, Hex("#5B3418"), Smooth(1.05f, 0.9f, seed));
            // Must come last, so that the skin colour covers whatever the earlier layers painted
            // near the edge.
            return Rind(c, s, 0.95f, red);
        }, "apple flesh");
        return new ProduceLook
        {
            Id = FoodID.Apple, Shape = shape, SkinTexture = skin, FleshTexture = flesh,
            FleshColor = Hex("#FFF3D2"), Gloss = 0.72f, Specular = 0.6f,
            Top = t =>
            {
                // Top runs anew for each parent, so it makes new part meshes each time, while the
                // materials come from the shared cache. The stem's origin sits in the hollow,
                // above the pole at 1.4.
                SceneParts.Part("Stem", Stem(0.36f, 0.035f), PartMaterial("#6B4423", 0.2f), t, new Vector3(0.02f, 1.52f, 0f), new Vector3(0, 0, -10f));
                SceneParts.Part("Leaf", LeafMesh(0.5f, 0.16f), PartMaterial("#4CAF50", 0.5f, 0.3f), t, new Vector3(0.05f, 1.62f, 0f), new Vector3(-20f, 30f, 25f));
            },
        };
    }

    /// <summary>Orange, lemon and the like: dimpled peel, white pith and juicy wedges.</summary>
    private static ProduceLook Citrus(FoodID id, Vector2[] profile, string peelHex, string pulpHex, string pithHex, int wedges)
    {
        var shape = new ProduceShape(profile);
        Color peel = Hex(peelHex), pulp = Hex(pulpHex), pith = Hex(pithHex);
        var skin = Paint(128, 64, (u, v) =>
        {
            var c = Mix(peel, peel * 0.86f, Fbm(u, v, 8, 21) * 0.8f);
            c = Mix(c, peel * 0.72f, Spots(u, v, 56, 28, 0.35f, 7) * 0.45f);
            // Only the topmost 1.5% of the height turns green, around the nub.
            c = Mix(c, Hex("#7A8B2A"), Smooth(0.985f, 1f, v));
            c.a = 1f;
            return c;
        }, id + " peel");
        // Scales y to the same unit as x, the body's radius, so that angles and distances on the
        // cut face are true. For the orange it is 1.75 / 1.84, about 0.95.
        float aspect = shape.Height / (2f * shape.Radius);
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f * aspect;
            float ang = MathF.Atan2(y, x);
            float wedge = MathF.Abs(MathF.Sin(ang * wedges * 0.5f));
            var c = Mix(pulp, pulp * 1.1f, Fbm(u * 2f, v * 2f, 8, 5));
            c = Mix(c, pith, Smooth(0.12f, 0.02f, wedge) * 0.9f);
            float rr = MathF.Sqrt(x * x + y * y);
            c = Mix(c, pith, Smooth(0.12f, 0.05f, rr));
            // Uses s, not rr, so the pith follows the outline of a pointed lemon as well as a
            // round orange. It fills the band from about 0.86 out to the rind at 0.94.
            c = Mix(c, pith, Smooth(0.8f, 0.86f, MathF.Abs(s)));
            c.a = 1f;
            return Rind(c, s, 0.94f, peel);
        }, id + " pulp");
        // The nub's height is taken from the shape, so a new profile needs no change here.
        return new ProduceLook
        {
            Id = id, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = pulp, Gloss = 0.55f, Specular = 0.35f,
            Top = t => SceneParts.Part("Nub", Star(5, 0.1f, 0.05f, 0.05f), PartMaterial("#6E8B2E", 0.3f), t, new Vector3(0, shape.Height - 0.005f, 0), new Vector3(90f, 0, 0)),
        };
    }

    private static ProduceLook Pear()
    {
        var shape = new ProduceShape([new(0, 0.06f), new(0.4f, 0.02f), new(0.72f, 0.2f), new(0.86f, 0.55f), new(0.8f, 0.95f), new(0.56f, 1.35f), new(0.42f, 1.65f), new(0.36f, 1.86f), new(0.22f, 2.02f), new(0, 2.06f)]);
        Color green = Hex("#CADB4C"), yellow = Hex("#EAD64A"), blush = Hex("#E98A3A");
        var skin = Paint(128, 64, (u, v) =>
        {
            var c = Mix(green, yellow, Fbm(u, v, 4, 31));
            // The cosine peaks at u = 0.25, the +z side, and repeats every turn, so one cheek is
            // blushed and no seam shows. The last factor fades it out from v = 0.3 up to 0.9.
            c = Mix(c, blush, Smooth(0.55f, 0.8f, MathF.Cos((u - 0.25f) * MathF.Tau) * 0.5f + 0.5f) * 0.35f * Smooth(0.9f, 0.3f, v));
            c = Mix(c, Hex("#8A6A2C"), Spots(u, v, 48, 32, 0.18f, 9) * 0.7f);
            return c;
        }, "pear skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#FDF8E2"), Hex("#F6EDC6"), Fbm(u, v, 6, 8) * 0.5f);
            float core = Ellipse01(s, v, 0.3f, 0.3f, 0.16f);
            c = Mix(c, Hex("#EFE2B0"), Smooth(1f, 0.8f, core));
            float seed = MathF.Max(Ellipse01(s - 0.14f, v, 0.06f, 0.3f, 0.045f), Ellipse01(s + 0.14f, v, 0.06f, 0.3f, 0.045f));
            c = Mix(c, Hex("#4A2A12"), Smooth(1.05f, 0.9f, seed));
            // A fine line up the middle, which starts around the top of the core and goes on to
            // the stem end.
            c = Mix(c, Hex("#E9DFB8"), Smooth(0.04f, 0f, MathF.Abs(s)) * Smooth(0.35f, 0.5f, v) * 0.8f);
            return Rind(c, s, 0.96f, green);
        }, "pear flesh");
        return new ProduceLook
        {
            Id = FoodID.Pear, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#FBF4D8"), Gloss = 0.5f,
            Top = t => SceneParts.Part("Stem", Stem(0.42f, 0.035f), PartMaterial("#6B4423", 0.2f), t, new Vector3(0.03f, 2.18f, 0), new Vector3(0, 0, -14f)),
        };
    }

    private static ProduceLook Kiwi()
    {
        var shape = new ProduceShape(Ellipse(0.7f, 1.55f));
        var skin = Paint(128, 64, (u, v) =>
        {
            // The period of 96 equals the number of cells across u, which makes the fine grain
            // meet itself at the seam.
            float fuzz = Noise(u * 96f, v * 48f, 96, 41);
            var c = Mix(Hex("#8A5B30"), Hex("#A6753F"), Fbm(u, v, 6, 3));
            return Mix(c, Hex("#5E3B1C"), fuzz * 0.5f);
        }, "kiwi skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f * (shape.Height / (2f * shape.Radius));
            // The smaller weight on y turns the circles into upright ellipses, about 1.7 times as
            // tall as they are wide (1 / sqrt 0.35).
            float rr = MathF.Sqrt(x * x * 1.0f + y * y * 0.35f);
            float ang = MathF.Atan2(y, x);
            var c = Mix(Hex("#86C440"), Hex("#5FA22E"), Smooth(0.5f, 1f, MathF.Abs(s)));
            c = Mix(c, Hex("#B8DE6A"), Smooth(0.45f, 0.25f, rr) * 0.7f);
            // Falls to 0 on 44 lines per turn; the two Smooth factors below keep the rays within a
            // ring around the pale centre.
            float rays = MathF.Abs(MathF.Sin(ang * 22f));
            c = Mix(c, Hex("#D6EC9A"), Smooth(0.1f, 0f, rays) * Smooth(0.2f, 0.3f, rr) * Smooth(0.7f, 0.5f, rr) * 0.6f);
            // Spots is fed the angle as u and the distance as v, so the seeds lie in a ring, and
            // its wrap along u hides the jump of Atan2. The two masks keep those between about
            // 0.27 and 0.44.
            float seeds = Spots(ang / MathF.Tau + 0.5f, rr * 6f, 40, 6, 0.3f, 13) * Smooth(0.27f, 0.32f, rr) * Smooth(0.44f, 0.39f, rr);
            c = Mix(c, Hex("#1E1A10"), Smooth(0.3f, 0.6f, seeds));
            c = Mix(c, Hex("#F5F2CF"), Smooth(0.2f, 0.14f, rr));
            return Rind(c, s, 0.97f, Hex("#7A5028"));
        }, "kiwi flesh");
        // Top stays null: a kiwi has no parts to add, so callers must allow for that.
        return new ProduceLook { Id = FoodID.Kiwi, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#8CCB47"), Gloss = 0.2f, Specular = 0.08f };
    }

    private static ProduceLook Tomato()
    {
        // The ripple gives six lobes, cos(6a), and the sine of the height fades them to nothing at
        // both poles, where the rings have to close.
        var shape = new ProduceShape([new(0, 0.08f), new(0.4f, 0.02f), new(0.78f, 0.16f), new(0.95f, 0.55f), new(0.9f, 0.95f), new(0.65f, 1.25f), new(0.3f, 1.34f), new(0, 1.29f)])
        {
            Ripple = (a, t) => 1f + 0.035f * MathF.Cos(6f * a) * MathF.Sin(t * MathF.PI),
        };
        var red = Hex("#E3352B");
        var skin = Paint(128, 64, (u, v) => Mix(Mix(red, Hex("#C8221E"), Fbm(u, v, 4, 51) * 0.6f), Hex("#F06A3B"), Smooth(0.25f, 0f, v) * 0.4f), "tomato skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f * (shape.Height / (2f * shape.Radius));
            var c = Hex("#E4463A");
            float chamber = MathF.Max(Ellipse01(s - 0.42f, v, 0.26f, 0.5f, 0.26f), Ellipse01(s + 0.42f, v, 0.26f, 0.5f, 0.26f));
            c = Mix(c, Hex("#F28C5C"), Smooth(1f, 0.8f, chamber));
            float seeds = Spots(u, v, 18, 18, 0.3f, 17) * Smooth(1f, 0.8f, chamber);
            c = Mix(c, Hex("#F7D777"), Smooth(0.4f, 0.7f, seeds));
            // Uses x rather than s, so the pale middle column keeps its width while the body
            // narrows.
            c = Mix(c, Hex("#F3A57F"), Smooth(0.16f, 0.05f, MathF.Abs(x)) * Smooth(0.9f, 0.2f, MathF.Abs(y)) * 0.6f);
            return Rind(c, s, 0.96f, red);
        }, "tomato flesh");
        return new ProduceLook
        {
            Id = FoodID.Tomato, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#EB5A45"), Gloss = 0.85f, Specular = 0.75f,
            Top = t =>
            {
                SceneParts.Part("Calyx", Star(6, 0.42f, 0.12f, 0.05f), PartMaterial("#3E9A3E", 0.4f), t, new Vector3(0, 1.3f, 0), new Vector3(90f, 0, 0));
                SceneParts.Part("Stem", Stem(0.2f, 0.05f), PartMaterial("#3E8A36", 0.3f), t, new Vector3(0, 1.4f, 0), Vector3.Zero);
            },
        };
    }

    private static ProduceLook Banana()
    {
        // The ripple makes five ridges, and 30 segments give each the same 6 steps. The bend
        // starts at 0, pushes the middle out by 0.425 and ends at -0.15, which curves the fruit.
        var shape = new ProduceShape([new(0, 0), new(0.12f, 0.08f), new(0.32f, 0.42f), new(0.42f, 1.2f), new(0.41f, 2f), new(0.3f, 2.55f), new(0.13f, 2.8f), new(0.09f, 2.95f), new(0, 3f)])
        {
            Ripple = (a, _) => 1f + 0.07f * MathF.Cos(5f * a),
            Bend = t => 0.5f * MathF.Sin(t * MathF.PI) - 0.5f * t * 0.3f,
            Segments = 30,
        };
        Color yellow = Hex("#FFD93B"), green = Hex("#B7C93A"), brown = Hex("#5C3A1A");
        var skin = Paint(64, 128, (u, v) =>
        {
            var c = Mix(yellow, Hex("#F5C02A"), Fbm(u, v, 4, 61) * 0.6f);
            c = Mix(c, green, Smooth(0.78f, 0.98f, v) * 0.8f);
            c = Mix(c, Hex("#7A5A22"), Spots(u, v, 16, 40, 0.2f, 23) * 0.45f);
            // Darkens both tips. The two masks cannot overlap, so their sum stays within 0 to 1.
            c = Mix(c, brown, Smooth(0.05f, 0.01f, v) + Smooth(0.97f, 1f, v));
            // Falls to 0 at u = 0.1, 0.3, 0.5, 0.7 and 0.9, which is where the shape's cos(5a) is
            // -1. The darker lines therefore lie in the grooves; changing the number of ridges
            // means changing both.
            float ridge = MathF.Abs(MathF.Cos(u * MathF.Tau * 5f * 0.5f));
            return Mix(c, c * 0.9f, Smooth(0.1f, 0f, ridge));
        }, "banana skin");
        // No rind is blended in, so the face is plain flesh right up to its edge.
        var flesh = Paint(64, 64, (u, v) => Mix(Hex("#FFF3C4"), Hex("#F6E3A0"), Fbm(u, v, 4, 2) * 0.5f), "banana flesh");
        return new ProduceLook { Id = FoodID.Banana, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#FFF1BE"), Gloss = 0.55f, Specular = 0.4f };
    }

    private static ProduceLook Pineapple()
    {
        var shape = new ProduceShape([new(0, 0), new(0.6f, 0.03f), new(0.92f, 0.35f), new(1f, 1f), new(0.95f, 1.6f), new(0.8f, 2.05f), new(0.45f, 2.28f), new(0, 2.32f)]);
        var skin = Paint(128, 128, (u, v) =>
        {
            // The 12 must stay a whole number, so that both diagonals have the same fraction at u
            // = 0 and u = 1.
            float x = u * 12f, y = v * 10f;
            float a = x + y, b = x - y;
            float fa = a - MathF.Floor(a), fb = b - MathF.Floor(b);
            // Distance to the nearest line of the diamond grid, from 0 on a line to 0.5 in the
            // middle of a scale. With fa = 0.25 and fb = 0.9 it is 0.1.
            float edge = MathF.Min(MathF.Min(fa, 1f - fa), MathF.Min(fb, 1f - fb));
            var c = Mix(Hex("#C98A22"), Hex("#E9B33E"), Smooth(0f, 0.35f, edge));
            c = Mix(c, Hex("#7E9A2E"), Smooth(0.12f, 0f, edge) * 0.5f);
            c = Mix(c, Hex("#5B3A12"), Smooth(0.45f, 0.5f, edge) * 0.8f);
            return Mix(c, Hex("#8AA33A"), Smooth(0.7f, 1f, v) * 0.25f);
        }, "pineapple skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#FFDE6A"), Hex("#FFE98F"), Fbm(u * 1.5f, v * 4f, 6, 19));
            c = Mix(c, Hex("#FFF2BC"), Smooth(0.2f, 0.1f, MathF.Abs(s)));
            c = Mix(c, Hex("#F7CF52"), Smooth(0.75f, 0.9f, MathF.Abs(s)));
            return Rind(c, s, 0.93f, Hex("#B07A22"));
        }, "pineapple flesh");
        return new ProduceLook
        {
            Id = FoodID.PineApple, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#FFE07A"), Gloss = 0.45f, Specular = 0.3f,
            Top = t =>
            {
                // One mesh and one material serve all nine leaves; the variety comes from turn,
                // tilt and scale.
                var leaf = LeafMesh(1.1f, 0.16f);
                var mat = PartMaterial("#3F9B46", 0.45f, 0.3f);
                for (int i = 0; i < 9; i++)
                {
                    float yaw = i * 40f;
                    // Nine steps of 40 degrees close the circle, while the tilt cycles through 62,
                    // 72 and 48 so that neighbours differ. Leaf 5 gets yaw 200, tilt 48 and length
                    // 0.8.
                    float tilt = i % 3 == 0 ? 62f : i % 3 == 1 ? 72f : 48f;
                    SceneParts.Part("CrownLeaf", leaf, mat, t, new Vector3(0, 2.25f, 0), new Vector3(0, yaw, tilt), new Vector3(i % 2 == 0 ? 1f : 0.8f, 1f, 1f));
                }
            },
        };
    }

    private static ProduceLook Carrot()
    {
        var shape = new ProduceShape([new(0, 0), new(0.06f, 0.1f), new(0.16f, 0.6f), new(0.3f, 1.4f), new(0.42f, 2.2f), new(0.44f, 2.45f), new(0.36f, 2.56f), new(0, 2.6f)]);
        var skin = Paint(64, 128, (u, v) =>
        {
            var c = Mix(Hex("#F5821F"), Hex("#F99A3A"), Fbm(u, v, 4, 71));
            // Far more cells up the height than around it (46 to 8) flatten the noise into short
            // cross rings.
            float ring = Noise(u * 8f, v * 46f, 8, 9);
            return Mix(c, Hex("#C75F12"), Smooth(0.72f, 0.9f, ring) * 0.7f);
        }, "carrot skin");
        var flesh = Paint(64, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#F7903A"), Hex("#FFB25E"), Smooth(0.5f, 0.1f, MathF.Abs(s)));
            return Rind(c, s, 0.95f, Hex("#E06F15"));
        }, "carrot flesh");
        return new ProduceLook
        {
            Id = FoodID.Carrot, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#FFA04A"), Gloss = 0.4f, Specular = 0.2f,
            Top = t =>
            {
                var frond = LeafMesh(0.9f, 0.1f);
                var mat = PartMaterial("#4DAF3C", 0.4f, 0.25f);
                // Five fronds 72 degrees apart, tilted 70 or 82 degrees in turn. They start at
                // 2.55, just under the top at 2.6, so their bases are hidden in the body.
                for (int i = 0; i < 5; i++)
                    SceneParts.Part("Frond", frond, mat, t, new Vector3(0, 2.55f, 0), new Vector3(0, i * 72f, 70f + (i % 2) * 12f));
            },
        };
    }

    private static ProduceLook Cucumber()
    {
        var shape = new ProduceShape([new(0, 0), new(0.25f, 0.05f), new(0.4f, 0.3f), new(0.44f, 0.8f), new(0.45f, 1.8f), new(0.42f, 2.45f), new(0.26f, 2.68f), new(0, 2.72f)]);
        var skin = Paint(128, 128, (u, v) =>
        {
            // Ten stripes around the body. A full turn adds 10 pi, a whole number of periods, and
            // Fbm repeats along u, so the wavering stripes still meet at the seam.
            float stripe = MathF.Abs(MathF.Sin(u * MathF.PI * 10f + Fbm(u, v, 4, 3) * 2f));
            var c = Mix(Hex("#2E6E2C"), Hex("#5C9A3A"), Smooth(0.8f, 1f, stripe) * 0.7f);
            return Mix(c, Hex("#C9D98A"), Spots(u, v, 30, 30, 0.16f, 29) * 0.7f);
        }, "cucumber skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#DDF0B2"), Hex("#C7E68E"), Smooth(0.2f, 0.7f, MathF.Abs(s)));
            // The masks keep the seeds in the middle of the face and away from both ends.
            float seeds = Spots(u, v, 10, 30, 0.35f, 31) * Smooth(0.4f, 0.3f, MathF.Abs(s)) * Smooth(0.1f, 0.2f, v) * Smooth(0.9f, 0.8f, v);
            c = Mix(c, Hex("#F4F8D8"), Smooth(0.3f, 0.6f, seeds));
            return Rind(c, s, 0.9f, Hex("#3B7A30"));
        }, "cucumber flesh");
        return new ProduceLook { Id = FoodID.Cucumber, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#D4ECA2"), Gloss = 0.65f, Specular = 0.5f };
    }

    private static ProduceLook Pomegranate()
    {
        var shape = new ProduceShape([new(0, 0.04f), new(0.5f, 0.05f), new(0.86f, 0.38f), new(0.93f, 0.85f), new(0.82f, 1.35f), new(0.45f, 1.64f), new(0.2f, 1.68f), new(0, 1.66f)]);
        var skin = Paint(128, 64, (u, v) =>
        {
            var c = Mix(Hex("#C4283A"), Hex("#9E1B2C"), Fbm(u, v, 4, 81));
            return Mix(c, Hex("#E8784E"), Smooth(0.6f, 0.85f, Fbm(u * 2f, v, 4, 3)) * 0.35f);
        }, "pomegranate skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Hex("#F5E1C0");
            // A radius of 0.55 cells lets neighbouring spots touch, which packs them closely; the
            // pale base shows only where the value stays low.
            float arils = Spots(u, v, 22, 20, 0.55f, 37);
            c = Mix(c, Hex("#D6243C"), Smooth(0.15f, 0.45f, arils));
            c = Mix(c, Hex("#FF6F7F"), Smooth(0.8f, 0.95f, arils) * 0.6f);
            return Rind(c, s, 0.9f, Hex("#B3263A"));
        }, "pomegranate flesh");
        return new ProduceLook
        {
            Id = FoodID.Pomegranate, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#D93248"), Gloss = 0.6f, Specular = 0.45f,
            Top = t =>
            {
                // A small body of its own: the profile rises to a lip at 0.26, then drops to 0.2
                // at the axis, which leaves a shallow cup. The ripple grows with height into six
                // teeth, at most 35% wider at the lip, with 6 of the 36 segments for each.
                var crown = new ProduceShape([new(0.22f, 0), new(0.16f, 0.12f), new(0.2f, 0.26f), new(0, 0.2f)]) { Ripple = (a, h) => 1f + 0.35f * MathF.Max(0f, MathF.Cos(6f * a)) * h, Segments = 36 }.Whole();
                SceneParts.Part("Crown", crown, PartMaterial("#A81F30", 0.4f), t, new Vector3(0, 1.6f, 0), Vector3.Zero);
            },
        };
    }

    private static ProduceLook Avocado()
    {
        var shape = new ProduceShape([new(0, 0.05f), new(0.45f, 0.02f), new(0.78f, 0.3f), new(0.86f, 0.7f), new(0.72f, 1.2f), new(0.5f, 1.62f), new(0.32f, 1.9f), new(0, 1.98f)]);
        var skin = Paint(128, 64, (u, v) =>
        {
            var c = Mix(Hex("#3C5A1E"), Hex("#2A3F14"), Fbm(u, v, 6, 91));
            return Mix(c, Hex("#5E7A2E"), Spots(u, v, 50, 30, 0.25f, 41) * 0.5f);
        }, "avocado skin");
        var flesh = Paint(128, 128, (u, v) =>
        {
            float s = Across(shape, u, v);
            var c = Mix(Hex("#F2EE9A"), Hex("#A6C843"), Smooth(0.45f, 0.95f, MathF.Abs(s)));
            float pit = Ellipse01(s, v, 0.52f, 0.36f, 0.21f);
            // The pale halo reaches outside the pit's outline and is laid first, so that the brown
            // of the next line covers its inner part.
            c = Mix(c, Hex("#E8E4A0"), Smooth(1.25f, 1.05f, pit) * 0.5f);
            c = Mix(c, Hex("#7A4A26"), Smooth(1.02f, 0.95f, pit));
            c = Mix(c, Hex("#9B6232"), Smooth(0.6f, 0.2f, pit) * 0.5f);
            return Rind(c, s, 0.96f, Hex("#2E4516"));
        }, "avocado flesh");
        return new ProduceLook { Id = FoodID.Avocado, Shape = shape, SkinTexture = skin, FleshTexture = flesh, FleshColor = Hex("#D9E27A"), Gloss = 0.35f, Specular = 0.2f };
    }

    // ---- cut-face helpers ----

    /// <summary>Position across a lengthwise cut face, -1..1 between the skin on either side at that height.</summary>
    private static float Across(ProduceShape shape, float u, float v)
    {
        // RadiusAt reads the straight profile, without ripple. Where it is nearly 0 the result is
        // 1, which avoids dividing by zero and makes Rind paint that row as skin.
        float r = shape.RadiusAt(v);
        if (r <= 1e-4f) return 1f;
        // Undoes the mapping of the cut face, where u spans the widest diameter. With radius 0.94
        // and r = 0.47, u = 0.75 gives 0.25 * 2 * 0.94 / 0.47 = 1, the skin. Pixels outside the
        // outline go beyond 1.
        return (u - 0.5f) * 2f * shape.Radius / r;
    }

    /// <summary>Normalised distance from an ellipse centred at (0, cy) across and up the face; 1 on its outline.</summary>
    private static float Ellipse01(float s, float v, float rx, float cy, float ry)
    {
        // Both radii are fractions, rx of the half width at that height and ry of the body's
        // height, and neither may be 0. For the avocado's pit, s = 0.26 at v = 0.36 gives 0.26 /
        // 0.52 = 0.5, halfway out.
        float dx = s / rx, dy = (v - cy) / ry;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Blends to the skin colour over a band 0.03 wide, on both sides alike. With from = 0.95, s =
    /// 0.965 is an even mix and anything from 0.98 outwards is pure rind; a lower start gives a
    /// thicker rind.
    /// </summary>
    private static Color Rind(Color inside, float s, float from, Color rind)
    {
        var c = Mix(inside, rind, Smooth(from, from + 0.03f, MathF.Abs(s)));
        c.a = 1f;
        return c;
    }
}
