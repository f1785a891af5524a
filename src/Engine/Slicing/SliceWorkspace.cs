/*
 * Cuts one mesh by a plane into an upper and a lower part and closes both with caps. Slice
 * measures each vertex against the plane, then Triangle sends whole triangles to a Side or splits
 * them, while Upper records the edges lying in the plane as directed segments between welded
 * points. Once all triangles are done, BuildLoops chains the segments into outlines, BuildCaps
 * projects and fills them, and Build copies each Side into a new mesh. The fields carry the state
 * of the current cut between these steps, so the order matters and cuts on one instance must not
 * overlap.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The slicer's reusable buffers and the cut itself. One per thread; a cut allocates only its two output
/// meshes once the buffers have grown.
/// </summary>
internal sealed class SliceWorkspace
{
    /// <summary>
    /// Collects the geometry of one part. Normals, texture coordinates and colours are either empty
    /// or exactly as long as pos, so whatever adds a position must also add each attribute in use.
    /// </summary>
    private sealed class Side
    {
        public readonly List<Vector3> pos = new();
        public readonly List<Vector3> nrm = new();
        public readonly List<Vector2> uv = new();
        public readonly List<Color> col = new();
        public List<int>[] tris = [];
        /// <summary>
        /// Source vertex index to index in this part, or -1 while the vertex has not been copied.
        /// Only the range filled by Reset is valid for the current cut.
        /// </summary>
        public int[] map = [];
        /// <summary>
        /// Includes cap triangles; a part whose count stays at zero gets no mesh.
        /// </summary>
        public int triangleCount;

        public void Reset(int vertexCount, int subMeshes)
        {
            pos.Clear();
            nrm.Clear();
            uv.Clear();
            col.Clear();
            if (map.Length < vertexCount) map = new int[Math.Max(vertexCount, map.Length * 2)];
            Array.Fill(map, -1, 0, vertexCount);
            if (tris.Length < subMeshes)
            {
                var t = new List<int>[subMeshes];
                // Keeps the existing lists so that the capacity they have grown is used again.
                for (int i = 0; i < subMeshes; i++) t[i] = i < tris.Length ? tris[i] : new List<int>();
                tris = t;
            }
            // Clears the lists past subMeshes as well, since an earlier cut may have used more of
            // them.
            for (int i = 0; i < tris.Length; i++) tris[i].Clear();
            triangleCount = 0;
        }

        public void Tri(int sub, int a, int b, int c)
        {
            var l = tris[sub];
            l.Add(a);
            l.Add(b);
            l.Add(c);
            triangleCount++;
        }
    }

    private readonly Side up = new(), low = new();
    /// <summary>
    /// dist, side and weldOfVertex are indexed by source vertex and grow together, so checking the
    /// length of dist covers all three.
    /// </summary>
    private float[] dist = [];
    private sbyte[] side = [];
    private int[] weldOfVertex = [];
    /// <summary>
    /// Maps an edge, packed as two vertex indices with the smaller in the high half, to its entry
    /// in cuts.
    /// </summary>
    private readonly Dictionary<long, int> edgeCuts = new();
    /// <summary>
    /// One entry per cut edge: the new vertex's index in the upper part, its index in the lower
    /// part, and its outline point id.
    /// </summary>
    private readonly List<(int up, int low, int weld)> cuts = new();
    /// <summary>
    /// Grid cell to the newest weld id in it. weldNext leads from there to the older ids of the
    /// same cell and ends with -1.
    /// </summary>
    private readonly Dictionary<(int, int, int), int> weldCells = new();
    private readonly List<Vector3> weldPos = new();
    private readonly List<int> weldNext = new();
    private float weldTolerance, invCell;
    /// <summary>
    /// Directed outline edge, packed as two weld ids, to the number of times it remains after
    /// opposite edges have cancelled.
    /// </summary>
    private readonly Dictionary<long, int> segmentCounts = new();
    private readonly List<int> segA = new(), segB = new();
    /// <summary>
    /// head gives the first segment that starts at a point and segNext the next one from the same
    /// point, with -1 as the end.
    /// </summary>
    private int[] segNext = [], head = [];
    private bool[] segUsed = [];
    private readonly List<int> loopPoints = new(), loopStart = new(), loopLength = new();
    private readonly List<float> loopArea = new();
    private Vector2[] flat = [];
    /// <summary>
    /// Weld id to the cap vertex made for it in each part, or -1. Cap vertices are separate from
    /// those of the cut sides because they carry the cap's own normal and texture coordinates.
    /// </summary>
    private int[] capUp = [], capLow = [];
    private readonly CapTriangulator triangulator = new();

    // Source mesh of the current cut.
    private Vector3[] sPos = [], sNrm = [];
    private Vector2[] sUv = [];
    private Color[] sCol = [];
    /// <summary>
    /// An attribute is used only when its array has one entry per vertex; otherwise both parts go
    /// without it.
    /// </summary>
    private bool hasN, hasUv, hasCol;
    private Vector3 normal;

    public MeshSliceResult? Slice(Mesh mesh, Vector3 point, Vector3 planeNormal, Rect capUv, int capSubMesh)
    {
        sPos = mesh.Vertices;
        int vc = sPos.Length;
        if (vc == 0) return null;
        sNrm = mesh.Normals;
        sUv = mesh.UV;
        sCol = mesh.Colors;
        hasN = sNrm.Length == vc;
        hasUv = sUv.Length == vc;
        hasCol = sCol.Length == vc;
        normal = planeNormal;

        if (dist.Length < vc)
        {
            int size = Math.Max(vc, dist.Length * 2);
            dist = new float[size];
            side = new sbyte[size];
            weldOfVertex = new int[size];
        }
        var mn = sPos[0];
        var mx = sPos[0];
        for (int i = 0; i < vc; i++)
        {
            var p = sPos[i];
            // This is a true distance only for a normal of unit length, which the caller must
            // supply because eps below is a length.
            dist[i] = Vector3.Dot(p - point, planeNormal);
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
        }
        var ext = mx - mn;
        // The tolerance follows the largest extent of the mesh, with a floor for tiny ones. A mesh
        // 2 units across gets 2e-5.
        float eps = MathF.Max(1e-7f, 1e-5f * MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)));
        bool anyUp = false, anyLow = false;
        // Vertices within eps count as lying on the plane and are used as they are, so no sliver
        // triangles arise beside them. Every vertex with side 1 or -1 is more than eps away, which
        // CutEdge relies on.
        for (int i = 0; i < vc; i++)
        {
            float d = dist[i];
            if (d > eps) { side[i] = 1; anyUp = true; }
            else if (d < -eps) { side[i] = -1; anyLow = true; }
            else { side[i] = 0; dist[i] = 0f; }
        }
        // Without vertices on both sides the plane misses the mesh or only touches it.
        if (!anyUp || !anyLow) return null;

        int srcSubs = mesh.subMeshCount;
        // A negative index puts the cap after the source's sub-meshes. With 2 sub-meshes, -1 gives
        // cap 2 and 3 sub-meshes in all, while 1 adds the cap to the existing second one.
        int cap = capSubMesh >= 0 ? capSubMesh : srcSubs;
        int subs = Math.Max(srcSubs, cap + 1);
        up.Reset(vc, subs);
        low.Reset(vc, subs);
        Array.Fill(weldOfVertex, -1, 0, vc);
        edgeCuts.Clear();
        cuts.Clear();
        weldCells.Clear();
        weldPos.Clear();
        weldNext.Clear();
        weldTolerance = eps;
        // Cells as wide as the tolerance mean that two points close enough to weld are at most one
        // cell apart on each axis.
        invCell = 1f / eps;
        segmentCounts.Clear();

        for (int s = 0; s < srcSubs; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Leftover indices that do not make a full triangle are ignored.
            for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(s, tris[i], tris[i + 1], tris[i + 2]);
        }

        // Has to wait until all triangles are in, because a later one can still cancel or complete
        // an outline segment.
        int loops = BuildLoops();
        if (loops > 0) BuildCaps(point, capUv, cap);

        var upper = up.triangleCount > 0 ? Build(up, subs, mesh.name) : null;
        var lower = low.triangleCount > 0 ? Build(low, subs, mesh.name) : null;
        if (upper == null && lower == null) return null;
        return new MeshSliceResult(upper, lower, cap, loops);
    }

    // ---- triangles ----

    private void Triangle(int sub, int a, int b, int c)
    {
        int sa = side[a], sb = side[b], sc = side[c];
        if (sa >= 0 && sb >= 0 && sc >= 0)
        {
            // Such a triangle goes to one part only and bypasses Upper, so its edges add nothing
            // to the outline. One without area has a zero product and ends up in the lower part.
            if (sa == 0 && sb == 0 && sc == 0)
            {
                // Lying in the plane: it bounds the part below it when it faces up, the part above when it faces down.
                var fn = Vector3.Cross(sPos[b] - sPos[a], sPos[c] - sPos[a]);
                if (Vector3.Dot(fn, normal) < 0f) up.Tri(sub, Map(up, a), Map(up, b), Map(up, c));
                else low.Tri(sub, Map(low, a), Map(low, b), Map(low, c));
                return;
            }
            Upper(sub, Map(up, a), OnPlaneWeld(a), Map(up, b), OnPlaneWeld(b), Map(up, c), OnPlaneWeld(c));
            return;
        }
        // Nothing is recorded for the lower side: the neighbouring triangle above runs along the
        // shared edge the other way, and the two entries would cancel in Segment.
        if (sa <= 0 && sb <= 0 && sc <= 0)
        {
            low.Tri(sub, Map(low, a), Map(low, b), Map(low, c));
            return;
        }

        // The plane crosses the triangle: rotate it into a canonical order, keeping the winding.
        if (sa == 0 || sb == 0 || sc == 0)
        {
            // Rotating the three indices keeps the winding, whereas swapping two would turn the
            // triangle inside out.
            if (sb == 0) (a, b, c) = (b, c, a);
            else if (sc == 0) (a, b, c) = (c, a, b);
            // a on the plane, b and c on opposite sides.
            int i = CutEdge(b, c);
            var x = cuts[i];
            int wa = OnPlaneWeld(a);
            if (side[b] > 0)
            {
                Upper(sub, Map(up, a), wa, Map(up, b), -1, x.up, x.weld);
                low.Tri(sub, Map(low, a), x.low, Map(low, c));
            }
            else
            {
                low.Tri(sub, Map(low, a), Map(low, b), x.low);
                Upper(sub, Map(up, a), wa, x.up, x.weld, Map(up, c), -1);
            }
            return;
        }

        // No vertex on the plane: one vertex alone on its side.
        if (sb != sa && sb != sc) (a, b, c) = (b, c, a);
        else if (sc != sa && sc != sb) (a, b, c) = (c, a, b);
        // Vertex a is now the lone one, so both cut edges meet at it: c1 lies on a-b and c2 on
        // c-a.
        int i1 = CutEdge(a, b), i2 = CutEdge(c, a);
        var c1 = cuts[i1];
        var c2 = cuts[i2];
        // The lone side gets one triangle and the other side a quad, split along c1-c. The
        // recorded segment runs c1 to c2 when a is above and c2 to c1 when it is below, so
        // segments of neighbouring triangles join head to tail.
        if (side[a] > 0)
        {
            Upper(sub, Map(up, a), -1, c1.up, c1.weld, c2.up, c2.weld);
            low.Tri(sub, c1.low, Map(low, b), Map(low, c));
            low.Tri(sub, c1.low, Map(low, c), c2.low);
        }
        else
        {
            low.Tri(sub, Map(low, a), c1.low, c2.low);
            Upper(sub, c1.up, c1.weld, Map(up, b), -1, Map(up, c), -1);
            Upper(sub, c1.up, c1.weld, Map(up, c), -1, c2.up, c2.weld);
        }
    }

    /// <summary>Adds a triangle to the upper part and records its edges that lie in the plane (the cut outline).</summary>
    private void Upper(int sub, int a, int wa, int b, int wb, int c, int wc)
    {
        // A weld id of -1 marks a corner off the plane, so an edge is recorded only when both its
        // ends lie on it.
        up.Tri(sub, a, b, c);
        if (wa >= 0 && wb >= 0) Segment(wa, wb);
        if (wb >= 0 && wc >= 0) Segment(wb, wc);
        if (wc >= 0 && wa >= 0) Segment(wc, wa);
    }

    private void Segment(int a, int b)
    {
        // Both ends were welded into one point, so the edge has no length and would only disturb
        // the chaining.
        if (a == b) return;
        // An edge met in both directions is a fold that only touches the plane: the two cancel.
        long rev = ((long)b << 32) | (uint)a;
        if (segmentCounts.TryGetValue(rev, out int n) && n > 0)
        {
            // The entry may drop to zero and stay in the dictionary; BuildLoops then takes no
            // segment from it.
            segmentCounts[rev] = n - 1;
            return;
        }
        long key = ((long)a << 32) | (uint)b;
        // Overwrites n, which held the count for the opposite direction, and leaves it at 0 when
        // the key is new.
        segmentCounts.TryGetValue(key, out n);
        segmentCounts[key] = n + 1;
    }

    /// <summary>
    /// Copies a source vertex into a part on first use and returns the same index afterwards, so
    /// triangles go on sharing vertices as they did in the source.
    /// </summary>
    private int Map(Side s, int v)
    {
        int m = s.map[v];
        if (m >= 0) return m;
        m = s.pos.Count;
        s.pos.Add(sPos[v]);
        if (hasN) s.nrm.Add(sNrm[v]);
        if (hasUv) s.uv.Add(sUv[v]);
        if (hasCol) s.col.Add(sCol[v]);
        s.map[v] = m;
        return m;
    }

    /// <summary>
    /// Gives -1 for a vertex off the plane, otherwise its outline point, looked up once and then
    /// remembered for the vertex.
    /// </summary>
    private int OnPlaneWeld(int v)
    {
        if (side[v] != 0) return -1;
        int w = weldOfVertex[v];
        if (w < 0) weldOfVertex[v] = w = Weld(sPos[v]);
        return w;
    }

    /// <summary>
    /// The id of the outline point at <paramref name="p"/>: points closer than the weld tolerance share one, so
    /// seams whose duplicated vertices differ by rounding still close up.
    /// </summary>
    private int Weld(Vector3 p)
    {
        // Floor keeps cells equally wide on both sides of zero. With a tolerance of 2e-5, x =
        // 3.9e-5 falls in cell 1 and 4.1e-5 in cell 2 although they are close, hence the search
        // through the neighbouring cells.
        var c = new Vector3(MathF.Floor(p.X * invCell), MathF.Floor(p.Y * invCell), MathF.Floor(p.Z * invCell));
        var cell = ((int)c.X, (int)c.Y, (int)c.Z);
        float tol2 = weldTolerance * weldTolerance;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!weldCells.TryGetValue((cell.Item1 + dx, cell.Item2 + dy, cell.Item3 + dz), out int id)) continue;
                    // Takes the first point within tolerance, not necessarily the nearest. Stored
                    // points do not move when others join them.
                    for (; id >= 0; id = weldNext[id])
                        if (Vector3.DistanceSquared(weldPos[id], p) <= tol2) return id;
                }
        int newId = weldPos.Count;
        weldPos.Add(p);
        // Puts the new point at the front of its cell's chain; the old front becomes its
        // successor.
        weldNext.Add(weldCells.TryGetValue(cell, out int first) ? first : -1);
        weldCells[cell] = newId;
        return newId;
    }

    /// <summary>The point where the plane crosses edge a-b, made once per edge for both parts.</summary>
    private int CutEdge(int a, int b)
    {
        // The key is the same from either direction, so both triangles at an edge share the cut.
        // Duplicated vertices give a different key and thus their own cut vertex, which keeps hard
        // edges and texture seams; only the weld id is shared.
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (edgeCuts.TryGetValue(key, out int found)) return found;
        // Work from the lexicographically smaller end so the same geometric edge (also of duplicated
        // vertices on hard edges) always gives bit-identical points that weld together.
        if (Less(sPos[b], sPos[a])) (a, b) = (b, a);
        float da = dist[a], db = dist[b];
        // The ends lie on opposite sides, so the divisor cannot be zero and t falls between 0 and
        // 1. With distances 3 and -1, t is 3 / 4 = 0.75.
        float t = da / (da - db);
        var p = Vector3.Lerp(sPos[a], sPos[b], t);
        // Read before the positions are added, so they are the indices the new vertices will get.
        int iu = up.pos.Count, il = low.pos.Count;
        up.pos.Add(p);
        low.pos.Add(p);
        if (hasN)
        {
            // Blending two unit vectors gives a shorter one, so the length is restored.
            var n = Vector3.Lerp(sNrm[a], sNrm[b], t).Normalized();
            up.nrm.Add(n);
            low.nrm.Add(n);
        }
        if (hasUv)
        {
            var uv = Vector2.Lerp(sUv[a], sUv[b], t);
            up.uv.Add(uv);
            low.uv.Add(uv);
        }
        if (hasCol)
        {
            var c = Color.Lerp(sCol[a], sCol[b], t);
            up.col.Add(c);
            low.col.Add(c);
        }
        int index = cuts.Count;
        cuts.Add((iu, il, Weld(p)));
        edgeCuts[key] = index;
        return index;
    }

    /// <summary>
    /// Orders by x, then y, then z. Positions that are equal on all axes count as not less, so the
    /// ends keep their order.
    /// </summary>
    private static bool Less(Vector3 x, Vector3 y)
        => x.X != y.X ? x.X < y.X : x.Y != y.Y ? x.Y < y.Y : x.Z < y.Z;

    // ---- cap outline ----

    /// <summary>Chains the outline segments into loops; returns how many loops were found.</summary>
    private int BuildLoops()
    {
        segA.Clear();
        segB.Clear();
        loopPoints.Clear();
        loopStart.Clear();
        loopLength.Clear();
        foreach (var (key, n) in segmentCounts)
        {
            // An edge recorded several times yields as many segments, since separate outlines may
            // run along it.
            for (int k = 0; k < n; k++)
            {
                segA.Add((int)(key >> 32));
                segB.Add((int)(key & 0xFFFFFFFF));
            }
        }
        int segs = segA.Count, points = weldPos.Count;
        // Fewer than three segments cannot enclose an area.
        if (segs < 3) return 0;
        if (segNext.Length < segs)
        {
            segNext = new int[Math.Max(segs, segNext.Length * 2)];
            segUsed = new bool[segNext.Length];
        }
        if (head.Length < points) head = new int[Math.Max(points, head.Length * 2)];
        // Only the range for the current points is reset; entries beyond it are left over from
        // larger cuts and not read.
        Array.Fill(head, -1, 0, points);
        Array.Clear(segUsed, 0, segs);
        // Going backwards puts the lowest segment at the front of each point's chain, so segments
        // are tried in ascending order.
        for (int i = segs - 1; i >= 0; i--)
        {
            segNext[i] = head[segA[i]];
            head[segA[i]] = i;
        }

        for (int s = 0; s < segs; s++)
        {
            if (segUsed[s]) continue;
            int start = loopPoints.Count;
            int first = segA[s];
            int cur = s;
            // Follows segments from end to start until the first point comes round again. Segments
            // 0-1, 1-2 and 2-0 give the points 0, 1, 2; the first is not repeated, as users of a
            // loop wrap around by themselves.
            while (true)
            {
                segUsed[cur] = true;
                loopPoints.Add(segA[cur]);
                int to = segB[cur];
                if (to == first) break;
                int nx = head[to];
                while (nx >= 0 && segUsed[nx]) nx = segNext[nx];
                if (nx < 0) break; // open chain: close it as it stands
                cur = nx;
            }
            int len = loopPoints.Count - start;
            // A chain of one or two points has no area, so its points are taken out again. Its
            // segments stay marked as used and are not tried a second time.
            if (len < 3)
            {
                loopPoints.RemoveRange(start, len);
                continue;
            }
            loopStart.Add(start);
            loopLength.Add(len);
        }
        return loopStart.Count;
    }

    private void BuildCaps(Vector3 origin, Rect capUv, int capSub)
    {
        var n = normal;
        // The helper axis must not be nearly parallel to n, or the cross product would vanish; x
        // is used unless n points mostly along it.
        var u = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY).Normalized();
        // In this order u, v and n form a right-handed basis, so counter-clockwise in (u, v) faces
        // +n. For n = (0,1,0), u is (0,0,-1) and v is (-1,0,0).
        var v = Vector3.Cross(n, u);
        int points = weldPos.Count;
        if (flat.Length < points)
        {
            int size = Math.Max(points, flat.Length * 2);
            flat = new Vector2[size];
            capUp = new int[size];
            capLow = new int[size];
        }
        Array.Fill(capUp, -1, 0, points);
        Array.Fill(capLow, -1, 0, points);
        var mn = new Vector2(float.MaxValue);
        var mx = new Vector2(float.MinValue);
        for (int i = 0; i < points; i++)
        {
            var d = weldPos[i] - origin;
            var f = new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v));
            flat[i] = f;
        }
        // The bounds cover only points used by loops. Points left from cancelled or dropped
        // segments would otherwise stretch the range and shrink the texture on the cap.
        foreach (int p in loopPoints)
        {
            mn = Vector2.Min(mn, flat[p]);
            mx = Vector2.Max(mx, flat[p]);
        }
        // Keeps the division in CapVertex away from zero when the outline has no extent along an
        // axis.
        var span = Vector2.Max(mx - mn, new Vector2(1e-12f));

        loopArea.Clear();
        for (int l = 0; l < loopStart.Count; l++) loopArea.Add(SignedArea(loopStart[l], loopLength[l]));

        // The result holds weld ids in a list owned by the triangulator, and is used up here
        // before the next cut clears it.
        var tris = triangulator.Triangulate(flat, loopPoints, loopStart, loopLength, loopArea);
        var upTris = up.tris[capSub];
        var lowTris = low.tris[capSub];
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // Counter-clockwise in (u, v) faces +n: the lower part's cap as it is, the upper part's reversed.
            lowTris.Add(CapVertex(low, capLow, a, n, mn, span, capUv, mirror: true));
            lowTris.Add(CapVertex(low, capLow, b, n, mn, span, capUv, mirror: true));
            lowTris.Add(CapVertex(low, capLow, c, n, mn, span, capUv, mirror: true));
            upTris.Add(CapVertex(up, capUp, a, -n, mn, span, capUv, mirror: false));
            upTris.Add(CapVertex(up, capUp, c, -n, mn, span, capUv, mirror: false));
            upTris.Add(CapVertex(up, capUp, b, -n, mn, span, capUv, mirror: false));
            // The indices were added directly and not through Tri, so the counts have to be raised
            // by hand.
            up.triangleCount++;
            low.triangleCount++;
        }
    }

    /// <summary>
    /// Sums the cross products of successive points and halves them: positive for counter-clockwise
    /// in (u, v), negative for clockwise. The triangulator uses the sign to tell outers from holes.
    /// The unit square gives 1.
    /// </summary>
    private float SignedArea(int start, int len)
    {
        float a = 0f;
        for (int i = 0; i < len; i++)
        {
            var p = flat[loopPoints[start + i]];
            var q = flat[loopPoints[start + (i + 1) % len]];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>
    /// Returns the part's cap vertex for an outline point, making it on first use so that the cap's
    /// triangles share it.
    /// </summary>
    private int CapVertex(Side s, int[] cache, int weld, Vector3 n, Vector2 mn, Vector2 span, Rect region, bool mirror)
    {
        int idx = cache[weld];
        if (idx >= 0) return idx;
        idx = s.pos.Count;
        cache[weld] = idx;
        s.pos.Add(weldPos[weld]);
        if (hasN) s.nrm.Add(n);
        if (hasUv)
        {
            // Places the point between 0 and 1 within the outline's bounds. At f.X = 0.2, with a
            // region starting at 0.25 and 0.5 wide, the upper cap gets 0.35 and the mirrored lower
            // cap 0.65.
            var f = (flat[weld] - mn) / span;
            // Seen from outside, the lower cap looks along -n, which mirrors the plane's u axis.
            float x = mirror ? 1f - f.X : f.X;
            s.uv.Add(new Vector2(region.x + x * region.width, region.y + f.Y * region.height));
        }
        // Cap points have no source colour, yet an entry is needed to keep the list as long as
        // pos.
        if (hasCol) s.col.Add(Color.white);
        return idx;
    }

    /// <summary>
    /// Copies the lists into arrays, so the mesh does not depend on buffers that the next cut
    /// clears.
    /// </summary>
    private Mesh Build(Side s, int subs, string name)
    {
        var m = new Mesh { name = name };
        m.Vertices = s.pos.ToArray();
        if (hasN) m.Normals = s.nrm.ToArray();
        if (hasUv) m.UV = s.uv.ToArray();
        if (hasCol) m.Colors = s.col.ToArray();
        m.subMeshCount = subs;
        // Empty sub-meshes are written too, so each index means the same in both parts and in the
        // source.
        for (int i = 0; i < subs; i++) m.SetTriangles(s.tris[i].ToArray(), i);
        // A piece keeps its shape from here on: its lower-detail copies can be made at once.
        MeshDetail.MarkFinal(m);
        return m;
    }
}
