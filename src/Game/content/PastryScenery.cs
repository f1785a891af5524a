using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// The pastry corner of the kitchen, shared by the baking and decorating levels: warm light, a counter with a
/// tiled backsplash, a glass hob with burner rings, and the few helpers that put meshes into a scene.
/// </summary>
public static class PastryScenery
{
    public static Color Hex(string hex)
    {
        Color.TryParseHtml(hex.StartsWith('#') ? hex : "#" + hex, out var c);
        return c;
    }

    public static Material Lit(string hex, float gloss = 0.45f, float spec = 0.3f) => Lit(Hex(hex), gloss, spec);

    public static Material Lit(Color color, float gloss = 0.45f, float spec = 0.3f)
    {
        var m = new Material("Lit") { name = "pastry " + color, color = color };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", spec);
        return m;
    }

    /// <summary>A see-through unlit colour (flames, glows, markers).</summary>
    public static Material Glow(Color color)
        => new("Unlit") { name = "glow " + color, color = color, renderQueue = 3000 };

    public static GameObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static GameObject Obj(string name, Mesh mesh, Material material, Transform? parent, Vector3 localPosition, Vector3? euler = null, Vector3? scale = null)
    {
        var go = Node(name, parent, localPosition);
        if (euler.HasValue) go.transform.localRotation = Quat.Euler(euler.Value);
        if (scale.HasValue) go.transform.localScale = scale.Value;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Soft light from the window on the left, and ambient light that keeps the dough bright.</summary>
    public static void Lighting(Transform? parent)
    {
        RenderSettings.skyTopColor = Hex("#F8DCC2");
        RenderSettings.skyHorizonColor = Hex("#FFF3E6");
        RenderSettings.skyBottomColor = Hex("#F1D9C6");
        RenderSettings.ambientSkyColor = Hex("#FFF2E4");
        RenderSettings.ambientGroundColor = Hex("#C8A68E");
        RenderSettings.ambientIntensity = 0.7f;
        RenderSettings.rimLight = 0.25f;
        RenderSettings.shadowDistance = 40f;
        var sun = Node("Sun", parent, Vector3.Zero);
        sun.transform.localRotation = Quat.Euler(58f, -32f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Hex("#FFEBD6");
        light.intensity = 0.9f;
        light.shadowStrength = 0.45f;
        light.shadowSoftness = 0.1f;
    }

    /// <summary>A counter whose top is at <paramref name="top"/>, and a tiled wall behind it.</summary>
    public static void Counter(Transform? parent, float top, Color counter, Color accent)
    {
        Obj("Counter", Primitives.Box(40f, 4f, 30f), Lit(counter, 0.35f, 0.2f), parent, new Vector3(0f, top - 2f, 4f));
        Obj("Counter Edge", Primitives.Box(40f, 0.35f, 0.4f), Lit(accent, 0.5f, 0.3f), parent, new Vector3(0f, top - 0.17f, -10.8f));
        Obj("Wall", Primitives.Box(40f, 30f, 0.5f), Lit("#FFF4E6", 0.3f, 0.15f), parent, new Vector3(0f, top + 12f, 15f));
        var tile = Lit(accent, 0.6f, 0.4f);
        for (int row = 0; row < 3; row++)
            Obj("Tile Band", Primitives.Box(40f, 0.35f, 0.1f), tile, parent, new Vector3(0f, top + 1.2f + row * 2.2f, 14.7f));
    }

    /// <summary>A dark glass hob under the pan with two glowing burner rings.</summary>
    public static GameObject Hob(Transform? parent, float top, float radius)
    {
        var hob = Node("Hob", parent, new Vector3(0f, top, 0f));
        Obj("Glass", Primitives.RoundedBox(new Vector3(radius * 2.6f, 0.12f, radius * 2.4f), 0.05f, 2), Lit("#2B2730", 0.92f, 0.9f), hob.transform, new Vector3(0f, 0.02f, 0.2f));
        var ring = Lit("#5A4F5E", 0.6f, 0.5f);
        Obj("Burner", Primitives.Torus(radius * 0.95f, 0.05f, 64, 6), ring, hob.transform, new Vector3(0f, 0.09f, 0f));
        Obj("Burner Inner", Primitives.Torus(radius * 0.55f, 0.05f, 48, 6), ring, hob.transform, new Vector3(0f, 0.09f, 0f));
        Obj("Knob", Primitives.Cylinder(0.35f, 0.25f, 24), Lit("#D9DEE4", 0.85f, 0.9f), hob.transform, new Vector3(radius * 1.1f, 0.15f, -radius * 1.0f));
        return hob;
    }

    /// <summary>A ring of flames that grows with its object's scale (the flames sit at <paramref name="radius"/>).</summary>
    public static GameObject Flames(Transform? parent, Vector3 at, float radius, int count)
    {
        var fire = Node("Fire", parent, at);
        var outer = Glow(new Color(1f, 0.45f, 0.12f, 0.85f));
        var inner = Glow(new Color(1f, 0.86f, 0.3f, 0.95f));
        var blue = Glow(new Color(0.3f, 0.55f, 1f, 0.8f));
        var tall = Primitives.Cone(0.3f, 0.62f, 10);
        var core = Primitives.Cone(0.16f, 0.38f, 8);
        var foot = Primitives.Cylinder(0.3f, 0.08f, 10);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var p = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            float h = 0.85f + 0.3f * MathF.Abs(MathF.Sin(i * 2.3f));
            Obj("Flame", tall, outer, fire.transform, p + new Vector3(0f, 0.31f * h, 0f), null, new Vector3(1f, h, 1f));
            Obj("Flame Core", core, inner, fire.transform, p + new Vector3(0f, 0.2f, 0f));
            Obj("Flame Foot", foot, blue, fire.transform, p + new Vector3(0f, 0.04f, 0f));
        }
        return fire;
    }

    /// <summary>A dashed line along a cake outline (in half-size units times <paramref name="half"/>), drawn instanced.</summary>
    public static GameObject DashedOutline(Transform? parent, CakeShape shape, float half, float y, Color color, float dash = 0.22f)
    {
        var go = Node("Outline", parent, new Vector3(0f, y, 0f));
        var r = go.AddComponent<InstancedMeshRenderer>();
        r.mesh = Primitives.Box(1f, 1f, 1f);
        r.sharedMaterial = Glow(color);
        r.castShadows = false;
        var loops = new List<List<Vector2>> { CakeShapes.Outline(shape, 256) };
        if (shape == CakeShape.Ring) loops.Add(CakeShapes.Outline(CakeShape.Round, 128).ConvertAll(p => p * CakeShapes.RingHole));
        foreach (var loop in loops)
        {
            float carry = 0f;
            bool on = true;
            for (int i = 0; i < loop.Count; i++)
            {
                var a = loop[i] * half;
                var b = loop[(i + 1) % loop.Count] * half;
                float len = Vector2.Distance(a, b);
                if (on && len > 1e-5f)
                {
                    var mid = (a + b) / 2f;
                    float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
                    var m = Matrix4x4.CreateScale(len + 0.01f, 0.02f, 0.07f) * Matrix4x4.CreateRotationY(-angle) * Matrix4x4.CreateTranslation(mid.X, 0f, mid.Y);
                    r.Add(m, Color.white);
                }
                carry += len;
                if (carry >= dash)
                {
                    carry = 0f;
                    on = !on;
                }
            }
        }
        return go;
    }
}
