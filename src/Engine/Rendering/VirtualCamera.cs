using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A camera placement the <see cref="CameraDirector"/> can make live: the enabled virtual camera with the
/// highest <see cref="priority"/> drives the real camera (among equals, the one enabled last). Without a
/// <see cref="follow"/> target it sits at its own transform; with one it sits at the target plus
/// <see cref="followOffset"/>. Without a <see cref="lookAt"/> target it takes its own (or, when following, the
/// target's) rotation; with one it looks at the target plus <see cref="lookAtOffset"/>. Damping smooths the
/// movement: the value is roughly the seconds to catch up (0 = rigid).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [NotCloned] private Vector3 statePosition;
    [NotCloned] private Quaternion stateRotation = Quaternion.Identity;
    [NotCloned] private bool stateValid;
    [NotCloned] internal long activationStamp;

    public int priority { get; set; } = 10;

    public Transform? follow { get; set; }
    public Vector3 followOffset { get; set; } = new(0f, 2f, -6f);
    /// <summary>When set, <see cref="followOffset"/> turns with the follow target.</summary>
    public bool followOffsetInTargetSpace { get; set; }

    public Transform? lookAt { get; set; }
    public Vector3 lookAtOffset { get; set; }

    public float positionDamping { get; set; }
    public float rotationDamping { get; set; }

    /// <summary>Vertical field of view in degrees the camera takes while this one is live.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Orthographic half height taken while live (for orthographic cameras).</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Seconds of the blend when this camera becomes live; a negative value uses the director's default.</summary>
    public float blendInTime { get; set; } = -1f;

    /// <summary>Where this virtual camera puts the real camera now.</summary>
    public Vector3 statePositionValue => stateValid ? statePosition : DesiredPosition();
    public Quaternion stateRotationValue => stateValid ? stateRotation : DesiredRotation(DesiredPosition());

    /// <summary>Drops the damping history so the next update jumps to the target.</summary>
    public void SnapToTarget() => stateValid = false;

    private Vector3 DesiredPosition()
    {
        if (follow == null) return transform.position;
        var offset = followOffsetInTargetSpace ? Vector3.Transform(followOffset, follow.rotation) : followOffset;
        return follow.position + offset;
    }

    private Quaternion DesiredRotation(Vector3 position)
    {
        if (lookAt != null)
        {
            var dir = lookAt.position + lookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f) return Quat.LookRotation(dir);
        }
        return follow != null && followOffsetInTargetSpace ? follow.rotation : transform.rotation;
    }

    internal void UpdateState(float dt)
    {
        var p = DesiredPosition();
        if (!stateValid || positionDamping <= 0f || dt <= 0f) statePosition = p;
        else statePosition = Vector3.Lerp(statePosition, p, Damp(positionDamping, dt));
        var r = DesiredRotation(statePosition);
        if (!stateValid || rotationDamping <= 0f || dt <= 0f) stateRotation = r;
        else stateRotation = Quaternion.Slerp(stateRotation, r, Damp(rotationDamping, dt));
        stateValid = true;
    }

    /// <summary>Share of the remaining distance covered in dt: 99 % after <paramref name="damping"/> seconds.</summary>
    private static float Damp(float damping, float dt) => 1f - MathF.Exp(-4.6f * dt / damping);

    protected override void OnEnable()
    {
        var reg = EngineContext.Current.GetSystem<VirtualCameraRegistry>();
        activationStamp = reg.NextStamp();
        reg.Add(this);
        stateValid = false;
    }

    protected override void OnDisable() => EngineContext.Current.GetSystem<VirtualCameraRegistry>().Remove(this);
}
