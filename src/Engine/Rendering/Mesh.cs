using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Triangle mesh data on the CPU: vertices, normals, texture coordinates, vertex colours and one or more
/// triangle lists (sub-meshes, each drawn with its own material). The renderer uploads it when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private readonly List<int[]> subMeshes = [[]];

    private static int nextId;

    public string name { get; set; } = "Mesh";

    /// <summary>Stable number for sorting and batching draws by mesh.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Bumped on every change; renderers and colliders compare it to their copy.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU data (set and read by the rendering system only).</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    /// <summary>Lower-detail copies the renderer draws when the mesh is small on screen.</summary>
    internal MeshDetail? Detail { get; set; }

    /// <summary>
    /// Whether distant draws may use lower-detail copies of this mesh (the default). Off for meshes that must
    /// meet another mesh edge to edge, such as the two halves of a whole fruit: simplified apart, their shared
    /// edge would open into a dotted crack.
    /// </summary>
    public bool allowLowerDetail { get; set; } = true;

    /// <summary>Vertex positions; assigning them also recomputes <see cref="bounds"/>.</summary>
    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; RecalculateBounds(); Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Changed(); } }
    public Vector2[] UV { get => uv; set { uv = value ?? []; Changed(); } }
    public Color[] Colors { get => colors; set { colors = value ?? []; Changed(); } }

    /// <summary>Triangles of the first sub-mesh, three vertex indices each, clockwise seen from outside (normal = (b - a) x (c - a)).</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? []);
            Changed();
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            while (subMeshes.Count < value) subMeshes.Add([]);
            while (subMeshes.Count > Math.Max(1, value)) subMeshes.RemoveAt(subMeshes.Count - 1);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = triangles ?? [];
        Changed();
    }

    public int vertexCount => vertices.Length;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length / 3;
            return n;
        }
    }

    public Bounds bounds { get; set; }

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var mn = vertices[0];
        var mx = vertices[0];
        foreach (var v in vertices)
        {
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise-front winding in a left-handed frame: (b - a) x (c - a) points outwards.
                var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
        Changed();
    }

    /// <summary>Signed volume enclosed by the mesh (for closed meshes).</summary>
    public float Volume()
    {
        double v = 0;
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
        return (float)v;
    }

    public Mesh Copy()
    {
        var m = new Mesh
        {
            name = name,
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            bounds = bounds,
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    private void Changed() => Version++;

    /// <summary>Tells the renderer the arrays were changed in place (bounds are recomputed too).</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed();
    }
}
