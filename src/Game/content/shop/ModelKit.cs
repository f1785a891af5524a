using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// Builds low-poly toy models from primitives: each part is a primitive placed by a matrix and painted with a
/// vertex colour, and the parts of one rigid piece are merged into a single mesh (one draw call per piece).
/// </summary>
internal sealed class ModelKit
{
    private readonly MeshBuilder builder = new();

    public int VertexCount => builder.VertexCount;

    /// <summary>Adds a primitive placed by <paramref name="m"/> and painted <paramref name="color"/>.</summary>
    public ModelKit Add(Mesh primitive, Matrix4x4 m, Color color)
    {
        builder.AppendTinted(primitive, m, color);
        return this;
    }

    public ModelKit Add(Mesh primitive, Vector3 position, Color color) => Add(primitive, Matrix4x4.CreateTranslation(position), color);

    public ModelKit Add(Mesh primitive, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color color)
        => Add(primitive, TRS(position, eulerDegrees, scale), color);

    public Mesh ToMesh(string name) => builder.ToMesh(name);

    /// <summary>
    /// The mesh with its lighting painted into the vertex colours, for drawing unlit: a warm key light from
    /// <paramref name="toLight"/> with a soft terminator over a sky-and-ground ambient. Static scenery drawn this
    /// way costs a fraction of lit shading per pixel and looks the same from every camera angle.
    /// </summary>
    public Mesh ToBakedMesh(string name, Vector3 toLight, float key = 0.62f, float ambient = 0.58f)
    {
        var mesh = builder.ToMesh(name);
        var n = mesh.Normals;
        var c = mesh.Colors;
        if (c.Length != n.Length) return mesh;
        var l = Vector3.Normalize(toLight);
        var sky = new Vector3(1.0f, 0.97f, 0.94f);
        var ground = new Vector3(0.86f, 0.76f, 0.72f);
        var baked = new Color[c.Length];
        for (int i = 0; i < c.Length; i++)
        {
            float ndl = Vector3.Dot(n[i], l);
            float wrap = Mathf.Clamp01((ndl + 0.35f) / 1.35f);
            var amb = Vector3.Lerp(ground, sky, n[i].Y * 0.5f + 0.5f) * ambient;
            var light = amb + new Vector3(1f, 0.97f, 0.9f) * (key * wrap);
            baked[i] = new Color(MathF.Min(1f, c[i].r * light.X), MathF.Min(1f, c[i].g * light.Y), MathF.Min(1f, c[i].b * light.Z), c[i].a);
        }
        mesh.Colors = baked;
        return mesh;
    }

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

}
