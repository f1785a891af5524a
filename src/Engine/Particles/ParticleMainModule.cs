namespace Kitchenette.Engine;

/// <summary>
/// The main settings of a <see cref="ParticleSystem"/>. The module belongs to its system: code may keep the
/// reference it got from <see cref="ParticleSystem.main"/> and change settings through it later.
/// </summary>
public sealed class ParticleMainModule
{
    private int maxParticlesValue = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public MinMaxCurve startDelay { get; set; } = 0f;
    /// <summary>Seconds each particle lives.</summary>
    public MinMaxCurve startLifetime { get; set; } = 5f;
    /// <summary>Units per second along the shape's direction.</summary>
    public MinMaxCurve startSpeed { get; set; } = 5f;
    /// <summary>Width of the particle's quad in world units.</summary>
    public MinMaxCurve startSize { get; set; } = 1f;
    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve startRotation { get; set; } = 0f;
    public MinMaxGradient startColor { get; set; } = Color.white;
    /// <summary>Multiple of the system gravity (<see cref="ParticleSimulationSystem.gravity"/>).</summary>
    public float gravityModifier { get; set; }
    /// <summary>Fraction of the velocity lost per second (air drag).</summary>
    public float drag { get; set; }
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed { get; set; } = 1f;
    /// <summary>Plays on real time, also while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set => maxParticlesValue = Math.Max(0, value);
    }

    internal void CopyFrom(ParticleMainModule o)
    {
        duration = o.duration;
        loop = o.loop;
        startDelay = o.startDelay;
        startLifetime = o.startLifetime;
        startSpeed = o.startSpeed;
        startSize = o.startSize;
        startRotation = o.startRotation;
        startColor = o.startColor;
        gravityModifier = o.gravityModifier;
        drag = o.drag;
        simulationSpace = o.simulationSpace;
        simulationSpeed = o.simulationSpeed;
        useUnscaledTime = o.useUnscaledTime;
        playOnAwake = o.playOnAwake;
        maxParticles = o.maxParticles;
    }
}
