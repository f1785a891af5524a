/*
 * Builds pan and cake-layer meshes by passing a 2D outline through helpers that append to one
 * MeshBuilder. Tray and Slab scale a unit outline to world size, add level faces with Floor,
 * upright bands with Wall and, for the tray, flat rims with Ribbon, then turn the builder into a
 * mesh. Offset supplies both the wall thickness and the wall normals. Each helper adds its own
 * vertices, so shading breaks sharply where a wall meets a floor or rim. Outlines must be centred
 * on the origin, because scaling, the ring's hole and the UVs work from there.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Meshes built on a cake outline (<see cref="CakeShapes"/>), lying flat in x/z: a baking tray with a floor,
/// walls and a rolled rim, and a solid layer for a cake or its icing. Sizes are world units; the outline's
/// half-size becomes <c>half</c>.
/// </summary>
public static class CakeMeshes
{
    /// <summary>A pan: floor at <paramref name="floorY"/>, walls up to <paramref name="rimY"/>, a rim of some width.</summary>
    public static Mesh Tray(CakeShape shape, float half, float floorY, float rimY, float wall = 0.14f, int segments = 96)
    {
        var b = new MeshBuilder();
        var outline = CakeShapes.Outline(shape, segments);
        var inner = Scaled(outline, half);
        var outer = Offset(inner, wall);
        // The outer wall reaches 0.12 below the floor, but no face closes the underside, so the
        // tray is open from below.
        float bottom = floorY - 0.12f;
        Floor(b, shape, inner, half, floorY, true);
        Wall(b, inner, floorY, rimY, inward: true);
        Ribbon(b, inner, outer, rimY);
        Wall(b, outer, bottom, rimY, inward: false);
        if (shape == CakeShape.Ring)
        {
            // The tube in the middle, rising a little above the rim.
            var tube = Scaled(CakeShapes.Outline(CakeShape.Round, segments / 2), half * CakeShapes.RingHole);
            Wall(b, tube, floorY, rimY + 0.2f, inward: false);
            // A negative offset moves towards the middle, so half * RingHole must exceed wall:
            // with half = 2 the tube's radius is 0.72 and the cap's is 0.58.
            var cap = Offset(tube, -wall);
            Ribbon(b, cap, tube, rimY + 0.2f);
            Wall(b, cap, floorY, rimY + 0.2f, inward: true);
        }
        return b.ToMesh("Tray " + shape);
    }

    /// <summary>A solid layer from <paramref name="bottomY"/> to <paramref name="topY"/>, with top and sides.</summary>
    public static Mesh Slab(CakeShape shape, float half, float bottomY, float topY, int segments = 96, bool bottomCap = false)
    {
        var b = new MeshBuilder();
        var outline = Scaled(CakeShapes.Outline(shape, segments), half);
        Floor(b, shape, outline, half, topY, true);
        if (bottomCap) Floor(b, shape, outline, half, bottomY, false);
        Wall(b, outline, bottomY, topY, inward: false);
        if (shape == CakeShape.Ring)
        {
            // With the full segment count, the hole's wall lands on the same points as the inner
            // edge that Floor makes by shrinking the ring's outline.
            var hole = Scaled(CakeShapes.Outline(CakeShape.Round, segments), half * CakeShapes.RingHole);
            Wall(b, hole, bottomY, topY, inward: true);
        }
        return b.ToMesh("Slab " + shape);
    }

    private static List<Vector2> Scaled(List<Vector2> pts, float s)
    {
        var r = new List<Vector2>(pts.Count);
        foreach (var p in pts) r.Add(p * s);
        return r;
    }

    /// <summary>The outline pushed out by a distance along its corner normals (in when negative).</summary>
    public static List<Vector2> Offset(List<Vector2> pts, float by)
    {
        int n = pts.Count;
        // The sign turns the normals outward for either winding, so a positive distance grows the
        // outline both ways. Neighbouring points must differ, or normalizing a zero-length edge
        // gives NaN.
        float sign = SignedArea(pts) >= 0f ? 1f : -1f;
        var r = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var next = pts[(i + 1) % n];
            var e0 = Vector2.Normalize(pts[i] - prev);
            var e1 = Vector2.Normalize(next - pts[i]);
            // Right-hand normals point out of a counter-clockwise outline.
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var nn = n0 + n1;
            // Where the outline doubles back on itself the two edge normals cancel out, so the
            // first one stands in for their average.
            nn = nn.LengthSquared() < 1e-8f ? n0 : Vector2.Normalize(nn);
            // Each point moves by exactly this distance, without a mitre, so at a sharp corner the
            // edges end up closer: about 0.71 of it at a right angle.
            r.Add(pts[i] + nn * by);
        }
        return r;
    }

    private static void Floor(MeshBuilder b, CakeShape shape, List<Vector2> outline, float half, float y, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        if (shape == CakeShape.Ring)
        {
            int n = outline.Count;
            float hole = CakeShapes.RingHole;
            for (int i = 0; i < n; i++)
            {
                var a = outline[i];
                var c = outline[(i + 1) % n];
                int i0 = b.AddVertex(new Vector3(a.X, y, a.Y), normal, UV(a, half));
                int i1 = b.AddVertex(new Vector3(c.X, y, c.Y), normal, UV(c, half));
                int i2 = b.AddVertex(new Vector3(c.X * hole, y, c.Y * hole), normal, UV(c * hole, half));
                int i3 = b.AddVertex(new Vector3(a.X * hole, y, a.Y * hole), normal, UV(a * hole, half));
                b.AddQuadFacing(i0, i1, i2, i3, normal);
            }
            return;
        }
        // A fan from the middle: every outline here can see its whole edge from there.
        int centre = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        // Read after the middle vertex is added and before the edge, so first + i is outline point
        // i; the modulo joins the last point back to the first.
        int first = b.VertexCount;
        foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), normal, UV(p, half));
        int count = outline.Count;
        for (int i = 0; i < count; i++) b.AddTriangleFacing(centre, first + i, first + (i + 1) % count, normal);
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points: the square (0,0), (1,0), (1,1), (0,1)
    /// gives +1, and reversed it gives -1.
    /// </summary>
    private static float SignedArea(List<Vector2> p)
    {
        float a = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += (p[j].X - p[i].X) * (p[j].Y + p[i].Y);
        return a * 0.5f;
    }

    /// <summary>
    /// Maps -half..half to 0..1 on both axes, so a texture spans the whole cake once.
    /// </summary>
    private static Vector2 UV(Vector2 p, float half) => new(0.5f + p.X / (2f * half), 0.5f + p.Y / (2f * half));

    private static void Wall(MeshBuilder b, List<Vector2> pts, float y0, float y1, bool inward)
    {
        // Offsetting by 1 and subtracting the point again recovers each corner's outward normal,
        // which neighbouring quads share for smooth shading around the wall.
        var side = Offset(pts, 1f);
        int n = pts.Count;
        float around = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % n];
            var na = Vector2.Normalize(side[i] - a) * (inward ? -1f : 1f);
            var nc = Vector2.Normalize(side[(i + 1) % n] - c) * (inward ? -1f : 1f);
            float len = Vector2.Distance(a, c);
            var n3a = new Vector3(na.X, 0f, na.Y);
            var n3c = new Vector3(nc.X, 0f, nc.Y);
            // U is the distance walked in world units and v runs 0 to 1 whatever the height. Quads
            // keep their own vertices, so the closing one ends at the full perimeter instead of
            // jumping back to 0.
            int i0 = b.AddVertex(new Vector3(a.X, y0, a.Y), n3a, new Vector2(around, 0f));
            int i1 = b.AddVertex(new Vector3(c.X, y0, c.Y), n3c, new Vector2(around + len, 0f));
            int i2 = b.AddVertex(new Vector3(c.X, y1, c.Y), n3c, new Vector2(around + len, 1f));
            int i3 = b.AddVertex(new Vector3(a.X, y1, a.Y), n3a, new Vector2(around, 1f));
            around += len;
            b.AddQuadFacing(i0, i1, i2, i3, (n3a + n3c) * 0.5f);
        }
    }

    /// <summary>
    /// Pairs points by index, so both outlines need the same count and order, as Offset gives. UVs
    /// are raw x/z positions in world units, unlike Floor's 0..1.
    /// </summary>
    private static void Ribbon(MeshBuilder b, List<Vector2> inner, List<Vector2> outer, float y)
    {
        int n = inner.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int i0 = b.AddVertex(new Vector3(inner[i].X, y, inner[i].Y), Vector3.UnitY, inner[i]);
            int i1 = b.AddVertex(new Vector3(inner[j].X, y, inner[j].Y), Vector3.UnitY, inner[j]);
            int i2 = b.AddVertex(new Vector3(outer[j].X, y, outer[j].Y), Vector3.UnitY, outer[j]);
            int i3 = b.AddVertex(new Vector3(outer[i].X, y, outer[i].Y), Vector3.UnitY, outer[i]);
            b.AddQuadFacing(i0, i1, i2, i3, Vector3.UnitY);
        }
    }
}
