namespace Kitchenette;

/// <summary>
/// Reads a language table: one text per line as <c>id|text</c>. Blank lines are skipped; the text ends at a
/// second bar (the rest of the line is ignored); a backslash followed by n stands for a line break; when an
/// id repeats, its first text counts. A line without a bar is reported and skipped.
/// </summary>
public static class LanguageTable
{
    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/>; <paramref name="onBadLine"/> gets each line without a bar.</summary>
    public static void Parse(string text, Dictionary<string, string> into, Action<string, string>? onBadLine = null)
    {
        var span = text.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF') span = span[1..];
        while (span.Length > 0)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            span = nl < 0 ? default : span[(nl + 1)..];
            // Tables edited on other systems may carry a carriage return before the line feed.
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            if (line.IsWhiteSpace()) continue;

            int bar = line.IndexOf('|');
            if (bar < 0)
            {
                onBadLine?.Invoke(line.ToString(), "the line has no '|' between id and text");
                continue;
            }
            var id = line[..bar].ToString();
            if (into.ContainsKey(id)) continue;
            var rest = line[(bar + 1)..];
            int second = rest.IndexOf('|');
            if (second >= 0) rest = rest[..second];
            into.Add(id, rest.Contains("\\n", StringComparison.Ordinal)
                ? rest.ToString().Replace("\\n", "\n", StringComparison.Ordinal)
                : rest.ToString());
        }
    }

    public static Dictionary<string, string> Parse(string text, Action<string, string>? onBadLine = null)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        Parse(text, d, onBadLine);
        return d;
    }
}
