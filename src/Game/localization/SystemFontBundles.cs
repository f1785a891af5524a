using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Font bundles from the fonts installed on this machine (and the shipped "Fonts" resource folder): the first
/// family of the request that is found, else the first file. The font falls back to the request's fallback
/// font (the default font) for characters it lacks, and its glyphs for the table's characters are requested
/// at once. Fonts are shared through the engine's font library, so releasing a bundle frees nothing that a
/// label still draws with.
/// </summary>
public sealed class SystemFontBundles : IFontBundleLoader
{
    public FontBundle? Load(FontRequest request)
    {
        var library = FontLibrary.current;
        Font? font = null;
        foreach (var family in request.Families)
        {
            font = library.Find(family);
            if (font != null) break;
        }
        if (font == null)
        {
            foreach (var file in request.Files)
            {
                font = library.Find(Path.IsPathRooted(file) ? file : Path.GetFileName(file));
                if (font != null) break;
            }
        }
        if (font == null || font.isBuiltin) return null;

        var fallback = request.Fallback ?? library.Default;
        // The default font already carries the machine's fallback chain; a bundle font gets the default as its only one.
        if (!ReferenceEquals(font, fallback) && !ReferenceEquals(font, library.Default))
        {
            font.fallbackFonts.Clear();
            font.fallbackFonts.Add(fallback);
        }
        var characters = new System.Text.StringBuilder(request.Codepoints.Count);
        foreach (int cp in request.Codepoints)
            if (System.Text.Rune.IsValid(cp)) characters.Append(char.ConvertFromUtf32(cp));
        font.RequestCharactersInTexture(characters.ToString());
        return new FontBundle { Font = font };
    }

    public void Unload(FontBundle bundle) => bundle.Font = null;
}
