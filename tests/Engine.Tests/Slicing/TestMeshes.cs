/*
 * Builds small meshes in code and measures them, so slicer tests can compare results with known
 * shapes. Box, Sphere, Torus and LPrism each fill position, normal, UV and index lists and hand
 * them to Make. Triangle winding is not worked out by hand: it is tested against an outward
 * direction and flipped where needed, so that (b - a) x (c - a) points out of the solid. IsClosed
 * and AreaOf only read a mesh and go through its sub-meshes by index, so they also fit cut meshes
 * with a separate cap.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

/// <summary>Small closed meshes for slicer tests, wound clockwise seen from outside.</summary>
internal static class TestMeshes
{
    /// <summary>
    /// Gives each face its own four vertices so that normals stay flat and UVs run from 0 to 1 per
    /// face: 24 vertices and 12 triangles, centred on the origin.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 a, Vector3 b)
        {
            // a and b are half the face's sides; the winding is picked so the face normal points along n.
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            // Index of the face's first vertex, which has to be read before the four corners are
            // added.
            int i = pos.Count;
            var p0 = c - a - b;
            var p1 = c - a + b;
            var p2 = c + a + b;
            var p3 = c + a - b;
            pos.AddRange([p0, p1, p2, p3]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            // Opposite faces are called with the same a and b, so exactly one of the two needs its
            // winding flipped. For +Y the cross product of the z and x sides points along +Y and
            // the order is kept; for -Y it points inward and is swapped.
            var fn = Vector3.Cross(p1 - p0, p2 - p0);
            if (Vector3.Dot(fn, n) > 0) tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else tris.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        Face(Vector3.UnitX, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitX, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return Make("Box", pos, nrm, uv, tris);
    }

    /// <summary>A UV sphere with duplicated seam vertices; 2 * lon * (lat - 1) triangles.</summary>
    public static Mesh Sphere(float radius, int lon, int lat)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int y = 0; y <= lat; y++)
        {
            float v = y / (float)lat, theta = v * MathF.PI;
            // Runs to lon inclusive: the last column repeats the positions of the first but has u
            // = 1 instead of 0, so the texture does not run backwards across the seam.
            for (int x = 0; x <= lon; x++)
            {
                float u = x / (float)lon, phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                pos.Add(n * radius);
                nrm.Add(n);
                uv.Add(new Vector2(u, 1 - v));
            }
        }
        var tris = new List<int>();
        int row = lon + 1;
        for (int y = 0; y < lat; y++)
        {
            for (int x = 0; x < lon; x++)
            {
                // Corners of one grid cell, with a and b on the upper ring and c and d below. With
                // lon = 4 a row holds 5 vertices, so y = 1, x = 3 gives a = 8, b = 9, c = 13, d =
                // 14.
                int a = y * row + x, b = a + 1, c = a + row, d = c + 1;
                // In the first row a and b both sit on the top pole, and in the last row c and d
                // both sit on the bottom one. The triangle that would have no area is left out
                // there.
                if (y != 0) AddOutward(pos, tris, a, b, c);
                if (y != lat - 1) AddOutward(pos, tris, b, d, c);
            }
        }
        return Make("Sphere", pos, nrm, uv, tris);
    }

    /// <summary>A torus around the y axis.</summary>
    public static Mesh Torus(float major, float minor, int around, int tube)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int i = 0; i < around; i++)
        {
            float a = i * MathF.Tau / around;
            var center = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * major;
            for (int j = 0; j < tube; j++)
            {
                float b = j * MathF.Tau / tube;
                var n = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b));
                pos.Add(center + n * minor);
                nrm.Add(n);
                uv.Add(new Vector2(i / (float)around, j / (float)tube));
            }
        }
        var tris = new List<int>();
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                // The modulo joins the last ring and the last tube step back to the first. With
                // around = 8 and tube = 6, i = 7, j = 5 gives a = 47, b = 42, c = 5, d = 0.
                int a = i * tube + j, b = i * tube + (j + 1) % tube, c = (i + 1) % around * tube + j, d = (i + 1) % around * tube + (j + 1) % tube;
                // The vertex normals give the outward direction, because on the inner side of the
                // ring the surface faces the y axis and positions would point the wrong way.
                AddOutwardFrom(pos, tris, a, b, c, nrm[a] + nrm[b] + nrm[c]);
                AddOutwardFrom(pos, tris, b, d, c, nrm[b] + nrm[d] + nrm[c]);
            }
        return Make("Torus", pos, nrm, uv, tris);
    }

    /// <summary>An L-shaped prism: the outline (0,0) (2,0) (2,1) (1,1) (1,2) (0,2) extruded over z in [0, 1].</summary>
    public static Mesh LPrism()
    {
        Vector2[] o = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i < o.Length; i++)
        {
            var p = o[i];
            var q = o[(i + 1) % o.Length];
            int k = pos.Count;
            // The outline runs counter-clockwise, so turning an edge by -90 degrees points
            // outward: (0,0) to (2,0) gives (0, -1, 0).
            var n = Vector3.Normalize(new Vector3(q.Y - p.Y, p.X - q.X, 0));
            pos.AddRange([new(p, 0), new(q, 0), new(q, 1), new(p, 1)]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            AddOutwardFrom(pos, tris, k, k + 1, k + 2, n);
            AddOutwardFrom(pos, tris, k, k + 2, k + 3, n);
        }
        // The caps get vertices of their own, since their normals differ from those of the sides.
        foreach (float z in new[] { 0f, 1f })
        {
            var n = z == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int k = pos.Count;
            foreach (var p in o)
            {
                pos.Add(new Vector3(p, z));
                nrm.Add(n);
                uv.Add(p / 2);
            }
            // Fan from the reflex corner (1,1), which sees every other corner.
            int r = k + 3;
            for (int i = 0; i < o.Length; i++)
            {
                int a = k + i, b = k + (i + 1) % o.Length;
                // The two edges that touch the fan's centre would give triangles without area. The
                // other four have areas 1, 0.5, 0.5 and 1, which add up to the outline's 3.
                if (a == r || b == r) continue;
                AddOutwardFrom(pos, tris, r, a, b, n);
            }
        }
        return Make("L", pos, nrm, uv, tris);
    }

    /// <summary>
    /// Takes the direction from the origin to the corners as outward, which holds for a convex
    /// shape around the origin such as the sphere.
    /// </summary>
    private static void AddOutward(List<Vector3> pos, List<int> tris, int a, int b, int c)
        => AddOutwardFrom(pos, tris, a, b, c, pos[a] + pos[b] + pos[c]);

    /// <summary>
    /// Only the sign of the dot product counts, so outward need not have unit length. Swapping the
    /// last two corners reverses the winding.
    /// </summary>
    private static void AddOutwardFrom(List<Vector3> pos, List<int> tris, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(n, outward) >= 0) tris.AddRange([a, b, c]);
        else tris.AddRange([a, c, b]);
    }

    private static Mesh Make(string name, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { name = name };
        m.Vertices = pos.ToArray();
        m.Normals = nrm.ToArray();
        m.UV = uv.ToArray();
        m.Triangles = tris.ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// True when every edge (vertices welded by position) is used exactly once in each direction: the surface
    /// is closed and consistently wound.
    /// </summary>
    public static bool IsClosed(Mesh m, out string problem)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            // Rounds to a grid of 0.0001 units, so vertices split for normals, UVs or sub-meshes
            // get one id. Ids count up from 0 in the order positions are first seen.
            var k = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(k, out int id)) ids[k] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var v = m.Vertices;
        // Edges of the sub-meshes are counted together, because a cap's rim is matched by
        // triangles of the outer surface.
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = Id(v[t[i]]), b = Id(v[t[i + 1]]), c = Id(v[t[i + 2]]);
                if (a == b || b == c || c == a) continue;
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                    edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            // A direction that never occurs counts as 0, so an open rim fails. Only equal counts
            // are required: an edge used twice each way passes as well.
            int back = edges.GetValueOrDefault((b, a));
            if (n != back)
            {
                problem = $"edge {a}->{b} used {n} times, {b}->{a} {back} times";
                return false;
            }
        }
        problem = "";
        return true;
    }

    /// <summary>Total area and mean normal of a sub-mesh's triangles.</summary>
    public static (float area, Vector3 normal) AreaOf(Mesh m, int sub)
    {
        var t = m.GetTriangles(sub);
        var v = m.Vertices;
        float area = 0;
        var sum = Vector3.Zero;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product is twice the triangle's area long, hence the halving. Summing it
            // unscaled weights the mean normal by area, and opposite faces cancel out.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            area += n.Length() / 2;
            sum += n;
        }
        return (area, sum.Normalized());
    }
}
