using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace SliceBox;

/// <summary>
/// The SliceBox levels: on the kitchen counter a slicing bench whose top carries the fruit on a carriage along a
/// slot, the slicer with its horizontal blade across the slot, and a plate for the slices at the far end; in
/// washing levels a sink on the counter in front of the bench, the dirty fruit, the hose and the washing camera.
/// </summary>
public static class SliceBoxContent
{
    /// <summary>Layer of the slices, which the hose's ray never meets.</summary>
    public const int SliceLayer = 10;

    /// <summary>Height of the bench top the fruit stands on.</summary>
    private const float BenchTop = 2.6f;
    private const float SlotHalfZ = 1.45f;
    /// <summary>How far the fruit may be pushed past the point where its widest slice comes off.</summary>
    private const float Overshoot = 0.25f;
    private const float PlateRadius = 1.25f;
    private const float BenchHalfZ = 2.2f, BenchLeft = -30f, BenchRight = 7.4f;
    private const float CutX = 0f;
    private static readonly Vector3 WashSpot = new(-14f, -BenchTop, -4.4f);

    /// <summary>Foods whose model lies along x; the slicer stands them on end.</summary>
    private static readonly HashSet<FoodID> LyingFoods = [FoodID.Cucumber, FoodID.Carrot, FoodID.Lemon, FoodID.Kiwi];

    public static void Install()
    {
        foreach (var level in SliceBoxSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new SliceBoxAutoplay());
    }

    private static void BuildLevel(SliceBoxSettings data)
    {
        float layer = data.Height / data.Slices;
        float blade = (data.Slices - 1) * layer;

        KitchenSet.Lighting(null, new Vector3(48f, -28f, 0f));

        var levelGo = new GameObject("SliceBox");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<SliceBox>();

        var skin = FoodModels.SkinMaterial(data.Food);
        var inside = FoodModels.InsideMaterial(data.Food, FoodTextures.Inside(data.Food));
        var fruit = BuildFruit(levelGo.transform, data, skin, inside, out float widest);
        level.Fruit = fruit;
        // The fruit travels from a little past the reset point to a little past the cut of its widest slice, and
        // the slot spans just that travel: a slice pushed off the fruit lands on the bench, not in the slot.
        float minX = CutX - data.ResetGap - widest - 0.5f;
        float maxX = CutX + widest + Overshoot;
        level.FruitMoveRangeX = new Vector2(minX, maxX);
        fruit.transform.localPosition = new Vector3(minX + 0.2f, 0f, 0f);
        float slotMin = minX - widest - 0.08f, slotMax = maxX + widest + 0.08f;
        float plateX = Room(data, slotMin, slotMax);
        level.XCutPoint = CutX;
        level.XResetPoint = CutX - data.ResetGap;
        level.MoveStrength = data.MoveStrength;
        // A firm push, so that even a slow stroke sends the slice over to the plate; a stiffer carriage (less drag
        // gain) pushes as hard for the same stroke.
        level.CutForceStrength = 3600f / MathF.Max(0.1f, data.MoveStrength);
        level.Box = BuildSlicer(levelGo.transform, blade, data.Accent);

        // Framed from the fruit's leftmost reach to the plate's far rim.
        float cx = (slotMin + plateX + PlateRadius) * 0.5f;
        var sliceCam = CameraAt(levelGo.transform, "Slice Camera", new Vector3(cx, blade + 10.1f, -14.8f), new Vector3(cx, blade * 0.45f - 1.0f, -0.6f), 46f);

        if (data.Wash) BuildWashing(levelGo.transform, level, data, skin, sliceCam);
        levelGo.SetActive(true);
    }

    // ---- the fruit ----

    /// <summary>The food's model stood upright, scaled to the height, resting on y = 0 and centred on the y axis.</summary>
    private static Mesh UprightFood(FoodID id, float height)
    {
        var model = FoodModels.NewMesh(id);
        var turn = LyingFoods.Contains(id) ? Matrix4x4.CreateRotationZ(MathF.PI / 2f) : Matrix4x4.Identity;
        var turned = new MeshBuilder();
        turned.Append(model, turn);
        var mesh = turned.ToMesh(id + " upright");
        var b = mesh.bounds;
        float s = height / MathF.Max(1e-3f, b.size.Y);
        var place = new MeshBuilder();
        place.Append(mesh, Matrix4x4.CreateTranslation(-b.center.X, -b.min.Y, -b.center.Z) * Matrix4x4.CreateScale(s));
        return place.ToMesh(id + " upright");
    }

    private static SliceFruit BuildFruit(Transform parent, SliceBoxSettings data, Material skin, Material inside, out float widest)
    {
        int n = Math.Max(1, data.Slices);
        float layer = data.Height / n;
        var root = Node("Fruit", parent, Vector3.Zero);
        var fruit = root.AddComponent<SliceFruit>();

        // One whole fruit, cut by the mesh slicer from the top down into rounds that show their insides. What is
        // left is moved before each cut so that the round coming off is centred on its own origin: the slicer's
        // pieces are then used as they come, and the renderer may prepare their lower-detail copies at once.
        var rest = UprightFood(data.Food, data.Height);
        var meshes = new Mesh?[n];
        int capSub = -1;
        float shifted = 0f;
        for (int k = n - 1; k >= 1; k--)
        {
            float centre = (k + 0.5f) * layer;
            Shift(rest, centre - shifted);
            shifted = centre;
            var cut = MeshSlicer.Slice(rest, new Vector3(0f, -0.5f * layer, 0f), Vector3.UnitY, new Rect(0f, 0f, 1f, 1f), capSub);
            if (cut?.upper == null || cut.lower == null) break;
            capSub = cut.capSubMesh;
            meshes[k] = cut.upper;
            rest = cut.lower;
        }
        Shift(rest, 0.5f * layer - shifted);
        meshes[0] = rest;

        var slippery = new PhysicMaterial("wet slice") { dynamicFriction = 0.08f, staticFriction = 0.1f, frictionCombine = PhysicMaterialCombine.Minimum };
        var slices = new Rigidbody[n];
        var offsets = new float[n];
        var right = new float[n];
        widest = 0f;
        for (int k = 0; k < n; k++)
        {
            float cy = (k + 0.5f) * layer;
            var mesh = meshes[k] ?? rest;
            mesh.name = $"{data.Food} slice {k}";
            var mats = mesh.subMeshCount > 1 ? new[] { skin, inside } : new[] { skin };
            var go = Part($"Slice {k}", mesh, mats, root.transform, new Vector3(0f, cy, 0f));
            go.layer = SliceLayer;
            var b = mesh.bounds;
            offsets[k] = MathF.Max(-b.min.X, b.max.X);
            right[k] = b.max.X;
            widest = MathF.Max(widest, offsets[k]);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(b.center.X, 0f, b.center.Z);
            box.size = new Vector3(b.size.X * 0.92f, layer * 0.94f, b.size.Z * 0.92f);
            // Wet cut faces: a slice slides off the fruit instead of riding back with it.
            box.sharedMaterial = slippery;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.3f;
            rb.angularDrag = 0.4f;
            slices[k] = rb;
        }
        fruit.Slices = slices;
        fruit.OffsetX = offsets;
        fruit.OffsetRightX = right;
        fruit.LayerHeight = layer;

        // The carriage the fruit stands on; it sinks into the slot with the fruit.
        var steel = Lit("carriage", Hex("#B9C3CD"), 0.85f, 0.9f);
        Part("Carriage", Primitives.Cylinder(widest * 0.95f, 0.12f, 28), steel, root.transform, new Vector3(0f, -0.06f, 0f));
        Part("Carriage Rod", Primitives.Cylinder(0.16f, 5f, 12), Lit("rod", Hex("#7D8792"), 0.7f, 0.6f), root.transform, new Vector3(0f, -2.6f, 0f));
        return fruit;
    }

    /// <summary>Moves a mesh's vertices down by <paramref name="y"/>.</summary>
    private static void Shift(Mesh mesh, float y)
    {
        var v = mesh.Vertices;
        var moved = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) moved[i] = v[i] - new Vector3(0f, y, 0f);
        mesh.Vertices = moved;
        mesh.RecalculateBounds();
    }

    // ---- the slicer ----

    /// <summary>
    /// A slicer standing behind the slot: a column, an arm reaching over the slot, and the blade held across the
    /// slot at the cutting height by the column and a thin hanger, so nothing stands between the player and the fruit.
    /// </summary>
    private static GameObject BuildSlicer(Transform parent, float bladeY, string accent)
    {
        var box = Node("Slicing Box", parent, new Vector3(CutX, 0f, 0f));
        var steel = Lit("slicer steel", Hex("#C3CCD6"), 0.9f, 1.0f);
        var dark = Lit("slicer dark", Hex("#5E6873"), 0.6f, 0.5f);
        var paint = Lit("slicer paint", Hex(accent), 0.5f, 0.35f);
        var edge = Lit("blade edge", Hex("#FBFDFF"), 0.97f, 1.4f);
        float backZ = SlotHalfZ + 0.4f;
        float top = bladeY + 1.0f;
        float span = SlotHalfZ + 0.2f;
        float columnH = top + 0.35f;
        Part("Column", Primitives.RoundedBox(new Vector3(0.9f, columnH, 0.6f), 0.12f, 3), paint, box.transform, new Vector3(0.2f, columnH * 0.5f, backZ));
        Part("Arm", Primitives.RoundedBox(new Vector3(0.62f, 0.34f, backZ + span), 0.1f, 3), paint, box.transform, new Vector3(0.2f, top + 0.17f, (backZ - span) * 0.5f));
        Part("Arm Stripe", Primitives.Box(0.64f, 0.07f, backZ + span + 0.02f), Lit("stripe", Hex("#FFF6E8"), 0.5f, 0.3f), box.transform, new Vector3(0.2f, top + 0.05f, (backZ - span) * 0.5f));
        Part("Hanger", Primitives.Cylinder(0.045f, top - bladeY, 10), steel, box.transform, new Vector3(0.2f, (top + bladeY) * 0.5f, -span));
        Part("Knob", Primitives.Sphere(0.2f, 14, 8), dark, box.transform, new Vector3(0.2f, top + 0.34f, -span + 0.2f));
        // The blade: a thin plate with its bright edge facing the fruit.
        Part("Blade", Primitives.Box(0.46f, 0.035f, span + backZ), steel, box.transform, new Vector3(0.23f, bladeY, (backZ - span) * 0.5f));
        Part("Blade Edge", Primitives.Box(0.07f, 0.04f, span + backZ), edge, box.transform, new Vector3(-0.01f, bladeY, (backZ - span) * 0.5f));
        return box;
    }

    // ---- the room ----

    /// <summary>
    /// The kitchen's counter and wall, the slicing bench on the counter with its slot, the plate at the bench's
    /// far end, and a board and a bowl of spare fruit in front.
    /// </summary>
    private static float Room(SliceBoxSettings data, float slotMinX, float slotMaxX)
    {
        // The bench top is the level's floor (y = 0): the room stands below it.
        var room = Node("Kitchen", null, new Vector3(0f, -BenchTop, 0f)).transform;
        KitchenSet.Counter(room, 48f, 16f, 6.4f, 22f, -2f);

        // The bench is where the fruit's and the slicer's shadows fall; the rest of the room does without them.
        var benchRoot = Node("Bench", room, Vector3.Zero).transform;
        var bench = Lit("bench", Hex(data.Accent), 0.45f, 0.3f);
        var lining = Lit("slot lining", Hex("#3E454D"), 0.5f, 0.4f);
        var trim = Lit("bench trim", Hex("#E4E9EE"), 0.85f, 0.9f);
        void Block(string name, float x0, float x1, float z0, float z1)
        {
            var size = new Vector3(x1 - x0, BenchTop, z1 - z0);
            var at = new Vector3((x0 + x1) * 0.5f, BenchTop * 0.5f, (z0 + z1) * 0.5f);
            Part(name, Primitives.Box(size), bench, benchRoot, at);
            Part(name + " Trim", Primitives.Box(size.X + 0.02f, 0.08f, size.Z + 0.02f), trim, benchRoot, at + new Vector3(0f, BenchTop * 0.5f - 0.03f, 0f));
            Node(name + " Collider", benchRoot, at).AddComponent<BoxCollider>().size = size;
        }
        Block("Bench Left", BenchLeft, slotMinX, -BenchHalfZ, BenchHalfZ);
        Block("Bench Right", slotMaxX, BenchRight, -BenchHalfZ, BenchHalfZ);
        Block("Bench Front", slotMinX, slotMaxX, -BenchHalfZ, -SlotHalfZ);
        Block("Bench Back", slotMinX, slotMaxX, SlotHalfZ, BenchHalfZ);
        // The bench's front: a recessed panel with bolts, and a dial by the slicer.
        var panel = Lit("bench panel", Hex(data.Accent) * 0.82f, 0.35f, 0.2f);
        var bolt = Lit("bench bolt", Hex("#D8DEE4"), 0.9f, 1.0f);
        Part("Bench Panel", Primitives.Box(BenchRight - BenchLeft - 0.8f, BenchTop * 0.5f, 0.04f), panel, benchRoot, new Vector3((BenchLeft + BenchRight) * 0.5f, BenchTop * 0.5f, -BenchHalfZ - 0.02f));
        for (float x = -6f; x <= BenchRight - 0.6f; x += 1.6f)
            Part("Bolt", Primitives.Cylinder(0.07f, 0.06f, 10), bolt, benchRoot, new Vector3(x, BenchTop * 0.82f, -BenchHalfZ - 0.03f), new Vector3(90f, 0f, 0f));
        Part("Dial", Primitives.Cylinder(0.32f, 0.1f, 24), Lit("dial", Hex("#FFF6E8"), 0.6f, 0.4f), benchRoot, new Vector3(1.6f, BenchTop * 0.5f, -BenchHalfZ - 0.07f), new Vector3(90f, 0f, 0f));
        Part("Dial Needle", Primitives.Box(0.05f, 0.26f, 0.02f), Lit("needle", Hex("#E76F51"), 0.5f, 0.3f), benchRoot, new Vector3(1.6f, BenchTop * 0.5f + 0.1f, -BenchHalfZ - 0.13f), new Vector3(0f, 0f, -30f));

        float mid = (slotMinX + slotMaxX) * 0.5f, len = slotMaxX - slotMinX;
        Part("Slot Back", Primitives.Box(len, BenchTop, 0.1f), lining, benchRoot, new Vector3(mid, BenchTop * 0.5f, SlotHalfZ - 0.05f));
        Part("Slot Front", Primitives.Box(len, BenchTop, 0.1f), lining, benchRoot, new Vector3(mid, BenchTop * 0.5f, -SlotHalfZ + 0.05f));
        Part("Slot Left", Primitives.Box(0.1f, BenchTop, 2f * SlotHalfZ), lining, benchRoot, new Vector3(slotMinX + 0.05f, BenchTop * 0.5f, 0f));
        Part("Slot Right", Primitives.Box(0.1f, BenchTop, 2f * SlotHalfZ), lining, benchRoot, new Vector3(slotMaxX - 0.05f, BenchTop * 0.5f, 0f));
        Part("Slot Floor", Primitives.Box(len, 0.1f, 2f * SlotHalfZ), lining, benchRoot, new Vector3(mid, 0.05f, 0f));
        Node("Slot Floor Collider", benchRoot, new Vector3(mid, 0.05f, 0f)).AddComponent<BoxCollider>().size = new Vector3(len, 0.1f, 2f * SlotHalfZ);

        // The plate the slices land on.
        var plateAt = new Vector3(slotMaxX + PlateRadius + 0.15f, BenchTop, 0.1f);
        Part("Plate", Primitives.Cylinder(PlateRadius, 0.1f, 40), Lit("plate", Hex("#FAFAF7"), 0.8f, 0.7f), benchRoot, plateAt + new Vector3(0f, 0.05f, 0f));
        Part("Plate Rim", Primitives.Torus(PlateRadius - 0.05f, 0.09f, 40, 8), Lit("plate rim", Hex(data.Accent), 0.6f, 0.5f), benchRoot, plateAt + new Vector3(0f, 0.12f, 0f));
        Node("Plate Collider", benchRoot, plateAt + new Vector3(0f, 0.05f, 0f)).AddComponent<BoxCollider>().size = new Vector3(2f * PlateRadius, 0.1f, 2f * PlateRadius);
        // A backstop past the plate keeps a hard-flung slice in the picture.
        var stopAt = new Vector3(plateAt.X + PlateRadius + 0.3f, BenchTop + 0.45f, 0f);
        Part("Backstop", Primitives.RoundedBox(new Vector3(0.25f, 0.9f, 2f * BenchHalfZ), 0.08f, 2), trim, benchRoot, stopAt);
        Node("Backstop Collider", benchRoot, stopAt).AddComponent<BoxCollider>().size = new Vector3(0.25f, 0.9f, 2f * BenchHalfZ);

        KitchenSet.Board(room, new Vector3(-2.4f, 0f, -5.0f), new Vector3(3.8f, 0.24f, 2.2f), 0.24f);
        Part("Knife Blade", Primitives.Box(1.9f, 0.04f, 0.42f), Lit("knife", Hex("#D5DCE3"), 0.9f, 1.1f), room, new Vector3(-2.7f, 0.27f, -4.9f), new Vector3(0f, -18f, 0f));
        Part("Knife Handle", Primitives.RoundedBox(new Vector3(1.1f, 0.2f, 0.3f), 0.08f, 2), Lit("knife handle", Hex("#2B2D33"), 0.4f, 0.2f), room, new Vector3(-1.2f, 0.32f, -5.4f), new Vector3(0f, -18f, 0f));
        var bowl = Primitives.Lathe([new(0f, 0f), new(0.9f, 0.02f), new(1.5f, 0.5f), new(1.62f, 0.95f), new(1.5f, 0.95f), new(1.38f, 0.55f), new(0.8f, 0.14f), new(0f, 0.14f)], 36, capEnds: false, smoothAngle: 50f, closedProfile: true, name: "Bowl");
        Part("Bowl", bowl, Lit("bowl", Hex(data.Accent), 0.6f, 0.5f), room, new Vector3(3.0f, 0f, -5.2f));
        var spare = UprightFood(data.Food, MathF.Min(1.3f, data.Height * 0.42f));
        var spareSkin = FoodModels.SkinMaterial(data.Food);
        Part("Spare", spare, spareSkin, room, new Vector3(2.6f, 0.2f, -5.0f), new Vector3(0f, 0f, 18f));
        Part("Spare", spare, spareSkin, room, new Vector3(3.45f, 0.18f, -5.4f), new Vector3(12f, 40f, -22f));

        // The room casts no shadows, and only the bench takes them: each costs a software renderer dearly over
        // surfaces this large.
        foreach (var r in room.GetComponentsInChildren<Renderer>(true))
        {
            r.castShadows = false;
            r.receiveShadows = r.transform.IsChildOf(benchRoot);
        }
        return plateAt.X;
    }

    private static Camera CameraAt(Transform parent, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var go = Node(name, parent, position);
        go.tag = "MainCamera";
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClipPlane = 120f;
        return cam;
    }

    // ---- the washing phase ----

    private static void BuildWashing(Transform parent, SliceBox level, SliceBoxSettings data, Material skin, Camera sliceCam)
    {
        var washer = Node("Washer", parent, Vector3.Zero).AddComponent<Washer>();
        float height = data.Height;

        // The sink: a steel basin on the counter with a rack the fruit stands on.
        var steel = Lit("sink steel", Hex("#C9D1D9"), 0.9f, 1.0f);
        var basin = Node("Sink", parent, WashSpot);
        Part("Sink Rim", Primitives.RoundedBox(new Vector3(4.2f, 0.12f, 3.4f), 0.1f, 2), steel, basin.transform, new Vector3(0f, 0.06f, 0f), shadows: false);
        Part("Sink Water", Primitives.Box(3.6f, 0.02f, 2.8f), Lit("sink water", Hex("#9ED8EA"), 0.95f, 1.2f), basin.transform, new Vector3(0f, 0.13f, 0f), shadows: false);
        Part("Rack", Primitives.Cylinder(1.0f, 0.1f, 24), Lit("rack", Hex("#8A939C"), 0.7f, 0.6f), basin.transform, new Vector3(0f, 0.2f, 0f));

        // The dirty fruit: its texture coordinates face the washing camera, so every cell of the dirt mask lies
        // on the side the hose can reach.
        var whole = UprightFood(data.Food, height);
        FrontProjectUV(whole);
        var dirty = WashingSet.DirtyMaterial("dirty " + data.Food, skin.mainTexture, new DirtLook(Hex(data.Dirt), 0.5f));
        var toClean = Part("Fruit To Clean", whole, dirty, basin.transform, new Vector3(0f, 0.25f, 0f));
        toClean.AddComponent<MeshCollider>().sharedMesh = whole;
        WashingSet.DirtMask(toClean, whole, dirty, 128, 128);

        var toSlice = Part("Fruit To Slice", UprightFood(data.Food, height), skin, basin.transform, new Vector3(0f, 0.25f, 0f));
        toSlice.SetActive(false);

        var centre = WashSpot + new Vector3(0f, 0.25f + height * 0.5f, 0f);
        var washCam = CameraAt(parent, "Wash Camera", centre + new Vector3(0f, 1.4f + height * 0.15f, -6.4f - height), centre + new Vector3(0f, -0.15f, 0f), 40f);
        sliceCam.gameObject.SetActive(false);

        var hose = BuildHose(parent, washCam, centre);
        var smoke = BuildSmoke(basin.transform, new Vector3(0f, 0.25f + height * 0.5f, 0f), height);

        var painter = washer.gameObject.AddComponent<MousePainter>();
        painter.brush = new PaintBrush(data.BrushRadius, BrushUnits.TextureCoordinates, 0.55f, 1f);
        painter.useMethodType = MousePainter.UseMethodType.RaycastHitInfo;

        washer.SliceBox = level;
        washer.SmokeExplosion = smoke;
        washer.WashCamera = washCam;
        washer.SliceCamera = sliceCam;
        washer.hose = hose;
        washer.maxScore = data.WashScore;
        washer.mousePainter = painter;
        washer.FruitToClean = toClean;
        washer.FruitToSlice = toSlice;
        washer.MoveStrength = data.WashMoveStrength;
    }

    /// <summary>Texture coordinates projected from the front (−z): u across, v up, both 0..1 over the mesh's bounds.</summary>
    private static void FrontProjectUV(Mesh mesh)
    {
        var b = mesh.bounds;
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
            uv[i] = new Vector2(Mathf.Clamp01((v[i].X - b.min.X) / b.size.X), Mathf.Clamp01((v[i].Y - b.min.Y) / b.size.Y));
        mesh.UV = uv;
    }

    /// <summary>A spray gun in the washing camera's lower right corner, aimed at the fruit.</summary>
    private static Hose BuildHose(Transform parent, Camera cam, Vector3 target)
    {
        var ct = cam.transform;
        var at = ct.position + ct.right * 0.42f - ct.up * 0.62f + ct.forward * 2.1f;
        var root = Node("Hose", parent, at);
        root.transform.rotation = Quat.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
        var body = Lit("hose body", Hex("#2A9D8F"), 0.55f, 0.4f);
        var metal = Lit("hose metal", Hex("#D5DCE3"), 0.9f, 1.0f);
        var black = Lit("hose grip", Hex("#2B2D33"), 0.4f, 0.2f);
        Part("Barrel", Primitives.Cylinder(0.07f, 0.5f, 14), metal, root.transform, new Vector3(0f, 0f, 0.12f), new Vector3(90f, 0f, 0f));
        Part("Body", Primitives.RoundedBox(new Vector3(0.2f, 0.22f, 0.42f), 0.06f, 2), body, root.transform, new Vector3(0f, 0f, -0.18f));
        Part("Grip", Primitives.RoundedBox(new Vector3(0.15f, 0.42f, 0.16f), 0.05f, 2), black, root.transform, new Vector3(0f, -0.26f, -0.28f), new Vector3(-15f, 0f, 0f));
        Part("Trigger", Primitives.RoundedBox(new Vector3(0.05f, 0.18f, 0.06f), 0.02f, 1), body, root.transform, new Vector3(0f, -0.16f, -0.13f));
        Part("Pipe", Primitives.Cylinder(0.06f, 1.4f, 10), Lit("hose pipe", Hex("#E9C46A"), 0.4f, 0.2f), root.transform, new Vector3(0f, -0.7f, -0.38f), new Vector3(-10f, 0f, 0f));
        var hole = Node("Nozzle", root.transform, new Vector3(0f, 0f, 0.38f));

        var water = Water();
        var stream = Part("Stream", StreamTube(), WashingSet.StreamMaterial(water), root.transform, new Vector3(0f, 0f, 0.38f), shadows: false);
        var splash = WashingSet.Splash(parent, target, water);
        var hose = WashingSet.AddHose(root, hole.transform, stream, splash, water);
        return hose;
    }

    /// <summary>The stream, a unit long along z, narrowing towards the nozzle.</summary>
    private static Mesh StreamTube()
    {
        var tube = new MeshBuilder();
        tube.Tube(0, [Vector3.Zero, new Vector3(0f, 0f, 0.5f), Vector3.UnitZ], v => 0.045f + 0.03f * v, 12, Matrix4x4.Identity);
        return tube.ToMesh("water stream");
    }

    /// <summary>Streaked, bubbly water from the spray gun, and a quick spray where it lands.</summary>
    private static WaterLook Water() => new()
    {
        Texture = ProducePaint.PaintOnce("hose water", 32, 64, (u, v) =>
        {
            float streak = MathF.Sin(u * MathF.Tau * 3f + MathF.Sin(v * MathF.Tau * 2f) * 1.5f) * 0.5f + 0.5f;
            float bubble = ProducePaint.Smooth(0.72f, 0.8f, ProducePaint.Noise(u * 16f, v * 32f, 16, 8));
            var c = ProducePaint.Mix(Hex("#7CC6F0"), Hex("#E8F7FF"), streak * 0.7f + bubble * 0.3f);
            return c.WithAlpha(0.55f + streak * 0.3f);
        }, "water"),
        Speed = 2.6f,
        UVScale = 1.2f,
        Splash = new ParticleLook
        {
            Loop = true,
            PlayOnAwake = true,
            Lifetime = new(0.2f, 0.45f),
            Speed = new(1.5f, 3.5f),
            Size = new(0.05f, 0.13f),
            Colors = (Hex("#D6F1FF"), Hex("#8FD3F4")),
            Gravity = 1.2f,
            MaxParticles = 160,
            Rate = 110f,
            Shape = ParticleSystemShapeType.Hemisphere,
            Radius = 0.12f,
            FadeOutFrom = 0.5f,
        },
        FoamColor = new Color(0.92f, 0.98f, 1f, 0.6f),
        FoamScale = new Vector3(1f, 0.45f, 1f),
    };

    private static GameObject BuildSmoke(Transform parent, Vector3 at, float height) => WashingSet.Puff(parent, at, new ParticleLook
    {
        Loop = false,
        PlayOnAwake = true,
        Duration = 0.5f,
        Lifetime = new(0.6f, 1.1f),
        Speed = new(1.2f, 3.2f),
        Size = new(0.5f, 1.1f),
        Colors = (Hex("#FFFFFF"), Hex("#DDF3FF")),
        MaxParticles = 80,
        Burst = 46,
        Radius = height * 0.35f,
        SizeOverLifetime = true,
        FadeOutFrom = 0.4f,
    });
}
