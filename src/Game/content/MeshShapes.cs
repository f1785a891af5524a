using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Closed procedural shapes added to a <see cref="MeshBuilder"/>: parametric surfaces (lathes, ellipsoids, tubes)
/// and boxes, each into a chosen sub-mesh and placed by a matrix, painted per vertex.
/// </summary>
public static class MeshShapes
{
    /// <summary>
    /// A closed surface p(u, v) with u in [0, 1] around (wrapping) and v in [0, 1] from one pole to the other;
    /// normals by finite differences, pointing away from <paramref name="inside"/> (a point within the shape).
    /// </summary>
    public static void Surface(this MeshBuilder mesh, int sub, Func<float, float, Vector3> p, int uSegments, int vSegments, Matrix4x4 place,
        Func<float, float, Color>? color = null, Vector3? inside = null, bool flip = false, Func<Vector3, Vector2>? uvOf = null,
        Func<float, float, Vector3>? normalOf = null)
    {
        var centre = inside ?? p(0f, 0.5f) * 0f;
        int first = mesh.VertexCount;
        // The normals as written, to orient each quad by (the builder keeps positions only for reading back).
        var written = new List<Vector3>((uSegments + 1) * (vSegments + 1));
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
                var wn = Vector3.Normalize(Vector3.TransformNormal(n, place));
                written.Add(wn);
                mesh.AddVertex(Vector3.Transform(pos, place), wn, uv, c);
            }
        }
        var centreWorld = Vector3.Transform(centre, place);
        mesh.SetSubMesh(sub);
        int row = uSegments + 1;
        for (int j = 0; j < vSegments; j++)
        {
            for (int i = 0; i < uSegments; i++)
            {
                int a = first + j * row + i, b = a + 1, c = a + row, d = c + 1;
                var mid = (mesh.GetPosition(a) + mesh.GetPosition(b) + mesh.GetPosition(c) + mesh.GetPosition(d)) * 0.25f;
                var outward = written[a - first] + written[b - first] + written[c - first] + written[d - first];
                if (outward.LengthSquared() < 1e-8f) outward = mid - centreWorld;
                if (!Degenerate(mesh, a, b, c)) mesh.AddTriangleFacing(a, b, c, outward);
                if (!Degenerate(mesh, b, d, c)) mesh.AddTriangleFacing(b, d, c, outward);
            }
        }
    }

    private static bool Degenerate(MeshBuilder mesh, int i, int j, int k)
        => Vector3.Cross(mesh.GetPosition(j) - mesh.GetPosition(i), mesh.GetPosition(k) - mesh.GetPosition(i)).LengthSquared() < 1e-12f;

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
    public static void Lathe(this MeshBuilder mesh, int sub, IReadOnlyList<Vector2> profile, int segments, Matrix4x4 place,
        Func<float, float, float>? radialScale = null, Func<float, float, Color>? color = null, int smoothSteps = 3, bool flip = false)
    {
        var smooth = smoothSteps > 1 ? Smooth(profile, smoothSteps) : new List<Vector2>(profile);
        float centreY = 0f;
        foreach (var q in smooth) centreY += q.Y;
        centreY /= smooth.Count;
        mesh.Surface(sub, (u, v) =>
        {
            var q = Sample(smooth, v);
            float a = u * MathF.Tau;
            float r = q.X * (radialScale?.Invoke(u, v) ?? 1f);
            return new Vector3(r * MathF.Cos(a), q.Y, r * MathF.Sin(a));
        }, segments, smooth.Count - 1, place, color, new Vector3(0f, centreY, 0f), flip);
    }

    /// <summary>An ellipsoid of the given radii about the origin (before placement); <paramref name="radialScale"/> dents or bulges it by (u, v).</summary>
    public static void Ellipsoid(this MeshBuilder mesh, int sub, Vector3 radii, int uSegments, int vSegments, Matrix4x4 place,
        Func<float, float, float>? radialScale = null, Func<float, float, Color>? color = null)
    {
        mesh.Surface(sub, (u, v) =>
        {
            float a = u * MathF.Tau, b = v * MathF.PI;
            float s = radialScale?.Invoke(u, v) ?? 1f;
            return new Vector3(radii.X * MathF.Sin(b) * MathF.Cos(a) * s, -radii.Y * MathF.Cos(b), radii.Z * MathF.Sin(b) * MathF.Sin(a) * s);
        }, uSegments, vSegments, place, color, Vector3.Zero);
    }

    /// <summary>A closed tube of varying radius along a path of points (capped by shrinking to the ends).</summary>
    public static void Tube(this MeshBuilder mesh, int sub, IReadOnlyList<Vector3> path, Func<float, float> radius, int segments, Matrix4x4 place, Color? tint = null)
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
        mesh.Surface(sub, (u, v) =>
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
    public static void Box(this MeshBuilder mesh, int sub, Vector3 size, Matrix4x4 place, Color? tint = null, float uvScale = 0f)
    {
        var h = size * 0.5f;
        var c = tint ?? Color.white;
        mesh.SetSubMesh(sub);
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
            int a = mesh.AddVertex(Vector3.Transform(centre - e1 - e2, place), wn, new Vector2(0, 0), c);
            int b = mesh.AddVertex(Vector3.Transform(centre + e1 - e2, place), wn, new Vector2(su, 0), c);
            int d = mesh.AddVertex(Vector3.Transform(centre + e1 + e2, place), wn, new Vector2(su, sv), c);
            int e = mesh.AddVertex(Vector3.Transform(centre - e1 + e2, place), wn, new Vector2(0, sv), c);
            mesh.AddTriangleFacing(a, b, d, wn);
            mesh.AddTriangleFacing(a, d, e, wn);
        }
    }

    /// <summary>A box with rounded vertical edges and bevelled top and bottom, drawn as one smooth closed surface.</summary>
    public static void RoundedBox(this MeshBuilder mesh, int sub, Vector3 size, float radius, Matrix4x4 place, Color? tint = null, float uvTiles = 1f)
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
        mesh.Surface(sub, (u, v) =>
        {
            var d = Dir(u, v);
            var corner = new Vector3(MathF.Sign(d.X) * inner.X, MathF.Sign(d.Y) * inner.Y, MathF.Sign(d.Z) * inner.Z);
            return corner + d * r;
        }, 48, 24, place, (_, _) => c, Vector3.Zero, false, q => new Vector2(q.X / size.X + 0.5f, q.Z / size.Z + 0.5f) * uvTiles, Dir);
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
