namespace Kitchenette;

/// <summary>
/// Reads the catalogue's INI text: "{name}" opens a section, "key = value" sets a property, lines starting with
/// "#" are comments. Sections keep their order; a repeated section adds to the first; a repeated key keeps the
/// last value.
/// </summary>
public sealed class IniTable
{
    public sealed class Section
    {
        public Section(string name) => Name = name;
        public string Name { get; }
        public Dictionary<string, string> Keys { get; } = new(StringComparer.Ordinal);

        public string Get(string key, string fallback = "") => Keys.TryGetValue(key, out var v) ? v : fallback;
    }

    private readonly List<Section> sections = new();

    public IReadOnlyList<Section> Sections => sections;

    /// <summary>Lines that could not be read (for the log).</summary>
    public List<string> Problems { get; } = new();

    public static IniTable Parse(string text, string commentMarker = "#", char sectionStart = '{', char sectionEnd = '}')
    {
        var table = new IniTable();
        var byName = new Dictionary<string, Section>(StringComparer.Ordinal);
        Section? current = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim().TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith(commentMarker, StringComparison.Ordinal)) continue;
            if (line[0] == sectionStart)
            {
                int end = line.IndexOf(sectionEnd);
                if (end < 0)
                {
                    table.Problems.Add($"line {lineNo}: section without '{sectionEnd}'");
                    continue;
                }
                var name = line[1..end].Trim();
                if (!byName.TryGetValue(name, out current))
                {
                    current = new Section(name);
                    byName[name] = current;
                    table.sections.Add(current);
                }
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0 || current == null)
            {
                table.Problems.Add($"line {lineNo}: '{line}' is not a key = value line inside a section");
                continue;
            }
            current.Keys[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        return table;
    }
}
