namespace Kitchenette.Engine;

/// <summary>A round soft brush for <see cref="PaintCanvas"/>: radius, hard core and strength per dab.</summary>
public sealed class PaintBrush
{
    private float radiusValue = 0.05f;
    private float hardnessValue = 0.5f;
    private float strengthValue = 1f;

    public PaintBrush() { }

    public PaintBrush(float radius, BrushUnits units = BrushUnits.TextureCoordinates, float hardness = 0.5f, float strength = 1f)
    {
        this.radius = radius;
        this.units = units;
        this.hardness = hardness;
        this.strength = strength;
    }

    /// <summary>Radius in <see cref="units"/>.</summary>
    public float radius { get => radiusValue; set => radiusValue = MathF.Max(0f, value); }

    public BrushUnits units { get; set; } = BrushUnits.TextureCoordinates;

    /// <summary>Share of the radius painted at full strength (1 = a hard disc, 0 = soft all the way from the centre).</summary>
    public float hardness { get => hardnessValue; set => hardnessValue = Mathf.Clamp01(value); }

    /// <summary>How far one dab moves the mask towards painted (or erased) at the brush centre (1 = all the way).</summary>
    public float strength { get => strengthValue; set => strengthValue = Mathf.Clamp01(value); }

    /// <summary>Weight of the brush at a distance from its centre, as a fraction of the radius.</summary>
    internal float Falloff(float d)
    {
        if (d >= 1f) return 0f;
        if (d <= hardnessValue) return 1f;
        float t = (d - hardnessValue) / (1f - hardnessValue);
        return 1f - t * t * (3f - 2f * t);
    }
}
