using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The showcase's shared pieces, made once per run on first use: materials, unit primitives, the animator
/// controllers of the character, the pet and the speech bubble, and the soft ground shadow.
/// </summary>
internal sealed class ShopAssets : IEngineSystem
{
    public static ShopAssets Get => EngineContext.Current.GetSystem<ShopAssets>();

    private Material? glow, shadow, glass;
    private Mesh? sphere, lowSphere, knob, cylinder, box, cone, shadowQuad;
    private readonly Dictionary<string, Mesh> shapes = new(StringComparer.Ordinal);
    private AnimatorController? character, pet, bubble;

    /// <summary>The showcase room's meshes and materials, made once.</summary>
    public List<(string name, Mesh mesh, Material material)>? Room;

    /// <summary>Lights, screens and eyes that glow (no shading).</summary>
    public Material Glow => glow ??= new Material("Unlit") { name = "Glow" };

    /// <summary>
    /// Models whose light is painted into their vertices (drawn unlit, which costs far less per pixel). They are
    /// lit from the upper left of their front, the side the showcase camera sees them from.
    /// </summary>
    public Material Baked => Glow;

    public static readonly Vector3 ModelLight = Vector3.Normalize(new Vector3(0.5f, 0.8f, 0.6f));

    /// <summary>A model piece with its light painted in, for <see cref="Baked"/>.</summary>
    public static Mesh Bake(ModelKit kit, string name, float key = 0.52f, float ambient = 0.74f)
        => kit.ToBakedMesh(name, ModelLight, key, ambient);
    public Material Glass => glass ??= GlassMaterial();

    public Material Shadow => shadow ??= new Material("Unlit")
    {
        name = "Ground Shadow",
        mainTexture = ShadowTexture(),
        color = new Color(0.28f, 0.16f, 0.12f, 0.32f),
        renderQueue = 3000,
    };

    private static Material GlassMaterial()
    {
        var m = Materials.Lit("Glass", Color.white, 0.95f, 1.1f);
        m.color = new Color(0.8f, 0.93f, 1f, 0.35f);
        m.renderQueue = 3000;
        return m;
    }

    /// <summary>Unit sphere (radius 0.5).</summary>
    public Mesh Sphere => sphere ??= Primitives.Sphere(0.5f, 16, 10);
    /// <summary>Small coarse sphere (radius 0.5) for eyes, buttons and dots.</summary>
    public Mesh LowSphere => lowSphere ??= Primitives.Sphere(0.5f, 10, 6);
    /// <summary>A very coarse sphere (radius 0.5) for knobs seen from afar.</summary>
    public Mesh Knob => knob ??= Primitives.Sphere(0.5f, 6, 4);
    /// <summary>Unit cylinder (radius 0.5, height 1, centred).</summary>
    public Mesh Cylinder => cylinder ??= Primitives.Cylinder(0.5f, 1f, 16);
    /// <summary>Unit cube (centred).</summary>
    public Mesh Box => box ??= Primitives.Box(1f, 1f, 1f);
    /// <summary>Unit cone (radius 0.5, height 1, base at 0).</summary>
    public Mesh Cone => cone ??= Primitives.Lathe([new Vector2(0.5f, 0f), new Vector2(0f, 1f)], 18, true, smoothAngle: 80f, name: "Cone");

    /// <summary>A flat quad lying on the ground (1 x 1), for the soft shadow under things.</summary>
    public Mesh ShadowQuad => shadowQuad ??= GroundQuad();

    /// <summary>A shape that cannot be scaled from a unit one (capsules, rounded boxes, tori), made once per size.</summary>
    public Mesh Shape(string key, Func<Mesh> make)
    {
        if (!shapes.TryGetValue(key, out var m)) shapes[key] = m = make();
        return m;
    }

    public Mesh Capsule(float radius, float height) => Shape(FormattableString.Invariant($"cap:{radius}:{height}"), () => Primitives.Capsule(radius, height, 12, 3));

    public Mesh RoundedBox(Vector3 size, float radius) => Shape(FormattableString.Invariant($"rb:{size.X}:{size.Y}:{size.Z}:{radius}"), () => Primitives.RoundedBox(size, radius, 2));

    public Mesh Torus(float major, float minor) => Shape(FormattableString.Invariant($"to:{major}:{minor}"), () => Primitives.Torus(major, minor, 20, 8));

    private static Mesh GroundQuad()
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        int d = b.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        b.AddQuadFacing(a, c, d, e, Vector3.UnitY);
        return b.ToMesh("Ground Quad");
    }

    private static Texture2D ShadowTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size) { name = "Soft Shadow", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3f - 2f * a)));
            }
        t.Apply();
        t.Seal();
        return t;
    }

    /// <summary>
    /// The characters' controller: "Idle" by default, "Walk" while "IsWalking", "Win" on the trigger "win" and
    /// back to idle. Clips move the parts below the animator: "Rig" (the whole figure), "Rig/ArmL", "Rig/ArmR",
    /// "Rig/LegL", "Rig/LegR".
    /// </summary>
    public AnimatorController Character => character ??= BuildCharacterController();

    /// <summary>The pets' controller: a looping hop ("Rig" bobs and rocks).</summary>
    public AnimatorController Pet => pet ??= BuildPetController();

    /// <summary>The speech bubble's controller: "show" pops it up, clearing it shrinks it away.</summary>
    public AnimatorController Bubble => bubble ??= BuildBubbleController();

    private static AnimatorController BuildCharacterController()
    {
        var c = new AnimatorController("Shop Character").AddBool("IsWalking").AddTrigger("win");
        var idle = c.AddState("Idle", new ClipBuilder("Idle", 1.6f).Loop()
            .Position("Rig", Vector3.Zero, new Vector3(0, 0.025f, 0), 0.8f)
            .Position("Rig", new Vector3(0, 0.025f, 0), Vector3.Zero, 0.8f, 0.8f)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -6), new Vector3(0, 0, -10), 0.8f)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -10), new Vector3(0, 0, -6), 0.8f, 0.8f)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 6), new Vector3(0, 0, 10), 0.8f)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 10), new Vector3(0, 0, 6), 0.8f, 0.8f)
            .Rotation("Rig/LegL", Vector3.Zero, Vector3.Zero, 0.1f)
            .Rotation("Rig/LegR", Vector3.Zero, Vector3.Zero, 0.1f)
            .Build());
        const float step = 0.26f;
        var walk = c.AddState("Walk", new ClipBuilder("Walk", step * 2).Loop()
            .Rotation("Rig/LegL", new Vector3(32, 0, 0), new Vector3(-32, 0, 0), step)
            .Rotation("Rig/LegL", new Vector3(-32, 0, 0), new Vector3(32, 0, 0), step, step)
            .Rotation("Rig/LegR", new Vector3(-32, 0, 0), new Vector3(32, 0, 0), step)
            .Rotation("Rig/LegR", new Vector3(32, 0, 0), new Vector3(-32, 0, 0), step, step)
            .Rotation("Rig/ArmL", new Vector3(-35, 0, -8), new Vector3(35, 0, -8), step)
            .Rotation("Rig/ArmL", new Vector3(35, 0, -8), new Vector3(-35, 0, -8), step, step)
            .Rotation("Rig/ArmR", new Vector3(35, 0, 8), new Vector3(-35, 0, 8), step)
            .Rotation("Rig/ArmR", new Vector3(-35, 0, 8), new Vector3(35, 0, 8), step, step)
            .Position("Rig", Vector3.Zero, new Vector3(0, 0.06f, 0), step / 2, 0f, CurveShape.EaseOut)
            .Position("Rig", new Vector3(0, 0.06f, 0), Vector3.Zero, step / 2, step / 2, CurveShape.EaseIn)
            .Position("Rig", Vector3.Zero, new Vector3(0, 0.06f, 0), step / 2, step, CurveShape.EaseOut)
            .Position("Rig", new Vector3(0, 0.06f, 0), Vector3.Zero, step / 2, step * 1.5f, CurveShape.EaseIn)
            .Build());
        var win = c.AddTriggeredState("Win", new ClipBuilder("Win", 1.5f)
            .Position("Rig", Vector3.Zero, new Vector3(0, -0.08f, 0), 0.15f)
            .Position("Rig", new Vector3(0, -0.08f, 0), new Vector3(0, 0.55f, 0), 0.25f, 0.15f, CurveShape.EaseOut)
            .Position("Rig", new Vector3(0, 0.55f, 0), Vector3.Zero, 0.25f, 0.4f, CurveShape.EaseIn)
            .Position("Rig", Vector3.Zero, new Vector3(0, 0.3f, 0), 0.2f, 0.7f, CurveShape.EaseOut)
            .Position("Rig", new Vector3(0, 0.3f, 0), Vector3.Zero, 0.2f, 0.9f, CurveShape.EaseIn)
            .Rotation("Rig", Vector3.Zero, new Vector3(0, 360, 0), 0.5f, 0.15f)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -6), new Vector3(0, 0, -150), 0.2f, 0f, CurveShape.BackOut)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -150), new Vector3(0, 0, -120), 0.2f, 0.6f)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -120), new Vector3(0, 0, -150), 0.2f, 0.8f)
            .Rotation("Rig/ArmL", new Vector3(0, 0, -150), new Vector3(0, 0, -6), 0.3f, 1.2f)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 6), new Vector3(0, 0, 150), 0.2f, 0f, CurveShape.BackOut)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 150), new Vector3(0, 0, 120), 0.2f, 0.6f)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 120), new Vector3(0, 0, 150), 0.2f, 0.8f)
            .Rotation("Rig/ArmR", new Vector3(0, 0, 150), new Vector3(0, 0, 6), 0.3f, 1.2f)
            .Build(), "win", idle, 0.1f);
        idle.AddTransition(walk).When("IsWalking", true).WithDuration(0.12f);
        walk.AddTransition(idle).When("IsWalking", false).WithDuration(0.15f);
        win.AddTransition(walk).When("IsWalking", true).AfterExitTime(0.8f).WithDuration(0.15f);
        c.defaultState = idle;
        return c;
    }

    private static AnimatorController BuildPetController()
    {
        var c = new AnimatorController("Shop Pet");
        var hop = c.AddState("Walk", new ClipBuilder("Hop", 0.44f).Loop()
            .Position("Rig", Vector3.Zero, new Vector3(0, 0.07f, 0), 0.22f, 0f, CurveShape.EaseOut)
            .Position("Rig", new Vector3(0, 0.07f, 0), Vector3.Zero, 0.22f, 0.22f, CurveShape.EaseIn)
            .Rotation("Rig", new Vector3(0, 0, -5), new Vector3(0, 0, 5), 0.22f)
            .Rotation("Rig", new Vector3(0, 0, 5), new Vector3(0, 0, -5), 0.22f, 0.22f)
            .Build());
        c.defaultState = hop;
        return c;
    }

    private static AnimatorController BuildBubbleController()
    {
        var c = new AnimatorController("Speech Bubble").AddBool("show");
        var hidden = c.AddState("Hidden", new ClipBuilder("Hidden", 0.1f).Scale("", 0f, 0f, 0.1f).Build());
        var shown = c.AddState("Show", new ClipBuilder("Show", 0.45f)
            .ScaleKeys("", (0f, 0f), (0.28f, 1.12f), (0.45f, 1f)).Build());
        var hide = c.AddState("Hide", new ClipBuilder("Hide", 0.2f).Scale("", 1f, 0f, 0.2f, 0f, CurveShape.EaseIn).Build());
        hidden.AddTransition(shown).When("show", true);
        hide.AddTransition(shown).When("show", true);
        shown.AddTransition(hide).When("show", false);
        hide.AddExitTransition(hidden);
        c.defaultState = hidden;
        return c;
    }
}
