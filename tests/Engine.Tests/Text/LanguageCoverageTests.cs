/*
 * Reads each language table, runs its texts through the default font and its fallbacks, and
 * collects the characters that no face can draw. A failure therefore depends on the fonts
 * installed as well as on the table.
 */
using Kitchenette.Engine.Text;

namespace Kitchenette.Engine.Tests.Text;

/// <summary>Every shipped language table can be drawn by the fonts the library finds on this machine.</summary>
public class LanguageCoverageTests
{
    private static string TablesFolder()
    {
        // Climbs from the test binaries to the folder that holds Directory.Build.props.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets", "StreamingAssets", "Localizations");
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("ES")]
    [InlineData("FR")]
    [InlineData("DE")]
    [InlineData("PT")]
    [InlineData("VI")]
    [InlineData("RU")]
    [InlineData("JA")]
    [InlineData("ZH")]
    [InlineData("KO")]
    [InlineData("AR")]
    public void Every_character_of_a_table_has_a_glyph(string code)
    {
        using var e = new TestEngine();
        var lib = FontLibrary.current;
        var font = lib.Default;
        var missing = new HashSet<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(TablesFolder(), code + ".txt")))
        {
            int bar = line.IndexOf('|');
            if (bar < 0) continue;
            // Keeps the second field and turns the two characters \n into a line break.
            var text = line[(bar + 1)..].Split('|')[0].Replace("\\n", "\n");
            // Arabic is drawn in presentation forms, so those need the glyphs, not the stored
            // letters.
            if (code == "AR") text = ArabicShaper.Shape(text);
            foreach (var r in text.EnumerateRunes())
            {
                if (Font.IsLayoutOnly(r.Value) || r.Value == ' ') continue;
                var face = font.Resolve(r.Value, lib);
                // Resolve may return a face that lacks the character, so the result is checked
                // again.
                if (!face.HasCharacter(r.Value)) missing.Add($"U+{r.Value:X4}");
            }
        }
        Assert.Empty(missing);
    }
}
