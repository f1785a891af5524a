namespace Kitchenette;

/// <summary>
/// International Morse code written with "0" for a dot and "1" for a dash, mapped to the lower-case letters
/// and the digits. The table never changes, so every settings screen shares one copy.
/// </summary>
public static class MorseCode
{
    /// <summary>Longer than any character of the table: a signal that reaches it is garbage.</summary>
    public const int MAX_SIGNAL = 6;

    private static readonly Lazy<IReadOnlyDictionary<string, char>> map = new(Build);

    public static IReadOnlyDictionary<string, char> Map => map.Value;

    public static bool TryDecode(string signal, out char c) => Map.TryGetValue(signal, out c);

    /// <summary>The signal of a character, or null when the table has none.</summary>
    public static string? Encode(char c)
    {
        foreach (var (signal, ch) in Map)
            if (ch == char.ToLowerInvariant(c)) return signal;
        return null;
    }

    private static IReadOnlyDictionary<string, char> Build()
    {
        // Dots and dashes as they are written, turned into the key's zeros and ones below.
        (string code, char c)[] table =
        [
            (".-", 'a'), ("-...", 'b'), ("-.-.", 'c'), ("-..", 'd'), (".", 'e'), ("..-.", 'f'), ("--.", 'g'),
            ("....", 'h'), ("..", 'i'), (".---", 'j'), ("-.-", 'k'), (".-..", 'l'), ("--", 'm'), ("-.", 'n'),
            ("---", 'o'), (".--.", 'p'), ("--.-", 'q'), (".-.", 'r'), ("...", 's'), ("-", 't'), ("..-", 'u'),
            ("...-", 'v'), (".--", 'w'), ("-..-", 'x'), ("-.--", 'y'), ("--..", 'z'),
            ("-----", '0'), (".----", '1'), ("..---", '2'), ("...--", '3'), ("....-", '4'),
            (".....", '5'), ("-....", '6'), ("--...", '7'), ("---..", '8'), ("----.", '9'),
        ];
        var d = new Dictionary<string, char>(StringComparer.Ordinal);
        foreach (var (code, c) in table) d[code.Replace('.', '0').Replace('-', '1')] = c;
        return d;
    }
}
