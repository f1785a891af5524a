using Kitchenette.Engine;

namespace Kitchenette.Content.Washing;

/// <summary>How a dirty fruit looks before the water reaches it.</summary>
/// <param name="Dirt">Colour of the dirt; its alpha is how much of the skin the dirt hides.</param>
/// <param name="DirtTexture">Clumps and spots the dirt colour is multiplied by (none: even dirt).</param>
public sealed record DirtLook(Color Dirt, float Gloss, float? Specular = null, Texture2D? DirtTexture = null);
