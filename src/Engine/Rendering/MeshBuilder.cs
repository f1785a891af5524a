using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Triangles wind clockwise seen from
/// outside (normal = (b - a) x (c - a)); <see cref="AddTriangleFacing"/> and <see cref="AddQuadFacing"/> pick the
/// winding from the side the face should look to, so shapes cannot come out inside-out.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = [new()];
    private bool hasColors;
    private int current;

    public int VertexCount => positions.Count;

    /// <summary>Triangles that follow go into this sub-mesh (drawn with the material of the same index).</summary>
    public void SetSubMesh(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        current = index;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(Color.white);
        return positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        hasColors = true;
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>A triangle as given: clockwise seen from the side it faces.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var t = subMeshes[current];
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }

    /// <summary>A triangle wound so that it faces along <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(n, outward) >= 0f) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>A quad a-b-c-d (corners in order around it) facing along <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>Copies another mesh in, transformed by a matrix.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int baseIndex = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], transform));
            normals.Add(i < n.Length ? Vector3.TransformNormal(n[i], transform).Normalized() : Vector3.UnitY);
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            colors.Add(i < col.Length ? col[i] : Color.white);
            if (i < col.Length) hasColors = true;
        }
        bool flip = transform.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        var t = subMeshes[current];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            t.Add(baseIndex + tris[i]);
            t.Add(baseIndex + (flip ? tris[i + 2] : tris[i + 1]));
            t.Add(baseIndex + (flip ? tris[i + 1] : tris[i + 2]));
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh { name = name };
        m.Vertices = positions.ToArray();
        m.Normals = normals.ToArray();
        m.UV = uvs.ToArray();
        if (hasColors) m.Colors = colors.ToArray();
        m.subMeshCount = subMeshes.Count;
        for (int i = 0; i < subMeshes.Count; i++) m.SetTriangles(subMeshes[i].ToArray(), i);
        m.RecalculateBounds();
        return m;
    }
}
