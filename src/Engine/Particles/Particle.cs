using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// One live particle. Positions and velocities are in the system's simulation space (world, or the
/// emitter's position and rotation for local space).
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float startLifetime;
    public float age;

    public readonly float remainingLifetime => startLifetime - age;

    /// <summary>Fraction of its life that has passed, 0 to 1.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Math.Clamp(age / startLifetime, 0f, 1f) : 1f;
}
