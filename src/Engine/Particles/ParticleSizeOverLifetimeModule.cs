namespace Kitchenette.Engine;

/// <summary>Multiplies each particle's start size by a curve over its life (time and value from 0 to 1).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled { get; set; }
    public AnimationCurve size { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float sizeMultiplier { get; set; } = 1f;

    internal void CopyFrom(ParticleSizeOverLifetimeModule o)
    {
        enabled = o.enabled;
        size = o.size;
        sizeMultiplier = o.sizeMultiplier;
    }
}
