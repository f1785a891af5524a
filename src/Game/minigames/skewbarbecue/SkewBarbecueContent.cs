using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace SkewBarbecue;

/// <summary>
/// The skewer levels: a barbecue grill on the counter with rows of food (and a few things that are not food)
/// sliding across it, and a long skewer lying on the middle line, its handle towards the camera, thrusting away
/// from it (world +z).
/// </summary>
public static class SkewBarbecueContent
{
    private const float FoodY = 0.95f;
    private const float GrillTop = 0.5f;
    private const float FirstRowZ = 1.0f;
    private const float RowStep = 1.0f;
    private const float HalfWidth = 3.6f;
    /// <summary>The skewer's tip in its own space; its handle end is its origin.</summary>
    private const float TipZ = 8f;
    private const float ItemSize = 0.82f;

    public static void Install()
    {
        foreach (var level in SkewBarbecueSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new SkewBarbecueAutoplay());
    }

    private static void BuildLevel(SkewBarbecueSettings data)
    {
        KitchenSet.Lighting(null, new Vector3(60f, -30f, 0f));
        KitchenSet.Counter(null, 34f, 34f, 18f, 40f, wallBottom: -4f);
        int n = data.Rows.Length;
        float lastRow = FirstRowZ + (n - 1) * RowStep;
        Grill(lastRow + 2f, data.Accent);

        var root = new GameObject(data.Name);
        root.SetActive(false);
        var level = root.AddComponent<SkewBarbecue2>();
        level.FoodY = FoodY;
        level.RandomXLength = data.RandomXLength;
        level.RandomTimeAt0 = data.RandomTimeAt0;
        level.FoodArea = new Rect(-HalfWidth, FirstRowZ, 2f * HalfWidth, n * RowStep);

        var camGo = Node("Level Camera", root.transform, new Vector3(0f, 17f, -10.5f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 140f;
        camGo.transform.LookAt(new Vector3(0f, 0f, 3.2f));
        level.LevelCamera = cam;

        var items = new SkewItem2[n];
        for (int i = 0; i < n; i++) items[i] = Item(root.transform, data.Rows[i], i);
        level.Items = items;

        // The tip rests just short of the first row and reaches well past the last, so that every slot can
        // still be threaded from the far rows.
        float rest = FirstRowZ - 0.75f - TipZ;
        float thrust = lastRow + 4.5f - TipZ;
        var needle = Skewer(root.transform, rest, data.Require);
        needle.SkewPositionZ = new Vector2(rest, thrust);
        level.Skewer = needle;

        var smokeGo = Node("Smoke", root.transform, Vector3.Zero);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        var main = smoke.main;
        main.loop = false;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        main.startSpeed = new MinMaxCurve(0.4f, 1.1f);
        main.startSize = new MinMaxCurve(0.25f, 0.55f);
        main.startColor = new MinMaxGradient(new Color(0.92f, 0.92f, 0.9f, 0.7f));
        main.gravityModifier = -0.25f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 300;
        smoke.emission.rateOverTime = 0f;
        smoke.shape.shapeType = ParticleSystemShapeType.Sphere;
        smoke.shape.radius = 0.25f;
        smoke.sizeOverLifetime.enabled = true;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.color = ColorGradient.FadeOut(0.5f);
        var roaster = root.AddComponent<Roaster>();
        roaster.Skewer = needle;
        roaster.Smoke = smoke;
        float middle = (FirstRowZ + lastRow) * 0.5f;
        roaster.RoastZ = middle - (TipZ - 0.75f - 0.8f * (data.Require - 1) * 0.5f);
        root.SetActive(true);
    }

    // ---- the grill ----

    private static void Grill(float farZ, string accent)
    {
        float nearZ = -0.6f;
        float depth = farZ - nearZ;
        float cz = (nearZ + farZ) * 0.5f;
        float width = 2f * HalfWidth + 1.6f;
        var body = Paint("#2E2A2B", 0.6f, 0.5f);
        Part("Grill Body", Primitives.RoundedBox(new Vector3(width + 0.4f, 0.5f, depth + 0.4f), 0.15f, 3), body, null, new Vector3(0f, 0.25f, cz));
        var lip = Paint(accent, 0.6f, 0.45f);
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Grill Lip", Primitives.RoundedBox(new Vector3(0.35f, 0.16f, depth + 0.6f), 0.06f, 2), lip, null, new Vector3(s * (width * 0.5f + 0.12f), 0.5f, cz));
            Part("Grill Lip", Primitives.RoundedBox(new Vector3(width + 0.6f, 0.16f, 0.35f), 0.06f, 2), lip, null, new Vector3(0f, 0.5f, cz + s * (depth * 0.5f + 0.12f)));
        }
        // The coal bed and the grate each draw as one painted mesh.
        var coals = new MeshBuilder();
        coals.AppendTinted(Primitives.Box(width - 0.2f, 0.04f, depth - 0.2f), MeshTint.Place(new Vector3(0f, 0.515f, cz)), Hex("#FF6B2C"));
        for (int i = 0; i < 36; i++)
        {
            float x = ((i * 37) % 17 / 16f - 0.5f) * (width - 0.8f);
            float z = cz + ((i * 53) % 23 / 22f - 0.5f) * (depth - 0.8f);
            coals.AppendTinted(Primitives.Sphere(0.22f, 8, 5), MeshTint.Place(new Vector3(x, 0.54f, z), scale: new Vector3(1.2f, 0.45f, 1f)), Hex(i % 3 == 0 ? "#FFB347" : "#59504C"));
        }
        Part("Coals", coals.ToMesh("coals"), Lit("coals", Color.white, 0.2f, 0.1f), null, Vector3.Zero, shadows: false);
        var grate = new MeshBuilder();
        var steel = Hex("#9AA5B0");
        for (float z = nearZ + 0.25f; z < farZ; z += 0.5f)
            grate.AppendTinted(Primitives.Cylinder(0.045f, width, 8), MeshTint.Place(new Vector3(0f, GrillTop + 0.08f, z), new Vector3(0f, 0f, 90f)), steel);
        for (int s = -1; s <= 1; s += 2)
            grate.AppendTinted(Primitives.Cylinder(0.07f, depth, 10), MeshTint.Place(new Vector3(s * width * 0.5f, GrillTop + 0.1f, cz), new Vector3(90f, 0f, 0f)), steel);
        Part("Grate", grate.ToMesh("grate"), Lit("grate", Color.white, 0.85f, 0.85f), null, Vector3.Zero, shadows: false);
        // The skewer's rest in front of the grill.
        Part("Rest", Primitives.RoundedBox(new Vector3(1.4f, 0.5f, 0.5f), 0.12f, 2), Paint("#6B4E3D", 0.35f, 0.2f), null, new Vector3(0f, 0.45f, -1.4f));
    }

    // ---- the skewer ----

    private static Needle Skewer(Transform parent, float rest, int require)
    {
        var go = Node("Skewer", parent, new Vector3(0f, FoodY, rest));
        var wood = Paint("#B07A4A", 0.35f, 0.2f);
        Part("Handle", Primitives.Capsule(0.2f, 2.6f, 16, 4), wood, go.transform, new Vector3(0f, 0f, 1.3f), new Vector3(90f, 0f, 0f));
        Part("Handle Ring", Primitives.Torus(0.21f, 0.05f, 20, 8), Paint("#E94F37", 0.5f, 0.3f), go.transform, new Vector3(0f, 0f, 2.2f), new Vector3(90f, 0f, 0f));
        Part("Handle Ring", Primitives.Torus(0.21f, 0.05f, 20, 8), Paint("#E94F37", 0.5f, 0.3f), go.transform, new Vector3(0f, 0f, 0.4f), new Vector3(90f, 0f, 0f));
        float stick = TipZ - 2.6f - 0.35f;
        Part("Stick", Primitives.Cylinder(0.06f, stick, 12), Paint("#D8DEE4", 0.9f, 1.0f), go.transform, new Vector3(0f, 0f, 2.6f + stick * 0.5f), new Vector3(90f, 0f, 0f));
        Part("Tip", Primitives.Cone(0.06f, 0.35f, 12), Paint("#EEF2F5", 0.95f, 1.1f), go.transform, new Vector3(0f, 0f, TipZ - 0.175f), new Vector3(90f, 0f, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var tip = go.AddComponent<BoxCollider>();
        tip.isTrigger = true;
        tip.center = new Vector3(0f, 0f, TipZ - 0.3f);
        tip.size = new Vector3(0.24f, 0.6f, 0.6f);
        var needle = go.AddComponent<Needle>();
        needle.RequireSkewItem = require;
        needle.FoodPositions = new float[require];
        for (int k = 0; k < require; k++) needle.FoodPositions[k] = TipZ - 0.75f - k * 0.8f;
        return needle;
    }

    // ---- the sliding items ----

    private static SkewItem2 Item(Transform parent, Slider kind, int row)
    {
        var go = Node(kind.ToString(), parent, new Vector3(0f, FoodY, FirstRowZ + row * RowStep));
        go.tag = SkewBarbecueSettings.IsFood(kind) ? "Food" : "Foreign";
        var model = Node("Model", go.transform, Vector3.Zero);
        Look(model.transform, kind);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(ItemSize, ItemSize, ItemSize * 0.9f);
        var item = go.AddComponent<SkewItem2>();
        item.ItemCollider = box;
        item.Model = model.transform;
        item.MoveHorizontal = go.AddComponent<MoveHorizontal>();
        return item;
    }

    private static void Look(Transform m, Slider kind)
    {
        switch (kind)
        {
            case Slider.Meat:
                Part("Meat", Primitives.RoundedBox(new Vector3(0.78f, 0.7f, 0.7f), 0.18f, 3), Paint("#9E4A34", 0.35f, 0.2f), m, Vector3.Zero, new Vector3(8f, 20f, 4f));
                Part("Fat", Primitives.RoundedBox(new Vector3(0.8f, 0.14f, 0.72f), 0.06f, 2), Paint("#F3D6C1", 0.45f, 0.25f), m, new Vector3(0f, 0.12f, 0f), new Vector3(8f, 20f, 4f));
                break;
            case Slider.Sausage:
                Part("Sausage", Primitives.Capsule(0.3f, 0.85f, 16, 4), Paint("#C8553D", 0.7f, 0.5f), m, Vector3.Zero, new Vector3(0f, 0f, 90f));
                for (int i = -1; i <= 1; i++)
                    Part("Score", Primitives.Box(0.04f, 0.5f, 0.08f), Paint("#7A2E22", 0.3f, 0.2f), m, new Vector3(i * 0.2f, 0.27f, 0f), new Vector3(90f, 0f, 30f));
                break;
            case Slider.RedPepper:
            case Slider.GreenPepper:
                var c = kind == Slider.RedPepper ? "#D7263D" : "#3E9B3A";
                Part("Pepper", Primitives.RoundedBox(new Vector3(0.8f, 0.3f, 0.74f), 0.14f, 3), Paint(c, 0.85f, 0.7f), m, Vector3.Zero, new Vector3(0f, 15f, 12f));
                Part("Pepper Flesh", Primitives.RoundedBox(new Vector3(0.7f, 0.06f, 0.64f), 0.03f, 1), Paint("#F6F0E4", 0.4f, 0.2f), m, new Vector3(0f, -0.17f, 0f), new Vector3(0f, 15f, 12f));
                break;
            case Slider.Mushroom:
                Part("Cap", Primitives.Sphere(0.42f, 22, 11), Paint("#A67B5B", 0.5f, 0.3f), m, new Vector3(0f, 0.08f, 0f), scale: new Vector3(1f, 0.7f, 1f));
                Part("Stem", Primitives.Cylinder(0.18f, 0.45f, 14), Paint("#EFE3D0", 0.3f, 0.15f), m, new Vector3(0f, -0.18f, 0f));
                break;
            case Slider.Tomato:
                var look = Produce.Get(FoodID.Tomato);
                float s = ItemSize / (2f * look.Radius);
                var t = Part("Tomato", Produce.WholeMesh(FoodID.Tomato), look.SkinMaterial(), m, new Vector3(0f, -look.Height * s * 0.5f, 0f), scale: new Vector3(s));
                look.Top?.Invoke(t.transform);
                break;
            case Slider.Sponge:
                // Kitchen-sponge blue, a colour no food on the grill has.
                Part("Sponge", Primitives.RoundedBox(new Vector3(0.9f, 0.45f, 0.62f), 0.08f, 2), Paint("#4EA8DE", 0.15f, 0.05f), m, new Vector3(0f, -0.08f, 0f));
                Part("Scourer", Primitives.RoundedBox(new Vector3(0.9f, 0.14f, 0.62f), 0.05f, 2), Paint("#2B4162", 0.2f, 0.05f), m, new Vector3(0f, 0.21f, 0f));
                for (int i = 0; i < 3; i++)
                    Part("Suds", Primitives.Sphere(0.09f + i * 0.02f, 10, 6), Paint("#FFFFFF", 0.9f, 0.8f), m, new Vector3(-0.25f + i * 0.24f, 0.32f, 0.08f - i * 0.06f));
                break;
            case Slider.RubberDuck:
                var yellow = Paint("#FFE14D", 0.85f, 0.6f);
                Part("Duck Body", Primitives.Sphere(0.36f, 18, 10), yellow, m, new Vector3(0f, -0.1f, 0f), scale: new Vector3(1f, 0.8f, 1.25f));
                Part("Duck Head", Primitives.Sphere(0.22f, 16, 8), yellow, m, new Vector3(0f, 0.24f, -0.16f));
                Part("Duck Beak", Primitives.Cone(0.09f, 0.2f, 10), Paint("#FF7F11", 0.7f, 0.5f), m, new Vector3(0f, 0.22f, -0.4f), new Vector3(-90f, 0f, 0f));
                Part("Duck Eye", Primitives.Sphere(0.04f, 8, 5), Paint("#1B1B1E", 0.9f, 0.8f), m, new Vector3(0.12f, 0.3f, -0.3f));
                Part("Duck Eye", Primitives.Sphere(0.04f, 8, 5), Paint("#1B1B1E", 0.9f, 0.8f), m, new Vector3(-0.12f, 0.3f, -0.3f));
                break;
            default:
                Part("Nut", Primitives.Cylinder(0.38f, 0.3f, 6), Paint("#9AA5B0", 0.9f, 1.0f), m, Vector3.Zero, new Vector3(90f, 0f, 0f));
                Part("Nut Hole", Primitives.Cylinder(0.17f, 0.32f, 16), Paint("#3A3F45", 0.5f, 0.3f), m, Vector3.Zero, new Vector3(90f, 0f, 0f));
                break;
        }
    }
}
