/*
 * Builds the 3D models of the shop's kitchen objects out of simple shapes, chosen by name.
 * ShopContent walks the Objects table to register one template and one icon per entry, and each
 * template calls Build with that entry's name. Build hands a fresh Parts to the matching builder,
 * which sorts its shapes into four kits by surface look and sets a shadow size. Build then turns
 * each kit that holds vertices into a child of the root, adds the shadow quad and tags the root
 * with its name. Builders share no state beyond the assets from ShopAssets, so they can run in any
 * order.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.Shop.ModelKit;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The kitchen objects of the shop, each built facing +z with its base at the origin: counter objects stand on
/// the counter top, floor objects on the floor, wall objects hang with their back on the wall.
/// </summary>
internal static class ShopKitchen
{
    /// <summary>
    /// Besides placing the object, the mount picks the icon's view in ShopContent: Wall and Centre
    /// have their own, while Counter and Floor share the default arm, where a newly added value
    /// would land too.
    /// </summary>
    public enum Mount { Counter, Floor, Wall, Centre }

    /// <summary>Every object with where it goes: its mount and the heading of its place around the room.</summary>
    public static readonly (string name, Mount mount, float heading)[] Objects =
    [
        ("rug", Mount.Centre, 0f),
        ("plant", Mount.Floor, 120f),
        ("clock", Mount.Wall, 150f),
        ("kettle", Mount.Counter, 30f),
        ("toaster", Mount.Counter, 210f),
        ("spice_rack", Mount.Wall, 210f),
        ("coffee_maker", Mount.Counter, 240f),
        ("blender", Mount.Counter, 150f),
        ("mixer", Mount.Counter, 300f),
        ("microwave", Mount.Counter, 90f),
        ("stove", Mount.Floor, 270f),
        ("fridge", Mount.Floor, 330f),
        ("golden_pan", Mount.Wall, 60f),
    ];

    /// <summary>
    /// Lazy query in table order; it reads the table again on each enumeration.
    /// </summary>
    public static IEnumerable<string> Names => Objects.Select(o => o.name);

    private static ShopAssets A => ShopAssets.Get;

    /// <summary>
    /// Collects one model while it is being built. The kit a shape goes into decides its material,
    /// because Build makes one mesh per kit: toy and glossy are baked, while glow and glass keep
    /// materials of their own.
    /// </summary>
    private sealed class Parts
    {
        public readonly ModelKit toy = new(), glossy = new(), glow = new(), glass = new();
        /// <summary>
        /// Width of the shadow quad, where 0 means none. Every builder sets its own value, so this
        /// default only holds when no builder has run.
        /// </summary>
        public float shadow = 0.8f;
    }

    /// <summary>
    /// A name in Objects also needs a case here. Without one nothing fails: the kits stay empty and
    /// the root gets only a default-sized shadow and its name tag.
    /// </summary>
    public static void Build(GameObject root, string name)
    {
        var p = new Parts();
        switch (name)
        {
            case "rug": Rug(p); break;
            case "plant": Plant(p); break;
            case "clock": Clock(p); break;
            case "kettle": Kettle(p); break;
            case "toaster": Toaster(p); break;
            case "spice_rack": SpiceRack(p); break;
            case "coffee_maker": CoffeeMaker(p); break;
            case "blender": Blender(p); break;
            case "mixer": Mixer(p); break;
            case "microwave": Microwave(p); break;
            case "stove": Stove(p); break;
            case "fridge": Fridge(p); break;
            case "golden_pan": GoldenPan(p); break;
        }
        // Empty kits are skipped so that no child is made for a mesh without vertices. Toy and
        // glossy use the same baked material, so their different finish comes only from the extra
        // arguments given to Bake. No part casts or receives shadows; the quad below takes that
        // role.
        if (p.toy.VertexCount > 0) Part("Body", ShopAssets.Bake(p.toy, name), A.Baked, root.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        if (p.glossy.VertexCount > 0) Part("Shine", ShopAssets.Bake(p.glossy, name + " Shine", 0.7f, 0.6f), A.Baked, root.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        if (p.glow.VertexCount > 0) Part("Glow", p.glow.ToMesh(name + " Glow"), A.Glow, root.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        if (p.glass.VertexCount > 0) Part("Glass", p.glass.ToMesh(name + " Glass"), A.Glass, root.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        // The quad lies 0.012 above the base so it doesn't coincide with the surface the object
        // stands on. Its depth is 80% of its width: the fridge's 1.4 gives a scale of 1.4 by 1.12.
        if (p.shadow > 0f)
        {
            var s = Part("Shadow", A.ShadowQuad, A.Shadow, root.transform, new Vector3(0, 0.012f, 0), shadows: false, receiveShadows: false);
            s.transform.localScale = new Vector3(p.shadow, 1f, p.shadow * 0.8f);
        }
        root.AddComponent<ShopKitchenObject>().objectName = name;
    }

    private static void Rug(Parts p)
    {
        p.shadow = 0f;
        // A round rug in the middle of the room, about three paces across: the floor's checker shows all round it.
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.01f, 0), new Vector3(3.4f, 0.02f, 3.4f)), Hex("F2A0A0"));
        // Each disc is narrower than the one below and sits about 0.01 higher, so only a ring of
        // the lower one stays visible; here 3.1 on 3.4 leaves a border 0.15 wide. At equal heights
        // the colours would fight for the same surface.
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.021f, 0), new Vector3(3.1f, 0.02f, 3.1f)), Hex("FFF4E6"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.031f, 0), new Vector3(2.2f, 0.02f, 2.2f)), Hex("BFE5E1"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.041f, 0), new Vector3(2.0f, 0.02f, 2.0f)), Hex("FFF4E6"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.051f, 0), new Vector3(0.6f, 0.02f, 0.6f)), Hex("FFE1BF"));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen dots, 22.5 degrees apart, starting at +z. Radius 1.3 centres them on the
            // pale band between the inner disc's edge at 1.1 and the outer one's at 1.55; each dot
            // covers 1.22 to 1.38.
            float a = i * MathF.Tau / 16f;
            p.toy.Add(A.Cylinder, TRS(new Vector3(MathF.Sin(a) * 1.3f, 0.04f, MathF.Cos(a) * 1.3f), new Vector3(0.16f, 0.02f, 0.16f)), Hex("F28C8C"));
        }
    }

    private static void Plant(Parts p)
    {
        var pot = Primitives.Lathe([new Vector2(0.22f, 0), new Vector2(0.3f, 0.5f), new Vector2(0.34f, 0.52f), new Vector2(0.34f, 0.6f), new Vector2(0.3f, 0.6f)], 18, true, 40f);
        p.toy.Add(pot, Vector3.Zero, Hex("E07A5F"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.56f, 0), new Vector3(0.58f, 0.04f, 0.58f)), Hex("6B4226"));
        var leaf = Hex("4CAF6A");
        var leaf2 = Hex("6CCB85");
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f;
            // Leaves fan out towards the room and stand up straighter at the back, so none goes through the wall.
            float tilt = (30f + (i % 3) * 14f) * (0.3f + 0.7f * (0.5f + 0.5f * MathF.Cos(a * Mathf.Deg2Rad)));
            // Height and base tilt cycle together, so longer leaves lean more: 0.9, 1.08 and 1.26
            // high with 30, 44 and 58 degrees before the factor above. That factor is 1 at a = 0
            // but about 0.32 at a = 160, where leaf 4's 44 degrees shrink to about 14.
            float h = 0.9f + (i % 3) * 0.18f;
            // The matrices apply from left to right. The leaf is first stretched and raised by
            // half its height, so its foot is at the origin, then tilted and turned about that
            // foot, and last lifted to the soil at 0.56. Lifting before turning would swing the
            // foot out of the pot.
            var m = TRS(new Vector3(0, h * 0.5f, 0), new Vector3(0.2f, h, 0.06f)) * Matrix4x4.CreateFromQuaternion(Quat.Euler(tilt, a, 0)) * Matrix4x4.CreateTranslation(0, 0.56f, 0);
            p.toy.Add(A.Sphere, m, i % 2 == 0 ? leaf : leaf2);
        }
        p.shadow = 0.9f;
    }

    private static void Clock(Parts p)
    {
        p.shadow = 0f;
        var face = TRS(new Vector3(0, 0, 0.05f), new Vector3(90, 0, 0), new Vector3(0.86f, 0.08f, 0.86f));
        p.toy.Add(A.Cylinder, face, Hex("FFFDF7"));
        p.toy.Add(A.Torus(0.45f, 0.06f), TRS(new Vector3(0, 0, 0.08f), new Vector3(90, 0, 0), Vector3.One), Hex("E94F64"));
        for (int i = 0; i < 12; i++)
        {
            // Mark 0 is at the top and the angle grows towards +x. Turning each mark by -a keeps
            // its long side pointing at the centre: mark 3 sits at (0.33, 0) and lies flat. Every
            // third mark is longer.
            float a = i * MathF.Tau / 12f;
            float len = i % 3 == 0 ? 0.09f : 0.05f;
            p.toy.Add(A.Box, TRS(new Vector3(MathF.Sin(a) * 0.33f, MathF.Cos(a) * 0.33f, 0.095f), new Vector3(0, 0, -a * Mathf.Rad2Deg), new Vector3(0.025f, len, 0.01f)), Hex("3D2C4E"));
        }
        // A hand turns about its own middle, so its position must follow its angle. At 35 degrees,
        // half the length of 0.22 gives (0.06, 0.09), which puts the inner end on the hub. Each
        // hand and the cap have a slightly larger z, so they stack without cutting into each
        // other.
        p.toy.Add(A.Box, TRS(new Vector3(0.06f, 0.09f, 0.11f), new Vector3(0, 0, -35), new Vector3(0.035f, 0.22f, 0.01f)), Hex("3D2C4E"));
        p.toy.Add(A.Box, TRS(new Vector3(0.1f, -0.02f, 0.115f), new Vector3(0, 0, -100), new Vector3(0.025f, 0.28f, 0.01f)), Hex("3D2C4E"));
        p.toy.Add(A.LowSphere, TRS(new Vector3(0, 0, 0.12f), new Vector3(0.06f)), Hex("E94F64"));
    }

    private static void Kettle(Parts p)
    {
        // Profile points are radius and height. The last one has radius 0, which closes the dome
        // at 0.45; the lid disc around 0.46 overlaps it, leaving no gap.
        var body = Primitives.Lathe([new Vector2(0.2f, 0), new Vector2(0.27f, 0.08f), new Vector2(0.27f, 0.3f), new Vector2(0.17f, 0.44f), new Vector2(0, 0.45f)], 20, true, 50f);
        var teal = Hex("47B5A8");
        p.glossy.Add(body, Vector3.Zero, teal);
        p.glossy.Add(A.Cylinder, TRS(new Vector3(0, 0.46f, 0), new Vector3(0.2f, 0.04f, 0.2f)), Hex("FFFDF7"));
        p.glossy.Add(A.LowSphere, TRS(new Vector3(0, 0.5f, 0), new Vector3(0.08f)), Hex("FFFDF7"));
        p.glossy.Add(A.Cylinder, TRS(new Vector3(0, 0.3f, 0.3f), new Vector3(-55, 0, 0), new Vector3(0.07f, 0.26f, 0.07f)), teal);
        p.toy.Add(A.Torus(0.15f, 0.03f), TRS(new Vector3(0, 0.36f, -0.22f), new Vector3(0, 90, 90), new Vector3(1f, 1f, 1f)), Hex("2D2230"));
        p.shadow = 0.7f;
    }

    private static void Toaster(Parts p)
    {
        var mint = Hex("9ADBC5");
        p.glossy.Add(A.RoundedBox(new Vector3(0.62f, 0.42f, 0.4f), 0.1f), new Vector3(0, 0.23f, 0), mint);
        foreach (float x in new[] { -0.13f, 0.13f })
        {
            p.toy.Add(A.Box, TRS(new Vector3(x, 0.44f, 0), new Vector3(0.08f, 0.03f, 0.3f)), Hex("3B3B48"));
            // The slice starts at 0.37, inside the body whose top is at 0.44, so it seems to come
            // out of the slot. x * 30 leans the two slices 3.9 degrees in opposite directions. The
            // crust below repeats the angle and is slightly larger, so it wraps the slice's top.
            p.toy.Add(A.RoundedBox(new Vector3(0.06f, 0.26f, 0.28f), 0.03f), TRS(new Vector3(x, 0.5f, 0), new Vector3(0, 0, x * 30), Vector3.One), Hex("E9B872"));
            p.toy.Add(A.RoundedBox(new Vector3(0.065f, 0.05f, 0.29f), 0.02f), TRS(new Vector3(x, 0.62f, 0), new Vector3(0, 0, x * 30), Vector3.One), Hex("B77B3C"));
        }
        p.toy.Add(A.RoundedBox(new Vector3(0.04f, 0.1f, 0.12f), 0.02f), new Vector3(0.33f, 0.3f, 0.06f), Hex("3B3B48"));
        p.toy.Add(A.Box, TRS(new Vector3(0, 0.015f, 0), new Vector3(0.66f, 0.03f, 0.44f)), Hex("3B3B48"));
        p.shadow = 0.85f;
    }

    private static void SpiceRack(Parts p)
    {
        p.shadow = 0f;
        var wood = Hex("C68B59");
        p.toy.Add(A.Box, TRS(new Vector3(0, 0, 0.12f), new Vector3(1.3f, 0.06f, 0.26f)), wood);
        p.toy.Add(A.Box, TRS(new Vector3(0, 0.5f, 0.12f), new Vector3(1.3f, 0.06f, 0.26f)), wood);
        foreach (float x in new[] { -0.64f, 0.64f })
            p.toy.Add(A.Box, TRS(new Vector3(x, 0.25f, 0.12f), new Vector3(0.06f, 0.56f, 0.26f)), wood);
        string[] colors = ["E94F64", "F6C453", "7BC67E", "E07A5F", "8E7DBE"];
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 5; i++)
            {
                float x = -0.48f + i * 0.24f;
                float y = 0.03f + row * 0.5f;
                p.glass.Add(A.Cylinder, TRS(new Vector3(x, y + 0.15f, 0.12f), new Vector3(0.17f, 0.28f, 0.17f)), Hex("E8F4FF"));
                // The upper row starts two colours further on, so no jar stands above one of the
                // same colour: row 1, jar 3 gives (3 + 2) % 5 = 0, the first colour. The filling
                // is 0.15 wide to stay inside the 0.17 glass.
                p.toy.Add(A.Cylinder, TRS(new Vector3(x, y + 0.1f, 0.12f), new Vector3(0.15f, 0.17f, 0.15f)), Hex(colors[(i + row * 2) % 5]));
                p.toy.Add(A.Cylinder, TRS(new Vector3(x, y + 0.32f, 0.12f), new Vector3(0.18f, 0.06f, 0.18f)), Hex(row == 0 ? "3D2C4E" : "C68B59"));
            }
    }

    private static void CoffeeMaker(Parts p)
    {
        var red = Hex("D64550");
        p.glossy.Add(A.RoundedBox(new Vector3(0.5f, 0.08f, 0.42f), 0.03f), new Vector3(0, 0.04f, 0.02f), Hex("2F2A38"));
        p.glossy.Add(A.RoundedBox(new Vector3(0.5f, 0.74f, 0.22f), 0.06f), new Vector3(0, 0.4f, -0.11f), red);
        p.glossy.Add(A.RoundedBox(new Vector3(0.5f, 0.18f, 0.42f), 0.06f), new Vector3(0, 0.7f, 0.02f), red);
        // The jug spans 0.09 to 0.43, which fits between the base's top at 0.08 and the head's
        // underside at 0.61. The coffee below is narrower, so it stays within the glass.
        p.glass.Add(A.Cylinder, TRS(new Vector3(0, 0.26f, 0.08f), new Vector3(0.3f, 0.34f, 0.3f)), Hex("E8F4FF"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.18f, 0.08f), new Vector3(0.27f, 0.18f, 0.27f)), Hex("5B3A29"));
        p.toy.Add(A.Torus(0.07f, 0.02f), TRS(new Vector3(0.17f, 0.27f, 0.08f), new Vector3(90, 0, 0), Vector3.One), Hex("2F2A38"));
        p.glow.Add(A.LowSphere, TRS(new Vector3(-0.12f, 0.7f, 0.24f), new Vector3(0.05f, 0.05f, 0.02f)), Hex("7CFF9D"));
        p.glow.Add(A.Box, TRS(new Vector3(0.06f, 0.7f, 0.235f), new Vector3(0.18f, 0.06f, 0.01f)), Hex("9BE7FF"));
        p.shadow = 0.7f;
    }

    private static void Blender(Parts p)
    {
        p.glossy.Add(A.RoundedBox(new Vector3(0.36f, 0.26f, 0.36f), 0.06f), new Vector3(0, 0.13f, 0), Hex("F6C453"));
        p.glow.Add(A.LowSphere, TRS(new Vector3(0, 0.14f, 0.19f), new Vector3(0.07f, 0.07f, 0.02f)), Hex("FF6F91"));
        var jar = Primitives.Lathe([new Vector2(0.12f, 0), new Vector2(0.19f, 0.5f), new Vector2(0.19f, 0.52f)], 16, true, 30f);
        p.glass.Add(jar, new Vector3(0, 0.26f, 0), Hex("F0F8FF"));
        // Must stay narrower than the jar at every height, or it would poke through the glass. Its
        // top radius is 0.16 where the jar measures about 0.166.
        var juice = Primitives.Lathe([new Vector2(0.11f, 0), new Vector2(0.16f, 0.32f)], 16, true, 30f);
        p.toy.Add(juice, new Vector3(0, 0.27f, 0), Hex("FF8FAB"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.79f, 0), new Vector3(0.4f, 0.06f, 0.4f)), Hex("3D2C4E"));
        p.toy.Add(A.Box, TRS(new Vector3(0.22f, 0.55f, 0), new Vector3(0.05f, 0.32f, 0.06f)), Hex("3D2C4E"));
        p.shadow = 0.6f;
    }

    private static void Mixer(Parts p)
    {
        var pink = Hex("FF9AAE");
        p.glossy.Add(A.RoundedBox(new Vector3(0.36f, 0.1f, 0.62f), 0.05f), new Vector3(0, 0.05f, 0), pink);
        p.glossy.Add(A.RoundedBox(new Vector3(0.26f, 0.52f, 0.22f), 0.08f), new Vector3(0, 0.34f, -0.2f), pink);
        p.glossy.Add(A.Capsule(0.14f, 0.62f), TRS(new Vector3(0, 0.66f, 0.02f), new Vector3(90, 0, 0), Vector3.One), pink);
        // The profile climbs the outside, crosses the rim and comes back down to radius 0 at
        // height 0.08, giving the bowl a real wall and an inner floor instead of a single open
        // skin.
        var bowl = Primitives.Lathe([new Vector2(0.08f, 0), new Vector2(0.2f, 0.06f), new Vector2(0.24f, 0.28f), new Vector2(0.22f, 0.28f), new Vector2(0.18f, 0.08f), new Vector2(0, 0.08f)], 18, true, 40f);
        p.glossy.Add(bowl, new Vector3(0, 0.1f, 0.12f), Hex("D6DCE5"));
        p.toy.Add(A.Sphere, TRS(new Vector3(0, 0.36f, 0.12f), new Vector3(0.36f, 0.14f, 0.36f)), Hex("FFF4E0"));
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.46f, 0.12f), new Vector3(0.03f, 0.22f, 0.03f)), Hex("B8C0CC"));
        p.toy.Add(A.LowSphere, TRS(new Vector3(0.15f, 0.66f, 0.24f), new Vector3(0.06f)), Hex("FFFFFF"));
        p.shadow = 0.75f;
    }

    private static void Microwave(Parts p)
    {
        p.glossy.Add(A.RoundedBox(new Vector3(0.9f, 0.52f, 0.56f), 0.06f), new Vector3(0, 0.28f, 0), Hex("F2F2F5"));
        // The body's front is at z = 0.28. Door, window, control panel and display each reach a
        // little further out than what they lie on, so all stay visible; the door's front is at
        // 0.295 and the window's at 0.302.
        p.toy.Add(A.RoundedBox(new Vector3(0.56f, 0.36f, 0.03f), 0.03f), new Vector3(-0.1f, 0.28f, 0.28f), Hex("3A4152"));
        p.glow.Add(A.RoundedBox(new Vector3(0.46f, 0.26f, 0.02f), 0.02f), new Vector3(-0.1f, 0.28f, 0.292f), Hex("FFE7A3"));
        p.toy.Add(A.Box, TRS(new Vector3(0.3f, 0.28f, 0.285f), new Vector3(0.2f, 0.4f, 0.02f)), Hex("D5D8E0"));
        p.glow.Add(A.Box, TRS(new Vector3(0.3f, 0.42f, 0.297f), new Vector3(0.14f, 0.06f, 0.01f)), Hex("7CFF9D"));
        foreach (float y in new[] { 0.3f, 0.2f })
            p.toy.Add(A.Cylinder, TRS(new Vector3(0.3f, y, 0.3f), new Vector3(90, 0, 0), new Vector3(0.06f, 0.03f, 0.06f)), Hex("3A4152"));
        p.shadow = 1.0f;
    }

    private static void Stove(Parts p)
    {
        var body = Hex("F7F3EC");
        p.toy.Add(A.RoundedBox(new Vector3(1.4f, 0.94f, 0.8f), 0.05f), new Vector3(0, 0.47f, 0), body);
        p.toy.Add(A.RoundedBox(new Vector3(1.44f, 0.06f, 0.84f), 0.02f), new Vector3(0, 0.96f, 0), Hex("3A3A48"));
        p.toy.Add(A.RoundedBox(new Vector3(1.1f, 0.5f, 0.03f), 0.04f), new Vector3(0, 0.4f, 0.405f), Hex("3A4152"));
        p.glow.Add(A.RoundedBox(new Vector3(0.9f, 0.32f, 0.02f), 0.03f), new Vector3(0, 0.4f, 0.418f), Hex("FF9F5A"));
        p.glossy.Add(A.Box, TRS(new Vector3(0, 0.72f, 0.43f), new Vector3(0.9f, 0.04f, 0.04f)), Hex("C9CED8"));
        foreach (float x in new[] { -0.45f, -0.15f, 0.15f, 0.45f })
            p.toy.Add(A.Cylinder, TRS(new Vector3(x, 0.84f, 0.41f), new Vector3(90, 0, 0), new Vector3(0.1f, 0.04f, 0.1f)), Hex("3A3A48"));
        // The pot and the frying pan below repeat two of these positions, front at x = -0.35 and
        // back at x = 0.35, so moving a burner means moving its cookware as well.
        foreach (var (x, z) in new[] { (-0.35f, 0.18f), (0.35f, 0.18f), (-0.35f, -0.18f), (0.35f, -0.18f) })
            p.toy.Add(A.Torus(0.12f, 0.025f), new Vector3(x, 1.0f, z), Hex("23232C"));
        var pot = Primitives.Lathe([new Vector2(0.2f, 0), new Vector2(0.22f, 0.26f), new Vector2(0.2f, 0.26f)], 18, true, 30f);
        p.glossy.Add(pot, new Vector3(-0.35f, 1.01f, 0.18f), Hex("E94F64"));
        p.glossy.Add(A.Sphere, TRS(new Vector3(-0.35f, 1.28f, 0.18f), new Vector3(0.42f, 0.1f, 0.42f)), Hex("E94F64"));
        p.toy.Add(A.LowSphere, TRS(new Vector3(-0.35f, 1.33f, 0.18f), new Vector3(0.07f)), Hex("3A3A48"));
        p.glossy.Add(A.Cylinder, TRS(new Vector3(0.35f, 1.04f, -0.18f), new Vector3(0.38f, 0.05f, 0.38f)), Hex("3A3A48"));
        p.glossy.Add(A.Box, TRS(new Vector3(0.35f, 1.05f, 0.1f), new Vector3(0.05f, 0.03f, 0.3f)), Hex("3A3A48"));
        p.toy.Add(A.Sphere, TRS(new Vector3(0.35f, 1.07f, -0.18f), new Vector3(0.2f, 0.04f, 0.16f)), Hex("FFE08A"));
        p.shadow = 0f;
    }

    private static void Fridge(Parts p)
    {
        var blue = Hex("A7D8F0");
        p.toy.Add(A.RoundedBox(new Vector3(1.1f, 2.3f, 0.86f), 0.16f), new Vector3(0, 1.17f, 0), blue);
        p.toy.Add(A.Box, TRS(new Vector3(0, 1.5f, 0.425f), new Vector3(1.0f, 0.025f, 0.02f)), Hex("7FB6D1"));
        p.glossy.Add(A.RoundedBox(new Vector3(0.06f, 0.5f, 0.08f), 0.03f), new Vector3(0.42f, 1.85f, 0.46f), Hex("E6EAF0"));
        p.glossy.Add(A.RoundedBox(new Vector3(0.06f, 0.7f, 0.08f), 0.03f), new Vector3(0.42f, 0.95f, 0.46f), Hex("E6EAF0"));
        string[] magnets = ["FF6F91", "F6C453", "7BC67E", "8E7DBE"];
        // Magnets alternate between two columns and drop 0.12 each time: the third, i = 2, lands
        // at x = -0.3, y = 1.61.
        for (int i = 0; i < magnets.Length; i++)
            p.toy.Add(A.LowSphere, TRS(new Vector3(-0.3f + (i % 2) * 0.2f, 1.85f - i * 0.12f, 0.44f), new Vector3(0.1f, 0.1f, 0.04f)), Hex(magnets[i]));
        p.toy.Add(A.RoundedBox(new Vector3(0.34f, 0.24f, 0.01f), 0.01f), TRS(new Vector3(-0.15f, 1.1f, 0.435f), new Vector3(0, 0, 6), Vector3.One), Hex("FFFDF7"));
        foreach (float x in new[] { -0.4f, 0.4f })
            p.toy.Add(A.Cylinder, TRS(new Vector3(x, 0.02f, 0.3f), new Vector3(0.1f, 0.04f, 0.1f)), Hex("5C6B80"));
        p.shadow = 1.4f;
    }

    private static void GoldenPan(Parts p)
    {
        p.shadow = 0f;
        var gold = Hex("FFC83D");
        p.toy.Add(A.Cylinder, TRS(new Vector3(0, 0.35f, 0.02f), new Vector3(90, 0, 0), new Vector3(0.06f, 0.04f, 0.06f)), Hex("8B5A2B"));
        // Starts and ends at radius 0, so both the underside and the inner floor are closed. The
        // origin is a point on the wall, not the base: the pan hangs around y = -0.25 and its top
        // edge at 0.17 overlaps the handle, which starts at 0.1.
        var pan = Primitives.Lathe([new Vector2(0, 0), new Vector2(0.36f, 0), new Vector2(0.42f, 0.1f), new Vector2(0.38f, 0.1f), new Vector2(0.33f, 0.03f), new Vector2(0, 0.03f)], 24, true, 40f);
        p.glossy.Add(pan, TRS(new Vector3(0, -0.25f, 0.06f), new Vector3(-90, 0, 0), Vector3.One), gold);
        p.glossy.Add(A.RoundedBox(new Vector3(0.09f, 0.5f, 0.05f), 0.025f), new Vector3(0, 0.35f, 0.08f), gold);
        p.toy.Add(A.Torus(0.05f, 0.014f), TRS(new Vector3(0, 0.6f, 0.08f), new Vector3(90, 0, 0), Vector3.One), gold);
        // Sparkles as x, y and size. They are flattened to 0.02 and float at z = 0.2, in front of
        // the handle.
        foreach (var (x, y, s) in new[] { (-0.28f, 0.05f, 0.1f), (0.3f, -0.45f, 0.08f), (0.25f, 0.2f, 0.06f) })
            p.glow.Add(A.LowSphere, TRS(new Vector3(x, y, 0.2f), new Vector3(s, s, 0.02f)), Hex("FFF6C4"));
    }
}

/// <summary>Marks a placed kitchen object with its catalogue name.</summary>
public sealed class ShopKitchenObject : Behaviour
{
    /// <summary>
    /// Build assigns this after AddComponent returns, so anything that runs during AddComponent
    /// still sees the empty string.
    /// </summary>
    public string objectName = "";
}
