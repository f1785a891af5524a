using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using static Kitchenette.Content.Food.ProducePaint;
using static Kitchenette.Content.KitchenSet;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace VerticalSliceGame;

/// <summary>
/// The VerticalSlice levels: a tall column of fruit on a cutting board, a cleaver hanging above it and a camera
/// that follows the cleaver down. Fruits and obstacles are templates under "VerticalSlice/".
/// </summary>
public static class VerticalSliceContent
{
    public const string FruitTemplatePath = "VerticalSlice/Fruits/";
    public const string ForkTemplate = "VerticalSlice/Fork";
    public const string HandTemplate = "VerticalSlice/Hand";

    /// <summary>Layer of the fruit halves, which do not collide with one another.</summary>
    public const int PieceLayer = 9;

    /// <summary>Width every fruit is scaled to, so the column reads as one stack.</summary>
    private const float FruitWidth = 2.1f;

    public static void Install()
    {
        Produce.RegisterTemplates(FruitTemplatePath, BuildFruit);
        Resources.RegisterTemplate(ForkTemplate, BuildFork);
        Resources.RegisterTemplate(HandTemplate, BuildHand);
        foreach (var level in VerticalSliceSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new VerticalSliceAutoplay());
    }

    // ---- fruit ----

    /// <summary>A fruit standing on its bottom: two halves split along x = 0, a trigger around the whole.</summary>
    private static void BuildFruit(GameObject root, FoodID id)
    {
        var look = Produce.Get(id);
        // Scales by width and lets the height follow: a radius of 0.7 gives 2.1 / 1.4 = 1.5, and a
        // look 1.4 high then becomes 2.1 high.
        float s = FruitWidth / (2f * look.Radius);
        float height = look.Height * s;
        var fruit = root.AddComponent<Fruit>();
        fruit.ID = id;
        // BeginGame adds Size to find where the next fruit stands, so it must be the scaled height
        // and the origin must stay at the fruit's bottom.
        fruit.Size = height;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(FruitWidth, height, FruitWidth);
        trigger.center = new Vector3(0f, height * 0.5f, 0f);
        // The autoplay reads this box's bounds to predict when the blade splits the fruit.
        fruit.Collider = trigger;

        Material[] mats = [look.SkinMaterial(), look.FleshMaterial()];
        fruit.LeftPart = Half(root.transform, "Left", Produce.HalfMesh(id, false), mats, look, s, -1f);
        fruit.RightPart = Half(root.transform, "Right", Produce.HalfMesh(id, true), mats, look, s, 1f);
        // Extras on top hang on the right half, so they move with it after the split.
        look.Top?.Invoke(fruit.RightPart.transform);
    }

    private static Rigidbody Half(Transform parent, string name, Mesh mesh, Material[] mats, ProduceLook look, float scale, float side)
    {
        var go = Part(name, mesh, mats, parent, Vector3.Zero);
        go.layer = PieceLayer;
        go.transform.localScale = new Vector3(scale);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        // Heavy enough that the halves tumble onto the board instead of shooting out of the picture.
        rb.mass = 6f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(look.Radius, look.Height * 0.92f, look.Radius * 1.8f);
        box.center = new Vector3(side * look.Radius * 0.5f, look.Height * 0.5f, 0f);
        return rb;
    }

    // ---- obstacles ----

    /// <summary>
    /// A big steel fork lying across the column's path, tines to the right: metal the cleaver must not hit (it
    /// breaks the knife). Its dark rim and red-tipped tines keep it apart from the fruit at a glance.
    /// </summary>
    private static void BuildFork(GameObject root)
    {
        root.tag = "Destroyer";
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(6.4f, 0.8f, 0.8f);
        var steel = Lit("#C9D1DA", Hex("#C9D1DA"), 0.9f, 1.0f);
        var dark = Lit("#5A6270", Hex("#5A6270"), 0.6f, 0.5f);
        var danger = Lit("#E8484A", Hex("#E8484A"), 0.55f, 0.4f);
        // The handle, with a dark inlay along it, widening into the neck.
        Part("Handle", Primitives.RoundedBox(new Vector3(2.8f, 0.56f, 0.26f), 0.22f, 3), steel, root.transform, new Vector3(-1.8f, 0f, 0f));
        Part("Inlay", Primitives.RoundedBox(new Vector3(2.2f, 0.2f, 0.28f), 0.08f, 2), dark, root.transform, new Vector3(-1.9f, 0f, 0f));
        Part("Neck", Primitives.RoundedBox(new Vector3(0.9f, 0.6f, 0.22f), 0.12f, 2), steel, root.transform, new Vector3(-0.05f, 0f, 0f));
        Part("Head", Primitives.RoundedBox(new Vector3(0.7f, 0.98f, 0.22f), 0.14f, 2), steel, root.transform, new Vector3(0.65f, 0f, 0f));
        // Four tines reaching across, their points tipped red like a warning.
        for (int i = 0; i < 4; i++)
        {
            float y = -0.375f + i * 0.25f;
            Part("Tine", Primitives.RoundedBox(new Vector3(2.3f, 0.15f, 0.18f), 0.07f, 2), steel, root.transform, new Vector3(2.1f, y, 0f));
            Part("Tip", Primitives.Cone(0.085f, 0.36f, 10), danger, root.transform, new Vector3(3.4f, y, 0f), new Vector3(0f, 0f, -90f));
        }
    }

    /// <summary>A rubber glove reaching in from the side: the other obstacle kind.</summary>
    private static void BuildHand(GameObject root)
    {
        root.tag = "Destroyer";
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(5f, 1.1f, 1f);
        var rubber = Lit("#FFD23F", Hex("#FFD23F"), 0.6f, 0.45f);
        Part("Cuff", Primitives.Cylinder(0.5f, 2.4f, 20), rubber, root.transform, new Vector3(-1.2f, 0, 0), new Vector3(0, 0, 90f));
        Part("Palm", Primitives.RoundedBox(new Vector3(1.3f, 1.1f, 0.6f), 0.25f, 3), rubber, root.transform, new Vector3(0.6f, 0, 0));
        for (int i = 0; i < 4; i++)
            Part("Finger", Primitives.Capsule(0.16f, 1.1f, 12, 3), rubber, root.transform, new Vector3(1.6f, 0.36f - i * 0.24f, 0), new Vector3(0, 0, 90f));
    }

    // ---- the level ----

    private static void BuildLevel(VerticalSliceSettings data)
    {
        Physics.IgnoreLayerCollision(PieceLayer, PieceLayer);
        Lighting(null, new Vector3(42f, -30f, 0f));
        Counter(null, 30f, 8f, 4f, 60f, wallBottom: -4f);
        Board(null, new Vector3(0f, 0f, 0f), new Vector3(8.5f, 0.5f, 4.2f), 0.5f);
        Part("Board Strip", Primitives.Box(30f, 0.3f, 0.1f), Lit(data.Accent, Hex(data.Accent), 0.4f, 0.2f), null, new Vector3(0f, 0.15f, 3.95f));
        var floor = Node("Counter Collider", null, new Vector3(0f, -0.3f, 0f));
        floor.AddComponent<BoxCollider>().size = new Vector3(30f, 0.6f, 8f);
        var boardCol = Node("Board Collider", null, new Vector3(0f, 0.25f, 0f));
        boardCol.AddComponent<BoxCollider>().size = new Vector3(8.5f, 0.5f, 4.2f);

        var levelGo = new GameObject("VerticalSlice");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<VerticalSlice>();

        // The end of the column, just under the board's top.
        var end = Node("Column End", levelGo.transform, new Vector3(0f, 0.25f, 0f));
        end.tag = "Obstacle";
        var endBox = end.AddComponent<BoxCollider>();
        endBox.isTrigger = true;
        endBox.size = new Vector3(8f, 0.3f, 3f);

        var knife = Cleaver(levelGo.transform, new Vector3(0f, 10f, 0f));

        var camGo = Node("Level Camera", levelGo.transform, new Vector3(-4.6f, 8.2f, -19.5f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        cam.farClipPlane = 200f;
        camGo.transform.LookAt(new Vector3(0f, 6.0f, 0f));
        var shake = camGo.AddComponent<CameraShake>();
        shake.camTransform = camGo.transform;
        shake.enabled = false;

        var splashGo = Node("Juice Splash", levelGo.transform, Vector3.Zero);
        var ps = ParticleLooks.Add(splashGo, new ParticleLook
        {
            Loop = false,
            PlayOnAwake = false,
            Lifetime = new(0.45f, 0.9f),
            Speed = new(3f, 8f),
            Size = new(0.28f, 0.7f),
            Gravity = 2.2f,
            MaxParticles = 600,
            Radius = 0.7f,
            SizeOverLifetime = true,
            FadeOutFrom = 0.65f,
        });

        level.LevelCamera = cam;
        level.Knife = knife;
        level.MoveSpeedRange = data.Speed;
        level.Obstacle = Resources.Load<GameObject>(ForkTemplate);
        level.Hand = Resources.Load<GameObject>(HandTemplate);
        level.JuiceParticle = ps;
        level.Height = data.Height;
        level.NumberOfObstacle = data.Obstacles;
        level.FruitTemplates = data.Fruits.Select(f => Resources.Load<GameObject>(FruitTemplatePath + f)!.GetComponent<Fruit>()!).ToArray();
        levelGo.SetActive(true);
    }

    // ---- the knife ----

    /// <summary>
    /// A cleaver facing the camera: the blade's edge is the knife's origin, its cutting zone (tagged "Slice") the
    /// lowest part of the blade. The handle sticks out to the right.
    /// </summary>
    private static Knife Cleaver(Transform parent, Vector3 at)
    {
        var root = Node("Knife", parent, at);
        var model = Node(VerticalSliceAnimations.ModelPath, root.transform, Vector3.Zero);
        var steel = Lit("#C3CCD6", Hex("#C3CCD6"), 0.9f, 1.0f);
        var edge = Lit("#F4F7FA", Hex("#F4F7FA"), 0.95f, 1.2f);
        var spine = Lit("#9AA6B2", Hex("#9AA6B2"), 0.8f, 0.8f);
        var wood = Lit("#7A4B2A", Hex("#7A4B2A"), 0.4f, 0.2f);
        var rivet = Lit("#E8C170", Hex("#E8C170"), 0.8f, 0.8f);

        var outline = new List<Vector2> { new(-2.55f, 0.06f), new(2.45f, 0.06f), new(2.6f, 0.3f), new(2.6f, 2.1f), new(-2.2f, 2.1f), new(-2.55f, 1.6f) };
        Part("Blade", Primitives.Extrude(outline, 0.12f, smoothAngle: 15f), steel, model.transform, Vector3.Zero);
        Part("Edge", Primitives.Box(5.1f, 0.16f, 0.14f), edge, model.transform, new Vector3(0f, 0.1f, 0f));
        Part("Spine", Primitives.Box(4.75f, 0.12f, 0.15f), spine, model.transform, new Vector3(0.17f, 2.07f, 0f));
        Part("Hole", Primitives.Cylinder(0.22f, 0.16f, 20), Lit("#9AA5B0", Hex("#9AA5B0"), 0.7f, 0.6f), model.transform, new Vector3(-1.7f, 1.6f, 0f), new Vector3(90f, 0, 0));
        Part("Bolster", Primitives.RoundedBox(new Vector3(0.4f, 0.7f, 0.34f), 0.08f, 2), steel, model.transform, new Vector3(2.75f, 1.55f, 0f));
        Part("Handle", Primitives.RoundedBox(new Vector3(2.7f, 0.62f, 0.42f), 0.2f, 3), wood, model.transform, new Vector3(4.2f, 1.6f, 0f));
        for (int i = 0; i < 3; i++)
            Part("Rivet", Primitives.Cylinder(0.07f, 0.46f, 10), rivet, model.transform, new Vector3(3.5f + i * 0.65f, 1.6f, 0f), new Vector3(90f, 0, 0));

        // The crack a hit on the fork leaves: a jagged dark line running up from a notch in the edge.
        var crack = Node("Crack", model.transform, Vector3.Zero);
        var crackInk = Lit("#2B2D33", Hex("#2B2D33"), 0.3f, 0.2f);
        Vector2[] crackLine = [new(-0.3f, 0.1f), new(-0.12f, 0.42f), new(-0.34f, 0.7f), new(-0.16f, 1.02f), new(-0.3f, 1.3f)];
        for (int i = 0; i + 1 < crackLine.Length; i++)
        {
            var a = crackLine[i];
            var b = crackLine[i + 1];
            var d = b - a;
            float width = 0.07f - i * 0.012f;
            Part("Crack Line", Primitives.Box(d.Length() + width, width, 0.14f), crackInk, crack.transform,
                new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0f), new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg));
        }
        var chip = new List<Vector2> { new(-0.46f, 0.05f), new(-0.14f, 0.05f), new(-0.3f, 0.2f) };
        Part("Chip", Primitives.Extrude(chip, 0.13f, smoothAngle: 5f), Lit("#3A3D45", Hex("#3A3D45"), 0.3f, 0.2f), crack.transform, Vector3.Zero);
        crack.SetActive(false);

        var blade = Node("Cutting Zone", model.transform, new Vector3(0f, 0.3f, 0f));
        blade.tag = "Slice";
        var zone = blade.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(5.0f, 0.6f, 1.6f);

        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = VerticalSliceAnimations.KnifeController();
        var knife = root.AddComponent<Knife>();
        knife.Anim = anim;
        return knife;
    }
}
