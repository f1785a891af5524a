namespace Kitchenette.Engine;

/// <summary>
/// A typeface loaded at run time from a TrueType or OpenType file (or one face of a collection). Layout reads
/// its metrics on the CPU, so text measures and wraps the same headless and in the window; the window builds
/// glyph atlases lazily for the characters texts have asked for (<see cref="RequestCharactersInTexture"/>).
/// Sizes are em sizes: a 40-unit font has an em square 40 units high.
/// A character the font lacks is taken from <see cref="fallbackFonts"/>, then from the system fonts.
/// </summary>
public sealed class Font
{
    private readonly TrueTypeFile? file;
    // Kept for a font made from bytes; a font from a file reads the file again when the rasteriser needs it.
    private readonly byte[]? fileBytes;
    private byte[]? standalone;
    private readonly HashSet<int> requested = new();

    private Font(string name, string? path, int faceIndex, byte[]? bytes, TrueTypeFile? ttf)
    {
        this.name = name;
        this.path = path;
        this.faceIndex = faceIndex;
        fileBytes = bytes;
        file = ttf;
        familyName = ttf?.FamilyName is { Length: > 0 } f ? f : name;
        styleName = ttf?.StyleName ?? "Regular";
        for (int c = 32; c < 127; c++) requested.Add(c);
    }

    /// <summary>Loads a font file; logs an error and returns null when the file is missing or is not a font.</summary>
    public static Font? Load(string path, int faceIndex = 0)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var ttf = TrueTypeFile.Parse(bytes, faceIndex);
            return new Font(Path.GetFileNameWithoutExtension(path), path, faceIndex, null, ttf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError($"Font {path} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>A font from the bytes of a font file; throws <see cref="InvalidDataException"/> when they are no font.</summary>
    public static Font FromBytes(byte[] bytes, string name, int faceIndex = 0, string? path = null)
    {
        var ttf = TrueTypeFile.Parse(bytes, faceIndex);
        return new Font(name, path, faceIndex, bytes, ttf);
    }

    /// <summary>The rasteriser's built-in font: Latin letters only, used when no font file exists at all.</summary>
    internal static Font CreateBuiltin() => new("Builtin", null, 0, null, null);

    /// <summary>A font of the operating system by family name ("DejaVu Sans"), through <see cref="FontLibrary"/>.</summary>
    public static Font? CreateDynamicFontFromOSFont(string familyName, int size) => FontLibrary.current.Find(familyName);

    public string name { get; set; }
    public string familyName { get; }
    public string styleName { get; }
    /// <summary>File it was loaded from; null for the built-in font and fonts made from bytes.</summary>
    public string? path { get; }
    public int faceIndex { get; }
    public bool isBuiltin => file == null;

    /// <summary>Fonts asked, in order, for characters this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = new();

    /// <summary>The bold face of the family, used for bold text; without one, bold is drawn by thickening.</summary>
    public Font? boldFont { get; set; }

    internal TrueTypeFile? TrueType => file;

    /// <summary>Bumped when characters are added for the atlases.</summary>
    internal int RequestVersion { get; private set; }
    internal IReadOnlyCollection<int> RequestedCodepoints => requested;

    /// <summary>The face as a standalone font file for the rasteriser.</summary>
    internal byte[]? RasterFile
    {
        get
        {
            if (file == null) return null;
            if (standalone != null) return standalone;
            var bytes = fileBytes ?? ReadFileAgain();
            if (bytes == null) return null;
            try
            {
                return standalone = file.ToStandaloneFile(bytes);
            }
            catch (ArgumentException)
            {
                Debug.LogError($"Font {path} changed on disk since it was loaded; its glyphs are not drawn.");
                return null;
            }
        }
    }

    private byte[]? ReadFileAgain()
    {
        try
        {
            return File.ReadAllBytes(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Font {path} could not be read again for drawing: {e.Message}");
            return null;
        }
    }

    internal byte[]? Bytes => fileBytes;

    public bool HasCharacter(int codepoint)
    {
        if (file == null) return codepoint >= 32 && codepoint < 127;
        return file.HasGlyph(codepoint);
    }

    public bool HasCharacter(char c) => HasCharacter((int)c);

    /// <summary>Whether every visible character of the text is in this font (white space and controls are ignored).</summary>
    public bool HasCharacters(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (IsLayoutOnly(r.Value)) continue;
            if (!HasCharacter(r.Value)) return false;
        }
        return true;
    }

    /// <summary>Marks characters for the glyph atlases (done by text layout; useful to warm a table up).</summary>
    public void RequestCharactersInTexture(string characters)
    {
        foreach (var r in characters.EnumerateRunes()) Request(r.Value);
    }

    internal void Request(int codepoint)
    {
        if (IsLayoutOnly(codepoint)) return;
        if (requested.Add(codepoint)) RequestVersion++;
    }

    internal static bool IsLayoutOnly(int cp) => cp < 32 || cp == 0x7F || cp == 0x200B || cp == 0xFEFF || cp == 0x200C || cp == 0x200D;

    /// <summary>Em units per font unit.</summary>
    internal float EmScale => file == null ? 1f / 1000f : 1f / file.UnitsPerEm;

    /// <summary>Height of the ascender above the baseline for a font size.</summary>
    public float GetAscent(float fontSize) => file == null ? 0.8f * fontSize : file.Ascender * EmScale * fontSize;

    /// <summary>Depth of the descender below the baseline for a font size (a positive number).</summary>
    public float GetDescent(float fontSize) => file == null ? 0.2f * fontSize : -file.Descender * EmScale * fontSize;

    /// <summary>Distance between two baselines at line spacing 1.</summary>
    public float GetLineHeight(float fontSize)
        => file == null ? 1.15f * fontSize : (file.Ascender - file.Descender + Math.Max(0, file.LineGap)) * EmScale * fontSize;

    /// <summary>Horizontal advance of a character in this font (no fallback) at a font size.</summary>
    public float GetAdvance(int codepoint, float fontSize)
    {
        if (codepoint == '\t') return 4f * GetAdvance(' ', fontSize);
        if (file == null) return (codepoint == ' ' ? 0.35f : 0.55f) * fontSize;
        int g = file.GlyphIndex(codepoint);
        return file.AdvanceWidth(g) * EmScale * fontSize;
    }

    /// <summary>The font that draws a character: this one, a fallback, a system font that has it, or this one (missing glyph).</summary>
    internal Font Resolve(int codepoint, FontLibrary? library)
    {
        if (IsLayoutOnly(codepoint) || codepoint == ' ' || HasCharacter(codepoint)) return this;
        var f = FindInFallbacks(this, codepoint, 0);
        if (f != null) return f;
        return library?.FallbackFor(codepoint, this) ?? this;
    }

    private static Font? FindInFallbacks(Font font, int cp, int depth)
    {
        if (depth > 4) return null;
        foreach (var fb in font.fallbackFonts)
        {
            if (fb == font) continue;
            if (fb.HasCharacter(cp)) return fb;
            var deeper = FindInFallbacks(fb, cp, depth + 1);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => $"{familyName} {styleName}";
}
