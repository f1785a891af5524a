using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kitchenette.Engine;

/// <summary>
/// The shape an object has for physics: it collides, it is found by ray casts, sweeps and overlaps, and as a
/// trigger it reports overlaps without pushing. A collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent; without one it is static, and it follows its transform when that moves.
/// Sizes are in the object's local space and grow and shrink with its scale. Triggers report overlaps with any
/// other collider whose layer they collide with, whether either side moves by physics, by its transform or not
/// at all (only colliders of the same object or the same rigid body never report each other).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private PhysicMaterial? materialRef;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal Rigidbody? attached;
    /// <summary>The body holding this collider's shapes: the attached rigid body's, or its own static body.</summary>
    [NotCloned] internal Jitter2.Dynamics.RigidBody? owner;
    [NotCloned] internal Jitter2.Dynamics.RigidBody? staticBody;
    [NotCloned] internal List<RigidBodyShape>? shapes;
    [NotCloned] internal int syncedVersion = int.MinValue;
    [NotCloned] internal bool geometryDirty = true;
    [NotCloned] internal Vector3 builtScale;
    [NotCloned] internal Vector3 builtRelPos;
    [NotCloned] internal Quaternion builtRelRot = Quaternion.Identity;
    [NotCloned] internal int listeners;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerEnterHandler"/> ...) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// Friction and bounciness; none means the default (friction 0.6, no bounce). Changed values apply to
    /// contacts that start afterwards.
    /// </summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialRef;
        set
        {
            materialRef = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Same as <see cref="sharedMaterial"/>: materials are shared settings objects.</summary>
    public PhysicMaterial? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (world != null) return attached;
            for (var t = Owner?.transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.enabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the collider; empty when the collider is not in the simulation.</summary>
    public Bounds bounds
    {
        get
        {
            if (world == null) return default;
            world.SyncTransforms();
            return world.BoundsOf(this);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (world == null) return position;
        world.SyncTransforms();
        return world.ClosestPointOn(this, position, out _);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (world == null) return false;
        world.SyncTransforms();
        return world.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    protected sealed override void OnEnable() => EngineContext.Current.GetSystem<PhysicsWorld>().AddCollider(this);

    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        geometryDirty = true;
    }

    internal void MarkGeometryDirty()
    {
        geometryDirty = true;
        if (attached != null) attached.shapesDirty = true;
    }

    internal PhysicMaterial? Material => materialRef;

    internal bool IsMeshTriangles => this is MeshCollider { convex: false };

    /// <summary>
    /// Adds this collider's shapes, placed in the body's frame: a point p of the collider's local space, scaled by
    /// <see cref="ShapePlacement.Scale"/>, lands at Translation + Rotation * p.
    /// </summary>
    internal abstract void AppendShapes(List<RigidBodyShape> into, in ShapePlacement place, bool forDynamicBody);

    /// <summary>A primitive with its own offset and turn inside the collider's scaled local space, placed into the body.</summary>
    internal static RigidBodyShape Place(RigidBodyShape primitive, Vector3 localOffset, Quaternion localRotation, in ShapePlacement place)
    {
        var pos = place.Translation + Vector3.Transform(localOffset, place.Rotation);
        var rot = Quaternion.Normalize(place.Rotation * localRotation);
        bool noTurn = MathF.Abs(rot.W) > 0.9999999f;
        if (pos.LengthSquared() < 1e-14f && noTurn) return primitive;
        var m = noTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion(rot);
        return new TransformedShape(primitive, pos, m);
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>Where a collider's scaled local space sits in its body's frame.</summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Vector3 scale, Vector3 translation, Quaternion rotation)
    {
        Scale = scale;
        Translation = translation;
        Rotation = rotation;
    }

    public Vector3 Scale { get; }
    public Vector3 Translation { get; }
    public Quaternion Rotation { get; }
}
