using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// What the interface layer needs to load a bundle language's font: the font and material names, the
/// families and files that can stand for it (file paths relative to a system font folder, or absolute),
/// the code points to load glyphs for (every character the current table shows), and the font to fall
/// back to for anything else.
/// </summary>
public sealed record FontRequest(
    string Language,
    string Bundle,
    string FontName,
    string OutlineMaterialName,
    IReadOnlyList<string> Families,
    IReadOnlyList<string> Files,
    IReadOnlyList<int> Codepoints,
    object? Fallback);

/// <summary>A loaded font bundle: the font and its plain and outlined materials.</summary>
public sealed class FontBundle
{
    public object? Font;
    public Material? RegularMaterial;
    public Material? OutlineMaterial;
}

/// <summary>Loads and releases font bundles; provided by the interface layer.</summary>
public interface IFontBundleLoader
{
    /// <summary>The bundle's font with glyphs for the request's code points; null when no font is found (text then draws in the built-in font).</summary>
    FontBundle? Load(FontRequest request);

    /// <summary>Releases a bundle; fonts already handed to labels stay valid.</summary>
    void Unload(FontBundle bundle);
}
