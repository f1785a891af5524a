/*
 * Copies a mesh into flat arrays once, so later edits to the mesh do not reach it; Version tells a
 * holder when the copy is stale. The constructor also marks which triangles are usable, without
 * removing the others, so that triangle numbers keep matching the mesh. The first ClosestPoint
 * call builds the tree over the usable triangles, and later calls reuse it. Tree leaves hold
 * ranges of the order array, which in turn holds triangle numbers.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A read-only copy of a mesh's positions, triangles and texture coordinates, with a bounding-volume tree for
/// nearest-point queries. Triangle indices follow the mesh's triangle list (all sub-meshes in order).
/// </summary>
internal sealed class MeshGeometry
{
    private const int LeafSize = 4;
    private readonly Vector3[] vertices;
    private readonly int[] triangles;
    private readonly Vector2[]? uv;
    private readonly bool[] valid;
    /// <summary>
    /// Null until the first ClosestPoint call; an empty array afterwards means there is no usable
    /// triangle.
    /// </summary>
    private Node[]? nodes;
    private int[]? order;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right;   // children, or -1 in a leaf
        public int Start, Count;  // range in 'order' for a leaf
    }

    private MeshGeometry(Mesh mesh)
    {
        Version = mesh.Version;
        vertices = (Vector3[])mesh.Vertices.Clone();
        int total = 0;
        // Rounds each sub-mesh down to whole triangles (7 indices give 6), so a leftover index
        // cannot shift the triangles of the sub-meshes after it.
        for (int s = 0; s < mesh.subMeshCount; s++) total += mesh.GetTriangles(s).Length / 3 * 3;
        triangles = new int[total];
        int w = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            int n = t.Length / 3 * 3;
            Array.Copy(t, 0, triangles, w, n);
            w += n;
        }
        var meshUv = mesh.UV;
        // Kept only with exactly one coordinate per vertex, because UVAt looks them up by vertex
        // index.
        uv = meshUv.Length == vertices.Length && vertices.Length > 0 ? (Vector2[])meshUv.Clone() : null;
        valid = new bool[TriangleCount];
        for (int i = 0; i < valid.Length; i++)
        {
            int a = triangles[i * 3], b = triangles[i * 3 + 1], c = triangles[i * 3 + 2];
            // The unsigned compare also catches negative indices; such a triangle stays in the
            // list but is left invalid.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            // The cross product's length is twice the area, so areas up to about 5e-11 count as
            // degenerate.
            valid[i] = cross.LengthSquared() > 1e-20f;
        }
    }

    public static MeshGeometry Build(Mesh mesh) => new(mesh);

    public int Version { get; }
    public int TriangleCount => triangles.Length / 3;
    public bool HasUV => uv != null;
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Triangles => triangles;
    public ReadOnlySpan<Vector2> UVs => uv;

    /// <summary>True for a triangle with in-range indices and a non-zero area.</summary>
    public bool IsValid(int triangle) => (uint)triangle < (uint)valid.Length && valid[triangle];

    /// <summary>
    /// Does no checking of its own: the triangle must have passed IsValid, or the lookups can
    /// throw.
    /// </summary>
    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[triangles[triangle * 3]];
        b = vertices[triangles[triangle * 3 + 1]];
        c = vertices[triangles[triangle * 3 + 2]];
    }

    /// <summary>Barycentric weights of <paramref name="p"/> (projected onto the triangle's plane).</summary>
    public Vector3 Barycentric(int triangle, Vector3 p)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        // Solves p - a = v * v0 + w * v1 through dot products. For a = (0,0,0), b = (2,0,0), c =
        // (0,2,0) and p = (0.5,1,0), den is 16, v is 4/16 and w is 8/16, giving weights (0.25,
        // 0.25, 0.5). A point outside the triangle gets a negative weight.
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        // A triangle without area has no unique weights; corner a stands in and the division by
        // zero is avoided.
        if (MathF.Abs(den) < 1e-30f) return new Vector3(1f, 0f, 0f);
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>Texture coordinate at barycentric weights of a triangle; zero when the mesh has none.</summary>
    public Vector2 UVAt(int triangle, Vector3 bary)
    {
        if (uv == null) return Vector2.Zero;
        var ua = uv[triangles[triangle * 3]];
        var ub = uv[triangles[triangle * 3 + 1]];
        var uc = uv[triangles[triangle * 3 + 2]];
        return ua * bary.X + ub * bary.Y + uc * bary.Z;
    }

    /// <summary>
    /// The surface point nearest to <paramref name="p"/>, all in the mesh's local space, with distances measured
    /// after scaling by <paramref name="scale"/> (the object's scale, so the answer is the nearest point in the world).
    /// </summary>
    public bool ClosestPoint(Vector3 p, Vector3 scale, out int triangle, out Vector3 point, out Vector3 bary)
    {
        triangle = -1;
        point = p;
        bary = default;
        if (nodes == null) BuildTree();
        if (nodes!.Length == 0) return false;
        // Mirroring the point and the triangles alike changes no distance, so the sign of the
        // scale can be dropped.
        scale = Vector3.Abs(scale);
        var sp = p * scale;
        float best = float.MaxValue;
        // Each level halves the triangle count and adds at most one pending entry, so the depth
        // stays far below 64.
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            // Nothing in a box can be nearer than the box itself, so the whole subtree is skipped.
            if (BoxDistanceSq(sp, node.Min * scale, node.Max * scale) >= best) continue;
            if (node.Left < 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = order![i];
                    GetTriangle(t, out var a, out var b, out var c);
                    var q = ClosestOnTriangle(sp, a * scale, b * scale, c * scale, out var w);
                    float d = Vector3.DistanceSquared(q, sp);
                    if (d < best)
                    {
                        best = d;
                        triangle = t;
                        bary = w;
                    }
                }
            }
            else if (top + 2 <= stack.Length)
            {
                // Visit the nearer child first.
                ref var l = ref nodes[node.Left];
                ref var r = ref nodes[node.Right];
                float dl = BoxDistanceSq(sp, l.Min * scale, l.Max * scale);
                float dr = BoxDistanceSq(sp, r.Min * scale, r.Max * scale);
                if (dl < dr)
                {
                    // The farther child is pushed first so that the nearer one is popped first and
                    // shrinks best early, which lets more boxes be skipped.
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
        }
        if (triangle < 0) return false;
        GetTriangle(triangle, out var ta, out var tb, out var tc);
        // Scaling is linear, so weights found on the scaled triangle give the matching point on
        // the unscaled one.
        point = ta * bary.X + tb * bary.Y + tc * bary.Z;
        return true;
    }

    private static float BoxDistanceSq(Vector3 p, Vector3 min, Vector3 max)
    {
        // Clamping leaves a point inside the box unchanged, so its distance is zero.
        var q = Vector3.Clamp(p, Vector3.Min(min, max), Vector3.Max(min, max));
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Nearest point of triangle abc to p, with its barycentric weights.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 bary)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        // Tests the corners and edges in turn, and returns at the first region that holds p; the
        // face is what remains.
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { bary = new Vector3(1, 0, 0); return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { bary = new Vector3(0, 1, 0); return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // The projection of p onto ab as a fraction of its length: d1 = 1 and d3 = -3 give v =
            // 0.25, a quarter of the way from a to b.
            float v = d1 / (d1 - d3);
            bary = new Vector3(1 - v, v, 0);
            return a + v * ab;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { bary = new Vector3(0, 0, 1); return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            bary = new Vector3(1 - w, 0, w);
            return a + w * ac;
        }
        float va = d3 * d6 - d5 * d4;
        // Here d4 - d3 and d5 - d6 measure p along bc from b and from c; both must be non-negative
        // for p to project between them.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            bary = new Vector3(0, 1 - w, w);
            return b + w * (c - b);
        }
        float den = 1f / (va + vb + vc);
        float vv = vb * den, ww = vc * den;
        bary = new Vector3(1 - vv - ww, vv, ww);
        return a + ab * vv + ac * ww;
    }

    private void BuildTree()
    {
        int n = 0;
        for (int i = 0; i < valid.Length; i++) if (valid[i]) n++;
        order = new int[n];
        // Indexed by triangle number, not by position in order, so sorting order leaves the
        // centres valid.
        var centers = new Vector3[valid.Length];
        n = 0;
        for (int i = 0; i < valid.Length; i++)
        {
            if (!valid[i]) continue;
            order[n++] = i;
            GetTriangle(i, out var a, out var b, out var c);
            centers[i] = (a + b + c) / 3f;
        }
        var list = new List<Node>(Math.Max(1, n / LeafSize * 2));
        if (n > 0) Build(list, centers, 0, n);
        nodes = list.ToArray();
    }

    /// <summary>
    /// Adds the subtree for a range of order and returns its node index. A parent is added before
    /// its children, which puts the root at index 0, where ClosestPoint starts.
    /// </summary>
    private int Build(List<Node> list, Vector3[] centers, int start, int count)
    {
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            GetTriangle(order![i], out var a, out var b, out var c);
            mn = Vector3.Min(mn, Vector3.Min(a, Vector3.Min(b, c)));
            mx = Vector3.Max(mx, Vector3.Max(a, Vector3.Max(b, c)));
        }
        int index = list.Count;
        list.Add(new Node { Min = mn, Max = mx, Left = -1, Right = -1, Start = start, Count = count });
        if (count <= LeafSize) return index;
        var ext = mx - mn;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var span = order.AsSpan(start, count);
        // Sorts only this node's range, along the longest side of its box, so each child gets a
        // contiguous part.
        span.Sort((x, y) => Axis(centers[x], axis).CompareTo(Axis(centers[y], axis)));
        // Splits by count rather than position, so both halves are non-empty even when all centres
        // coincide: 9 triangles become 4 and 5, and the 5 become 2 and 3.
        int half = count / 2;
        int left = Build(list, centers, start, half);
        int right = Build(list, centers, start + half, count - half);
        // Node is a struct, so this is a copy, and the child indices only take effect once it is
        // written back.
        var node = list[index];
        node.Left = left;
        node.Right = right;
        list[index] = node;
        return index;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
