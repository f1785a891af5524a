namespace Kitchenette.Engine;

/// <summary>Face style of a text. Bold uses the font's bold face when it has one; italic is drawn upright.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
