/*
 * Builds a still-life on a table in which each prop exercises a different material or renderer
 * feature. Build sets the sky, cameras, sun and table, then calls one private builder per prop
 * with the world position to stand it on; the builders make their objects through Obj and their
 * plain materials through Lit and Hex. BuildPreview is the one with wider ties: its render texture
 * is filled by a second camera and shown both in the overlay panel and in a picture frame on the
 * table. After building, only the small behaviours at the end move things, and BenchScene uses
 * Spin as well.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>A small kitchen table showing every shader, instancing, shadows and a render-texture camera.</summary>
internal static class DemoScene
{
    /// <summary>
    /// A bit index, not a mask: shifted as 1 &lt;&lt; 8 it is removed from the main camera's
    /// culling mask and is the sole bit in the preview camera's. Both must change together, which
    /// using this constant ensures.
    /// </summary>
    public const int PreviewLayer = 8;

    /// <summary>
    /// A string that does not parse turns magenta instead of throwing, so a typing slip shows up on
    /// screen.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.magenta;

    /// <summary>
    /// The position is local: relative to the parent when one is given, otherwise a world position.
    /// Each object made here has a MeshRenderer, which is why callers can use
    /// GetComponent&lt;MeshRenderer&gt;()! without a null check.
    /// </summary>
    private static GameObject Obj(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Returns a new material on each call, so a caller may go on to change its colour or keywords
    /// without touching other props.
    /// </summary>
    private static Material Lit(string hex, float gloss = 0.45f, float spec = 0.35f)
    {
        var m = new Material("Lit") { color = Hex(hex) };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", spec);
        return m;
    }

    /// <summary>
    /// Heights hang together here: the table's top is at y 0 (centre -0.4, height 0.8) and the
    /// cloth's at 0.06, which is the y handed to the props that stand on it. Changing the cloth's
    /// thickness means changing those positions too.
    /// </summary>
    public static void Build()
    {
        RenderSettings.skyTopColor = Hex("#9CC9EE");
        RenderSettings.skyHorizonColor = Hex("#FCEFE3");
        RenderSettings.skyBottomColor = Hex("#F2D9CC");

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 36f;
        // Shows every layer but the preview one, so the chef never appears in the main view.
        cam.cullingMask = ~(1 << PreviewLayer);
        camGo.AddComponent<CameraDirector>();
        // The main camera is given no position of its own; the viewpoint is set on this virtual
        // camera, and the field of view is 36 on both.
        var vcamGo = new GameObject("Table View");
        vcamGo.transform.position = new Vector3(0f, 17.5f, -11.5f);
        vcamGo.transform.LookAt(new Vector3(0f, 0.2f, 1.3f));
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.fieldOfView = 36f;

        var lightGo = new GameObject("Sun");
        lightGo.transform.rotation = Quat.Euler(44f, 58f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.shadowStrength = 0.82f;
        light.shadowSoftness = 0.06f;

        // Table with a gingham cloth.
        var wood = Lit("#E9C9A5", 0.3f, 0.15f);
        Obj("Table", Primitives.RoundedBox(new Vector3(11f, 0.8f, 11f), 0.3f, 4), wood, new Vector3(0, -0.4f, 0));
        var cloth = new Material("Lit") { mainTexture = ProceduralTextures.Checker(256, 8, Hex("#FFF6EE"), Hex("#F7C9CF")), mainTextureScale = new Vector2(2.5f, 2.5f) };
        cloth.SetFloat("_Glossiness", 0.15f);
        cloth.SetFloat("_Specular", 0.05f);
        Obj("Cloth", Primitives.RoundedBox(new Vector3(9.6f, 0.06f, 9.6f), 0.03f, 2), cloth, new Vector3(0, 0.03f, 0.2f));

        // A tiled wall behind the table.
        var tiles = new Material("Lit") { mainTexture = ProceduralTextures.Checker(128, 2, Hex("#F1FBF7"), Hex("#E2F4EE")), mainTextureScale = new Vector2(9f, 5f) };
        tiles.SetFloat("_Glossiness", 0.6f);
        tiles.SetFloat("_Specular", 0.25f);
        var wall = Obj("Wall", Primitives.Box(30f, 14f, 0.4f), tiles, new Vector3(0, 6.2f, 6.4f));
        wall.GetComponent<MeshRenderer>()!.castShadows = false;

        BuildCake(new Vector3(-2.1f, 0.06f, 1.6f));
        BuildJuice(new Vector3(2.3f, 0.06f, 2.2f));
        BuildFruitBowl(new Vector3(0.4f, 0.06f, -0.2f));
        BuildCutAway(new Vector3(-2.6f, 0.06f, -1.6f));
        BuildDissolve(new Vector3(2.6f, 0.06f, -1.3f));
        BuildDirty(new Vector3(-0.2f, 0.06f, -2.9f));
        BuildEmission(new Vector3(1.1f, 0.06f, 3.4f));
        BuildPreview(new Vector3(-0.3f, 0.06f, 4.1f));
        // The heart and the splash repeat the x and z of the cake and the fruit bowl. They are not
        // parented to them, so moving either prop means moving its partner here as well.
        BuildSticker(new Vector3(-2.1f, 2.9f, 1.6f));
        BuildSplash(new Vector3(0.4f, 1.3f, -0.2f));
    }

    private static void BuildSplash(Vector3 at)
    {
        // Juice drops over the fruit bowl: particles drawn inside the 3D pass.
        var go = new GameObject("Splash");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 1.1f;
        main.startSpeed = 3.2f;
        main.startSize = 0.16f;
        main.gravityModifier = 0.9f;
        main.startColor = new MinMaxGradient(Hex("#FF9E3D"), Hex("#FFD25E"));
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With a life of 1.1 s, 60 a second settles at about 66 live drops, unless the system's
        // own particle limit is lower.
        ps.emission.rateOverTime = 60f;
        ps.shape.angle = 28f;
        ps.shape.radius = 0.2f;
        ps.shape.rotation = new Vector3(-90f, 0, 0);
    }

    /// <summary>An interface panel in the corner showing the chef preview texture.</summary>
    public static void BuildOverlay(RenderTexture preview)
    {
        var canvas = UIFactory.CreateCanvas("Overlay");
        var frame = UIFactory.CreateImage(canvas.transform, "Preview Frame", Hex("#FFFFFF"));
        var rt = frame.rectTransform;
        // Anchors and pivot all sit at the top right corner, so the negative offset below pulls
        // the panel 36 units in from both edges whatever the canvas size.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(260, 260);
        rt.anchoredPosition = new Vector2(-36, -36);
        var pic = UIFactory.CreateRect(frame.transform, "Preview").gameObject.AddComponent<RawImage>();
        pic.texture = preview;
        pic.rectTransform.anchorMin = Vector2.Zero;
        pic.rectTransform.anchorMax = Vector2.One;
        // The anchors span the whole frame, so this size is added to the frame's own: 260 - 24
        // leaves a picture of 236 and a white border around it.
        pic.rectTransform.sizeDelta = new Vector2(-24, -24);
        pic.rectTransform.anchoredPosition = Vector2.Zero;
    }

    private static void BuildSticker(Vector3 at)
    {
        // A floating heart sprite over the cake, turned to the camera.
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "Heart" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to curve space: u runs from about -1.28 to 1.28 and v from
                // -1.08 to 1.48. The shift in v is smaller because the heart's lobes reach above 1
                // while its tip stops at -1.
                float u = (x + 0.5f) / size * 2.6f - 1.3f, v = (y + 0.5f) / size * 2.6f - 1.1f;
                // Implicit heart curve, negative inside and positive outside. At u = v = 0 it
                // gives -1, and at u = 0, v = 1, the notch between the lobes, it gives 0. The
                // whole exponent matters: the base is negative inside the unit circle, where a
                // fractional power would return NaN.
                float f = MathF.Pow(u * u + v * v - 1f, 3f) - u * u * v * v * v;
                // Turns the curve's value into coverage. Alpha is 0 outside, ramps up just within
                // the outline and is full once f falls to -0.025, which gives a soft edge.
                float a = Mathf.Clamp01(-f * 40f);
                var c = Color.Lerp(Hex("#FF4F7B"), Hex("#FF9DB5"), v * 0.5f + 0.5f);
                t(x, y, c.WithAlpha(a));
            }
        void t(int x, int y, Color c) => tex.SetPixel(x, y, c);
        tex.Apply();
        var go = new GameObject("Heart");
        go.transform.position = at;
        // A fixed tilt, not a billboard. The table view looks down at about 53.5 degrees (17.3
        // down over 12.8 forward), so 55 faces it closely; a changed viewpoint needs a changed
        // angle.
        go.transform.rotation = Quat.Euler(55f, 0f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 64f);
        go.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        go.AddComponent<Bob>();
    }

    private static void BuildCake(Vector3 at)
    {
        var plate = Lit("#FFFFFF", 0.8f, 0.6f);
        // Profile points are radius and height, turned about the y axis. Starting and ending at
        // radius 0 closes the surface at both ends, as in the other profiles here.
        Obj("Cake Plate", Primitives.Lathe([new(0, 0), new(1.75f, 0), new(1.9f, 0.1f), new(1.75f, 0.14f), new(0, 0.1f)], 48, smoothAngle: 50f), plate, at);
        var sponge = Lit("#F4B8C5", 0.35f, 0.2f);
        var cake = Obj("Cake", Primitives.Lathe([new(0, 0), new(1.42f, 0), new(1.48f, 0.08f), new(1.48f, 1.02f), new(1.4f, 1.12f), new(0, 1.14f)], 48, smoothAngle: 50f), sponge, at + new Vector3(0, 0.1f, 0));
        var icing = Lit("#FFF4F7", 0.6f, 0.4f);
        // Icing, sprinkles and cherry are children of the cake, so their heights count from its
        // base, where the top surface is at 1.14 in the middle.
        Obj("Icing", Primitives.Torus(1.36f, 0.13f, 48, 12), icing, new Vector3(0, 1.12f, 0), cake.transform);

        // Sprinkles: one instanced draw.
        var dots = new GameObject("Sprinkles");
        dots.transform.SetParent(cake.transform, false);
        var inst = dots.AddComponent<InstancedMeshRenderer>();
        inst.mesh = Primitives.Capsule(0.028f, 0.13f, 8, 2);
        inst.sharedMaterial = Lit("#FFFFFF", 0.6f, 0.5f);
        Color[] palette = [Hex("#FF7A9A"), Hex("#FFD25E"), Hex("#7FD6C2"), Hex("#8FB8FF"), Hex("#C59BFF"), Hex("#FFFFFF")];
        for (int i = 0; i < 1400; i++)
        {
            // The radius of 1.22 keeps the sprinkles' centres just inside the icing ring, whose
            // inner edge is at 1.36 - 0.13 = 1.23.
            var p = Rng.InsideUnitCircle * 1.22f;
            var rot = Quat.Euler(90f, Rng.Range(0f, 360f), 0f);
            // The quarter turn about x lays each capsule on its side. Colour varies per instance
            // over one white material, and the palette index relies on the integer Range leaving
            // out its upper bound.
            inst.Add(new Vector3(p.X, 1.16f, p.Y), rot, Vector3.One, palette[Rng.Range(0, palette.Length)]);
        }
        // A cherry on top.
        Obj("Cherry", Primitives.Sphere(0.22f, 24, 12), Lit("#E23B4E", 0.85f, 0.8f), new Vector3(0, 1.36f, 0), cake.transform);
    }

    private static void BuildJuice(Vector3 at)
    {
        const float height = 2.2f;
        var juice = new Material("Juice");
        juice.SetColor("_JuiceColor1", Hex("#FF9E3D"));
        juice.SetColor("_JuiceColor2", Hex("#FF5C7A"));
        juice.SetColor("_JuiceColor3", Hex("#9BDB5B"));
        // The layer heights are in mesh units, here 0, 0.836, 1.54 and 2.2. They are derived from
        // height so that they follow the cylinder built below if it is resized.
        juice.SetVector("_JuicePosition", new Vector4(0, height * 0.38f, height * 0.7f, height));
        juice.SetFloat("_WaterLevelPercent", 0.9f);
        juice.SetFloat("_NoiseStrength", 0.35f);
        // The juice's layer heights start at the bottom of its mesh.
        var body = new MeshBuilder();
        // The cylinder is centred on its origin, so lifting it by half its height makes it run
        // from 0 to 2.2, the range the layer heights assume.
        body.Append(Primitives.Cylinder(0.7f, height, 40), Matrix4x4.CreateTranslation(0, height * 0.5f, 0));
        // Raised by 0.16 to clear the glass's inner floor at 0.14; the radius of 0.7 likewise
        // stays within the inner wall, which is 0.74 at its narrowest.
        Obj("Juice", body.ToMesh("Juice Body"), juice, at + new Vector3(0, 0.16f, 0));

        var glass = new Material("Lit") { color = new Color(0.92f, 0.97f, 1f, 0.12f), renderQueue = 3000 };
        glass.SetFloat("_Glossiness", 0.92f);
        glass.SetFloat("_Specular", 1.2f);
        glass.SetFloat("_Cull", 0f);
        // One profile makes both faces of the glass: up the outside, across the rim at 2.9 and
        // down the inside to the floor.
        Obj("Glass", Primitives.Lathe([new(0, 0), new(0.8f, 0), new(0.86f, 2.9f), new(0.8f, 2.9f), new(0.74f, 0.14f), new(0, 0.14f)], 48, smoothAngle: 35f), glass, at);
        var straw = Lit("#FF6F91", 0.5f, 0.4f);
        var s = Obj("Straw", Primitives.Cylinder(0.07f, 3.4f, 12), straw, at + new Vector3(0.25f, 2.0f, 0.1f));
        s.transform.rotation = Quat.Euler(0, 0, -14f);
        s.GetComponent<MeshRenderer>()!.castShadows = true;
    }

    private static void BuildFruitBowl(Vector3 at)
    {
        var bowl = Lit("#8FC7E8", 0.7f, 0.5f);
        Obj("Bowl", Primitives.Lathe([new(0, 0), new(0.8f, 0), new(1.45f, 0.55f), new(1.55f, 0.95f), new(1.45f, 0.97f), new(1.3f, 0.6f), new(0.7f, 0.12f), new(0, 0.12f)], 48, smoothAngle: 40f), bowl, at);
        var apple = Lit("#F0524F", 0.7f, 0.55f);
        var orange = Lit("#FFA63D", 0.45f, 0.3f);
        var lime = Lit("#A7D95A", 0.5f, 0.35f);
        Obj("Apple", Primitives.Sphere(0.5f), apple, at + new Vector3(-0.45f, 0.62f, 0.1f));
        Obj("Orange", Primitives.Sphere(0.48f), orange, at + new Vector3(0.5f, 0.62f, 0.25f));
        Obj("Lime", Primitives.Sphere(0.38f), lime, at + new Vector3(0.05f, 0.58f, -0.5f));
        var stem = Lit("#7A5230", 0.2f, 0.1f);
        // The stem spans about 1.03 to 1.33 while the apple's top is at 1.12, so its foot is sunk
        // in the fruit. Stem and leaf are placed from the bowl's position, not parented to the
        // apple, and must be moved along with it.
        var st = Obj("Stem", Primitives.Cylinder(0.035f, 0.3f, 8), stem, at + new Vector3(-0.43f, 1.18f, 0.1f));
        st.transform.rotation = Quat.Euler(0, 0, 12f);
        var leafShape = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f * MathF.PI;
            leafShape.Add(new Vector2(MathF.Cos(t) * 0.22f, MathF.Sin(t) * 0.1f));
        }
        // The first loop included both ends of its half turn, so this one skips them. That gives
        // 17 + 15 = 32 distinct points, with no doubled corner in the outline to be extruded.
        for (int i = 1; i < 16; i++)
        {
            float t = MathF.PI + i / 16f * MathF.PI;
            leafShape.Add(new Vector2(MathF.Cos(t) * 0.22f, MathF.Sin(t) * 0.1f));
        }
        var leaf = Obj("Leaf", Primitives.Extrude(leafShape, 0.03f), Lit("#5DBB63", 0.5f, 0.3f), at + new Vector3(-0.28f, 1.22f, 0.1f));
        leaf.transform.rotation = Quat.Euler(80f, 20f, -25f);
    }

    private static void BuildCutAway(Vector3 at)
    {
        // A fruit bar half blended away, its cut line blinking.
        var m = new Material("CutAway") { color = Hex("#FFE07A") };
        m.SetFloat("_CutPos", -0.1f);
        // Holds only until the first Update of the BlinkCut added below, which then writes this
        // same property every frame.
        m.SetColor("_ColorWhereToCut", Hex("#FF4D6D"));
        m.SetFloat("_CutBandWidth", 0.14f);
        m.SetColor("_CutFaceColor", Hex("#FFF2B8"));
        m.SetFloat("_Glossiness", 0.5f);
        var go = Obj("Banana", Primitives.Capsule(0.42f, 2.4f, 32, 8), m, at + new Vector3(0, 0.22f + 0.25f, 0));
        go.transform.rotation = Quat.Euler(0f, 0f, 8f);
        // The behaviour must be given the very material the mesh was built with, as it animates
        // the colour by setting it there.
        go.AddComponent<BlinkCut>().material = m;
        var hub = Lit("#F5F0EA", 0.55f, 0.4f);
        Obj("Blade Base", Primitives.Cylinder(0.9f, 0.22f, 40), hub, at + new Vector3(0, 0.11f, 0));
    }

    private static void BuildDissolve(Vector3 at)
    {
        // A glazed donut halfway through dissolving, its edge glowing.
        var donut = Lit("#FF9DBB", 0.7f, 0.55f);
        // The keyword goes on this donut's own material, so the other Lit props stay whole.
        donut.EnableKeyword("ENABLE_DISSOLVE");
        donut.SetFloat("_Amount", 0.38f);
        donut.SetTexture("_DissolveTex", ProceduralTextures.Noise(128, 5, 11));
        var d = Obj("Donut", Primitives.Torus(0.62f, 0.3f, 48, 24), donut, at + new Vector3(0, 0.3f, 0));
        d.transform.rotation = Quat.Euler(0, 20f, 0);
        d.transform.localScale = new Vector3(1f, 0.85f, 1f);
    }

    private static void BuildDirty(Vector3 at)
    {
        var m = new Material("DirtyClean") { color = Hex("#FF6B57") };
        m.SetColor("_DirtyColor", new Color(0.58f, 0.45f, 0.3f, 0.85f));
        m.SetTexture("_MaskTex", PaintedMask(128));
        m.SetFloat("_Glossiness", 0.8f);
        m.SetFloat("_Specular", 0.7f);
        var tomato = Obj("Tomato", Primitives.Sphere(0.75f, 40, 20), m, at + new Vector3(0, 0.68f, 0));
        tomato.transform.localScale = new Vector3(1f, 0.85f, 1f);
        tomato.transform.rotation = Quat.Euler(0, 200f, 0);
        var leaves = Lit("#4FA85A", 0.4f, 0.2f);
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            // Even points lie on the outer radius and odd ones on the inner, 36 degrees apart,
            // which draws a star with five tips. Point 0 is (0.34, 0) and point 1 about (0.097,
            // 0.071).
            float r = (i & 1) == 0 ? 0.34f : 0.12f;
            star.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        // The tomato is squashed to 0.85 of its height, so its top is at 0.68 + 0.75 * 0.85 =
        // 1.3175 and the star sits right on it. The quarter turn that follows lays the outline
        // flat.
        var cap = Obj("Calyx", Primitives.Extrude(star, 0.05f, smoothAngle: 10f), leaves, at + new Vector3(0, 1.32f, 0));
        cap.transform.rotation = Quat.Euler(90f, 0, 0);
    }

    /// <summary>A mask as a washing player would leave it: a few soft, overlapping strokes of clean.</summary>
    private static Texture2D PaintedMask(int size)
    {
        var t = new Texture2D(size, size) { name = "Painted Mask" };
        t.Fill(Color.black);
        // Takes its ends and radius as fractions of the texture, and draws the line as some fifty
        // overlapping round stamps. It writes to t directly, so the black fill must come first and
        // Apply after the last stroke.
        void Stroke(Vector2 from, Vector2 to, float radius)
        {
            for (float s = 0; s <= 1f; s += 0.02f)
            {
                var c = Vector2.Lerp(from, to, s) * size;
                // The two extra pixels make up for truncating the centre and radius to whole
                // numbers. A radius of 0.09 at size 128 is 11.52 pixels, so r is 13.
                int r = (int)(radius * size) + 2;
                for (int y = (int)c.Y - r; y <= (int)c.Y + r; y++)
                    for (int x = (int)c.X - r; x <= (int)c.X + r; x++)
                    {
                        float d = Vector2.Distance(new Vector2(x, y), c) / (radius * size);
                        // Full strength out to 0.6 of the radius, then a straight fade to 0 at its
                        // edge. For 11.52 pixels the solid core is about 6.9 pixels wide from the
                        // centre.
                        float a = Mathf.Clamp01((1f - d) * 2.5f);
                        if (a <= 0) continue;
                        // Strokes run on across the left and right edges, so the mask joins up
                        // around the sphere. At size 128, x = -3 becomes 125 and x = 130 becomes
                        // 2. Rows past the top or bottom are dropped instead.
                        int wx = ((x % size) + size) % size;
                        if (y < 0 || y >= size) continue;
                        var old = t.GetPixel(wx, y).r;
                        // Keeping the larger value stops overlapping stamps from adding up, which
                        // would harden the soft edge, and makes the result independent of stroke
                        // order.
                        float v = MathF.Max(old, a);
                        t.SetPixel(wx, y, new Color(v, v, v, 1));
                    }
            }
        }
        Stroke(new Vector2(0.05f, 0.45f), new Vector2(0.45f, 0.62f), 0.09f);
        Stroke(new Vector2(0.42f, 0.62f), new Vector2(0.72f, 0.42f), 0.1f);
        Stroke(new Vector2(0.55f, 0.3f), new Vector2(0.95f, 0.55f), 0.08f);
        t.Apply();
        return t;
    }

    private static void BuildEmission(Vector3 at)
    {
        // Piped cream blobs that glow softly, like the palette creams.
        Color[] creams = [Hex("#FFB3C7"), Hex("#B8E6FF"), Hex("#D9F7B0")];
        Color[] glow = [new(0.35f, 0.12f, 0.18f, 1f), new(0.1f, 0.25f, 0.35f, 1f), new(0.2f, 0.32f, 0.08f, 1f)];
        // One mesh serves all three blobs; only the materials differ. The loop count has to match
        // the lengths of creams and glow.
        var swirl = Primitives.Lathe([new(0, 0), new(0.32f, 0), new(0.34f, 0.12f), new(0.22f, 0.28f), new(0.25f, 0.34f), new(0.12f, 0.5f), new(0.02f, 0.66f), new(0, 0.66f)], 32, smoothAngle: 70f);
        for (int i = 0; i < 3; i++)
        {
            var m = Lit("#FFFFFF", 0.6f, 0.4f);
            m.color = creams[i];
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", glow[i]);
            // Offsets of -0.85, 0 and 0.85 leave a gap of 0.17 between blobs whose widest radius
            // is 0.34.
            Obj("Cream " + i, swirl, m, at + new Vector3((i - 1) * 0.85f, 0, 0));
        }
    }

    private static void BuildPreview(Vector3 at)
    {
        // A second camera draws a little chef on its own layer into a texture; a picture frame shows it.
        var rt = new RenderTexture(256, 256) { name = "Chef Preview" };
        BuildOverlay(rt);
        BenchCanvas.BuildCompact();
        var pcGo = new GameObject("Preview Camera");
        // The chef's set stands 30 units along x, well away from the table, and the camera looks
        // from the -z side, where the eyes are.
        pcGo.transform.position = new Vector3(30f, 1.9f, -4.6f);
        pcGo.transform.LookAt(new Vector3(30f, 1.35f, 0));
        var pc = pcGo.AddComponent<Camera>();
        pc.fieldOfView = 35f;
        pc.cullingMask = 1 << PreviewLayer;
        pc.targetTexture = rt;
        pc.clearFlags = CameraClearFlags.SolidColor;
        pc.backgroundColor = Hex("#FFE3B3");
        pc.depth = -1;

        var chef = new GameObject("Chef");
        chef.transform.position = new Vector3(30f, 0f, 0f);
        chef.AddComponent<Spin>().speed = 40f;
        // The parts are children of the chef, placed relative to its feet, so the one Spin on the
        // root turns them all together.
        var body = Obj("Body", Primitives.Capsule(0.45f, 1.5f, 24, 6), Lit("#FFFFFF", 0.4f, 0.2f), new Vector3(0, 0.75f, 0), chef.transform);
        var head = Obj("Head", Primitives.Sphere(0.36f, 24, 12), Lit("#FFD2B0", 0.4f, 0.2f), new Vector3(0, 1.75f, 0), chef.transform);
        var hat = Obj("Hat", Primitives.Cylinder(0.28f, 0.45f, 24), Lit("#FFFFFF", 0.3f, 0.1f), new Vector3(0, 2.2f, 0), chef.transform);
        var puff = Obj("Hat Top", Primitives.Sphere(0.36f, 24, 12), Lit("#FFFFFF", 0.3f, 0.1f), new Vector3(0, 2.45f, 0), chef.transform);
        var eyeL = Obj("Eye L", Primitives.Sphere(0.05f, 12, 6), Lit("#3B2B2B", 0.8f, 0.6f), new Vector3(-0.12f, 1.8f, -0.32f), chef.transform);
        var eyeR = Obj("Eye R", Primitives.Sphere(0.05f, 12, 6), Lit("#3B2B2B", 0.8f, 0.6f), new Vector3(0.12f, 1.8f, -0.32f), chef.transform);
        var scarf = Obj("Scarf", Primitives.Torus(0.36f, 0.08f, 24, 10), Lit("#FF5C7A", 0.4f, 0.2f), new Vector3(0, 1.42f, 0), chef.transform);
        // Obj does not set a layer, so each part needs it here. A new part left out of this array
        // would be missing from the preview picture.
        foreach (var go in new[] { chef, body, head, hat, puff, eyeL, eyeR, scarf }) go.layer = PreviewLayer;

        // The frame on the table.
        var frame = Lit("#C98B5B", 0.5f, 0.3f);
        var stand = Obj("Frame", Primitives.RoundedBox(new Vector3(1.7f, 1.7f, 0.12f), 0.05f, 3), frame, at + new Vector3(0, 1.0f, 0));
        stand.transform.rotation = Quat.Euler(-12f, 8f, 0);
        var picture = new Material("Unlit") { mainTexture = rt };
        // The frame's front face is at z = -0.06, half its depth, so -0.065 holds the picture just
        // clear of it and the two surfaces do not flicker against each other. As a child it shares
        // the frame's tilt.
        var pic = Obj("Picture", Primitives.Quad(1.45f, 1.45f), picture, new Vector3(0, 0, -0.065f), stand.transform);
        pic.GetComponent<MeshRenderer>()!.receiveShadows = false;
    }
}

/// <summary>Floats its object up and down.</summary>
internal sealed class Bob : Behaviour
{
    /// <summary>
    /// Taken once in Start, after the builder has placed the object. Update writes the position
    /// afresh from it, so later moves by other code are overwritten.
    /// </summary>
    private Vector3 start;
    private float t;

    protected override void Start() => start = transform.position;

    protected override void Update()
    {
        t += Time.deltaTime;
        // Sine starts at 0, so there is no jump on the first frame. The object then swings 0.15
        // either way, one full cycle taking about 3.14 s.
        transform.position = start + new Vector3(0, MathF.Sin(t * 2f) * 0.15f, 0);
    }
}

/// <summary>Turns its object about y.</summary>
internal sealed class Spin : Behaviour
{
    /// <summary>
    /// Degrees per second, read each frame, so it can be changed while running. The chef's 40 makes
    /// a full turn in 9 s.
    /// </summary>
    public float speed = 30f;

    protected override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
}

/// <summary>Blinks the cut line between red and white, as the blender level does.</summary>
internal sealed class BlinkCut : Behaviour
{
    public Material? material;
    private float t;

    protected override void Update()
    {
        // Returns before the clock advances, so a material assigned later starts its blink from
        // red.
        if (material == null) return;
        t += Time.deltaTime;
        // PingPong climbs from 0 to 1 in 0.4 s and falls back in the next 0.4, a cycle of 0.8 s.
        // At t = 0.2 the mix is half, giving (1, 0.65, 0.7).
        material.SetColor("_ColorWhereToCut", Color.Lerp(new Color(1f, 0.3f, 0.4f, 1f), Color.white, Mathf.PingPong(t / 0.4f, 1f)));
    }
}
