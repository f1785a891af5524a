using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>The volume particles start in and the direction they start moving.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled { get; set; } = true;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float radius { get; set; } = 1f;
    /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
    public float radiusThickness { get; set; } = 1f;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float angle { get; set; } = 25f;
    /// <summary>Size of a box.</summary>
    public Vector3 scale { get; set; } = Vector3.One;
    /// <summary>Offset of the shape from the emitter.</summary>
    public Vector3 position { get; set; }
    /// <summary>Euler angles (degrees) of the shape relative to the emitter.</summary>
    public Vector3 rotation { get; set; }
    /// <summary>0 keeps the shape's direction, 1 makes it fully random.</summary>
    public float randomDirectionAmount { get; set; }

    internal void CopyFrom(ParticleShapeModule o)
    {
        enabled = o.enabled;
        shapeType = o.shapeType;
        radius = o.radius;
        radiusThickness = o.radiusThickness;
        angle = o.angle;
        scale = o.scale;
        position = o.position;
        rotation = o.rotation;
        randomDirectionAmount = o.randomDirectionAmount;
    }

    /// <summary>A start point and unit direction in the emitter's space.</summary>
    internal void Sample(out Vector3 point, out Vector3 direction)
    {
        if (!enabled)
        {
            point = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        float thick = Math.Clamp(radiusThickness, 0f, 1f);
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    direction = Rng.OnUnitSphere;
                    if (shapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                    point = direction * radius * RadialFraction(thick, 3);
                    break;
                }
            case ParticleSystemShapeType.Cone:
                {
                    var disc = Rng.InsideUnitCircle;
                    float len = disc.Length();
                    var dir2 = len > 1e-6f ? disc / len : Vector2.UnitX;
                    float r = radius * (thick >= 1f ? len : 1f - thick + thick * len);
                    float spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * Mathf.Deg2Rad);
                    float edge = radius > 1e-6f ? r / radius : len;
                    point = new Vector3(dir2 * r, 0f);
                    direction = Vector3.Normalize(new Vector3(dir2 * spread * edge, 1f));
                    break;
                }
            case ParticleSystemShapeType.Box:
                {
                    point = new Vector3(Rng.Range(-0.5f, 0.5f) * scale.X, Rng.Range(-0.5f, 0.5f) * scale.Y, Rng.Range(-0.5f, 0.5f) * scale.Z);
                    direction = Vector3.UnitZ;
                    break;
                }
            case ParticleSystemShapeType.Circle:
                {
                    float a = Rng.Value * MathF.Tau;
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    point = d * radius * RadialFraction(thick, 2);
                    direction = d;
                    break;
                }
            default:
                point = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        if (randomDirectionAmount > 0f)
            direction = Vector3.Normalize(Vector3.Lerp(direction, Rng.OnUnitSphere, Math.Clamp(randomDirectionAmount, 0f, 1f)) + new Vector3(1e-6f, 0f, 0f));
        if (rotation != Vector3.Zero)
        {
            var q = Quat.Euler(rotation);
            point = Vector3.Transform(point, q);
            direction = Vector3.Transform(direction, q);
        }
        point += position;
    }

    // Uniform in a shell from (1 - thickness) to 1 of the radius, by volume (dims 3) or area (dims 2).
    private static float RadialFraction(float thickness, int dims)
    {
        float inner = 1f - thickness;
        float u = Rng.Value;
        if (dims == 3)
        {
            float i3 = inner * inner * inner;
            return MathF.Cbrt(i3 + (1f - i3) * u);
        }
        float i2 = inner * inner;
        return MathF.Sqrt(i2 + (1f - i2) * u);
    }
}
