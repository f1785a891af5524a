using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// How a world-space particle effect looks (splashes, sparks, puffs, smoke). Ranges are (min, max); what is left
/// null keeps the engine's default.
/// </summary>
public sealed record ParticleLook
{
    /// <summary>Seconds a particle lives.</summary>
    public required Vector2 Lifetime { get; init; }
    /// <summary>Start speed, units a second.</summary>
    public required Vector2 Speed { get; init; }
    /// <summary>Start size, units.</summary>
    public required Vector2 Size { get; init; }
    /// <summary>Each particle starts at a colour between these two.</summary>
    public (Color From, Color To)? Colors { get; init; }
    /// <summary>Share of the world's gravity that pulls the particles (negative: they rise).</summary>
    public float? Gravity { get; init; }
    /// <summary>How fast the particles slow down.</summary>
    public float? Drag { get; init; }
    /// <summary>Seconds one play of the effect lasts.</summary>
    public float? Duration { get; init; }
    /// <summary>Most particles alive at once.</summary>
    public int? MaxParticles { get; init; }
    /// <summary>Whether the effect starts over when its duration ends.</summary>
    public bool? Loop { get; init; }
    /// <summary>Whether the effect plays as soon as its object is made.</summary>
    public bool? PlayOnAwake { get; init; }
    /// <summary>Particles a second while playing; 0 for an effect that only emits when told to, or in bursts.</summary>
    public float Rate { get; init; }
    /// <summary>Particles emitted at once when the effect starts (0: none).</summary>
    public short Burst { get; init; }
    /// <summary>Where particles are born (a sphere by default) ...</summary>
    public ParticleSystemShapeType Shape { get; init; } = ParticleSystemShapeType.Sphere;
    /// <summary>... and how large that is.</summary>
    public float Radius { get; init; }
    /// <summary>Opening of a cone, degrees.</summary>
    public float? Angle { get; init; }
    /// <summary>Turn of the emitting shape, degrees.</summary>
    public Vector3? ShapeRotation { get; init; }
    /// <summary>Particles fade out from this share of their life on.</summary>
    public float? FadeOutFrom { get; init; }
    /// <summary>Whether particles change size over their life; <see cref="SizeCurve"/> says how (the engine's shrink by default).</summary>
    public bool SizeOverLifetime { get; init; }
    /// <summary>Size over life (0..1 of the life to a factor of the start size).</summary>
    public AnimationCurve? SizeCurve { get; init; }
    /// <summary>Drawn additively (glows, sparks) instead of blended.</summary>
    public bool Additive { get; init; }
}

/// <summary>Adds particle effects described by a <see cref="ParticleLook"/>.</summary>
public static class ParticleLooks
{
    /// <summary>A particle system on <paramref name="go"/>, simulated in world space, set up as <paramref name="look"/> says.</summary>
    public static ParticleSystem Add(GameObject go, ParticleLook look)
    {
        var ps = go.AddComponent<ParticleSystem>();
        if (look.Additive) ps.additive = true;
        var main = ps.main;
        if (look.Loop is { } loop) main.loop = loop;
        if (look.PlayOnAwake is { } awake) main.playOnAwake = awake;
        if (look.Duration is { } duration) main.duration = duration;
        main.startLifetime = new MinMaxCurve(look.Lifetime.X, look.Lifetime.Y);
        main.startSpeed = new MinMaxCurve(look.Speed.X, look.Speed.Y);
        main.startSize = new MinMaxCurve(look.Size.X, look.Size.Y);
        if (look.Colors is { } colors) main.startColor = new MinMaxGradient(colors.From, colors.To);
        if (look.Gravity is { } gravity) main.gravityModifier = gravity;
        if (look.Drag is { } drag) main.drag = drag;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        if (look.MaxParticles is { } max) main.maxParticles = max;
        ps.emission.rateOverTime = look.Rate;
        if (look.Burst > 0) ps.emission.SetBursts(new ParticleBurst(0f, look.Burst));
        ps.shape.shapeType = look.Shape;
        if (look.Angle is { } angle) ps.shape.angle = angle;
        ps.shape.radius = look.Radius;
        if (look.ShapeRotation is { } rotation) ps.shape.rotation = rotation;
        if (look.SizeOverLifetime)
        {
            ps.sizeOverLifetime.enabled = true;
            if (look.SizeCurve != null) ps.sizeOverLifetime.size = look.SizeCurve;
        }
        if (look.FadeOutFrom is { } fade)
        {
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = ColorGradient.FadeOut(fade);
        }
        return ps;
    }
}
