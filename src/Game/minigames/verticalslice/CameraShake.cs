/*
 * While time remains, each Update eases the camera 30 percent of the way to a random point around
 * the local position stored in OnEnable, so the camera must be at rest when this is enabled.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>Shakes the level camera for a moment after the win; disabled in the scene until then.</summary>
public class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1.0f;

    private Vector3 originalPos;

    protected override void Awake()
    {
        if (camTransform == null) camTransform = Camera.main?.transform;
    }

    protected override void OnEnable()
    {
        if (camTransform != null) originalPos = camTransform.localPosition;
    }

    public void Shake(float duration) => shakeDuration = duration;

    protected override void Update()
    {
        if (camTransform == null) return;
        if (shakeDuration > 0f)
        {
            // The offset shrinks with the time left: with 0.5 seconds to go it is at most 0.7 *
            // 0.5 = 0.35 units.
            var target = originalPos + Rng.InsideUnitSphere * shakeAmount * shakeDuration;
            camTransform.localPosition = Vector3.Lerp(camTransform.localPosition, target, 0.3f);
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.localPosition = originalPos;
        }
    }
}
