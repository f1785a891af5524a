using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Food;

/// <summary>
/// A fruit's body as a surface of revolution about y, from its bottom (y = 0) to its top (y = <see cref="Height"/>):
/// a radius profile, an optional ripple around the axis (lobes, ridges) and an optional sideways bend. Builds the
/// whole body and the two halves of a lengthwise cut (the plane x = 0), each half closed by a flat cut face.
/// </summary>
public sealed class ProduceShape
{
    private readonly Vector2[] profile;

    /// <param name="profile">(radius, height) points from the bottom pole up to the top pole.</param>
    public ProduceShape(Vector2[] profile)
    {
        this.profile = profile;
        foreach (var p in profile)
        {
            Height = MathF.Max(Height, p.Y);
            Radius = MathF.Max(Radius, p.X);
        }
    }

    public float Height { get; }
    public float Radius { get; }

    /// <summary>Radius factor around the axis: (angle in radians, height 0..1) → factor.</summary>
    public Func<float, float, float>? Ripple { get; init; }

    /// <summary>Sideways (x) offset of the axis at a height 0..1.</summary>
    public Func<float, float>? Bend { get; init; }

    public int Segments { get; init; } = 40;

    /// <summary>Extra rings between profile points, for smooth shading.</summary>
    public int Subdivide { get; init; } = 2;

    /// <summary>Radius of the profile at a height 0..1 (linear between its points).</summary>
    public float RadiusAt(float t)
    {
        float y = t * Height;
        for (int i = 1; i < profile.Length; i++)
        {
            var a = profile[i - 1];
            var b = profile[i];
            if (y <= b.Y || i == profile.Length - 1)
            {
                float f = b.Y > a.Y ? Math.Clamp((y - a.Y) / (b.Y - a.Y), 0f, 1f) : 0f;
                return a.X + (b.X - a.X) * f;
            }
        }
        return 0f;
    }

    private Vector2[] Rings()
    {
        var rings = new List<Vector2>();
        for (int i = 0; i < profile.Length - 1; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            for (int s = 0; s <= Subdivide; s++)
            {
                float f = s / (Subdivide + 1f);
                // Catmull-Rom through the neighbours keeps the outline round between the points.
                var p0 = profile[Math.Max(i - 1, 0)];
                var p3 = profile[Math.Min(i + 2, profile.Length - 1)];
                rings.Add(CatmullRom(p0, a, b, p3, f));
            }
        }
        rings.Add(profile[^1]);
        return rings.ToArray();
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        var v = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
        return new Vector2(MathF.Max(0f, v.X), v.Y);
    }

    private Vector3 Point(Vector2 ring, float angle)
    {
        float t = Height > 0f ? ring.Y / Height : 0f;
        float r = ring.X * (Ripple?.Invoke(angle, t) ?? 1f);
        float bx = Bend?.Invoke(t) ?? 0f;
        return new Vector3(bx + MathF.Cos(angle) * r, ring.Y, MathF.Sin(angle) * r);
    }

    /// <summary>The whole body: one sub-mesh, u around the axis and v up the height.</summary>
    public Mesh Whole(Func<float, float, Color>? tint = null, string name = "Produce")
    {
        var b = new MeshBuilder();
        AddSkin(b, 0f, MathF.Tau, tint);
        return b.ToMesh(name);
    }

    /// <summary>
    /// One half of a lengthwise cut: the right half (x ≥ 0) or the left. Sub-mesh 0 is the skin, sub-mesh 1 the
    /// flat cut face, mapped with u across the face (0 at z = -radius, 1 at +radius) and v up the height.
    /// </summary>
    public Mesh Half(bool right, Func<float, float, Color>? tint = null, string name = "Half")
    {
        var b = new MeshBuilder();
        float from = right ? -MathF.PI / 2f : MathF.PI / 2f;
        AddSkin(b, from, from + MathF.PI, tint);
        b.SetSubMesh(1);
        var rings = Rings();
        var outward = new Vector3(right ? -1f : 1f, 0f, 0f);
        int prevA = -1, prevB = -1;
        foreach (var ring in rings)
        {
            var front = Point(ring, MathF.PI / 2f);
            var back = Point(ring, -MathF.PI / 2f);
            float v = Height > 0f ? ring.Y / Height : 0f;
            int a = b.AddVertex(new Vector3(0f, front.Y, front.Z), outward, new Vector2(0.5f + front.Z / (2f * Radius), v));
            int c = b.AddVertex(new Vector3(0f, back.Y, back.Z), outward, new Vector2(0.5f + back.Z / (2f * Radius), v));
            if (prevA >= 0) b.AddQuadFacing(prevA, a, c, prevB, outward);
            prevA = a;
            prevB = c;
        }
        var mesh = b.ToMesh(name);
        mesh.allowLowerDetail = false;
        return mesh;
    }

    private void AddSkin(MeshBuilder b, float from, float to, Func<float, float, Color>? tint)
    {
        var rings = Rings();
        int segs = Math.Max(3, (int)MathF.Round(Segments * (to - from) / MathF.Tau));
        int cols = segs + 1;
        int start = b.VertexCount;
        for (int i = 0; i < rings.Length; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                float angle = from + (to - from) * j / segs;
                var p = Point(rings[i], angle);
                var n = Normal(rings, i, angle);
                // u follows the angle itself, as on the whole fruit, so the two halves of a cut fruit meet
                // with the same skin on both sides of the cut instead of two different edges of the picture.
                float u = angle / MathF.Tau;
                float v = Height > 0f ? rings[i].Y / Height : 0f;
                var c = tint?.Invoke(angle, v) ?? Color.white;
                b.AddVertex(p, n, new Vector2(u, v), c);
            }
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            for (int j = 0; j < segs; j++)
            {
                int a = start + i * cols + j, c = a + 1;
                int d = a + cols, e = d + 1;
                float angle = from + (to - from) * (j + 0.5f) / segs;
                var mid = (b.GetPosition(a) + b.GetPosition(c) + b.GetPosition(d) + b.GetPosition(e)) * 0.25f;
                var axis = new Vector3(Bend?.Invoke(Height > 0f ? mid.Y / Height : 0f) ?? 0f, mid.Y, 0f);
                var outward = mid - axis;
                if (outward.LengthSquared() < 1e-10f) outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                b.AddQuadFacing(a, d, e, c, outward);
            }
        }
    }

    private Vector3 Normal(Vector2[] rings, int i, float angle)
    {
        const float da = 0.01f;
        var below = rings[Math.Max(i - 1, 0)];
        var above = rings[Math.Min(i + 1, rings.Length - 1)];
        var up = Point(above, angle) - Point(below, angle);
        var around = Point(rings[i], angle + da) - Point(rings[i], angle - da);
        var n = Vector3.Cross(up, around);
        if (n.LengthSquared() < 1e-12f)
        {
            // At a pole: straight down or up.
            return new Vector3(0f, i == 0 ? -1f : 1f, 0f);
        }
        n = Vector3.Normalize(n);
        var p = Point(rings[i], angle);
        var axis = new Vector3(Bend?.Invoke(Height > 0f ? p.Y / Height : 0f) ?? 0f, p.Y, 0f);
        var radial = p - axis;
        if (radial.LengthSquared() > 1e-10f && Vector3.Dot(n, radial) < 0f) n = -n;
        else if (radial.LengthSquared() <= 1e-10f) n = new Vector3(0f, i == 0 ? -1f : 1f, 0f);
        return n;
    }
}
