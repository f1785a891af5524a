using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the live <see cref="VirtualCamera"/> (the enabled one with
/// the highest priority). When the live camera changes, position, rotation and field of view blend from where
/// the camera is to the new one over the blend time (<see cref="defaultBlend"/>, 2 s ease in-out unless the new
/// camera says otherwise; a time of 0 cuts). The first live camera is taken at once. Runs in the late update,
/// after game code has moved the targets. With no virtual camera enabled the camera is left alone.
/// </summary>
public sealed class CameraDirector : Behaviour
{
    [NotCloned] private Camera? cam;
    [NotCloned] private VirtualCamera? live;
    [NotCloned] private bool blending;
    [NotCloned] private float blendElapsed;
    [NotCloned] private CameraBlendDefinition blend;
    [NotCloned] private Vector3 fromPosition;
    [NotCloned] private Quaternion fromRotation;
    [NotCloned] private float fromFov, fromOrtho;

    public CameraBlendDefinition defaultBlend { get; set; } = CameraBlendDefinition.Default;

    /// <summary>Blend with the unscaled frame time (keeps moving while the game is paused by time scale).</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>The virtual camera driving the camera now, or null.</summary>
    public VirtualCamera? activeVirtualCamera => live;

    public bool isBlending => blending;

    /// <summary>Progress of the running blend, 0..1 (1 when none runs).</summary>
    public float blendProgress => blending && blend.time > 0f ? Mathf.Clamp01(blendElapsed / blend.time) : 1f;

    /// <summary>Raised when the live virtual camera changes: (previous, next).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? activeCameraChanged;

    protected override void LateUpdate() => Step(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the director by dt seconds (the late update calls it each frame).</summary>
    public void Step(float dt)
    {
        cam ??= GetComponent<Camera>();
        var reg = EngineContext.Current.GetSystem<VirtualCameraRegistry>();
        foreach (var v in reg.Cameras) v.UpdateState(dt);
        var next = reg.Live();
        if (next != live)
        {
            var previous = live;
            if (live == null || next == null) blending = false;
            else StartBlend(next);
            live = next;
            activeCameraChanged?.Invoke(previous, next);
        }
        if (live == null) return;

        var pos = live.statePositionValue;
        var rot = live.stateRotationValue;
        float fov = live.fieldOfView, ortho = live.orthographicSize;
        if (blending)
        {
            blendElapsed += dt;
            float t = blend.time > 0f ? blendElapsed / blend.time : 1f;
            if (t >= 1f) blending = false;
            else
            {
                float w = blend.Evaluate(t);
                pos = Vector3.Lerp(fromPosition, pos, w);
                rot = Quaternion.Slerp(fromRotation, rot, w);
                fov = Mathf.LerpUnclamped(fromFov, fov, w);
                ortho = Mathf.LerpUnclamped(fromOrtho, ortho, w);
            }
        }
        transform.SetPositionAndRotation(pos, rot);
        if (cam != null)
        {
            cam.fieldOfView = fov;
            cam.orthographicSize = ortho;
        }
    }

    private void StartBlend(VirtualCamera next)
    {
        var def = next.blendInTime >= 0f ? new CameraBlendDefinition(defaultBlend.style, next.blendInTime) : defaultBlend;
        if (def.IsCut)
        {
            blending = false;
            return;
        }
        // Blend from wherever the camera is now, also from the middle of another blend.
        fromPosition = transform.position;
        fromRotation = transform.rotation;
        fromFov = cam?.fieldOfView ?? next.fieldOfView;
        fromOrtho = cam?.orthographicSize ?? next.orthographicSize;
        blend = def;
        blendElapsed = 0f;
        blending = true;
    }
}
