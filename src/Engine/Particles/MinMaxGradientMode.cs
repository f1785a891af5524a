namespace Kitchenette.Engine;

public enum MinMaxGradientMode
{
    /// <summary>Every particle gets <see cref="MinMaxGradient.color"/>.</summary>
    Color = 0,
    /// <summary>Each particle gets a random blend between <see cref="MinMaxGradient.colorMin"/> and <see cref="MinMaxGradient.colorMax"/>.</summary>
    TwoColors = 2,
}
