using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using TimeTapGauge;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.PastryScenery;
using static Kitchenette.Content.SceneParts;

namespace BakeIt;

/// <summary>
/// The BakeIt levels: a cake pan on a glass hob, a flour bag above it, and the baking gauge on the screen. One
/// builder makes every level from its record.
/// </summary>
public static class BakeItContent
{
    /// <summary>Height of the dough dots' centres; the pan's floor is just under their bottoms.</summary>
    private const float FloorY = -0.16f;
    private const float RimY = 0.5f;
    private const float CounterTop = -1.1f;
    /// <summary>Half-size of the pan's inside.</summary>
    private const float PanHalf = 3.9f;
    /// <summary>Half-size of the part of the pan dots may cover (a dot's width inside the wall).</summary>
    private const float DoughHalf = 3.72f;

    public static void Install()
    {
        foreach (var level in BakeItSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new BakeItAutoplay());
    }

    private static void BuildLevel(BakeItSettings data)
    {
        KitchenSet.Lighting(null, new Vector3(58f, -32f, 0f));
        var kitchen = Node("Kitchen", null, new Vector3(0f, CounterTop, 0f));
        KitchenSet.Counter(kitchen.transform, 40f, 30f, 14f, 30f);
        Hob(null, CounterTop, PanHalf + 0.4f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 44f;
        cam.farClipPlane = 120f;
        // The wall fills everything behind the counter: no sky to paint first.
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Hex("#FBF3E6");
        camGo.transform.position = new Vector3(0f, 17.5f, -12.5f);
        camGo.transform.LookAt(new Vector3(0f, -0.4f, 1.6f));

        var levelGo = new GameObject(data.Name);
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<BakeIt>();
        level.MinSphereDistance = data.Spacing;
        level.WinRatio = data.CoverShare;
        level.FlourColor = Hex(data.Batter);
        level.BasePanColor = Hex(data.PanCold);
        level.BakedPanColor = Hex(data.PanHot);
        level.BakedScale = data.BakedScale;
        level.BakedMoveY = data.BakedMoveY;
        BuildGrid(level, data.Shape);

        // A low dome is plenty for a dot a few pixels wide, and there are thousands of them. It is open underneath,
        // where the pan's floor and the dots around hide it.
        level.Sphere = Primitives.Lathe([new(0.85f, -0.6f), new(1f, 0f), new(0.72f, 0.68f), new(0f, 1f)], 5, capEnds: false, smoothAngle: 80f);
        var flour = new Material("Lit") { name = "flour dough", color = level.FlourColor };
        flour.SetFloat("_Glossiness", 0.2f);
        flour.SetFloat("_Specular", 0.12f);
        level.FlourMat = flour;
        var dots = levelGo.AddComponent<FlourDots>();
        dots.DotScale = new Vector3(data.Spacing * 1.75f, data.Spacing * 2.6f, data.Spacing * 1.75f);
        dots.Setup(level.Sphere, flour);
        dots.Instances!.castShadows = false;

        // The pan rides on a turned root so that its slide along local z carries it off to the left.
        var panRoot = Node("Pan", null, Vector3.Zero);
        panRoot.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        var panMat = Lit("pan", Hex(data.PanCold), 0.75f, 0.8f);
        level.PanMat = panMat;
        var tray = Part("Tray", CakeMeshes.Tray(data.Shape, PanHalf, FloorY - 0.06f, RimY), panMat, panRoot.transform, Vector3.Zero);
        tray.transform.localRotation = Quat.Euler(0f, -90f, 0f);
        level.PanRoot = panRoot.transform;

        var preview = DashedOutline(null, data.Shape, DoughHalf + 0.06f, FloorY - 0.05f, new Color(1f, 0.55f, 0.25f, 0.9f));
        level.PreviewObject = preview;

        var planeRig = Node("Cake Board Rig", null, new Vector3(0f, FloorY - 0.09f - 1.69f, 0f));
        var board = Node("Cake Board", planeRig.transform, Vector3.Zero);
        Part("Board", CakeMeshes.Slab(data.Shape == CakeShape.Ring ? CakeShape.Round : data.Shape, PanHalf + 0.3f, -0.14f, 0f, bottomCap: true), Lit("cake board", Hex("#F7D27A"), 0.8f, 0.85f), board.transform, Vector3.Zero);
        Part("Board Doily", CakeMeshes.Slab(data.Shape == CakeShape.Ring ? CakeShape.Round : data.Shape, PanHalf + 0.05f, 0f, 0.035f), Lit("doily", Hex("#FFFFFF"), 0.2f, 0.1f), board.transform, Vector3.Zero);
        level.Plane = board.transform;

        level.FireObj = Flames(null, new Vector3(0f, CounterTop + 0.1f, 0f), 3.75f, 24).transform;
        Trivet(null, CounterTop + 0.08f, FloorY - 0.18f);
        level.FireObj.gameObject.SetActive(false);

        level.Spiller = FlourBag(null);

        // Not under the level: the cake is the level's own object, and it is tossed, spun and shrunk.
        var canvas = UIFactory.CreateCanvas("BakeIt UI", 5, null);
        level.RootCanvas = canvas.gameObject;
        level.TimeTapUI = TimeTapDial.Build(canvas.transform, data.Gauge, new Vector2(0f, -430f));
        level.TimeTapUI.transform.localScale = new Vector3(0.86f);
        level.BakeBtn = BakeButton(canvas.transform, level);
        var paletteGo = Node("Palette", canvas.transform, Vector3.Zero);
        level.Palette = paletteGo.AddComponent<ColorPalette>();
        paletteGo.SetActive(false);

        levelGo.SetActive(true);
    }

    /// <summary>
    /// The pour grid over the pan's area: points inside the pan's shape are valid; the completion cells that hold
    /// a point a dot can take are the ones that count, each worth the points one dot books.
    /// </summary>
    public static void BuildGrid(BakeIt level, CakeShape shape, float doughHalf = DoughHalf)
    {
        float d = level.MinSphereDistance;
        var area = level.SpawnArea;
        int w = Mathf.RoundToInt(area.Z / d) + 1;
        int h = Mathf.RoundToInt(area.W / d) + 1;
        int r = BakeIt.ReduceSphereRatio;
        int ratio = level.CheckCompleteRatio;
        int cw = (w + ratio - 1) / ratio, ch = (h + ratio - 1) / ratio;
        var rows = new SphereRow[w];
        var tracker = new bool[cw * ch];
        for (int x = 0; x < w; x++)
        {
            rows[x] = new SphereRow { Point = new ASpherePoint[h] };
            for (int z = 0; z < h; z++)
            {
                var p = new Vector2(area.X + d * x, area.Y + d * z) / doughHalf;
                bool valid = CakeShapes.Contains(shape, p);
                rows[x].Point[z] = new ASpherePoint { IsValid = valid };
                if (valid && x % r == 0 && z % r == 0) tracker[x / ratio + z / ratio * cw] = true;
            }
        }
        int cells = 0;
        foreach (var t in tracker) if (t) cells++;
        level.Rows = rows;
        level.CompleteTracker = tracker;
        level.CompleteTrackerW = cw;
        level.CompleteTrackerH = ch;
        level.TotalValidPos = cells * r * r;
    }

    /// <summary>The cast-iron grate the pan stands on over the burner.</summary>
    private static void Trivet(Transform? parent, float bottom, float top)
    {
        var iron = Lit("grate iron", Hex("#3A3540"), 0.5f, 0.4f);
        float h = top - bottom;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4f;
            var bar = Part("Grate Bar", Primitives.Box(PanHalf * 2.3f, 0.12f, 0.14f), iron, parent, new Vector3(0f, top - 0.06f, 0f), new Vector3(0f, a * Mathf.Rad2Deg, 0f));
            bar.GetComponent<MeshRenderer>()!.castShadows = false;
        }
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            Part("Grate Foot", Primitives.Cylinder(0.09f, h, 10), iron, parent, new Vector3(x * PanHalf * 0.8f, bottom + h / 2f, z * PanHalf * 0.8f));
    }

    /// <summary>A paper piping bag full of batter with a steel nozzle, its aiming ring and its stream.</summary>
    private static Spiller FlourBag(Transform? parent) => PipingBag.Build(new PipingBagLook
    {
        Name = "Flour Bag",
        BodyHeight = 2.5f,
        BagMaterial = Lit("bag paper", Hex("#FFFDF8"), 0.35f, 0.25f),
        Profile = [new(0.12f, 0.0f), new(0.2f, 0.2f), new(0.72f, 1.35f), new(0.82f, 1.8f), new(0.62f, 2.25f), new(0.2f, 2.5f), new(0.26f, 2.75f), new(0f, 2.8f)],
        NozzleRadius = 0.16f, NozzleLength = 0.35f, NozzleSegments = 16, NozzleY = -0.05f,
        Trim = body => Part("Band", Primitives.Torus(0.8f, 0.05f, 28, 6), Lit("bag band", Hex("#FF9F1C"), 0.5f, 0.3f), body, new Vector3(0f, 1.75f, 0f)),
        ScaleRange = new Vector2(0.78f, 1f),
        SpillPosY = 2.2f, SpillTargetY = -0.3f,
        EndDropFloor = 0.05f,
        CreamScale = 1.25f,
        DropMaterial = Lit("falling batter", Hex("#FBEFC8"), 0.2f, 0.1f),
        DropColor = Hex("#FBEFC8"),
        StreamRadius = 0.06f, StreamLength = 2.2f, StreamY = 1.1f,
        AimColor = new Color(1f, 0.48f, 0.2f, 0.85f), AimY = 0.32f,
    }, parent, out _);

    private static GameObject BakeButton(Transform canvas, BakeIt level)
    {
        var button = ViewKit.ChunkyButton(canvas, "BakeBtn", "BAKE!", "BAKEIT_BAKE", ViewKit.Orange, ViewKit.OrangeDark,
            ViewKit.Bottom, new Vector2(0f, 250f), new Vector2(520f, 170f), 76);
        button.onClick.AddListener(level.OnBakeBtnPress);
        button.gameObject.AddComponent<ZoomOutEnable>();
        button.gameObject.SetActive(false);
        return button.gameObject;
    }
}
