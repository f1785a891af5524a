using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Appends a ready mesh (a primitive, say) to a <see cref="MeshBuilder"/> painted in one colour, so that a prop
/// of many parts draws as one mesh with one material.
/// </summary>
public static class MeshTint
{
    public static void AppendTinted(this MeshBuilder builder, Mesh mesh, Matrix4x4 place, Color tint)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        int first = builder.VertexCount;
        // Normals go through the inverse transpose, so squashed spheres still shade as ellipsoids.
        Matrix4x4.Invert(place, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < v.Length; i++)
        {
            var normal = i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], normals)) : Vector3.UnitY;
            builder.AddVertex(Vector3.Transform(v[i], place), normal, i < uv.Length ? uv[i] : Vector2.Zero, tint);
        }
        bool flip = place.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
            builder.AddTriangle(first + tris[i], first + (flip ? tris[i + 2] : tris[i + 1]), first + (flip ? tris[i + 1] : tris[i + 2]));
    }

    /// <summary>A placement: scale, then rotation by Euler angles in degrees, then translation.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One);
        if (euler is { } e) m *= Matrix4x4.CreateFromQuaternion(Quat.Euler(e));
        return m * Matrix4x4.CreateTranslation(position);
    }
}
