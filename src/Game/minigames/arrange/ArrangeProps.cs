/*
 * Each public builder puts together one object: it opens a group with Node, hangs coloured meshes
 * under it with Part, and returns the root; simple objects are a single Part. Meshes come through
 * Lathe, RBox, Cyl, Sphere or a direct Shared call, and colours through Lit, Textured, Glass and
 * Glow, which look in two dictionaries before making anything new. Those dictionaries are the only
 * state, so builders may be called in whatever order. A cached item is found by its key alone, so
 * a changed shape or look needs a changed key. Shapes that depend on one placement, such as vase
 * stems, are built per call.
 */
using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace ArrangeGame;

/// <summary>
/// Builds the furniture and the objects of the arrange rooms from procedural meshes. Every object's origin is at
/// the middle of its base, so it stands on whatever it is placed on. Materials and meshes are shared within one
/// room.
/// </summary>
internal sealed class Props
{
    /// <summary>
    /// Lit, Textured, Glass and Glow all store here, so their keys share one namespace: the last
    /// two prefix theirs with "glass|" and "glow|", and a Textured key must not match another
    /// material's. Entries stay for the life of this Props instance.
    /// </summary>
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled only by Shared. Sizes are written into the keys of shapes that vary, as in "plate"
    /// plus the radius; fixed shapes use a plain name.
    /// </summary>
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    // ---- materials and parts ----

    public Material Lit(string hex, float gloss = 0.4f, float spec = 0.25f)
    {
        // The key spells out colour, gloss and specular, so Lit("#3D3A3A", 0.5f, 0.3f) is stored
        // as "#3D3A3A|0.5|0.3". The separators stop two different number pairs from joining into
        // the same text, and the invariant culture keeps the key the same on every locale.
        string key = string.Concat(hex, "|", gloss.ToString(System.Globalization.CultureInfo.InvariantCulture), "|", spec.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (materials.TryGetValue(key, out var m)) return m;
        // The instance is handed to every later caller with the same key, so changing a property
        // on it recolours all the objects that use it. Copy it first, as Glow does.
        materials[key] = m = Materials.Lit(hex, Hex(hex), gloss, spec);
        return m;
    }

    /// <summary>
    /// The caller's key alone identifies the material. The texture delegate runs only on the first
    /// request; a later call with the same key gets the first material back and its tiling, gloss,
    /// spec and tint are not looked at. Whatever varies between callers therefore belongs in the
    /// key, as Cupcake does with the wrapper colour.
    /// </summary>
    public Material Textured(string key, Func<Texture2D> texture, Vector2 tiling, float gloss = 0.3f, float spec = 0.15f, string tint = "#FFFFFF")
    {
        if (materials.TryGetValue(key, out var m)) return m;
        materials[key] = m = Materials.Lit(key, Hex(tint), gloss, spec, texture(), tiling);
        return m;
    }

    public Material Glass(string hex = "#DDEFFF", float alpha = 0.28f)
    {
        string key = "glass|" + hex + alpha.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (materials.TryGetValue(key, out var m)) return m;
        // The alpha is set on the parsed colour, so the hex string needs to carry only the colour
        // itself.
        materials[key] = m = Materials.Glass(key, Hex(hex).WithAlpha(alpha));
        return m;
    }

    public Material Glow(string hex, string emission)
    {
        string key = "glow|" + hex + emission;
        if (materials.TryGetValue(key, out var m)) return m;
        // The plain material comes from the cache and may already be in use on other objects. The
        // copy made next is what receives the emission, otherwise everything with this colour,
        // gloss and spec would start to glow.
        m = Lit(hex, 0.3f, 0.1f);
        m = new Material(m) { name = key };
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", Hex(emission));
        materials[key] = m;
        return m;
    }

    /// <summary>
    /// Returns the mesh stored under the key, or runs make once and stores its result. The delegate
    /// is not run on a hit, so values it captures matter only for the first call; a size that can
    /// differ must be part of the key or later callers get the first size.
    /// </summary>
    public Mesh Shared(string key, Func<Mesh> make)
    {
        if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = make();
        return mesh;
    }

    /// <summary>A mesh laid flat: its x/y outline turned into the x/z plane.</summary>
    public static Mesh Flat(Mesh mesh)
    {
        var b = new MeshBuilder();
        // A quarter turn about x sends the outline's y to z and its extrusion depth to the
        // vertical axis. A leaf tip at (0, 1) in the outline thus points along +z.
        b.Append(mesh, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.ToMesh(mesh.name + " Flat");
    }

    /// <summary>
    /// The profile array is built by the caller on every call but turned into a mesh only when the
    /// key is new. With caps set to false the result is an open band, which is how the labels are
    /// made.
    /// </summary>
    private Mesh Lathe(string key, Vector2[] profile, int segments = 40, float smooth = 50f, bool caps = true)
        => Shared(key, () => Primitives.Lathe(profile, segments, caps, smooth, name: key));

    /// <summary>A turned profile from the table below: (radius, height) points from the base up, around the y axis.</summary>
    private sealed record LatheProfile(Vector2[] Points, int Segments = 40, float Smooth = 50f, bool Caps = true);

    /// <summary>The turned shapes whose profile is fixed, by mesh name.</summary>
    private static readonly Dictionary<string, LatheProfile> Profiles = new(StringComparer.Ordinal)
    {
        ["coaster"] = new([new(0, 0), new(0.56f, 0), new(0.6f, 0.03f), new(0.56f, 0.06f), new(0, 0.06f)], 36, 40f),
        ["saucer"] = new([new(0, 0), new(0.35f, 0), new(0.4f, 0.04f), new(0.68f, 0.1f), new(0.72f, 0.14f), new(0.66f, 0.13f), new(0.4f, 0.08f), new(0, 0.08f)], 40, 35f),
        ["teacup"] = new([new(0, 0), new(0.2f, 0), new(0.24f, 0.04f), new(0.42f, 0.38f), new(0.46f, 0.56f), new(0.4f, 0.56f), new(0.36f, 0.38f), new(0.18f, 0.1f), new(0, 0.1f)], 40, 40f),
        ["pot"] = new([new(0, 0), new(0.95f, 0), new(1.0f, 0.08f), new(1.0f, 1.1f), new(1.05f, 1.15f), new(0.96f, 1.16f), new(0.9f, 0.1f), new(0, 0.1f)], 44, 40f),
        ["pot lid"] = new([new(0, 0), new(1.02f, 0), new(0.95f, 0.12f), new(0.5f, 0.28f), new(0, 0.31f)], 44, 30f),
        ["pot knob"] = new([new(0, 0), new(0.08f, 0), new(0.08f, 0.12f), new(0.18f, 0.16f), new(0.16f, 0.24f), new(0, 0.25f)], 20, 50f),
        ["kettle"] = new([new(0, 0), new(0.72f, 0), new(0.82f, 0.18f), new(0.84f, 0.5f), new(0.72f, 0.88f), new(0.4f, 1.08f), new(0, 1.1f)], 40, 55f),
        ["jar lid"] = new([new(0, 0), new(0.36f, 0), new(0.37f, 0.16f), new(0.33f, 0.2f), new(0, 0.2f)], 32, 40f),
        ["plant pot"] = new([new(0, 0), new(0.42f, 0), new(0.55f, 0.75f), new(0.62f, 0.78f), new(0.62f, 0.92f), new(0.52f, 0.92f), new(0.5f, 0.8f), new(0, 0.8f)], 36, 30f),
        ["vase"] = new([new(0, 0), new(0.3f, 0), new(0.45f, 0.35f), new(0.38f, 0.85f), new(0.2f, 1.15f), new(0.26f, 1.3f), new(0.2f, 1.3f), new(0.15f, 1.15f), new(0, 1.1f)], 36, 50f),
        ["candle holder"] = new([new(0, 0), new(0.36f, 0), new(0.38f, 0.06f), new(0.2f, 0.14f), new(0.22f, 0.3f), new(0, 0.3f)], 28, 40f),
        ["herb pot"] = new([new(0, 0), new(0.34f, 0), new(0.4f, 0.55f), new(0.44f, 0.58f), new(0.44f, 0.7f), new(0.37f, 0.7f), new(0.35f, 0.6f), new(0, 0.6f)], 32, 30f),
        ["pear"] = new([new(0, 0.04f), new(0.28f, 0.06f), new(0.36f, 0.25f), new(0.3f, 0.52f), new(0.17f, 0.75f), new(0.12f, 0.92f), new(0, 0.98f)], 28, 70f),
        ["soap dish"] = new([new(0, 0), new(0.35f, 0), new(0.58f, 0.1f), new(0.62f, 0.14f), new(0.56f, 0.14f), new(0.35f, 0.06f), new(0, 0.06f)], 36, 35f),
        ["tb cup"] = new([new(0, 0), new(0.3f, 0), new(0.34f, 0.8f), new(0.3f, 0.8f), new(0.27f, 0.06f), new(0, 0.06f)], 32, 35f),
        ["juice fill"] = new([new(0, 0.05f), new(0.31f, 0.05f), new(0.31f, 1.1f), new(0, 1.1f)], 28, 40f),
        ["cupcake wrapper"] = new([new(0, 0), new(0.3f, 0), new(0.4f, 0.5f), new(0, 0.5f)], 36, 20f),
        ["cupcake swirl"] = new([new(0, 0.45f), new(0.45f, 0.48f), new(0.46f, 0.6f), new(0.36f, 0.7f), new(0.38f, 0.78f), new(0.26f, 0.9f), new(0.27f, 0.97f), new(0.13f, 1.08f), new(0.04f, 1.2f), new(0, 1.22f)], 36, 75f),
        ["cake"] = new([new(0, 0), new(0.95f, 0), new(1.0f, 0.06f), new(1.0f, 0.9f), new(0.94f, 0.98f), new(0, 1.0f)], 44, 50f),
        ["strawberry"] = new([new(0, 0.36f), new(0.16f, 0.34f), new(0.2f, 0.24f), new(0.14f, 0.08f), new(0, 0)], 20, 70f),
        ["traffic cone"] = new([new(0, 0), new(0.4f, 0), new(0.1f, 1.5f), new(0, 1.52f)], 32, 20f),
        ["pan"] = new([new(0, 0), new(0.62f, 0), new(0.75f, 0.22f), new(0.7f, 0.22f), new(0.58f, 0.05f), new(0, 0.05f)], 40, 35f),
    };

    private Mesh Lathe(string key)
    {
        // The same name picks the profile from the table and keys the mesh cache. A name missing
        // from the table throws KeyNotFoundException, and a name added to the table must not equal
        // a key used by another mesh.
        var p = Profiles[key];
        return Lathe(key, p.Points, p.Segments, p.Smooth, p.Caps);
    }

    /// <summary>
    /// The radius is the whole key, so the first call for a radius fixes the seg and rings that
    /// later calls with that radius receive.
    /// </summary>
    private Mesh Sphere(float r, int seg = 24, int rings = 12)
        => Shared("sphere" + r.ToString(System.Globalization.CultureInfo.InvariantCulture), () => Primitives.Sphere(r, seg, rings));

    /// <summary>
    /// Size and radius make up the key, and the first call for a combination fixes its seg.
    /// Invariant formatting matters here: with decimal commas the numbers would run together with
    /// the commas that separate them.
    /// </summary>
    private Mesh RBox(Vector3 size, float radius, int seg = 3)
        => Shared(FormattableString.Invariant($"rbox{size.X},{size.Y},{size.Z},{radius}"), () => Primitives.RoundedBox(size, radius, seg));

    /// <summary>
    /// Here seg is part of the key, so cylinders of equal size but different smoothness stay
    /// separate meshes.
    /// </summary>
    private Mesh Cyl(float r, float h, int seg = 32)
        => Shared(FormattableString.Invariant($"cyl{r},{h},{seg}"), () => Primitives.Cylinder(r, h, seg));

    // ---- room shell ----

    /// <summary>A wide floor plane and a back wall whose lower edge meets the floor at <paramref name="wallZ"/>.</summary>
    public void Shell(Transform room, Material floor, Material wall, float wallZ, float width = 40f, float wallHeight = 30f, float floorY = -6f)
    {
        // The floor's centre lies half its width in front of the wall, which puts its far edge
        // exactly at wallZ. With width 40 and wallZ 5 the centre is at z = -15 and the floor runs
        // from -35 to 5.
        Part("Floor", Shared("floor", () => Primitives.Plane(width, width, 1)), floor, room, new Vector3(0, floorY, wallZ - width * 0.5f), shadows: false);
        // The wall's centre is raised by half its height so that its lower edge sits on the floor:
        // with the defaults, -6 + 15 = 9, spanning y from -6 to 24.
        var w = Part("Wall", Shared("wall", () => Primitives.Quad(width, wallHeight)), wall, room, new Vector3(0, floorY + wallHeight * 0.5f, wallZ), shadows: false);
        // Set after Part, so shadows of the furniture can fall on the wall whatever the shadows
        // argument left this flag at.
        w.GetComponent<MeshRenderer>()!.receiveShadows = true;
    }

    /// <summary>A table top with rounded edges and four legs, its top surface at y = 0.</summary>
    public GameObject Table(Transform parent, Vector3 at, Vector2 size, Material top, Material legs, float thickness = 0.5f, float legHeight = 6f)
    {
        var t = Node("Table", parent, at);
        // Lowering the slab by half its thickness puts its upper face at the group's origin, so
        // objects can be placed at the table's own height with no offset.
        Part("Top", RBox(new Vector3(size.X, thickness, size.Y), 0.18f), top, t.transform, new Vector3(0, -thickness * 0.5f, 0));
        // The four sign pairs give the corners. Each leg's axis is 0.7 in from both edges, so a
        // top needs to be clearly wider and deeper than 1.4 for the legs to stand apart. With the
        // defaults a leg runs from y = -0.5, the slab's underside, down to -6.5.
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Part("Leg", Cyl(0.28f, legHeight, 16), legs, t.transform, new Vector3(sx * (size.X * 0.5f - 0.7f), -thickness - legHeight * 0.5f, sz * (size.Y * 0.5f - 0.7f)));
        return t;
    }

    /// <summary>A kitchen counter: top slab over a row of cabinets with doors and knobs.</summary>
    public GameObject Counter(Transform parent, Vector3 at, Vector2 size, Material top, Material cabinet, Material knob, int doors = 3)
    {
        var c = Node("Counter", parent, at);
        // The slab is larger than the given size and its top is at y = 0. Its front edge lies 0.15
        // beyond size.Y / 2, which lets it overhang the doors, whose faces reach only 0.05 beyond.
        Part("Worktop", RBox(new Vector3(size.X + 0.4f, 0.45f, size.Y + 0.3f), 0.12f), top, c.transform, new Vector3(0, -0.225f, 0));
        // The cabinet is 6 high with its centre at -3.45, so it starts at -0.45, right under the
        // worktop. The shift of 0.15 in z keeps its back at size.Y / 2 while its front steps back.
        Part("Cabinet", RBox(new Vector3(size.X, 6f, size.Y - 0.3f), 0.08f), cabinet, c.transform, new Vector3(0, -3.45f, 0.15f));
        // Width of one door bay. The division is in floating point, so doors = 0 does not throw;
        // the loop below then adds nothing.
        float w = size.X / doors;
        for (int i = 0; i < doors; i++)
        {
            // Centre of bay i, counted from the left edge. For a width of 9 and three doors, w is
            // 3 and the centres fall at -3, 0 and 3; the door is 0.25 narrower than its bay to
            // leave a gap.
            float x = -size.X * 0.5f + w * (i + 0.5f);
            var door = Part("Door", RBox(new Vector3(w - 0.25f, 5.3f, 0.14f), 0.06f), cabinet, c.transform, new Vector3(x, -3.4f, -size.Y * 0.5f + 0.02f));
            door.GetComponent<MeshRenderer>()!.castShadows = false;
            // Even doors carry the knob on their +x side and odd ones on their -x side, so doors 0
            // and 1 have their knobs next to each other like a pair that opens from the middle.
            Part("Knob", Sphere(0.13f, 12, 6), knob, c.transform, new Vector3(x + (i % 2 == 0 ? w * 0.33f : -w * 0.33f), -1.4f, -size.Y * 0.5f - 0.1f));
        }
        return c;
    }

    /// <summary>A plank shelf on the wall with two brackets; its top at y = 0.</summary>
    public GameObject Shelf(Transform parent, Vector3 at, float width, float depth, Material wood)
    {
        var s = Node("Shelf", parent, at);
        Part("Plank", RBox(new Vector3(width, 0.22f, depth), 0.05f), wood, s.transform, new Vector3(0, -0.11f, 0));
        // The brackets are 0.8 in from the plank's ends. They start at y = -0.2, slightly inside
        // the 0.22 thick plank so no gap shows, and are shifted towards +z to sit near the wall
        // edge.
        foreach (int sx in new[] { -1, 1 })
            Part("Bracket", RBox(new Vector3(0.16f, 0.7f, depth * 0.7f), 0.04f), wood, s.transform, new Vector3(sx * (width * 0.5f - 0.8f), -0.55f, depth * 0.12f));
        return s;
    }

    // ---- tableware ----

    public GameObject Mug(Transform parent, Vector3 at, string colour, float yaw = 0f, string name = "Mug")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        const float r = 0.42f, h = 0.92f, t = 0.09f;
        // The profile climbs the outside, crosses the rim and comes down the inside to a floor at
        // 0.1, so one turned mesh gives a hollow cup with thickness t. The fixed key "mug" works
        // because r, h and t are constants; if one became a parameter it would have to join the
        // key.
        var body = Lathe("mug", [new(0, 0), new(r * 0.92f, 0), new(r, 0.06f), new(r, h), new(r - t, h), new(r - t, 0.1f), new(0, 0.1f)], 40, 40f);
        Part("Body", body, Lit(colour, 0.65f, 0.45f), g.transform, Vector3.Zero);
        // The coffee is a thin disc, 0.005 narrower than the inside wall so the two surfaces do
        // not coincide, and its centre is 0.16 below the rim.
        Part("Coffee", Cyl(r - t - 0.005f, 0.02f, 32), Lit("#7A4A2E", 0.8f, 0.6f), g.transform, new Vector3(0, h - 0.16f, 0), shadows: false);
        var handle = Shared("mug handle", () => Shapes.Tube(Shapes.Arc(Vector3.Zero, 0.24f, -80f, 80f, 16, Vector3.UnitX, Vector3.UnitY), 0.055f, 10));
        // The arc spans -80 to 80 degrees and so opens towards the mug. Its centre lies 0.03
        // inside the outer radius, which sinks the tube's ends into the wall.
        Part("Handle", handle, Lit(colour, 0.65f, 0.45f), g.transform, new Vector3(r - 0.03f, h * 0.52f, 0));
        return g;
    }

    public GameObject Coaster(Transform parent, Vector3 at, string colour)
        => Part("Coaster", Lathe("coaster"), Lit(colour, 0.15f, 0.05f), parent, at);

    public GameObject Plate(Transform parent, Vector3 at, float radius, string colour, string name = "Plate")
    {
        float R = radius;
        // The radius is in the key because the profile depends on it. Only the widths scale with
        // it: the rim is 0.19 high on a small plate and a large one alike.
        var mesh = Lathe("plate" + R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [new(0, 0), new(R * 0.55f, 0), new(R * 0.6f, 0.05f), new(R * 0.93f, 0.13f), new(R, 0.17f), new(R * 0.96f, 0.19f), new(R * 0.62f, 0.09f), new(0, 0.09f)], 48, 35f);
        return Part(name, mesh, Lit(colour, 0.8f, 0.55f), parent, at);
    }

    public GameObject Bowl(Transform parent, Vector3 at, float radius, string colour, string name = "Bowl")
    {
        float R = radius;
        // Unlike the plate, heights scale with the radius too. A bowl of radius 1 is 0.64 high
        // with its inner floor at 0.09, so anything put inside should start at 0.09 times the
        // radius.
        var mesh = Lathe("bowl" + R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [new(0, 0), new(R * 0.5f, 0), new(R * 0.92f, R * 0.36f), new(R, R * 0.62f), new(R * 0.93f, R * 0.64f), new(R * 0.84f, R * 0.4f), new(R * 0.45f, R * 0.09f), new(0, R * 0.09f)], 48, 40f);
        return Part(name, mesh, Lit(colour, 0.7f, 0.5f), parent, at);
    }

    public GameObject Saucer(Transform parent, Vector3 at, string colour)
        => Part("Saucer", Lathe("saucer"), Lit(colour, 0.8f, 0.55f), parent, at);

    /// <summary>A teacup with a handle, sitting at its base.</summary>
    public GameObject Teacup(Transform parent, Vector3 at, string colour, float yaw = 0f, string name = "Cup")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var body = Lathe("teacup");
        Part("Body", body, Lit(colour, 0.75f, 0.5f), g.transform, Vector3.Zero);
        // The tea's radius is tied to its height: at y = 0.44 the inside wall of the teacup
        // profile is about 0.373 from the axis, just outside the disc's 0.37. Lowering the tea
        // means narrowing it too.
        Part("Tea", Cyl(0.37f, 0.02f, 32), Lit("#C9823F", 0.85f, 0.6f), g.transform, new Vector3(0, 0.44f, 0), shadows: false);
        var handle = Shared("cup handle", () => Shapes.Tube(Shapes.Arc(Vector3.Zero, 0.15f, -85f, 85f, 14, Vector3.UnitX, Vector3.UnitY), 0.04f, 8));
        Part("Handle", handle, Lit(colour, 0.75f, 0.5f), g.transform, new Vector3(0.41f, 0.33f, 0));
        return g;
    }

    public GameObject DrinkGlass(Transform parent, Vector3 at, string drink, float fill = 0.7f, string name = "Glass")
    {
        var g = Node(name, parent, at);
        // Both sizes are constants, so the mesh key "drinkglass" needs no numbers in it.
        const float r = 0.34f, h = 1.15f;
        // The drink starts on the inner floor at 0.06 and is h * fill tall. At the default 0.7
        // that is 0.805, ending at 0.865 under a rim at 1.15; a fill above about 0.94 would rise
        // over the rim.
        Part("Drink", Cyl(r - 0.05f, h * fill, 28), Lit(drink, 0.7f, 0.5f), g.transform, new Vector3(0, 0.06f + h * fill * 0.5f, 0), shadows: false);
        var glass = Part("Glass", Lathe("drinkglass", [new(0, 0), new(r * 0.9f, 0), new(r, h), new(r - 0.04f, h), new(r * 0.9f - 0.04f, 0.06f), new(0, 0.06f)], 36, 35f), Glass(), g.transform, Vector3.Zero);
        // Part leaves shadows on by default, so they are switched off on the renderer; a clear
        // glass would otherwise throw a solid shadow. The jar and the juice bottle do the same.
        glass.GetComponent<MeshRenderer>()!.castShadows = false;
        return g;
    }

    /// <summary>A fork lying on the table, handle towards -z.</summary>
    public GameObject Fork(Transform parent, Vector3 at, float yaw = 0f)
    {
        var g = Node("Fork", parent, at, new Vector3(0, yaw, 0));
        var steel = Lit("#D9DEE4", 0.9f, 0.9f);
        Part("Handle", RBox(new Vector3(0.16f, 0.05f, 0.95f), 0.025f, 2), steel, g.transform, new Vector3(0, 0.03f, -0.35f));
        Part("Neck", RBox(new Vector3(0.24f, 0.05f, 0.24f), 0.03f, 2), steel, g.transform, new Vector3(0, 0.03f, 0.22f));
        // The tines sit at x = -0.09, -0.03, 0.03 and 0.09, evenly spread over the 0.24 wide neck.
        // They begin at z = 0.31, inside the neck that ends at 0.34, so the pieces look joined.
        for (int i = 0; i < 4; i++)
            Part("Tine", RBox(new Vector3(0.04f, 0.04f, 0.34f), 0.015f, 2), steel, g.transform, new Vector3(-0.09f + i * 0.06f, 0.03f, 0.48f));
        return g;
    }

    /// <summary>A table knife lying on the table, handle towards -z.</summary>
    public GameObject Knife(Transform parent, Vector3 at, float yaw = 0f)
    {
        var g = Node("Knife", parent, at, new Vector3(0, yaw, 0));
        Part("Handle", RBox(new Vector3(0.17f, 0.08f, 0.62f), 0.04f, 2), Lit("#D9DEE4", 0.9f, 0.9f), g.transform, new Vector3(0, 0.04f, -0.45f));
        // The blade begins at z = -0.14, exactly where the handle ends. Changing the length of
        // either means moving its centre by half the change.
        Part("Blade", RBox(new Vector3(0.16f, 0.03f, 0.78f), 0.03f, 2), Lit("#EEF1F4", 0.95f, 1f), g.transform, new Vector3(0.01f, 0.02f, 0.25f));
        return g;
    }

    /// <summary>
    /// The mat is 0.04 thick and raised by 0.02, so its underside rests at the given point and the
    /// returned object's own position is 0.02 above it.
    /// </summary>
    public GameObject Placemat(Transform parent, Vector3 at, Vector2 size, Material material)
        => Part("Placemat", RBox(new Vector3(size.X, 0.04f, size.Y), 0.02f, 2), material, parent, at + new Vector3(0, 0.02f, 0), shadows: false);

    // ---- kitchen ----

    public GameObject CookingPot(Transform parent, Vector3 at, string colour)
    {
        var g = Node("Pot", parent, at);
        var body = Lathe("pot");
        Part("Body", body, Lit(colour, 0.6f, 0.45f), g.transform, Vector3.Zero);
        // The lid starts at 1.14, just below the pot's rim at 1.16, and its top reaches 1.45. The
        // knob at 1.43 is likewise sunk by 0.02, so neither joint shows a gap.
        Part("Lid", Lathe("pot lid"), Lit(colour, 0.6f, 0.45f), g.transform, new Vector3(0, 1.14f, 0));
        Part("Knob", Lathe("pot knob"), Lit("#3D3A3A", 0.5f, 0.3f), g.transform, new Vector3(0, 1.43f, 0));
        var handle = Shared("pot handle", () => Shapes.Tube(Shapes.Arc(Vector3.Zero, 0.2f, -70f, 70f, 12, Vector3.UnitX, Vector3.UnitY), 0.06f, 8));
        Part("Handle", handle, Lit("#3D3A3A", 0.5f, 0.3f), g.transform, new Vector3(0.96f, 0.9f, 0));
        // The same handle mesh is turned half round about y, so its arc bulges towards -x on the
        // other side.
        Part("Handle", handle, Lit("#3D3A3A", 0.5f, 0.3f), g.transform, new Vector3(-0.96f, 0.9f, 0), new Vector3(0, 180f, 0));
        return g;
    }

    public GameObject Kettle(Transform parent, Vector3 at, string colour, float yaw = 0f)
    {
        var g = Node("Kettle", parent, at, new Vector3(0, yaw, 0));
        var body = Lathe("kettle");
        Part("Body", body, Lit(colour, 0.75f, 0.6f), g.transform, Vector3.Zero);
        Part("Lid Knob", Sphere(0.12f, 16, 8), Lit("#3D3A3A", 0.5f, 0.3f), g.transform, new Vector3(0, 1.15f, 0));
        // The path is given in the kettle's own coordinates, which is why the part is placed at
        // zero. It starts at x = 0.6, inside the body, to hide the open joint, and the radius
        // function thins the tube from 0.11 to 0.07 at the tip.
        var spout = Shared("spout", () => Shapes.Tube([new(0.6f, 0.35f, 0), new(0.9f, 0.55f, 0), new(1.05f, 0.82f, 0), new(1.12f, 0.95f, 0)], t => 0.11f - 0.04f * t, 10));
        Part("Spout", spout, Lit(colour, 0.75f, 0.6f), g.transform, Vector3.Zero);
        var handle = Shared("kettle handle", () => Shapes.Tube(Shapes.Arc(new Vector3(0, 1.05f, 0), 0.55f, 20f, 160f, 16, Vector3.UnitX, Vector3.UnitY), 0.07f, 10));
        Part("Handle", handle, Lit("#3D3A3A", 0.5f, 0.3f), g.transform, Vector3.Zero);
        return g;
    }

    public GameObject Jar(Transform parent, Vector3 at, string colour, string lid, string contents, float height = 1.1f, string name = "Jar")
    {
        var g = Node(name, parent, at);
        // The height goes into the keys of the three meshes whose profile depends on it: contents,
        // glass and label. The lid has a fixed shape and is only moved up or down.
        string k = height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The contents end at 0.62 of the height and are 0.36 wide, a hair inside the glass wall
        // at 0.37.
        Part("Contents", Lathe("jar fill" + k, [new(0, 0.04f), new(0.36f, 0.04f), new(0.36f, height * 0.62f), new(0, height * 0.62f)], 28, 40f), Lit(contents, 0.3f, 0.15f), g.transform, Vector3.Zero, shadows: false);
        // The profile runs up the outside to a narrower neck and back down the inside. The
        // straight wall goes from 0.05 to height - 0.15, so a height of 0.2 or less would fold the
        // shape over itself.
        var glass = Part("Glass", Lathe("jar" + k, [new(0, 0), new(0.4f, 0), new(0.42f, 0.05f), new(0.42f, height - 0.15f), new(0.34f, height - 0.05f), new(0.3f, height - 0.05f), new(0.37f, height - 0.15f), new(0.37f, 0.05f), new(0, 0.05f)], 36, 40f), Glass("#F4FBFF", 0.3f), g.transform, Vector3.Zero);
        glass.GetComponent<MeshRenderer>()!.castShadows = false;
        Part("Lid", Lathe("jar lid"), Lit(lid, 0.55f, 0.35f), g.transform, new Vector3(0, height - 0.08f, 0));
        // The label is an open band 0.005 outside the glass, which keeps the two surfaces from
        // flickering into each other. For the default height of 1.1 it covers 0.33 to 0.605.
        Part("Label", Lathe("jar label" + k, [new(0.425f, height * 0.3f), new(0.425f, height * 0.55f)], 36, 10f, caps: false), Lit("#FFF8EC", 0.2f, 0.05f), g.transform, Vector3.Zero, shadows: false);
        return g;
    }

    public GameObject CuttingBoard(Transform parent, Vector3 at, Material wood, float yaw = 0f)
    {
        var g = Node("Board", parent, at, new Vector3(0, yaw, 0));
        Part("Board", RBox(new Vector3(2.4f, 0.16f, 1.5f), 0.07f, 3), wood, g.transform, new Vector3(0, 0.08f, 0));
        // The grip overlaps the board by 0.1 and reaches out to x = 1.7. The origin stays at the
        // middle of the board itself, not of board and grip together.
        Part("Grip", RBox(new Vector3(0.6f, 0.16f, 0.5f), 0.07f, 3), wood, g.transform, new Vector3(1.4f, 0.08f, 0));
        return g;
    }

    public GameObject Plant(Transform parent, Vector3 at, string pot, string leaf, float size = 1f, int leaves = 9, string name = "Plant")
    {
        var g = Node(name, parent, at);
        var s = size;
        Part("Pot", Lathe("plant pot"), Lit(pot, 0.35f, 0.2f), g.transform, Vector3.Zero, scale: new Vector3(s));
        // The group keeps a scale of one, so size has to be applied to each part's scale and to
        // each height by hand. The soil is centred at 0.82 * s, on the pot's inner floor at 0.8
        // and below its rim at 0.92.
        Part("Soil", Cyl(0.5f, 0.04f, 28), Lit("#6B4A36", 0.1f, 0.02f), g.transform, new Vector3(0, 0.82f * s, 0), scale: new Vector3(s), shadows: false);
        var leafMesh = Shared("leaf", () => Flat(Primitives.Extrude(Shapes.LeafOutline(1.1f, 0.42f), 0.04f, smoothAngle: 70f)));
        var green = Lit(leaf, 0.55f, 0.3f);
        var dark = Lit(Darker(leaf), 0.55f, 0.3f);
        for (int i = 0; i < leaves; i++)
        {
            // Leaves are spread evenly round the pot, with odd ones turned a further 17 degrees so
            // the ring looks less regular. With nine leaves, number 3 stands at 120 + 17 = 137
            // degrees and number 4 at 160. No leaves means no loop, so the division is never
            // reached with zero.
            float yaw = i * 360f / leaves + (i % 2) * 17f;
            // The tilt cycles through 35, 49 and 63 degrees, and the blade's scale below follows
            // the same cycle with 0.9, 1.0 and 1.1.
            float tilt = 35f + (i % 3) * 14f;
            // Yaw goes on this helper node and tilt on the blade beneath it, so each leaf tilts
            // along its own direction round the pot.
            var stem = Node("Leaf", g.transform, new Vector3(0, 0.85f * s, 0), new Vector3(0, yaw, 0));
            Part("Blade", leafMesh, i % 2 == 0 ? green : dark, stem.transform, Vector3.Zero, new Vector3(0, 0, tilt), new Vector3(s * (0.9f + 0.1f * (i % 3))));
        }
        return g;
    }

    private static string Darker(string hex)
    {
        // The colour is scaled to 78 percent of its brightness. The alpha is then put back to 1,
        // so the darker shade stays opaque, and the text form lets Lit cache it like other
        // colours.
        var c = Hex(hex) * 0.78f;
        return c.WithAlpha(1f).ToHtml();
    }

    /// <summary>A picture frame hanging on a wall that faces -z; <paramref name="at"/> is the frame's centre.</summary>
    public GameObject Frame(Transform parent, Vector3 at, Vector2 size, Material frame, Texture2D picture, string name = "Frame")
    {
        var g = Node(name, parent, at);
        Part("Border", RBox(new Vector3(size.X, size.Y, 0.16f), 0.05f, 2), frame, g.transform, new Vector3(0, 0, 0.0f));
        // This material holds one particular picture, so it is made fresh for each frame and kept
        // out of the shared cache. The property writes below therefore touch this frame alone.
        var pic = new Material("Lit") { mainTexture = picture, name = picture.name };
        pic.SetFloat("_Glossiness", 0.2f);
        pic.SetFloat("_Specular", 0.05f);
        // The border is 0.16 thick, so its front is at z = -0.08 and the picture floats 0.005
        // before it. The quad is 0.34 smaller each way, leaving 0.17 of border on each side; the
        // frame must be larger than that in both directions.
        var q = Part("Picture", Primitives.Quad(size.X - 0.34f, size.Y - 0.34f), pic, g.transform, new Vector3(0, 0, -0.085f), shadows: false);
        q.GetComponent<MeshRenderer>()!.receiveShadows = false;
        return g;
    }

    public GameObject Vase(Transform parent, Vector3 at, string colour, string petal, int flowers = 3, string name = "Vase")
    {
        var g = Node(name, parent, at);
        Part("Vase", Lathe("vase"), Lit(colour, 0.7f, 0.5f), g.transform, Vector3.Zero);
        var stemMat = Lit("#5C9E55", 0.4f, 0.2f);
        var petalMat = Lit(petal, 0.45f, 0.25f);
        var heart = Lit("#FFD46B", 0.4f, 0.2f);
        for (int i = 0; i < flowers; i++)
        {
            // The lean of each flower in radians, spread evenly around zero. Three flowers get
            // -0.32, 0 and 0.32; a single one stands straight.
            float a = (i - (flowers - 1) * 0.5f) * 0.32f;
            // The tops fan out sideways with the lean, and every second one is 0.2 higher so the
            // blossoms do not line up. For a = 0.32 the top is at x of about 0.25.
            var top = new Vector3(MathF.Sin(a) * 0.8f, 2.3f + 0.2f * (i % 2), MathF.Cos(a * 2f) * 0.05f);
            // Each stem has its own curve, so its mesh is not cached. It starts at y = 1.0, under
            // the vase's inner floor at 1.1, which hides the cut end.
            var stem = Shapes.Tube([new(0, 1.0f, 0), new(top.X * 0.4f, 1.6f, 0), top], 0.035f, 6);
            Part("Stem", stem, stemMat, g.transform, Vector3.Zero);
            // The petals lie in the blossom's x/z plane. The -60 degrees about x turn its upper
            // side towards -z, where the room is seen from, and the z angle leans it outwards with
            // its stem.
            var flower = Node("Blossom", g.transform, top, new Vector3(-60f, 0, -a * 40f));
            for (int p = 0; p < 6; p++)
            {
                float pa = p * 60f * Mathf.Deg2Rad;
                // Six petals, 60 degrees apart, are one shared sphere flattened to 0.45 of its
                // height.
                Part("Petal", Sphere(0.17f, 14, 8), petalMat, flower.transform, new Vector3(MathF.Cos(pa) * 0.19f, 0, MathF.Sin(pa) * 0.19f), scale: new Vector3(1f, 0.45f, 1f));
            }
            Part("Heart", Sphere(0.11f, 12, 6), heart, flower.transform, new Vector3(0, 0.05f, 0));
        }
        return g;
    }

    public GameObject Candle(Transform parent, Vector3 at, string colour, float height = 1.3f, string name = "Candle")
    {
        var g = Node(name, parent, at);
        Part("Holder", Lathe("candle holder"), Lit("#E7C77A", 0.85f, 0.8f), g.transform, Vector3.Zero);
        Part("Wax", Cyl(0.16f, height, 24), Lit(colour, 0.3f, 0.1f), g.transform, new Vector3(0, 0.3f + height * 0.5f, 0));
        // The wax ends at 0.3 + height. The flame is stretched to a half height of 0.144 around a
        // point 0.12 above that, so its lower end dips slightly into the wax and never seems to
        // float.
        Part("Flame", Sphere(0.08f, 12, 8), Glow("#FFD76A", "#FFB347"), g.transform, new Vector3(0, 0.42f + height, 0), scale: new Vector3(1f, 1.8f, 1f), shadows: false);
        return g;
    }

    /// <summary>A flat disc facing -z, one triangle per segment.</summary>
    private static Mesh FlatDisc(float radius, int segments)
    {
        // Vertex 0 is the centre and keeps the default zero position; vertices 1 to segments form
        // the rim. The first rim vertex also closes the last triangle, so no seam vertex is
        // stored.
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var triangles = new int[segments * 3];
        normals[0] = -Vector3.UnitZ;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            normals[i + 1] = -Vector3.UnitZ;
            // Maps the rim onto the circle that fits the unit texture square, with the centre at
            // (0.5, 0.5).
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
            // Wound to face -z (towards the room).
            triangles[i * 3] = 0;
            // The modulo closes the fan: with 40 segments, i = 39 gives 1 + 0, so the last
            // triangle joins rim vertex 40 back to vertex 1.
            triangles[i * 3 + 1] = 1 + (i + 1) % segments;
            triangles[i * 3 + 2] = 1 + i;
        }
        return new Mesh { name = "Flat Disc", Vertices = vertices, Normals = normals, UV = uv, Triangles = triangles };
    }

    /// <summary>A round wall clock facing -z; <paramref name="at"/> is its centre.</summary>
    public GameObject Clock(Transform parent, Vector3 at, string rim, string name = "Clock")
    {
        var g = Node(name, parent, at);
        // The rim's front sits well behind the face: two discs this close fight over the depth in a far view.
        Part("Rim", Cyl(1.0f, 0.25f, 48), Lit(rim, 0.6f, 0.4f), g.transform, new Vector3(0, 0, 0.05f), new Vector3(90f, 0, 0));
        // The face is a flat fan of few enough triangles to be drawn whole at any distance: a cylinder's cap
        // drawn through its lower-detail copy shades in wedges from its centre.
        Part("Face", Shared("clock face", () => FlatDisc(0.86f, 40)), Lit("#FFFDF8", 0.2f, 0.05f), g.transform, new Vector3(0, 0, -0.15f), shadows: false);
        var ink = Lit("#4A4040", 0.4f, 0.2f);
        for (int i = 0; i < 12; i++)
        {
            // Sine for x and cosine for y start the count at the top and move it towards +x. The
            // matching turn of -i * 30 degrees about z keeps each tick pointing along its radius.
            float a = i * 30f * Mathf.Deg2Rad;
            // Every third tick, at 12, 3, 6 and 9, is larger.
            var size = i % 3 == 0 ? new Vector3(0.07f, 0.2f, 0.02f) : new Vector3(0.04f, 0.1f, 0.02f);
            Part("Tick", RBox(size, 0.01f, 1), ink, g.transform, new Vector3(MathF.Sin(a) * 0.7f, MathF.Cos(a) * 0.7f, -0.16f), new Vector3(0, 0, -i * 30f), shadows: false);
        }
        // A hand is a box turned about its middle, so its centre is pushed out along its own
        // direction to bring the inner end to the pin: (0.16, 0.1) lies on the 58 degree line. A
        // changed angle needs a new offset. The two hands read about 1:58.
        Part("Hour Hand", RBox(new Vector3(0.08f, 0.45f, 0.03f), 0.02f, 1), ink, g.transform, new Vector3(0.16f, 0.1f, -0.18f), new Vector3(0, 0, -58f));
        // The parts from ticks to pin step towards -z at -0.16, -0.18, -0.2 and -0.22, so this
        // hand passes in front of the hour hand and the pin covers both.
        Part("Minute Hand", RBox(new Vector3(0.05f, 0.65f, 0.03f), 0.02f, 1), ink, g.transform, new Vector3(-0.07f, 0.31f, -0.2f), new Vector3(0, 0, 12f));
        Part("Pin", Cyl(0.07f, 0.06f, 12), Lit(rim, 0.6f, 0.4f), g.transform, new Vector3(0, 0, -0.22f), new Vector3(90f, 0, 0));
        return g;
    }

    /// <summary>A garland of little flags hanging in a curve between two points on a wall facing -z.</summary>
    public GameObject Bunting(Transform parent, Vector3 from, Vector3 to, float sag, string[] colours, int flags = 11)
    {
        // The group sits at the parent's origin, so from and to are used directly as the parent's
        // coordinates.
        var g = Node("Bunting", parent, Vector3.Zero);
        var path = new List<Vector3>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // The factor 4t(1 - t) is 0 at both ends and 1 in the middle, so the string hangs
            // exactly sag below the straight line at its centre. A quarter of the way along it
            // hangs 0.75 of sag.
            path.Add(Vector3.Lerp(from, to, t) - new Vector3(0, sag * 4f * t * (1 - t), 0));
        }
        Part("String", Shapes.Tube(path, 0.025f, 6), Lit("#F5EBDD", 0.2f, 0.1f), g.transform, Vector3.Zero, shadows: false);
        // The outline's upper edge is at y = 0, which makes each flag hang down from the point
        // where it is placed on the string.
        var flag = Shared("flag", () => Primitives.Extrude([new(-0.32f, 0), new(0.32f, 0), new(0, -0.62f)], 0.03f, smoothAngle: 10f));
        for (int i = 0; i < flags; i++)
        {
            // Half steps centre the flags in equal sections, so none sits on an end point: with 11
            // flags t runs from 1/22 to 21/22 and flag 5 is at the middle. The next line must use
            // the same curve as the string, or the flags come off it.
            float t = (i + 0.5f) / flags;
            var at = Vector3.Lerp(from, to, t) - new Vector3(0, sag * 4f * t * (1 - t), 0);
            // Colours repeat in turn, so the array must hold at least one. The small tilt follows
            // the string's slope, from about 6.4 degrees at the first flag to -6.4 at the last.
            Part("Flag", flag, Lit(colours[i % colours.Length], 0.2f, 0.05f), g.transform, at, new Vector3(0, 0, (t - 0.5f) * -14f));
        }
        return g;
    }

    /// <summary>A small pot of herbs: a round pot with a tuft of leaves.</summary>
    public GameObject HerbPot(Transform parent, Vector3 at, string pot, string name = "Herbs")
    {
        var g = Node(name, parent, at);
        Part("Pot", Lathe("herb pot"), Lit(pot, 0.45f, 0.25f), g.transform, Vector3.Zero);
        var leaf = Lit("#63B35E", 0.45f, 0.25f);
        var light = Lit("#86CC73", 0.45f, 0.25f);
        int k = 0;
        // Each tuple is a position and a radius. The counter k alternates the two greens, so
        // neighbouring balls of leaves can be told apart.
        foreach (var (x, y, z, rr) in new[] { (0f, 0.95f, 0f, 0.3f), (0.18f, 0.85f, 0.08f, 0.24f), (-0.18f, 0.86f, -0.05f, 0.25f), (0.05f, 0.82f, -0.2f, 0.22f), (-0.05f, 0.84f, 0.2f, 0.22f), (0f, 1.15f, 0.02f, 0.2f) })
            Part("Leaves", Sphere(rr, 16, 8), k++ % 2 == 0 ? leaf : light, g.transform, new Vector3(x, y, z));
        return g;
    }

    // ---- fruit ----

    public GameObject Apple(Transform parent, Vector3 at, string colour = "#E8504A", float r = 0.36f, string name = "Apple")
    {
        var g = Node(name, parent, at);
        // The body depends on r, so r is in its key. The stem and the leaf are fixed-size meshes
        // that only move up with r, so they look relatively larger on a small apple.
        Part("Fruit", Lathe("apple" + r.ToString(System.Globalization.CultureInfo.InvariantCulture), AppleProfile(r), 32, 70f), Lit(colour, 0.75f, 0.55f), g.transform, Vector3.Zero);
        Part("Stem", Shared("apple stem", () => Shapes.Tube([new(0, 0, 0), new(0.03f, 0.12f, 0), new(0.07f, 0.2f, 0)], 0.025f, 6)), Lit("#6E4B2A", 0.2f, 0.1f), g.transform, new Vector3(0, r * 1.72f, 0));
        Part("Leaf", Shared("small leaf", () => Flat(Primitives.Extrude(Shapes.LeafOutline(0.3f, 0.14f), 0.02f))), Lit("#5DBB63", 0.5f, 0.3f), g.transform, new Vector3(0.04f, r * 1.85f, 0), new Vector3(0, 30f, 25f));
        return g;
    }

    private static Vector2[] AppleProfile(float r)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 14; i++)
        {
            // t sweeps half a circle from the bottom of the fruit to its top in 15 points.
            float t = i / 14f * MathF.PI;
            // The factor with sin(2t) widens the lower half by up to 8 percent and narrows the
            // upper half in the same way. At a quarter of the sweep it is 1.08, at three quarters
            // 0.92.
            float x = MathF.Sin(t) * r * (1f + 0.08f * MathF.Sin(t * 2f));
            float y = (1f - MathF.Cos(t)) * r * 0.92f;
            pts.Add(new Vector2(x, y));
        }
        // The dimples at the top and the bottom.
        pts[0] = new Vector2(0, r * 0.12f);
        // Without this the top point would be at 1.84 * r, so it drops to form the hollow the stem
        // stands in at 1.72 * r. For r = 0.36 that is 0.612 instead of about 0.662. Both end
        // points also get a radius of exactly 0, which closes the shape on the axis.
        pts[^1] = new Vector2(0, r * 1.7f);
        return pts.ToArray();
    }

    public GameObject Orange(Transform parent, Vector3 at, float r = 0.36f, string name = "Orange")
    {
        var g = Node(name, parent, at);
        // The speckled texture is generated for the first orange only; further ones reuse the
        // material.
        var peel = Textured("orange peel", () => Tex.Speckles(Hex("#FF9F2E"), Hex("#F08A1C"), 220, 1.6f), new Vector2(2, 2), 0.45f, 0.3f);
        Part("Fruit", Sphere(r, 28, 14), peel, g.transform, new Vector3(0, r, 0));
        Part("Navel", Sphere(0.05f, 8, 4), Lit("#7BA64B", 0.3f, 0.1f), g.transform, new Vector3(0, r * 2f - 0.02f, 0));
        return g;
    }

    public GameObject Lemon(Transform parent, Vector3 at, float yaw = 0f)
    {
        var g = Node("Lemon", parent, at, new Vector3(0, yaw, 0));
        // The sphere is stretched along its y axis and then laid over by the quarter turn, so the
        // long axis ends up along x with a half length of 0.375. That is where the tip is placed,
        // at x = 0.37.
        Part("Fruit", Sphere(0.3f, 24, 12), Lit("#FFE36E", 0.55f, 0.35f), g.transform, new Vector3(0, 0.27f, 0), new Vector3(0, 0, 90f), new Vector3(0.85f, 1.25f, 0.85f));
        Part("Tip", Sphere(0.06f, 8, 4), Lit("#FFE36E", 0.55f, 0.35f), g.transform, new Vector3(0.37f, 0.27f, 0));
        return g;
    }

    public GameObject Pear(Transform parent, Vector3 at, string colour = "#C8DC6A")
    {
        var g = Node("Pear", parent, at);
        Part("Fruit", Lathe("pear"), Lit(colour, 0.6f, 0.4f), g.transform, Vector3.Zero);
        Part("Stem", Cyl(0.022f, 0.18f, 6), Lit("#6E4B2A", 0.2f, 0.1f), g.transform, new Vector3(0.02f, 1.05f, 0), new Vector3(0, 0, -12f));
        return g;
    }

    // ---- bathroom ----

    public GameObject FoldedTowel(Transform parent, Vector3 at, string colour, string stripe, float yaw = 0f, string name = "Towel")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var cloth = Lit(colour, 0.05f, 0.02f);
        Part("Fold", RBox(new Vector3(1.5f, 0.34f, 1.0f), 0.15f, 3), cloth, g.transform, new Vector3(0, 0.17f, 0));
        // The upper fold begins at 0.33 and the lower one ends at 0.34, so they touch without a
        // gap.
        Part("Fold", RBox(new Vector3(1.46f, 0.3f, 0.98f), 0.14f, 3), cloth, g.transform, new Vector3(0, 0.48f, 0));
        // The band runs from the ground to 0.66 and is 0.04 deeper than the lower fold, so it
        // stands out on top and at both long sides as if wrapped round the towel.
        Part("Band", RBox(new Vector3(0.2f, 0.66f, 1.04f), 0.08f, 2), Lit(stripe, 0.05f, 0.02f), g.transform, new Vector3(-0.45f, 0.33f, 0));
        return g;
    }

    public GameObject Bottle(Transform parent, Vector3 at, string colour, string cap, float height, bool pump = false, string name = "Bottle")
    {
        var g = Node(name, parent, at);
        float h = height;
        string k = h.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The wall is straight up to 0.72 of the height, then narrows to a neck of radius 0.13.
        // The label ends at 0.55 of the height, so it stays on the straight part, 0.005 outside
        // it.
        Part("Body", Lathe("bottle" + k, [new(0, 0), new(0.3f, 0), new(0.34f, 0.06f), new(0.34f, h * 0.72f), new(0.24f, h * 0.86f), new(0.13f, h * 0.9f), new(0.13f, h), new(0, h)], 32, 45f), Lit(colour, 0.75f, 0.55f), g.transform, Vector3.Zero);
        Part("Label", Lathe("bottle label" + k, [new(0.345f, h * 0.22f), new(0.345f, h * 0.55f)], 32, 10f, caps: false), Lit("#FFFFFF", 0.3f, 0.1f), g.transform, Vector3.Zero, shadows: false);
        // The pump is thinner than the neck and stands on top of it, with the nozzle pointing to
        // +x. A plain cap is wider than the neck, 0.15 against 0.13, and starts 0.01 below its top
        // so it closes over it.
        if (pump)
        {
            Part("Pump", Cyl(0.09f, 0.32f, 12), Lit(cap, 0.6f, 0.4f), g.transform, new Vector3(0, h + 0.16f, 0));
            Part("Nozzle", RBox(new Vector3(0.4f, 0.1f, 0.14f), 0.04f, 2), Lit(cap, 0.6f, 0.4f), g.transform, new Vector3(0.12f, h + 0.34f, 0));
        }
        else Part("Cap", Cyl(0.15f, 0.22f, 16), Lit(cap, 0.6f, 0.4f), g.transform, new Vector3(0, h + 0.1f, 0));
        return g;
    }

    public GameObject Soap(Transform parent, Vector3 at, string colour, float yaw = 0f)
        => Part("Soap", RBox(new Vector3(0.75f, 0.28f, 0.46f), 0.12f, 3), Lit(colour, 0.6f, 0.35f), parent, at + new Vector3(0, 0.14f, 0), new Vector3(0, yaw, 0));

    /// <summary>
    /// The round profile is stretched along x into an oval of about 1.67 by 1.24, which leaves room
    /// for the soap. Its inner floor ends up at 0.06 * 1.3 = 0.078.
    /// </summary>
    public GameObject SoapDish(Transform parent, Vector3 at, string colour)
        => Part("Soap Dish", Lathe("soap dish"), Lit(colour, 0.8f, 0.55f), parent, at, scale: new Vector3(1.35f, 1.3f, 1.0f));

    public GameObject ToothbrushCup(Transform parent, Vector3 at, string colour, string name = "Toothbrush Cup")
    {
        var g = Node(name, parent, at);
        Part("Cup", Lathe("tb cup"), Lit(colour, 0.7f, 0.5f), g.transform, Vector3.Zero);
        string[] brush = ["#6FC3E8", "#FF8FAB"];
        for (int i = 0; i < 2; i++)
        {
            // The two brushes start 0.08 either side of the centre, above the cup's inner floor at
            // 0.06, and lean apart at 10 and -12 degrees. The node is at the brush's lower end, so
            // it leans about its foot.
            var b = Node("Toothbrush", g.transform, new Vector3(-0.08f + i * 0.16f, 0.1f, 0), new Vector3(0, i * 40f, (i == 0 ? 10f : -12f)));
            Part("Handle", Cyl(0.045f, 1.3f, 8), Lit(brush[i], 0.6f, 0.4f), b.transform, new Vector3(0, 0.65f, 0));
            Part("Bristles", RBox(new Vector3(0.1f, 0.28f, 0.14f), 0.03f, 2), Lit("#FFFFFF", 0.2f, 0.1f), b.transform, new Vector3(0, 1.2f, -0.08f));
        }
        return g;
    }

    // ---- picnic ----

    public GameObject Basket(Transform parent, Vector3 at, float yaw = 0f)
    {
        var g = Node("Basket", parent, at, new Vector3(0, yaw, 0));
        var weave = Textured("weave", () => Tex.Weave(Hex("#E2B878"), Hex("#A8783F"), 10), new Vector2(2f, 1f), 0.2f, 0.1f);
        Part("Body", RBox(new Vector3(2.4f, 1.3f, 1.6f), 0.18f, 3), weave, g.transform, new Vector3(0, 0.65f, 0));
        Part("Rim", RBox(new Vector3(2.5f, 0.14f, 1.7f), 0.07f, 2), Lit("#B8854A", 0.3f, 0.1f), g.transform, new Vector3(0, 1.32f, 0));
        Part("Cloth", RBox(new Vector3(1.8f, 0.2f, 1.2f), 0.1f, 2), Textured("gingham blue", () => ProceduralTextures.Checker(64, 8, Hex("#FFFFFF"), Hex("#8DB8E8")), new Vector2(1, 1), 0.1f, 0.05f), g.transform, new Vector3(0.1f, 1.38f, 0), new Vector3(0, 8f, 4f));
        // The arc is a half circle from +x to -x with radius 1.05, so both ends come down inside
        // the rim, which is 1.25 wide on each side.
        var handle = Shared("basket handle", () => Shapes.Tube(Shapes.Arc(Vector3.Zero, 1.05f, 0f, 180f, 24, Vector3.UnitX, Vector3.UnitY), 0.08f, 10));
        Part("Handle", handle, Lit("#B8854A", 0.3f, 0.1f), g.transform, new Vector3(0, 1.32f, 0));
        return g;
    }

    public GameObject Blanket(Transform parent, Vector3 at, Vector2 size, string a, string b, float yaw = 0f)
        => Part("Blanket", RBox(new Vector3(size.X, 0.06f, size.Y), 0.03f, 2), Textured("gingham " + a + b, () => ProceduralTextures.Checker(128, 8, Hex(a), Hex(b)), new Vector2(size.X / 3f, size.Y / 3f), 0.1f, 0.03f), parent, at + new Vector3(0, 0.03f, 0), new Vector3(0, yaw, 0), shadows: false);

    /// <summary>A triangle sandwich lying flat: bread, cheese, lettuce, tomato, bread.</summary>
    public GameObject Sandwich(Transform parent, Vector3 at, float yaw = 0f, string name = "Sandwich")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        // A right-angled triangle around the origin. Scaling it by 1.06 for the filling pushes the
        // edges out on all sides, so the filling shows beyond the bread.
        List<Vector2> tri = [new(-0.6f, -0.45f), new(0.6f, -0.45f), new(-0.6f, 0.55f)];
        var bread = Shared("bread slice", () => Flat(Primitives.Extrude(Rounded(tri, 0.08f), 0.16f, smoothAngle: 50f)));
        var filling = Shared("filling", () => Flat(Primitives.Extrude(Rounded(Scale(tri, 1.06f), 0.06f), 0.06f, smoothAngle: 50f)));
        var breadMat = Lit("#F4D9A6", 0.2f, 0.1f);
        Part("Bread", bread, breadMat, g.transform, new Vector3(0, 0.08f, 0));
        // Cheese, lettuce and tomato are the same mesh in different colours, shifted a little
        // sideways so the edges differ. The heights add half the thickness of each neighbour: 0.11
        // between bread and filling, 0.06 between fillings. A thicker layer moves everything above
        // it.
        Part("Cheese", filling, Lit("#FFD24D", 0.4f, 0.2f), g.transform, new Vector3(0.02f, 0.19f, 0.02f));
        Part("Lettuce", filling, Lit("#7CCB5B", 0.4f, 0.2f), g.transform, new Vector3(-0.03f, 0.25f, -0.02f), scale: new Vector3(1.04f, 1f, 1.04f));
        Part("Tomato", filling, Lit("#F0554B", 0.5f, 0.3f), g.transform, new Vector3(0.01f, 0.31f, 0));
        Part("Bread", bread, breadMat, g.transform, new Vector3(0, 0.42f, 0));
        return g;
    }

    /// <summary>
    /// Scales about the origin and returns a new list, so the triangle used for the bread keeps its
    /// size.
    /// </summary>
    private static List<Vector2> Scale(List<Vector2> pts, float s) => pts.ConvertAll(p => p * s);

    /// <summary>Rounds a convex polygon's corners with short arcs.</summary>
    private static List<Vector2> Rounded(List<Vector2> pts, float r)
    {
        var list = new List<Vector2>();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            // Adding n before the modulo keeps the index from going negative: for i = 0 and n = 3
            // the previous corner is 2.
            var prev = pts[(i + n - 1) % n];
            var p = pts[i];
            var next = pts[(i + 1) % n];
            // Unit directions from the corner to its neighbours. Two equal points in a row would
            // have no direction and give NaN coordinates.
            var a = Vector2.Normalize(prev - p);
            var b = Vector2.Normalize(next - p);
            for (int s = 0; s <= 4; s++)
            {
                float t = s / 4f;
                // Control point of the curve, kept a little inside the real corner. For a right
                // angle and r = 0.08 it lies 0.024 in along both edges.
                var corner = p + (a + b) * r * 0.3f;
                // The nested Lerps trace a quadratic curve from r before the corner to r after it,
                // five points per corner, so a triangle becomes 15 points. In the right-angled
                // example the middle point is 0.032 in along both edges. Edges should be longer
                // than 2r, or neighbouring curves cross.
                list.Add(Vector2.Lerp(Vector2.Lerp(p + a * r, corner, t), Vector2.Lerp(corner, p + b * r, t), t));
            }
        }
        return list;
    }

    /// <summary>A watermelon wedge lying on its side.</summary>
    public GameObject Watermelon(Transform parent, Vector3 at, float yaw = 0f, string name = "Watermelon")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var rind = new List<Vector2>();
        var flesh = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            // The wedge spans 36 to 144 degrees, centred on the outline's +y, which Flat turns
            // into +z. The apex at the origin closes the outline.
            float a = MathF.PI * (0.2f + 0.6f * i / 16f);
            rind.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.0f);
        }
        rind.Add(Vector2.Zero);
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * (0.2f + 0.6f * i / 16f);
            // The flesh uses the same angles with a radius of 0.86, leaving 0.14 of rind along the
            // curve.
            flesh.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.86f);
        }
        flesh.Add(new Vector2(0, 0.04f));
        var rindMesh = Shared("melon rind", () => Flat(Primitives.Extrude(rind, 0.3f, smoothAngle: 40f)));
        // The flesh is 0.34 thick against 0.3 for the rind, so it stands out by 0.02 on both faces
        // and its colour wins there instead of flickering with the rind.
        var fleshMesh = Shared("melon flesh", () => Flat(Primitives.Extrude(flesh, 0.34f, smoothAngle: 40f)));
        // The wedge lies between z = 0 and 1 in its own space; scaled by 0.8 and moved by -0.4 it
        // is centred on the origin. The height of 0.14 just clears half the scaled flesh
        // thickness, 0.136.
        var inner = Node("Wedge", g.transform, new Vector3(0, 0.14f, -0.4f), scale: new Vector3(0.8f));
        Part("Rind", rindMesh, Lit("#4E9F47", 0.5f, 0.3f), inner.transform, Vector3.Zero);
        Part("Flesh", fleshMesh, Lit("#FF5E6C", 0.55f, 0.35f), inner.transform, new Vector3(0, 0, 0.0f));
        var seed = Lit("#2C2222", 0.7f, 0.5f);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (0.32f + 0.09f * i);
            // The seeds' centres are at 0.17, the upper face of the flesh, so each is half sunk
            // into it.
            Part("Seed", Sphere(0.04f, 8, 4), seed, inner.transform, new Vector3(MathF.Cos(a) * 0.55f, 0.17f, MathF.Sin(a) * 0.55f), scale: new Vector3(1f, 0.5f, 1.6f), shadows: false);
        }
        return g;
    }

    /// <summary>A juice bottle; the pivot sits at the bottle's radius above its base, so a quarter turn lays it down on its side.</summary>
    public GameObject JuiceBottle(Transform parent, Vector3 at, string juice, string cap, string name = "Juice Bottle")
    {
        const float r = 0.36f;
        var g = Node(name, parent, at + new Vector3(0, r, 0));
        // The two shifts of r cancel while the bottle stands, so its base is at the given point.
        // The returned object's position is 0.36 higher, which any code that moves it afterwards
        // has to allow for.
        var inner = Node("Bottle", g.transform, new Vector3(0, -r, 0));
        Part("Juice", Lathe("juice fill"), Lit(juice, 0.5f, 0.3f), inner.transform, Vector3.Zero, shadows: false);
        var glass = Part("Glass", Lathe("juice bottle", [new(0, 0), new(r, 0), new(r, 1.2f), new(0.2f, 1.55f), new(0.14f, 1.62f), new(0.14f, 1.75f), new(0.11f, 1.75f), new(0.11f, 1.62f), new(0.17f, 1.55f), new(r - 0.04f, 1.2f), new(r - 0.04f, 0.05f), new(0, 0.05f)], 32, 40f), Glass("#F2FAFF", 0.18f), inner.transform, Vector3.Zero);
        glass.GetComponent<MeshRenderer>()!.castShadows = false;
        Part("Cap", Cyl(0.16f, 0.18f, 16), Lit(cap, 0.5f, 0.3f), inner.transform, new Vector3(0, 1.8f, 0));
        Part("Label", Lathe("juice label", [new(r + 0.005f, 0.35f), new(r + 0.005f, 0.8f)], 32, 10f, caps: false), Lit("#FFF6E0", 0.3f, 0.1f), inner.transform, Vector3.Zero, shadows: false);
        return g;
    }

    public GameObject Tree(Transform parent, Vector3 at, float size, string leaf)
    {
        // Here the size goes on the group, so the parts below are written in unscaled units. Plant
        // instead scales its parts one by one.
        var g = Node("Tree", parent, at, scale: new Vector3(size));
        Part("Trunk", Cyl(0.35f, 3f, 12), Lit("#8A5A3C", 0.2f, 0.1f), g.transform, new Vector3(0, 1.5f, 0));
        var m = Lit(leaf, 0.3f, 0.15f);
        // The main crown reaches down to 2.2 while the trunk goes up to 3, so the trunk's end is
        // hidden in the leaves.
        Part("Crown", Sphere(1.6f, 20, 10), m, g.transform, new Vector3(0, 3.8f, 0));
        Part("Crown", Sphere(1.2f, 20, 10), m, g.transform, new Vector3(1.0f, 3.2f, -0.3f));
        Part("Crown", Sphere(1.1f, 20, 10), m, g.transform, new Vector3(-1.1f, 3.3f, 0.2f));
        return g;
    }

    public GameObject Bush(Transform parent, Vector3 at, float size, string leaf)
    {
        var g = Node("Bush", parent, at, scale: new Vector3(size));
        var m = Lit(leaf, 0.3f, 0.15f);
        // The balls reach below the ground, this one to -0.4, so only domes show. On something
        // thin or see-through the lower parts would appear.
        Part("Puff", Sphere(0.9f, 18, 9), m, g.transform, new Vector3(0, 0.5f, 0));
        Part("Puff", Sphere(0.7f, 18, 9), m, g.transform, new Vector3(0.8f, 0.35f, 0.1f));
        Part("Puff", Sphere(0.65f, 18, 9), m, g.transform, new Vector3(-0.75f, 0.3f, -0.1f));
        return g;
    }

    public GameObject Daisy(Transform parent, Vector3 at, string petal)
    {
        var g = Node("Daisy", parent, at);
        Part("Stem", Cyl(0.025f, 0.3f, 6), Lit("#5C9E55", 0.4f, 0.2f), g.transform, new Vector3(0, 0.15f, 0), shadows: false);
        var p = Lit(petal, 0.3f, 0.1f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f * Mathf.Deg2Rad;
            Part("Petal", Sphere(0.07f, 10, 5), p, g.transform, new Vector3(MathF.Cos(a) * 0.08f, 0.31f, MathF.Sin(a) * 0.08f), scale: new Vector3(1, 0.4f, 1), shadows: false);
        }
        Part("Heart", Sphere(0.05f, 8, 4), Lit("#FFD46B", 0.3f, 0.1f), g.transform, new Vector3(0, 0.33f, 0), shadows: false);
        return g;
    }

    // ---- bakery ----

    public GameObject Cupcake(Transform parent, Vector3 at, string frosting, string wrapper, string name = "Cupcake")
    {
        var g = Node(name, parent, at);
        // The wrapper colour is in the key because it is painted into the texture. The second
        // stripe colour is the same one at 82 percent.
        var wrap = Textured("wrapper " + wrapper, () => Tex.Stripes(12, Hex(wrapper), Hex(wrapper) * 0.82f, 0.5f, alongU: true), new Vector2(1, 1), 0.3f, 0.1f);
        Part("Wrapper", Lathe("cupcake wrapper"), wrap, g.transform, Vector3.Zero);
        // The swirl profile starts at 0.45, inside the wrapper that ends at 0.5, and its tip at
        // 1.22 reaches into the cherry.
        Part("Frosting", Lathe("cupcake swirl"), Lit(frosting, 0.55f, 0.35f), g.transform, Vector3.Zero);
        Part("Cherry", Sphere(0.12f, 14, 8), Lit("#E23B4E", 0.85f, 0.8f), g.transform, new Vector3(0, 1.3f, 0));
        return g;
    }

    public GameObject Donut(Transform parent, Vector3 at, string icing, float yaw = 0f, string name = "Donut")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        Part("Dough", Shared("donut", () => Primitives.Torus(0.36f, 0.19f, 32, 14)), Lit("#E0A35C", 0.35f, 0.2f), g.transform, new Vector3(0, 0.19f, 0));
        // The icing is a flattened torus, slightly wider than the dough. Its top is at 0.25 + 0.18
        // * 0.75 = 0.385, the height at which the sprinkles are laid; changing one means changing
        // the other.
        Part("Icing", Shared("donut icing", () => Primitives.Torus(0.36f, 0.18f, 32, 14)), Lit(icing, 0.7f, 0.5f), g.transform, new Vector3(0, 0.25f, 0), scale: new Vector3(1.03f, 0.75f, 1.03f));
        string[] sprinkle = ["#FFFFFF", "#7FD6C2", "#FFD25E", "#8FB8FF", "#FF7A9A"];
        var bit = Shared("sprinkle", () => Primitives.Capsule(0.025f, 0.12f, 6, 2));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * Mathf.Deg2Rad + 0.2f;
            // The sprinkles go round in steps of 30 degrees and cycle through radii 0.29, 0.36 and
            // 0.43. With five colours against three radii the pattern does not visibly repeat.
            float rr = 0.36f + ((i % 3) - 1) * 0.07f;
            Part("Sprinkle", bit, Lit(sprinkle[i % sprinkle.Length], 0.5f, 0.3f), g.transform, new Vector3(MathF.Cos(a) * rr, 0.385f, MathF.Sin(a) * rr), new Vector3(90f, i * 47f, 0), shadows: false);
        }
        return g;
    }

    public GameObject Croissant(Transform parent, Vector3 at, float yaw = 0f, string name = "Croissant")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var mesh = Shared("croissant", () =>
        {
            // The arc's centre is moved to z = -0.35 to bring the bent shape back over the origin.
            var path = Shapes.Arc(new Vector3(0, 0.2f, -0.35f), 0.62f, 20f, 160f, 18, Vector3.UnitX, Vector3.UnitZ);
            // The tube is 0.07 thick at both tips and swells to 0.26 in the middle, following half
            // a sine wave.
            return Shapes.Tube(path, t => 0.07f + 0.19f * MathF.Sin(t * MathF.PI), 14);
        });
        Part("Pastry", mesh, Lit("#E3A04F", 0.55f, 0.35f), g.transform, Vector3.Zero, scale: new Vector3(1f, 0.85f, 1f));
        // Rolled layers.
        var ring = Shared("croissant ring", () => Primitives.Torus(0.2f, 0.03f, 18, 6));
        for (int i = -1; i <= 1; i++)
        {
            // The rings sit at 62, 90 and 118 degrees on the same arc as the pastry. Radius 0.62,
            // the -0.35 shift and the 0.85 height scale are repeated from above and must change
            // together with them.
            float a = (90f + i * 28f) * Mathf.Deg2Rad;
            Part("Layer", ring, Lit("#C8823A", 0.5f, 0.3f), g.transform, new Vector3(MathF.Cos(a) * 0.62f, 0.2f * 0.85f, MathF.Sin(a) * 0.62f - 0.35f), new Vector3(0, -(90f + i * 28f) + 90f, 90f), new Vector3(1f, 1f, 0.85f + 0.1f * (1 - MathF.Abs(i))), shadows: false);
        }
        return g;
    }

    public GameObject Loaf(Transform parent, Vector3 at, float yaw = 0f, string name = "Loaf")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        // The capsule is laid along x by the quarter turn, so its x scale of 0.8 becomes the
        // loaf's height: half of it is 0.4, and the top is near 0.78, where the scores are set.
        Part("Bread", Shared("loaf", () => Primitives.Capsule(0.5f, 2.0f, 28, 8)), Lit("#D99A52", 0.35f, 0.2f), g.transform, new Vector3(0, 0.38f, 0), new Vector3(0, 0, 90f), new Vector3(0.8f, 1f, 0.85f));
        var cut = Lit("#F6DDAE", 0.2f, 0.1f);
        for (int i = -1; i <= 1; i++)
            Part("Score", RBox(new Vector3(0.12f, 0.05f, 0.55f), 0.02f, 2), cut, g.transform, new Vector3(i * 0.45f, 0.77f, 0), new Vector3(0, 30f, 0), shadows: false);
        return g;
    }

    public GameObject Bun(Transform parent, Vector3 at, string name = "Bun")
    {
        var g = Node(name, parent, at);
        Part("Bun", Sphere(0.4f, 24, 12), Lit("#E0A35C", 0.45f, 0.3f), g.transform, new Vector3(0, 0.26f, 0), scale: new Vector3(1f, 0.68f, 1f));
        Part("Seeds", Shared("bun seeds", () => Primitives.Sphere(0.36f, 24, 12)), Textured("sesame", () => Tex.Speckles(Hex("#E0A35C"), Hex("#FFF3D6"), 60, 1.4f), new Vector2(1, 1), 0.45f, 0.3f), g.transform, new Vector3(0, 0.3f, 0), scale: new Vector3(1.02f, 0.62f, 1.02f), shadows: false);
        return g;
    }

    public GameObject Cake(Transform parent, Vector3 at, string sponge, string icing, string name = "Cake")
    {
        var g = Node(name, parent, at);
        Part("Sponge", Lathe("cake"), Lit(sponge, 0.35f, 0.2f), g.transform, Vector3.Zero);
        // This ring is made anew for each cake, while the sponge and the top disc come from the
        // cache. It covers the edge where the sponge rounds off.
        Part("Icing", Primitives.Torus(0.92f, 0.1f, 44, 10), Lit(icing, 0.6f, 0.4f), g.transform, new Vector3(0, 0.98f, 0));
        // The disc reaches 1.02, just over the sponge's highest point at 1.0, so a topping placed
        // on the cake belongs at about that height.
        Part("Top", Cyl(0.92f, 0.06f, 44), Lit(icing, 0.6f, 0.4f), g.transform, new Vector3(0, 0.99f, 0));
        return g;
    }

    /// <summary>A strawberry (the cake's topping), sitting on its flat top.</summary>
    public GameObject Strawberry(Transform parent, Vector3 at, float size = 1f, string name = "Strawberry")
    {
        var g = Node(name, parent, at, scale: new Vector3(size));
        // The narrow tip is at y = 0 and the broad end at 0.36, where the leaves are put. The size
        // is on the group, so both scale together.
        Part("Berry", Lathe("strawberry"), Textured("berry", () => Tex.Speckles(Hex("#E8334A"), Hex("#FFE08A"), 80, 1.2f), new Vector2(1, 1), 0.8f, 0.6f), g.transform, Vector3.Zero);
        Part("Leaves", Shared("calyx", () => Flat(Primitives.Extrude(Shapes.Star(6, 0.2f, 0.07f), 0.03f, smoothAngle: 10f))), Lit("#4FA85A", 0.4f, 0.2f), g.transform, new Vector3(0, 0.36f, 0));
        return g;
    }

    /// <summary>
    /// The plate's upper face is 0.7 above the given point whatever the radius, so cakes go there.
    /// The radius changes only the plate and is part of the key; the foot stays the same.
    /// </summary>
    public GameObject CakeStand(Transform parent, Vector3 at, string colour, float radius = 1.3f)
        => Part("Cake Stand", Lathe("cake stand" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture), [new(0, 0), new(0.5f, 0), new(0.52f, 0.06f), new(0.16f, 0.2f), new(0.14f, 0.55f), new(radius, 0.62f), new(radius, 0.7f), new(0, 0.7f)], 44, 30f), Lit(colour, 0.8f, 0.55f), parent, at);

    public GameObject Macaron(Transform parent, Vector3 at, string colour, string name = "Macaron")
    {
        var g = Node(name, parent, at);
        var shell = Lit(colour, 0.4f, 0.2f);
        var half = Shared("macaron shell", () => Primitives.Lathe([new(0, 0), new(0.28f, 0), new(0.3f, 0.05f), new(0.26f, 0.14f), new(0, 0.17f)], 28, true, 60f));
        // One shell mesh serves both halves. Turned upside down at 0.17 it fills 0 to 0.17, the
        // filling follows up to 0.25, and the upper shell starts there.
        Part("Bottom", half, shell, g.transform, new Vector3(0, 0.17f, 0), new Vector3(180f, 0, 0));
        Part("Filling", Cyl(0.26f, 0.08f, 24), Lit("#FFF6EA", 0.3f, 0.1f), g.transform, new Vector3(0, 0.21f, 0));
        Part("Top", half, shell, g.transform, new Vector3(0, 0.25f, 0));
        return g;
    }

    public GameObject Tray(Transform parent, Vector3 at, Vector2 size, string colour)
    {
        var g = Node("Tray", parent, at);
        var m = Lit(colour, 0.7f, 0.5f);
        Part("Base", RBox(new Vector3(size.X, 0.08f, size.Y), 0.04f, 2), m, g.transform, new Vector3(0, 0.04f, 0));
        // The rims are centred on the base's edges, so the tray is 0.08 larger overall than the
        // given size. Objects on it stand at 0.08, the top of the base.
        Part("Rim", RBox(new Vector3(size.X, 0.2f, 0.08f), 0.04f, 2), m, g.transform, new Vector3(0, 0.1f, size.Y * 0.5f));
        Part("Rim", RBox(new Vector3(size.X, 0.2f, 0.08f), 0.04f, 2), m, g.transform, new Vector3(0, 0.1f, -size.Y * 0.5f));
        Part("Rim", RBox(new Vector3(0.08f, 0.2f, size.Y), 0.04f, 2), m, g.transform, new Vector3(size.X * 0.5f, 0.1f, 0));
        Part("Rim", RBox(new Vector3(0.08f, 0.2f, size.Y), 0.04f, 2), m, g.transform, new Vector3(-size.X * 0.5f, 0.1f, 0));
        return g;
    }

    /// <summary>A little price flag on a pick, standing in front of a pastry.</summary>
    public GameObject PriceTag(Transform parent, Vector3 at, string colour, string name = "Price Tag")
    {
        var g = Node(name, parent, at);
        Part("Pick", Cyl(0.03f, 0.6f, 6), Lit("#E9D8B8", 0.3f, 0.1f), g.transform, new Vector3(0, 0.3f, 0), shadows: false);
        Part("Card", RBox(new Vector3(0.8f, 0.48f, 0.04f), 0.06f, 2), Lit(colour, 0.3f, 0.1f), g.transform, new Vector3(0, 0.8f, 0));
        // The card's front face is at z = -0.02, and the stripes lie on it towards -z, so the tag
        // reads from that side.
        Part("Stripe", RBox(new Vector3(0.5f, 0.08f, 0.01f), 0.03f, 2), Lit("#FFFFFF", 0.3f, 0.1f), g.transform, new Vector3(0, 0.84f, -0.025f), shadows: false);
        Part("Stripe", RBox(new Vector3(0.3f, 0.06f, 0.01f), 0.02f, 2), Lit("#FFFFFF", 0.3f, 0.1f), g.transform, new Vector3(-0.1f, 0.7f, -0.025f), shadows: false);
        return g;
    }

    // ---- things that do not belong ----

    public GameObject RubberDuck(Transform parent, Vector3 at, float yaw = 0f, string name = "Duck")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var yellow = Lit("#FFD93B", 0.75f, 0.55f);
        // Flattened to 0.8, the body has a half height of 0.36, equal to its centre's height, so
        // it just touches the ground. The duck looks towards +x when yaw is 0.
        Part("Body", Sphere(0.45f, 24, 12), yellow, g.transform, new Vector3(0, 0.36f, 0), scale: new Vector3(1.25f, 0.8f, 1f));
        Part("Tail", Sphere(0.2f, 12, 6), yellow, g.transform, new Vector3(-0.55f, 0.55f, 0), scale: new Vector3(1f, 1.2f, 0.8f));
        Part("Head", Sphere(0.3f, 22, 11), yellow, g.transform, new Vector3(0.28f, 0.9f, 0));
        Part("Beak", Sphere(0.15f, 14, 7), Lit("#FF8A2A", 0.6f, 0.4f), g.transform, new Vector3(0.58f, 0.86f, 0), scale: new Vector3(1.2f, 0.5f, 1f));
        var eye = Lit("#222222", 0.9f, 0.8f);
        Part("Eye", Sphere(0.05f, 8, 4), eye, g.transform, new Vector3(0.45f, 1.0f, -0.18f), shadows: false);
        Part("Eye", Sphere(0.05f, 8, 4), eye, g.transform, new Vector3(0.45f, 1.0f, 0.18f), shadows: false);
        return g;
    }

    public GameObject TrafficCone(Transform parent, Vector3 at, string name = "Traffic Cone")
    {
        var g = Node(name, parent, at);
        var orange = Lit("#FF6A2B", 0.5f, 0.3f);
        var white = Lit("#FFFFFF", 0.5f, 0.3f);
        Part("Base", RBox(new Vector3(1.0f, 0.12f, 1.0f), 0.06f, 2), orange, g.transform, new Vector3(0, 0.06f, 0));
        Part("Cone", Lathe("traffic cone"), orange, g.transform, new Vector3(0, 0.1f, 0));
        Part("Band", Lathe("cone band", [new(0.302f, 0.4f), new(0.252f, 0.65f)], 32, 10f, caps: false), white, g.transform, new Vector3(0, 0.1f, 0), shadows: false);
        Part("Band", Lathe("cone band 2", [new(0.202f, 0.8f), new(0.162f, 1.0f)], 32, 10f, caps: false), white, g.transform, new Vector3(0, 0.1f, 0), shadows: false);
        return g;
    }

    public GameObject Sock(Transform parent, Vector3 at, float yaw = 0f, string name = "Sock")
    {
        var g = Node(name, parent, at, new Vector3(0, yaw, 0));
        var mesh = Shared("sock", () => Shapes.Tube([new(-0.5f, 0.2f, 0), new(0.1f, 0.2f, 0), new(0.35f, 0.2f, 0.02f), new(0.55f, 0.22f, 0.25f), new(0.62f, 0.22f, 0.65f), new(0.64f, 0.22f, 0.9f)], t => t < 0.04f ? 0.16f : 0.2f, 14));
        var stripes = Textured("sock stripes", () => Tex.Stripes(6, Hex("#FF6F91"), Hex("#FFFFFF"), 0.5f, alongU: true), new Vector2(1, 1), 0.1f, 0.05f);
        // The tube's path is at about 0.2 with a radius of 0.2. Flattening to 0.6 brings both to
        // 0.12, so the sock still rests on the ground, and the heel's centre is set to the same
        // 0.12.
        Part("Sock", mesh, stripes, g.transform, Vector3.Zero, scale: new Vector3(1f, 0.6f, 1f));
        Part("Heel", Sphere(0.19f, 14, 7), Lit("#FF6F91", 0.1f, 0.05f), g.transform, new Vector3(0.4f, 0.12f, 0.05f), scale: new Vector3(1f, 0.6f, 1f));
        return g;
    }

    public GameObject TennisBall(Transform parent, Vector3 at, string name = "Tennis Ball")
    {
        var g = Node(name, parent, at);
        const float r = 0.33f;
        Part("Ball", Sphere(r, 28, 14), Lit("#D7EE3F", 0.2f, 0.1f), g.transform, new Vector3(0, r, 0));
        // The seam curve runs 0.005 above the ball's surface and its tube is 0.02 thick in radius,
        // so part of it stays sunk in the ball like a groove filled with white.
        Part("Seam", Shared("ball seam", () => Shapes.Tube(Shapes.BallSeam(r + 0.005f), 0.02f, 6, caps: false)), Lit("#FFFFFF", 0.3f, 0.1f), g.transform, new Vector3(0, r, 0), new Vector3(20f, 30f, 0), shadows: false);
        return g;
    }

    /// <summary>A frying pan; <paramref name="upright"/> stands it on its rim with the inside towards -z.</summary>
    public GameObject FryingPan(Transform parent, Vector3 at, float yaw = 0f, string name = "Frying Pan", bool upright = false)
    {
        // The origin stays at the middle of the pan's base in both poses. Upright, the rim reaches
        // roughly 0.7 below it, so the caller has to raise the position by that much to stand the
        // pan on a surface. The 78 degrees, rather than 90, leave it leaning, and the -35 swings
        // the handle aside.
        var g = Node(name, parent, at, upright ? new Vector3(-78f, yaw, -35f) : new Vector3(0, yaw, 0));
        var dark = Lit("#3B3B42", 0.7f, 0.5f);
        Part("Pan", Lathe("pan"), dark, g.transform, Vector3.Zero);
        Part("Handle", RBox(new Vector3(1.0f, 0.08f, 0.16f), 0.04f, 2), Lit("#7A4A2E", 0.4f, 0.2f), g.transform, new Vector3(1.2f, 0.2f, 0), new Vector3(0, 0, 8f));
        return g;
    }
}
