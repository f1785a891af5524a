using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// What it takes to load a bundle language's font: the font and material names, the families and files
/// that can stand for it (file names found in the font folders, or absolute paths), the code points to load
/// glyphs for (every character the current table shows), and the font to fall back to for anything else
/// (null: the default font).
/// </summary>
public sealed record FontRequest(
    string Language,
    string Bundle,
    string FontName,
    string OutlineMaterialName,
    IReadOnlyList<string> Families,
    IReadOnlyList<string> Files,
    IReadOnlyList<int> Codepoints,
    Font? Fallback);

/// <summary>A loaded font bundle: the font and its plain and outlined materials.</summary>
public sealed class FontBundle
{
    public Font? Font;
    public Material? RegularMaterial;
    public Material? OutlineMaterial;
}

/// <summary>Loads and releases font bundles (<see cref="SystemFontBundles"/> finds them among the machine's fonts).</summary>
public interface IFontBundleLoader
{
    /// <summary>The bundle's font with glyphs for the request's code points; null when no font is found (text then draws in the built-in font).</summary>
    FontBundle? Load(FontRequest request);

    /// <summary>Releases a bundle; fonts already handed to labels stay valid.</summary>
    void Unload(FontBundle bundle);
}
