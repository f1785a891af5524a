/*
 * Checks ArabicShaper.Shape, which replaces Arabic letters with their joined presentation forms
 * and puts the text into left-to-right display order. Cases feeds one theory with a reason, an
 * input and the exact expected string; the other tests cover text that must pass through untouched
 * and a sweep over the basic letters. Shape is called directly on strings, so no engine is needed.
 */
using Kitchenette.Engine.Text;

namespace Kitchenette.Engine.Tests.Text;

public class ArabicShaperTests
{
    // Expected strings are written as presentation-form code points in display (left-to-right) order.
    public static TheoryData<string, string, string> Cases => new()
    {
        // seen initial, lam-alef final ligature, meem isolated after the non-joining alef; then reversed
        { "joined word with lam-alef", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "lam-alef alone", "لا", "\uFEFB" },
        { "lam-alef with hamza after a joining letter", "سلأ", "\uFEF8\uFEB3" },
        { "dual-joining letters: initial, medial, final", "بيت", "\uFE96\uFEF4\uFE91" },
        { "only right-joining letters stay isolated", "دار", "\uFEAD\uFE8D\uFEA9" },
        // meem joins dal; dal, a non-joining letter, breaks the word; seen starts again and teh marbuta ends it
        { "non-joining letter splits the word", "مدرسة", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3" },
        { "hamza never joins", "ماء", "\uFE80\uFE8E\uFEE3" },
        { "harakat are transparent and stay after their letter", "بَيت", "\uFE96\uFEF4\uFE91\u064E" },
        { "a mark between lam and alef keeps the ligature", "لَا", "\uFEFB\u064E" },
        { "tatweel joins on both sides", "بـب", "\uFE90\u0640\uFE91" },
        { "zero-width non-joiner breaks the join and disappears", "ب\u200Cب", "\uFE8F\uFE8F" },
        { "Latin paragraph with an Arabic word at its end", "Level 5 مستوى", "Level 5 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3" },
        { "digits keep their order inside Arabic", "مستوى 12", "12 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3" },
        { "number with a thousands separator", "سعر 1,500", "1,500 \uFEAE\uFECC\uFEB3" },
        { "the percent sign goes left of the number, as Arabic reads it", "تم 50%", "%50 \uFEE2\uFE97" },
        { "embedded Latin word keeps its order", "مع Kitchenette!", "!Kitchenette \uFECA\uFEE3" },
        { "format placeholder survives shaping", "مستوى {0}", "{0} \uFEEF\uFEEE\uFE98\uFEB4\uFEE3" },
        { "brackets are mirrored in right-to-left runs", "(لا)", "(\uFEFB)" },
        { "each line is ordered on its own", "سلام\nبيت", "\uFEE1\uFEFC\uFEB3\n\uFE96\uFEF4\uFE91" },
        { "two Arabic words swap places", "بيت دار", "\uFEAD\uFE8D\uFEA9 \uFE96\uFEF4\uFE91" },
        { "Arabic-Indic digits keep their order", "رقم ١٢", "\u0661\u0662 \uFEE2\uFED7\uFEAD" },
    };

    /// <summary>
    /// For example, beh, yeh, teh become initial FE91, medial FEF4 and final FE96, and are then
    /// reversed to FE96 FEF4 FE91. The first value of a row only goes into the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ShapesAndOrdersForDisplay(string because, string input, string expected)
    {
        // Prints code points, because a viewer may reorder right-to-left text and hide the
        // difference between two forms.
        Assert.True(expected == ArabicShaper.Shape(input), $"{because}: got {Dump(ArabicShaper.Shape(input))}, expected {Dump(expected)}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hello, world! 42")]
    [InlineData("日本語のテキスト")]
    public void TextWithoutRightToLeftLettersIsUnchanged(string input)
    {
        // Asks for the same instance, not just equal text: without right-to-left letters Shape
        // must return its argument and build no new string.
        Assert.Same(input, ArabicShaper.Shape(input));
    }

    [Fact]
    public void EveryArabicLetterOfTheTablesGetsAPresentationForm()
    {
        // all basic letters from hamza to yeh, each between two beh so dual-joining ones take medial forms
        for (char c = '\u0621'; c <= '\u064A'; c++)
        {
            // Leaves 36 of the 42 code points in the range. Tatweel has no presentation form, so
            // the check below would fail on it.
            if (c is >= '\u063B' and <= '\u0640') continue; // unassigned letters and tatweel
            string shaped = ArabicShaper.Shape("ب" + c + "ب");
            Assert.DoesNotContain(c, shaped);
            // The range is the block Arabic Presentation Forms-B, and the two beh around the
            // letter have to land in it too.
            Assert.All(shaped, ch => Assert.InRange(ch, '\uFE70', '\uFEFF'));
        }
    }

    /// <summary>
    /// Writes each UTF-16 unit as four hex digits: lam followed by alef gives "0644 0627".
    /// </summary>
    static string Dump(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));
}
