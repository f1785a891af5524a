/*
 * Finds font files on disk, loads each face once and chooses the font for a name, a text or a
 * single character. Lookups go from a name through the file index (FindFile) to the cached Load;
 * only when file names don't settle the matter are the names inside the font files read. One
 * ordered candidate list, built from the Preferred table, feeds the default font's fallbacks as
 * well as the per-text and per-character choices. The indexes and lists are built on first use and
 * then kept, so the search folders have to be set before that.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Finds fonts on this machine (the shipped "Fonts" resource folder first, then the user's and the system's
/// font folders) by family or file name, and answers which font draws a given text. The default font is
/// DejaVu Sans (Latin, Cyrillic, Greek, Arabic presentation forms) with a CJK face (WenQuanYi Micro Hei, or
/// another CJK font found) as its fallback; without any font file the rasteriser's built-in font is used.
/// </summary>
public sealed class FontLibrary : IEngineSystem
{
    /// <summary>
    /// Order matters: earlier entries come first among the candidates and so win as fallbacks. The
    /// files of an entry are alternatives tried in turn. An empty bold list means that no bold face
    /// is attached and that a bold request gets the regular file.
    /// </summary>
    private static readonly (string family, string[] files, string[] boldFiles)[] Preferred =
    [
        ("DejaVu Sans", ["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
        ("WenQuanYi Micro Hei", ["wqy-microhei.ttc"], []),
        ("Droid Sans Fallback", ["DroidSansFallbackFull.ttf", "DroidSansFallback.ttf"], []),
        ("Noto Sans CJK SC", ["NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf"], ["NotoSansCJK-Bold.ttc"]),
        ("Noto Sans", ["NotoSans-Regular.ttf"], ["NotoSans-Bold.ttf"]),
        ("Liberation Sans", ["LiberationSans-Regular.ttf"], ["LiberationSans-Bold.ttf"]),
    ];

    /// <summary>
    /// A null value records a face that failed to load, so it is neither read nor logged again.
    /// </summary>
    private readonly Dictionary<(string path, int face), Font?> loaded = new();
    /// <summary>
    /// A null value records that no candidate has the character, which saves scanning them again
    /// during layout.
    /// </summary>
    private readonly Dictionary<int, Font?> fallbackByCodepoint = new();
    /// <summary>
    /// Lower-case file name to path; null until the first lookup.
    /// </summary>
    private Dictionary<string, string>? filesByName;
    /// <summary>
    /// Null until needed, because filling it opens every indexed font file.
    /// </summary>
    private List<(string path, int face, string family, string style)>? faceNames;
    private List<Font>? candidates;
    private Font? defaultFont;
    private Font? builtinFont;

    public FontLibrary()
    {
        // Font resources then load through this library and share its cache. The check lets a
        // library be constructed without an engine context.
        if (EngineContext.HasCurrent) EngineContext.Current.AddResourceLoader(new FontResourceLoader(this));
    }

    public static FontLibrary current => EngineContext.Current.GetSystem<FontLibrary>();

    /// <summary>Folders searched, in order. Change before the first lookup.</summary>
    public List<string> SearchFolders { get; } = DefaultFolders();

    /// <summary>
    /// Runs as a property initialiser, before the constructor body, so the shipped folder is listed
    /// only if the engine context exists by then. It goes first because the index keeps the first
    /// file of each name, which lets a shipped font win over an installed one.
    /// </summary>
    private static List<string> DefaultFolders()
    {
        var list = new List<string>();
        if (EngineContext.HasCurrent && !string.IsNullOrEmpty(EngineContext.Current.Options.ResourcesFolder))
            list.Add(Path.Combine(EngineContext.Current.Options.ResourcesFolder, "Fonts"));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        list.Add("/usr/local/share/fonts");
        list.Add("/usr/share/fonts");
        return list;
    }

    /// <summary>The rasteriser's built-in font (Latin only; approximate metrics).</summary>
    public Font builtin => builtinFont ??= Font.CreateBuiltin();

    /// <summary>The font texts use when none is set.</summary>
    public Font Default
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            var f = Find("DejaVu Sans");
            if (f == null)
            {
                // Without DejaVu Sans the first loadable entry of the Preferred table becomes the
                // default.
                foreach (var c in Candidates())
                {
                    f = c;
                    break;
                }
            }
            defaultFont = f ?? builtin;
            if (f != null)
            {
                // The bold face gets the same fallbacks as the regular one, since a character
                // missing from bold text is looked up through the bold font's own list. Other
                // faces of the default's family are skipped.
                foreach (var c in Candidates())
                {
                    if (c == f || c.familyName == f.familyName) continue;
                    if (!f.fallbackFonts.Contains(c)) f.fallbackFonts.Add(c);
                    if (f.boldFont != null && !f.boldFont.fallbackFonts.Contains(c)) f.boldFont.fallbackFonts.Add(c);
                }
            }
            return defaultFont;
        }
        // A font set here is used as it is; the linking of fallbacks above happens only when the
        // getter chooses the font.
        set => defaultFont = value;
    }

    /// <summary>A font by family name ("DejaVu Sans", "WenQuanYi Micro Hei") or file name ("DejaVuSans.ttf"); null when none is found.</summary>
    public Font? Find(string familyOrFile, bool bold = false)
    {
        if (string.IsNullOrWhiteSpace(familyOrFile)) return null;
        if (Path.IsPathRooted(familyOrFile)) return Load(familyOrFile, 0);
        foreach (var (family, files, boldFiles) in Preferred)
        {
            if (!string.Equals(family, familyOrFile, StringComparison.OrdinalIgnoreCase)) continue;
            // If bold files are listed but absent, the search goes on below and may end at the
            // regular file: "DejaVu Sans" becomes "DejaVuSans.ttf".
            foreach (var file in bold && boldFiles.Length > 0 ? boldFiles : files)
            {
                var p = FindFile(file);
                if (p == null) continue;
                var f = Load(p, FaceOf(p, family));
                if (f != null)
                {
                    if (!bold) AttachBold(f, boldFiles);
                    return f;
                }
            }
        }
        var direct = FindFile(familyOrFile);
        if (direct != null) return Load(direct, 0);
        // Tries the family name as a file name without spaces: "DejaVu Serif" finds
        // "DejaVuSerif.ttf", in any letter case.
        foreach (var ext in new[] { ".ttf", ".otf", ".ttc" })
        {
            var byFile = FindFile(familyOrFile.Replace(" ", "", StringComparison.Ordinal) + ext);
            if (byFile != null) return Load(byFile, 0);
        }
        // Last and slowest step: compares the family names stored in the files. A face of the
        // wanted style wins at once, "Book" counting as regular; otherwise the first face of the
        // family is used.
        string wantStyle = bold ? "Bold" : "Regular";
        (string path, int face)? any = null;
        foreach (var (p, face, family, style) in FaceNames())
        {
            if (!string.Equals(family, familyOrFile, StringComparison.OrdinalIgnoreCase)) continue;
            if (string.Equals(style, wantStyle, StringComparison.OrdinalIgnoreCase) || (!bold && string.Equals(style, "Book", StringComparison.OrdinalIgnoreCase)))
                return Load(p, face);
            any ??= (p, face);
        }
        return any is { } a ? Load(a.path, a.face) : null;
    }

    private void AttachBold(Font regular, string[] boldFiles)
    {
        // Fonts are cached and shared, so this may be the same object as in an earlier call;
        // returning here keeps its bold face and avoids appending the fallbacks twice.
        if (regular.boldFont != null) return;
        foreach (var bf in boldFiles)
        {
            var p = FindFile(bf);
            if (p == null) continue;
            var b = Load(p, 0);
            if (b == null) continue;
            regular.boldFont = b;
            // Copies the list as it is now. Fallbacks added to the regular font later must be
            // added to the bold one too, as Default does.
            b.fallbackFonts.AddRange(regular.fallbackFonts);
            return;
        }
    }

    /// <summary>
    /// Only a collection needs its names read; the early return spares other files the full scan.
    /// Face 0 is the answer when no face carries the family name.
    /// </summary>
    private int FaceOf(string path, string family)
    {
        if (!path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return 0;
        foreach (var (p, face, fam, _) in FaceNames())
            if (p == path && string.Equals(fam, family, StringComparison.OrdinalIgnoreCase)) return face;
        return 0;
    }

    /// <summary>Loads (once) a face of a font file.</summary>
    public Font? Load(string path, int faceIndex = 0)
    {
        // The full path makes relative and absolute spellings of one file share an entry.
        var key = (Path.GetFullPath(path), faceIndex);
        if (loaded.TryGetValue(key, out var f)) return f;
        f = Font.Load(key.Item1, faceIndex);
        loaded[key] = f;
        return f;
    }

    /// <summary>Full path of a font file by its file name, or null.</summary>
    public string? FindFile(string fileName)
    {
        filesByName ??= IndexFiles();
        return filesByName.TryGetValue(fileName.ToLowerInvariant(), out var p) ? p : null;
    }

    /// <summary>The font best suited to draw the text: the default font when it has every character, else the
    /// first system font that has them all, else the one that has most of them.</summary>
    public Font FontFor(string text)
    {
        var def = Default;
        // Only the font's own characters count here, not its fallbacks, so mixed text can move on
        // to a candidate that covers all of it.
        if (def.HasCharacters(text)) return def;
        Font? best = null;
        int bestCount = -1;
        foreach (var c in Candidates())
        {
            int have = 0, total = 0;
            foreach (var r in text.EnumerateRunes())
            {
                if (Font.IsLayoutOnly(r.Value) || r.Value == ' ') continue;
                total++;
                if (c.HasCharacter(r.Value)) have++;
            }
            if (have == total) return c;
            // The strict comparison keeps the earlier candidate on a tie: with 3, 4 and 4
            // characters found, the second wins. Starting at -1 lets even a candidate with none be
            // chosen, so the default is returned only when there are no candidates.
            if (have > bestCount)
            {
                best = c;
                bestCount = have;
            }
        }
        return best ?? def;
    }

    /// <summary>A system font that has the character, for text whose own fonts lack it.</summary>
    internal Font? FallbackFor(int codepoint, Font requester)
    {
        if (fallbackByCodepoint.TryGetValue(codepoint, out var f)) return f;
        f = null;
        foreach (var c in Candidates())
        {
            if (c == requester || !c.HasCharacter(codepoint)) continue;
            f = c;
            break;
        }
        fallbackByCodepoint[codepoint] = f;
        return f;
    }

    private List<Font> Candidates()
    {
        if (candidates != null) return candidates;
        candidates = new List<Font>();
        foreach (var (family, files, _) in Preferred)
        {
            foreach (var file in files)
            {
                var p = FindFile(file);
                if (p == null) continue;
                var f = Load(p, FaceOf(p, family));
                if (f != null && !candidates.Contains(f)) candidates.Add(f);
                // The first file present ends the entry, so alternative files of one family don't
                // both become candidates.
                break;
            }
        }
        return candidates;
    }

    private Dictionary<string, string> IndexFiles()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories);
                // The folder is read lazily while this loop runs, so the loop must stay inside the
                // try. Files indexed before a failure are kept.
                foreach (var f in files)
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
                    map.TryAdd(Path.GetFileName(f).ToLowerInvariant(), f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Font folder {folder} could not be read: {e.Message}");
            }
        }
        return map;
    }

    private List<(string path, int face, string family, string style)> FaceNames()
    {
        if (faceNames != null) return faceNames;
        faceNames = new();
        filesByName ??= IndexFiles();
        foreach (var path in filesByName.Values)
        {
            // Caught per file, so one unreadable font doesn't hide the rest.
            try
            {
                foreach (var (face, family, style) in TrueTypeFile.ReadFaceNames(path)) faceNames.Add((path, face, family, style));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.LogWarning($"Font {path} skipped: {e.Message}");
            }
        }
        return faceNames;
    }

    private sealed class FontResourceLoader : IResourceLoader
    {
        private readonly FontLibrary library;

        public FontResourceLoader(FontLibrary library) => this.library = library;

        public IReadOnlyList<string> Extensions { get; } = [".ttf", ".otf", ".ttc"];

        public bool CanLoad(Type requested) => requested == typeof(Font);

        /// <summary>
        /// Gives face 0 of the file, as the same shared Font that other lookups of that path
        /// return.
        /// </summary>
        public object? Load(string filePath, string resourcePath) => library.Load(filePath);
    }
}
