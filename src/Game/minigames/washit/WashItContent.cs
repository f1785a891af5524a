using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using SliceBox;
using static Kitchenette.Content.Food.ProducePaint;
using static Kitchenette.Content.KitchenSet;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace WashIt;

/// <summary>
/// The WashIt levels: a dirty fruit turning on a stand (or hanging from a hook and drifting) in front of the
/// kitchen wall, a garden hose at the bottom right aimed by the player, a splash where the water lands and a puff
/// of smoke when the fruit comes clean.
/// </summary>
public static class WashItContent
{
    /// <summary>Width every fruit is scaled to.</summary>
    private const float FruitWidth = 2.7f;

    public static void Install()
    {
        foreach (var level in WashItSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new WashItAutoplay());
    }

    private static void BuildLevel(WashItSettings data)
    {
        Lighting(null, new Vector3(48f, -28f, 0f));
        Counter(null, 30f, 12f, 5f, 40f, wallBottom: -4f);

        var look = Produce.Get(data.Food);
        float scale = FruitWidth / (2f * look.Radius);
        float height = look.Height * scale;
        // The fruit's middle sits a little above the screen's, inside the band the cursor may roam.
        float centreY = data.Drift ? 4.3f : 0.55f + height * 0.5f;

        var levelGo = new GameObject("WashIt");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<WashIt>();

        // ---- the fruit, on a stand or a hook ----
        var holder = Node("Fruit Holder", levelGo.transform, new Vector3(0f, data.Drift ? centreY - height * 0.5f : 0.55f, 0f));
        if (data.Drift)
        {
            var path = holder.AddComponent<AutoPath>();
            path.moveTimer = data.DriftSeconds;
            path.horizontalRange = data.DriftHorizontal;
            path.verticalRange = data.DriftVertical;
            Hook(holder.transform, height);
            Tub(null, data.Accent);
        }
        else
        {
            Stand(null, data.Accent);
        }
        var spinner = Node("Spinner", holder.transform, Vector3.Zero);
        spinner.AddComponent<AutoRotateY>().RotateSpeed = data.Spin;

        var mesh = Produce.WholeMesh(data.Food);
        var dirty = Part("Dirty Fruit", mesh, DirtyMaterial(look, data), spinner.transform, Vector3.Zero, scale: new Vector3(scale));
        // The fruit turns and drifts: a hull moves cheaply, and the painter finds the skin nearest to where the
        // water meets the hull.
        var collider = dirty.AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        collider.convex = true;
        // Wider than tall, as the skin runs once round the fruit and once up it: the brush stays round on the fruit.
        WashingSet.DirtMask(dirty, mesh, dirty.GetComponent<MeshRenderer>()!.sharedMaterial!, 192, 96);
        look.Top?.Invoke(Node("Dirty Top", dirty.transform, Vector3.Zero).transform);

        var clean = Part("Clean Fruit", mesh, look.SkinMaterial(), spinner.transform, Vector3.Zero, scale: new Vector3(scale));
        look.Top?.Invoke(Node("Clean Top", clean.transform, Vector3.Zero).transform);
        clean.AddComponent<ZoomOutEnable>().Duration = 0.45f;
        clean.SetActive(false);

        var fruitCentre = new Vector3(0f, centreY, 0f);
        var smoke = Smoke(levelGo.transform, fruitCentre);

        // ---- the camera ----
        var camGo = Node("Wash Camera", levelGo.transform, new Vector3(0f, centreY + 2.2f, -12.5f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 120f;
        camGo.transform.LookAt(new Vector3(0f, centreY - 0.55f, 0f));

        // ---- the hose ----
        // In the bottom right corner of the picture, close to the player's side.
        var hose = Hose(levelGo.transform, camGo.transform.position + new Vector3(0.95f, -1.45f, 5.6f));
        hose.SetTarget(fruitCentre);

        var painter = levelGo.AddComponent<MousePainter>();
        painter.useMethodType = MousePainter.UseMethodType.NearestSurfacePoint;
        painter.brush = new PaintBrush(11f, BrushUnits.Pixels, 0.5f, 1f);

        level.WashCamera = cam;
        level.hose = hose;
        level.maxScore = data.MaxScore;
        level.mousePainter = painter;
        level.FruitToClean = dirty;
        level.FruitToSlice = clean;
        level.SmokeExplosion = smoke;
        levelGo.SetActive(true);
    }

    private static Material DirtyMaterial(ProduceLook look, WashItSettings data)
    {
        var dirt = Hex(data.Dirt);
        return WashingSet.DirtyMaterial(data.Food + " dirty", look.SkinTexture, new DirtLook(
            new Color(dirt.r, dirt.g, dirt.b, data.DirtOpacity), look.Gloss, look.Specular, PaintOnce("wash dirt", 128, 64, (u, v) =>
            {
                float clump = Fbm(u * 2f, v, 8, 21);
                var c = Mix(Hex("#FFFFFF"), Hex("#C9B9A4"), Smooth(0.35f, 0.8f, clump));
                return Mix(c, Hex("#8E7A63"), Spots(u, v, 28, 14, 0.18f, 5) * 0.7f);
            }, "dirt")));
    }

    // ---- the set ----

    /// <summary>A round stand on the counter the fruit turns on.</summary>
    private static void Stand(Transform? parent, string accent)
    {
        var body = Lit("stand", Hex(accent), 0.55f, 0.35f);
        var top = Lit("stand top", Hex("#FBF7F0"), 0.7f, 0.5f);
        Part("Stand Foot", Primitives.Lathe([new(1.5f, 0f), new(1.55f, 0.12f), new(0.5f, 0.22f), new(0.35f, 0.4f)], 40, true, 60f), body, parent, Vector3.Zero);
        Part("Stand Top", Primitives.Cylinder(1.45f, 0.14f, 40), top, parent, new Vector3(0f, 0.47f, 0f));
        Part("Stand Rim", Primitives.Torus(1.45f, 0.06f, 40, 10), body, parent, new Vector3(0f, 0.54f, 0f));
    }

    /// <summary>A hook on a cord hanging from above the picture, holding the fruit by its top.</summary>
    private static void Hook(Transform holder, float fruitHeight)
    {
        var steel = Lit("hook", Hex("#B8C2CC"), 0.85f, 0.9f);
        var cord = Lit("cord", Hex("#E8DCC8"), 0.2f, 0.1f);
        Part("Cord", Primitives.Cylinder(0.045f, 14f, 8), cord, holder, new Vector3(0f, fruitHeight + 7.45f, 0f), shadows: false);
        Part("Hook Ring", Primitives.Torus(0.16f, 0.04f, 18, 8), steel, holder, new Vector3(0f, fruitHeight + 0.35f, 0f), new Vector3(90f, 0f, 0f));
        Part("Hook Clip", Primitives.Cone(0.12f, 0.3f, 12), steel, holder, new Vector3(0f, fruitHeight + 0.12f, 0f), new Vector3(180f, 0f, 0f));
    }

    /// <summary>A wash tub on the counter under a hanging fruit, for the water to fall into.</summary>
    private static void Tub(Transform? parent, string accent)
    {
        var enamel = Lit("tub", Hex(accent), 0.7f, 0.55f);
        var water = Lit("tub water", Hex("#9ED8F0"), 0.9f, 1f);
        Part("Tub", Primitives.Lathe([new(0f, 0f), new(1.9f, 0f), new(2.4f, 1.3f), new(2.5f, 1.45f), new(2.3f, 1.45f), new(1.8f, 0.2f), new(0f, 0.2f)], 40, false, 50f), enamel, parent, Vector3.Zero);
        Part("Tub Water", Primitives.Cylinder(2.2f, 0.05f, 40), water, parent, new Vector3(0f, 1.05f, 0f), receiveShadows: false);
    }

    /// <summary>
    /// A garden hose's nozzle: it turns on its base towards the target; the stream runs along its local z from the
    /// nozzle's hole, the splash sits where the water lands.
    /// </summary>
    private static Hose Hose(Transform parent, Vector3 at)
    {
        var root = Node("Hose", parent, at);
        const float Size = 0.62f;
        var model = Node("Nozzle", root.transform, Vector3.Zero, scale: new Vector3(Size));
        var green = Lit("hose", Hex("#3FA34D"), 0.55f, 0.4f);
        var dark = Lit("hose grip", Hex("#2B6E35"), 0.4f, 0.25f);
        var brass = Lit("brass", Hex("#E3B448"), 0.85f, 0.9f);
        Part("Nozzle Body", Primitives.Cylinder(0.22f, 1.1f, 20), green, model.transform, new Vector3(0f, 0f, 0.05f), new Vector3(90f, 0f, 0f));
        Part("Nozzle Grip", Primitives.Cylinder(0.25f, 0.4f, 20), dark, model.transform, new Vector3(0f, 0f, -0.35f), new Vector3(90f, 0f, 0f));
        Part("Nozzle Tip", Primitives.Cone(0.2f, 0.35f, 20), brass, model.transform, new Vector3(0f, 0f, 0.75f), new Vector3(90f, 0f, 0f));
        Part("Trigger", Primitives.RoundedBox(new Vector3(0.12f, 0.55f, 0.18f), 0.05f, 2), dark, model.transform, new Vector3(0f, -0.38f, -0.25f), new Vector3(-15f, 0f, 0f));
        var hoseMesh = new MeshBuilder();
        hoseMesh.Tube(0, [new(0f, 0f, -0.5f), new(0f, -0.2f, -1.4f), new(0.3f, -1.2f, -2.4f), new(0.9f, -3.5f, -3f), new(1.2f, -7f, -3.2f)], _ => 0.16f, 14, Matrix4x4.Identity);
        Part("Hose Pipe", hoseMesh.ToMesh("hose pipe"), green, model.transform, Vector3.Zero);

        var hole = Node("Hole", root.transform, new Vector3(0f, 0f, 0.93f * Size));
        var stream = Node("Stream", root.transform, new Vector3(0f, 0f, 0.93f * Size));
        var water = Water();
        Part("Water", Primitives.Cylinder(0.085f, 1f, 14, caps: false), WashingSet.StreamMaterial(water), stream.transform, new Vector3(0f, 0f, 0.5f), new Vector3(90f, 0f, 0f), shadows: false, receiveShadows: false);
        var splash = WashingSet.Splash(root.transform, Vector3.Zero, water);
        var hose = WashingSet.AddHose(root, hole.transform, stream, splash, water);
        return hose;
    }

    /// <summary>Bands of light and deeper blue along the stream, which scroll to make it run, and a wide spray.</summary>
    private static WaterLook Water() => new()
    {
        Texture = PaintOnce("wash water", 32, 128, (u, v) =>
        {
            float band = 0.5f + 0.5f * MathF.Sin((v * 3f + Fbm(u, v, 4, 3) * 0.6f) * MathF.Tau);
            float streak = Smooth(0.35f, 0.5f, MathF.Abs(u - 0.5f)) * 0.35f;
            return Mix(Hex("#BFE9FF"), Hex("#FFFFFF"), Smooth(0.55f, 0.95f, band) + streak);
        }, "water"),
        Tint = new Color(0.72f, 0.9f, 1f, 0.78f),
        Speed = 2.2f,
        UVScale = 0.7f,
        Splash = new ParticleLook
        {
            Loop = true,
            PlayOnAwake = true,
            Lifetime = new(0.2f, 0.45f),
            Speed = new(1.8f, 4.2f),
            Size = new(0.08f, 0.22f),
            Colors = (new Color(0.85f, 0.95f, 1f, 0.95f), new Color(0.6f, 0.85f, 1f, 0.85f)),
            Gravity = 1.6f,
            MaxParticles = 200,
            Rate = 90f,
            Radius = 0.12f,
            FadeOutFrom = 0.5f,
        },
        FoamColor = new Color(1f, 1f, 1f, 0.55f),
        FoamSegments = 14,
    };

    /// <summary>A soft white puff, hidden until the fruit comes clean.</summary>
    private static GameObject Smoke(Transform parent, Vector3 at) => WashingSet.Puff(parent, at, new ParticleLook
    {
        Loop = false,
        PlayOnAwake = true,
        Duration = 1f,
        Lifetime = new(0.55f, 1.1f),
        Speed = new(1.2f, 3.6f),
        Size = new(0.7f, 1.6f),
        Colors = (new Color(1f, 1f, 1f, 0.95f), new Color(0.86f, 0.9f, 0.95f, 0.9f)),
        Gravity = -0.15f,
        Drag = 2.2f,
        MaxParticles = 80,
        Burst = 46,
        Radius = 1.2f,
        SizeOverLifetime = true,
        FadeOutFrom = 0.4f,
    });
}
