/*
 * Follows text from its source to placed lines: RichText.Parse turns markup into characters with
 * colour and weight, and TextLayout.Build breaks, cuts, aligns and sizes them. Wrap widths are
 * computed from the font's own advances plus a little slack, so that rounding cannot move a break.
 * Several tests call Build repeatedly on one TextLayout, so a build must fully replace the result
 * before it. Results are read from lines and glyphs, where a line names its run of glyphs.
 */
namespace Kitchenette.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// The third string needs one letter for each visible character. Unknown or malformed tags stay
    /// visible, while a stray closing colour tag is dropped. Closing an inner colour brings the
    /// outer one back, hence "-gbg-". In the last row the 15 characters of the bad tag and the z
    /// make 16.
    /// </summary>
    public static TheoryData<string, string, string> RichCases => new()
    {
        // source, visible text, colour of each visible character ('-' none, else the first letter of the colour)
        { "plain", "plain", "-----" },
        { "<color=#FF0000>ab</color>c", "abc", "rr-" },
        { "a<color=#00FF00>b<color=#0000FF>c</color>d</color>e", "abcde", "-gbg-" },
        { "<color=#FF000080>x</color>", "x", "r" },
        { "<b>bold</b> <i>it</i>", "bold it", "-------" },
        { "<color=red>r</color>", "r", "r" },
        { "a < b > c", "a < b > c", "---------" },
        { "<unknown>x", "<unknown>x", "----------" },
        { "x</color>y", "xy", "--" },
        { "<color=#GGGGGG>z</color>", "<color=#GGGGGG>z", new string('-', 16) },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Colour_tags_are_read_and_stripped(string source, string visible, string colours)
    {
        var chars = new List<RichChar>();
        RichText.Parse(source, true, chars);
        Assert.Equal(visible, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.codepoint))));
        // The first channel above 0.9 names the colour, and '?' makes a colour with no strong
        // channel fail the comparison.
        var seen = string.Concat(chars.Select(c => !c.hasColor ? '-' : c.color.r > 0.9f ? 'r' : c.color.g > 0.9f ? 'g' : c.color.b > 0.9f ? 'b' : '?'));
        Assert.Equal(colours, seen);
    }

    [Fact]
    public void Colour_tag_alpha_and_bold_are_kept()
    {
        var chars = new List<RichChar>();
        RichText.Parse("<color=#FF000080>x</color><b>y</b>", true, chars);
        // Hex 80 is 128, so the alpha is 128/255, about 0.502.
        Assert.Equal(128 / 255f, chars[0].color.a, 3);
        Assert.True(chars[1].bold);
        // With rich text off the tags count as text: 15 + 1 + 8 = 24 characters. The list still
        // held two entries, so the count also shows that Parse clears it first.
        RichText.Parse("<color=#FF0000>x</color>", false, chars);
        Assert.Equal(24, chars.Count);
    }

    /// <summary>
    /// The default height of 10000 keeps truncation out of tests that do not pass their own, and
    /// the default size matches that of Width.
    /// </summary>
    private static TextSettings Settings(Font font, float width, float height = 10000, int size = 40) => new()
    {
        font = font,
        fontSize = size,
        lineSpacing = 1,
        richText = true,
        alignment = TextAnchor.UpperLeft,
        width = width,
        height = height,
    };

    /// <summary>
    /// Adds up advances one char at a time, so it suits text without surrogate pairs.
    /// </summary>
    private static float Width(Font f, string s, int size = 40) => s.Sum(c => f.GetAdvance(c, size));

    [Fact]
    public void Word_wrap_breaks_at_spaces_and_inside_words_that_do_not_fit()
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        var layout = new TextLayout();
        const string text = "alpha beta gamma delta";
        layout.Build(text, Settings(font, 100000), FontLibrary.current);
        Assert.Equal(1, layout.lineCount);
        // Room for three words but not for the fourth, which moves down whole.
        layout.Build(text, Settings(font, Width(font, "alpha beta gamma") + 0.5f), FontLibrary.current);
        Assert.Equal(2, layout.lineCount);
        Assert.Equal("delta", LineText(layout, text, 1));
        float longest = new[] { "alpha", "beta", "gamma", "delta" }.Max(w => Width(font, w));
        // One percent over the longest word: each word fits alone, but no two fit together.
        layout.Build(text, Settings(font, longest * 1.01f), FontLibrary.current);
        Assert.Equal(4, layout.lineCount);
        // There is no space to break at, so the word itself is split after five letters.
        layout.Build("aaaaaaaaaa", Settings(font, Width(font, "aaaaa") + 0.1f), FontLibrary.current);
        Assert.Equal(2, layout.lineCount);
        // The empty line between the two newlines counts as a line too.
        layout.Build("one\ntwo\n\nfour", Settings(font, 100000), FontLibrary.current);
        Assert.Equal(4, layout.lineCount);
    }

    /// <summary>
    /// Rebuilds a line from its run of glyphs. Trim removes a space left over at a break, so that
    /// callers can compare bare words.
    /// </summary>
    private static string LineText(TextLayout layout, string source, int line)
    {
        var l = layout.lines[line];
        return string.Concat(layout.glyphs.Skip(l.firstGlyph).Take(l.glyphCount).Select(g => char.ConvertFromUtf32(g.codepoint))).Trim();
    }

    [Fact]
    public void Cjk_text_wraps_between_characters_through_a_fallback_font()
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        const string text = "一二三四五六七";
        var layout = new TextLayout();
        layout.Build(text, Settings(font, 100000), FontLibrary.current);
        // The face comes from the glyph, not from the default font, because a fallback may have
        // drawn it.
        var face = layout.glyphs[0].font;
        Assert.True(face.HasCharacter('一'), $"no font on this machine draws CJK (default is {font})");
        float em = face.GetAdvance('一', 40);
        // Three characters fit on a line, so seven give 3 + 3 + 1.
        layout.Build(text, Settings(font, em * 3.01f), FontLibrary.current);
        Assert.Equal(3, layout.lineCount);
    }

    /// <summary>
    /// Widths count one em per character. In the last row the opening bracket would be third on the
    /// first line, so it moves down and leaves only two characters there.
    /// </summary>
    public static TheoryData<string, float, string> CjkBreakCases => new()
    {
        // text, line width in ems, the lines ('|' between them)
        // A closing mark that does not fit hangs at the end of the line instead of taking a character down.
        { "あいうえおかり！", 7, "あいうえおかり！" },
        { "ぜんぶきれいにできたね。ありがとう！", 11, "ぜんぶきれいにできたね。|ありがとう！" },
        // Small kana and the long-vowel mark never begin a line: the character before goes down with them.
        { "あいうえおかきっと", 7, "あいうえおか|きっと" },
        { "あいうえおかケーキ", 7, "あいうえおか|ケーキ" },
        // An opening bracket never ends a line.
        { "あいうえお「かき」", 6, "あいうえお|「かき」" },
        // Chinese: the same marks.
        { "我们一起做饭吧，好吗？", 7, "我们一起做饭吧，|好吗？" },
        { "今天（星期一）很好", 3, "今天|（星期|一）很|好" },
    };

    [Theory]
    [MemberData(nameof(CjkBreakCases))]
    public void Japanese_and_Chinese_lines_break_by_the_rules_for_their_punctuation(string text, float ems, string expected)
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        var layout = new TextLayout();
        // A trial layout of one character, to learn which face draws CJK text and how wide its em
        // is.
        layout.Build("一", Settings(font, 100000), FontLibrary.current);
        var face = layout.glyphs[0].font;
        Assert.True(face.HasCharacter('一'), $"no font on this machine draws CJK (default is {font})");
        float em = face.GetAdvance('一', 40);
        layout.Build(text, Settings(font, em * ems + 0.5f), FontLibrary.current);
        var lines = Enumerable.Range(0, layout.lineCount).Select(i => LineText(layout, text, i)).ToArray();
        Assert.Equal(expected, string.Join("|", lines));
        // The first line is exempt, since no break chose its start; below, the last line is exempt
        // for its end.
        foreach (var line in lines.Skip(1)) Assert.False(TextLayout.IsNoLineStart(char.ConvertToUtf32(line, 0)), $"line '{line}' starts with a closing mark");
        foreach (var line in lines.SkipLast(1)) Assert.False(TextLayout.IsNoLineEnd(line[^1]), $"line '{line}' ends with an opening bracket");
    }

    [Fact]
    public void Truncation_and_alignment()
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        var layout = new TextLayout();
        float line = font.GetLineHeight(40);
        // The first line needs ascent plus descent and each further one a line height. With 1.5
        // line heights to spare the second line fits and the third does not; totalLines still
        // counts all four.
        var s = Settings(font, 100000, font.GetAscent(40) + font.GetDescent(40) + line * 1.5f);
        layout.Build("1\n2\n3\n4", s, FontLibrary.current);
        Assert.Equal(2, layout.lineCount);
        Assert.Equal(4, layout.totalLines);
        s.alignment = TextAnchor.MiddleCenter;
        s.width = 1000;
        layout.Build("centre", s, FontLibrary.current);
        Assert.Equal((1000 - Width(font, "centre")) / 2f, layout.lines[0].x, 2);
        s.alignment = TextAnchor.LowerRight;
        layout.Build("right", s, FontLibrary.current);
        Assert.Equal(1000 - Width(font, "right"), layout.lines[0].x, 2);
        // The baseline is measured up from the bottom edge, so a bottom-aligned line has it one
        // descent above zero.
        Assert.Equal(font.GetDescent(40), layout.lines[0].baseline, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        var layout = new TextLayout();
        var s = Settings(font, 2000, 100);
        s.bestFit = true;
        s.minSize = 10;
        s.maxSize = 300;
        layout.Build("Hello", s, FontLibrary.current);
        float size = layout.usedSize;
        // Height is the limit here, as 2000 is far wider than the word needs. The chosen size fits
        // in 100 with half a unit of tolerance, and one size more must not.
        Assert.True(font.GetAscent(size) + font.GetDescent(size) <= 100.5f);
        Assert.True(font.GetAscent(size + 1) + font.GetDescent(size + 1) > 100.5f);
    }

    [Fact]
    public void Wrapped_arabic_shows_its_first_words_on_the_first_line()
    {
        var font = FontLibrary.current.Default;
        // "Touch everything that is out of place!": the first word must open the first line.
        var shaped = Kitchenette.Engine.Text.ArabicShaper.Shape("المس كل شيء ليس في مكانه!");
        // A space ends the joining of letters, so the word shaped alone has the same forms as
        // inside the sentence.
        var firstWord = Kitchenette.Engine.Text.ArabicShaper.Shape("المس");
        var layout = new TextLayout();
        // One unit wider than the first word, so nothing else fits beside it.
        layout.Build(shaped, Settings(font, Width(font, firstWord) + 1f), FontLibrary.current);
        Assert.True(layout.lineCount > 1);
        var top = string.Concat(layout.glyphs.Where(g => g.line == 0).Select(g => char.ConvertFromUtf32(g.codepoint))).Trim();
        Assert.Equal(firstWord, top);
    }
}
