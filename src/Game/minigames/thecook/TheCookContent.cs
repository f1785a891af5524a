/*
 * Assembles each cooking level in code: scene objects, colliders, materials, physics bodies and
 * the references between them. Install registers template and scene builders by path or name.
 * Loading a level then runs Build, which creates one level object, adds the level component to it,
 * and has one helper per prop hang its result under that object and hand it back to the component.
 * Positions come from CookLayout and per-level values from TheCookSettings, while the drawer and
 * the bomb spawner fetch their prefabs through Resources. Install therefore has to run before a
 * level is built, including one requested through BuildLevel.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// Builds the cooking levels ("TheCook_1".."TheCook_3") and their templates from their settings, and registers them
/// with the autoplay strategy.
/// </summary>
public static class TheCookContent
{
    public const string BombTemplate = "TheCook/Bomb";
    public const string FoodTemplateFolder = "TheCook/Food/";

    public static string FoodTemplatePath(FoodID id) => FoodTemplateFolder + id;

    /// <summary>
    /// Taken once when the class initialises, so a level added to the settings later would not
    /// appear here.
    /// </summary>
    public static IReadOnlyList<string> LevelNames { get; } = TheCookSettings.Levels.Select(s => s.Name).ToArray();

    /// <summary>
    /// Within a level the bomb template is registered before the scene, because the scene's builder
    /// loads that template by path.
    /// </summary>
    public static void Install()
    {
        foreach (var id in FoodModels.Kinds)
        {
            // The lambda captures this iteration's value, so each registered path builds its own
            // food.
            var kind = id;
            Resources.RegisterTemplate(FoodTemplatePath(kind), root => BuildFood(root, kind));
        }
        FoodTextures.PaintAhead(FoodModels.Kinds);
        foreach (var settings in TheCookSettings.Levels)
        {
            var s = settings;
            Resources.RegisterTemplate(BombTemplateFor(s.Name), root => BuildBomb(root, s.BombEases));
            SceneManager.RegisterScene(s.Name, _ => Build<TheCook>(s));
        }
        // The bare path holds a bomb with linear easing only. Levels do not load it:
        // BuildBombSpawner goes through BombTemplateFor.
        Resources.RegisterTemplate(BombTemplate, root => BuildBomb(root, [Ease.Linear]));
        AutoplayStrategies.Register(new TheCookAutoplay());
    }

    /// <summary>
    /// Each level has its own bomb path because the easing choices are baked into the template;
    /// "TheCook_2" gives "TheCook/Bomb/TheCook_2".
    /// </summary>
    internal static string BombTemplateFor(string level) => BombTemplate + "/" + level;

    /// <summary>Builds a level's scene content with a level class of the caller's choice (tests use their own).</summary>
    public static T BuildLevel<T>(string name) where T : TheCook, new()
    {
        // Names must match exactly, including case, and the first match wins. An unknown name
        // throws instead of returning null, so a mistyped name fails at the call.
        foreach (var s in TheCookSettings.Levels)
            if (s.Name == name) return Build<T>(s);
        throw new ArgumentException($"No cooking level named {name}.", nameof(name));
    }

    /// <summary>A food as the cooking levels use it: a frozen body on layer "Fruit" with a fitted box, a <see cref="Fruit"/> and its <see cref="FruitPiece"/>.</summary>
    private static void BuildFood(GameObject root, FoodID id)
    {
        var mesh = FoodModels.NewMesh(id);
        Material[] materials = [FoodModels.SkinMaterial(id)];
        // Looked up by name, so NameLayers must have run before a food is built. Build calls it
        // first, ahead of the drawer that loads the foods.
        root.layer = LayerMask.NameToLayer("Fruit");
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;

        var rb = root.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
        rb.angularDrag = 0.5f;
        var box = root.AddComponent<BoxCollider>();
        box.center = mesh.bounds.center;
        // Slightly smaller than the mesh: a food 5 units wide gets a 4.6 box, 0.2 less on either
        // side, so neighbours can look as if they touch without their boxes colliding.
        box.size = mesh.bounds.size * 0.92f;

        // One inside texture goes both to the Fruit and to its inside material, and the two
        // rectangles below come from the same FoodTextures class. Change them together.
        var inside = FoodTextures.Inside(id);
        var fruit = root.AddComponent<Fruit>();
        fruit.ID = id;
        fruit.Rigid = rb;
        fruit.FruitTexture = inside;
        fruit.FruitMat = FoodModels.InsideMaterial(id, inside);
        fruit.CuttedTextureRect = FoodTextures.InsideRect;
        fruit.CuttedTextureRectSmall = FoodTextures.InsideRectSmall;
        fruit.BeginSmallTexRegion = 6f;

        var piece = root.AddComponent<FruitPiece>();
        piece.BaseFruit = fruit;
        piece.Rigid = rb;
        // Only the X scale is used, so the root must be scaled evenly on all axes. This is the
        // full mesh size, not the reduced box, and PlaceRow reads its X to space the drawer.
        piece.Size = mesh.bounds.size * root.transform.localScale.X;
    }

    // ---- the scenes ----

    public const int FruitLayer = 8;
    public const int ObstacleLayer = 9;

    /// <summary>
    /// Gives the two layer numbers their names. BuildBomb assigns its number directly, but
    /// BuildFood asks for "Fruit" by name and depends on this call.
    /// </summary>
    public static void NameLayers()
    {
        Physics.SetLayerName(FruitLayer, "Fruit");
        Physics.SetLayerName(ObstacleLayer, "Obstacle");
    }

    /// <summary>
    /// The order of the calls matters. The physics material exists before the board that uses it,
    /// the camera before the explosion that takes it, and the drawer before the tutorial that reads
    /// its position.
    /// </summary>
    internal static T Build<T>(TheCookSettings settings) where T : TheCook, new()
    {
        NameLayers();
        SliceRenderingBridge.EnsureInstalled();
        RenderSettings.ambientSkyColor = new Color(0.98f, 0.93f, 0.86f);
        RenderSettings.ambientGroundColor = new Color(0.62f, 0.5f, 0.42f);
        // The board is 35-60 units from the camera: shadows must reach that far, and no further.
        RenderSettings.shadowDistance = 75f;
        RenderSettings.shadowResolution = 1024;

        var levelObject = new GameObject(settings.Name);
        var cook = levelObject.AddComponent<T>();
        var root = levelObject.transform;

        cook.CutAreaVector = CookLayout.CutArea;
        cook.CuttingBoardY = CookLayout.BoardTop;
        cook.SelectMin = settings.SelectMin;
        cook.KnifeRotate = settings.KnifeRotate;
        cook.FruitCutRotateChange = settings.FruitCutRotateChange;
        cook.KnifeChangeMinTime = settings.KnifeChangeMinTime;
        cook.ObstacleTime = settings.ObstacleTime;
        // The board's box and both of its rims share this one instance, so a change to its
        // friction or bounce affects all three.
        cook.PhysicMat = new PhysicMaterial("food") { dynamicFriction = 0.35f, staticFriction = 0.45f, bounciness = 0.08f };

        BuildLight(root);
        cook.LevelCamera = BuildCamera(root, cook);
        KitchenRoom.Build(root, settings.Cabinet);
        cook.Drawer = BuildDrawer(root, settings);
        // A z coordinate, not a position: the open drawer's z plus the distance it travels. The
        // drawer itself is built at DrawerOpen.
        cook.CuttingDrawerPos = CookLayout.DrawerOpen.Z + CookLayout.DrawerTravel;
        cook.CuttingBoard = BuildBoard(root, cook.PhysicMat);
        cook.Knife = BuildKnife(root);
        cook.Pan = BuildPan(root);
        cook.BombSpawner = BuildBombSpawner(root, cook, settings);
        cook.BombParticle = Effects.Explosion(root, cook.LevelCamera);
        cook.JuiceParticle = Effects.Juice(root);
        cook.objTut = BuildTutorial(root, cook.Drawer);
        // Duck is optional in the settings; a level that leaves it null is built without one.
        if (settings.Duck is { } duckAt) BuildDuck(root, duckAt);
        BuildButtons(root, cook);
        return cook;
    }

    /// <summary>The "next" buttons of the select and cut phases, low on the screen under the play area.</summary>
    private static void BuildButtons(Transform root, TheCook cook)
    {
        var canvas = UIFactory.CreateCanvas("CookButtons", 5, root);
        // Picking: over the counter between the drawer and the board. Cutting: under the board.
        cook.SelectFoodNextBtn = NextButton(canvas.transform, "SelectFoodNextBtn", cook, 1130f);
        cook.CutFoodNextBtn = NextButton(canvas.transform, "CutFoodNextBtn", cook, 330f);
        canvas.gameObject.AddComponent<NextButtons>().Cook = cook;
    }

    /// <summary>
    /// Makes one hidden button. The height is measured from the bottom of the canvas to the
    /// button's lower edge. Both buttons are wired to the same OnDoneBtnPress.
    /// </summary>
    private static GameObject NextButton(Transform canvas, string name, TheCook cook, float height)
    {
        var green = new Color(0.35f, 0.78f, 0.42f);
        var button = UIFactory.CreateButton(canvas, name, "NEXT", green, Color.white, 64, 56);
        var rt = button.GetComponent<RectTransform>()!;
        // Anchor and pivot all sit at bottom centre, so the position below is an offset from the
        // screen's bottom edge. With a height of 330 the 140-tall button covers 330 to 470.
        rt.anchorMin = rt.anchorMax = rt.pivot = new System.Numerics.Vector2(0.5f, 0f);
        rt.sizeDelta = new System.Numerics.Vector2(420f, 140f);
        rt.anchoredPosition = new System.Numerics.Vector2(0f, height);
        var label = button.GetComponentInChildren<Label>(true)!;
        var text = label.gameObject.AddComponent<AutoLoadLocalizationUGUI>();
        text.String_ID = "UI_NEXT";
        text.UpdateText = label;
        text.isUpperCase = true;
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.1f, 0.4f, 0.15f, 0.6f);
        shadow.effectDistance = new System.Numerics.Vector2(0f, -5f);
        button.gameObject.AddComponent<ZoomOutEnable>();
        button.onClick.AddListener(cook.OnDoneBtnPress);
        // Starts inactive; the level component holds the returned object and can show it when its
        // phase comes.
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    private static void BuildLight(Transform root)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(root, false);
        // Pitched down and turned sideways, so shadows fall beside the objects instead of straight
        // beneath them.
        go.transform.localRotation = Quat.Euler(52f, -28f, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1.05f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.55f;
        light.shadowBias = 0.05f;
        light.shadowSoftness = 0.12f;
    }

    /// <summary>
    /// Returns the camera and also stores the cutting view's position on the level. Both views
    /// share one pitch, so only the position differs between them.
    /// </summary>
    private static Camera BuildCamera(Transform root, TheCook cook)
    {
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(root, false);
        var go = new GameObject("LevelCamera");
        // The camera's position is relative to the rig, so moving the rig shifts the view without
        // disturbing the stored select and cut positions.
        go.transform.SetParent(rig.transform, false);
        go.transform.localPosition = CookLayout.CameraAt(CookLayout.SelectLookAt, CookLayout.SelectDistance);
        go.transform.localRotation = Quat.Euler(CookLayout.CameraPitch, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = CookLayout.CameraFov;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 300f;
        camera.backgroundColor = new Color(0.96f, 0.9f, 0.82f);
        cook.CuttingCameraPos = CookLayout.CameraAt(CookLayout.CutLookAt, CookLayout.CutDistance);
        var follow = rig.AddComponent<KnifeCameraRig>();
        follow.Cook = cook;
        return camera;
    }

    private static Transform BuildDrawer(Transform root, TheCookSettings settings)
    {
        var drawer = new GameObject("Drawer");
        drawer.transform.SetParent(root, false);
        drawer.transform.localPosition = CookLayout.DrawerOpen;

        // First child: the drawer's own body; the items follow it.
        var body = new GameObject("DrawerBody");
        body.transform.SetParent(drawer.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = KitchenModels.Drawer(CookLayout.DrawerInner, CookLayout.DrawerWall);
        var wood = KitchenModels.Wood("drawer wood", new Color(0.93f, 0.8f, 0.6f), new Color(0.8f, 0.62f, 0.42f), 4);
        // Materials pair with the mesh's submeshes by index, so this order must follow the one
        // KitchenModels.Drawer builds. The same holds for the other props with several materials.
        body.AddComponent<MeshRenderer>().sharedMaterials =
        [
            Materials.Lit("drawer inside", Color.white, 0.2f, 0.1f, wood),
            Materials.Lit("drawer front", settings.Cabinet, 0.5f, 0.3f),
            Materials.Lit("brass", new Color(0.9f, 0.72f, 0.36f), 0.85f, 0.9f),
        ];

        // Two rows, front row first, each centred; items turned a little for a natural look.
        var items = settings.Drawer;
        // Rounds up, so an odd item goes to the front: 7 items give 4 in front and 3 behind.
        int front = (items.Length + 1) / 2;
        PlaceRow(drawer.transform, items.AsSpan(0, front), -3.2f, 0);
        // The second row passes its starting index as the seed, which carries the stagger and turn
        // pattern on from the first row.
        PlaceRow(drawer.transform, items.AsSpan(front), 3.3f, front);
        return drawer.transform;
    }

    /// <summary>
    /// Works in two passes: the first loads the templates and adds up their widths, because the gap
    /// and the left edge can only be worked out once the total is known. The second places the
    /// copies.
    /// </summary>
    private static void PlaceRow(Transform drawer, ReadOnlySpan<FoodID> row, float z, int seed)
    {
        var templates = new GameObject?[row.Length];
        float total = 0f;
        var widths = new float[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            templates[i] = Resources.Load<GameObject>(FoodTemplatePath(row[i]));
            // A width of 4 stands in when no FruitPiece size can be read.
            var size = templates[i]?.GetComponent<FruitPiece>()?.Size ?? new Vector3(4f);
            widths[i] = size.X;
            total += size.X;
        }
        // Spreads the spare width evenly between items, keeping 0.6 free overall, and never goes
        // below 0.2. The inner Max avoids dividing by zero for a single item, whose gap then has
        // no effect on its place.
        float gap = MathF.Max(0.2f, (CookLayout.DrawerInner.X - 0.6f - total) / MathF.Max(1, row.Length - 1));
        // Starts at the left end of a row centred on zero. Widths 4, 5 and 3 with a gap of 2 span
        // 16, so x starts at -8 and the items are centred at -6, 0.5 and 6.5.
        float x = -(total + gap * (row.Length - 1)) / 2f;
        for (int i = 0; i < row.Length; i++)
        {
            if (templates[i] == null) continue;
            var item = EngineObject.Instantiate(templates[i]!, drawer);
            item.name = row[i].ToString();
            // x is the item's left edge, so half its width is added to reach the centre.
            // Neighbours alternate 0.35 forwards and back in z.
            item.transform.localPosition = new Vector3(x + widths[i] / 2f, 0.02f, z + ((i + seed) % 2 == 0 ? -0.35f : 0.35f));
            // A repeatable scatter, not a random one: the remainder less 11 lies between -11 and
            // 11. That means up to 27.5 degrees for narrow items but only 3.85 for those over 5
            // wide, whose ends would swing furthest into their neighbours. For example, i = 1 with
            // seed 0 gives 37 % 23 - 11 = 3, so a narrow item turns 7.5 degrees.
            float yaw = ((i * 37 + seed * 11) % 23 - 11) * (widths[i] > 5f ? 0.35f : 2.5f);
            item.transform.localRotation = Quat.Euler(0f, yaw, 0f);
            x += widths[i] + gap;
        }
    }

    /// <summary>An invisible low wall along the board's front (side -1) or back (+1) edge, standing on its top.</summary>
    private static BoxCollider Rim(Transform board, string name, float side, PhysicMaterial material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(board, false);
        const float height = 1.6f, thickness = 0.5f;
        // Half the height lifts the wall so that it stands on y = 0, the top of the board's box.
        // Taking off the thickness keeps its outer face flush with the edge: on a board 20 deep
        // the back wall is centred at 9.75 and spans 9.5 to 10.
        go.transform.localPosition = new Vector3(0f, height / 2f, side * (CookLayout.BoardSize.Z - thickness) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(CookLayout.BoardSize.X, height, thickness);
        box.sharedMaterial = material;
        return box;
    }

    /// <summary>
    /// Nests the board and the cut pieces under "Tilt", whose origin lies on the board's front
    /// edge. Turning Tilt therefore tips the board about that edge and carries the pieces with it.
    /// </summary>
    private static CuttingBoard BuildBoard(Transform root, PhysicMaterial material)
    {
        var rig = new GameObject("BoardRig");
        rig.transform.SetParent(root, false);
        var pivot = new Vector3(CookLayout.BoardCentre.X, CookLayout.BoardTop, CookLayout.BoardFront);
        var tilt = new GameObject("Tilt");
        tilt.transform.SetParent(rig.transform, false);
        tilt.transform.localPosition = pivot;

        var boardGo = new GameObject("CuttingBoard");
        boardGo.transform.SetParent(tilt.transform, false);
        // Subtracting the pivot cancels the offset of Tilt, so the board still sits at BoardCentre
        // while untilted.
        boardGo.transform.localPosition = CookLayout.BoardCentre - pivot;
        boardGo.AddComponent<MeshFilter>().sharedMesh = KitchenModels.Board(CookLayout.BoardSize);
        var wood = KitchenModels.Wood("board wood", new Color(0.95f, 0.76f, 0.5f), new Color(0.82f, 0.58f, 0.34f), 1);
        boardGo.AddComponent<MeshRenderer>().sharedMaterials =
        [
            Materials.Lit("board", Color.white, 0.25f, 0.12f, wood),
            Materials.Lit("groove", new Color(0.7f, 0.48f, 0.28f), 0.2f, 0.1f),
        ];
        var collider = boardGo.AddComponent<BoxCollider>();
        // Puts the top face of the box at local y = 0, which the rims rely on.
        collider.center = new Vector3(0f, -CookLayout.BoardSize.Y / 2f, 0f);
        collider.size = CookLayout.BoardSize;
        collider.sharedMaterial = material;

        var pieces = new GameObject("RootFoodPiece");
        pieces.transform.SetParent(tilt.transform, false);
        // Cancels the pivot entirely, so local positions under this object equal level positions
        // while the board is flat. With the pivot at (0, 2, -6) this object lies at (0, -2, 6)
        // below it, which adds up to the level's origin.
        pieces.transform.localPosition = -pivot;

        var board = boardGo.AddComponent<CuttingBoard>();
        board.Collider = collider;
        board.FrontRim = Rim(boardGo.transform, "Front Rim", -1f, material);
        board.BackRim = Rim(boardGo.transform, "Back Rim", 1f, material);
        board.RootFoodPiece = pieces.transform;
        // The animator sits on the rig, above Tilt. Clips commonly find their targets by name
        // below the animator, so check BoardController before renaming or moving Tilt.
        board.Anim = rig.AddComponent<Animator>();
        board.Anim.runtimeAnimatorController = TheCookAnimations.BoardController(pivot);
        return board;
    }

    /// <summary>
    /// Splits the knife in two: the root stands at board height over the board's centre, and the
    /// Chopper child holds the blade, raised above it. The chop height can then change without
    /// moving the root.
    /// </summary>
    private static Knife BuildKnife(Transform root)
    {
        var go = new GameObject("Knife");
        go.transform.SetParent(root, false);
        var centre = CookLayout.BoardCentre;
        go.transform.localPosition = new Vector3(centre.X, CookLayout.BoardTop, centre.Z);

        var chopper = new GameObject("Chopper");
        chopper.transform.SetParent(go.transform, false);
        chopper.transform.localPosition = new Vector3(0f, CookLayout.KnifeRaised, 0f);
        chopper.AddComponent<MeshFilter>().sharedMesh = KitchenModels.Knife(CookLayout.KnifeTipX, CookLayout.KnifeHeelX);
        var materials = KnifeMaterials();
        var renderer = chopper.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;

        var toCut = new GameObject("ToCut");
        toCut.transform.SetParent(chopper.transform, false);
        // The two markers lie on the cutting edge, slightly in from the tip and the heel, and mark
        // out the line of the blade. As children of the chopper they rise and fall with it.
        toCut.transform.localPosition = new Vector3(CookLayout.KnifeTipX + 0.35f, 0f, 0f);
        var toCut2 = new GameObject("ToCut2");
        toCut2.transform.SetParent(chopper.transform, false);
        toCut2.transform.localPosition = new Vector3(CookLayout.KnifeHeelX - 0.2f, 0f, 0f);

        // The edge hears the duck: a thin trigger along the blade, tagged "Slice".
        var edge = new GameObject("Edge") { tag = "Slice" };
        edge.transform.SetParent(chopper.transform, false);
        var trigger = edge.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centred between tip and heel, and reaching from the edge at y = 0 up to 0.9. The size
        // below needs the heel's x to be greater than the tip's.
        trigger.center = new Vector3((CookLayout.KnifeTipX + CookLayout.KnifeHeelX) / 2f, 0.45f, 0f);
        trigger.size = new Vector3(CookLayout.KnifeHeelX - CookLayout.KnifeTipX, 0.9f, 0.3f);

        var knife = go.AddComponent<Knife>();
        knife.RootTrans = go.transform;
        knife.ToCut = toCut.transform;
        knife.ToCut2 = toCut2.transform;
        knife.KnifeRender = renderer;
        knife.Anim = go.AddComponent<Animator>();
        knife.Anim.runtimeAnimatorController = TheCookAnimations.KnifeController();
        // Hangs from the knife's root, not the chopper, so the broken pieces do not depend on the
        // height of the chop. It uses the same materials as the whole knife.
        knife.BrokenKnife = BuildBrokenKnife(go.transform, materials);
        return knife;
    }

    private static Material[] KnifeMaterials() =>
    [
        Materials.Lit("steel", new Color(0.8f, 0.83f, 0.88f), 0.9f, 1.0f),
        Materials.Lit("walnut", new Color(0.42f, 0.25f, 0.15f), 0.55f, 0.35f),
        Materials.Lit("rivet", new Color(0.92f, 0.78f, 0.5f), 0.9f, 0.9f),
    ];

    private static GameObject BuildBrokenKnife(Transform knife, Material[] materials)
    {
        var go = new GameObject("BrokenKnife");
        go.transform.SetParent(knife, false);
        go.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        // Both meshes end at this x, so the halves meet exactly where the knife breaks. It must
        // lie between the tip and the heel.
        const float breakX = 0.6f;
        var handle = Piece(go.transform, "BrokenHandle", KitchenModels.Knife(breakX, CookLayout.KnifeHeelX), materials);
        var blade = Piece(go.transform, "BrokenBlade", KitchenModels.Knife(CookLayout.KnifeTipX, breakX, true, false), materials);
        var helper = go.AddComponent<BrokenKnifeEventHelper>();
        helper.Anim = go.AddComponent<Animator>();
        helper.Anim.runtimeAnimatorController = TheCookAnimations.BrokenKnifeController();
        helper.BrokenPieces = [handle, blade];
        // Hidden until the knife breaks; the whole knife is shown until then.
        go.SetActive(false);
        return go;
    }

    private static Rigidbody Piece(Transform parent, string name, Mesh mesh, Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        var box = go.AddComponent<BoxCollider>();
        box.center = mesh.bounds.center;
        // Gives each axis at least 0.3, since a blade is thin: a mesh of 8 by 2 by 0.1 gets a box
        // of 8 by 2 by 0.3. A very thin box can slip through other colliders when it falls.
        box.size = Vector3.Max(mesh.bounds.size, new Vector3(0.3f));
        var rb = go.AddComponent<Rigidbody>();
        // Held still for now: to let a piece fall under physics, isKinematic must be cleared and
        // gravity turned on.
        rb.isKinematic = true;
        rb.useGravity = false;
        return rb;
    }

    private static Pan BuildPan(Transform root)
    {
        var go = new GameObject("Pan");
        go.transform.SetParent(root, false);
        go.transform.localPosition = CookLayout.PanPosition;
        go.transform.localRotation = Quat.Euler(0f, -25f, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = KitchenModels.Pan(CookLayout.PanRadius, CookLayout.PanHeight);
        go.AddComponent<MeshRenderer>().sharedMaterials =
        [
            Materials.Lit("enamel", new Color(0.85f, 0.27f, 0.2f), 0.8f, 0.6f),
            Materials.Lit("non-stick", new Color(0.2f, 0.2f, 0.22f), 0.6f, 0.4f),
            Materials.Lit("pan handle", new Color(0.22f, 0.16f, 0.13f), 0.4f, 0.2f),
        ];
        // A flat bottom and a ring of wall boxes keep the pieces in.
        var bottom = go.AddComponent<BoxCollider>();
        // Half the thickness, so the slab spans y = 0 to 0.28 and food rests at 0.28.
        bottom.center = new Vector3(0f, 0.14f, 0f);
        bottom.size = new Vector3(CookLayout.PanRadius * 1.7f, 0.28f, CookLayout.PanRadius * 1.7f);
        const int walls = 16;
        // Each wall object sits at the pan's centre and is turned by 22.5 degrees more than the
        // last; its box is pushed out along the turned z axis, which forms the ring.
        for (int i = 0; i < walls; i++)
        {
            float a = i * 360f / walls;
            var wall = new GameObject("PanWall");
            wall.transform.SetParent(go.transform, false);
            wall.transform.localRotation = Quat.Euler(0f, a, 0f);
            var box = wall.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, CookLayout.PanHeight * 0.75f, CookLayout.PanRadius - 0.25f);
            // Neighbouring boxes must overlap to close the ring. At a radius of 7 the inner faces
            // need about 2.6 of width to meet, so 2.9 is enough; a radius beyond about 7.7 would
            // open gaps. The walls reach from 0 to one and a half pan heights, above the visible
            // rim, to stop pieces bouncing out.
            box.size = new Vector3(2.9f, CookLayout.PanHeight * 1.5f, 0.4f);
        }
        var pan = go.AddComponent<Pan>();
        // Built inactive; the level keeps the Pan component and can activate its object when the
        // pan is needed.
        go.SetActive(false);
        return pan;
    }

    private static BombSpawner BuildBombSpawner(Transform root, TheCook cook, TheCookSettings settings)
    {
        var go = new GameObject("BombSpawner");
        go.transform.SetParent(root, false);
        var spawner = go.AddComponent<BombSpawner>();
        spawner.DelaySpawn = settings.BombDelay;
        // Loads the template that Install registered under this level's name, which brings the
        // level's own easing choices with it.
        spawner.BombTemplate = Resources.Load<GameObject>(TheCookContent.BombTemplateFor(settings.Name));
        spawner.Edge1Top = CookLayout.BombEdge1Top;
        spawner.Edge1End = CookLayout.BombEdge1End;
        spawner.Edge2Top = CookLayout.BombEdge2Top;
        spawner.Edge2End = CookLayout.BombEdge2End;
        spawner.Cook = cook;
        spawner.ActiveBomb = settings.Bombs;
        return spawner;
    }

    /// <summary>The bomb template: a kinematic ball on layer "Obstacle" that rolls as it crosses.</summary>
    public static void BuildBomb(GameObject root, Ease[] eases)
    {
        float r = CookLayout.BombRadius;
        root.layer = ObstacleLayer;
        // The ball is centred on the root, so lifting it by its radius makes it touch the board:
        // with the top at 2 and a radius of 1.2 the centre is at 3.2.
        root.transform.localPosition = new Vector3(0f, CookLayout.BoardTop + r, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = r;

        // The visible ball is a child, so it can spin while the root, which carries the rigid body
        // and collider, keeps its orientation.
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = KitchenModels.Bomb(r);
        var spark = Materials.Lit("spark", new Color(1f, 0.8f, 0.3f), 0.2f, 0.1f);
        // The emission colour set below has an effect only with this keyword enabled.
        spark.EnableKeyword("_EMISSION");
        spark.SetColor("_EmissionColor", new Color(1f, 0.55f, 0.1f));
        body.AddComponent<MeshRenderer>().sharedMaterials =
        [
            Materials.Lit("bomb", new Color(0.13f, 0.13f, 0.16f), 0.85f, 0.8f),
            Materials.Lit("bomb cap", new Color(0.55f, 0.56f, 0.6f), 0.7f, 0.6f),
            Materials.Lit("fuse", new Color(0.86f, 0.76f, 0.55f), 0.2f, 0.1f),
            spark,
        ];
        var spin = body.AddComponent<AutoRotateZ>();
        spin.RotateSpeed = 330f;
        // Attached to the spinning body, so the sparks travel round with the end of the fuse.
        Effects.Sparks(body.transform, KitchenModels.BombSpark(r));

        var bomb = root.AddComponent<Bomb>();
        bomb.AutoRotateZ = spin;
        bomb.EaseType = eases;
    }

    private static GameObject BuildTutorial(Transform root, Transform drawer)
    {
        var go = new GameObject("Tutorial");
        go.transform.SetParent(root, false);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(go.transform, false);
        // Uses the camera's own pitch, so the flat picture faces the viewer squarely.
        hand.transform.localRotation = Quat.Euler(CookLayout.CameraPitch, 0f, 0f);
        hand.transform.localScale = new Vector3(4.5f);
        var sprite = hand.AddComponent<SpriteRenderer>();
        var picture = KitchenModels.Hand();
        sprite.sprite = Sprite.Create(picture);
        // A queue above the usual 3000 for transparent objects draws the hand after them.
        sprite.sharedMaterial = new Material("Sprite") { name = "hand", mainTexture = picture, renderQueue = 3100 };
        // Point at the middle of the front row of the drawer while picking, sweep over the board while cutting.
        var tapAt = drawer.localPosition + new Vector3(-2.2f, 5.2f, -3.2f);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = TheCookAnimations.TutorialController(tapAt, CookLayout.BoardCentre + new Vector3(0f, 6.5f, -2f));
        return go;
    }

    private static void BuildDuck(Transform root, Vector2 at)
    {
        var go = new GameObject("Duck");
        go.transform.SetParent(root, false);
        // The setting is a point on the board seen from above: its Y becomes the level's z, and
        // the height is the board's top.
        go.transform.localPosition = new Vector3(at.X, CookLayout.BoardTop, at.Y);
        go.transform.localRotation = Quat.Euler(0f, 200f, 0f);
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        var mesh = KitchenModels.Duck();
        body.AddComponent<MeshFilter>().sharedMesh = mesh;
        body.AddComponent<MeshRenderer>().sharedMaterials =
        [
            Materials.Lit("duck", new Color(1f, 0.85f, 0.15f), 0.9f, 0.7f),
            Materials.Lit("beak", new Color(1f, 0.48f, 0.1f), 0.8f, 0.6f),
            Materials.Lit("eye", new Color(0.06f, 0.06f, 0.08f), 0.95f, 1f),
        ];
        var box = go.AddComponent<BoxCollider>();
        // The bounds belong to the child's mesh but fit here unchanged, because Body has no
        // offset, turn or scale of its own.
        box.center = mesh.bounds.center;
        box.size = mesh.bounds.size * 0.9f;
        // Body, box and Duck share one object, so contacts with the knife's "Slice" trigger reach
        // the Duck component. The constraints keep physics from pushing the duck about.
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
        var audio = go.AddComponent<AudioSource>();
        // Keeps the quack from sounding as the level loads.
        audio.playOnAwake = false;
        audio.clip = Effects.Quack();
        var duck = go.AddComponent<Duck>();
        duck.Rigid = rb;
        duck.Audio = audio;
        duck.DuckAnim = go.AddComponent<Animator>();
        duck.DuckAnim.runtimeAnimatorController = TheCookAnimations.DuckController();
    }
}
