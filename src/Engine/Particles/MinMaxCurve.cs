namespace Kitchenette.Engine;

/// <summary>A particle setting that is either one value or a random value between two.</summary>
public struct MinMaxCurve
{
    public MinMaxCurveMode mode;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        mode = MinMaxCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = MinMaxCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    /// <summary>The single value (the upper one in <see cref="MinMaxCurveMode.TwoConstants"/>).</summary>
    public float constant
    {
        readonly get => constantMax;
        set
        {
            constantMax = value;
            if (mode == MinMaxCurveMode.Constant) constantMin = value;
        }
    }

    /// <summary>The value for a draw t in [0, 1].</summary>
    public readonly float Evaluate(float t) => mode == MinMaxCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * t;

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public override readonly string ToString()
        => mode == MinMaxCurveMode.Constant ? FormattableString.Invariant($"{constantMax}") : FormattableString.Invariant($"[{constantMin}, {constantMax}]");
}
