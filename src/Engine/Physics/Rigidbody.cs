using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kitchenette.Engine;

/// <summary>
/// Puts an object under the physics simulation: gravity, forces, contacts. The colliders on the object and its
/// children (down to the next rigid body) form its shape. A dynamic body writes its pose to the transform after
/// each physics step; a kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic
/// bodies without being pushed. Forces are gathered and applied at the next physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private RigidbodyConstraints freeze;
    private CollisionDetectionMode detection;
    private bool customCenter;
    private Vector3 centerLocal;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal RigidBody? body;
    [NotCloned] internal List<Collider> colliders = new();
    [NotCloned] internal bool shapesDirty = true;
    /// <summary>Centre of mass in the body's frame (the transform's rotation, world lengths).</summary>
    [NotCloned] internal Vector3 com;
    [NotCloned] internal JSymmetricMatrix unitInertia = JSymmetricMatrix.Identity;
    [NotCloned] internal int syncedVersion = int.MinValue;
    [NotCloned] internal int depth;
    [NotCloned] internal Vector3 preStepVelocity;
    [NotCloned] internal float dampingStep = -1f;
    [NotCloned] internal bool driven;
    [NotCloned] internal bool moveTarget;
    [NotCloned] internal Vector3 movePosition;
    [NotCloned] internal Quaternion moveRotation = Quaternion.Identity;
    [NotCloned] internal bool pending;
    [NotCloned] internal Vector3 pendingForce, pendingAcceleration, pendingImpulse, pendingVelocity;
    [NotCloned] internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularImpulse, pendingAngularVelocity;
    [NotCloned] private Vector3 storedVelocity, storedAngularVelocity;

    /// <summary>Mass in kilograms (default 1).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(1e-7f, value);
            if (body != null && !shapesDirty) body.SetMassInertia(JSymmetricMatrix.Multiply(unitInertia, massValue), massValue, false);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); dampingStep = -1f; }
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); dampingStep = -1f; }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            driven = false;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
            foreach (var c in colliders)
                if (c.IsMeshTriangles) shapesDirty = true;
        }
    }

    /// <summary>Axes (world) along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints constraints
    {
        get => freeze;
        set
        {
            freeze = value;
            if (body != null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (body != null) body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => body != null ? body.Velocity : storedVelocity;
        set
        {
            storedVelocity = value;
            if (body == null) return;
            body.Velocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second (world axis times speed).</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            if (body == null) return;
            body.AngularVelocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Position of the body's object (its pivot) as the simulation sees it; setting it teleports the body.</summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            world!.SyncTransforms();
            return (Vector3)body.Position - Vector3.Transform(com, body.Orientation);
        }
        set
        {
            transform.position = value;
            world?.SyncTransforms();
        }
    }

    /// <summary>Rotation of the body; setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get => body != null ? body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            world?.SyncTransforms();
        }
    }

    /// <summary>Centre of mass in the object's local space: computed from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (customCenter) return centerLocal;
            world?.SyncTransforms();
            var s = transform.lossyScale;
            return new Vector3(Div(com.X, s.X), Div(com.Y, s.Y), Div(com.Z, s.Z));
        }
        set
        {
            customCenter = true;
            centerLocal = value;
            shapesDirty = true;
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (body == null) return transform.TransformPoint(centerOfMass);
            world!.SyncTransforms();
            return body.Position;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenter = false;
        shapesDirty = true;
    }

    internal bool HasCustomCenter => customCenter;
    internal Vector3 CustomCenter => centerLocal;

    public bool IsSleeping() => body != null && !body.IsActive;

    /// <summary>Stops the body and puts it to sleep (with the bodies resting on it) until something pushes it.</summary>
    public void Sleep()
    {
        if (body == null) return;
        ClearPending();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.World.ForceSleepIsland(body.Island);
    }

    public void WakeUp() => body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocity += force; break;
        }
        pending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about world axes (axis times strength).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngularVelocity += torque; break;
        }
        pending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The force falls off linearly from full strength at the centre to
    /// zero at <paramref name="explosionRadius"/>, measured to the nearest point of the body's colliders (a
    /// radius of 0 gives full strength at any distance). It points from the centre, lowered by
    /// <paramref name="upwardsModifier"/>, to that nearest point, where it is applied (so it can also spin the body).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition)) return;
        var centre = worldCenterOfMass;
        var target = centre;
        float distance = Vector3.Distance(explosionPosition, centre);
        if (world != null && colliders.Count > 0)
        {
            float best = float.MaxValue;
            foreach (var c in colliders)
            {
                if (c.isTrigger) continue;
                var p = world.ClosestPointOn(c, explosionPosition, out bool inside);
                float d = inside ? 0f : Vector3.Distance(p, explosionPosition);
                if (d < best)
                {
                    best = d;
                    target = inside ? centre : p;
                }
            }
            if (best < float.MaxValue) distance = best;
        }
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = target - from;
        if (dir.LengthSquared() < 1e-12f) dir = centre - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * falloff), target, mode);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>
    /// Moves the body to a position over the next physics step. A kinematic body sweeps there with the matching
    /// velocity (pushing what it meets); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!kinematic || body == null)
        {
            this.position = position;
            return;
        }
        if (!moveTarget) moveRotation = transform.rotation;
        movePosition = position;
        moveTarget = true;
    }

    /// <summary>Turns the body to a rotation over the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!kinematic || body == null)
        {
            this.rotation = rotation;
            return;
        }
        if (!moveTarget) movePosition = transform.position;
        moveRotation = Quaternion.Normalize(rotation);
        moveTarget = true;
    }

    protected override void OnEnable() => EngineContext.Current.GetSystem<PhysicsWorld>().AddRigidbody(this);

    protected override void OnDisable() => world?.RemoveRigidbody(this);

    /// <summary>Puts the stored settings on a freshly made simulation body.</summary>
    internal void ApplySettings(RigidBody b)
    {
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = gravity;
        b.AllowedMotion = ToMotionAxes(freeze);
        b.EnableCcd = detection == CollisionDetectionMode.Continuous;
        if (!kinematic)
        {
            b.Velocity = storedVelocity;
            b.AngularVelocity = storedAngularVelocity;
        }
        dampingStep = -1f;
    }

    /// <summary>Keeps the last velocities when the body leaves the simulation.</summary>
    internal void StoreState()
    {
        if (body == null) return;
        storedVelocity = body.Velocity;
        storedAngularVelocity = body.AngularVelocity;
    }

    internal void ClearPending()
    {
        pending = false;
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocity = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocity = Vector3.Zero;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Div(float a, float b) => MathF.Abs(b) > 1e-12f ? a / b : 0f;
}
