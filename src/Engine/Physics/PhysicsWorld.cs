/*
 * Connects registered rigid bodies and colliders to a Jitter2 world and advances both in step.
 * Registration assigns each collider to the nearest registered body at or above it, or to a static
 * body of its own, and only marks shapes dirty; SyncTransforms does the actual building later.
 * Step runs in a fixed order: sync transforms, turn gathered forces into velocities, solve, write
 * poses back, report contacts. Version numbers stored on bodies and colliders tell a transform
 * moved by game code from one written by the simulation. A solver body's position is the centre of
 * mass, not the object's pivot, so code that crosses that border adds or subtracts the rotated
 * com.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kitchenette.Engine;

/// <summary>
/// The physics simulation of one engine context (on Jitter2). Each physics step it brings bodies in line with
/// moved transforms, applies gathered forces, steps the solver, writes the poses of dynamic bodies back to their
/// transforms and reports trigger and collision contacts to behaviours. Game code uses <see cref="Physics"/>,
/// <see cref="Rigidbody"/> and the colliders; this type exposes settings and counters.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IShutdownSystem
{
    internal readonly World world;
    private readonly LayerTable layers;
    /// <summary>
    /// Each body's slot is its index here, which makes removal constant-time; SortBodies puts
    /// parents before children and must renumber the slots.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Maps solver shape ids to colliders. The two rebuild methods fill it and ForgetShapes empties
    /// it, so shapes must leave through ForgetShapes or stale ids stay behind.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Weak keys let a mesh be collected even though its geometry is cached here.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, MeshGeometry> geometries = new();
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Scratch list for the centre-of-mass pass in RebuildBody; its contents hold for one collider
    /// at a time.
    /// </summary>
    private readonly List<RigidBodyShape> shapeBuffer = new();
    /// <summary>
    /// One delegate shared by all bodies, so registering a body does not allocate another.
    /// </summary>
    private readonly Action<Arbiter> beginCollide;
    private bool orderDirty;
    /// <summary>
    /// Once set, unregistering still tidies the lists, but the removal paths stop calling into the
    /// disposed solver world.
    /// </summary>
    private bool disposed;

    public PhysicsWorld()
    {
        // Needs a current engine context at construction, because the layer table is fetched from
        // it once and kept.
        layers = EngineContext.Current.GetSystem<LayerTable>();
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
            SolveMode = SolveMode.Deterministic,
        };
        beginCollide = OnBeginCollide;
    }

    /// <summary>Off: bodies do not move (transforms still sync, queries still work) until <see cref="Simulate"/> is called.</summary>
    public bool autoSimulation { get; set; } = true;

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Solver iterations per step and velocity relaxation iterations (default 6 and 4).</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        // Out-of-range values are raised to the minimum rather than rejected: (0, -2) becomes (1,
        // 0).
        set => world.SolverIterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
    }

    /// <summary>Sub-steps per physics step (default 1).</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether resting bodies fall asleep (default on).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Runs the solver on worker threads. Off by default so that runs stay reproducible.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Wall time of the last step, in milliseconds (sync, solve, write-back and contact reports).</summary>
    public double LastStepMilliseconds { get; private set; }

    public int RigidbodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies currently awake.</summary>
    public int AwakeCount
    {
        get
        {
            // Counted afresh on each read, so the cost grows with the number of bodies. Kinematic
            // bodies are left out even while active.
            int n = 0;
            foreach (var rb in bodies)
                if (rb.body!.IsActive && !rb.isKinematic) n++;
            return n;
        }
    }

    public void FixedStep(float dt)
    {
        if (autoSimulation) Step(dt);
        else SyncTransforms();
    }

    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // steps.
        if (disposed || !(dt > 0f)) return;
        double start = Time.realtimeNow;
        // Must come before Prepare, which relies on up-to-date inertia, centre of mass and pose to
        // convert forces and move targets.
        SyncTransforms();
        for (int i = 0; i < bodies.Count; i++) Prepare(bodies[i], dt);
        // Without a rigid body nothing can move or touch (static colliders never meet each other, triggers are
        // found by queries), and the solver's fixed cost per step is all there would be to pay.
        if (bodies.Count > 0) world.Step(dt, Multithreaded);
        StepCount++;
        // Poses are written before contacts are reported, so the transforms already hold this
        // step's result by then.
        WriteBack();
        ReportContacts();
        LastStepMilliseconds = (Time.realtimeNow - start) * 1000.0;
    }

    internal MeshGeometry GeometryOf(Mesh mesh)
    {
        // A cached entry counts only while its version matches the mesh; after an edit the
        // geometry is built again and replaces the old entry.
        if (geometries.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        g = MeshGeometry.Build(mesh);
        geometries.AddOrUpdate(mesh, g);
        return g;
    }

    // ---- Registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        // A non-null world marks a body as registered, so a second call does nothing.
        if (rb.world != null || disposed) return;
        rb.world = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += beginCollide;
        rb.body = b;
        rb.ApplySettings(b);
        rb.colliders.Clear();
        // The new solver body has no shapes yet. The flag makes the next SyncTransforms build
        // them, compute the mass properties and place the body.
        rb.shapesDirty = true;
        rb.syncedVersion = int.MinValue;
        rb.driven = rb.moveTarget = false;
        orderDirty = true;
        // Colliders at or below this object may so far belong to a body higher up or to static
        // bodies of their own, and now have to move over.
        ReattachBelow(rb.transform);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.world != this) return;
        // Swap-removal: the last body takes the freed slot. With five bodies, removing slot 1
        // moves the body from slot 4 there. If the removed body is itself last, it is written onto
        // itself and then dropped.
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        bodies.RemoveAt(last);
        // Cleared before the orphans look for a new body, since NearestBody would otherwise find
        // this one again.
        rb.world = null;
        rb.slot = -1;
        // Reads the velocities from the solver body, so it has to run before that body is let go;
        // ApplySettings restores them to a dynamic body when it is registered again.
        rb.StoreState();
        rb.ClearPending();
        // A copy, because the body's own list is emptied before the colliders are attached
        // elsewhere.
        var orphans = rb.colliders.ToArray();
        rb.colliders.Clear();
        foreach (var c in orphans)
        {
            // Needs the owner to take shapes off the solver body, so it precedes clearing that
            // field.
            ForgetShapes(c);
            c.attached = null;
            c.owner = null;
        }
        if (rb.body != null && !disposed) world.Remove(rb.body);
        rb.body = null;
        foreach (var c in orphans)
            if (c.world == this) Attach(c, NearestBody(c));
        // The swap may have put a child ahead of its parent.
        orderDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world != null || disposed) return;
        c.world = this;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.shapes ??= new List<RigidBodyShape>(1);
        // Shapes are not built here; the next SyncTransforms sees the flag and does it.
        c.geometryDirty = true;
        c.syncedVersion = int.MinValue;
        Attach(c, NearestBody(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        DropPairs(c);
        ForgetShapes(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            // Losing a collider changes the body's mass distribution, so the remaining shapes are
            // rebuilt around a new centre at the next sync.
            c.attached.shapesDirty = true;
        }
        if (c.staticBody != null && !disposed) world.Remove(c.staticBody);
        c.staticBody = null;
        c.attached = null;
        c.owner = null;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.world = null;
        c.slot = -1;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent.</summary>
    private Rigidbody? NearestBody(Collider c)
    {
        // Starts at the collider's own object and climbs. Unregistered bodies are passed over:
        // with a disabled body on a wheel and an enabled one on the car above it, the wheel's
        // collider goes to the car.
        for (var t = c.transform; t != null; t = t.parent)
        {
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody rb && rb.world == this) return rb;
        }
        return null;
    }

    /// <summary>Re-resolves the body of every collider under <paramref name="t"/> (a body appeared there).</summary>
    private void ReattachBelow(Transform t)
    {
        // Descends through nested bodies as well; their colliders resolve to the same nearer body
        // as before and are left alone.
        foreach (var comp in t.gameObject.components)
            if (comp is Collider c && c.world == this)
            {
                var rb = NearestBody(c);
                if (rb != c.attached) Attach(c, rb);
            }
        foreach (var child in t.children) ReattachBelow(child);
    }

    /// <summary>Moves a collider onto a rigid body, or onto a static body of its own.</summary>
    private void Attach(Collider c, Rigidbody? rb)
    {
        // Null equal to null is not enough to stop: a newly added collider has neither a rigid
        // body nor a static one and still needs the latter.
        if (c.attached == rb && (rb != null || c.staticBody != null)) return;
        // Runs while the owner still refers to the old body, from which the shapes must be
        // removed.
        ForgetShapes(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.shapesDirty = true;
        }
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.attached = rb;
        if (rb != null)
        {
            rb.colliders.Add(c);
            rb.shapesDirty = true;
            c.owner = rb.body;
        }
        else
        {
            // One static body per collider, tagged with that collider, lets a scenery collider
            // move by setting a pose and lets ColliderOf answer without a lookup.
            var sb = world.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            c.staticBody = sb;
            c.owner = sb;
        }
        // Shapes are built relative to their body, so a change of body invalidates them even if
        // the collider has not moved.
        c.geometryDirty = true;
        c.syncedVersion = int.MinValue;
    }

    /// <summary>Takes the collider's shapes off its body.</summary>
    private void ForgetShapes(Collider c)
    {
        var list = c.shapes;
        if (list == null || list.Count == 0) return;
        var owner = c.owner;
        foreach (var s in list)
        {
            shapeOwners.Remove(s.ShapeId);
            // Preserve leaves mass and inertia alone, since RebuildBody sets them explicitly
            // afterwards. The owner test skips shapes that are no longer on that body.
            if (owner != null && !disposed && s.RigidBody == owner) owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        list.Clear();
    }

    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        // The body's tag settles the simple cases: a static body names its collider, and a rigid
        // body with one collider leaves no doubt. With several colliders, the shape id has to be
        // looked up.
        switch (shape.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody { colliders.Count: 1 } rb:
                return rb.colliders[0];
            default:
                return shapeOwners.TryGetValue(shape.ShapeId, out var owner) ? owner : null;
        }
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        // Ordering the ids makes the key the same for (a, b) and (b, a). Ids 7 and 3 give 3 in the
        // upper half and 7 in the lower, or 12884901895. The uint cast stops a negative lower id
        // from overwriting the upper half with sign bits.
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ignore) ignoredPairs.Add(PairKey(a, b));
        else ignoredPairs.Remove(PairKey(a, b));
    }

    /// <summary>
    /// The count test spares the key computation when no pair is ignored.
    /// </summary>
    internal bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    internal bool CanTouch(Collider a, Collider b)
        => layers.Collides(a.gameObject.layer, b.gameObject.layer) && !IsIgnored(a, b);

    // ---- Transform sync ----

    /// <summary>
    /// Brings the simulation in line with the transforms: re-parented colliders change body, moved or resized
    /// colliders are rebuilt, static and kinematic bodies follow their transforms, and dynamic bodies whose
    /// transform was set by code are placed there.
    /// </summary>
    internal void SyncTransforms()
    {
        if (disposed) return;
        if (orderDirty) SortBodies();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.transform;
            int v = t.version;
            bool meshChanged = c is MeshCollider mc && mc.MeshChanged;
            // The common case for scenery at rest: same transform version, clean geometry,
            // unchanged mesh.
            if (v == c.syncedVersion && !c.geometryDirty && !meshChanged) continue;
            // Reparenting shows up as a version change, so the search for a body is made just for
            // colliders whose transform changed.
            if (v != c.syncedVersion)
            {
                var rb = NearestBody(c);
                if (rb != c.attached) Attach(c, rb);
            }
            // Read after the possible Attach above, which may have replaced it.
            var a = c.attached;
            if (a != null)
            {
                // A collider carried along by its body gets a new version but keeps its relative
                // placement, so it causes no rebuild.
                if (!a.shapesDirty && (c.geometryDirty || meshChanged || PlacementChanged(c, a))) a.shapesDirty = true;
            }
            else if (c.geometryDirty || meshChanged || !Near(Vector3.Abs(t.lossyScale), c.builtScale))
            {
                RebuildStatic(c);
            }
            else
            {
                // Scale and geometry still match the built shapes, so a new pose on the static
                // body is enough.
                c.staticBody!.Position = t.position;
                c.staticBody.Orientation = t.rotation;
            }
            c.syncedVersion = v;
        }
        // Runs after the collider loop, which decides which bodies have dirty shapes. RebuildBody
        // ends by placing the body, so a rebuilt one needs no separate Teleport.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.shapesDirty) RebuildBody(rb);
            else if (rb.transform.version != rb.syncedVersion) Teleport(rb);
        }
    }

    private static bool PlacementChanged(Collider c, Rigidbody rb)
    {
        Placement(c, rb, out var scale, out var pos, out var rot);
        // The absolute dot product treats q and -q as the same rotation. The threshold allows a
        // difference of roughly a thousandth of a radian, so rounding does not trigger rebuilds.
        return !Near(scale, c.builtScale) || !Near(pos, c.builtRelPos) || MathF.Abs(Quaternion.Dot(rot, c.builtRelRot)) < 0.9999999f;
    }

    /// <summary>Where a collider sits relative to its body's transform (rotation frame, world lengths).</summary>
    private static void Placement(Collider c, Rigidbody rb, out Vector3 scale, out Vector3 pos, out Quaternion rot)
    {
        var t = c.transform;
        scale = Vector3.Abs(t.lossyScale);
        if (ReferenceEquals(t, rb.transform))
        {
            // Exact values for a collider on the body's own object avoid rounding noise from
            // inverting the rotation.
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var rt = rb.transform;
        var inv = Quaternion.Inverse(rt.rotation);
        // The body's rotation is undone but its scale is not: a child at local x = 1 under a body
        // scaled by 2 gets x = 2.
        pos = Vector3.Transform(t.position - rt.position, inv);
        rot = Quaternion.Normalize(inv * t.rotation);
    }

    /// <summary>
    /// The tolerance grows with the size of a: about 0.00001 units near zero and 0.001 at length
    /// 100, in keeping with float precision.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * (1f + a.LengthSquared());

    private void RebuildStatic(Collider c)
    {
        var sb = c.staticBody!;
        ForgetShapes(c);
        var t = c.transform;
        var scale = Vector3.Abs(t.lossyScale);
        // Shapes are built around the origin and the world pose goes on the body, which is why a
        // later move needs no rebuild.
        c.AppendShapes(c.shapes!, new ShapePlacement(scale, Vector3.Zero, Quaternion.Identity), false);
        foreach (var s in c.shapes!)
        {
            sb.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }
        var m = c.Material;
        sb.Friction = m?.SolverFriction ?? DefaultFriction;
        sb.Restitution = m?.bounciness ?? 0f;
        sb.Position = t.position;
        sb.Orientation = t.rotation;
        c.builtScale = scale;
        c.geometryDirty = false;
    }

    internal const float DefaultFriction = 0.6f;

    private void RebuildBody(Rigidbody rb)
    {
        var b = rb.body!;
        // Drops each shape's id from the lookup before ClearShapes takes off whatever is still on
        // the body.
        foreach (var c in rb.colliders) ForgetShapes(c);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var rt = rb.transform;

        // Centre of mass: the volume-weighted centre of the solid colliders, unless set by code.
        Vector3 com;
        // Converts the local centre to world lengths: (0, 1, 0) under a scale of 2 becomes (0, 2,
        // 0).
        if (rb.HasCustomCenter) com = rb.CustomCenter * rt.lossyScale;
        else
        {
            // A separate first pass is needed because the final shapes are placed relative to the
            // centre it finds. Volume 1 at x = 0 and volume 3 at x = 4 give a centre at x = 3.
            var sum = Vector3.Zero;
            float total = 0f;
            foreach (var c in rb.colliders)
            {
                // Skips triggers, and also triangle meshes on kinematic bodies; the && binds
                // before the ||.
                if (c.isTrigger || c.IsMeshTriangles && rb.isKinematic) continue;
                Placement(c, rb, out var scale, out var pos, out var rot);
                shapeBuffer.Clear();
                c.AppendShapes(shapeBuffer, new ShapePlacement(scale, pos, rot), !rb.isKinematic);
                foreach (var s in shapeBuffer)
                {
                    if (s is TriangleShape) continue;
                    s.CalculateMassInertia(out _, out var center, out float m);
                    sum += (Vector3)center * m;
                    total += m;
                }
            }
            // With no solid volume the centre falls back to the pivot.
            com = total > 0f ? sum / total : Vector3.Zero;
        }

        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float volume = 0f;
        PhysicMaterial? firstMaterial = null;
        bool anySolid = false;
        foreach (var c in rb.colliders)
        {
            Placement(c, rb, out var scale, out var pos, out var rot);
            // Subtracting com puts the centre of mass at the solver body's origin, so the inertia
            // parts summed below share that reference point.
            c.AppendShapes(c.shapes!, new ShapePlacement(scale, pos - com, rot), !rb.isKinematic);
            c.builtScale = scale;
            // Stored without the com offset, because PlacementChanged compares it with a fresh
            // Placement result; an offset value would look like a move.
            c.builtRelPos = pos;
            c.builtRelRot = rot;
            c.geometryDirty = false;
            // The first solid collider in list order supplies the material for the whole body;
            // OnBeginCollide refines it per contact pair when either side has a material.
            if (!c.isTrigger && !anySolid)
            {
                anySolid = true;
                firstMaterial = c.Material;
            }
            foreach (var s in c.shapes!)
            {
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwners[s.ShapeId] = c;
                // Trigger shapes stay on the body but add no mass, and triangles enclose no
                // volume.
                if (c.isTrigger || s is TriangleShape) continue;
                s.CalculateMassInertia(out var part, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, part);
                volume += m;
            }
        }
        // Kept per unit of mass so that the mass setter can rescale it without a rebuild. A sum of
        // 6 over volume 3 gives 2, and mass 5 then makes it 10. Bodies without volume get a small
        // uniform inertia instead of a division by zero.
        rb.unitInertia = volume > 1e-12f
            ? JSymmetricMatrix.Multiply(inertia, 1f / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);
        b.SetMassInertia(JSymmetricMatrix.Multiply(rb.unitInertia, rb.mass), rb.mass, false);
        b.Friction = firstMaterial?.SolverFriction ?? DefaultFriction;
        b.Restitution = firstMaterial?.bounciness ?? 0f;
        rb.com = com;
        rb.shapesDirty = false;
        // Comes last because placement depends on the new com, even when the transform has not
        // moved.
        Teleport(rb);
    }

    private static void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        var rot = t.rotation;
        // Pivot plus rotated com. With the pivot at (5, 0, 0), com (0, 1, 0) and a quarter turn
        // about Z, the body sits at (4, 0, 0). WriteBack does the reverse.
        b.Position = t.position + Vector3.Transform(rb.com, rot);
        b.Orientation = rot;
        // A kinematic body placed by its transform must not keep drifting on an old velocity.
        // Dynamic bodies keep theirs through a teleport.
        if (rb.isKinematic && !rb.moveTarget)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        rb.syncedVersion = t.version;
    }

    /// <summary>Sorts bodies parents-first so that writing a parent's pose never undoes a child's.</summary>
    private void SortBodies()
    {
        orderDirty = false;
        bool nested = false;
        foreach (var rb in bodies)
        {
            rb.depth = 0;
            for (var p = rb.transform.parent; p != null; p = p.parent) rb.depth++;
            if (rb.depth > 0) nested = true;
        }
        // Without nesting no pose affects another, so the sort and renumbering can be skipped.
        if (!nested) return;
        bodies.Sort(static (x, y) => x.depth.CompareTo(y.depth));
        // RemoveRigidbody indexes by slot, so the slots must follow the new order.
        for (int i = 0; i < bodies.Count; i++) bodies[i].slot = i;
    }

    // ---- Step ----

    private static void Prepare(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        // Damping is recomputed when the step length changes or a drag setter has reset
        // dampingStep to -1. A drag of 2 at a step of 0.02 gives 0.04; products above 1 are capped
        // at 1.
        if (rb.dampingStep != dt)
        {
            rb.dampingStep = dt;
            b.Damping = (Mathf.Clamp01(rb.drag * dt), Mathf.Clamp01(rb.angularDrag * dt));
        }
        if (rb.isKinematic)
        {
            if (rb.moveTarget)
            {
                rb.moveTarget = false;
                var targetRot = rb.moveRotation;
                var targetPos = rb.movePosition + Vector3.Transform(rb.com, targetRot);
                // The velocity that covers the gap in exactly one step: 1 unit in 0.02 s is 50
                // units per second. Moving this way, rather than jumping, lets the solver push
                // what is in the path.
                b.Velocity = (targetPos - (Vector3)b.Position) / dt;
                b.AngularVelocity = AngularStep(b.Orientation, targetRot) / dt;
                rb.driven = true;
            }
            else if (rb.driven)
            {
                // The step after a driven move without a new target: the velocity is cleared, or
                // the body would run on past its goal.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.driven = false;
            }
        }
        else if (rb.pending)
        {
            float inv = 1f / rb.mass;
            // Forces and accelerations scale with dt, impulses and velocity changes do not; forces
            // and impulses are divided by mass. At mass 2 and dt 0.02, a force of 100, an
            // acceleration of 50, an impulse of 2 and a velocity change of 1 each add 1.
            var dv = (rb.pendingForce * inv + rb.pendingAcceleration) * dt + rb.pendingImpulse * inv + rb.pendingVelocity;
            var dw = InverseInertiaWorld(b, rb.pendingTorque * dt + rb.pendingAngularImpulse)
                + rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocity;
            rb.ClearPending();
            if (dv != Vector3.Zero) b.Velocity = (Vector3)b.Velocity + dv;
            if (dw != Vector3.Zero) b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
            // Inputs that cancel out to zero do not wake a sleeping body.
            if (dv != Vector3.Zero || dw != Vector3.Zero) b.SetActivationState(true);
        }
        // Taken after the gathered forces but before the solver changes the velocity through
        // contacts.
        rb.preStepVelocity = b.Velocity;
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as axis times angle (radians).</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Both signs describe the same rotation; a positive W picks the shorter way, so a turn of
        // 270 degrees becomes 90 the other way.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // Almost no rotation: the axis would come from dividing by nearly zero.
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    /// <summary>World inverse inertia times a vector: rotate into the body, apply, rotate back.</summary>
    private static Vector3 InverseInertiaWorld(RigidBody b, Vector3 v)
    {
        if (v == Vector3.Zero) return v;
        Quaternion q = b.Orientation;
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var inv = b.InverseInertia;
        // The matrix is symmetric, so six entries suffice and M12, M13 and M23 each serve two
        // rows.
        var r = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (!b.IsActive) continue;
            // A kinematic body at rest follows its transform, so writing to it would merely bump
            // the version. One that is driven or has a velocity set by code is written.
            if (rb.isKinematic && !rb.driven && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero) continue;
            Quaternion rot = b.Orientation;
            var pos = (Vector3)b.Position - Vector3.Transform(rb.com, rot);
            var t = rb.transform;
            if (t.parent == null) t.SetLocalPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(pos, rot);
            // Marks the body as written for the second pass.
            rb.syncedVersion = int.MaxValue;
        }
        // Versions are recorded once all poses are written, because writing a parent can change
        // the versions of children handled earlier or later. The next sync then does not take the
        // simulation's own moves for edits by code.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.syncedVersion != int.MaxValue) continue;
            rb.syncedVersion = rb.transform.version;
            foreach (var c in rb.colliders) c.syncedVersion = c.transform.version;
        }
    }

    /// <summary>Friction and bounce of a new contact pair, combined from both colliders' materials.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        // A reference into the solver's contact data, so the assignments below take effect in
        // place.
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var ma = a.Material;
        var mb = b.Material;
        // With no material on either side, the values the solver already has are kept. If one is
        // missing, it counts as default friction, no bounce and averaging.
        if (ma == null && mb == null) return;
        var ca = ma?.frictionCombine ?? PhysicMaterialCombine.Average;
        var cb = mb?.frictionCombine ?? PhysicMaterialCombine.Average;
        cd.Friction = PhysicMaterial.Combine(ma?.SolverFriction ?? DefaultFriction, mb?.SolverFriction ?? DefaultFriction, ca, cb);
        cd.Restitution = PhysicMaterial.Combine(ma?.bounciness ?? 0f, mb?.bounciness ?? 0f,
            ma?.bounceCombine ?? PhysicMaterialCombine.Average, mb?.bounceCombine ?? PhysicMaterialCombine.Average);
    }

    /// <summary>Decides which shape pairs the solver considers: no triggers, no ignored layer or collider pairs.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public PairFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Returning true lets the pair through, so anything that is not a body shape or has no
            // known collider is left to the solver.
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = owner.ColliderOf(sa);
            var b = owner.ColliderOf(sb);
            if (a is null || b is null) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return owner.CanTouch(a, b);
        }
    }
}
