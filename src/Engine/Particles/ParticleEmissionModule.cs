namespace Kitchenette.Engine;

/// <summary>How many particles a playing system emits: a rate per second and bursts at times of the cycle.</summary>
public sealed class ParticleEmissionModule
{
    private ParticleBurst[] bursts = [];

    public bool enabled { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public MinMaxCurve rateOverTime { get; set; } = 10f;

    public int burstCount => bursts.Length;

    public ParticleBurst GetBurst(int index) => bursts[index];

    public void SetBursts(params ParticleBurst[] value) => bursts = (ParticleBurst[])(value ?? []).Clone();

    public void SetBurst(int index, ParticleBurst burst)
    {
        if (index >= bursts.Length) Array.Resize(ref bursts, index + 1);
        bursts[index] = burst;
    }

    internal ParticleBurst[] Bursts => bursts;

    internal void CopyFrom(ParticleEmissionModule o)
    {
        enabled = o.enabled;
        rateOverTime = o.rateOverTime;
        bursts = (ParticleBurst[])o.bursts.Clone();
    }
}
