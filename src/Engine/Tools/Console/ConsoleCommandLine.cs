using System.Text;

namespace Kitchenette.Engine;

/// <summary>
/// Splits a console line into a command name and arguments: words are separated by white space, and
/// double quotes group words into one argument ("goto \"Slice Box\" 3" gives goto, [Slice Box, 3]).
/// Inside quotes, \" is a quote and \\ a backslash; an unterminated quote runs to the end of the line.
/// </summary>
public static class ConsoleCommandLine
{
    /// <summary>The words of the line; empty for a blank line.</summary>
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        if (string.IsNullOrEmpty(line)) return words;
        var sb = new StringBuilder();
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                {
                    sb.Append(line[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else sb.Append(c);
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(sb.ToString());
                    sb.Clear();
                    inWord = false;
                }
                continue;
            }
            inWord = true;
            if (c == '"') quoted = true;
            else sb.Append(c);
        }
        if (inWord) words.Add(sb.ToString());
        return words;
    }

    /// <summary>The command name and its arguments, or false for a blank line.</summary>
    public static bool TryParse(string line, out string name, out string[] args)
    {
        var words = Split(line);
        if (words.Count == 0)
        {
            name = "";
            args = [];
            return false;
        }
        name = words[0];
        args = words.Skip(1).ToArray();
        return true;
    }
}
