using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Procedural meshes with normals and texture coordinates, centred on the origin unless said otherwise, wound
/// clockwise seen from outside. Revolved shapes turn about the y axis.
/// </summary>
public static class Primitives
{
    /// <summary>A box with flat faces; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
        int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
        int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
        int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
        b.AddQuadFacing(i0, i1, i2, i3, n);
    }

    /// <summary>A flat grid in the x/z plane facing up.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        int s = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int z = 0; z <= s; z++)
            for (int x = 0; x <= s; x++)
            {
                float u = (float)x / s, v = (float)z / s;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < s; z++)
            for (int x = 0; x < s; x++)
            {
                int i = z * (s + 1) + x;
                b.AddQuadFacing(i, i + 1, i + s + 2, i + s + 1, Vector3.UnitY);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the x/y plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float x = width * 0.5f, y = height * 0.5f;
        int i0 = b.AddVertex(new Vector3(-x, -y, 0), n, new Vector2(0, 0));
        int i1 = b.AddVertex(new Vector3(x, -y, 0), n, new Vector2(1, 0));
        int i2 = b.AddVertex(new Vector3(x, y, 0), n, new Vector2(1, 1));
        int i3 = b.AddVertex(new Vector3(-x, y, 0), n, new Vector2(0, 1));
        b.AddQuadFacing(i0, i1, i2, i3, n);
        return b.ToMesh("Quad");
    }

    public static Mesh Sphere(float radius, int segments = 28, int rings = 14)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        profile[0].X = profile[rings].X = 0f;
        return Lathe(profile, segments, capEnds: false, smoothAngle: 75f, name: "Sphere");
    }

    /// <summary>A cylinder along y from -height/2 to height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32, bool caps = true)
        => Lathe([new Vector2(radius, -height * 0.5f), new Vector2(radius, height * 0.5f)], segments, caps, name: "Cylinder");

    /// <summary>A cone with its base at -height/2 and its tip at height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 32)
        => Lathe([new Vector2(radius, -height * 0.5f), new Vector2(0, height * 0.5f)], segments, true, smoothAngle: 80f, name: "Cone");

    /// <summary>A capsule along y whose total height includes both rounded ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 28, int capRings = 6)
    {
        capRings = Math.Max(2, capRings);
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(MathF.Sin(a) * radius, -straight - MathF.Cos(a) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, straight + MathF.Sin(a) * radius));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        return Lathe(profile, segments, capEnds: false, smoothAngle: 75f, name: "Capsule");
    }

    /// <summary>A ring in the x/z plane: a circle of <paramref name="minorRadius"/> swept around the y axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 14)
    {
        minorSegments = Math.Max(3, minorSegments);
        var profile = new Vector2[minorSegments];
        for (int i = 0; i < minorSegments; i++)
        {
            float a = MathF.Tau * i / minorSegments;
            profile[i] = new Vector2(majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius);
        }
        return Lathe(profile, majorSegments, capEnds: false, smoothAngle: 75f, closedProfile: true, name: "Torus");
    }

    /// <summary>
    /// Revolves a profile (x = radius, y = height) about the y axis. Open profiles are closed by flat discs at
    /// their ends when <paramref name="capEnds"/> is set (ends on the axis need none). The shape's outside is
    /// found from the profile, so its direction does not matter. Neighbouring profile segments meeting at less than
    /// <paramref name="smoothAngle"/> degrees share normals (smooth); sharper corners stay crisp.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, bool capEnds = true, float smoothAngle = 60f, bool closedProfile = false, string name = "Lathe")
    {
        segments = Math.Max(3, segments);
        var pts = new List<Vector2>(profile.Count + 3);
        foreach (var p in profile) pts.Add(new Vector2(MathF.Max(0f, p.X), p.Y));
        if (pts.Count < 2) return new Mesh { name = name };
        if (closedProfile)
        {
            if (Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
            if (Triangulator.SignedArea(pts) < 0) pts.Reverse();
            pts.Add(pts[0]);
        }
        else
        {
            // Orientation of the region closed along the axis decides which side is outside.
            var closed = new List<Vector2>(pts) { new(0, pts[^1].Y), new(0, pts[0].Y) };
            if (Triangulator.SignedArea(closed) < 0) pts.Reverse();
            if (capEnds && pts[0].X > 1e-6f) pts.Insert(0, new Vector2(0, pts[0].Y));
            if (capEnds && pts[^1].X > 1e-6f) pts.Add(new Vector2(0, pts[^1].Y));
        }

        int nseg = pts.Count - 1;
        var segNormal = new Vector2[nseg];
        var segLength = new float[nseg];
        float total = 0;
        for (int s = 0; s < nseg; s++)
        {
            var d = pts[s + 1] - pts[s];
            segLength[s] = d.Length();
            total += segLength[s];
            // Walking the profile with the inside on the left, the outward normal is the direction turned clockwise.
            segNormal[s] = segLength[s] > 1e-9f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
        }
        float cosSmooth = MathF.Cos(smoothAngle * Mathf.Deg2Rad);

        // Rings of vertices around the axis, one per profile point, two where the profile has a crisp corner
        // (one for each side); smooth corners share theirs.
        var b = new MeshBuilder();
        var runAt = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) runAt[i] = runAt[i - 1] + segLength[i - 1];
        int Ring(Vector2 p, Vector2 n, float v)
        {
            int first = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float t = MathF.Tau * j / segments;
                float cs = MathF.Cos(t), sn = MathF.Sin(t);
                b.AddVertex(new Vector3(p.X * cs, p.Y, p.X * sn), new Vector3(n.X * cs, n.Y, n.X * sn), new Vector2((float)j / segments, v));
            }
            return first;
        }
        int sharedRing = -1;
        for (int s = 0; s < nseg; s++)
        {
            if (segLength[s] <= 1e-9f)
            {
                sharedRing = -1;
                continue;
            }
            int prev = s > 0 ? s - 1 : closedProfile ? nseg - 1 : -1;
            int next = s < nseg - 1 ? s + 1 : closedProfile ? 0 : -1;
            bool smoothStart = prev >= 0 && segLength[prev] > 1e-9f && Vector2.Dot(segNormal[prev], segNormal[s]) >= cosSmooth;
            bool smoothEnd = next >= 0 && segLength[next] > 1e-9f && Vector2.Dot(segNormal[next], segNormal[s]) >= cosSmooth;
            float va = total > 0 ? runAt[s] / total : 0;
            float vc = total > 0 ? runAt[s + 1] / total : 1;
            int ringA = smoothStart && sharedRing >= 0
                ? sharedRing
                : Ring(pts[s], smoothStart ? Vector2.Normalize(segNormal[prev] + segNormal[s]) : segNormal[s], va);
            int ringB = Ring(pts[s + 1], smoothEnd ? Vector2.Normalize(segNormal[next] + segNormal[s]) : segNormal[s], vc);
            sharedRing = smoothEnd ? ringB : -1;
            for (int j = 0; j < segments; j++)
            {
                int i0 = ringA + j, i1 = ringB + j, i2 = ringB + j + 1, i3 = ringA + j + 1;
                float tm = MathF.Tau * (j + 0.5f) / segments;
                var mid = new Vector3(segNormal[s].X * MathF.Cos(tm), segNormal[s].Y, segNormal[s].X * MathF.Sin(tm));
                b.AddTriangleFacing(i0, i1, i2, mid);
                b.AddTriangleFacing(i0, i2, i3, mid);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Extrudes a 2D outline (x/y, any winding, concave allowed, no holes) along z from -depth/2 to depth/2, with
    /// flat caps. Outline corners sharper than <paramref name="smoothAngle"/> degrees stay crisp.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, bool caps = true, float smoothAngle = 40f)
    {
        var pts = new List<Vector2>(outline);
        if (pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return new Mesh { name = "Extrusion" };
        if (Triangulator.SignedArea(pts) < 0) pts.Reverse();
        int n = pts.Count;
        float z0 = -depth * 0.5f, z1 = depth * 0.5f;
        var b = new MeshBuilder();

        var edgeNormal = new Vector2[n];
        var edgeLength = new float[n];
        float perimeter = 0;
        for (int i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            edgeLength[i] = d.Length();
            perimeter += edgeLength[i];
            edgeNormal[i] = edgeLength[i] > 1e-9f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
        }
        float cosSmooth = MathF.Cos(smoothAngle * Mathf.Deg2Rad);
        float run = 0;
        for (int i = 0; i < n; i++)
        {
            if (edgeLength[i] <= 1e-9f) continue;
            int prev = (i + n - 1) % n, next = (i + 1) % n;
            var na = edgeNormal[i];
            var nb = edgeNormal[i];
            if (Vector2.Dot(edgeNormal[prev], na) >= cosSmooth) na = Vector2.Normalize(edgeNormal[prev] + edgeNormal[i]);
            if (Vector2.Dot(edgeNormal[next], nb) >= cosSmooth) nb = Vector2.Normalize(edgeNormal[next] + edgeNormal[i]);
            var p = pts[i];
            var q = pts[next];
            float u0 = run / perimeter;
            run += edgeLength[i];
            float u1 = run / perimeter;
            var n3a = new Vector3(na, 0);
            var n3b = new Vector3(nb, 0);
            int a0 = b.AddVertex(new Vector3(p, z0), n3a, new Vector2(u0, 0));
            int a1 = b.AddVertex(new Vector3(p, z1), n3a, new Vector2(u0, 1));
            int b1 = b.AddVertex(new Vector3(q, z1), n3b, new Vector2(u1, 1));
            int b0 = b.AddVertex(new Vector3(q, z0), n3b, new Vector2(u1, 0));
            b.AddQuadFacing(a0, a1, b1, b0, new Vector3(edgeNormal[i], 0));
        }

        if (caps)
        {
            var tris = Triangulator.Triangulate(pts);
            var mn = pts[0];
            var mx = pts[0];
            foreach (var p in pts)
            {
                mn = Vector2.Min(mn, p);
                mx = Vector2.Max(mx, p);
            }
            var size = Vector2.Max(mx - mn, new Vector2(1e-6f));
            for (int side = 0; side < 2; side++)
            {
                float z = side == 0 ? z0 : z1;
                var nrm = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                int start = b.VertexCount;
                foreach (var p in pts) b.AddVertex(new Vector3(p, z), nrm, (p - mn) / size);
                for (int t = 0; t + 2 < tris.Count; t += 3)
                    b.AddTriangleFacing(start + tris[t], start + tris[t + 1], start + tris[t + 2], nrm);
            }
        }
        return b.ToMesh("Extrusion");
    }

    /// <summary>A box with rounded edges and corners of the given radius (at most half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);
        var b = new MeshBuilder();
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            int ax = f / 2;
            float sign = (f & 1) == 0 ? 1f : -1f;
            var n = axes[ax] * sign;
            var u = axes[(ax + 1) % 3];
            var v = axes[(ax + 2) % 3];
            var cu = Coordinates(Component(h, (ax + 1) % 3), r, segments);
            var cv = Coordinates(Component(h, (ax + 2) % 3), r, segments);
            float hn = Component(h, ax);
            int start = b.VertexCount;
            for (int j = 0; j < cv.Count; j++)
                for (int i = 0; i < cu.Count; i++)
                {
                    var q = n * hn + u * cu[i] + v * cv[j];
                    var c = Vector3.Clamp(q, -inner, inner);
                    var dir = (q - c).Normalized();
                    if (dir == Vector3.Zero) dir = n;
                    var p = c + dir * r;
                    var uv = new Vector2((cu[i] / Component(h, (ax + 1) % 3) + 1f) * 0.5f, (cv[j] / Component(h, (ax + 2) % 3) + 1f) * 0.5f);
                    b.AddVertex(r > 0 ? p : q, r > 0 ? dir : n, uv);
                }
            int w = cu.Count;
            for (int j = 0; j + 1 < cv.Count; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int i0 = start + j * w + i;
                    var outward = n;
                    b.AddQuadFacing(i0, i0 + 1, i0 + w + 1, i0 + w, outward);
                }
        }
        return b.ToMesh("RoundedBox");
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Grid lines along one side of a face: dense over the rounded edges, one span across the flat middle.</summary>
    private static List<float> Coordinates(float half, float r, int segments)
    {
        var list = new List<float>();
        float flat = half - r;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.PI * 0.25f * (segments - i) / segments;
            list.Add(-flat - r * MathF.Tan(a));
        }
        if (flat > 1e-6f) list.Add(flat);
        for (int i = 1; i <= segments; i++)
        {
            float a = MathF.PI * 0.25f * i / segments;
            list.Add(flat + r * MathF.Tan(a));
        }
        return list;
    }
}
