namespace Kitchenette.Engine;

/// <summary>Multiplies each particle's start colour by a gradient over its life (a fade-out, a tint).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled { get; set; }
    public ColorGradient color { get; set; } = ColorGradient.FadeOut();

    internal void CopyFrom(ParticleColorOverLifetimeModule o)
    {
        enabled = o.enabled;
        color = o.color;
    }
}
