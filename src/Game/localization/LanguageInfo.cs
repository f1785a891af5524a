using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>One supported language: its code, where its font comes from, its materials and its text sizes.</summary>
public sealed class LanguageInfo
{
    /// <summary>Language code, for example "EN".</summary>
    public string Name = "";
    /// <summary>The language's own name, for its button in the languages view.</summary>
    public string DisplayName = "";
    /// <summary>Name of the font bundle (bundle languages only).</summary>
    public string bundlePath = "";
    /// <summary>Name of the font inside the bundle: the font family looked for first.</summary>
    public string fontPath = "";
    /// <summary>Name of the outline material inside the bundle.</summary>
    public string outlineMaterialPath = "";
    /// <summary>Font families and files that can stand for the bundle's font, in order of preference.</summary>
    public string[] fontFamilies = [];
    public string[] fontFiles = [];

    /// <summary>The font; for bundle languages filled when the bundle loads. Null means the interface's default font.</summary>
    public Font? RegularFont;
    public Material? RegularMaterial;
    public Material? OutlineMaterial;

    public int SuperLargeFontSize = 105;
    public int VeryLargeFontSize = 85;
    public int LargeFontSize = 70;
    public int LargeMediumFontSize = 60;
    public int MediumFontSize = 50;
    public int MediumSmallFontSize = 45;
    public int SmallFontSize = 40;
    public int VerySmallFontSize = 35;

    public Sprite? languageSprite;

    /// <summary>Whether the font comes from a separately loaded bundle.</summary>
    public bool IsBundleLanguage => !string.IsNullOrEmpty(bundlePath);

    /// <summary>
    /// The request for this language's font with glyphs for <paramref name="codepoints"/>: what the language
    /// loads with its table, and what a screen that draws a few words in this language (its name in the
    /// languages list) can load with it.
    /// </summary>
    public FontRequest CreateFontRequest(IReadOnlyList<int> codepoints, Font? fallback)
        => new(Name, bundlePath, fontPath, outlineMaterialPath, fontFamilies, fontFiles, codepoints, fallback);

    /// <summary>The point size of a step; anything that is not a named step gives the medium size.</summary>
    public int GetSize(FONT_SIZE size) => size switch
    {
        FONT_SIZE.SUPER_LARGE => SuperLargeFontSize,
        FONT_SIZE.VERY_LARGE => VeryLargeFontSize,
        FONT_SIZE.LARGE => LargeFontSize,
        FONT_SIZE.MEDIUM_LARGE => LargeMediumFontSize,
        FONT_SIZE.MEDIUM => MediumFontSize,
        FONT_SIZE.MEDIUM_SMALL => MediumSmallFontSize,
        FONT_SIZE.SMALL => SmallFontSize,
        FONT_SIZE.VERY_SMALL => VerySmallFontSize,
        _ => MediumFontSize,
    };

    public override string ToString() => Name;
}
