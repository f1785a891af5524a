/*
 * Answers spatial questions about the colliders: rays, swept and overlapping convex shapes, bounds
 * and nearest points. The world-wide queries share one path: BeginQuery syncs the transforms and
 * stores the filter, the tree gives candidates by bounds, these are sorted by shape id, and
 * Accepts and an exact test decide. Results land in shared buffers that are handed out directly,
 * so a caller must be done with a list before the next query of that kind. RaycastCollider,
 * BoundsOf and ClosestPointOn work on one collider's shapes and skip the tree, the filter and the
 * sync.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kitchenette.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps the length of the swept bounding box in Sweep, so that an unlimited distance still
    /// gives a box of usable size.
    /// </summary>
    private const float FarAway = 1e6f;
    private readonly List<RaycastHit> hitBuffer = new();
    /// <summary>
    /// Maps a collider to its position in hitBuffer. Sorting makes these positions wrong, so the
    /// buffer is sorted after the last Keep.
    /// </summary>
    private readonly Dictionary<Collider, int> hitIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> overlapBuffer = new();
    private readonly HashSet<Collider> overlapSeen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filter of the running query, written by BeginQuery and read by Accepts.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;

    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) => x.hitDistance.CompareTo(y.hitDistance);

    /// <summary>Sorts the hit buffer nearest first without allocating.</summary>
    private void SortHits() => CollectionsMarshal.AsSpan(hitBuffer).Sort(ByDistance);

    /// <summary>A box support map that accepts zero thickness (a flat box is a rectangle).</summary>
    internal readonly struct BoxSupport : ISupportMappable
    {
        private readonly JVector half;

        public BoxSupport(Vector3 halfExtents)
        {
            var h = Vector3.Abs(halfExtents);
            // Half extents of (0.5, 0, 0.5) become (0.5, 0.0001, 0.5), so a flat box keeps a
            // sliver of volume. Negative sizes were made positive above.
            half = new JVector(MathF.Max(h.X, 1e-4f), MathF.Max(h.Y, 1e-4f), MathF.Max(h.Z, 1e-4f));
        }

        /// <summary>
        /// Returns the corner farthest along the direction by picking each axis by sign; a zero
        /// component takes the positive side. Direction (1, -2, 0) gives (half.X, -half.Y, half.Z).
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result)
            => result = new JVector(direction.X >= 0f ? half.X : -half.X, direction.Y >= 0f ? half.Y : -half.Y, direction.Z >= 0f ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;

        public Vector3 Half => half;
    }

    /// <summary>
    /// Must run before the tree is searched, so that moved transforms are taken into account. An
    /// explicit trigger choice beats the world's setting, which counts just for UseGlobal.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
    }

    /// <summary>
    /// The layer number picks one bit of the mask: layer 3 needs the bit with value 8. Masking with
    /// 31 keeps the shift within the 32 bits of an int.
    /// </summary>
    private bool Accepts(Collider c)
        => (queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queryTriggers || !c.isTrigger);

    /// <summary>
    /// NaN becomes 0, which the ray queries reject, and infinity becomes the largest finite float.
    /// Negative values pass through and are turned down by the callers.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsNaN(maxDistance) ? 0f : MathF.Min(maxDistance, float.MaxValue);

    /// <summary>
    /// A triangle index of -1 means that no mesh triangle was hit; it stays unless the mesh
    /// collider fills in the details.
    /// </summary>
    private RaycastHit MakeHit(Collider c, RigidBodyShape shape, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit
        {
            hitPoint = point,
            hitNormal = normal,
            hitDistance = distance,
            hitCollider = c,
            triangle = -1,
        };
        if (c is MeshCollider mc && shape is TriangleShape ts) mc.FillTriangleHit(ts, ref hit);
        return hit;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        var dir = direction.Normalized();
        float max = Limit(maxDistance);
        // Written as a negated comparison, so that NaN would fail it as well.
        if (disposed || dir == Vector3.Zero || !(max > 0f)) return false;
        BeginQuery(layerMask, q);
        RayCandidates(origin, dir);
        bool found = false;
        RigidBodyShape? best = null;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        // Starts at the allowed maximum and shrinks with each better hit. A hit exactly at the
        // maximum still counts, as nothing has been found yet.
        float bestDistance = max;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c || !Accepts(c)) continue;
            if (!RayShape(shape, origin, dir, out var n, out float lambda) || lambda > bestDistance) continue;
            // On a tie the earlier candidate stays, which is the one with the lower shape id.
            if (found && lambda == bestDistance) continue;
            found = true;
            best = shape;
            bestCollider = c;
            bestNormal = n;
            bestDistance = lambda;
        }
        if (!found) return false;
        hit = MakeHit(bestCollider!, best!, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>All colliders along the ray (nearest hit of each), sorted by distance, into the shared hit buffer.</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitBuffer.Clear();
        hitIndex.Clear();
        var dir = direction.Normalized();
        float max = Limit(maxDistance);
        if (disposed || dir == Vector3.Zero || !(max > 0f)) return hitBuffer;
        BeginQuery(layerMask, q);
        RayCandidates(origin, dir);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c || !Accepts(c)) continue;
            // The limit stays at max here, since farther colliders are wanted too; Keep thins out
            // several shapes of one collider.
            if (!RayShape(shape, origin, dir, out var n, out float lambda) || lambda > max) continue;
            Keep(MakeHit(c, shape, origin + dir * lambda, n, lambda));
        }
        SortHits();
        return hitBuffer;
    }

    /// <summary>
    /// Fills candidates with the proxies whose bounds the ray meets. The ray has no end here, so
    /// callers check the distance themselves.
    /// </summary>
    private void RayCandidates(Vector3 origin, Vector3 dir)
    {
        candidates.Clear();
        var sink = new ProxySink { List = candidates };
        JVector o = origin, d = dir;
        world.DynamicTree.Query(ref sink, in o, in d);
        SortCandidates();
    }

    /// <summary>
    /// A ray against one shape in world space. Shapes that contain the origin are misses. Triangles are tested
    /// here with their edges included (so a ray along a shared edge still hits) and only from their front.
    /// </summary>
    private static bool RayShape(RigidBodyShape shape, Vector3 origin, Vector3 dir, out Vector3 normal, out float distance)
    {
        if (shape is TriangleShape tri)
        {
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            return RayTriangle(origin, dir, ja, jb, jc, out normal, out distance);
        }
        JVector o = origin, d = dir;
        bool hit = shape.RayCast(in o, in d, out var n, out float lambda);
        normal = n;
        distance = lambda;
        // The engine reports a zero normal when the origin is inside the shape, and such a hit is
        // dropped.
        return hit && n != JVector.Zero;
    }

    /// <summary>
    /// Solves for the hit as a + u * e1 + v * e2 at distance t along d. With a = (0,0,0), b =
    /// (1,0,0), c = (0,1,0) and a ray from (0.25, 0.25, 2) along (0, 0, -1), facing is -1, det is
    /// 1, u and v are 0.25 and t is 2.
    /// </summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(n, d);
        // A triangle without area has a zero normal, gives 0 here and is a miss too.
        if (facing >= 0f) return false; // parallel, or seen from behind
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // In exact arithmetic det equals -facing, so it is positive once the test above has
        // passed.
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        // The small tolerance lets neighbouring triangles overlap slightly at their shared edge,
        // so rounding cannot open a gap between them.
        if (u < -eps || u > 1f + eps) return false;
        var qv = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(n);
        distance = t;
        return true;
    }

    /// <summary>Adds a hit, keeping only the nearest one per collider.</summary>
    private void Keep(in RaycastHit hit)
    {
        var c = hit.hitCollider!;
        if (hitIndex.TryGetValue(c, out int i))
        {
            // Replaced in place, so the stored index stays right. If a collider was kept at
            // distance 5, a hit at 3 takes its slot and one at 7 is dropped.
            if (hit.hitDistance < hitBuffer[i].hitDistance) hitBuffer[i] = hit;
            return;
        }
        hitIndex[c] = hitBuffer.Count;
        hitBuffer.Add(hit);
    }

    /// <summary>
    /// Tests one collider's shapes whatever its layer or trigger flag. The transforms are not
    /// synced here, so the shapes are used where they currently are.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = direction.Normalized();
        float max = Limit(maxDistance);
        if (dir == Vector3.Zero || !(max > 0f) || c.shapes == null) return false;
        bool found = false;
        foreach (var shape in c.shapes)
        {
            if (!RayShape(shape, origin, dir, out var n, out float lambda) || lambda > max) continue;
            if (found && lambda >= hit.hitDistance) continue;
            hit = MakeHit(c, shape, origin + dir * lambda, n, lambda);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Sweeps a convex shape along a direction; hits (nearest per collider) go into the shared hit buffer, sorted by
    /// distance. Colliders the shape overlaps at the start are hits at distance 0.
    /// </summary>
    internal List<RaycastHit> Sweep<T>(in T support, Vector3 center, Quaternion orientation, Vector3 halfBox, Vector3 direction,
        float maxDistance, int layerMask, QueryTriggerInteraction q) where T : ISupportMappable
    {
        hitBuffer.Clear();
        hitIndex.Clear();
        var dir = direction.Normalized();
        float max = Limit(maxDistance);
        // Unlike the rays, a sweep of length 0 is allowed; it reports what the shape overlaps at
        // the start.
        if (disposed || dir == Vector3.Zero || !(max >= 0f)) return hitBuffer;
        BeginQuery(layerMask, q);
        var rot = Normalized(orientation);

        // Candidates: everything whose bounds meet the box swept from start to end.
        var ext = RotatedExtents(halfBox, rot);
        var end = center + dir * MathF.Min(max, FarAway);
        // The box spans both end positions, grown by the extents of the rotated shape. A sweep
        // from the origin along x over 5 units with extents of 1 gives (-1,-1,-1) to (6,1,1).
        var box = new JBoundingBox(Vector3.Min(center, end) - ext, Vector3.Max(center, end) + ext);
        candidates.Clear();
        var sink = new ProxySink { List = candidates };
        world.DynamicTree.Query(ref sink, in box);
        SortCandidates();

        JQuaternion qa = rot;
        // The direction has unit length and serves as the velocity, so lambda is a distance. The
        // other shape gets zero velocity: its body counts as standing still.
        JVector pa = center, sweep = dir, still = JVector.Zero;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c || !Accepts(c)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var qb = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Sweep(in support, in shape, in qa, in qb, in pa, in pb, in sweep, in still,
                    out _, out var pointB, out var n, out float lambda)) continue;
            if (lambda > max) continue;
            // An overlap at the start has no usable contact point or normal, so the centre and the
            // reversed direction stand in for them.
            if (lambda <= 0f || n == JVector.Zero)
            {
                Keep(new RaycastHit { hitPoint = center, hitNormal = -dir, hitDistance = 0f, hitCollider = c, triangle = -1 });
                continue;
            }
            // The normal is turned round so that it points from the hit collider back towards the
            // moving shape.
            var normal = -((Vector3)n).Normalized();
            Keep(new RaycastHit { hitPoint = pointB, hitNormal = normal, hitDistance = lambda, hitCollider = c, triangle = -1 });
        }
        SortHits();
        return hitBuffer;
    }

    /// <summary>Colliders overlapping a convex shape, in the shared overlap buffer; stops after <paramref name="limit"/>.</summary>
    internal List<Collider> Overlap<T>(in T support, Vector3 center, Quaternion orientation, Vector3 halfBox, int layerMask,
        QueryTriggerInteraction q, int limit) where T : ISupportMappable
    {
        overlapBuffer.Clear();
        overlapSeen.Clear();
        if (disposed || limit <= 0) return overlapBuffer;
        BeginQuery(layerMask, q);
        var rot = Normalized(orientation);
        var ext = RotatedExtents(halfBox, rot);
        var box = new JBoundingBox(center - ext, center + ext);
        candidates.Clear();
        var sink = new ProxySink { List = candidates };
        world.DynamicTree.Query(ref sink, in box);
        SortCandidates();
        JQuaternion qa = rot;
        JVector pa = center;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c || !Accepts(c)) continue;
            // A collider with several shapes is listed once; after its first overlap its other
            // shapes are skipped.
            if (overlapSeen.Contains(c)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var qb = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb)) continue;
            overlapSeen.Add(c);
            overlapBuffer.Add(c);
            // Candidates come in shape id order, so a limited query returns the same colliders for
            // the same scene.
            if (overlapBuffer.Count >= limit) break;
        }
        return overlapBuffer;
    }

    /// <summary>
    /// A quaternion of nearly zero length, such as the default value, has no direction to normalise
    /// and would give NaN, so it counts as no rotation.
    /// </summary>
    internal static Quaternion Normalized(Quaternion q)
        => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    /// <summary>
    /// Half extents of the upright box around a rotated one: every world axis adds up the absolute
    /// shares of the three local axes. Half extents (2, 1, 1) turned 90 degrees about z become (1,
    /// 2, 1).
    /// </summary>
    private static Vector3 RotatedExtents(Vector3 half, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        half = Vector3.Abs(half);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    internal Bounds BoundsOf(Collider c)
    {
        var list = c.shapes;
        // Without shapes there is nothing to measure, so the result is a box of zero size at the
        // transform's position.
        if (list == null || list.Count == 0) return new Bounds(c.transform.position, Vector3.Zero);
        var box = list[0].WorldBoundingBox;
        for (int i = 1; i < list.Count; i++)
        {
            var other = list[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in other);
        }
        var b = new Bounds();
        b.SetMinMax(box.Min, box.Max);
        return b;
    }

    /// <summary>The nearest point of a collider to <paramref name="p"/>; <paramref name="inside"/> when p lies in a solid shape.</summary>
    internal Vector3 ClosestPointOn(Collider c, Vector3 p, out bool inside)
    {
        inside = false;
        var list = c.shapes;
        // Without shapes the point itself comes back and inside stays false, so callers cannot
        // tell this case from a point on the surface by the result alone.
        if (list == null || list.Count == 0) return p;
        var point = SupportPrimitives.CreatePoint();
        JVector jp = p;
        JQuaternion identity = JQuaternion.Identity;
        var best = p;
        float bestDistance = float.MaxValue;
        foreach (var shape in list)
        {
            var body = shape.RigidBody;
            if (body == null) continue;
            Vector3 q;
            if (shape is TriangleShape tri)
            {
                // A triangle is a surface without an interior, so it cannot set inside; a point
                // lying on it is simply at distance 0.
                tri.GetWorldVertices(out var a, out var b, out var cc);
                q = MeshGeometry.ClosestOnTriangle(p, a, b, cc, out _);
            }
            else
            {
                var qb = body.Orientation;
                var pb = body.Position;
                // False means that the point and the shape overlap, so no separating distance
                // exists. One such solid shape settles the answer, and the remaining shapes are
                // not looked at.
                if (!NarrowPhase.Distance(in point, in shape, in identity, in qb, in jp, in pb, out _, out var onShape, out _, out _))
                {
                    inside = true;
                    return p;
                }
                q = onShape;
            }
            // Squared distances rank the same as real ones and save the square root. On a tie the
            // earlier shape's point stays.
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return best;
    }
}
