using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Global physics settings and scene queries: ray casts, sweeps and overlaps with layer masks. Queries see the
/// transforms as they are now (moved objects are synced first). The NonAlloc forms write into the caller's
/// array and allocate nothing; hits come nearest first.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static PhysicsWorld World => EngineContext.Current.GetSystem<PhysicsWorld>();
    private static LayerTable Layers => EngineContext.Current.GetSystem<LayerTable>();

    /// <summary>Gravity for every body that uses it (default (0, -9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Off: bodies stay where they are (queries work, static and kinematic colliders follow their transforms) until <see cref="Simulate"/>.</summary>
    public static bool autoSimulation
    {
        get => World.autoSimulation;
        set => World.autoSimulation = value;
    }

    /// <summary>Whether queries hit triggers unless they say otherwise (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    /// <summary>Solver iterations per step (default 6).</summary>
    public static int defaultSolverIterations
    {
        get => World.SolverIterations.solver;
        set => World.SolverIterations = (value, World.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per step (default 4).</summary>
    public static int defaultSolverVelocityIterations
    {
        get => World.SolverIterations.relaxation;
        set => World.SolverIterations = (World.SolverIterations.solver, value);
    }

    /// <summary>Runs one physics step of <paramref name="step"/> seconds now (for use with <see cref="autoSimulation"/> off).</summary>
    public static void Simulate(float step) => World.Step(step);

    /// <summary>Applies moved transforms to the simulation now (queries and steps do this by themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // ---- Layers ----

    /// <summary>Names a layer (8 to 31 are free for the game; the names of 0, 1, 2, 4 and 5 are built in).</summary>
    public static void SetLayerName(int layer, string name) => Layers.SetName(layer, name);

    /// <summary>Makes colliders on two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Layers.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Layers.Collides(layer1, layer2);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
        => World.SetIgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.IsIgnored(collider1, collider2);

    // ---- Ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The nearest hit along a ray. Colliders that contain the origin are not hit; mesh triangles are one-sided.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider along the ray (its nearest hit), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    /// <summary>Like <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into <paramref name="results"/>: the nearest hits that fit; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyHits(World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction), results);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyHits(World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results);

    // ---- Sphere casts ----

    /// <summary>Sweeps a sphere along a direction; the nearest hit. Colliders touched at the start report distance 0.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(SphereHits(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(SphereHits(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereHits(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyHits(SphereHits(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction), results);

    // ---- Box casts ----

    /// <summary>
    /// Sweeps a box (half extents, turned by <paramref name="orientation"/>; default = unturned) along a direction;
    /// the nearest hit. Zero half extents are allowed (a flat blade).
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(BoxHits(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    /// <summary>Every collider the swept box meets (its nearest hit), nearest first; colliders inside the box at the start come first with distance 0.</summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => BoxHits(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    /// <summary>Like <see cref="BoxCastAll"/> into <paramref name="results"/>: the nearest hits that fit; returns how many.</summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyHits(BoxHits(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction), results);

    // ---- Overlaps ----

    /// <summary>Colliders touching or inside a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereOverlap(position, radius, layerMask, queryTriggerInteraction, int.MaxValue).ToArray();

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyColliders(SphereOverlap(position, radius, layerMask, queryTriggerInteraction, results.Length), results);

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereOverlap(position, radius, layerMask, queryTriggerInteraction, 1).Count > 0;

    /// <summary>Colliders touching or inside a box (half extents, turned by <paramref name="orientation"/>).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, int.MaxValue).ToArray();

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyColliders(BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, results.Length), results);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, 1).Count > 0;

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    // ---- Helpers ----

    private static List<RaycastHit> SphereHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(MathF.Max(MathF.Abs(radius), 1e-4f));
        float r = MathF.Abs(radius);
        return World.Sweep(in sphere, origin, Quaternion.Identity, new Vector3(r), direction, maxDistance, mask, q);
    }

    private static List<RaycastHit> BoxHits(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance,
        int mask, QueryTriggerInteraction q)
    {
        var box = new PhysicsWorld.BoxSupport(halfExtents);
        return World.Sweep(in box, center, orientation, box.Half, direction, maxDistance, mask, q);
    }

    private static List<Collider> SphereOverlap(Vector3 position, float radius, int mask, QueryTriggerInteraction q, int limit)
    {
        float r = MathF.Max(MathF.Abs(radius), 1e-4f);
        var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(r);
        return World.Overlap(in sphere, position, Quaternion.Identity, new Vector3(r), mask, q, limit);
    }

    private static List<Collider> BoxOverlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q, int limit)
    {
        var box = new PhysicsWorld.BoxSupport(halfExtents);
        return World.Overlap(in box, center, orientation, box.Half, mask, q, limit);
    }

    private static bool First(List<RaycastHit> hits, out RaycastHit hit)
    {
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    private static int CopyHits(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    private static int CopyColliders(List<Collider> found, Collider[] results)
    {
        int n = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, n);
        return n;
    }
}
