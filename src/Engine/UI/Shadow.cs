using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Draws the graphic on its object once more, offset and in a colour, beneath itself.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in the graphic's local units (x right, y up).</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiplies the effect colour's alpha by the graphic's.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    /// <summary>Offsets the copies are drawn at.</summary>
    internal virtual int CopyCount => 1;

    internal virtual Vector2 CopyOffset(int index) => effectDistance;
}
