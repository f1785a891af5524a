/*
 * Builds the sandwich press scenes in code from the entries of PressASandwichSettings.Levels.
 * Install registers a scene builder per entry and the autoplay strategy; BuildLevel then assembles
 * lanes, trays, button, hint and optional duck under an inactive root, and activates it once the
 * references between them are set. Distances along z are shared with Hand: a piece's place in the
 * line, the stroke and the tray rows are counted in steps of one unit from the palm at rest. Layer
 * names, the bin's tag and the animated node's name are looked up as strings by the game code, so
 * they must stay in step with it.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace PressASandwichGame;

/// <summary>
/// The sandwich press levels: chutes of sandwich layers on a counter, a telescopic glove behind each chute,
/// trays of plates and bins sliding under the chutes' ends, a big red button in front and, on one level, a laser
/// duck. The hands push towards the camera (world -z).
/// </summary>
public static class PressASandwichContent
{
    /// <summary>
    /// BuildLevel gives this number the name Fruit, which Hand.Awake turns into the mask for its
    /// rays. A piece on another layer would not be found by a push.
    /// </summary>
    public const int FruitLayer = 8;
    /// <summary>
    /// Named Obstacle in BuildLevel; Piece and the autoplay look down through this mask. Chutes,
    /// plates and bins carry it, and the nearest one below a piece decides what happens to it.
    /// </summary>
    public const int ObstacleLayer = 9;

    /// <summary>World z of the hands' palms at rest.</summary>
    private const float HandZ = 5.6f;
    /// <summary>Top of the chutes the lines lie on.</summary>
    private const float ChuteTop = 1.2f;
    /// <summary>Top of the trays the plates and bins stand on.</summary>
    private const float TrayTop = 0.25f;
    /// <summary>
    /// Both the distance between neighbouring tray cells and the width of their colliders, so the
    /// boxes meet edge to edge.
    /// </summary>
    private const float Cell = 1.6f;
    /// <summary>
    /// Height of the colliders of pieces of whatever kind, even where the painted model is thinner,
    /// so landed layers stack in equal steps.
    /// </summary>
    private const float LayerThickness = 0.16f;

    public static void Install()
    {
        foreach (var level in PressASandwichSettings.Levels)
        {
            // The lambda keeps this entry, so each registered scene builds its own level when it
            // is called.
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new PressASandwichAutoplay());
    }

    /// <summary>Push direction of a hand turned by <paramref name="yaw"/>: the engine's yaw that sends +x to -z.</summary>
    private static float TowardsCamera()
    {
        // Turns +x by a trial 90 degrees and looks where it ends: at negative z the yaw is 90,
        // otherwise -90. The sign is thus taken from the engine's own rotation, the same one
        // Hand.Direction uses.
        var d = Quat.Euler(0f, 90f, 0f).Rotate(Vector3.UnitX);
        return d.Z < 0f ? 90f : -90f;
    }

    private static void BuildLevel(PressASandwichSettings data)
    {
        // The names must exist before the root is activated, because Awake in Hand and Piece asks
        // for the masks by name.
        Physics.SetLayerName(FruitLayer, "Fruit");
        Physics.SetLayerName(ObstacleLayer, "Obstacle");
        KitchenSet.Lighting(null, new Vector3(55f, -25f, 0f));
        KitchenSet.Counter(null, 30f, 24f, 9f, 40f, wallBottom: -4f);

        var root = new GameObject(data.Name);
        // Held inactive while it is being built, so that Awake finds the fields filled in:
        // Hand.Awake needs its arm, Piece.Awake its body and colliders, and PressASandwich.Awake
        // the duck.
        root.SetActive(false);
        var level = root.AddComponent<PressASandwich>();
        level.RequireCount = data.RequireCount;

        // The camera stands at negative z and looks towards positive z, so a push along -z comes
        // towards the viewer.
        var camGo = Node("Level Camera", root.transform, new Vector3(0f, 13.5f, -9.8f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 120f;
        camGo.transform.LookAt(new Vector3(0f, 0f, 0.4f));
        level.LevelCamera = cam;

        int lanes = data.Lanes.Length;
        float yaw = TowardsCamera();
        var hands = new List<Hand>();
        // Shared by the lanes of this level, so layers of the same kind use one mesh and one
        // material.
        var looks = new Dictionary<Layer, (Mesh mesh, Material material)>();
        for (int i = 0; i < lanes; i++)
        {
            // Centres the lanes on x = 0: three lanes lie at -1, 0 and 1 times the spacing, two at
            // -0.5 and 0.5.
            float x = (i - (lanes - 1) * 0.5f) * data.LaneSpacing;
            hands.Add(Lane(root.transform, data.Lanes[i], x, yaw, data.Accent, looks));
        }
        var plates = new List<Plate>();
        // Plates are gathered tray by tray and from left to right within a tray, which becomes the
        // order the duck shoots in.
        foreach (var tray in data.Trays) plates.AddRange(Tray(root.transform, tray));

        var button = Button(root.transform, new Vector3(0f, 0f, -4.2f));
        button.Hand = hands.ToArray();
        button.TutorialObject = Hint(root.transform, level);

        if (data.Duck)
        {
            var duck = BuildDuck(root.transform, new Vector3(3.4f, 0f, 4.4f));
            // Must be set before the root is activated: PressASandwich.Awake uses the number of
            // plates to work out how long a win waits. With four plates and the default turning
            // speed that is 1 + 4 * (0.5 + 0.5) + 1.5 = 6.5 s.
            duck._places = plates.ToArray();
            // Stays off during play; Level.DoneCount switches it on when the win is reached, and
            // its start delay runs from then.
            duck.gameObject.SetActive(false);
            level.objDduck = duck.gameObject;
        }
        // Comes last, since this is what lets the components wake with their references in place.
        root.SetActive(true);
    }

    // ---- chutes, hands and layers ----

    private static Hand Lane(Transform parent, LaneSettings lane, float x, float yaw, string accent, Dictionary<Layer, (Mesh mesh, Material material)> looks)
    {
        int n = lane.Layers.Length;
        // Back moves the hand, its chute and its pieces away from the trays together, so the line
        // has that much further to travel.
        float handZ = HandZ + lane.Back;
        // One unit per layer and a short lip. With four layers the last piece is centred 3.5 from
        // the palm and reaches 3.93, inside the chute's 4.15.
        float length = n + 0.15f;
        var steel = Paint("#C9D1D8", 0.8f, 0.7f);
        // The box is 0.3 high and centred 0.15 below ChuteTop, which puts its upper face exactly
        // there. It starts at the palm and runs towards the camera.
        var chute = Part("Chute", Primitives.RoundedBox(new Vector3(1.3f, 0.3f, length), 0.08f, 2), steel, parent,
            new Vector3(x, ChuteTop - 0.15f, handZ - length * 0.5f));
        // The chute is an obstacle without a plate: a layer still lying on it never counts or falls.
        chute.layer = ObstacleLayer;
        chute.AddComponent<BoxCollider>().size = new Vector3(1.3f, 0.3f, length);
        var rail = Paint(accent, 0.5f, 0.3f);
        for (int s = -1; s <= 1; s += 2)
            Part("Chute Rail", Primitives.RoundedBox(new Vector3(0.1f, 0.22f, length), 0.04f, 2), rail, parent, new Vector3(x + s * 0.62f, ChuteTop + 0.1f, handZ - length * 0.5f));
        // Legs stand every 1.6 units from 0.6 on: a chute 4.15 long gets them at 0.6, 2.2 and 3.8.
        // They are centred at half their height to stand on y = 0.
        for (float z = 0.6f; z < length; z += 1.6f)
            Part("Leg", Primitives.Cylinder(0.08f, ChuteTop - 0.3f, 12), Paint("#8E99A6", 0.7f, 0.6f), parent, new Vector3(x, (ChuteTop - 0.3f) * 0.5f, handZ - z));

        // Leaves a gap of 0.02 between the chute and the underside of the pieces.
        float y = ChuteTop + 0.02f;
        // Layer 0 lies next to the palm. The centres at k + 0.5 match the spacing that Hand.Stroke
        // keeps in front of the palm, so at rest the first piece is 0.5 away and the next 1.5. The
        // hand below gets the same height, so its level ray passes through the pieces' centres.
        for (int k = 0; k < n; k++) PieceOf(parent, lane.Layers[k], new Vector3(x, y + LayerThickness * 0.5f, handZ - (k + 0.5f)), looks);

        // The glove's housing sits behind the rest position; the arm stretches along the hand's local x.
        var handGo = Node("Hand", parent, new Vector3(x, y + LayerThickness * 0.5f, handZ), new Vector3(0f, yaw, 0f));
        // Centred half its length behind the hand's origin, so its front face lies at x = 0, where
        // the palm rests.
        Part("Housing", Primitives.RoundedBox(new Vector3(1.1f, 1.0f, 1.3f), 0.2f, 3), Paint("#F2C14E", 0.5f, 0.35f), handGo.transform, new Vector3(-0.65f, 0.1f, 0f));
        Part("Housing Band", Primitives.RoundedBox(new Vector3(1.14f, 0.24f, 1.34f), 0.08f, 2), Paint("#33363D", 0.4f, 0.3f), handGo.transform, new Vector3(-0.65f, 0.35f, 0f));
        var arm = Node("Arm", handGo.transform, Vector3.Zero);
        // One unit long and centred at 0.5, so it begins at the arm's origin. Hand.SetArm scales
        // the arm along x, which then lengthens the rod forwards only; a rod centred on the origin
        // would also grow back through the housing.
        Part("Rod", Primitives.Box(1f, 0.16f, 0.16f), Paint("#AEB7C1", 0.85f, 0.9f), arm.transform, new Vector3(0.5f, 0f, 0f));
        var palm = Node("Palm", handGo.transform, Vector3.Zero);
        Glove(palm.transform);
        var hand = handGo.AddComponent<Hand>();
        hand.HandObj = arm;
        hand.PalmObj = palm;
        return hand;
    }

    /// <summary>A white cartoon glove whose palm faces the line (local +x), as one painted mesh.</summary>
    private static void Glove(Transform palm)
    {
        var b = new MeshBuilder();
        var white = Hex("#FAFAF7");
        // Parts are merged into one mesh with their colours painted in, under a single white
        // material. This first one is the cuff, a cylinder laid on its side along x.
        b.AppendTinted(Primitives.Cylinder(0.24f, 0.18f, 20), MeshTint.Place(new Vector3(-0.05f, 0f, 0f), new Vector3(0f, 0f, 90f)), Hex("#E94F37"));
        b.AppendTinted(Primitives.RoundedBox(new Vector3(0.2f, 0.5f, 0.62f), 0.1f, 3), MeshTint.Place(new Vector3(0.05f, 0.05f, 0f)), white);
        // Four fingers side by side, at z = -0.21, -0.07, 0.07 and 0.21.
        for (int i = 0; i < 4; i++)
            b.AppendTinted(Primitives.Capsule(0.07f, 0.34f, 10, 3), MeshTint.Place(new Vector3(0.05f, 0.42f, -0.21f + i * 0.14f)), white);
        b.AppendTinted(Primitives.Capsule(0.075f, 0.3f, 10, 3), MeshTint.Place(new Vector3(0.05f, 0.02f, 0.38f), new Vector3(70f, 0f, 0f)), white);
        Part("Glove", b.ToMesh("glove"), Lit("glove", Color.white, 0.5f, 0.3f), palm, Vector3.Zero);
    }

    /// <summary>Each layer's look: one painted mesh (one draw per piece), its gloss and specular strength.</summary>
    private static readonly Dictionary<Layer, (Action<MeshBuilder> paint, float gloss, float spec)> Looks = new()
    {
        [Layer.Bread] = (Bread, 0.25f, 0.12f),
        [Layer.Ham] = (Ham, 0.5f, 0.3f),
        [Layer.Cheese] = (Cheese, 0.55f, 0.35f),
        [Layer.Lettuce] = (Lettuce, 0.6f, 0.35f),
        [Layer.Tomato] = (Tomato, 0.8f, 0.6f),
    };

    private static void Bread(MeshBuilder b)
    {
        b.AppendTinted(Primitives.RoundedBox(new Vector3(0.9f, LayerThickness, 0.9f), 0.07f, 3), Matrix4x4.Identity, Hex("#B9763B"));
        // The crumb is centred just above the crust's upper face at 0.08 and ends at 0.094, so it
        // shows and the two faces do not flicker against each other.
        b.AppendTinted(Primitives.RoundedBox(new Vector3(0.74f, 0.02f, 0.74f), 0.01f, 1), MeshTint.Place(new Vector3(0f, LayerThickness * 0.5f + 0.004f, 0f)), Hex("#F6E2B5"));
    }

    private static void Ham(MeshBuilder b)
    {
        b.AppendTinted(Primitives.Cylinder(0.44f, LayerThickness * 0.55f, 28), Matrix4x4.Identity, Hex("#F29CA3"));
        b.AppendTinted(Primitives.Cylinder(0.3f, 0.01f, 20), MeshTint.Place(new Vector3(0.05f, LayerThickness * 0.28f, 0.04f)), Hex("#F8C3C8"));
    }

    private static void Cheese(MeshBuilder b)
    {
        // Turned by 45 degrees, so the corners stick out over square bread; the collider set in
        // PieceOf is not turned with it.
        b.AppendTinted(Primitives.RoundedBox(new Vector3(0.86f, LayerThickness * 0.5f, 0.86f), 0.02f, 1), MeshTint.Place(Vector3.Zero, new Vector3(0f, 45f, 0f)), Hex("#FFD23F"));
        for (int i = 0; i < 3; i++)
            b.AppendTinted(Primitives.Sphere(0.06f + i * 0.015f, 10, 6), MeshTint.Place(new Vector3(-0.2f + i * 0.2f, LayerThickness * 0.25f, 0.12f - i * 0.12f), scale: new Vector3(1f, 0.3f, 1f)), Hex("#F4B400"));
    }

    private static void Lettuce(MeshBuilder b)
    {
        // A sphere flattened to 0.12 of its height makes the leaf; five smaller ones around its
        // rim, 72 degrees apart, make the edge wavy.
        b.AppendTinted(Primitives.Sphere(0.5f, 20, 8), MeshTint.Place(Vector3.Zero, scale: new Vector3(1f, 0.12f, 1f)), Hex("#8BC34A"));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            b.AppendTinted(Primitives.Sphere(0.16f, 10, 6), MeshTint.Place(new Vector3(MathF.Cos(a) * 0.4f, 0f, MathF.Sin(a) * 0.4f), scale: new Vector3(1f, 0.3f, 1f)), Hex("#6A9E2F"));
        }
    }

    private static void Tomato(MeshBuilder b)
    {
        b.AppendTinted(Primitives.Cylinder(0.38f, LayerThickness * 0.6f, 24), Matrix4x4.Identity, Hex("#C7352B"));
        b.AppendTinted(Primitives.Cylinder(0.31f, 0.02f, 24), MeshTint.Place(new Vector3(0f, LayerThickness * 0.3f, 0f)), Hex("#F6735F"));
        for (int i = 0; i < 3; i++)
        {
            // Three seeds at a third of a turn from each other. They sit at the height of the pale
            // disc's upper side so that they show through it.
            float a = i * MathF.Tau / 3f;
            b.AppendTinted(Primitives.Sphere(0.07f, 8, 5), MeshTint.Place(new Vector3(MathF.Cos(a) * 0.17f, LayerThickness * 0.32f, MathF.Sin(a) * 0.17f), scale: new Vector3(1.4f, 0.3f, 0.8f)), Hex("#FBE3A0"));
        }
    }

    private static (Mesh mesh, Material material) LayerLook(Layer layer)
    {
        // A Layer value without an entry in Looks throws here, so a new kind of layer needs its
        // painter added to that table.
        var look = Looks[layer];
        var b = new MeshBuilder();
        look.paint(b);
        return (b.ToMesh(layer + " layer"), Lit(layer + " layer", Color.white, look.gloss, look.spec));
    }

    private static Piece PieceOf(Transform parent, Layer layer, Vector3 at, Dictionary<Layer, (Mesh mesh, Material material)> looks)
    {
        var go = Node(layer + " Piece", parent, at);
        go.layer = FruitLayer;
        // Paints a kind of layer on its first use and takes it from the cache afterwards.
        if (!looks.TryGetValue(layer, out var look)) looks[layer] = look = LayerLook(layer);
        Part("Model", look.mesh, look.material, go.transform, Vector3.Zero);

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.4f;
        var check = go.AddComponent<BoxCollider>();
        // A trigger makes no contacts, so the piece can be slid along its line while the hands'
        // rays look for this box. Piece.Drop switches it off when the piece falls.
        check.isTrigger = true;
        check.size = new Vector3(0.86f, LayerThickness, 0.86f);
        var body = Node("Body", go.transform, Vector3.Zero);
        // The solid box that the piece lands and stacks with. Piece.Awake disables it and
        // Piece.Drop enables it, so the two boxes take turns.
        var phys = body.AddComponent<BoxCollider>();
        phys.size = new Vector3(0.86f, LayerThickness, 0.86f);
        var piece = go.AddComponent<Piece>();
        piece.Rigid = rb;
        piece.CheckCollider = check;
        piece.PhysicCollider = phys;
        return piece;
    }

    // ---- trays, plates and bins ----

    private static List<Plate> Tray(Transform parent, TraySettings tray)
    {
        // Row counts steps from a palm at rest with no Back. Four layers end at 3.5, and the first
        // push moves the last one to 4.5, which is the middle of row 4.
        float z = HandZ - (tray.Row + 0.5f);
        // The outer node holds the row's z, while the tray inside it starts at local zero and
        // slides along x. The autoplay predicts that local x.
        var node = Node("Tray Row", parent, new Vector3(0f, 0f, z));
        var board = Node("Tray", node.transform, Vector3.Zero);
        // Leaves a border of 0.15 at either end: five cells make a board 8.3 long.
        float length = tray.Cells.Length * Cell + 0.3f;
        Part("Tray Board", Primitives.RoundedBox(new Vector3(length, 0.22f, 1.9f), 0.1f, 3), Paint("#6B4E3D", 0.35f, 0.2f), board.transform, new Vector3(0f, TrayTop - 0.11f, 0f));
        Part("Tray Edge", Primitives.RoundedBox(new Vector3(length + 0.1f, 0.1f, 2.0f), 0.05f, 2), Paint("#4E3629", 0.35f, 0.2f), board.transform, new Vector3(0f, TrayTop - 0.24f, 0f));
        var plates = new List<Plate>();
        for (int i = 0; i < tray.Cells.Length; i++)
        {
            // Cells are centred on the tray: five of them lie at -3.2, -1.6, 0, 1.6 and 3.2.
            float x = (i - (tray.Cells.Length - 1) * 0.5f) * Cell;
            // P stands for a plate; a cell with another character becomes a bin.
            if (tray.Cells[i] == 'P') plates.Add(PlateAt(board.transform, new Vector3(x, TrayTop, 0f)));
            else BinAt(board.transform, new Vector3(x, TrayTop, 0f));
        }
        var slide = board.AddComponent<MoveHorizontal>();
        // The range lies evenly about the tray's starting place, Travel units to each side.
        slide.MoveRange = new Vector2(-tray.Travel, tray.Travel);
        slide.TimeMove = tray.TimeMove;
        slide.Easing = tray.Easing;
        slide.StartDirection = tray.StartRight ? HoriDirection.Right : HoriDirection.Left;
        board.AddComponent<TrayStarter>().Slide = slide;
        return plates;
    }

    private static Plate PlateAt(Transform parent, Vector3 at)
    {
        var go = Node("Plate", parent, at);
        go.layer = ObstacleLayer;
        // The plate takes anything over its whole cell, so a tray has no gaps between its cells.
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(Cell, 0.12f, 1.8f);
        box.center = new Vector3(0f, 0.06f, 0f);
        var dish = new MeshBuilder();
        dish.AppendTinted(Primitives.Cylinder(0.72f, 0.06f, 36), MeshTint.Place(new Vector3(0f, 0.03f, 0f)), Color.white);
        dish.AppendTinted(Primitives.Torus(0.7f, 0.06f, 36, 10), MeshTint.Place(new Vector3(0f, 0.08f, 0f)), Hex("#7FB7BE"));
        Part("Plate Dish", dish.ToMesh("plate"), Lit("plate", Color.white, 0.85f, 0.7f), go.transform, Vector3.Zero);

        // The parts are built upwards from this node's origin, the underside of the crust.
        // Plate.ShowFinishedSandwich sets the node's height to the top of the stack, so a crust
        // centred on the origin would sink into the last layer.
        var top = Node("Finished Sandwich", go.transform, new Vector3(0f, 0.1f, 0f));
        Part("Top Crust", Primitives.RoundedBox(new Vector3(0.92f, LayerThickness, 0.92f), 0.08f, 3), Paint("#B9763B", 0.3f, 0.15f), top.transform, new Vector3(0f, LayerThickness * 0.5f, 0f));
        Part("Sesame", Primitives.Sphere(0.05f, 8, 5), Paint("#FFF3D6", 0.4f, 0.2f), top.transform, new Vector3(0.15f, LayerThickness + 0.01f, -0.1f), scale: new Vector3(1.5f, 0.5f, 1f));
        Part("Toothpick", Primitives.Cylinder(0.025f, 0.9f, 8), Paint("#E8C99B", 0.3f, 0.1f), top.transform, new Vector3(0f, 0.2f, 0f));
        Part("Olive", Primitives.Sphere(0.11f, 14, 8), Paint("#4F6D3A", 0.8f, 0.6f), top.transform, new Vector3(0f, 0.68f, 0f));
        Part("Flag", Primitives.Box(0.32f, 0.2f, 0.02f), Paint("#E94F37", 0.4f, 0.2f), top.transform, new Vector3(0.18f, 0.56f, 0f));
        // Hidden until the plate's ending callback shows it.
        top.SetActive(false);

        // Starts almost at nothing, and Plate.Burn scales it up to 0.1.
        var fire = Node("Fire", go.transform, new Vector3(0f, 0.05f, 0f), scale: new Vector3(0.001f));
        // Built ten times over size: the fire grows to a tenth of its model's scale.
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            float r = i == 0 ? 0f : 4.2f;
            // The middle flame is 16 high and the six around it 9, 11.5 or 14 by turns, which
            // becomes 1.6 and 0.9 to 1.4 at the final scale.
            float h = i == 0 ? 16f : 9f + (i % 3) * 2.5f;
            Part("Flame", Primitives.Cone(2.2f, h, 14), Paint(i % 2 == 0 ? "#FF7A1A" : "#FFC533", 0.2f, 0.1f), fire.transform, new Vector3(MathF.Cos(a) * r, h * 0.5f, MathF.Sin(a) * r), shadows: false);
        }
        var plate = go.AddComponent<Plate>();
        plate.FinishBread = top;
        plate.objFire = fire;
        return plate;
    }

    private static void BinAt(Transform parent, Vector3 at)
    {
        var go = Node("Bin", parent, at);
        go.layer = ObstacleLayer;
        // Piece.EndMoving and the autoplay recognise a bin by this tag; without it a piece above
        // would simply stay in its line.
        go.tag = "Destroyer";
        var box = go.AddComponent<BoxCollider>();
        // Standing on the tray, the box ends at 0.25 + 0.9 = 1.15, below the chute's top at 1.2. A
        // piece still on the chute therefore finds the chute first when it looks down, even where
        // a bin reaches under the end.
        box.size = new Vector3(Cell, 0.9f, 1.8f);
        box.center = new Vector3(0f, 0.45f, 0f);
        var m = new MeshBuilder();
        m.AppendTinted(Primitives.Cylinder(0.62f, 0.85f, 28), MeshTint.Place(new Vector3(0f, 0.425f, 0f)), Hex("#5C6F68"));
        m.AppendTinted(Primitives.Cylinder(0.54f, 0.02f, 28), MeshTint.Place(new Vector3(0f, 0.86f, 0f)), Hex("#1E2624"));
        m.AppendTinted(Primitives.Torus(0.6f, 0.06f, 28, 8), MeshTint.Place(new Vector3(0f, 0.86f, 0f)), Hex("#E94F37"));
        for (int i = 0; i < 3; i++)
            m.AppendTinted(Primitives.Torus(0.63f, 0.025f, 28, 6), MeshTint.Place(new Vector3(0f, 0.18f + i * 0.24f, 0f)), Hex("#4A5A54"));
        m.AppendTinted(Primitives.Capsule(0.07f, 0.5f, 8, 3), MeshTint.Place(new Vector3(0.2f, 0.9f, 0.1f), new Vector3(0f, 30f, 70f)), Hex("#F4D35E"));
        Part("Bin Can", m.ToMesh("bin"), Lit("bin", Color.white, 0.65f, 0.5f), go.transform, Vector3.Zero);
    }

    /// <summary>A screen overlay with a pointing hand, placed over the button when the level begins.</summary>
    private static RectTransform Hint(Transform parent, PressASandwich level)
    {
        var go = Node("Hint Canvas", parent, Vector3.Zero);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        level.Canvas = canvas;
        var spot = UIFactory.CreateRect(go.transform, "Tap Hint");
        // Both anchors in one corner and a zero size make this a bare point that can be placed by
        // position alone.
        spot.anchorMin = spot.anchorMax = Vector2.Zero;
        spot.sizeDelta = Vector2.Zero;
        var hand = UIFactory.CreateImage(spot, "Hand", Color.white, UiIcons.Sprite("hand"));
        // Keeps the picture from catching the taps meant for the button beneath it.
        hand.raycastTarget = false;
        hand.rectTransform.sizeDelta = new Vector2(130f, 130f);
        var tap = spot.gameObject.AddComponent<TapHint>();
        tap.Hand = hand.rectTransform;
        // Left hidden here; the caller hands it to the Pusher as its TutorialObject.
        spot.gameObject.SetActive(false);
        return spot;
    }

    // ---- the button ----

    private static Pusher Button(Transform parent, Vector3 at)
    {
        var go = Node("Press Button", parent, at);
        Part("Base", Primitives.RoundedBox(new Vector3(3.0f, 0.5f, 2.2f), 0.2f, 3), Paint("#33363D", 0.45f, 0.35f), go.transform, new Vector3(0f, 0.25f, 0f));
        for (int i = 0; i < 6; i++)
            Part("Stripe", Primitives.Box(0.24f, 0.02f, 0.5f), Paint("#FFD23F", 0.45f, 0.3f), go.transform, new Vector3(-1.25f + i * 0.5f, 0.5f, -0.8f), new Vector3(0f, 30f, 0f));
        Part("Collar", Primitives.Cylinder(0.95f, 0.16f, 36), Paint("#C9D1D8", 0.85f, 0.8f), go.transform, new Vector3(0f, 0.58f, 0f));
        // The clips below address this node by the name Cap and repeat its resting height of 0.66,
        // so a change to either must be made in both places.
        var cap = Node("Cap", go.transform, new Vector3(0f, 0.66f, 0f));
        Part("Dome", Primitives.Sphere(0.82f, 32, 16), Paint("#E63946", 0.9f, 0.85f), cap.transform, Vector3.Zero, scale: new Vector3(1f, 0.42f, 1f));
        Part("Shine", Primitives.Sphere(0.18f, 14, 8), Paint("#FF9AA2", 0.95f, 1f), cap.transform, new Vector3(-0.3f, 0.24f, -0.3f), scale: new Vector3(1.3f, 0.4f, 0.8f), shadows: false);
        var area = go.AddComponent<BoxCollider>();
        // Larger than the visible base, so a press close to the edge still falls inside. The
        // autoplay aims at the centre of this box, raised by 0.3.
        area.size = new Vector3(3.2f, 1.6f, 2.6f);
        area.center = new Vector3(0f, 0.7f, 0f);
        area.isTrigger = true;

        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("Button");
        // Both keys hold the cap at its resting height, so the default state shows no movement.
        c.defaultState = c.AddState("Idle", new ClipBuilder("Idle", 0.1f).Position("Cap", new Vector3(0f, 0.66f, 0f), new Vector3(0f, 0.66f, 0f), 0.1f).Build());
        // CoreButton.PlayDownAnim plays the state by this same constant. The cap sinks by 0.2 in
        // 0.07 s, then rises from 0.08 s for 0.22 s, ending exactly with the 0.3 s clip.
        var down = c.AddState(CoreButton.DownState, new ClipBuilder(CoreButton.DownState, 0.3f)
            .Position("Cap", new Vector3(0f, 0.66f, 0f), new Vector3(0f, 0.46f, 0f), 0.07f, shape: CurveShape.EaseOut)
            .Position("Cap", new Vector3(0f, 0.46f, 0f), new Vector3(0f, 0.66f, 0f), 0.22f, delay: 0.08f, shape: CurveShape.EaseOut)
            .Build());
        _ = down;
        anim.runtimeAnimatorController = c;
        var core = go.AddComponent<CoreButton>();
        core.Anim = anim;
        var pusher = go.AddComponent<Pusher>();
        pusher.CoreBtn = core;
        pusher.PressArea = area;
        return pusher;
    }

    // ---- the duck ----

    private static Duck BuildDuck(Transform parent, Vector3 at)
    {
        var go = Node("Laser Duck", parent, at, scale: new Vector3(0.8f));
        var body = Node("Duck Body", go.transform, Vector3.Zero);
        var yellow = Paint("#FFD23F", 0.6f, 0.4f);
        // The model faces +z, with the beak in front and the tail behind, because Duck turns it
        // with a look rotation that points that axis at the plate.
        Part("Body", Primitives.Sphere(0.9f, 28, 14), yellow, body.transform, new Vector3(0f, 0.8f, 0f), scale: new Vector3(1f, 0.8f, 1.25f));
        Part("Tail", Primitives.Cone(0.35f, 0.6f, 12), yellow, body.transform, new Vector3(0f, 1.1f, -1.1f), new Vector3(-120f, 0f, 0f));
        Part("Head", Primitives.Sphere(0.55f, 24, 12), yellow, body.transform, new Vector3(0f, 1.9f, 0.55f));
        Part("Beak", Primitives.RoundedBox(new Vector3(0.5f, 0.16f, 0.5f), 0.07f, 2), Paint("#F28C28", 0.6f, 0.4f), body.transform, new Vector3(0f, 1.8f, 1.1f));
        // Runs once per side, with s mirroring eyes, pupils and wings across x = 0.
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Eye", Primitives.Sphere(0.12f, 12, 8), Paint("#FFFFFF", 0.8f, 0.6f), body.transform, new Vector3(s * 0.24f, 2.05f, 0.98f));
            Part("Pupil", Primitives.Sphere(0.06f, 10, 6), Paint("#1B1B1E", 0.9f, 0.8f), body.transform, new Vector3(s * 0.26f, 2.06f, 1.08f));
            Part("Wing", Primitives.Sphere(0.45f, 16, 10), Paint("#F4C430", 0.6f, 0.4f), body.transform, new Vector3(s * 0.85f, 0.85f, -0.1f), scale: new Vector3(0.35f, 0.7f, 1f));
        }
        Part("Shades", Primitives.RoundedBox(new Vector3(0.8f, 0.16f, 0.08f), 0.05f, 2), Paint("#1B1B1E", 0.9f, 0.9f), body.transform, new Vector3(0f, 2.08f, 1.06f));
        // A node of its own, so that Duck can tilt the cannon and beam down at a plate while the
        // body stays upright.
        var pivot = Node("Laser Pivot", body.transform, new Vector3(0f, 2.55f, 0.4f));
        Part("Cannon", Primitives.Capsule(0.14f, 0.6f, 12, 3), Paint("#8E99A6", 0.85f, 0.9f), pivot.transform, new Vector3(0f, 0f, 0.25f), new Vector3(90f, 0f, 0f));
        var beam = Node("Laser", pivot.transform, Vector3.Zero);
        // The cylinder is one unit long, laid along z and centred at 0.5, so it starts at the
        // pivot. Duck.AimLaser stretches the parent node along z, which moves only the far end;
        // the glow is placed the same way to stretch with it.
        Part("Beam", Primitives.Cylinder(0.06f, 1f, 10), Paint("#FF2E63", 0.2f, 0.1f), beam.transform, new Vector3(0f, 0f, 0.5f), new Vector3(90f, 0f, 0f), shadows: false);
        Part("Glow", Primitives.Cylinder(0.14f, 1f, 10), Glass("laser glow", new Color(1f, 0.3f, 0.45f, 0.35f)), beam.transform, new Vector3(0f, 0f, 0.5f), new Vector3(90f, 0f, 0f), shadows: false);
        go.AddComponent<ZoomOutEnable>().Duration = 0.45f;
        var duck = go.AddComponent<Duck>();
        duck.objLazer = beam;
        duck.tfLazerRotate = pivot.transform;
        return duck;
    }
}
