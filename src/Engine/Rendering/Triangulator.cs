/*
 * Cuts a polygon into triangles by repeatedly removing an ear, a convex corner whose triangle
 * holds no other remaining vertex. Triangulate orders the indices by the sign of SignedArea, then
 * uses Cross to test each corner and InTriangle to test the other vertices. It keeps no state
 * between calls.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Ear-clipping triangulation of a simple polygon (convex or not, no holes).</summary>
internal static class Triangulator
{
    /// <summary>Signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        // j trails i by one and starts at the last point, so the closing edge is counted. The
        // square (0,0), (1,0), (1,1), (0,1) sums to 2 and gives area 1.
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>Triangles as index triples into the polygon, each counter-clockwise.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<int>();
        int n = p.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        // Clockwise input is walked backwards, so a positive Cross below means a convex corner for
        // either winding.
        if (SignedArea(p) >= 0) for (int i = 0; i < n; i++) idx.Add(i);
        else for (int i = n - 1; i >= 0; i--) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                // Skips reflex corners and nearly straight ones, whose triangle would have almost
                // no area.
                if (Cross(p[a], p[b], p[c]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (InTriangle(p[k], p[a], p[b], p[c])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A pass without an ear leaves idx unchanged, so another would find none either.
            if (!clipped) break;
        }
        if (idx.Count == 3)
        {
            result.Add(idx[0]);
            result.Add(idx[1]);
            result.Add(idx[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
