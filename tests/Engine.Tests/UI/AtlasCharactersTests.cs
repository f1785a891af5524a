/*
 * Checks which characters AtlasCharacters assigns to a font atlas of a given pixel size. At 96 the
 * atlas keeps its own set, which starts empty and grows as Draw meets new characters; just below
 * OwnSetFrom it follows what was requested from the font. Draw returns true when the atlas has to
 * be rebuilt, and For lists the held codepoints. The tests pin down both the answers of Draw and
 * the lists of For.
 */
namespace Kitchenette.Engine.Tests;

public class AtlasCharactersTests
{
    private static Font AskedFor(string characters)
    {
        var font = FontLibrary.current.Default;
        font.RequestCharactersInTexture(characters);
        return font;
    }

    [Fact]
    public void A_large_atlas_holds_only_what_was_drawn_at_its_size()
    {
        using var e = new TestEngine();
        var font = AskedFor("The quick brown fox jumps over the lazy dog 0123456789 Привет");
        var big = new AtlasCharacters(96);
        Assert.True(big.OwnSet);
        Assert.Empty(big.For(font));

        bool added = false;
        // The non-short-circuit |= makes Draw run for each character, even after the first has
        // returned true.
        foreach (var c in "WIN!") added |= big.Draw(font, c);
        Assert.True(added);
        // For lists codepoints in ascending order: 33, 73, 78, 87 for "!INW", not the order of
        // drawing.
        Assert.Equal("!INW".Select(c => (int)c), big.For(font));

        // The same title every frame asks for no new atlas; a new character does.
        Assert.DoesNotContain(true, "WIN!".Select(c => big.Draw(font, c)));
        Assert.True(big.Draw(font, '7'));
        Assert.Equal(5, big.For(font).Length);
    }

    /// <summary>
    /// The text names the case in the failure message; only the codepoint reaches Draw.
    /// </summary>
    public static TheoryData<string, int> Skipped => new()
    {
        { "a control character", '\n' },
        { "a zero-width joiner", 0x200D },
        { "a character the font lacks", 0x4E00 },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Characters_with_no_glyph_of_the_font_never_rebuild_an_atlas(string what, int codepoint)
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        var big = new AtlasCharacters(120);
        Assert.False(big.Draw(font, codepoint), what);
        Assert.Empty(big.For(font));
    }

    [Fact]
    public void A_small_atlas_holds_every_character_the_font_was_asked_for()
    {
        using var e = new TestEngine();
        var font = AskedFor("Shop Перец");
        var small = new AtlasCharacters(AtlasCharacters.OwnSetFrom - 1);
        Assert.False(small.OwnSet);
        Assert.False(small.Draw(font, 'S'));
        var held = small.For(font);
        Assert.Contains((int)'П', held);
        Assert.Contains((int)' ', held);
        Assert.Equal(held.Order(), held);
    }
}
