/*
 * Registers what the cake levels need and builds it in code. Install ties each cake kind to a
 * template path and each level's settings to a scene name, with BuildCake and BuildLevel as the
 * builders. BuildLevel sets up the kitchen, camera, bag and screen buttons and wires them into a
 * Frosting component, but does not make the cake: it passes on the template path, and Frosting
 * spawns the cake when the game begins. Both builders call EnsureSurfaceLayer, so the cake's
 * colliders and the level's raycasts agree on a layer.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.PastryScenery;
using static Kitchenette.Content.SceneParts;

namespace Frosting;

/// <summary>
/// The Frosting levels: an iced cake on a stand, a piping bag above it and a row of cream colours on the screen.
/// The cakes are templates under "Frosting/Cakes/", instantiated into the holder that outlives the level.
/// </summary>
public static class FrostingContent
{
    /// <summary>
    /// The kind's enum name is appended, as in "Frosting/Cakes/Heart". Install and BuildLevel both
    /// form the path this way and must keep doing so, or the level will not find its cake.
    /// </summary>
    public const string CakePath = "Frosting/Cakes/";
    /// <summary>Layer of the surfaces the cream lands on.</summary>
    public const string SurfaceLayerName = "Raycast";
    private const int PreferredSurfaceLayer = 13;
    private const float CounterTop = -0.6f;

    public static void Install()
    {
        // Covers the whole enum, so a new CakeKind also needs an entry in FrostingSettings.Cakes;
        // without one the lookup in BuildCake throws.
        foreach (var kind in Enum.GetValues<CakeKind>())
        {
            var k = kind;
            Resources.RegisterTemplate(CakePath + k, root => BuildCake(root, k));
        }
        foreach (var level in FrostingSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new FrostingAutoplay());
    }

    /// <summary>Names the cream's landing layer once per engine; returns its index.</summary>
    public static int EnsureSurfaceLayer()
    {
        int have = LayerMask.NameToLayer(SurfaceLayerName);
        if (have >= 0) return have;
        // Takes the first unnamed layer from 13 up to 31, the last of the 32, so names already
        // given are left alone. If none is free, the result is 0 and no name is set.
        for (int l = PreferredSurfaceLayer; l < 32; l++)
            if (LayerMask.LayerToName(l).Length == 0)
            {
                Physics.SetLayerName(l, SurfaceLayerName);
                return l;
            }
        return 0;
    }

    // ---- cakes ----

    private static void BuildCake(GameObject root, CakeKind kind)
    {
        int layer = EnsureSurfaceLayer();
        var look = FrostingSettings.Cakes[kind];
        var icing = Lit("icing", Hex(look.Icing), 0.55f, 0.35f);
        var sponge = Lit("sponge", Hex("#F2C98A"), 0.15f, 0.08f);
        float bottom = 0f;
        // Tiers must be listed from the bottom up, because each starts where the last one ended.
        // The tiered cake runs from 0 to 1.3 and then from 1.3 to 2.7.
        foreach (var (half, top) in look.Tiers)
        {
            var body = CakeMeshes.Slab(look.Shape, half, bottom, top, 96);
            var tier = Part("Tier", body, icing, root.transform, Vector3.Zero);
            // Of the cake's parts, only the tiers are given the landing layer here, so the
            // downward raycast measures the icing and not the ribbon or the bead.
            tier.layer = layer;
            var col = tier.AddComponent<MeshCollider>();
            col.sharedMesh = body;
            // A ribbon round each tier's side, so the sides read apart from the top.
            float mid = bottom + (top - bottom) * 0.42f;
            // On the round cake, 1.75 high, mid is 0.735 and the ribbon covers 0.575 to 0.895.
            // Being 0.035 wider than the tier keeps it outside the icing.
            Part("Ribbon", CakeMeshes.Slab(look.Shape, half + 0.035f, mid - 0.16f, mid + 0.16f, 96), Lit("ribbon", Hex(look.Ribbon), 0.6f, 0.4f), root.transform, Vector3.Zero);
            // A sponge band peeks out under the icing at the bottom of each tier.
            Part("Sponge", CakeMeshes.Slab(look.Shape, half - 0.03f, bottom, bottom + 0.12f, 96), sponge, root.transform, new Vector3(0f, -0.02f, 0f));
            // A ring can only follow a round outline. The unit torus is stretched in X and Z to
            // just past the tier's edge, to 3.32 for a half-size of 3.3.
            if (look.Shape == CakeShape.Round)
                Part("Bead", Primitives.Torus(1f, 0.06f, 64, 6), Lit("bead", Hex("#FFFFFF"), 0.5f, 0.3f), root.transform, new Vector3(0f, bottom + 0.06f, 0f), null, new Vector3(half + 0.02f, 1f, half + 0.02f));
            bottom = top;
        }
        // The stand: a wide plate on a short foot.
        Part("Plate", CakeMeshes.Slab(CakeShape.Round, 4.2f, -0.16f, 0f, 64, bottomCap: true), Lit("plate", Hex("#FFFFFF"), 0.85f, 0.8f), root.transform, Vector3.Zero);
        Part("Foot", Primitives.Cylinder(1.3f, 0.5f, 32), Lit("stand", Hex("#E9EEF2"), 0.8f, 0.7f), root.transform, new Vector3(0f, -0.4f, 0f));
    }

    // ---- the level ----

    private static void BuildLevel(FrostingSettings data)
    {
        // Comes before the level object wakes, because Frosting.Awake looks the layer up by name.
        EnsureSurfaceLayer();
        KitchenSet.Lighting(null, new Vector3(58f, -32f, 0f));
        var kitchen = Node("Kitchen", null, new Vector3(0f, CounterTop, 0f));
        KitchenSet.Counter(kitchen.transform, 40f, 30f, 14f, 30f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 44f;
        cam.farClipPlane = 120f;
        // The wall fills everything behind the counter: no sky to paint first.
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Hex("#FBF3E6");
        // Looks down at about 62 degrees from the near side, so up on the screen is +Z on the
        // cake. The autoplay's finger moves rely on that match.
        camGo.transform.position = new Vector3(0f, 19f, -10f);
        camGo.transform.LookAt(new Vector3(0f, 0.9f, -0.4f));

        var levelGo = new GameObject(data.Name);
        // Kept inactive while it is put together, so that Awake waits for the SetActive at the
        // end. Awake looks for CreamBlobs, which is added after Frosting, and would miss it if it
        // ran at once.
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<Frosting>();
        level.RequireCream = data.RequireCream;
        level.InputStrength = data.InputStrength;
        level.PresetObjPath = CakePath + data.Cake;
        var blobs = levelGo.AddComponent<CreamBlobs>();
        // Open underneath: a blob's base sits on the cake or on other cream, where no camera sees it, and a third
        // fewer vertices per blob matter with a thousand of them.
        blobs.BlobMesh = Primitives.Lathe([new(1f, -0.7f), new(0.95f, 0.1f), new(0.5f, 0.85f), new(0f, 1.4f)], 6, capEnds: false, smoothAngle: 80f);
        // The profile runs from -0.7 to 1.4, so a blob reaches 0.25 below its position and 0.5
        // above. Placed 0.2 under the surface, it shows about 0.3 of cream. Its radius of 0.21 is
        // twice the 0.1 grid spacing, so neighbours merge into one stripe.
        blobs.BlobScale = new Vector3(0.21f, 0.36f, 0.21f);

        // Carries only the shine; the colours travel in the palette entries.
        var creamBase = new Material("Lit") { name = "cream" };
        creamBase.SetFloat("_Glossiness", 0.6f);
        creamBase.SetFloat("_Specular", 0.45f);

        var bag = PipingBag(null, out var aim);
        level.Spiller = bag;
        level.CrosshairUI = aim;

        var canvas = UIFactory.CreateCanvas("Frosting UI", 5, levelGo.transform);
        level.CanvasUI = canvas.gameObject;
        level.Palette = PaletteButtons(canvas.transform, data, creamBase, bag, level);
        level.DoneBtn = DoneButton(canvas.transform, level);

        levelGo.SetActive(true);
    }

    /// <summary>A clear plastic piping bag with a star nozzle, its aiming ring on the cake and its cream stream.</summary>
    private static Spiller PipingBag(Transform? parent, out Transform aim) => Kitchenette.Content.PipingBag.Build(new PipingBagLook
    {
        Name = "Piping Bag",
        BodyHeight = 3.8f,
        BagMaterial = Lit("bag plastic", Hex("#FFFFFF"), 0.7f, 0.6f),
        Profile = [new(0.14f, 0.0f), new(0.22f, 0.2f), new(0.7f, 1.3f), new(0.78f, 1.75f), new(0.6f, 2.2f), new(0.2f, 2.45f), new(0.24f, 2.7f), new(0f, 2.75f)],
        NozzleRadius = 0.2f, NozzleLength = 0.42f, NozzleSegments = 8, NozzleY = -0.1f,
        Trim = body => Part("Collar", Primitives.Torus(0.22f, 0.05f, 16, 6), Lit("collar steel", Hex("#B8C2CC"), 0.9f, 1f), body, new Vector3(0f, 0.12f, 0f)),
        ScaleRange = new Vector2(0.8f, 1f),
        SpillPosY = 3.4f, SpillTargetY = -0.4f,
        CreamScale = 1.3f,
        DropMaterial = Lit("falling cream", Hex("#FFFFFF"), 0.5f, 0.3f),
        DropColor = Color.white,
        StreamRadius = 0.08f, StreamLength = 1.7f, StreamY = 2.55f,
        // The ring rides on the cake's surface: its node takes the surface height, the ring sits just above.
        AimColor = new Color(1f, 0.42f, 0.55f, 0.9f), AimY = 0.24f, AimOnOwnNode = true,
    }, parent, out aim);

    private static ColorPalette PaletteButtons(Transform canvas, FrostingSettings data, Material creamBase, Spiller bag, Frosting level)
    {
        int n = data.Creams.Length;
        const float size = 150f, gap = 40f;
        // Buttons, the gaps between them and 80 of margin: three colours give 610, four give 800.
        float width = n * size + (n - 1) * gap + 80f;
        var tray = ViewKit.Card(canvas, "Palette", ViewKit.Bottom, new Vector2(0f, 240f), new Vector2(width, size + 70f), ViewKit.Cream, 90);
        var paletteGo = tray.gameObject;
        var highlight = ViewKit.Pic(tray.transform, "Highlight", UISprites.Circle(256, 18), ViewKit.Orange, ViewKit.Centre, Vector2.Zero, new Vector2(size + 34f, size + 34f));
        // The two arrays run in step: one index picks the colour entry, its button and the value
        // sent on a click.
        var entries = new CreamPalette[n];
        var buttons = new Image[n];
        for (int i = 0; i < n; i++)
        {
            var cream = Hex(data.Creams[i].Color);
            var bagColor = Hex(data.Creams[i].Bag);
            entries[i] = new CreamPalette
            {
                CreamColor = cream,
                BagColor = new Color(bagColor.r, bagColor.g, bagColor.b, 1f),
                BagShadowColor = new Color(bagColor.r * 0.7f, bagColor.g * 0.7f, bagColor.b * 0.7f, 1f),
                HDRColor = new Color(cream.r * 0.08f, cream.g * 0.08f, cream.b * 0.08f, 1f),
            };
            // Centres the row on the tray with a step of 190: three buttons land at -190, 0 and
            // 190, four at -285, -95, 95 and 285.
            float x = -((n - 1) * (size + gap)) / 2f + i * (size + gap);
            // The lip is 16 wider than the face and 6 lower, so 14 of it shows below and only 2
            // above, which makes the button look raised.
            var lip = ViewKit.Pic(tray.transform, "Lip " + i, UISprites.Circle(256), bagColor, ViewKit.Centre, new Vector2(x, -6f), new Vector2(size, size));
            var face = ViewKit.Pic(tray.transform, "Colour " + i, UISprites.Circle(256), cream, ViewKit.Centre, new Vector2(x, 0f), new Vector2(size - 16f, size - 16f));
            ViewKit.Pic(face.transform, "Gloss", UISprites.Circle(128), new Color(1f, 1f, 1f, 0.4f), ViewKit.Centre, new Vector2(-28f, 30f), new Vector2(46f, 28f));
            face.raycastTarget = true;
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            // The click handler needs its own copy: the loop shares one i, so every button would
            // otherwise send n, which is past the last entry.
            int index = i;
            button.onClick.AddListener(() => level.OnColorButton(index));
            buttons[i] = face;
            _ = lip;
        }
        // Starts the highlight on the first colour, which can only be done once the buttons have
        // their places. A level therefore needs at least one cream.
        highlight.transform.localPosition = buttons[0].transform.localPosition;
        var palette = paletteGo.AddComponent<ColorPalette>();
        palette.Palette = entries;
        palette.ColorBtn = buttons;
        palette.CreamMaterial = creamBase;
        palette.Spiller = bag;
        palette.Highlight = highlight.transform;
        return palette;
    }

    private static GameObject DoneButton(Transform canvas, Frosting level)
    {
        var button = ViewKit.ChunkyButton(canvas, "DoneBtn", "DONE!", "FROSTING_DONE", ViewKit.Leaf, ViewKit.LeafDark,
            ViewKit.Bottom, new Vector2(0f, 450f), new Vector2(480f, 150f), 72);
        button.onClick.AddListener(level.OnDoneBtnPress);
        button.gameObject.AddComponent<ZoomOutEnable>();
        // Starts hidden; Frosting shows it once enough cream is on the cake, so a press needs no
        // check of the count.
        button.gameObject.SetActive(false);
        return button.gameObject;
    }
}
