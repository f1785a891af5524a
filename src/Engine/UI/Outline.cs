using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>An outline around the graphic: copies of it in the effect colour, offset all around: <see cref="Shadow.effectDistance"/> is its thickness along x and y.</summary>
public sealed class Outline : Shadow
{
    private const float Diagonal = 0.70710678f;

    internal const int RingCopies = 8;

    internal override int CopyCount => RingCopies;

    internal override Vector2 CopyOffset(int index)
        => RingOffset(index, new Vector2(MathF.Abs(effectDistance.X), MathF.Abs(effectDistance.Y)));

    /// <summary>Offsets of a ring of copies: four along the axes, four on the diagonals, all at distance d.</summary>
    internal static Vector2 RingOffset(int index, Vector2 d)
    {
        return index switch
        {
            0 => new Vector2(d.X, 0),
            1 => new Vector2(-d.X, 0),
            2 => new Vector2(0, d.Y),
            3 => new Vector2(0, -d.Y),
            4 => new Vector2(d.X, d.Y) * Diagonal,
            5 => new Vector2(-d.X, d.Y) * Diagonal,
            6 => new Vector2(d.X, -d.Y) * Diagonal,
            _ => new Vector2(-d.X, -d.Y) * Diagonal,
        };
    }
}
