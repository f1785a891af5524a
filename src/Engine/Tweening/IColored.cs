namespace Kitchenette.Engine;

/// <summary>
/// Something with a colour that can be read and set (a sprite, an image, a text, a material).
/// Implementing it gives the object the tween shortcuts <c>ColorTo</c> and <c>FadeTo</c>.
/// </summary>
public interface IColored
{
    Color color { get; set; }
}
