/*
 * Turns a marked-up string into a flat list of characters, each carrying its source position,
 * colour and boldness, so that later steps need not know about tags. Parse scans once from left to
 * right and offers each bracketed piece to TryTag, which updates the colour stack and the bold
 * depth or refuses the piece, leaving it as plain text. Strip runs the same parser and rebuilds a
 * string from the result.
 */
namespace Kitchenette.Engine;

/// <summary>One character of a text after its markup has been read.</summary>
internal struct RichChar
{
    /// <summary>
    /// A surrogate pair is joined into one code point; an unpaired surrogate keeps its own value.
    /// </summary>
    public int codepoint;
    /// <summary>Index of the character in the source string (UTF-16 units).</summary>
    public int source;
    /// <summary>
    /// Meaningful only when hasColor is true; otherwise it is the default value.
    /// </summary>
    public Color color;
    public bool hasColor;
    public bool bold;
}

/// <summary>
/// Reads the markup of interface texts: "&lt;color=#RRGGBB&gt;" (also #RRGGBBAA, #RGB and a few colour names)
/// up to "&lt;/color&gt;", nesting allowed; "&lt;b&gt;" marks bold; "&lt;i&gt;", "&lt;size=..&gt;" and their
/// closing tags are dropped. Anything else that looks like a tag is shown as written, and a closing tag with
/// no opening one is dropped.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// Clears both lists first, so callers can pass the same ones again to avoid allocating. With
    /// rich false, tags stay as text, but carriage returns are still dropped.
    /// </summary>
    public static void Parse(string text, bool rich, List<RichChar> output, List<Color>? colorStack = null)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = colorStack ?? new List<Color>();
        stack.Clear();
        int boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused tag emits only its '<' and scanning resumes at the next character. In
                // "1 < 2 <b>x" the first '<' pairs with the only '>' and is refused, yet "<b>" is
                // still read afterwards.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, ref boldDepth))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }
            else cp = ch;
            // Makes "\r\n" a single line break. Source indices still count the dropped character:
            // "a\r\nb" gives 0, 2 and 3.
            if (cp != '\r')
            {
                output.Add(new RichChar
                {
                    codepoint = cp,
                    source = i,
                    hasColor = stack.Count > 0,
                    color = stack.Count > 0 ? stack[^1] : default,
                    bold = boldDepth > 0,
                });
            }
            i += len;
        }
    }

    /// <summary>
    /// True means the tag is consumed and not shown. On false, the stack and the depth are
    /// unchanged.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<Color> stack, ref int boldDepth)
    {
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                return true;
            }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                // A depth rather than a flag, so in "<b>a<b>b</b>c</b>" the c is still bold.
                if (boldDepth > 0) boldDepth--;
                return true;
            }
            return name.Equals("i", StringComparison.OrdinalIgnoreCase) || name.Equals("size", StringComparison.OrdinalIgnoreCase);
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) return true;
        int eq = tag.IndexOf('=');
        // Refuses tags with no '=' as well as those with nothing before it.
        if (eq <= 0) return false;
        var key = tag[..eq];
        var value = tag[(eq + 1)..].Trim('"').Trim('\'');
        // The size itself is ignored, but "<size=>" has no value and is shown as written.
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase)) return value.Length > 0;
        if (!key.Equals("color", StringComparison.OrdinalIgnoreCase)) return false;
        if (!TryColor(value, out var c)) return false;
        stack.Add(c);
        return true;
    }

    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length == 0) return false;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                // Doubles each digit, so "#f80" is parsed as "ff8800"; a fourth digit becomes the
                // alpha pair.
                for (int k = 0; k < hex.Length; k++) wide[2 * k] = wide[2 * k + 1] = hex[k];
                return Color.TryParseHtml(new string(wide), out color);
            }
            return (hex.Length == 6 || hex.Length == 8) && Color.TryParseHtml(new string(hex), out color);
        }
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": color = Color.red; return true;
            // Half-intensity green, as in HTML colour names; full green is "lime".
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "grey":
            case "gray": color = Color.gray; return true;
            case "orange": color = new Color(1, 0.647f, 0); return true;
            case "cyan": color = Color.cyan; return true;
            case "magenta": color = Color.magenta; return true;
            default: return false;
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var list = new List<RichChar>();
        Parse(text, true, list);
        var sb = new System.Text.StringBuilder(list.Count);
        foreach (var c in list)
        {
            // ConvertFromUtf32 throws for surrogate values, so an unpaired one is appended as a
            // plain char.
            if (c.codepoint is >= 0xD800 and <= 0xDFFF) sb.Append((char)c.codepoint);
            else sb.Append(char.ConvertFromUtf32(c.codepoint));
        }
        return sb.ToString();
    }
}
