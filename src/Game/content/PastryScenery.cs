using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content;

/// <summary>
/// What the baking and decorating levels add to the kitchen: a glass hob with burner rings and a grate, a ring of
/// flames, a dashed guide along a cake outline, and the see-through unlit colour they are drawn with.
/// </summary>
public static class PastryScenery
{
    /// <summary>A see-through unlit colour (flames, glows, markers).</summary>
    public static Material Glow(string name, Color color)
        => new("Unlit") { name = name, color = color, renderQueue = 3000 };

    /// <summary>A dark glass hob under the pan with two glowing burner rings.</summary>
    public static GameObject Hob(Transform? parent, float top, float radius)
    {
        var hob = Node("Hob", parent, new Vector3(0f, top, 0f));
        Part("Glass", Primitives.RoundedBox(new Vector3(radius * 2.6f, 0.12f, radius * 2.4f), 0.05f, 2), Lit("hob glass", Hex("#2B2730"), 0.92f, 0.9f), hob.transform, new Vector3(0f, 0.02f, 0.2f));
        var ring = Lit("burner", Hex("#5A4F5E"), 0.6f, 0.5f);
        Part("Burner", Primitives.Torus(radius * 0.95f, 0.05f, 64, 6), ring, hob.transform, new Vector3(0f, 0.09f, 0f));
        Part("Burner Inner", Primitives.Torus(radius * 0.55f, 0.05f, 48, 6), ring, hob.transform, new Vector3(0f, 0.09f, 0f));
        return hob;
    }

    /// <summary>A ring of flames that grows with its object's scale (the flames sit at <paramref name="radius"/>).</summary>
    public static GameObject Flames(Transform? parent, Vector3 at, float radius, int count)
    {
        var fire = Node("Fire", parent, at);
        var outer = Glow("flame", new Color(1f, 0.45f, 0.12f, 0.85f));
        var inner = Glow("flame core", new Color(1f, 0.86f, 0.3f, 0.95f));
        var blue = Glow("flame foot", new Color(0.3f, 0.55f, 1f, 0.8f));
        var tall = Primitives.Cone(0.3f, 0.62f, 10);
        var core = Primitives.Cone(0.16f, 0.38f, 8);
        var foot = Primitives.Cylinder(0.3f, 0.08f, 10);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var p = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            float h = 0.85f + 0.3f * MathF.Abs(MathF.Sin(i * 2.3f));
            Part("Flame", tall, outer, fire.transform, p + new Vector3(0f, 0.31f * h, 0f), null, new Vector3(1f, h, 1f), shadows: false);
            Part("Flame Core", core, inner, fire.transform, p + new Vector3(0f, 0.2f, 0f), shadows: false);
            Part("Flame Foot", foot, blue, fire.transform, p + new Vector3(0f, 0.04f, 0f), shadows: false);
        }
        return fire;
    }

    /// <summary>A dashed line along a cake outline (in half-size units times <paramref name="half"/>), drawn instanced.</summary>
    public static GameObject DashedOutline(Transform? parent, CakeShape shape, float half, float y, Color color, float dash = 0.22f)
    {
        var go = Node("Outline", parent, new Vector3(0f, y, 0f));
        var r = go.AddComponent<InstancedMeshRenderer>();
        r.mesh = Primitives.Box(1f, 1f, 1f);
        r.sharedMaterial = Glow("outline", color);
        r.castShadows = false;
        var loops = new List<List<Vector2>> { CakeShapes.Outline(shape, 256) };
        if (shape == CakeShape.Ring) loops.Add(CakeShapes.Outline(CakeShape.Round, 128).ConvertAll(p => p * CakeShapes.RingHole));
        float step = dash / 3f;
        foreach (var loop in loops)
        {
            float carry = 0f;
            bool on = true;
            for (int i = 0; i < loop.Count; i++)
            {
                var from = loop[i] * half;
                var to = loop[(i + 1) % loop.Count] * half;
                // Long straight edges are cut into short pieces so that they dash like the curves.
                int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
                for (int k = 0; k < pieces; k++)
                {
                    var a = Vector2.Lerp(from, to, k / (float)pieces);
                    var b = Vector2.Lerp(from, to, (k + 1) / (float)pieces);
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
        }
        return go;
    }
}
