namespace Kitchenette.Engine;

/// <summary>What a text is laid out with.</summary>
internal struct TextSettings
{
    public Font font;
    public float fontSize;
    public FontStyle style;
    public float lineSpacing;
    public bool richText;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool bestFit;
    public int minSize;
    public int maxSize;
    /// <summary>Size of the rectangle the text fills.</summary>
    public float width, height;
}

/// <summary>A placed character. Coordinates are in the text rectangle with its origin at the bottom-left, y up.</summary>
internal struct LaidGlyph
{
    public int codepoint;
    public Font font;
    public float x;
    public float baseline;
    public float advance;
    public Color color;
    public bool hasColor;
    /// <summary>Bold asked for but the font has no bold face: the renderer thickens the glyph.</summary>
    public bool fauxBold;
    /// <summary>Index of the character in the source string.</summary>
    public int source;
    public int line;
    /// <summary>False for spaces and tabs (kept for caret positions).</summary>
    public bool visible;
}

internal struct LaidLine
{
    public int firstGlyph;
    public int glyphCount;
    public float x;
    public float width;
    public float baseline;
}

/// <summary>
/// Lays a text out in a rectangle: markup, fallback fonts per character, word wrap (at spaces and hyphens, and
/// between CJK characters; words longer than a line break between characters), line spacing, alignment,
/// truncation and best fit. Metrics come from the font files, so results are the same in every host.
/// Buffers are kept, so re-laying out a text allocates nothing once they have grown.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<RichChar> chars = new();
    private readonly List<Color> colorStack = new();
    private float[] advances = new float[64];
    private Font?[] faces = new Font?[64];
    private readonly List<(int start, int end, float width)> breaks = new();
    private string? parsedText;
    private bool parsedRich;

    public readonly List<LaidGlyph> glyphs = new();
    public readonly List<LaidLine> lines = new();

    /// <summary>The font size used (the best-fit size when best fit is on).</summary>
    public float usedSize;
    /// <summary>Height of the laid-out lines (ascender of the first to descender of the last).</summary>
    public float textHeight;
    /// <summary>Width of the widest line.</summary>
    public float textWidth;
    /// <summary>Number of lines before truncation.</summary>
    public int totalLines;

    public int lineCount => lines.Count;

    public void Build(string text, in TextSettings s, FontLibrary? library)
    {
        Parse(text, s.richText);
        float size = s.fontSize;
        if (s.bestFit && s.maxSize > 0)
        {
            int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                Measure(s, mid, library, s.horizontalOverflow == HorizontalWrapMode.Wrap, out float w, out float h);
                bool fits = h <= s.height + 0.5f && w <= s.width + 0.5f;
                if (fits)
                {
                    best = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            size = best;
        }
        Place(s, size, library);
    }

    /// <summary>Width the text needs without wrapping, and its height when wrapped at <paramref name="width"/>.</summary>
    public (float width, float height) Preferred(string text, in TextSettings s, FontLibrary? library)
    {
        Parse(text, s.richText);
        Measure(s, s.fontSize, library, false, out float w, out _);
        Measure(s, s.fontSize, library, s.horizontalOverflow == HorizontalWrapMode.Wrap, out _, out float h);
        return (w, h);
    }

    private void Parse(string text, bool rich)
    {
        if (ReferenceEquals(text, parsedText) && rich == parsedRich) return;
        RichText.Parse(text ?? "", rich, chars, colorStack);
        parsedText = text;
        parsedRich = rich;
    }

    private void Measure(in TextSettings s, float size, FontLibrary? library, bool wrap, out float width, out float height)
    {
        Shape(s, size, library);
        BreakLines(s.width, wrap);
        width = 0;
        foreach (var b in breaks) width = MathF.Max(width, b.width);
        height = BlockHeight(s.font, size, s.lineSpacing, breaks.Count);
    }

    private static float BlockHeight(Font font, float size, float spacing, int lineCount)
    {
        if (lineCount == 0) return 0;
        return (lineCount - 1) * font.GetLineHeight(size) * spacing + font.GetAscent(size) + font.GetDescent(size);
    }

    private void Shape(in TextSettings s, float size, FontLibrary? library)
    {
        int n = chars.Count;
        if (advances.Length < n)
        {
            int cap = Math.Max(n, advances.Length * 2);
            advances = new float[cap];
            faces = new Font?[cap];
        }
        bool styleBold = (s.style & FontStyle.Bold) != 0;
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            var baseFont = (styleBold || c.bold) && s.font.boldFont != null ? s.font.boldFont : s.font;
            if (c.codepoint == '\n')
            {
                advances[i] = 0;
                faces[i] = baseFont;
                continue;
            }
            var face = baseFont.Resolve(c.codepoint, library);
            faces[i] = face;
            advances[i] = face.GetAdvance(c.codepoint, size);
        }
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FA1F);

    /// <summary>
    /// Characters that must not begin a line in Japanese and Chinese: closing brackets and quotes, full stops,
    /// commas and marks, the long-vowel mark, iteration marks and the small kana.
    /// </summary>
    internal static bool IsNoLineStart(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or '‼' or '⁇' or '⁈' or '⁉' => true,
        '」' or '』' or '）' or '】' or '〕' or '〉' or '》' or '〗' or '〙' or '〛' or '］' or '｝' or '｠' or '’' or '”' or '｣' => true,
        'ー' or '…' or '‥' or '〜' or '～' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '々' or '〻' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        '｡' or '､' or 'ｧ' or 'ｨ' or 'ｩ' or 'ｪ' or 'ｫ' or 'ｬ' or 'ｭ' or 'ｮ' or 'ｯ' or 'ｰ' => true,
        _ => cp is >= 0x31F0 and <= 0x31FF, // small katakana extension
    };

    /// <summary>Opening brackets and quotes: a line must not end with one (it moves down with what it opens).</summary>
    internal static bool IsNoLineEnd(int cp) => cp is '「' or '『' or '（' or '【' or '〔' or '〈' or '《' or '〖' or '〘' or '〚' or '［' or '｛' or '｟' or '‘' or '“' or '｢';

    /// <summary>
    /// Full-width stops, commas and closing marks may hang past the end of a full line instead of taking the
    /// last character down with them (so "…り！" never leaves "り！" alone on the next line).
    /// </summary>
    private static bool CanHang(int cp) => IsNoLineStart(cp) && !IsSmallKana(cp) && cp is not ('ー' or '…' or '‥' or '〜' or '～');

    private static bool IsSmallKana(int cp) => cp is 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ'
        or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' or (>= 0x31F0 and <= 0x31FF)
        or 'ｧ' or 'ｨ' or 'ｩ' or 'ｪ' or 'ｫ' or 'ｬ' or 'ｭ' or 'ｮ' or 'ｯ';

    private bool CanBreakAfter(int i)
    {
        int cp = chars[i].codepoint;
        if (IsNoLineEnd(cp)) return false;
        if (IsSpace(cp) || cp == '-' || cp == 0x2010 || cp == 0x2013) return true;
        if (i + 1 >= chars.Count) return true;
        int next = chars[i + 1].codepoint;
        if (IsNoLineStart(next)) return false;
        return IsCjk(cp) || IsCjk(next);
    }

    private void BreakLines(float width, bool wrap)
    {
        breaks.Clear();
        int n = chars.Count;
        int lineStart = 0;
        float pen = 0;
        int lastBreak = -1;
        bool doWrap = wrap && width > 0;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].codepoint;
            if (cp == '\n')
            {
                breaks.Add((lineStart, i, VisibleWidth(lineStart, i)));
                lineStart = i + 1;
                pen = 0;
                lastBreak = -1;
                continue;
            }
            float adv = advances[i];
            // A stop or closing mark that does not fit hangs at the end of the line it closes.
            bool hangs = CanHang(cp) && i > lineStart && !IsSpace(chars[i - 1].codepoint);
            if (doWrap && !IsSpace(cp) && !hangs && pen + adv > width + 0.01f && i > lineStart)
            {
                int breakAt = lastBreak >= lineStart ? lastBreak + 1 : i;
                // A forced break inside a run keeps the rules too, when the line has room to give a character.
                if (lastBreak < lineStart && breakAt - 1 > lineStart
                    && (IsNoLineStart(chars[breakAt].codepoint) || IsNoLineEnd(chars[breakAt - 1].codepoint)))
                    breakAt--;
                breaks.Add((lineStart, breakAt, VisibleWidth(lineStart, breakAt)));
                int next = breakAt;
                while (next < n && IsSpace(chars[next].codepoint)) next++;
                lineStart = next;
                pen = 0;
                lastBreak = -1;
                i = next - 1;
                continue;
            }
            pen += adv;
            if (CanBreakAfter(i)) lastBreak = i;
        }
        breaks.Add((lineStart, n, VisibleWidth(lineStart, n)));
    }

    private float VisibleWidth(int start, int end)
    {
        int last = end - 1;
        while (last >= start && IsSpace(chars[last].codepoint)) last--;
        float w = 0;
        for (int i = start; i <= last; i++) w += advances[i];
        return w;
    }

    private void Place(in TextSettings s, float size, FontLibrary? library)
    {
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        Shape(s, size, library);
        BreakLines(s.width, wrap);
        // Right-to-left text arrives in display order, so wrapping it from the left yields its lines last first.
        if (breaks.Count > 1 && IsRightToLeft()) breaks.Reverse();
        usedSize = size;
        glyphs.Clear();
        lines.Clear();
        totalLines = breaks.Count;
        var font = s.font;
        float ascent = font.GetAscent(size), descent = font.GetDescent(size);
        float lineHeight = font.GetLineHeight(size) * s.lineSpacing;
        int shown = breaks.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && shown > 1)
        {
            float room = s.height - (ascent + descent);
            int fit = room < 0 ? 1 : 1 + (int)MathF.Floor(room / MathF.Max(lineHeight, 0.001f) + 0.001f);
            shown = Math.Clamp(fit, 1, shown);
        }
        textHeight = shown == 0 ? 0 : (shown - 1) * lineHeight + ascent + descent;
        int vert = (int)s.alignment / 3, horiz = (int)s.alignment % 3;
        float top = vert switch
        {
            0 => s.height,
            1 => s.height / 2f + textHeight / 2f,
            _ => textHeight,
        };
        textWidth = 0;
        bool styleBold = (s.style & FontStyle.Bold) != 0;
        for (int li = 0; li < shown; li++)
        {
            var (start, end, w) = breaks[li];
            textWidth = MathF.Max(textWidth, w);
            float x0 = horiz switch
            {
                0 => 0,
                1 => (s.width - w) / 2f,
                _ => s.width - w,
            };
            float baseline = top - ascent - li * lineHeight;
            var line = new LaidLine { firstGlyph = glyphs.Count, x = x0, width = w, baseline = baseline };
            float pen = x0;
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                var face = faces[i]!;
                face.Request(c.codepoint);
                bool bold = styleBold || c.bold;
                glyphs.Add(new LaidGlyph
                {
                    codepoint = c.codepoint,
                    font = face,
                    x = pen,
                    baseline = baseline,
                    advance = advances[i],
                    color = c.color,
                    hasColor = c.hasColor,
                    fauxBold = bold && !IsBoldFace(face, s.font),
                    source = c.source,
                    line = li,
                    visible = !IsSpace(c.codepoint) && !Font.IsLayoutOnly(c.codepoint),
                });
                pen += advances[i];
            }
            line.glyphCount = glyphs.Count - line.firstGlyph;
            lines.Add(line);
        }
    }

    private bool IsRightToLeft()
    {
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].codepoint;
            // Arabic presentation forms: what the shaper leaves for display.
            if (cp is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFC) return true;
        }
        return false;
    }

    private static bool IsBoldFace(Font face, Font requested)
        => requested.boldFont != null && (face == requested.boldFont || face.styleName.Contains("Bold", StringComparison.OrdinalIgnoreCase));
}
