namespace Kitchenette.Engine;

/// <summary>A particle's start colour: one colour, or a random blend between two.</summary>
public struct MinMaxGradient
{
    public MinMaxGradientMode mode;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        mode = MinMaxGradientMode.Color;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = MinMaxGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    /// <summary>The single colour (shared with <see cref="colorMax"/>).</summary>
    public Color color
    {
        readonly get => colorMax;
        set => colorMax = value;
    }

    /// <summary>The colour for a draw t in [0, 1].</summary>
    public readonly Color Evaluate(float t)
    {
        if (mode == MinMaxGradientMode.Color) return colorMax;
        return new Color(
            colorMin.r + (colorMax.r - colorMin.r) * t,
            colorMin.g + (colorMax.g - colorMin.g) * t,
            colorMin.b + (colorMax.b - colorMin.b) * t,
            colorMin.a + (colorMax.a - colorMin.a) * t);
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
