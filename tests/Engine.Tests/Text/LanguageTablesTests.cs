/*
 * Reads the language tables as plain files and checks them against each other, against English and
 * against a fixed list of ids. ReadStrict parses a table and asserts its format on the way, so a
 * malformed line fails whichever test reads it. Table turns the result into a dictionary for the
 * comparisons. English is the reference: its ids and placeholders decide what the other tables
 * must hold.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kitchenette.Engine.Text;

namespace Kitchenette.Engine.Tests.Text;

/// <summary>Checks the shipped language tables: line format, one id set shared by every language, and the ids the game looks up.</summary>
public partial class LanguageTablesTests
{
    static readonly string[] Codes = ["EN", "ES", "FR", "DE", "PT", "VI", "JA", "ZH", "KO", "RU", "AR"];

    static readonly string[] MiniGames =
    [
        "ARRANGE", "THECOOK", "BAKEIT", "FROSTING", "TIMETAP", "BLENDIT", "VERTICALSLICE",
        "SLICEBOX", "WASHIT", "SOAPCUTTING", "PRESSASANDWICH", "SKEWBARBECUE", "FOODMATCHING",
    ];

    /// <summary>
    /// Each pair expands to numbered ids, such as END_THECOOK_1 to END_THECOOK_3, 14 in total. A
    /// new level needs its count raised here to be checked.
    /// </summary>
    static readonly (string Game, int Count)[] Levels = [("ARRANGE", 5), ("THECOOK", 3), ("BLENDIT", 3), ("VERTICALSLICE", 3)];

    public static TheoryData<string> AllCodes => new(Codes);

    static string TablesFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Goes up from the test binaries until the folder with Directory.Build.props is found;
        // reaching the drive's root leaves dir null and fails the assertion below.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "assets", "StreamingAssets", "Localizations");
    }

    /// <summary>Reads a table strictly: every non-blank line must be id|text with a single bar.</summary>
    static List<(int Line, string Id, string Text)> ReadStrict(string code)
    {
        string path = Path.Combine(TablesFolder(), code + ".txt");
        Assert.True(File.Exists(path), $"missing table {path}");
        string content = File.ReadAllText(path);
        // Lines are split on '\n' alone, so a carriage return would otherwise stay at the end of a
        // text.
        Assert.DoesNotContain('\r', content);
        Assert.False(content.StartsWith('\uFEFF'), $"{code}: byte order mark at the start");

        var entries = new List<(int, string, string)>();
        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            var parts = line.Split('|');
            // Exactly two parts means one bar: a line without a bar gives one part, and a bar
            // inside the text gives three.
            Assert.True(parts.Length == 2, $"{code}:{i + 1}: expected exactly one '|' in \"{line}\"");
            string id = parts[0], text = parts[1];
            Assert.Matches(IdPattern(), id);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}:{i + 1}: empty text for {id}");
            // Runs before the escape is replaced, so a text may still begin or end with a written
            // \n.
            Assert.True(text == text.Trim(), $"{code}:{i + 1}: text of {id} has leading or trailing blanks");
            entries.Add((i + 1, id, text.Replace("\\n", "\n", StringComparison.Ordinal)));
        }
        return entries;
    }

    /// <summary>
    /// ToDictionary throws on a repeated id, so tests that use it fail on duplicates without
    /// listing them.
    /// </summary>
    static Dictionary<string, string> Table(string code) => ReadStrict(code).ToDictionary(e => e.Id, e => e.Text);

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void EveryLineParsesAndNoIdRepeats(string code)
    {
        // Uses the list instead of Table, so that repeated ids can be gathered and named in the
        // message.
        var entries = ReadStrict(code);
        var duplicates = entries.GroupBy(e => e.Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicates.Count == 0, $"{code}: duplicate ids {string.Join(", ", duplicates)}");
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void EveryTableHoldsExactlyTheEnglishIds(string code)
    {
        var english = Table("EN").Keys.ToHashSet();
        var other = Table(code).Keys.ToHashSet();
        // Compares in both directions and sorts by ordinal, so the message has a stable order. For
        // EN the table is compared with itself.
        var missing = english.Except(other).Order(StringComparer.Ordinal).ToList();
        var extra = other.Except(english).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"{code}: missing [{string.Join(", ", missing)}], extra [{string.Join(", ", extra)}]");
    }

    [Fact]
    public void EnglishHoldsEveryIdTheGameLooksUp()
    {
        var ids = Table("EN").Keys.ToHashSet();
        var required = new List<string> { "UI_LEVEL", "UI_GET_X" };
        // Together with the 2 UI ids, 13 mini-games and 14 level endings, these 68 phrases make 97
        // required ids.
        required.AddRange(Enumerable.Range(1, 68).Select(n => "ENDING_PHRASE_" + n.ToString(CultureInfo.InvariantCulture)));
        required.AddRange(MiniGames);
        foreach (var (game, count) in Levels)
            for (int n = 1; n <= count; n++)
                required.Add("END_" + game + "_" + n.ToString(CultureInfo.InvariantCulture));
        var missing = required.Where(id => !ids.Contains(id)).ToList();
        Assert.True(missing.Count == 0, $"missing ids: {string.Join(", ", missing)}");
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void PlaceholdersMatchEnglishAndFormat(string code)
    {
        var english = Table("EN");
        foreach (var (id, text) in Table(code))
        {
            // The indexer throws if this table has an id that English lacks;
            // EveryTableHoldsExactlyTheEnglishIds reports that case by name.
            var expected = Placeholders(english[id]);
            // Sets ignore order and repetition, so a translation may move {1} before {0} or use
            // one twice, but may not drop or add one.
            Assert.True(expected.SetEquals(Placeholders(text)), $"{code}: {id} has placeholders unlike English: \"{text}\"");
            if (expected.Count > 0)
            {
                // Two arguments are supplied, so {0} and {1} work while {2} or a stray brace
                // throws a FormatException.
                string formatted = string.Format(CultureInfo.InvariantCulture, text, "x3", "7");
                Assert.DoesNotContain("{", formatted);
            }
            else
            {
                // A text without placeholders may hold no brace at all, which also catches forms
                // the pattern does not match, such as {0:N}.
                Assert.True(!text.Contains('{') && !text.Contains('}'), $"{code}: {id} holds a brace but is no format");
            }
        }
    }

    [Fact]
    public void ArabicTextsShapeIntoPresentationForms()
    {
        foreach (var (id, text) in Table("AR"))
        {
            string shaped = ArabicShaper.Shape(text);
            // Searches the basic letters from hamza to yeh. Tatweel is exempt because shaping
            // keeps it as it is, and vowel marks lie above the range.
            var leftover = shaped.Where(c => c >= '\u0621' && c <= '\u064A' && c != '\u0640').ToList();
            Assert.True(leftover.Count == 0, $"AR: {id} keeps unshaped letters {string.Concat(leftover)}");
        }
    }

    /// <summary>
    /// "{0} of {1}, {0}" gives the two entries {0} and {1}.
    /// </summary>
    static HashSet<string> Placeholders(string text) => PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Ids start with a capital letter, followed by capitals, digits or underscores: UI_GET_X
    /// passes, ui_level and 2ND do not. The class is partial because the regex generator supplies
    /// the method bodies at build time.
    /// </summary>
    [GeneratedRegex(@"^[A-Z][A-Z0-9_]*$")]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
