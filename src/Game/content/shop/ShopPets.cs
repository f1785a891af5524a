/*
 * Builds a toy animal under a given root object out of coloured primitive shapes. Build picks a
 * species method by name, that method adds its shapes to a fresh ModelKit, and ShopAssets.Bake
 * turns the filled kit into what the Body part shows. The species methods only fill the kit,
 * borrowing Eyes and, for the four-legged ones, FourLegs. Models stand on y = 0 and face +Z, and
 * loops over s = -1 and 1 mirror the paired parts. TRS takes position and scale, or position,
 * rotation in degrees and scale. Movement is left to the ShopPet on the root and the Animator
 * below it.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.Shop.ModelKit;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content.Shop;

/// <summary>The pets: small toy animals that hop around the character (cat, dog, bunny, duck, penguin, pig, dragon).</summary>
internal static class ShopPets
{
    /// <summary>
    /// Keep in step with the switch in Build: a name listed here without a case there would come
    /// out as a cat.
    /// </summary>
    public static readonly string[] Names = ["cat", "dog", "bunny", "duck", "penguin", "pig", "dragon"];

    /// <summary>
    /// A property, so the assets are asked for while a model is being built and not when this class
    /// is first touched.
    /// </summary>
    private static ShopAssets A => ShopAssets.Get;
    private static readonly Color Ink = Hex("2D2230");

    /// <summary>
    /// Adds components and children to root and overwrites its scale, so it expects a fresh object
    /// and should run once for it.
    /// </summary>
    public static void Build(GameObject root, string name)
    {
        var kit = new ModelKit();
        float walk = 1.0f, speed = 1.1f;
        // The case sets the shape and, for some species, the pace: the bunny gets speed 1.3, the
        // penguin 0.8, and the dragon a walk of 1.15. An unknown name gets the cat's shape, yet
        // Bake below still receives the name as it was passed.
        switch (name)
        {
            case "cat": Cat(kit); break;
            case "dog": Dog(kit); break;
            case "bunny": Bunny(kit); speed = 1.3f; break;
            case "duck": Duck(kit); speed = 0.9f; break;
            case "penguin": Penguin(kit); speed = 0.8f; break;
            case "pig": Pig(kit); break;
            case "dragon": Dragon(kit); walk = 1.15f; break;
            default: Cat(kit); break;
        }
        // A little larger than life next to the character, so it reads at showcase distance.
        root.transform.localScale = new Vector3(1.25f);
        var pet = root.AddComponent<ShopPet>();
        pet.walkDistance = walk;
        pet.speed = speed;
        pet.rotateSpeed = 260f;
        // The nesting is root, Display, Rig, Body. ShopPet sits on the root and the Animator on
        // Display, so hopping about and playing the animation act on different transforms and do
        // not overwrite each other.
        var display = Node("Display", root.transform, Vector3.Zero);
        display.AddComponent<Animator>().runtimeAnimatorController = A.Pet;
        var rig = Node("Rig", display.transform, Vector3.Zero);
        Part("Body", ShopAssets.Bake(kit, name), A.Baked, rig.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        // The blob hangs from the root and not from Display, so it stays on the ground while the
        // animated body moves above it. The 0.012 lift keeps it off the floor plane; with the
        // root's scale of 1.25 that becomes 0.015.
        var shadow = Part("Shadow", A.ShadowQuad, A.Shadow, root.transform, new Vector3(0, 0.012f, 0), shadows: false, receiveShadows: false);
        shadow.transform.localScale = new Vector3(0.75f, 1f, 0.95f);
    }

    /// <summary>
    /// Adds a dark flattened ball and a small white glint on either side of center; spread is the
    /// distance from the middle to one eye, not between the two.
    /// </summary>
    private static void Eyes(ModelKit k, Vector3 center, float spread, float size = 0.07f)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            k.Add(A.LowSphere, TRS(center + new Vector3(spread * s, 0, 0), new Vector3(size, size * 1.15f, size * 0.6f)), Ink);
            // The glint moves 0.01 towards the nose, 0.02 up and 0.02 forward, so it shows in
            // front of the dark ball. For the cat the eye is at x = 0.07 and its glint at x =
            // 0.06, with a size of 0.018.
            k.Add(A.LowSphere, TRS(center + new Vector3(spread * s - 0.01f * s, 0.02f, 0.02f), new Vector3(size * 0.3f)), Color.white);
        }
    }

    /// <summary>
    /// x and z are half the distance between the legs, and h is the leg's height. The centre goes
    /// at h / 2 so the feet reach down to y = 0: the default 0.14 puts it at 0.07.
    /// </summary>
    private static void FourLegs(ModelKit k, Color c, float x = 0.11f, float z = 0.14f, float h = 0.14f)
    {
        foreach (var (lx, lz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
            k.Add(A.Capsule(0.05f, h), new Vector3(lx, h / 2f, lz), c);
    }

    private static void Cat(ModelKit k)
    {
        var fur = Hex("FFA552");
        var light = Hex("FFE1C2");
        FourLegs(k, fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.24f, -0.02f), new Vector3(0.32f, 0.28f, 0.46f)), fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.22f, 0.1f), new Vector3(0.22f, 0.18f, 0.2f)), light);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.46f, 0.2f), new Vector3(0.36f, 0.32f, 0.32f)), fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.41f, 0.33f), new Vector3(0.16f, 0.1f, 0.08f)), light);
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.44f, 0.37f), new Vector3(0.04f, 0.03f, 0.03f)), Hex("FF6F91"));
        foreach (float s in new[] { -1f, 1f })
        {
            // Turning by -18 * s about Z tips both ears outwards, as the sign follows the side.
            // The pink cone on the next line has the same tilt but is smaller and 0.025 further
            // forward, so it shows as the inner ear.
            k.Add(A.Cone, TRS(new Vector3(0.1f * s, 0.58f, 0.19f), new Vector3(0, 0, -18 * s), new Vector3(0.11f, 0.14f, 0.07f)), fur);
            k.Add(A.Cone, TRS(new Vector3(0.1f * s, 0.59f, 0.215f), new Vector3(0, 0, -18 * s), new Vector3(0.06f, 0.09f, 0.03f)), Hex("FFB3C1"));
            // Two whiskers a side: w = 0 is the lower one at 8 degrees and w = 1 the upper one at
            // -8, so their outer ends draw together. Multiplying by s mirrors the slant.
            for (int w = 0; w < 2; w++)
                k.Add(A.Box, TRS(new Vector3(0.13f * s, 0.42f + w * 0.025f, 0.34f), new Vector3(0, 0, (8 - w * 16) * s), new Vector3(0.1f, 0.006f, 0.006f)), Ink);
        }
        Eyes(k, new Vector3(0, 0.49f, 0.345f), 0.07f, 0.06f);
        // A turn of -40 about X leans the tail backwards. Half its length, 0.15, along that slant
        // ends near y = 0.475 and z = -0.366, which is where the light tip below sits; move or
        // bend the tail and the tip has to follow.
        k.Add(A.Capsule(0.035f, 0.3f), TRS(new Vector3(0, 0.36f, -0.27f), new Vector3(-40, 0, 0), Vector3.One), fur);
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.49f, -0.37f), new Vector3(0.07f)), light);
        foreach (float z in new[] { -0.1f, 0.02f })
            k.Add(A.Box, TRS(new Vector3(0, 0.37f, z), new Vector3(0.2f, 0.02f, 0.04f)), Hex("E07B2A"));
    }

    private static void Dog(ModelKit k)
    {
        var fur = Hex("E8C39E");
        var brown = Hex("9C6B45");
        FourLegs(k, fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.25f, -0.02f), new Vector3(0.32f, 0.28f, 0.46f)), fur);
        // The patch is off centre on purpose of shape: at x = 0.08 it breaks through one flank
        // only, unlike the mirrored parts.
        k.Add(A.Sphere, TRS(new Vector3(0.08f, 0.3f, -0.08f), new Vector3(0.2f, 0.16f, 0.2f)), brown);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.47f, 0.2f), new Vector3(0.34f, 0.32f, 0.32f)), fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.42f, 0.34f), new Vector3(0.18f, 0.14f, 0.16f)), Hex("FFF1E0"));
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.46f, 0.42f), new Vector3(0.07f, 0.05f, 0.05f)), Ink);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.36f, 0.36f), new Vector3(0.06f, 0.03f, 0.05f)), Hex("FF6F91"));
        // A positive turn on the +X side swings the lower end outwards, so the long ears hang away
        // from the head.
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Sphere, TRS(new Vector3(0.17f * s, 0.44f, 0.18f), new Vector3(0, 0, 15 * s), new Vector3(0.08f, 0.22f, 0.14f)), brown);
        Eyes(k, new Vector3(0, 0.52f, 0.34f), 0.07f, 0.055f);
        k.Add(A.Torus(0.13f, 0.025f), TRS(new Vector3(0, 0.36f, 0.17f), new Vector3(-20, 0, 0), Vector3.One), Hex("E8413B"));
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.31f, 0.28f), new Vector3(0.05f)), Hex("FFC83D"));
        k.Add(A.Capsule(0.035f, 0.22f), TRS(new Vector3(0, 0.4f, -0.27f), new Vector3(-30, 0, 0), Vector3.One), fur);
    }

    private static void Bunny(ModelKit k)
    {
        var fur = Hex("FAF7F2");
        var pink = Hex("FFB3C1");
        FourLegs(k, fur, 0.1f, 0.12f, 0.1f);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.22f, -0.03f), new Vector3(0.32f, 0.3f, 0.38f)), fur);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.42f, 0.14f), new Vector3(0.32f, 0.3f, 0.3f)), fur);
        foreach (float s in new[] { -1f, 1f })
        {
            // The ears lean 10 degrees back and 10 degrees outwards. The pink capsule after this
            // one repeats the pose exactly, thinner, shorter and 0.025 forward; change the angles
            // of both or the lining slides out of the ear.
            k.Add(A.Capsule(0.05f, 0.3f), TRS(new Vector3(0.07f * s, 0.68f, 0.1f), new Vector3(-10, 0, -10 * s), new Vector3(1f, 1f, 0.6f)), fur);
            k.Add(A.Capsule(0.03f, 0.22f), TRS(new Vector3(0.07f * s, 0.68f, 0.125f), new Vector3(-10, 0, -10 * s), new Vector3(1f, 1f, 0.4f)), pink);
            k.Add(A.LowSphere, TRS(new Vector3(0.13f * s, 0.36f, 0.26f), new Vector3(0.06f, 0.035f, 0.03f)), pink);
        }
        Eyes(k, new Vector3(0, 0.46f, 0.27f), 0.075f, 0.055f);
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.4f, 0.3f), new Vector3(0.04f, 0.03f, 0.03f)), Hex("FF6F91"));
        k.Add(A.Sphere, TRS(new Vector3(0, 0.26f, -0.22f), new Vector3(0.12f)), Color.white);
    }

    private static void Duck(ModelKit k)
    {
        var yellow = Hex("FFD93D");
        var orange = Hex("FF9F1C");
        // Two feet and two short legs are placed by hand here, since FourLegs can only lay out a
        // front and a back pair.
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Sphere, TRS(new Vector3(0.07f * s, 0.02f, 0.05f), new Vector3(0.1f, 0.03f, 0.14f)), orange);
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Capsule(0.025f, 0.1f), new Vector3(0.07f * s, 0.06f, 0f), orange);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.22f, -0.02f), new Vector3(0.34f, 0.28f, 0.42f)), yellow);
        // At -60 degrees about X the cone's tip points back and a little up, which makes the tail.
        k.Add(A.Cone, TRS(new Vector3(0, 0.3f, -0.22f), new Vector3(-60, 0, 0), new Vector3(0.14f, 0.14f, 0.08f)), yellow);
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Sphere, TRS(new Vector3(0.16f * s, 0.25f, -0.03f), new Vector3(0, 0, 20 * s), new Vector3(0.06f, 0.14f, 0.24f)), Hex("FFC300"));
        k.Add(A.Sphere, TRS(new Vector3(0, 0.46f, 0.1f), new Vector3(0.26f)), yellow);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.43f, 0.24f), new Vector3(0.15f, 0.05f, 0.14f)), orange);
        Eyes(k, new Vector3(0, 0.5f, 0.2f), 0.065f, 0.05f);
        k.Add(A.LowSphere, TRS(new Vector3(0, 0.6f, 0.06f), new Vector3(0.06f, 0.06f, 0.02f)), yellow);
    }

    private static void Penguin(ModelKit k)
    {
        var black = Hex("2B3040");
        var orange = Hex("FF9F1C");
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Sphere, TRS(new Vector3(0.07f * s, 0.02f, 0.06f), new Vector3(0.1f, 0.03f, 0.14f)), orange);
        // One upright capsule serves as body and head, so the face parts below are placed against
        // its front instead of on a head ball.
        k.Add(A.Capsule(0.2f, 0.56f), TRS(new Vector3(0, 0.3f, 0), new Vector3(1f, 1f, 0.9f)), black);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.26f, 0.07f), new Vector3(0.3f, 0.4f, 0.28f)), Hex("FAFAFA"));
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.Sphere, TRS(new Vector3(0.2f * s, 0.3f, 0f), new Vector3(0, 0, 18 * s), new Vector3(0.06f, 0.26f, 0.12f)), black);
        // A quarter turn about X points the cone forwards. Scale applies before the turn, so the
        // 0.1 becomes the beak's length and the 0.05 its height.
        k.Add(A.Cone, TRS(new Vector3(0, 0.44f, 0.19f), new Vector3(90, 0, 0), new Vector3(0.08f, 0.1f, 0.05f)), orange);
        Eyes(k, new Vector3(0, 0.5f, 0.165f), 0.065f, 0.05f);
        foreach (float s in new[] { -1f, 1f })
            k.Add(A.LowSphere, TRS(new Vector3(0.1f * s, 0.42f, 0.16f), new Vector3(0.05f, 0.03f, 0.02f)), Hex("FFB3C1"));
    }

    private static void Pig(ModelKit k)
    {
        var pink = Hex("FFB3C6");
        var dark = Hex("F07C9B");
        FourLegs(k, pink, 0.12f, 0.14f, 0.12f);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.25f, 0), new Vector3(0.38f, 0.32f, 0.46f)), pink);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.36f, 0.24f), new Vector3(0.32f, 0.3f, 0.26f)), pink);
        // The cylinder is tipped so its flat end faces forwards. Its own Y scale, 0.06, becomes
        // the depth and its Z scale, 0.1, the height; the nostrils sit 0.03 in front of its
        // centre.
        k.Add(A.Cylinder, TRS(new Vector3(0, 0.33f, 0.37f), new Vector3(90, 0, 0), new Vector3(0.14f, 0.06f, 0.1f)), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Add(A.LowSphere, TRS(new Vector3(0.025f * s, 0.33f, 0.4f), new Vector3(0.025f, 0.04f, 0.01f)), Hex("B8506D"));
            k.Add(A.Cone, TRS(new Vector3(0.1f * s, 0.5f, 0.2f), new Vector3(20, 0, -30 * s), new Vector3(0.1f, 0.1f, 0.05f)), dark);
        }
        Eyes(k, new Vector3(0, 0.42f, 0.35f), 0.075f, 0.05f);
        k.Add(A.Torus(0.04f, 0.012f), TRS(new Vector3(0, 0.34f, -0.24f), new Vector3(0, 90, 0), Vector3.One), dark);
    }

    private static void Dragon(ModelKit k)
    {
        var green = Hex("5CC98A");
        var belly = Hex("FFE08A");
        FourLegs(k, green, 0.12f, 0.14f, 0.14f);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.26f, -0.02f), new Vector3(0.34f, 0.3f, 0.48f)), green);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.23f, 0.06f), new Vector3(0.24f, 0.2f, 0.3f)), belly);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.5f, 0.22f), new Vector3(0.34f, 0.3f, 0.34f)), green);
        k.Add(A.Sphere, TRS(new Vector3(0, 0.44f, 0.36f), new Vector3(0.2f, 0.13f, 0.14f)), Hex("7DDBA3"));
        foreach (float s in new[] { -1f, 1f })
        {
            k.Add(A.LowSphere, TRS(new Vector3(0.04f * s, 0.47f, 0.43f), new Vector3(0.025f)), Ink);
            k.Add(A.Cone, TRS(new Vector3(0.1f * s, 0.64f, 0.16f), new Vector3(-25, 0, -15 * s), new Vector3(0.06f, 0.14f, 0.06f)), belly);
            // A ball flattened to 0.05 makes a wing. The 35 * s roll lifts the outer end and the
            // 30 * s yaw sweeps it back, on both sides alike because of s.
            k.Add(A.Sphere, TRS(new Vector3(0.2f * s, 0.42f, -0.06f), new Vector3(0, 30 * s, 35 * s), new Vector3(0.32f, 0.05f, 0.22f)), Hex("3FA86E"));
        }
        Eyes(k, new Vector3(0, 0.55f, 0.35f), 0.08f, 0.06f);
        // The spikes step down and back along the spine: i = 0 is at y 0.5, z -0.05 and i = 3 at y
        // 0.29, z -0.35.
        for (int i = 0; i < 4; i++)
            k.Add(A.Cone, TRS(new Vector3(0, 0.5f - i * 0.07f, -0.05f - i * 0.1f), new Vector3(-20, 0, 0), new Vector3(0.07f, 0.1f, 0.05f)), Hex("FF8C42"));
        // At -105 degrees the cone goes 15 past level, so the tail points backwards and slightly
        // down.
        k.Add(A.Cone, TRS(new Vector3(0, 0.2f, -0.28f), new Vector3(-105, 0, 0), new Vector3(0.14f, 0.32f, 0.1f)), green);
    }
}
