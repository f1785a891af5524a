using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.Shop.ModelKit;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The showcase scene "home": a round pastel kitchen with a counter, a sink under a window and a door, a place
/// for every kitchen object of the shop, the character's spot in the middle, and a camera on a pivot that turns
/// around it (a result view, and a higher shop view that the open shop panel blends to).
/// </summary>
internal static class HomeScene
{
    public const float WallRadius = 7.2f;
    public const float CounterDepth = 0.85f;
    public const float CounterHeight = 0.95f;
    private const int Segments = 12;
    private const float SunPitch = 50f, SunYaw = 150f;
    /// <summary>The character's place on the camera pivot: towards the far wall and a step to the left.</summary>
    public static readonly Vector3 CharacterOffset = new(1.0f, 0f, -3.0f);

    private static ShopAssets A => ShopAssets.Get;

    /// <summary>Headings (degrees) of the segments that have no counter: the door and the floor-standing objects.</summary>
    private static readonly float[] Gaps = [0f, 120f, 270f, 330f];

    public static void Build(Scene scene)
    {
        var home = new GameObject("Home");
        home.AddComponent<RenderSettingsScope>();
        var shop = home.AddComponent<ShopScene>();
        shop.root = home;

        BuildRoom(home.transform);

        var characterRoot = Node("Character Root", home.transform, Vector3.Zero);
        var petRoot = Node("Pet Root", home.transform, Vector3.Zero);
        var itemRoot = Node("Items", home.transform, Vector3.Zero);
        var placements = Node("Placements", home.transform, Vector3.Zero);
        var list = new List<ShopScene.ItemPlacement>();
        foreach (var (name, mount, heading) in ShopKitchen.Objects)
        {
            var point = Node(name, placements.transform, Vector3.Zero);
            point.transform.SetPositionAndRotation(PlacePoint(mount, heading), Quat.Euler(0f, heading + 180f, 0f));
            list.Add(new ShopScene.ItemPlacement { name = name, point = point.transform });
        }

        // Camera: a pivot at the middle of the room; the views sit on it, looking past the character.
        var pivot = Node("Camera Root", home.transform, Vector3.Zero);
        var camGo = new GameObject("Showcase Camera");
        camGo.transform.SetParent(home.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Hex("FBE3CF");
        cam.renderShadows = false;
        // No edge-smoothing pass: it costs a sixth of the frame under software rendering, and the soft toy shapes hold up without it.
        cam.antiAliasing = false;
        cam.depth = 5;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 40f;
        cam.cullingMask = ~(1 << TextureCharacter.RenderLayer());
        var director = camGo.AddComponent<CameraDirector>();
        director.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.65f);
        director.ignoreTimeScale = true;

        // The result view frames the figure between the title and the offer; the shop view puts it above the panel.
        // The character stands off to one side, so an object across the room is never hidden behind it.
        var resultView = Node("Result View", pivot.transform, new Vector3(CharacterOffset.X, 1.95f, CharacterOffset.Z + 5.9f));
        resultView.transform.localRotation = Quat.Euler(11.5f, 180f, 0f);
        var rv = resultView.AddComponent<VirtualCamera>();
        rv.priority = 10;
        rv.fieldOfView = 45f;
        var shopView = Node("Shop View", pivot.transform, new Vector3(CharacterOffset.X - 0.75f, 2.7f, CharacterOffset.Z + 7f));
        shopView.transform.localRotation = Quat.Euler(24.4f, 180f, 0f);
        var sv = shopView.AddComponent<VirtualCamera>();
        sv.priority = 0;
        sv.fieldOfView = 50f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(home.transform, false);
        sunGo.transform.rotation = Quat.Euler(SunPitch, SunYaw, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.intensity = 0.95f;
        sun.color = Hex("FFF3E4");
        sun.shadows = LightShadows.None;

        shop.itemPlacements = list.ToArray();
        shop.characterRoot = characterRoot.transform;
        shop.petRoot = petRoot.transform;
        shop.itemRoot = itemRoot.transform;
        shop.shopCamera = sv;
        shop.cameraRoot = pivot.transform;
        shop.characterOffset = CharacterOffset;
        shop.rotateSpeed = 75f;
        shop.autoRotateSpeed = 240f;
        shop.dialogCamera = new CameraCanvasAdapter(cam);
        shop.confetti = Confetti(home.transform);
    }

    /// <summary>Where an object of a mount stands at a heading (degrees, 0 along +z).</summary>
    public static Vector3 PlacePoint(ShopKitchen.Mount mount, float heading)
    {
        float r = mount switch
        {
            ShopKitchen.Mount.Counter => WallRadius - CounterDepth * 0.5f - 0.05f,
            ShopKitchen.Mount.Floor => WallRadius - 0.62f,
            ShopKitchen.Mount.Wall => WallRadius - 0.04f,
            _ => 0f,
        };
        float y = mount switch
        {
            ShopKitchen.Mount.Counter => CounterHeight + 0.04f,
            ShopKitchen.Mount.Wall => 2.55f,
            _ => 0f,
        };
        float a = heading * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
    }

    private static Matrix4x4 AtHeading(float heading, float radius, Vector3 local)
    {
        float a = heading * Mathf.Deg2Rad;
        return Matrix4x4.CreateTranslation(local) * Matrix4x4.CreateFromQuaternion(Quat.Euler(0f, heading + 180f, 0f))
            * Matrix4x4.CreateTranslation(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
    }

    /// <summary>The room's pieces: made on the first load of the scene, shared by every later one.</summary>
    private static void BuildRoom(Transform home)
    {
        var room = Node("Room", home, Vector3.Zero);
        var parts = A.Room ??= MakeRoom();
        foreach (var (name, mesh, material) in parts) Part(name, mesh, material, room.transform, Vector3.Zero, shadows: false, receiveShadows: false);
    }

    private static List<(string name, Mesh mesh, Material material)> MakeRoom()
    {
        var parts = new List<(string, Mesh, Material)>();

        // Floor: soft checker tiles.
        // The large surfaces are unlit (their light is painted in): they cover most of the screen.
        // Drawn last of the solid things (a later queue), so the depth test skips what stands in front of them.
        var floorMat = new Material("Unlit") { name = "Floor", mainTexture = ProceduralTextures.Checker(128, 2, Hex("FFF3E6"), Hex("F6D9C8")), mainTextureScale = new Vector2(9f, 9f), renderQueue = 2200 };
        parts.Add(("Floor", Primitives.Plane(2f * WallRadius + 1f, 2f * WallRadius + 1f, 1), floorMat));

        // Walls: striped paper seen from inside, with a painted band at counter height.
        var stripes = new Texture2D(64, 8) { name = "Wallpaper", wrapMode = TextureWrapMode.Repeat };
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 8; y++)
                stripes.SetPixel(x, y, x < 32 ? Hex("FFF6EC") : Hex("DDF1EA"));
        stripes.Apply();
        stripes.Seal();
        var wallMat = new Material("Unlit") { name = "Wall", mainTexture = stripes, mainTextureScale = new Vector2(36f, 1f), renderQueue = 2300 };
        wallMat.SetFloat("_Cull", 0f);
        parts.Add(("Wall", Primitives.Lathe([new Vector2(WallRadius, 0f), new Vector2(WallRadius, 7f)], 48, capEnds: false, name: "Wall"), wallMat));

        var kit = new ModelKit();
        var shine = new ModelKit();
        var glow = new ModelKit();
        var cabinet = Hex("7FC8C0");
        var door = Hex("9ED8D0");
        var top = Hex("FFFDF7");
        float r = WallRadius - CounterDepth * 0.5f;
        float width = 2f * r * MathF.Tan(MathF.PI / Segments) + 0.02f;
        for (int i = 0; i < Segments; i++)
        {
            float heading = i * 360f / Segments;
            // A painted skirting band all round.
            kit.Add(A.Box, AtHeading(heading, WallRadius - 0.03f, new Vector3(0, 0.09f, 0)) * Matrix4x4.Identity, Hex("E9A7A0"));
            if (Gaps.Contains(heading)) continue;
            var at = (Vector3 local, Vector3 size) => Matrix4x4.CreateScale(size) * AtHeading(heading, r, local);
            kit.Add(A.Box, at(new Vector3(0, CounterHeight * 0.5f, 0), new Vector3(width, CounterHeight, CounterDepth)), cabinet);
            kit.Add(A.Box, at(new Vector3(0, CounterHeight + 0.03f, 0.03f), new Vector3(width + 0.04f, 0.07f, CounterDepth + 0.08f)), top);
            int doors = 3;
            float dw = (width - 0.16f) / doors;
            for (int d = 0; d < doors; d++)
            {
                float x = -width / 2f + 0.08f + dw * (d + 0.5f);
                kit.Add(A.Box, Matrix4x4.CreateScale(dw - 0.08f, CounterHeight - 0.24f, 0.05f)
                    * AtHeading(heading, r, new Vector3(x, CounterHeight * 0.5f + 0.02f, CounterDepth * 0.5f + 0.01f)), door);
                shine.Add(A.Knob, Matrix4x4.CreateScale(0.07f) * AtHeading(heading, r, new Vector3(x + dw * 0.3f, CounterHeight * 0.62f, CounterDepth * 0.5f + 0.05f)), Hex("F6C453"));
            }
            kit.Add(A.Box, at(new Vector3(0, 0.05f, -0.02f), new Vector3(width, 0.1f, CounterDepth - 0.04f)), Hex("4E9A93"));
        }

        // The window over the sink, opposite the camera's first view. It stands off the wall by more than the
        // curved wall recedes across its width, and every layer sits clear in front of the one behind it, so
        // no wall stripe or frame face shows through the sky.
        var window = AtHeading(180f, WallRadius - 0.16f, Vector3.Zero);
        kit.Add(A.RoundedBox(new Vector3(2.3f, 1.8f, 0.12f), 0.08f), Matrix4x4.CreateTranslation(0, 2.6f, 0) * window, Hex("FFFFFF"));
        glow.Add(A.Box, Matrix4x4.CreateScale(2.0f, 1.5f, 0.01f) * Matrix4x4.CreateTranslation(0, 2.6f, 0.075f) * window, Hex("BFE6FF"));
        glow.Add(A.Sphere, Matrix4x4.CreateScale(0.9f, 0.5f, 0.01f) * Matrix4x4.CreateTranslation(0.35f, 2.2f, 0.09f) * window, Hex("D8F3C8"));
        glow.Add(A.Sphere, Matrix4x4.CreateScale(0.34f, 0.34f, 0.01f) * Matrix4x4.CreateTranslation(-0.55f, 3.0f, 0.09f) * window, Hex("FFF4B8"));
        kit.Add(A.Box, Matrix4x4.CreateScale(0.06f, 1.5f, 0.04f) * Matrix4x4.CreateTranslation(0, 2.6f, 0.12f) * window, Hex("FFFFFF"));
        kit.Add(A.Box, Matrix4x4.CreateScale(2.0f, 0.06f, 0.04f) * Matrix4x4.CreateTranslation(0, 2.6f, 0.12f) * window, Hex("FFFFFF"));
        foreach (float s in new[] { -1f, 1f })
            kit.Add(A.Sphere, Matrix4x4.CreateScale(0.5f, 2.0f, 0.16f) * Matrix4x4.CreateTranslation(1.2f * s, 2.55f, 0.2f) * window, Hex("FF9AAE"));
        kit.Add(A.Box, Matrix4x4.CreateScale(2.5f, 0.1f, 0.26f) * Matrix4x4.CreateTranslation(0, 3.55f, 0.2f) * window, Hex("F28C8C"));
        kit.Add(A.Box, Matrix4x4.CreateScale(2.4f, 0.08f, 0.3f) * Matrix4x4.CreateTranslation(0, 1.68f, 0.16f) * window, Hex("FFFFFF"));
        // The sink in the counter below it, with a tap.
        var sink = AtHeading(180f, r, Vector3.Zero);
        kit.Add(A.Box, Matrix4x4.CreateScale(1.0f, 0.02f, 0.55f) * Matrix4x4.CreateTranslation(0, CounterHeight + 0.07f, 0.05f) * sink, Hex("9AA5B5"));
        shine.Add(A.Cylinder, Matrix4x4.CreateScale(0.07f, 0.4f, 0.07f) * Matrix4x4.CreateTranslation(0, CounterHeight + 0.26f, -0.3f) * sink, Hex("D6DCE5"));
        shine.Add(A.Capsule(0.035f, 0.4f), Matrix4x4.CreateFromQuaternion(Quat.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(0, CounterHeight + 0.45f, -0.15f) * sink, Hex("D6DCE5"));
        foreach (float x in new[] { -0.7f, 0.7f })
            kit.Add(A.Cylinder, Matrix4x4.CreateScale(0.18f, 0.32f, 0.18f) * Matrix4x4.CreateTranslation(x, CounterHeight + 0.22f, -0.1f) * sink, x < 0 ? Hex("FFD166") : Hex("EF476F"));
        // The door, behind the camera at first.
        var doorAt = AtHeading(0f, WallRadius - 0.02f, Vector3.Zero);
        kit.Add(A.RoundedBox(new Vector3(1.5f, 2.9f, 0.12f), 0.08f), Matrix4x4.CreateTranslation(0, 1.45f, 0) * doorAt, Hex("FFFFFF"));
        kit.Add(A.RoundedBox(new Vector3(1.3f, 2.75f, 0.1f), 0.06f), Matrix4x4.CreateTranslation(0, 1.4f, 0.04f) * doorAt, Hex("E8A46F"));
        foreach (float y in new[] { 0.75f, 1.95f })
            kit.Add(A.RoundedBox(new Vector3(0.95f, 0.8f, 0.04f), 0.05f), Matrix4x4.CreateTranslation(0, y, 0.1f) * doorAt, Hex("D98F58"));
        shine.Add(A.Knob, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(0.5f, 1.35f, 0.15f) * doorAt, Hex("F6C453"));
        // Upper cabinets where the wall has no object of its own.
        foreach (float heading in new[] { 30f, 90f, 240f, 300f })
        {
            var at = AtHeading(heading, WallRadius - 0.3f, Vector3.Zero);
            kit.Add(A.Box, Matrix4x4.CreateScale(2.4f, 1.0f, 0.55f) * Matrix4x4.CreateTranslation(0, 3.1f, 0) * at, cabinet);
            foreach (float x in new[] { -0.6f, 0.6f })
            {
                kit.Add(A.Box, Matrix4x4.CreateScale(1.05f, 0.85f, 0.05f) * Matrix4x4.CreateTranslation(x, 3.1f, 0.28f) * at, door);
                shine.Add(A.Knob, Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(x + (x < 0 ? 0.4f : -0.4f), 2.8f, 0.32f) * at, Hex("F6C453"));
            }
        }
        // A garland of bunting around the top of the wall.
        string[] flags = ["FF6F91", "F6C453", "7BC6CC", "9ADBC5", "B69CFF"];
        for (int i = 0; i < 48; i++)
        {
            float heading = i * 7.5f;
            var at = AtHeading(heading, WallRadius - 0.08f, new Vector3(0, 4.35f, 0));
            kit.Add(A.Cone, Matrix4x4.CreateFromQuaternion(Quat.Euler(180f, 0f, 0f)) * Matrix4x4.CreateScale(0.36f, 0.42f, 0.04f) * at, Hex(flags[i % flags.Length]));
        }
        var toLight = -Vector3.Transform(Vector3.UnitZ, Quat.Euler(SunPitch, SunYaw, 0f));
        var kitchenMat = new Material("Unlit") { name = "Kitchen", renderQueue = 2100 };
        parts.Add(("Kitchen", kit.ToBakedMesh("Kitchen", toLight), kitchenMat));
        parts.Add(("Kitchen Shine", shine.ToBakedMesh("Kitchen Shine", toLight, 0.7f, 0.6f), kitchenMat));
        parts.Add(("Kitchen Glow", glow.ToMesh("Kitchen Glow"), kitchenMat));
        return parts;
    }

    private static ParticleSystem Confetti(Transform home)
    {
        // A paper strip: the middle rows of a square picture.
        var tex = new Texture2D(8, 8) { name = "Confetti" };
        tex.Fill(Color.clear);
        for (int x = 0; x < 8; x++)
            for (int y = 2; y < 6; y++) tex.SetPixel(x, y, Color.white);
        tex.Apply();
        tex.Seal();
        (string a, string b)[] pairs = [("FF6F91", "F6C453"), ("7BC6CC", "9ADBC5"), ("B69CFF", "FF9F5A")];
        ParticleSystem? first = null;
        foreach (var (a, b) in pairs)
        {
            var go = Node("Confetti", first != null ? first.transform : home, first != null ? Vector3.Zero : new Vector3(0, 3.2f, 1.2f));
            var ps = go.AddComponent<ParticleSystem>();
            ps.texture = tex;
            var main = ps.main;
            main.playOnAwake = false;
            main.loop = false;
            main.duration = 0.3f;
            main.startLifetime = new MinMaxCurve(2.0f, 3.0f);
            main.startSpeed = new MinMaxCurve(3.5f, 7f);
            main.startSize = new MinMaxCurve(0.09f, 0.15f);
            main.startRotation = new MinMaxCurve(0f, 6.28f);
            main.gravityModifier = 0.45f;
            main.drag = 1.6f;
            main.useUnscaledTime = true;
            main.simulationSpace = ParticleSystemSimulationSpace.World;
            main.startColor = new MinMaxGradient(Hex(a), Hex(b));
            main.maxParticles = 60;
            var em = ps.emission;
            em.rateOverTime = 0f;
            em.SetBursts(new ParticleBurst(0f, 26));
            var shape = ps.shape;
            shape.shapeType = ParticleSystemShapeType.Cone;
            shape.angle = 60f;
            shape.radius = 0.4f;
            shape.rotation = new Vector3(-90f, 0f, 0f);
            first ??= ps;
        }
        return first!;
    }
}

/// <summary>Lights the showcase its own way while it is loaded and gives the level back its light after.</summary>
internal sealed class RenderSettingsScope : Behaviour
{
    private Color sky, ground;
    private float intensity, rim;

    protected override void Awake()
    {
        sky = RenderSettings.ambientSkyColor;
        ground = RenderSettings.ambientGroundColor;
        intensity = RenderSettings.ambientIntensity;
        rim = RenderSettings.rimLight;
        RenderSettings.ambientSkyColor = Materials.Hex("FFF1E6");
        RenderSettings.ambientGroundColor = Materials.Hex("E9C7B8");
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.rimLight = 0.35f;
    }

    protected override void OnDestroy()
    {
        RenderSettings.ambientSkyColor = sky;
        RenderSettings.ambientGroundColor = ground;
        RenderSettings.ambientIntensity = intensity;
        RenderSettings.rimLight = rim;
    }
}
