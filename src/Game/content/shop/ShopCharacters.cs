/*
 * Turns a skin name into a ready toy figure under a given root object. Build picks one skin
 * method, which only fills the kits of a fresh Figure with painted primitives; Assemble then makes
 * meshes from those kits and hangs them on the node tree that the shared animator controller
 * moves. Body, glow and glossy parts are placed in figure space with the ground near y = 0, while
 * arm and leg parts are placed relative to their shoulder or hip. The skins share helpers for
 * legs, arms, torso, head, face and hair, and replace them with their own shapes where the costume
 * needs it.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.Shop.ModelKit;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The skins: toy figures built from primitives, each a distinct character (chef, baker, waiter, pirate, ninja,
/// astronaut, robot, wizard, king) with the same rig ("Rig" with a body, two arms and two legs) so one
/// animator controller walks, idles and cheers them all.
/// </summary>
internal static class ShopCharacters
{
    /// <summary>
    /// These strings must match the cases in Build exactly, lower case included; a name listed here
    /// without a case would come out as a chef.
    /// </summary>
    public static readonly string[] Names = ["chef", "baker", "waiter", "pirate", "ninja", "astronaut", "robot", "wizard", "king"];

    /// <summary>
    /// Joint and head heights in figure space. Hats, hair and faces are offsets from HeadY and
    /// follow it, but torsos, collars and belts use plain numbers, so changing these constants
    /// means adjusting those by hand.
    /// </summary>
    private const float HipY = 0.46f, ShoulderY = 0.98f, HeadY = 1.34f;

    /// <summary>The parts of one figure, merged per rigid piece.</summary>
    private sealed class Figure
    {
        /// <summary>
        /// One kit per piece that moves or is shaded on its own. Limb kits have their origin at the
        /// joint, so y = -0.42 in a leg is 0.46 - 0.42 = 0.04 in figure space. The glow and glossy
        /// kits are fixed to the rig, so a part that must swing with an arm belongs in that arm's
        /// kit instead.
        /// </summary>
        public readonly ModelKit body = new(), armL = new(), armR = new(), legL = new(), legR = new(), glow = new(), glossy = new();
        /// <summary>
        /// Read by Assemble when it builds the speech bubble, so a skin that needs another height
        /// must set it in its own method.
        /// </summary>
        public float bubbleHeight = 1.72f;
    }

    /// <summary>
    /// Looked up on each use instead of being kept in a static field, so the meshes and materials
    /// come from the engine context that is current at the time.
    /// </summary>
    private static ShopAssets A => ShopAssets.Get;

    /// <summary>Builds the template of skin <paramref name="name"/> into <paramref name="root"/>.</summary>
    public static void Build(GameObject root, string name)
    {
        // Kits only ever gain geometry, so a new Figure per call keeps one skin's parts out of the
        // next.
        var f = new Figure();
        switch (name)
        {
            case "chef": Chef(f); break;
            case "baker": Baker(f); break;
            case "waiter": Waiter(f); break;
            case "pirate": Pirate(f); break;
            case "ninja": Ninja(f); break;
            case "astronaut": Astronaut(f); break;
            case "robot": Robot(f); break;
            case "wizard": Wizard(f); break;
            case "king": King(f); break;
            // Unknown, differently cased and null names fall back to the chef's looks, while the
            // meshes are still named after the requested text.
            default: Chef(f); break;
        }
        // Has to come after the skin method, because it tests the kits' vertex counts and turns
        // their contents into meshes.
        Assemble(root, name, f);
    }

    /// <summary>
    /// Builds the tree root &gt; Display (animator) &gt; Rig &gt; pieces, with Shadow and Dialog
    /// directly under root. The clips write to Rig and its limbs only, so root's own transform
    /// stays free for placing and moving the character.
    /// </summary>
    private static void Assemble(GameObject root, string name, Figure f)
    {
        // Added first but filled in at the end of the method, once the animator and the bubble it
        // refers to exist.
        var character = root.AddComponent<ShopCharacter>();
        var display = Node("Display", root.transform, Vector3.Zero);
        var animator = display.AddComponent<Animator>();
        animator.runtimeAnimatorController = A.Character;
        // The clips find their targets by path below the animator, so "Rig" and the limb names
        // passed to Limb must stay as the controller spells them.
        var rig = Node("Rig", display.transform, Vector3.Zero);
        // Shadows are off because the light is already in the vertex colours and a flat quad
        // stands in for the cast shadow.
        Part("Body", ShopAssets.Bake(f.body, name + " Body"), A.Baked, rig.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        // Uses ToMesh instead of Bake, so the colours keep full strength on every side. An empty
        // kit makes no part, which saves a draw call.
        if (f.glow.VertexCount > 0) Part("Glow", f.glow.ToMesh(name + " Glow"), A.Glow, rig.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        // More key light and less ambient than the defaults give a harder contrast. The red
        // channel is multiplied by about 1.29 facing the light and 0.53 facing away, against 1.25
        // and 0.65 on the body; results above 1 are capped.
        if (f.glossy.VertexCount > 0) Part("Shine", ShopAssets.Bake(f.glossy, name + " Shine", 0.7f, 0.6f), A.Baked, rig.transform, Vector3.Zero, shadows: false, receiveShadows: false);
        // L is the negative x side and R the positive one. The clips mirror their z angles to
        // match, so swapping the pivots would swing the arms into the body.
        Limb(rig.transform, "ArmL", new Vector3(-0.3f, ShoulderY, 0), f.armL, name);
        Limb(rig.transform, "ArmR", new Vector3(0.3f, ShoulderY, 0), f.armR, name);
        Limb(rig.transform, "LegL", new Vector3(-0.12f, HipY, 0), f.legL, name);
        Limb(rig.transform, "LegR", new Vector3(0.12f, HipY, 0), f.legR, name);
        // Parented to root, not Rig, so it stays on the floor while the figure bobs, jumps and
        // spins. The small lift keeps it from flickering against a floor at y = 0.
        var shadow = Part("Shadow", A.ShadowQuad, A.Shadow, root.transform, new Vector3(0, 0.015f, 0), shadows: false, receiveShadows: false);
        // The texture fades to nothing at the quad's edge, so the shadow ends 1.1 / 2 = 0.55 from
        // the centre.
        shadow.transform.localScale = new Vector3(1.1f, 1f, 1.1f);

        // Kept outside Rig so that the bubble does not take part in the full turn and jumps of the
        // win clip.
        var dialog = Node("Dialog", root.transform, Vector3.Zero);
        var bubble = SpeechBubble.Build(dialog.transform, f.bubbleHeight);
        character.animator = animator;
        character.dialogAnimator = bubble.animator;
        character.endContent = bubble.label;
        character.dialogTransform = dialog.transform;
        character.speed = 3.2f;
        character.rotateSpeed = 520f;
    }

    /// <summary>
    /// Puts an empty node at the joint and the mesh beneath it at zero offset, so that rotating the
    /// node swings the limb about its shoulder or hip.
    /// </summary>
    private static void Limb(Transform rig, string name, Vector3 pivot, ModelKit kit, string skin)
    {
        // Created even when the kit is empty, so the clip's path to this limb still leads to a
        // node.
        var node = Node(name, rig, pivot);
        if (kit.VertexCount > 0) Part(name + " Mesh", ShopAssets.Bake(kit, skin + " " + name), A.Baked, node.transform, Vector3.Zero, shadows: false, receiveShadows: false);
    }

    // ---- shared body parts ----

    private static readonly Color Skin = Hex("FFD3B0");
    private static readonly Color Cheek = Hex("FF9E9E");
    private static readonly Color Ink = Hex("2D2230");

    /// <summary>
    /// Adds a trouser leg and a shoe to both leg kits. The unit sphere is 1 across, so shoeHeight
    /// is the full height: 0.12 reaches 0.06 above and below the shoe's centre.
    /// </summary>
    private static void Legs(Figure f, Color pants, Color shoe, float shoeHeight = 0.12f)
    {
        // Both legs get the same geometry without mirroring, since nothing is offset in x; the hip
        // pivots set them apart.
        foreach (var kit in new[] { f.legL, f.legR })
        {
            kit.Add(A.Capsule(0.1f, 0.44f), new Vector3(0, -0.2f, 0), pants);
            kit.Add(A.Sphere, TRS(new Vector3(0, -0.42f, 0.045f), new Vector3(0.21f, shoeHeight, 0.3f)), shoe);
        }
    }

    /// <summary>
    /// Same scheme as Legs, measured from the shoulder: the hand at -0.37 hangs at 0.98 - 0.37 =
    /// 0.61. The thickness is the sleeve's radius, not its width.
    /// </summary>
    private static void Arms(Figure f, Color sleeve, Color hand, float thickness = 0.078f)
    {
        foreach (var kit in new[] { f.armL, f.armR })
        {
            kit.Add(A.Capsule(thickness, 0.4f), new Vector3(0, -0.16f, 0), sleeve);
            kit.Add(A.Sphere, TRS(new Vector3(0, -0.37f, 0.01f), new Vector3(0.17f)), hand);
        }
    }

    /// <summary>
    /// The width stretches x only; depth stays at 0.27 * 0.86 = 0.232 from the centre. Buttons,
    /// aprons and badges have to reach beyond that z to be seen.
    /// </summary>
    private static void Torso(Figure f, Color color, float width = 1f)
    {
        f.body.Add(A.Capsule(0.27f, 0.66f), TRS(new Vector3(0, 0.73f, 0), new Vector3(width, 1f, 0.86f)), color);
    }

    /// <summary>
    /// Pass face: false when the skin calls Face itself with some features left out, as the ninja
    /// does.
    /// </summary>
    private static void Head(Figure f, Color skin, bool face = true)
    {
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY, 0), new Vector3(0.64f, 0.6f, 0.6f)), skin);
        if (face) Face(f, HeadY);
    }

    /// <summary>
    /// Places the features around head centre height y, close to the head's front at z = 0.3; s is
    /// the side, so one set of offsets gives a mirrored pair.
    /// </summary>
    private static void Face(Figure f, float y, bool cheeks = true, bool mouth = true)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            f.body.Add(A.LowSphere, TRS(new Vector3(0.105f * s, y + 0.03f, 0.27f), new Vector3(0.085f, 0.1f, 0.05f)), Ink);
            // The eye's highlight. Its front is at 0.29 + 0.0125 = 0.3025, just ahead of the eye's
            // 0.27 + 0.025 = 0.295, so it shows on top of the dark.
            f.body.Add(A.LowSphere, TRS(new Vector3(0.095f * s, y + 0.055f, 0.29f), new Vector3(0.025f)), Color.white);
            if (cheeks) f.body.Add(A.LowSphere, TRS(new Vector3(0.19f * s, y - 0.06f, 0.235f), new Vector3(0.09f, 0.05f, 0.04f)), Cheek);
        }
        // Capsules stand along y, so a quarter turn about z lays this one across the face.
        if (mouth) f.body.Add(A.Capsule(0.018f, 0.1f), TRS(new Vector3(0, y - 0.1f, 0.285f), new Vector3(0, 0, 90), Vector3.One), Hex("B4434F"));
    }

    /// <summary>
    /// A cap slightly larger than the head, raised and pushed back. Its top is at 1.68 over the
    /// head's 1.64, but its front stops at z = 0.28 behind the head's 0.30, which leaves the face
    /// free. A larger back value moves it further behind.
    /// </summary>
    private static void Hair(Figure f, Color color, float back = 1f)
    {
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.06f, -0.03f * back), new Vector3(0.67f, 0.56f, 0.62f)), color);
    }

    // ---- the skins ----

    private static void Chef(Figure f)
    {
        var white = Hex("FBFBFB");
        Legs(f, Hex("3C4260"), Hex("2A2A30"));
        Arms(f, white, Skin);
        Torso(f, white);
        foreach (float y in new[] { 0.62f, 0.78f })
            foreach (float x in new[] { -0.09f, 0.09f })
                f.body.Add(A.LowSphere, TRS(new Vector3(x, y, 0.235f), new Vector3(0.05f)), Hex("C9CED8"));
        f.body.Add(A.Torus(0.2f, 0.05f), new Vector3(0, 1.05f, 0.02f), Hex("E8413B"));
        f.body.Add(A.Sphere, TRS(new Vector3(0.05f, 1.02f, 0.22f), new Vector3(0.09f, 0.07f, 0.05f)), Hex("E8413B"));
        Head(f, Skin);
        Hair(f, Hex("7A4A2A"));
        // The hat band spans HeadY + 0.21 to + 0.51, so it starts inside the hair, and the puffs
        // above start at + 0.41 and overlap it without a gap.
        f.body.Add(A.Cylinder, TRS(new Vector3(0, HeadY + 0.36f, -0.02f), new Vector3(0.44f, 0.3f, 0.44f)), white);
        foreach (var (x, z) in new[] { (-0.13f, 0f), (0.13f, 0f), (0f, 0.1f), (0f, -0.12f) })
            f.body.Add(A.Sphere, TRS(new Vector3(x, HeadY + 0.56f, z - 0.02f), new Vector3(0.3f)), white);
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.62f, -0.02f), new Vector3(0.34f)), white);
            }

    private static void Baker(Figure f)
    {
        Legs(f, Hex("7B5A47"), Hex("4A3328"));
        Arms(f, Hex("F7E9DA"), Skin);
        Torso(f, Hex("F7E9DA"));
        // The apron's front lies at 0.24, just past the torso's 0.232, and the pocket reaches
        // 0.275 to stand out from the apron.
        f.body.Add(A.RoundedBox(new Vector3(0.42f, 0.5f, 0.08f), 0.04f), new Vector3(0, 0.68f, 0.2f), Hex("FF8FAB"));
        f.body.Add(A.RoundedBox(new Vector3(0.22f, 0.12f, 0.05f), 0.02f), new Vector3(0, 0.6f, 0.25f), Hex("FFC2D1"));
        Head(f, Skin);
        Hair(f, Hex("B5651D"));
        f.body.Add(A.Sphere, TRS(new Vector3(0.06f, HeadY + 0.27f, -0.02f), new Vector3(0, 0, -12), new Vector3(0.7f, 0.16f, 0.66f)), Hex("E94F64"));
        f.body.Add(A.LowSphere, TRS(new Vector3(0.08f, HeadY + 0.36f, -0.02f), new Vector3(0.07f)), Hex("E94F64"));
        // A rolling pin in the right hand.
        f.armR.Add(A.Cylinder, TRS(new Vector3(0, -0.38f, 0.08f), new Vector3(90, 0, 0), new Vector3(0.11f, 0.42f, 0.11f)), Hex("E2B07A"));
        // The handles are one thin rod through the roller's centre: 0.62 long against 0.42, so 0.1
        // sticks out at either end.
        f.armR.Add(A.Cylinder, TRS(new Vector3(0, -0.38f, 0.08f), new Vector3(90, 0, 0), new Vector3(0.04f, 0.62f, 0.04f)), Hex("B47E4B"));
    }

    private static void Waiter(Figure f)
    {
        var black = Hex("2C2C3A");
        Legs(f, black, Hex("1E1E26"));
        Arms(f, Hex("FAFAFA"), Skin);
        Torso(f, black);
        f.body.Add(A.RoundedBox(new Vector3(0.18f, 0.34f, 0.06f), 0.03f), new Vector3(0, 0.86f, 0.22f), Hex("FAFAFA"));
        // The sign flips both offset and rotation, turning the two cone tips inward to the knot
        // and the wide ends outward.
        foreach (float s in new[] { -1f, 1f })
            f.body.Add(A.Cone, TRS(new Vector3(0.06f * s, 1.03f, 0.25f), new Vector3(0, 0, 90 * s), new Vector3(0.1f, 0.1f, 0.06f)), Hex("D7263D"));
        f.body.Add(A.LowSphere, TRS(new Vector3(0, 1.03f, 0.25f), new Vector3(0.05f)), Hex("D7263D"));
        Head(f, Skin);
        // Used instead of Hair because it sits higher and further back, ending at HeadY - 0.14
        // where Hair would reach down to - 0.22.
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.1f, -0.05f), new Vector3(0.66f, 0.48f, 0.62f)), Hex("1C1820"));
        foreach (float s in new[] { -1f, 1f })
            f.body.Add(A.Capsule(0.025f, 0.12f), TRS(new Vector3(0.055f * s, HeadY - 0.05f, 0.29f), new Vector3(0, 0, 70 * s), Vector3.One), Hex("3B2A20"));
        // A silver tray with a cloche on the left hand.
        f.armL.Add(A.Cylinder, TRS(new Vector3(0, -0.4f, 0.12f), new Vector3(0.5f, 0.025f, 0.5f)), Hex("D8DDE6"));
        f.armL.Add(A.Sphere, TRS(new Vector3(0, -0.39f, 0.12f), new Vector3(0.3f, 0.24f, 0.3f)), Hex("EEF1F5"));
        // The cloche's top is at -0.39 + 0.12 = -0.27, so the knob rests on it. Tray, cloche and
        // knob are in the arm's kit and swing with the hand.
        f.armL.Add(A.LowSphere, TRS(new Vector3(0, -0.26f, 0.12f), new Vector3(0.05f)), Hex("C9CED8"));
    }

    private static void Pirate(Figure f)
    {
        Legs(f, Hex("5A3A2A"), Hex("2E1D14"), 0.16f);
        Arms(f, Hex("FFFFFF"), Skin);
        Torso(f, Hex("FFFFFF"));
        // Stripes are discs a little wider than the torso, 0.55 against 0.54, so only their rims
        // show. The belt is wider again at 0.56 to stay on top where it meets the lowest stripe.
        foreach (float y in new[] { 0.5f, 0.68f, 0.86f })
            f.body.Add(A.Cylinder, TRS(new Vector3(0, y, 0), new Vector3(0.55f, 0.07f, 0.48f)), Hex("D7263D"));
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 0.44f, 0), new Vector3(0.56f, 0.06f, 0.49f)), Hex("3B2417"));
        f.body.Add(A.Box, TRS(new Vector3(0, 0.44f, 0.24f), new Vector3(0.09f, 0.07f, 0.03f)), Hex("FFC83D"));
        Head(f, Skin);
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.12f, -0.02f), new Vector3(0.68f, 0.46f, 0.64f)), Hex("D7263D"));
        foreach (var p in new[] { new Vector3(0.05f, HeadY + 0.02f, -0.3f), new Vector3(-0.05f, HeadY - 0.04f, -0.33f) })
            f.body.Add(A.LowSphere, TRS(p, new Vector3(0.1f, 0.08f, 0.08f)), Hex("B81D32"));
        foreach (float x in new[] { -0.2f, 0f, 0.2f })
            f.body.Add(A.LowSphere, TRS(new Vector3(x, HeadY + 0.28f, 0.16f), new Vector3(0.05f)), Color.white);
        // Eye patch with its strap, a gold hoop.
        f.body.Add(A.Cylinder, TRS(new Vector3(0.105f, HeadY + 0.03f, 0.285f), new Vector3(90, 0, 0), new Vector3(0.12f, 0.02f, 0.12f)), Hex("141414"));
        f.body.Add(A.Torus(0.31f, 0.012f), TRS(new Vector3(0, HeadY + 0.06f, 0), new Vector3(0, 0, 28), Vector3.One), Hex("141414"));
        f.body.Add(A.Torus(0.04f, 0.012f), TRS(new Vector3(-0.32f, HeadY - 0.1f, 0), new Vector3(0, 0, 90), Vector3.One), Hex("FFC83D"));
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY - 0.17f, 0.2f), new Vector3(0.34f, 0.14f, 0.2f)), Hex("6B3E22"));
    }

    private static void Ninja(Figure f)
    {
        var black = Hex("262633");
        Legs(f, black, Hex("18181F"));
        Arms(f, black, black);
        Torso(f, black);
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 0.5f, 0), new Vector3(0.56f, 0.08f, 0.49f)), Hex("D7263D"));
        f.body.Add(A.RoundedBox(new Vector3(0.3f, 0.36f, 0.04f), 0.02f), TRS(new Vector3(0, 0.78f, 0.2f), new Vector3(0, 0, 25), Vector3.One), Hex("3A3A4C"));
        // The head is the hood, so it is painted black and its face is left to the separate Face
        // call below.
        Head(f, black, face: false);
        // A flattened sphere whose front reaches z = 0.32 against the hood's 0.30, so it breaks
        // through as a slit of skin.
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.03f, 0.05f), new Vector3(0.56f, 0.17f, 0.54f)), Skin);
        Face(f, HeadY, cheeks: false, mouth: false);
        f.body.Add(A.Torus(0.315f, 0.035f), TRS(new Vector3(0, HeadY + 0.17f, 0), new Vector3(-8, 0, 0), Vector3.One), Hex("E8413B"));
        foreach (float s in new[] { -1f, 1f })
            f.body.Add(A.RoundedBox(new Vector3(0.07f, 0.3f, 0.02f), 0.01f), TRS(new Vector3(0.06f * s, HeadY + 0.02f, -0.34f), new Vector3(20, 0, 18 * s), Vector3.One), Hex("E8413B"));
        // A wooden practice sword on the back.
        f.body.Add(A.Box, TRS(new Vector3(0, 0.85f, -0.27f), new Vector3(0, 0, 40), new Vector3(0.06f, 0.9f, 0.04f)), Hex("A87449"));
            }

    private static void Astronaut(Figure f)
    {
        var suit = Hex("F2F3F7");
        var orange = Hex("FF8C42");
        // Replaces Legs with a thicker suit and boxy boots, but keeps its -0.2 and -0.42 offsets
        // so the feet stay at the same height.
        foreach (var kit in new[] { f.legL, f.legR })
        {
            kit.Add(A.Capsule(0.12f, 0.46f), new Vector3(0, -0.2f, 0), suit);
            kit.Add(A.Cylinder, TRS(new Vector3(0, -0.2f, 0), new Vector3(0.26f, 0.05f, 0.26f)), orange);
            kit.Add(A.RoundedBox(new Vector3(0.24f, 0.14f, 0.32f), 0.05f), new Vector3(0, -0.42f, 0.04f), Hex("8D93A3"));
        }
        Arms(f, suit, Hex("8D93A3"), 0.09f);
        Torso(f, suit, 1.12f);
        // Sized for the widened torso: 0.54 * 1.12 = 0.605, so a ring of 0.62 still shows around
        // it.
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 0.48f, 0), new Vector3(0.62f, 0.07f, 0.54f)), orange);
        f.body.Add(A.RoundedBox(new Vector3(0.24f, 0.16f, 0.05f), 0.03f), new Vector3(0, 0.8f, 0.25f), Hex("C6CBD6"));
        f.glow.Add(A.LowSphere, TRS(new Vector3(-0.06f, 0.8f, 0.28f), new Vector3(0.05f)), Hex("FF5C5C"));
        f.glow.Add(A.LowSphere, TRS(new Vector3(0.06f, 0.8f, 0.28f), new Vector3(0.05f)), Hex("5CFF9D"));
        f.body.Add(A.RoundedBox(new Vector3(0.46f, 0.52f, 0.22f), 0.07f), new Vector3(0, 0.78f, -0.3f), Hex("D9DCE4"));
        // The helmet takes the place of Head and Face. The visor's front at 0.17 + 0.26 = 0.43
        // comes 0.01 past the helmet's 0.42, so only its middle bulges out.
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.04f, 0), new Vector3(0.84f)), suit);
        f.glossy.Add(A.Sphere, TRS(new Vector3(0, HeadY + 0.05f, 0.17f), new Vector3(0.6f, 0.46f, 0.52f)), Hex("2E4A80"));
        f.glow.Add(A.LowSphere, TRS(new Vector3(0.14f, HeadY + 0.16f, 0.42f), new Vector3(0.07f, 0.04f, 0.02f)), Hex("BFD8FF"));
        f.body.Add(A.Cylinder, TRS(new Vector3(0.3f, HeadY + 0.35f, -0.1f), new Vector3(0.025f, 0.3f, 0.025f)), Hex("8D93A3"));
        f.glow.Add(A.LowSphere, TRS(new Vector3(0.3f, HeadY + 0.52f, -0.1f), new Vector3(0.07f)), orange);
            }

    private static void Robot(Figure f)
    {
        var metal = Hex("B9C6D8");
        var dark = Hex("5C6B80");
        foreach (var kit in new[] { f.legL, f.legR })
        {
            kit.Add(A.Cylinder, TRS(new Vector3(0, -0.2f, 0), new Vector3(0.15f, 0.42f, 0.15f)), dark);
            kit.Add(A.RoundedBox(new Vector3(0.24f, 0.12f, 0.32f), 0.03f), new Vector3(0, -0.42f, 0.04f), metal);
        }
        foreach (var (kit, s) in new[] { (f.armL, -1f), (f.armR, 1f) })
        {
            // The ball sits exactly on the shoulder pivot, so it stays in place however far the
            // arm turns.
            kit.Add(A.LowSphere, TRS(Vector3.Zero, new Vector3(0.17f)), dark);
            kit.Add(A.Cylinder, TRS(new Vector3(0, -0.18f, 0), new Vector3(0.11f, 0.34f, 0.11f)), metal);
            kit.Add(A.Torus(0.07f, 0.025f), TRS(new Vector3(0, -0.38f, 0), new Vector3(90, 0, 0), Vector3.One), dark);
        }
        f.body.Add(A.RoundedBox(new Vector3(0.56f, 0.6f, 0.42f), 0.08f), new Vector3(0, 0.74f, 0), metal);
        f.body.Add(A.RoundedBox(new Vector3(0.34f, 0.26f, 0.05f), 0.03f), new Vector3(0, 0.76f, 0.21f), dark);
        f.glow.Add(A.Box, TRS(new Vector3(-0.08f, 0.8f, 0.24f), new Vector3(0.08f, 0.05f, 0.02f)), Hex("FFD23F"));
        f.glow.Add(A.Box, TRS(new Vector3(0.08f, 0.8f, 0.24f), new Vector3(0.08f, 0.05f, 0.02f)), Hex("FF5C8A"));
        f.glow.Add(A.Box, TRS(new Vector3(0f, 0.7f, 0.24f), new Vector3(0.22f, 0.04f, 0.02f)), Hex("5CE1FF"));
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 1.06f, 0), new Vector3(0.14f, 0.12f, 0.14f)), dark);
        f.body.Add(A.RoundedBox(new Vector3(0.6f, 0.46f, 0.48f), 0.1f), new Vector3(0, HeadY, 0), metal);
        f.body.Add(A.RoundedBox(new Vector3(0.46f, 0.2f, 0.04f), 0.05f), new Vector3(0, HeadY + 0.02f, 0.24f), Hex("26303F"));
        foreach (float s in new[] { -1f, 1f })
        {
            f.glow.Add(A.LowSphere, TRS(new Vector3(0.11f * s, HeadY + 0.02f, 0.265f), new Vector3(0.1f, 0.1f, 0.02f)), Hex("5CE1FF"));
            // The angle needs no sign here, unlike the offset, because a cylinder looks the same
            // from both ends.
            f.body.Add(A.Cylinder, TRS(new Vector3(0.31f * s, HeadY, 0), new Vector3(0, 0, 90), new Vector3(0.14f, 0.06f, 0.14f)), dark);
        }
        f.body.Add(A.Cylinder, TRS(new Vector3(0, HeadY + 0.35f, 0), new Vector3(0.025f, 0.26f, 0.025f)), dark);
        f.glow.Add(A.LowSphere, TRS(new Vector3(0, HeadY + 0.5f, 0), new Vector3(0.1f)), Hex("FF4D4D"));
            }

    private static void Wizard(Figure f)
    {
        var robe = Hex("6A4C93");
        Legs(f, Hex("4A3468"), Hex("3A2A50"));
        Arms(f, robe, Skin, 0.1f);
        // A cone starts at its base, so y = 0.08 is the hem and the tip is at 1.18. It is only
        // about 0.27 wide at y = 0.8, so the capsule below adds the chest and shoulders.
        f.body.Add(A.Cone, TRS(new Vector3(0, 0.08f, 0), new Vector3(0.78f, 1.1f, 0.7f)), robe);
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 0.1f, 0), new Vector3(0.74f, 0.06f, 0.66f)), Hex("FFC83D"));
        f.body.Add(A.Capsule(0.24f, 0.5f), TRS(new Vector3(0, 0.8f, 0), new Vector3(1f, 1f, 0.86f)), robe);
        Head(f, Skin);
        // Half a turn about x points the cone downwards, from the chin to HeadY - 0.54; the sphere
        // after it rounds off the wide end.
        f.body.Add(A.Cone, TRS(new Vector3(0, HeadY - 0.04f, 0.2f), new Vector3(180, 0, 0), new Vector3(0.36f, 0.5f, 0.2f)), Hex("F2F2F5"));
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY - 0.1f, 0.2f), new Vector3(0.38f, 0.2f, 0.2f)), Hex("F2F2F5"));
        f.body.Add(A.Cylinder, TRS(new Vector3(0, HeadY + 0.22f, 0), new Vector3(0.86f, 0.04f, 0.86f)), Hex("3F2B63"));
        f.body.Add(A.Cone, TRS(new Vector3(0, HeadY + 0.22f, 0), new Vector3(-10, 0, 0), new Vector3(0.5f, 0.72f, 0.5f)), Hex("3F2B63"));
        foreach (var p in new[] { new Vector3(0.12f, HeadY + 0.38f, 0.16f), new Vector3(-0.1f, HeadY + 0.5f, 0.1f), new Vector3(0.02f, HeadY + 0.66f, 0.04f) })
            f.glow.Add(A.LowSphere, TRS(p, new Vector3(0.07f, 0.07f, 0.03f)), Hex("FFE066"));
        // A staff with a glowing gem.
        f.armR.Add(A.Cylinder, TRS(new Vector3(0, -0.2f, 0.05f), new Vector3(0.04f, 1.2f, 0.04f)), Hex("8B5A2B"));
        // Part of the arm kit so that it moves with the staff; in the glow kit it would stay still
        // while the arm swings. It is therefore shaded like the arm.
        f.armR.Add(A.LowSphere, TRS(new Vector3(0, 0.44f, 0.05f), new Vector3(0.15f)), Hex("7CF5FF"));
            }

    private static void King(Figure f)
    {
        var gold = Hex("FFC83D");
        Legs(f, Hex("2F4B9C"), Hex("5A3A2A"));
        Arms(f, Hex("2F4B9C"), Skin);
        Torso(f, Hex("2F4B9C"));
        f.body.Add(A.RoundedBox(new Vector3(0.66f, 0.9f, 0.06f), 0.05f), TRS(new Vector3(0, 0.58f, -0.27f), new Vector3(-8, 0, 0), Vector3.One), Hex("C8102E"));
        f.body.Add(A.Torus(0.25f, 0.08f), new Vector3(0, 1.04f, 0), Hex("FFFFFF"));
        foreach (float x in new[] { -0.16f, 0f, 0.16f })
            f.body.Add(A.LowSphere, TRS(new Vector3(x, 1.06f, 0.25f), new Vector3(0.04f)), Ink);
        f.body.Add(A.Cylinder, TRS(new Vector3(0, 0.48f, 0), new Vector3(0.56f, 0.07f, 0.49f)), gold);
        Head(f, Skin);
        Hair(f, Hex("8B5A2B"));
        f.body.Add(A.Sphere, TRS(new Vector3(0, HeadY - 0.15f, 0.16f), new Vector3(0.42f, 0.22f, 0.26f)), Hex("8B5A2B"));
        // The crown goes into the glossy kit for the stronger contrast that Assemble gives to
        // metal-like parts.
        f.glossy.Add(A.Cylinder, TRS(new Vector3(0, HeadY + 0.3f, 0), new Vector3(0.5f, 0.14f, 0.5f)), gold);
        for (int i = 0; i < 6; i++)
        {
            // Six points, 60 degrees apart, starting at the front: i = 0 gives (0, 0.22) in x and
            // z, i = 1 gives about (0.19, 0.11). Their bases at HeadY + 0.36 sink 0.01 into the
            // band, which ends at + 0.37.
            float a = i * MathF.PI / 3f;
            f.glossy.Add(A.Cone, TRS(new Vector3(MathF.Sin(a) * 0.22f, HeadY + 0.36f, MathF.Cos(a) * 0.22f), new Vector3(0.1f, 0.16f, 0.1f)), gold);
        }
        f.glossy.Add(A.LowSphere, TRS(new Vector3(0, HeadY + 0.3f, 0.25f), new Vector3(0.08f)), Hex("E0115F"));
        f.armR.Add(A.Cylinder, TRS(new Vector3(0, -0.3f, 0.06f), new Vector3(0.04f, 0.7f, 0.04f)), gold);
        // The rod ends at -0.3 + 0.35 = 0.05 above the shoulder, inside this ball, which spans
        // 0.01 to 0.15.
        f.armR.Add(A.LowSphere, TRS(new Vector3(0, 0.08f, 0.06f), new Vector3(0.14f)), Hex("E0115F"));
            }
}
