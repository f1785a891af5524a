/*
 * Checks the atlas layout that GlyphPacker.Pack returns for lists of glyph sizes. Each set goes
 * through the same test, which looks at the width, the borders, each pair of glyphs and the total
 * area. Sizes include zero, since a space has width but no bitmap.
 */
namespace Kitchenette.Engine.Tests;

public class GlyphPackerTests
{
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        { "three large glyphs of a title", [(70, 116), (82, 110), (24, 118)] },
        { "one glyph wider than a square of its area", [(300, 20)] },
        { "a space and empty bitmaps", [(30, 0), (0, 0), (12, 14)] },
        {
            "a full set of small glyphs",
            Enumerable.Range(0, 220).Select(i => (6 + i * 7 % 11, 9 + i * 5 % 8)).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_fits_with_its_padding_clear_of_the_others(string what, (int, int)[] glyphs)
    {
        const int pad = 4;
        var at = GlyphPacker.Pack(glyphs, pad, out int w, out int h);
        // Clearing the lowest set bit leaves zero only for a power of two: 128 & 127 is 0, 96 & 95
        // is 64.
        Assert.True((w & (w - 1)) == 0, what);
        long needed = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (gw, gh) = glyphs[i];
            needed += (long)(gw + 2 * pad) * (gh + 2 * pad);
            Assert.True(at[i].X >= pad && at[i].Y >= pad && at[i].X + gw + pad <= w && at[i].Y + gh + pad <= h, $"{what}: glyph {i} leaves the atlas");
            for (int j = 0; j < i; j++)
            {
                var (ow, oh) = glyphs[j];
                bool apart = at[i].X + gw + pad <= at[j].X - pad || at[j].X + ow + pad <= at[i].X - pad
                    || at[i].Y + gh + pad <= at[j].Y - pad || at[j].Y + oh + pad <= at[i].Y - pad;
                Assert.True(apart, $"{what}: glyphs {i} and {j} overlap with their padding");
            }
        }
        // No more than about twice the texels the glyphs take.
        Assert.True((long)w * h <= 2 * needed + 2L * w * (2 * pad + 1), $"{what}: {w}x{h} for {needed} texels");
    }
}
