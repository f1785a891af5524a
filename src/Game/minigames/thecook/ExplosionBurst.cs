using Kitchenette.Engine;

namespace TheCook;

/// <summary>On the bomb's explosion effect: each time it is shown it bursts its particles and shakes the camera.</summary>
public sealed class ExplosionBurst : Behaviour
{
    public ParticleSystem? Fire;
    public ParticleSystem? Smoke;
    public ParticleSystem? Flash;
    public Transform? ShakeTarget;
    public int FireCount = 70;
    public int SmokeCount = 26;

    protected override void OnEnable()
    {
        if (Fire != null) Fire.Emit(FireCount);
        if (Smoke != null) Smoke.Emit(SmokeCount);
        if (Flash != null) Flash.Emit(5);
        if (ShakeTarget != null) ShakeTarget.ShakePosition(0.6f, 1.4f, 24);
    }
}
