/*
 * Makes geometry from numbers alone and keeps no state between calls. Tube sweeps rings of
 * vertices along a path, joins them with quads and lets Cap close the ends. Arc and BallSeam
 * return 3D point lists of the kind Tube takes as a path. LeafOutline, Star and RoundedRect return
 * flat outlines whose last point is not a repeat of the first.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Meshes the arrange rooms need beyond the engine's primitives: tubes swept along paths, arcs, leaves.</summary>
internal static class Shapes
{
    /// <summary>
    /// A round tube along a path, its radius a function of the distance along it (0 at the start, 1 at the end);
    /// the ends are closed where the radius is not zero.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int sides = 14, bool caps = true, string name = "Tube")
    {
        // A path of fewer than two points has no direction, so the result is a mesh without
        // vertices.
        var b = new MeshBuilder();
        int n = path.Count;
        if (n < 2) return b.ToMesh(name);
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Inner points take the direction between their two neighbours, so a ring at a bend
            // leans halfway: a right-angled corner with equal arms gets a 45 degree ring. The two
            // points compared must differ, or normalizing gives NaN.
            var d = i == 0 ? path[1] - path[0] : i == n - 1 ? path[n - 1] - path[n - 2] : path[i + 1] - path[i - 1];
            tangents[i] = Vector3.Normalize(d);
        }
        // A frame carried along the path without twisting.
        var normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        // The cross product above switches to the X axis when the tube starts nearly upright,
        // because a direction parallel to Y would leave a zero vector here.
        normal = Vector3.Normalize(normal);
        var lengths = new float[n];
        for (int i = 1; i < n; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i], path[i - 1]);
        // The floor avoids dividing by zero. Since t follows distance and not the point index,
        // points at 0, 1 and 4 along the path get t 0, 0.25 and 1.
        float total = MathF.Max(lengths[n - 1], 1e-6f);
        var rings = new int[n];
        var ringDirs = new Vector3[n][];
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Removes the part of the previous normal that lies along the new tangent, which
                // turns the frame no more than the bend requires. If almost nothing is left, the
                // old normal pointed along the new tangent and a fresh one is chosen.
                normal -= tangents[i] * Vector3.Dot(normal, tangents[i]);
                normal = normal.LengthSquared() < 1e-10f ? Vector3.Cross(tangents[i], Vector3.UnitX) : normal;
                normal = Vector3.Normalize(normal);
            }
            var binormal = Vector3.Cross(tangents[i], normal);
            float t = lengths[i] / total;
            float r = MathF.Max(0f, radius(t));
            // Remembers where this ring starts; the quads and Cap count on sides + 1 consecutive
            // vertices from here.
            rings[i] = b.VertexCount;
            // The extra vertex lies on top of the first but carries v = 1, so the texture closes
            // without running backwards across the last quad.
            ringDirs[i] = new Vector3[sides + 1];
            for (int j = 0; j <= sides; j++)
            {
                float a = MathF.Tau * j / sides;
                var dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                ringDirs[i][j] = dir;
                b.AddVertex(path[i] + dir * r, dir, new Vector2(t, (float)j / sides));
            }
        }
        for (int i = 0; i < n - 1; i++)
            for (int j = 0; j < sides; j++)
            {
                int i0 = rings[i] + j, i1 = rings[i + 1] + j, i2 = rings[i + 1] + j + 1, i3 = rings[i] + j + 1;
                // Averages directions rather than positions, so it still points outward where a
                // radius of zero shrinks a ring to a point.
                var outward = Vector3.Normalize(ringDirs[i][j] + ringDirs[i][j + 1] + ringDirs[i + 1][j] + ringDirs[i + 1][j + 1]);
                b.AddQuadFacing(i0, i1, i2, i3, outward);
            }
        if (caps)
        {
            // The start cap faces back against the path and the end cap faces forward along it.
            Cap(b, path[0], -tangents[0], rings[0], sides, radius(0f));
            Cap(b, path[n - 1], tangents[n - 1], rings[n - 1], sides, radius(1f));
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Wraps the fixed radius in a function that ignores the distance.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 14, bool caps = true, string name = "Tube")
        => Tube(path, _ => radius, sides, caps, name);

    /// <summary>
    /// Copies the ring's positions into new vertices with the cap's own normal, which keeps a hard
    /// edge between the flat end and the round side. The fan has one triangle per side, and all its
    /// vertices share one texture coordinate.
    /// </summary>
    private static void Cap(MeshBuilder b, Vector3 centre, Vector3 facing, int ring, int sides, float r)
    {
        // An end that tapers to a point has no hole to close.
        if (r <= 1e-5f) return;
        int c = b.AddVertex(centre, facing, new Vector2(0.5f, 0.5f));
        var first = new int[sides + 1];
        for (int j = 0; j <= sides; j++)
            first[j] = b.AddVertex(b.GetPosition(ring + j), facing, new Vector2(0.5f, 0.5f));
        for (int j = 0; j < sides; j++) b.AddTriangleFacing(c, first[j], first[j + 1], facing);
    }

    /// <summary>Points on a circular arc in the plane spanned by <paramref name="u"/> and <paramref name="v"/>.</summary>
    public static List<Vector3> Arc(Vector3 centre, float radius, float fromDegrees, float toDegrees, int steps, Vector3 u, Vector3 v)
    {
        // Gives steps + 1 points with both ends included: 0 to 90 degrees in 2 steps yields 0, 45
        // and 90. Steps must be at least 1, and u and v must be perpendicular unit vectors for a
        // true circle.
        var list = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * Mathf.Deg2Rad;
            list.Add(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius);
        }
        return list;
    }

    /// <summary>A pointed leaf outline (x along the leaf, y across it), for <see cref="Primitives.Extrude"/>.</summary>
    public static List<Vector2> LeafOutline(float length, float width, int steps = 12)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The last factor narrows the leaf towards its tip: the half width is about 0.33 of
            // width at t = 0.25 but 0.29 at t = 0.75.
            pts.Add(new Vector2(t * length, MathF.Sin(t * MathF.PI) * width * 0.5f * (1f - 0.25f * t)));
        }
        // Comes back along the lower edge, leaving out both tips because the first loop has added
        // them; 12 steps make 24 points.
        for (int i = steps - 1; i > 0; i--)
        {
            float t = i / (float)steps;
            pts.Add(new Vector2(t * length, -MathF.Sin(t * MathF.PI) * width * 0.5f * (1f - 0.25f * t)));
        }
        return pts;
    }

    /// <summary>A regular polygon or a star (alternating radii) in x/y.</summary>
    public static List<Vector2> Star(int points, float outer, float inner)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up and moves half a point each time, 36 degrees for a five-pointed
            // star. Equal radii give a regular polygon with twice as many sides as points.
            float a = MathF.PI * i / points + MathF.PI * 0.5f;
            float r = (i & 1) == 0 ? outer : inner;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>A rounded rectangle outline in x/y, centred.</summary>
    public static List<Vector2> RoundedRect(float width, float height, float radius, int cornerSteps = 5)
    {
        // Limits the radius to half the shorter side: a 4 by 2 rectangle asked for 3 gets 1, which
        // makes its short ends half circles and lets neighbouring corners share a point.
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var pts = new List<Vector2>();
        float hx = width * 0.5f - radius, hy = height * 0.5f - radius;
        // The order must match the quarter turns below, where corner c sweeps from c * 90 degrees
        // to 90 more.
        Vector2[] centres = [new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy)];
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= cornerSteps; i++)
            {
                float a = (c * 90f + 90f * i / cornerSteps) * Mathf.Deg2Rad;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts;
    }

    /// <summary>A seam curve on a ball (the two lobes of a tennis ball), as a closed path.</summary>
    public static List<Vector3> BallSeam(float radius, int steps = 64)
    {
        var list = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = MathF.Tau * i / steps;
            // The height rises and falls twice per turn, and normalizing puts the point back on
            // the ball: at 45 degrees y is 0.55 before and about 0.48 of the radius after. The
            // last step returns to the start, closing the path.
            var p = new Vector3(MathF.Cos(t), 0.55f * MathF.Sin(2f * t), MathF.Sin(t));
            list.Add(Vector3.Normalize(p) * radius);
        }
        return list;
    }
}
