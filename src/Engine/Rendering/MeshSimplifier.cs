/*
 * Thins a mesh in one greedy pass and takes a snapshot each time the live triangle count has about
 * halved. Levels first welds vertices by position into corners, then sums plane quadrics per
 * corner and marks open borders; after that it queues edge collapses by cost and works through
 * them. The local functions Offer, CanMove, TryCollapse and Build share its arrays, so quadrics,
 * borders and edge counts must be complete before the first Offer. MeshDetail calls Levels on a
 * worker thread with a private copy of the mesh, because the source arrays are read until the last
 * snapshot is built.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>One lower-detail copy of a mesh and how far (in the mesh's own units) its surface may stray from the original.</summary>
internal readonly record struct MeshLevel(Mesh Mesh, float Error);

/// <summary>
/// Makes lower-detail copies of a mesh by collapsing edges onto their neighbours in the order of least
/// quadric error (the mean squared distance to the planes of the original triangles that met there).
/// Corners keep their own vertex data, so texture coordinates, normals and colours stay as they were; seams
/// (where a corner has several vertices, as along a hard cut edge or a texture seam) only collapse along
/// themselves, open borders only along the border, and no collapse may turn a triangle over.
/// </summary>
internal static class MeshSimplifier
{
    private struct Quadric
    {
        /// <summary>
        /// A to J are the upper triangle of a symmetric 4x4 matrix, the weighted products of (a, b,
        /// c, d) for planes ax + by + cz + d = 0; W is the total weight. The plane y = 2 with
        /// weight 1 gives E = 1, G = -2, J = 4, so a point at y = 5 scores 25 - 20 + 4 = 9, its
        /// distance 3 squared.
        /// </summary>
        public double A, B, C, D, E, F, G, H, I, J, W;

        /// <summary>
        /// The normal must have unit length, or the result is no longer a squared distance. The
        /// weight scales the coefficients and also goes into W, so Error can divide by it again.
        /// </summary>
        public static Quadric Plane(Vector3 n, float d, double w)
        {
            double a = n.X, b = n.Y, c = n.Z, dd = d;
            return new Quadric
            {
                A = w * a * a, B = w * a * b, C = w * a * c, D = w * a * dd,
                E = w * b * b, F = w * b * c, G = w * b * dd,
                H = w * c * c, I = w * c * dd,
                J = w * dd * dd,
                W = w,
            };
        }

        /// <summary>
        /// Adding coefficients adds the squared distances they stand for, so merging two corners
        /// needs no list of planes. A plane known to both corners then counts twice.
        /// </summary>
        public void Add(in Quadric q)
        {
            A += q.A; B += q.B; C += q.C; D += q.D; E += q.E; F += q.F; G += q.G; H += q.H; I += q.I; J += q.J; W += q.W;
        }

        /// <summary>Mean squared distance from a point to the planes gathered here.</summary>
        public readonly double Error(Vector3 p) => W > 0 ? Math.Max(Sum(p), 0) / W : 0;

        /// <summary>
        /// Rounding can push this slightly below zero for a point on its planes, which is why Error
        /// clamps it before dividing.
        /// </summary>
        private readonly double Sum(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return A * x * x + 2 * B * x * y + 2 * C * x * z + 2 * D * x + E * y * y + 2 * F * y * z + 2 * G * y + H * z * z + 2 * I * z + J;
        }
    }

    /// <summary>
    /// Copies with about half, a quarter, ... of the triangles, down to <paramref name="minTriangles"/>, finest first;
    /// fewer (or none) when collapsing stops paying off.
    /// </summary>
    public static List<MeshLevel> Levels(Mesh source, int minTriangles = 24, int maxLevels = 3)
    {
        var levels = new List<MeshLevel>();
        var verts = source.Vertices;
        int vertexCount = verts.Length;
        int subs = source.subMeshCount;
        int triCount = 0;
        for (int s = 0; s < subs; s++) triCount += source.GetTriangles(s).Length / 3;
        // With the default minimum of 24, a mesh below 48 triangles returns no levels, since even
        // the first halving would go under the minimum.
        if (vertexCount == 0 || triCount < minTriangles * 2) return levels;

        // Corners: vertices at the same place share one, whatever else they carry.
        var cornerOf = new int[vertexCount];
        // Positions are matched by exact equality, so two vertices a tiny distance apart stay
        // separate corners and the gap between them counts as an open border.
        var cornerIndex = new Dictionary<Vector3, int>(vertexCount);
        var corners = new List<Vector3>(vertexCount);
        for (int v = 0; v < vertexCount; v++)
        {
            if (!cornerIndex.TryGetValue(verts[v], out int c))
            {
                c = corners.Count;
                cornerIndex[verts[v]] = c;
                corners.Add(verts[v]);
            }
            cornerOf[v] = c;
        }
        int cornerCount = corners.Count;

        // Triangles as vertex triples; corner data alongside.
        var tv = new int[triCount * 3];
        var tsub = new int[triCount];
        var alive = new bool[triCount];
        int t = 0;
        for (int s = 0; s < subs; s++)
        {
            var tris = source.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The unsigned casts reject negative and too large indices in one test. Skipped
                // triangles leave no hole, because t advances only for stored ones; triCount is
                // cut to t afterwards.
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
                tv[t * 3] = a;
                tv[t * 3 + 1] = b;
                tv[t * 3 + 2] = c;
                tsub[t] = s;
                // A triangle with two vertices on one corner has no area. It starts out dead, so
                // it adds no planes or edges and is absent from the copies.
                alive[t] = cornerOf[a] != cornerOf[b] && cornerOf[b] != cornerOf[c] && cornerOf[a] != cornerOf[c];
                t++;
            }
        }
        triCount = t;

        var quadrics = new Quadric[cornerCount];
        var around = new List<int>[cornerCount];
        for (int c = 0; c < cornerCount; c++) around[c] = new List<int>(8);
        var edgeUse = new Dictionary<long, int>(triCount * 2);
        int live = 0;
        for (int i = 0; i < triCount; i++)
        {
            if (!alive[i]) continue;
            live++;
            int a = cornerOf[tv[i * 3]], b = cornerOf[tv[i * 3 + 1]], c = cornerOf[tv[i * 3 + 2]];
            var n = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
            float len = n.Length();
            // A triangle with almost no area has no dependable normal, so it adds no plane, yet it
            // still counts for adjacency and edge use.
            if (len > 1e-12f)
            {
                n /= len;
                var q = Quadric.Plane(n, -Vector3.Dot(n, corners[a]), 1.0);
                quadrics[a].Add(q);
                quadrics[b].Add(q);
                quadrics[c].Add(q);
            }
            around[a].Add(i);
            around[b].Add(i);
            around[c].Add(i);
            CountEdge(edgeUse, a, b);
            CountEdge(edgeUse, b, c);
            CountEdge(edgeUse, c, a);
        }
        // Checked again because invalid and zero-area triangles have now been left out of the
        // count.
        if (live < minTriangles * 2) return levels;

        // Open borders: a steep plane through each border edge keeps the outline where it is.
        var border = new bool[cornerCount];
        for (int i = 0; i < triCount; i++)
        {
            if (!alive[i]) continue;
            for (int k = 0; k < 3; k++)
            {
                int a = cornerOf[tv[i * 3 + k]], b = cornerOf[tv[i * 3 + (k + 1) % 3]], c = cornerOf[tv[i * 3 + (k + 2) % 3]];
                // An edge used by one live triangle is open. The plane built below contains that
                // edge and stands at right angles to the triangle, so sliding along the border
                // costs nothing while leaving it is charged at ten times the weight of a surface
                // plane.
                if (edgeUse[EdgeKey(a, b)] != 1) continue;
                border[a] = border[b] = true;
                var e = corners[b] - corners[a];
                var fn = Vector3.Cross(e, corners[c] - corners[a]);
                var n = Vector3.Cross(e, fn);
                float len = n.Length();
                if (len <= 1e-12f) continue;
                n /= len;
                var q = Quadric.Plane(n, -Vector3.Dot(n, corners[a]), 10.0);
                quadrics[a].Add(q);
                quadrics[b].Add(q);
            }
        }

        // Scratch lists reused by CanMove and TryCollapse; their contents last only until the next
        // Attributes call on the same list.
        var attribA = new List<int>(8);
        var attribB = new List<int>(8);
        var remap = new Dictionary<int, int>(8);
        var removed = new bool[cornerCount];
        // Raised when a corner absorbs another. Queue entries carry the stamps they were priced
        // with, so outdated ones are recognised and skipped when dequeued instead of being
        // searched for and removed.
        var stamp = new int[cornerCount];
        var queue = new PriorityQueue<(int from, int to, int sf, int st), double>(edgeUse.Count);
        foreach (var key in edgeUse.Keys)
        {
            // Undoes EdgeKey: the smaller corner index sits in the high 32 bits, the larger in the
            // low 32.
            int a = (int)(key >> 32), b = (int)(key & 0xffffffff);
            Offer(a, b);
        }

        // Costs do not have to rise from one collapse to the next, so the highest so far is kept
        // and a coarser level never reports a smaller error than a finer one.
        double maxCost = 0;
        // From 96 live triangles the targets are 48 and then 24; the next, 12, is under the
        // default minimum and ends the loop. Each new target is half of the count actually
        // reached.
        int target = live / 2;
        while (levels.Count < maxLevels && target >= minTriangles && queue.TryDequeue(out var e, out double cost))
        {
            if (removed[e.from] || removed[e.to] || stamp[e.from] != e.sf || stamp[e.to] != e.st) continue;
            if (!TryCollapse(e.from, e.to)) continue;
            maxCost = Math.Max(maxCost, cost);
            if (live > target) continue;
            // Costs are squared distances, so the root turns them back into mesh units: a cost of
            // 0.0004 becomes an error of 0.02.
            levels.Add(new MeshLevel(Build(), (float)Math.Sqrt(Math.Max(maxCost, 0))));
            target = live / 2;
        }
        return levels;

        // Prices both directions with the two quadrics combined, each at the position of the
        // corner that would survive. A direction that CanMove refuses is not queued.
        void Offer(int a, int b)
        {
            if (removed[a] || removed[b]) return;
            var q = quadrics[a];
            q.Add(quadrics[b]);
            double toB = q.Error(corners[b]), toA = q.Error(corners[a]);
            if (CanMove(a, b)) queue.Enqueue((a, b, stamp[a], stamp[b]), Math.Max(toB, 0));
            if (CanMove(b, a)) queue.Enqueue((b, a, stamp[b], stamp[a]), Math.Max(toA, 0));
        }

        bool CanMove(int from, int to)
        {
            // Two border corners may also be joined by an interior edge; collapsing across it
            // would pinch the surface, so the edge itself must be open. An interior corner may
            // still move onto the border.
            if (border[from] && !(border[to] && IsBorderEdge(from, to))) return false;
            // A corner on a seam only slides along the seam.
            if (Attributes(from, attribA) > 1 && Attributes(to, attribB) < 2) return false;
            return true;
        }

        bool IsBorderEdge(int a, int b) => edgeUse.TryGetValue(EdgeKey(a, b), out int n) && n == 1;

        // Gathers the distinct vertices that live triangles use at a corner. More than one means
        // the corner lies on a seam.
        int Attributes(int corner, List<int> into)
        {
            into.Clear();
            foreach (int i in around[corner])
            {
                if (!alive[i]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = tv[i * 3 + k];
                    if (cornerOf[v] == corner && !into.Contains(v)) into.Add(v);
                }
            }
            return into.Count;
        }

        // Tests come first and change no geometry, so a refusal leaves the mesh as it was. Only
        // then are triangles rewired, state merged and new offers made.
        bool TryCollapse(int from, int to)
        {
            var pTo = corners[to];
            // No triangle that stays may turn over or collapse to a sliver.
            foreach (int i in around[from])
            {
                if (!alive[i]) continue;
                int a = cornerOf[tv[i * 3]], b = cornerOf[tv[i * 3 + 1]], c = cornerOf[tv[i * 3 + 2]];
                // Triangles that also touch the target vanish in the collapse, so their shape
                // afterwards does not matter.
                if (a == to || b == to || c == to) continue;
                var pa = corners[a];
                var pb = corners[b];
                var pc = corners[c];
                var before = Vector3.Cross(pb - pa, pc - pa);
                if (a == from) pa = pTo;
                else if (b == from) pb = pTo;
                else pc = pTo;
                var after = Vector3.Cross(pb - pa, pc - pa);
                float bl = before.Length(), al = after.Length();
                if (al <= 1e-12f || bl <= 1e-12f) return false;
                // The dot product over both lengths is the cosine of the turn, so a normal may
                // swing by up to about 72 degrees.
                if (Vector3.Dot(before, after) < 0.3f * bl * al) return false;
            }
            // Each vertex of the moving corner becomes the vertex of the target whose data is closest.
            Attributes(from, attribA);
            Attributes(to, attribB);
            if (attribB.Count == 0) return false;
            remap.Clear();
            foreach (int va in attribA)
            {
                int best = attribB[0];
                float bestD = float.MaxValue;
                foreach (int vb in attribB)
                {
                    float d = AttributeDistance(source, va, vb);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = vb;
                    }
                }
                remap[va] = best;
            }
            foreach (int i in around[from])
            {
                if (!alive[i]) continue;
                bool hasTo = false;
                for (int k = 0; k < 3; k++)
                    if (cornerOf[tv[i * 3 + k]] == to) hasTo = true;
                // Collapsing an ordinary interior edge removes two triangles this way, a border
                // edge one. The survivors are pointed at the target's vertices and join its list.
                if (hasTo)
                {
                    alive[i] = false;
                    live--;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tv[i * 3 + k];
                    if (cornerOf[v] == from) tv[i * 3 + k] = remap[v];
                }
                around[to].Add(i);
            }
            // The removal mark, merged quadric and new stamp must be in place before the offers
            // below, which read them for price and validity.
            removed[from] = true;
            quadrics[to].Add(quadrics[from]);
            stamp[to]++;
            around[from].Clear();
            around[to].RemoveAll(i => !alive[i]);
            // Fresh offers for the target's edges.
            var seen = new HashSet<int>();
            // When the triangle between both corners and a neighbour dies, its two other edges
            // become one. If the moved corner's edge was open, the merged edge is open too;
            // otherwise an existing count for the target's edge stands.
            foreach (int i in around[to])
                for (int k = 0; k < 3; k++)
                {
                    int c = cornerOf[tv[i * 3 + k]];
                    if (c != to && seen.Add(c))
                    {
                        // Border edges carry over to the collapsed corner.
                        if (edgeUse.Remove(EdgeKey(from, c), out int n) && n == 1) edgeUse[EdgeKey(to, c)] = 1;
                        else edgeUse.TryAdd(EdgeKey(to, c), 2);
                        Offer(to, c);
                    }
                }
            return true;
        }

        // Writes the live triangles into fresh arrays, so later collapses leave earlier levels
        // untouched. Vertices are numbered at first use, which drops unused ones, and an attribute
        // array is copied only if it covers each source vertex.
        Mesh Build()
        {
            var normals = source.Normals;
            var uv = source.UV;
            var colors = source.Colors;
            var newIndex = new int[vertexCount];
            Array.Fill(newIndex, -1);
            var outV = new List<Vector3>();
            var outN = new List<Vector3>();
            var outUV = new List<Vector2>();
            var outC = new List<Color>();
            var subTris = new List<int>[subs];
            for (int s = 0; s < subs; s++) subTris[s] = new List<int>();
            for (int i = 0; i < triCount; i++)
            {
                if (!alive[i]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = tv[i * 3 + k];
                    if (newIndex[v] < 0)
                    {
                        newIndex[v] = outV.Count;
                        outV.Add(verts[v]);
                        if (normals.Length == vertexCount) outN.Add(normals[v]);
                        if (uv.Length == vertexCount) outUV.Add(uv[v]);
                        if (colors.Length == vertexCount) outC.Add(colors[v]);
                    }
                    subTris[tsub[i]].Add(newIndex[v]);
                }
            }
            var m = new Mesh { name = source.name + " (lower detail)" };
            m.Vertices = outV.ToArray();
            if (outN.Count > 0) m.Normals = outN.ToArray();
            if (outUV.Count > 0) m.UV = outUV.ToArray();
            if (outC.Count > 0) m.Colors = outC.ToArray();
            // Sub-meshes that lost their triangles stay as empty lists, so material indices still
            // match.
            m.subMeshCount = subs;
            for (int s = 0; s < subs; s++) m.SetTriangles(subTris[s].ToArray(), s);
            // The same box as the original, so culling and batching do not change with the detail.
            m.bounds = source.bounds;
            return m;
        }
    }

    /// <summary>
    /// Sums squared differences without weights; an array too short for both indices adds nothing.
    /// Normals at right angles add 2, a texture shift of 0.1 only 0.01, so across a hard edge the
    /// normal decides.
    /// </summary>
    private static float AttributeDistance(Mesh m, int a, int b)
    {
        float d = 0;
        var n = m.Normals;
        if (n.Length > Math.Max(a, b)) d += Vector3.DistanceSquared(n[a], n[b]);
        var uv = m.UV;
        if (uv.Length > Math.Max(a, b)) d += Vector2.DistanceSquared(uv[a], uv[b]);
        var c = m.Colors;
        if (c.Length > Math.Max(a, b))
        {
            var ca = c[a];
            var cb = c[b];
            d += (ca.r - cb.r) * (ca.r - cb.r) + (ca.g - cb.g) * (ca.g - cb.g) + (ca.b - cb.b) * (ca.b - cb.b) + (ca.a - cb.a) * (ca.a - cb.a);
        }
        return d;
    }

    /// <summary>
    /// Gives the same key in either direction: (7, 3) and (3, 7) both put 3 in the high half and 7
    /// in the low.
    /// </summary>
    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CountEdge(Dictionary<long, int> uses, int a, int b)
    {
        var k = EdgeKey(a, b);
        uses[k] = uses.TryGetValue(k, out int n) ? n + 1 : 1;
    }
}
