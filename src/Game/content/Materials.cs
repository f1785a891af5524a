using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>The colours and materials every scene of the game builds with.</summary>
public static class Materials
{
    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out); a typo shows as magenta.</summary>
    public static Color Hex(string hex) => Color.TryParseHtml(hex.StartsWith('#') ? hex : "#" + hex, out var c) ? c : Color.magenta;

    /// <summary>
    /// A shaded material: <paramref name="gloss"/> is how tight the highlight is, <paramref name="specular"/> how
    /// bright. A texture, when given, is tinted by <paramref name="color"/> and repeated <paramref name="tiling"/> times.
    /// </summary>
    public static Material Lit(string name, Color color, float gloss, float specular, Texture? texture = null, Vector2? tiling = null)
    {
        var m = new Material("Lit") { name = name, color = color };
        if (texture != null) m.mainTexture = texture;
        if (tiling is { } t) m.mainTextureScale = t;
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", specular);
        return m;
    }

    /// <summary>A shaded material named after its colour, with a soft, moderate highlight unless told otherwise.</summary>
    public static Material Paint(string hex, float gloss = 0.4f, float specular = 0.25f) => Lit(hex, Hex(hex), gloss, specular);

    /// <summary>Clear glass seen from both sides, drawn after the opaque scene; <paramref name="color"/>'s alpha is how much it shows.</summary>
    public static Material Glass(string name, Color color)
    {
        var m = new Material("Lit") { name = name, color = color, renderQueue = 3000 };
        m.SetFloat("_Glossiness", 0.92f);
        m.SetFloat("_Specular", 1.1f);
        m.SetFloat("_Cull", 0f);
        return m;
    }
}
