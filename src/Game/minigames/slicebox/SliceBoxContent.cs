using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using static SliceBox.SliceBoxProps;

namespace SliceBox;

/// <summary>
/// The SliceBox levels: a fruit stack on a carriage riding in a slot of the counter, the slicing box with its
/// horizontal blade across the slot, a plate for the slices; in washing levels a sink further along the counter
/// with the dirty fruit, the hose and the washing camera.
/// </summary>
public static class SliceBoxContent
{
    /// <summary>The layer the hose's aiming ray hits.</summary>
    public const string FruitLayerName = "Fruit";
    private const int PreferredFruitLayer = 8;
    /// <summary>Layer of the slices, which do not collide with one another while they sit on the fruit.</summary>
    public const int SliceLayer = 10;

    private const float SlotMinX = -4.7f, SlotMaxX = 3.0f, SlotHalfZ = 1.45f;
    private const float CutX = 0f;
    private static readonly Vector3 WashSpot = new(-14f, 0f, 3.2f);

    public static void Install()
    {
        foreach (var level in SliceBoxLevels.All)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new SliceBoxAutoplay());
    }

    public static int FruitLayer()
    {
        int l = LayerMask.NameToLayer(FruitLayerName);
        if (l >= 0) return l;
        Physics.SetLayerName(PreferredFruitLayer, FruitLayerName);
        return PreferredFruitLayer;
    }

    private static void BuildLevel(SliceBoxLevel data)
    {
        int fruitLayer = FruitLayer();
        Physics.IgnoreLayerCollision(SliceLayer, fruitLayer);
        var look = SliceBoxProduce.For(data.Food);
        float height = data.Height;
        float layer = height / data.Slices;
        float blade = (data.Slices - 1) * layer;

        Lighting();
        Kitchen(data);

        var levelGo = new GameObject("SliceBox");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<SliceBox>();

        var skin = Textured(look.Skin(), Vector2.One, look.Gloss, 0.3f, look.SkinTint);
        var flesh = Textured(look.Flesh(), Vector2.One, 0.7f, 0.45f);
        var fruit = BuildFruit(levelGo.transform, data, look, skin, flesh, out float widest);

        float startX = -2.3f;
        fruit.transform.localPosition = new Vector3(startX, 0f, 0f);
        level.Fruit = fruit;
        level.FruitMoveRangeX = new Vector2(SlotMinX + widest + 0.05f, MathF.Min(CutX + widest + 0.45f, SlotMaxX - widest - 0.05f));
        level.XCutPoint = CutX;
        level.XResetPoint = CutX - data.ResetGap;
        level.MoveStrength = data.MoveStrength;
        // A firm push, so that even a slow stroke sends the slice over to the plate.
        level.CutForceStrength = 1500f;
        level.Box = BuildBox(levelGo.transform, blade, data.Accent);

        Extras(data, look, skin);
        var sliceCam = CameraAt(levelGo.transform, "Slice Camera", new Vector3(0.5f, blade + 9.2f, -13.4f), new Vector3(0.5f, blade * 0.45f - 0.9f, -0.6f), 46f);

        if (data.Wash) BuildWashing(levelGo.transform, level, data, look, skin, sliceCam, fruitLayer);
        levelGo.SetActive(true);
    }

    // ---- the fruit ----

    private static SliceFruit BuildFruit(Transform parent, SliceBoxLevel data, SliceBoxProduce look, Material skin, Material flesh, out float widest)
    {
        int n = Math.Max(1, data.Slices);
        float height = data.Height;
        float layer = height / n;
        var root = Node("Fruit", parent, Vector3.Zero);
        var fruit = root.AddComponent<SliceFruit>();

        // One whole fruit, cut by the mesh slicer from the top down into rounds that show their faces.
        var rest = Primitives.Lathe(look.Profile(height), 36, capEnds: true, smoothAngle: 70f, name: data.Food + " whole");
        var meshes = new Mesh[n];
        int capSub = -1;
        for (int k = n - 1; k >= 1; k--)
        {
            var cut = MeshSlicer.Slice(rest, new Vector3(0f, k * layer, 0f), Vector3.UnitY, new Rect(0f, 0f, 1f, 1f), capSub);
            if (cut?.upper == null || cut.lower == null) break;
            capSub = cut.capSubMesh;
            meshes[k] = cut.upper;
            rest = cut.lower;
        }
        meshes[0] = rest;

        var slippery = new PhysicMaterial("wet slice") { dynamicFriction = 0.08f, staticFriction = 0.1f, frictionCombine = PhysicMaterialCombine.Minimum };
        var slices = new Rigidbody[n];
        var offsets = new float[n];
        widest = 0f;
        for (int k = 0; k < n; k++)
        {
            float cy = (k + 0.5f) * layer;
            var mesh = meshes[k] ?? rest;
            Recentre(mesh, cy);
            mesh.name = $"{data.Food} slice {k}";
            var mats = mesh.subMeshCount > 1 ? new[] { skin, flesh } : new[] { skin };
            var go = Obj($"Slice {k}", mesh, mats, root.transform, new Vector3(0f, cy, 0f));
            go.layer = SliceLayer;
            float r = look.MaxRadius(height, k / (float)n, (k + 1f) / n);
            offsets[k] = r;
            widest = MathF.Max(widest, r);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * r * 0.92f, layer * 0.94f, 2f * r * 0.92f);
            // Wet cut faces: a slice slides off the fruit instead of riding back with it.
            box.sharedMaterial = slippery;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.3f;
            rb.angularDrag = 0.4f;
            slices[k] = rb;
            if (k == n - 1) look.Top?.Invoke(Node("Top", go.transform, new Vector3(0f, layer * 0.5f, 0f)).transform, height);
        }
        fruit.Slices = slices;
        fruit.OffsetX = offsets;
        fruit.OffsetRightX = (float[])offsets.Clone();
        fruit.LayerHeight = layer;

        // The carriage the fruit stands on; it sinks into the slot with the fruit.
        var steel = Lit("#B9C3CD", 0.85f, 0.9f);
        Obj("Carriage", Primitives.Cylinder(widest * 0.95f, 0.12f, 28), steel, root.transform, new Vector3(0f, -0.06f, 0f));
        Obj("Carriage Rod", Primitives.Cylinder(0.16f, 7f, 12), Lit("#7D8792", 0.7f, 0.6f), root.transform, new Vector3(0f, -3.6f, 0f));
        return fruit;
    }

    private static void Recentre(Mesh mesh, float y)
    {
        var v = mesh.Vertices;
        var moved = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) moved[i] = v[i] - new Vector3(0f, y, 0f);
        mesh.Vertices = moved;
        mesh.RecalculateBounds();
    }

    // ---- the slicing box ----

    /// <summary>
    /// A slicer standing behind the slot: a column, an arm reaching over the slot, and the blade held across the
    /// slot at the cutting height by the column and a thin hanger, so nothing stands between the player and the fruit.
    /// </summary>
    private static GameObject BuildBox(Transform parent, float bladeY, string accent)
    {
        var box = Node("Slicing Box", parent, new Vector3(CutX, 0f, 0f));
        var steel = Lit("#C3CCD6", 0.9f, 1.0f);
        var dark = Lit("#5E6873", 0.6f, 0.5f);
        var paint = Lit(accent, 0.5f, 0.35f);
        var edge = Lit("#FBFDFF", 0.97f, 1.4f);
        float backZ = SlotHalfZ + 0.55f;
        float top = bladeY + 1.0f;
        float span = SlotHalfZ + 0.2f;
        Obj("Column", Primitives.RoundedBox(new Vector3(0.9f, top + 0.35f, 0.7f), 0.12f, 3), paint, box.transform, new Vector3(0.2f, (top + 0.35f) * 0.5f, backZ));
        Obj("Base", Primitives.RoundedBox(new Vector3(1.6f, 0.2f, 1.1f), 0.08f, 2), dark, box.transform, new Vector3(0.2f, 0.1f, backZ));
        Obj("Arm", Primitives.RoundedBox(new Vector3(0.62f, 0.34f, backZ + span), 0.1f, 3), paint, box.transform, new Vector3(0.2f, top + 0.17f, (backZ - span) * 0.5f));
        Obj("Arm Stripe", Primitives.Box(0.64f, 0.07f, backZ + span + 0.02f), Lit("#FFF6E8", 0.5f, 0.3f), box.transform, new Vector3(0.2f, top + 0.05f, (backZ - span) * 0.5f));
        Obj("Hanger", Primitives.Cylinder(0.045f, top - bladeY, 10), steel, box.transform, new Vector3(0.2f, (top + bladeY) * 0.5f, -span));
        Obj("Knob", Primitives.Sphere(0.2f, 14, 8), dark, box.transform, new Vector3(0.2f, top + 0.34f, -span + 0.2f));
        // The blade: a thin plate with its bright edge facing the fruit.
        Obj("Blade", Primitives.Box(0.46f, 0.035f, span + backZ), steel, box.transform, new Vector3(0.23f, bladeY, (backZ - span) * 0.5f));
        Obj("Blade Edge", Primitives.Box(0.07f, 0.04f, span + backZ), edge, box.transform, new Vector3(-0.01f, bladeY, (backZ - span) * 0.5f));
        return box;
    }

    // ---- the kitchen ----

    private static void Lighting()
    {
        RenderSettings.skyTopColor = Hex("#F6D7B8");
        RenderSettings.skyHorizonColor = Hex("#FFF1E2");
        RenderSettings.skyBottomColor = Hex("#F3DCC8");
        RenderSettings.ambientSkyColor = Hex("#FFF0E0");
        RenderSettings.ambientGroundColor = Hex("#C9A488");
        RenderSettings.ambientIntensity = 0.62f;
        RenderSettings.rimLight = 0.3f;
        var sun = Node("Sun", null, Vector3.Zero);
        sun.transform.localRotation = Quat.Euler(48f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Hex("#FFE9CF");
        light.intensity = 0.95f;
        light.shadowStrength = 0.5f;
    }

    /// <summary>The counter with its slot, the tiled wall, the plate the slices land on.</summary>
    private static void Kitchen(SliceBoxLevel data)
    {
        var room = Node("Kitchen", null, Vector3.Zero).transform;
        var wood = Textured(WoodGrain(), new Vector2(3f, 1f), 0.35f, 0.2f);
        var lining = Lit("#3E454D", 0.5f, 0.4f);
        const float left = -32f, right = 9f, front = -9f, back = 6.4f, thick = 0.6f;
        void Slab(string name, float x0, float x1, float z0, float z1)
        {
            var size = new Vector3(x1 - x0, thick, z1 - z0);
            var at = new Vector3((x0 + x1) * 0.5f, -thick * 0.5f, (z0 + z1) * 0.5f);
            Obj(name, Primitives.Box(size), wood, room, at);
            Solid(name + " Collider", room, at, size);
        }
        Slab("Counter Left", left, SlotMinX, front, back);
        Slab("Counter Right", SlotMaxX, right, front, back);
        Slab("Counter Front", SlotMinX, SlotMaxX, front, -SlotHalfZ);
        Slab("Counter Back", SlotMinX, SlotMaxX, SlotHalfZ, back);
        // The slot's dark lining and floor, deep enough for the carriage and its rod.
        Obj("Slot Back", Primitives.Box(SlotMaxX - SlotMinX, 7f, 0.1f), lining, room, new Vector3((SlotMinX + SlotMaxX) * 0.5f, -3.5f, SlotHalfZ - 0.05f));
        Obj("Slot Front", Primitives.Box(SlotMaxX - SlotMinX, 7f, 0.1f), lining, room, new Vector3((SlotMinX + SlotMaxX) * 0.5f, -3.5f, -SlotHalfZ + 0.05f));
        Obj("Slot Left", Primitives.Box(0.1f, 7f, 2f * SlotHalfZ), lining, room, new Vector3(SlotMinX + 0.05f, -3.5f, 0f));
        Obj("Slot Right", Primitives.Box(0.1f, 7f, 2f * SlotHalfZ), lining, room, new Vector3(SlotMaxX - 0.05f, -3.5f, 0f));
        Obj("Slot Floor", Primitives.Box(SlotMaxX - SlotMinX, 0.1f, 2f * SlotHalfZ), lining, room, new Vector3((SlotMinX + SlotMaxX) * 0.5f, -7f, 0f));
        var rail = Lit("#D7DEE5", 0.85f, 0.9f);
        Obj("Rail Front", Primitives.Box(SlotMaxX - SlotMinX, 0.06f, 0.12f), rail, room, new Vector3((SlotMinX + SlotMaxX) * 0.5f, 0.03f, -SlotHalfZ - 0.06f));
        Obj("Rail Back", Primitives.Box(SlotMaxX - SlotMinX, 0.06f, 0.12f), rail, room, new Vector3((SlotMinX + SlotMaxX) * 0.5f, 0.03f, SlotHalfZ + 0.06f));

        var cabinet = Lit(data.Accent, 0.35f, 0.2f);
        Obj("Cabinet", Primitives.Box(right - left, 6f, 0.2f), cabinet, room, new Vector3((left + right) * 0.5f, -3.6f, front + 0.1f));
        Obj("Cabinet Trim", Primitives.Box(right - left, 0.12f, 0.24f), Lit("#FFF8EE", 0.4f, 0.2f), room, new Vector3((left + right) * 0.5f, -0.66f, front + 0.1f));
        var wall = Textured(Tiles(), new Vector2((right - left) / 2.4f, 7f), 0.55f, 0.35f);
        Obj("Wall", Primitives.Box(right - left, 17f, 0.2f), wall, room, new Vector3((left + right) * 0.5f, 7.9f, back + 0.1f));

        // The plate the slices land on.
        var plate = Lit("#FAFAF7", 0.8f, 0.7f);
        Obj("Plate", Primitives.Cylinder(1.45f, 0.1f, 40), plate, room, new Vector3(4.7f, 0.05f, 0.2f));
        Obj("Plate Rim", Primitives.Torus(1.4f, 0.09f, 40, 8), Lit(data.Accent, 0.6f, 0.5f), room, new Vector3(4.7f, 0.12f, 0.2f));
        Solid("Plate Collider", room, new Vector3(4.7f, 0.05f, 0.2f), new Vector3(3f, 0.1f, 3f));
        // A jar of utensils and a towel for a lived-in counter.
        Obj("Jar", Primitives.Cylinder(0.55f, 1.4f, 24), Lit("#E9C46A", 0.5f, 0.3f), room, new Vector3(6.4f, 0.7f, 4.4f));
        for (int i = 0; i < 3; i++)
            Obj("Spoon", Primitives.Cylinder(0.05f, 1.6f, 8), Lit("#8C5A3C", 0.4f, 0.2f), room, new Vector3(6.3f + i * 0.15f, 1.7f, 4.4f), new Vector3(0f, 0f, -8f + i * 8f));
        Obj("Towel", Primitives.RoundedBox(new Vector3(1.8f, 0.14f, 1.2f), 0.06f, 2), Lit("#E76F51", 0.3f, 0.1f), room, new Vector3(-6.6f, 0.07f, 3.6f));
        // The room only receives shadows: drawing it into the shadow map too would cost a software renderer dearly.
        foreach (var r in room.GetComponentsInChildren<Renderer>(true)) r.castShadows = false;
    }

    /// <summary>In front of the slot: a board with a knife, and a bowl with more of the level's fruit waiting.</summary>
    private static void Extras(SliceBoxLevel data, SliceBoxProduce look, Material skin)
    {
        var board = Textured(WoodGrain(), new Vector2(1.5f, 1f), 0.3f, 0.15f, "#F3E1C6");
        Obj("Board", Primitives.RoundedBox(new Vector3(3.6f, 0.22f, 2.1f), 0.1f, 3), board, null, new Vector3(-2.4f, 0.11f, -4.4f), new Vector3(0f, 8f, 0f));
        Obj("Knife Blade", Primitives.Box(1.9f, 0.04f, 0.42f), Lit("#D5DCE3", 0.9f, 1.1f), null, new Vector3(-2.7f, 0.25f, -4.3f), new Vector3(0f, -18f, 0f));
        Obj("Knife Handle", Primitives.RoundedBox(new Vector3(1.1f, 0.2f, 0.3f), 0.08f, 2), Lit("#2B2D33", 0.4f, 0.2f), null, new Vector3(-1.2f, 0.3f, -4.8f), new Vector3(0f, -18f, 0f));
        var bowl = Primitives.Lathe([new(0f, 0f), new(0.9f, 0.02f), new(1.5f, 0.5f), new(1.62f, 0.95f), new(1.5f, 0.95f), new(1.38f, 0.55f), new(0.8f, 0.14f), new(0f, 0.14f)], 36, capEnds: false, smoothAngle: 50f, closedProfile: true, name: "Bowl");
        Obj("Bowl", bowl, Lit(data.Accent, 0.6f, 0.5f), null, new Vector3(3.1f, 0f, -4.7f));
        float h = MathF.Min(1.3f, data.Height * 0.45f);
        var small = Primitives.Lathe(look.Profile(h), 28, capEnds: true, smoothAngle: 70f, name: data.Food + " spare");
        Obj("Spare", small, skin, null, new Vector3(2.7f, 0.25f, -4.5f), new Vector3(0f, 0f, 18f));
        Obj("Spare", small, skin, null, new Vector3(3.55f, 0.22f, -4.9f), new Vector3(12f, 40f, -22f));
    }

    private static Texture2D WoodGrain() => Paint(128, 64, (u, v) =>
    {
        float g = MathF.Sin(v * 40f + MathF.Sin(u * 7f) * 2.5f) * 0.5f + 0.5f;
        return Mix(Hex("#D9A066"), Hex("#C88B52"), g * 0.7f + Hash((int)(u * 64), (int)(v * 32), 4) * 0.15f);
    }, "counter wood");

    private static Texture2D Tiles() => Paint(64, 64, (u, v) =>
    {
        bool grout = u < 0.05f || v < 0.05f;
        return grout ? Hex("#D9CFC3") : Mix(Hex("#FBF6EE"), Hex("#F1E9DC"), Hash((int)(u * 4), (int)(v * 4), 6));
    }, "wall tiles");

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

    private static void BuildWashing(Transform parent, SliceBox level, SliceBoxLevel data, SliceBoxProduce look, Material skin, Camera sliceCam, int fruitLayer)
    {
        var washer = Node("Washer", parent, Vector3.Zero).AddComponent<Washer>();
        var spot = WashSpot;
        float height = data.Height;

        // The sink: a steel basin set into the counter with a rack the fruit stands on.
        var steel = Lit("#C9D1D9", 0.9f, 1.0f);
        var basin = Node("Sink", parent, spot);
        Obj("Sink Rim", Primitives.RoundedBox(new Vector3(4.2f, 0.12f, 3.4f), 0.1f, 2), steel, basin.transform, new Vector3(0f, 0.06f, 0f));
        Obj("Sink Water", Primitives.Box(3.6f, 0.02f, 2.8f), Lit("#9ED8EA", 0.95f, 1.2f), basin.transform, new Vector3(0f, 0.13f, 0f));
        Obj("Rack", Primitives.Cylinder(1.0f, 0.1f, 24), Lit("#8A939C", 0.7f, 0.6f), basin.transform, new Vector3(0f, 0.2f, 0f));
        Obj("Tap", Primitives.Cylinder(0.12f, 2.2f, 12), steel, basin.transform, new Vector3(0f, 1.1f, 1.5f));
        Obj("Tap Spout", Primitives.Cylinder(0.1f, 0.9f, 12), steel, basin.transform, new Vector3(0f, 2.15f, 1.1f), new Vector3(90f, 0f, 0f));

        // The dirty fruit: its texture coordinates face the washing camera, so every cell of the dirt mask lies
        // on the side the hose can reach.
        var whole = Primitives.Lathe(look.Profile(height), 40, capEnds: true, smoothAngle: 70f, name: data.Food + " to wash");
        FrontProjectUV(whole, height, look.Width * height);
        var dirty = new Material("DirtyClean") { name = "dirty " + data.Food, color = Color.white, mainTexture = skin.mainTexture };
        dirty.SetFloat("_Glossiness", look.Gloss);
        dirty.SetVector("_DirtyColor", data.Food == FoodID.PineApple ? new Vector4(0.55f, 0.45f, 0.32f, 0.95f) : new Vector4(0.4f, 0.28f, 0.16f, 0.97f));
        var toClean = Obj("Fruit To Clean", whole, dirty, basin.transform, new Vector3(0f, 0.25f, 0f));
        toClean.layer = fruitLayer;
        toClean.AddComponent<MeshCollider>().sharedMesh = whole;
        var canvas = toClean.AddComponent<PaintCanvas>();
        canvas.textureWidth = 128;
        canvas.textureHeight = 128;
        canvas.mesh = whole;
        canvas.BindMaterial(dirty);

        var clean = Primitives.Lathe(look.Profile(height), 40, capEnds: true, smoothAngle: 70f, name: data.Food + " clean");
        var toSlice = Obj("Fruit To Slice", clean, skin, basin.transform, new Vector3(0f, 0.25f, 0f));
        look.Top?.Invoke(Node("Top", toSlice.transform, new Vector3(0f, height, 0f)).transform, height);
        toSlice.SetActive(false);
        look.Top?.Invoke(Node("Top", toClean.transform, new Vector3(0f, height, 0f)).transform, height);

        var centre = spot + new Vector3(0f, 0.25f + height * 0.5f, 0f);
        var washCam = CameraAt(parent, "Wash Camera", centre + new Vector3(0f, 1.4f + height * 0.15f, -6.4f - height * 1.0f), centre + new Vector3(0f, -0.15f, 0f), 40f);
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

    /// <summary>Texture coordinates projected from the front (−z): u across, v up, both 0..1 over the fruit.</summary>
    private static void FrontProjectUV(Mesh mesh, float height, float radius)
    {
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
            uv[i] = new Vector2(Mathf.Clamp01(v[i].X / (2f * radius) + 0.5f), Mathf.Clamp01(v[i].Y / height));
        mesh.UV = uv;
    }

    /// <summary>A spray gun in the washing camera's lower right corner, aimed at the fruit.</summary>
    private static Hose BuildHose(Transform parent, Camera cam, Vector3 target)
    {
        var ct = cam.transform;
        var at = ct.position + ct.right * 0.42f - ct.up * 0.62f + ct.forward * 2.1f;
        var root = Node("Hose", parent, at);
        root.transform.rotation = Quat.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
        var body = Lit("#2A9D8F", 0.55f, 0.4f);
        var metal = Lit("#D5DCE3", 0.9f, 1.0f);
        var black = Lit("#2B2D33", 0.4f, 0.2f);
        Obj("Barrel", Primitives.Cylinder(0.07f, 0.5f, 14), metal, root.transform, new Vector3(0f, 0f, 0.12f), new Vector3(90f, 0f, 0f));
        Obj("Body", Primitives.RoundedBox(new Vector3(0.2f, 0.22f, 0.42f), 0.06f, 2), body, root.transform, new Vector3(0f, 0f, -0.18f));
        Obj("Grip", Primitives.RoundedBox(new Vector3(0.15f, 0.42f, 0.16f), 0.05f, 2), black, root.transform, new Vector3(0f, -0.26f, -0.28f), new Vector3(-15f, 0f, 0f));
        Obj("Trigger", Primitives.RoundedBox(new Vector3(0.05f, 0.18f, 0.06f), 0.02f, 1), body, root.transform, new Vector3(0f, -0.16f, -0.13f));
        Obj("Pipe", Primitives.Cylinder(0.06f, 1.4f, 10), Lit("#E9C46A", 0.4f, 0.2f), root.transform, new Vector3(0f, -0.7f, -0.38f), new Vector3(-10f, 0f, 0f));
        var hole = Node("Nozzle", root.transform, new Vector3(0f, 0f, 0.38f));

        var water = Paint(32, 64, (u, v) =>
        {
            float streak = MathF.Sin(u * MathF.Tau * 3f + MathF.Sin(v * MathF.Tau * 2f) * 1.5f) * 0.5f + 0.5f;
            float bubble = Hash((int)(u * 16), (int)(v * 32), 8) > 0.9f ? 1f : 0f;
            var c = Mix(Hex("#7CC6F0"), Hex("#E8F7FF"), streak * 0.7f + bubble * 0.3f);
            return c.WithAlpha(0.55f + streak * 0.3f);
        }, "water");
        water.wrapMode = TextureWrapMode.Repeat;
        var streamMat = new Material("Unlit") { name = "water stream", color = Color.white, mainTexture = water, renderQueue = 3000 };
        streamMat.SetFloat("_Cull", 0f);
        var stream = Obj("Stream", Tube(0.05f), streamMat, root.transform, new Vector3(0f, 0f, 0.38f));

        var splash = Node("Splash", parent, target);
        var ps = splash.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.playOnAwake = true;
        main.startLifetime = new MinMaxCurve(0.2f, 0.45f);
        main.startSpeed = new MinMaxCurve(1.5f, 3.5f);
        main.startSize = new MinMaxCurve(0.05f, 0.13f);
        main.startColor = new MinMaxGradient(Hex("#D6F1FF"), Hex("#8FD3F4"));
        main.gravityModifier = 1.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 160;
        ps.emission.rateOverTime = 110f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.12f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(0.5f);
        var foamMat = new Material("Unlit") { name = "foam", color = new Color(0.92f, 0.98f, 1f, 0.6f), renderQueue = 3000 };
        var foam = Obj("Foam", Primitives.Sphere(0.2f, 12, 8), foamMat, splash.transform, Vector3.Zero);
        foam.transform.localScale = new Vector3(1f, 0.45f, 1f);

        var hose = root.AddComponent<Hose>();
        hose.waterSpeed = 2.6f;
        hose.waterUVScale = 1.2f;
        hose.hole = hole.transform;
        hose.stream = stream;
        hose.splash = splash;
        return hose;
    }

    private static GameObject BuildSmoke(Transform parent, Vector3 at, float height)
    {
        var go = Node("Smoke Explosion", parent, at);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = true;
        main.duration = 0.5f;
        main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        main.startSpeed = new MinMaxCurve(1.2f, 3.2f);
        main.startSize = new MinMaxCurve(0.5f, 1.1f);
        main.startColor = new MinMaxGradient(Hex("#FFFFFF"), Hex("#DDF3FF"));
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 80;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 46));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = height * 0.35f;
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(0.4f);
        go.SetActive(false);
        return go;
    }
}
