using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// A small builder of closed procedural meshes: parametric surfaces (lathes, ellipsoids, tubes) and boxes, each
/// into a chosen sub-mesh, placed by a matrix. Triangles are wound clockwise seen from outside.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = new();

    public int VertexCount => positions.Count;

    private List<int> Sub(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        return subMeshes[index];
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>A triangle facing <paramref name="outward"/>.</summary>
    public void Triangle(int sub, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var list = Sub(sub);
        if (Vector3.Dot(n, outward) >= 0f) { list.Add(a); list.Add(b); list.Add(c); }
        else { list.Add(a); list.Add(c); list.Add(b); }
    }

    /// <summary>
    /// A closed surface p(u, v) with u in [0, 1] around (wrapping) and v in [0, 1] from one pole to the other;
    /// normals by finite differences, pointing away from <paramref name="inside"/> (a point within the shape).
    /// </summary>
    public void Surface(int sub, Func<float, float, Vector3> p, int uSegments, int vSegments, Matrix4x4 place,
        Func<float, float, Color>? color = null, Vector3? inside = null, bool flip = false, Func<Vector3, Vector2>? uvOf = null,
        Func<float, float, Vector3>? normalOf = null)
    {
        var centre = inside ?? p(0f, 0.5f) * 0f;
        int first = positions.Count;
        for (int j = 0; j <= vSegments; j++)
        {
            float v = j / (float)vSegments;
            for (int i = 0; i <= uSegments; i++)
            {
                float u = i / (float)uSegments;
                var pos = p(u % 1f, v);
                var n = normalOf?.Invoke(u % 1f, v) ?? SurfaceNormal(p, u % 1f, v, centre, pos);
                if (flip) n = -n;
                var c = color?.Invoke(u, v) ?? Color.white;
                var uv = uvOf?.Invoke(pos) ?? new Vector2(u, v);
                Vertex(Vector3.Transform(pos, place), Vector3.Normalize(Vector3.TransformNormal(n, place)), uv, c);
            }
        }
        var centreWorld = Vector3.Transform(centre, place);
        int row = uSegments + 1;
        for (int j = 0; j < vSegments; j++)
        {
            for (int i = 0; i < uSegments; i++)
            {
                int a = first + j * row + i, b = a + 1, c = a + row, d = c + 1;
                var mid = (positions[a] + positions[b] + positions[c] + positions[d]) * 0.25f;
                var outward = normals[a] + normals[b] + normals[c] + normals[d];
                if (outward.LengthSquared() < 1e-8f) outward = mid - centreWorld;
                if (!Degenerate(a, b, c)) Triangle(sub, a, b, c, outward);
                if (!Degenerate(b, d, c)) Triangle(sub, b, d, c, outward);
            }
        }
    }

    private bool Degenerate(int a, int b, int c)
        => Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-12f;

    private static Vector3 SurfaceNormal(Func<float, float, Vector3> p, float u, float v, Vector3 centre, Vector3 pos)
    {
        const float e = 1e-3f;
        // At a pole the u derivative vanishes: take the normal a little way off the pole.
        float vs = Math.Clamp(v, 4e-3f, 1f - 4e-3f);
        var du = p((u + e) % 1f, vs) - p((u - e + 1f) % 1f, vs);
        var dv = p(u, Math.Min(1f, vs + e)) - p(u, Math.Max(0f, vs - e));
        var n = Vector3.Cross(du, dv);
        if (n.LengthSquared() < 1e-14f) n = pos - centre;
        if (Vector3.Dot(n, pos - centre) < 0f) n = -n;
        if (v <= 0f || v >= 1f)
        {
            // Exactly on the pole every u gives the same point: use the axis direction away from the centre.
            var axis = pos - centre;
            if (axis.LengthSquared() > 1e-10f && Vector3.Dot(Vector3.Normalize(n), Vector3.Normalize(axis)) < 0.2f) n = axis;
        }
        return n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>A lathe about the y axis through (radius, height) profile points from bottom pole to top pole.</summary>
    public void Lathe(int sub, IReadOnlyList<Vector2> profile, int segments, Matrix4x4 place,
        Func<float, float, float>? radialScale = null, Func<float, float, Color>? color = null, int smoothSteps = 3, bool flip = false)
    {
        var smooth = smoothSteps > 1 ? Smooth(profile, smoothSteps) : new List<Vector2>(profile);
        float centreY = 0f;
        foreach (var q in smooth) centreY += q.Y;
        centreY /= smooth.Count;
        Surface(sub, (u, v) =>
        {
            var q = Sample(smooth, v);
            float a = u * MathF.Tau;
            float r = q.X * (radialScale?.Invoke(u, v) ?? 1f);
            return new Vector3(r * MathF.Cos(a), q.Y, r * MathF.Sin(a));
        }, segments, smooth.Count - 1, place, color, new Vector3(0f, centreY, 0f), flip);
    }

    public void Ellipsoid(int sub, Vector3 radii, int uSegments, int vSegments, Matrix4x4 place,
        Func<float, float, float>? radialScale = null, Func<float, float, Color>? color = null)
    {
        Surface(sub, (u, v) =>
        {
            float a = u * MathF.Tau, b = v * MathF.PI;
            float s = radialScale?.Invoke(u, v) ?? 1f;
            return new Vector3(radii.X * MathF.Sin(b) * MathF.Cos(a) * s, -radii.Y * MathF.Cos(b), radii.Z * MathF.Sin(b) * MathF.Sin(a) * s);
        }, uSegments, vSegments, place, color, Vector3.Zero);
    }

    /// <summary>A closed tube of varying radius along a path of points (capped by shrinking to the ends).</summary>
    public void Tube(int sub, IReadOnlyList<Vector3> path, Func<float, float> radius, int segments, Matrix4x4 place, Color? tint = null)
    {
        int n = path.Count;
        Vector3 Centre(float t)
        {
            float f = t * (n - 1);
            int i = Math.Clamp((int)f, 0, n - 2);
            return Vector3.Lerp(path[i], path[i + 1], f - i);
        }
        Vector3 Tangent(float t)
        {
            var d = Centre(Math.Min(1f, t + 0.01f)) - Centre(Math.Max(0f, t - 0.01f));
            return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        var mid = Vector3.Zero;
        foreach (var q in path) mid += q;
        mid /= n;
        var c = tint ?? Color.white;
        Surface(sub, (u, v) =>
        {
            var t = Tangent(v);
            var side = MathF.Abs(t.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(t, Vector3.UnitY)) : Vector3.UnitX;
            var up = Vector3.Cross(side, t);
            // Rounded ends: the radius goes to zero at both ends along a quarter circle.
            float end = MathF.Min(v, 1f - v) * 8f;
            float k = end >= 1f ? 1f : MathF.Sqrt(MathF.Max(0f, 1f - (1f - end) * (1f - end)));
            float r = radius(v) * k;
            float a = u * MathF.Tau;
            return Centre(v) + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r;
        }, segments, Math.Max(12, n * 4), place, (_, _) => c, mid);
    }

    /// <summary>An axis-aligned box (before placement) with flat faces and its own uv per face.</summary>
    public void Box(int sub, Vector3 size, Matrix4x4 place, Color? tint = null, float uvScale = 0f)
    {
        var h = size * 0.5f;
        var c = tint ?? Color.white;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t2 = Vector3.Cross(n, t1);
            var centre = n * h;
            var e1 = t1 * h;
            var e2 = t2 * h;
            float su = uvScale > 0f ? (e1.Length() * 2f) / uvScale : 1f;
            float sv = uvScale > 0f ? (e2.Length() * 2f) / uvScale : 1f;
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, place));
            int a = Vertex(Vector3.Transform(centre - e1 - e2, place), wn, new Vector2(0, 0), c);
            int b = Vertex(Vector3.Transform(centre + e1 - e2, place), wn, new Vector2(su, 0), c);
            int d = Vertex(Vector3.Transform(centre + e1 + e2, place), wn, new Vector2(su, sv), c);
            int e = Vertex(Vector3.Transform(centre - e1 + e2, place), wn, new Vector2(0, sv), c);
            Triangle(sub, a, b, d, wn);
            Triangle(sub, a, d, e, wn);
        }
    }

    /// <summary>A box with rounded vertical edges and bevelled top and bottom, drawn as one smooth closed surface.</summary>
    public void RoundedBox(int sub, Vector3 size, float radius, Matrix4x4 place, Color? tint = null, float uvTiles = 1f)
    {
        var h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var c = tint ?? Color.white;
        var inner = new Vector3(h.X - r, h.Y - r, h.Z - r);
        static Vector3 Dir(float u, float v)
        {
            float a = u * MathF.Tau, b = v * MathF.PI;
            return new Vector3(MathF.Sin(b) * MathF.Cos(a), -MathF.Cos(b), MathF.Sin(b) * MathF.Sin(a));
        }
        // A sphere of radius r swept over the inner box: a direction on the sphere pushed out to its corner;
        // the normal is that direction (finite differences would straddle the jumps between corners).
        Surface(sub, (u, v) =>
        {
            var d = Dir(u, v);
            var corner = new Vector3(MathF.Sign(d.X) * inner.X, MathF.Sign(d.Y) * inner.Y, MathF.Sign(d.Z) * inner.Z);
            return corner + d * r;
        }, 48, 24, place, (_, _) => c, Vector3.Zero, false, q => new Vector2(q.X / size.X + 0.5f, q.Z / size.Z + 0.5f) * uvTiles, Dir);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.Vertices = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.UV = uvs.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i].ToArray(), i);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Catmull-Rom subdivision of a profile (ends kept).</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int steps)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Count - 1, i + 2)];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                var q = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
                result.Add(new Vector2(MathF.Max(0f, q.X), q.Y));
            }
        }
        result.Add(pts[^1]);
        result[0] = new Vector2(0f, result[0].Y);
        result[^1] = new Vector2(0f, result[^1].Y);
        return result;
    }

    private static Vector2 Sample(List<Vector2> pts, float v)
    {
        float f = v * (pts.Count - 1);
        int i = Math.Clamp((int)f, 0, pts.Count - 2);
        return Vector2.Lerp(pts[i], pts[i + 1], f - i);
    }
}
