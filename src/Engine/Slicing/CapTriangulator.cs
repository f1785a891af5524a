/*
 * Turns the closed outlines of a cut into one list of triangles, each corner given as a point id.
 * Triangulate sorts the loops into outers and holes by the sign of their area and finds an owner
 * for each hole, then Cap runs once per outer and once per ownerless hole. Cap loads one outline
 * into polygon, Bridge splices the owned holes into it one by one, and EarClip cuts the finished
 * polygon into triangles that Emit appends to result. These steps hand data to each other through
 * shared fields, so one instance can run only one cut at a time.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Triangulates the outlines of a cut in the plane's 2D basis: outer outlines with the holes inside them are
/// joined by bridges into single polygons, which ear clipping splits into counter-clockwise triangles.
/// Reuses its buffers between cuts.
/// </summary>
internal sealed class CapTriangulator
{
    /// <summary>
    /// Handed to the caller itself, not as a copy: the next Triangulate call clears it, so the
    /// triangles must be read before then.
    /// </summary>
    private readonly List<int> result = new();
    /// <summary>
    /// These hold loop indices. holeOwner runs parallel to holes, with -1 for a hole that lies in
    /// no outer outline.
    /// </summary>
    private readonly List<int> outers = new(), holes = new(), holeOwner = new();
    private readonly List<int> polygon = new(), scratch = new(), ownHoles = new();
    /// <summary>
    /// prev and next form a ring over positions in polygon, not over point ids. A point that occurs
    /// twice because of a bridge therefore has two separate ring entries.
    /// </summary>
    private int[] prev = [], next = [];
    private Vector2[] pts = [];

    /// <summary>Triangles as triples of point ids (indices into <paramref name="flat"/>).</summary>
    public List<int> Triangulate(Vector2[] flat, List<int> loopPoints, List<int> loopStart, List<int> loopLength, List<float> loopArea)
    {
        result.Clear();
        outers.Clear();
        holes.Clear();
        holeOwner.Clear();
        int loops = loopStart.Count;
        float largest = 0f;
        int largestLoop = -1;
        // The loop with the largest area decides which sign means outer, because the winding of
        // the input is not fixed. With areas -10, 2 and -3 the outer sign is -1, so loops 0 and 2
        // are outers and loop 1 is a hole.
        for (int l = 0; l < loops; l++)
        {
            if (MathF.Abs(loopArea[l]) > largest)
            {
                largest = MathF.Abs(loopArea[l]);
                largestLoop = l;
            }
        }
        // With no loops, or only loops of zero area, there is nothing to fill and the list stays
        // empty.
        if (largestLoop < 0) return result;
        float outerSign = MathF.Sign(loopArea[largestLoop]);
        // The limit is relative to the largest loop, so slivers are dropped alike for small and
        // large meshes.
        float tiny = largest * 1e-9f;
        for (int l = 0; l < loops; l++)
        {
            if (MathF.Abs(loopArea[l]) <= tiny) continue;
            if (MathF.Sign(loopArea[l]) == outerSign) outers.Add(l);
            else holes.Add(l);
        }

        // Each hole belongs to the smallest outer outline around it; a hole inside none is capped on its own.
        foreach (int h in holes)
        {
            // One point stands for the whole hole, which relies on outlines that do not cross each
            // other.
            var p = flat[loopPoints[loopStart[h]]];
            int owner = -1;
            float ownerArea = float.MaxValue;
            foreach (int o in outers)
            {
                float a = MathF.Abs(loopArea[o]);
                if (a < ownerArea && Inside(p, flat, loopPoints, loopStart[o], loopLength[o]))
                {
                    owner = o;
                    ownerArea = a;
                }
            }
            holeOwner.Add(owner);
        }

        foreach (int o in outers) Cap(o, flat, loopPoints, loopStart, loopLength, loopArea, attachHoles: true);
        for (int i = 0; i < holes.Count; i++)
            if (holeOwner[i] < 0) Cap(holes[i], flat, loopPoints, loopStart, loopLength, loopArea, attachHoles: false);
        return result;
    }

    private void Cap(int loop, Vector2[] flat, List<int> loopPoints, List<int> loopStart, List<int> loopLength, List<float> loopArea, bool attachHoles)
    {
        polygon.Clear();
        // Reversing a loop of negative area makes the polygon counter-clockwise, which the turn
        // tests in Bridge and EarClip depend on.
        AppendLoop(polygon, loopPoints, loopStart[loop], loopLength[loop], reverse: loopArea[loop] < 0f);
        if (attachHoles)
        {
            ownHoles.Clear();
            for (int i = 0; i < holes.Count; i++)
                if (holeOwner[i] == loop) ownHoles.Add(holes[i]);
            // Bridge the holes from right to left so earlier bridges never cross later ones.
            if (ownHoles.Count > 1)
                ownHoles.Sort((x, y) => MaxX(y, flat, loopPoints, loopStart, loopLength).CompareTo(MaxX(x, flat, loopPoints, loopStart, loopLength)));
            // Each bridge makes its hole part of polygon, so a later hole can join onto an earlier
            // one. With rightmost points at x = 8 and x = 5, the hole at 8 is joined first and the
            // one at 5 may then connect to it.
            foreach (int h in ownHoles)
            {
                scratch.Clear();
                // Holes run clockwise, opposite to the polygon, so the filled area stays on the
                // left along the whole joined outline.
                AppendLoop(scratch, loopPoints, loopStart[h], loopLength[h], reverse: loopArea[h] > 0f);
                Bridge(flat);
            }
        }
        EarClip(flat);
    }

    private static void AppendLoop(List<int> into, List<int> loopPoints, int start, int len, bool reverse)
    {
        if (!reverse)
            for (int i = 0; i < len; i++) into.Add(loopPoints[start + i]);
        else
            for (int i = len - 1; i >= 0; i--) into.Add(loopPoints[start + i]);
    }

    private static float MaxX(int loop, Vector2[] flat, List<int> loopPoints, List<int> loopStart, List<int> loopLength)
    {
        float m = float.MinValue;
        for (int i = 0; i < loopLength[loop]; i++) m = MathF.Max(m, flat[loopPoints[loopStart[loop] + i]].X);
        return m;
    }

    /// <summary>
    /// Counts the edges crossed by a ray from p towards +x; an odd count means inside. Comparing
    /// both ends with the same strict test counts a shared vertex once and skips horizontal edges,
    /// so the division never meets a zero height. For the square (0,0) to (2,2) and p = (1,1), only
    /// the edge at x = 2 is crossed.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] flat, List<int> loopPoints, int start, int len)
    {
        bool inside = false;
        for (int i = 0, j = len - 1; i < len; j = i++)
        {
            var a = flat[loopPoints[start + i]];
            var b = flat[loopPoints[start + j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Joins the hole in <see cref="scratch"/> (clockwise) to <see cref="polygon"/> (counter-clockwise).</summary>
    private void Bridge(Vector2[] flat)
    {
        // Starts from the hole's rightmost vertex M, so no other part of the hole lies between it
        // and the polygon in the +x direction.
        int hm = 0;
        for (int i = 1; i < scratch.Count; i++)
            if (flat[scratch[i]].X > flat[scratch[hm]].X) hm = i;
        var m = flat[scratch[hm]];

        // Nearest edge of the polygon hit by a ray from M towards +x.
        int n = polygon.Count;
        float bestX = float.MaxValue;
        int bestVertex = -1;
        for (int i = 0; i < n; i++)
        {
            var p = flat[polygon[i]];
            var q = flat[polygon[(i + 1) % n]];
            // A horizontal edge has no single crossing and would divide by zero below. It counts
            // only at M's own height, where the hit is its nearer end, or M itself when the edge
            // spans it; the left end becomes the bridge vertex.
            if (p.Y == q.Y)
            {
                if (p.Y == m.Y && MathF.Max(p.X, q.X) >= m.X)
                {
                    float x = MathF.Min(p.X, q.X) >= m.X ? MathF.Min(p.X, q.X) : m.X;
                    if (x < bestX)
                    {
                        bestX = x;
                        bestVertex = p.X < q.X ? i : (i + 1) % n;
                    }
                }
                continue;
            }
            // Skips edges wholly above or below the ray. An edge with an end exactly at M's height
            // goes on, so a ray through a vertex still finds a hit.
            if ((p.Y > m.Y) == (q.Y > m.Y) && p.Y != m.Y && q.Y != m.Y) continue;
            float t = (m.Y - p.Y) / (q.Y - p.Y);
            if (t < 0f || t > 1f) continue;
            float hx = p.X + t * (q.X - p.X);
            if (hx < m.X || hx >= bestX) continue;
            bestX = hx;
            // A hit on an end takes that vertex, any other hit the end with the larger x. For M =
            // (0,0), p = (4,-1) and q = (6,3), t is 0.25, the hit lies at x = 4.5 and q is chosen.
            bestVertex = t <= 0f ? i : t >= 1f ? (i + 1) % n : p.X > q.X ? i : (i + 1) % n;
        }
        if (bestVertex < 0)
        {
            // No hit (numerical trouble): join to the nearest vertex.
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(flat[polygon[i]], m);
                if (d < best)
                {
                    best = d;
                    bestVertex = i;
                }
            }
        }
        else
        {
            // A reflex vertex inside the triangle (M, hit, P) would block the bridge: take the one closest in angle.
            var hit = new Vector2(bestX, m.Y);
            var pv = flat[polygon[bestVertex]];
            // -2 is below any cosine, so the first vertex that qualifies is accepted.
            float bestCos = -2f, bestDist = float.MaxValue;
            int blocker = -1;
            for (int i = 0; i < n; i++)
            {
                if (i == bestVertex) continue;
                var r = flat[polygon[i]];
                // Earlier bridges repeat vertices, so a second entry at P's position must not
                // count as blocking P.
                if (r == pv) continue;
                var pr = flat[polygon[(i + n - 1) % n]];
                var nr = flat[polygon[(i + 1) % n]];
                // In a counter-clockwise polygon only a right turn is a reflex corner; convex and
                // straight ones are passed over.
                if (Cross(r - pr, nr - r) >= 0f) continue;
                if (!InTriangle(r, m, hit, pv)) continue;
                var d = r - m;
                float len = d.Length();
                if (len <= 0f) continue;
                float cos = d.X / len;
                // The largest cosine is the smallest angle to the ray. Among vertices at
                // practically the same angle the nearer one wins, since it would stand in the way
                // of the farther one.
                if (cos > bestCos + 1e-6f || (MathF.Abs(cos - bestCos) <= 1e-6f && len < bestDist))
                {
                    bestCos = cos;
                    bestDist = len;
                    blocker = i;
                }
            }
            if (blocker >= 0) bestVertex = blocker;
        }

        // polygon[..P], M, hole..., M, P, polygon[P+1..]
        int at = bestVertex + 1;
        int pId = polygon[bestVertex];
        int h = scratch.Count;
        var insert = new int[h + 2];
        // Running k up to h inclusive repeats M at the end, which closes the hole before the way
        // back to P. With hole ids 7, 8, 9, M = 8 and P = 3, the inserted run is 8, 9, 7, 8, 3.
        for (int k = 0; k <= h; k++) insert[k] = scratch[(hm + k) % h];
        insert[h + 1] = pId;
        polygon.InsertRange(at, insert);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Accepts triangles of either winding: p is outside only when the edge tests give both signs.
    /// Points on the border count as inside, which IsEar has to allow for.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    private void EarClip(Vector2[] flat)
    {
        int n = polygon.Count;
        if (n < 3) return;
        // The three arrays grow together and their old contents need not be kept, because the loop
        // below fills the first n entries afresh.
        if (prev.Length < n)
        {
            int size = Math.Max(n, prev.Length * 2);
            prev = new int[size];
            next = new int[size];
            pts = new Vector2[size];
        }
        float scale = 0f;
        for (int i = 0; i < n; i++)
        {
            prev[i] = i == 0 ? n - 1 : i - 1;
            next[i] = i == n - 1 ? 0 : i + 1;
            pts[i] = flat[polygon[i]];
            scale = MathF.Max(scale, MathF.Abs(pts[i].X) + MathF.Abs(pts[i].Y));
        }
        // Cross products grow with the square of the coordinates, so the limit does too. With a
        // scale of 2 it is 4e-10.
        float flatEps = scale * scale * 1e-10f;

        int remaining = n, cur = 0, stall = 0;
        // Each pass either removes a vertex or moves on and raises stall, and a long enough stall
        // forces a removal, so the loop ends.
        while (remaining > 3)
        {
            int a = prev[cur], c = next[cur];
            float turn = Cross(pts[cur] - pts[a], pts[c] - pts[cur]);
            bool ear = false;
            if (MathF.Abs(turn) <= flatEps)
            {
                // A point on a straight run of the outline: the side walls end at it too, so it is closed off
                // with a flat triangle rather than dropped (which would leave a crack beside it).
                Emit(a, cur, c);
                Remove(cur);
                remaining--;
                // Steps back to the previous vertex, whose corner has just changed and may now be
                // an ear.
                cur = a;
                stall = 0;
                continue;
            }
            if (turn > 0f) ear = IsEar(a, cur, c);
            if (ear)
            {
                Emit(a, cur, c);
                Remove(cur);
                remaining--;
                cur = a;
                stall = 0;
                continue;
            }
            cur = c;
            if (++stall > remaining)
            {
                // Degenerate outline (self-touching after rounding): clip the best convex corner anyway.
                int pick = cur;
                float bestTurn = float.MinValue;
                int k = cur;
                for (int i = 0; i < remaining; i++, k = next[k])
                {
                    float t = Cross(pts[k] - pts[prev[k]], pts[next[k]] - pts[k]);
                    if (t > bestTurn)
                    {
                        bestTurn = t;
                        pick = k;
                    }
                }
                // With no convex corner left the vertex is removed without a triangle, so no
                // reversed one is produced and the loop still advances.
                if (bestTurn > 0f) Emit(prev[pick], pick, next[pick]);
                cur = prev[pick];
                Remove(pick);
                remaining--;
                stall = 0;
            }
        }
        // Three vertices remain and need no ear test; they are emitted only when they turn
        // counter-clockwise.
        int x = cur, y = next[x], z = next[y];
        if (Cross(pts[y] - pts[x], pts[z] - pts[y]) > 0f) Emit(x, y, z);
    }

    private bool IsEar(int a, int b, int c)
    {
        var pa = pts[a];
        var pb = pts[b];
        var pc = pts[c];
        // Walks the vertices still in the ring apart from the three corners. Those at a corner's
        // position are skipped because bridges duplicate points, and the border-inclusive triangle
        // test would otherwise reject ears beside a bridge.
        for (int k = next[c]; k != a; k = next[k])
        {
            var p = pts[k];
            if (p == pa || p == pb || p == pc) continue;
            if (InTriangle(p, pa, pb, pc)) return false;
        }
        return true;
    }

    private void Remove(int i)
    {
        next[prev[i]] = next[i];
        prev[next[i]] = prev[i];
    }

    /// <summary>
    /// Translates ring positions into point ids, the form the caller expects.
    /// </summary>
    private void Emit(int a, int b, int c)
    {
        result.Add(polygon[a]);
        result.Add(polygon[b]);
        result.Add(polygon[c]);
    }
}
