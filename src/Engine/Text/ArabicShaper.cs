using System.Globalization;
using System.Text;

namespace Kitchenette.Engine.Text;

/// <summary>
/// Prepares right-to-left text for a renderer that draws code points left to right, one glyph each:
/// Arabic letters are replaced by their contextual presentation forms (isolated, initial, medial,
/// final, and the lam-alef ligatures), then every line is put in visual order with a compact form of
/// the bidirectional algorithm (weak, neutral and implicit rules, trailing white space, mirroring).
/// Embedded Latin words and numbers keep their reading order. Combining marks stay attached after
/// their base letter, so a zero-width mark still lands on the letter it belongs to.
/// </summary>
public static class ArabicShaper
{
    const char Lam = '\u0644';
    const char Tatweel = '\u0640';
    const char Zwnj = '\u200C';
    const char Zwj = '\u200D';

    /// <summary>Isolated, final, initial and medial forms; right-joining letters have no initial or medial form.</summary>
    readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public bool DualJoining => Initial != '\0';
    }

    static readonly Dictionary<char, Forms> FormTable = BuildForms();

    static Dictionary<char, Forms> BuildForms()
    {
        var t = new Dictionary<char, Forms>();
        void Right(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), '\0', '\0');
        void Dual(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));

        t['\u0621'] = new Forms('\uFE80', '\0', '\0', '\0'); // hamza never joins
        Right('\u0622', 0xFE81); // alef with madda
        Right('\u0623', 0xFE83); // alef with hamza above
        Right('\u0624', 0xFE85); // waw with hamza
        Right('\u0625', 0xFE87); // alef with hamza below
        Dual('\u0626', 0xFE89);  // yeh with hamza
        Right('\u0627', 0xFE8D); // alef
        Dual('\u0628', 0xFE8F);  // beh
        Right('\u0629', 0xFE93); // teh marbuta
        Dual('\u062A', 0xFE95);  // teh
        Dual('\u062B', 0xFE99);  // theh
        Dual('\u062C', 0xFE9D);  // jeem
        Dual('\u062D', 0xFEA1);  // hah
        Dual('\u062E', 0xFEA5);  // khah
        Right('\u062F', 0xFEA9); // dal
        Right('\u0630', 0xFEAB); // thal
        Right('\u0631', 0xFEAD); // reh
        Right('\u0632', 0xFEAF); // zain
        Dual('\u0633', 0xFEB1);  // seen
        Dual('\u0634', 0xFEB5);  // sheen
        Dual('\u0635', 0xFEB9);  // sad
        Dual('\u0636', 0xFEBD);  // dad
        Dual('\u0637', 0xFEC1);  // tah
        Dual('\u0638', 0xFEC5);  // zah
        Dual('\u0639', 0xFEC9);  // ain
        Dual('\u063A', 0xFECD);  // ghain
        Dual('\u0641', 0xFED1);  // feh
        Dual('\u0642', 0xFED5);  // qaf
        Dual('\u0643', 0xFED9);  // kaf
        Dual('\u0644', 0xFEDD);  // lam
        Dual('\u0645', 0xFEE1);  // meem
        Dual('\u0646', 0xFEE5);  // noon
        Dual('\u0647', 0xFEE9);  // heh
        Right('\u0648', 0xFEED); // waw
        Right('\u0649', 0xFEEF); // alef maksura
        Dual('\u064A', 0xFEF1);  // yeh
        // letters of Persian and Urdu words that turn up in names
        Right('\u0671', 0xFB50); // alef wasla
        Dual('\u067E', 0xFB56);  // peh
        Dual('\u0686', 0xFB7A);  // tcheh
        Right('\u0698', 0xFB8A); // jeh
        Dual('\u06A9', 0xFB8E);  // keheh
        Dual('\u06AF', 0xFB92);  // gaf
        Dual('\u06CC', 0xFBFC);  // farsi yeh
        return t;
    }

    /// <summary>Lam followed by one of these alefs becomes a single ligature: (isolated, final).</summary>
    static bool TryLamAlef(char alef, out char isolated, out char final)
    {
        (isolated, final) = alef switch
        {
            '\u0622' => ('\uFEF5', '\uFEF6'),
            '\u0623' => ('\uFEF7', '\uFEF8'),
            '\u0625' => ('\uFEF9', '\uFEFA'),
            '\u0627' => ('\uFEFB', '\uFEFC'),
            _ => ('\0', '\0'),
        };
        return isolated != '\0';
    }

    /// <summary>Returns <paramref name="text"/> shaped and in left-to-right display order; text without right-to-left letters is returned as it is.</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsShaping(text)) return text;

        var sb = new StringBuilder(text.Length);
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            bool cr = end > lineStart && text[end - 1] == '\r';
            if (cr) end--;
            ShapeLine(text.AsSpan(lineStart, end - lineStart), sb);
            if (cr) sb.Append('\r');
            if (i < text.Length) sb.Append('\n');
            lineStart = i + 1;
        }
        return sb.ToString();
    }

    static bool NeedsShaping(string text)
    {
        foreach (char c in text)
            if (IsRtlChar(c)) return true;
        return false;
    }

    static bool IsRtlChar(char c) =>
        (c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFC');

    static void ShapeLine(ReadOnlySpan<char> line, StringBuilder sb)
    {
        if (line.IsEmpty) return;
        var shaped = Join(line);
        Reorder(shaped, sb);
    }

    // ---- joining ---------------------------------------------------------------------------

    enum Joining { None, Right, Dual, Causing, Transparent }

    static Joining JoiningOf(char c)
    {
        if (c == Tatweel || c == Zwj) return Joining.Causing;
        if (IsMark(c)) return Joining.Transparent;
        if (FormTable.TryGetValue(c, out var f))
            return f.DualJoining ? Joining.Dual : f.Final != '\0' ? Joining.Right : Joining.None;
        return Joining.None;
    }

    static bool IsMark(char c)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    static bool JoinsToNext(Joining j) => j is Joining.Dual or Joining.Causing;

    static bool AcceptsPrevious(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    /// <summary>Replaces letters by their contextual forms in logical order; joiner controls are consumed.</summary>
    static List<char> Join(ReadOnlySpan<char> line)
    {
        var output = new List<char>(line.Length);
        var joining = new Joining[line.Length];
        for (int i = 0; i < line.Length; i++) joining[i] = JoiningOf(line[i]);

        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == Zwj || c == Zwnj) continue;
            if (!FormTable.TryGetValue(c, out var forms))
            {
                output.Add(c);
                continue;
            }

            int prev = i - 1;
            while (prev >= 0 && joining[prev] == Joining.Transparent) prev--;
            int next = i + 1;
            while (next < line.Length && joining[next] == Joining.Transparent) next++;

            bool joinPrev = prev >= 0 && JoinsToNext(joining[prev]) && AcceptsPrevious(joining[i]);

            if (c == Lam && next < line.Length && TryLamAlef(line[next], out char ligIso, out char ligFin))
            {
                output.Add(joinPrev ? ligFin : ligIso);
                // marks written on the lam follow the ligature
                for (int m = i + 1; m < next; m++) output.Add(line[m]);
                i = next;
                continue;
            }

            bool joinNext = next < line.Length && JoinsToNext(joining[i]) && AcceptsPrevious(joining[next]);
            char form = (joinPrev, joinNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            output.Add(form == '\0' ? forms.Isolated : form);
        }
        return output;
    }

    // ---- bidirectional ordering --------------------------------------------------------------

    enum BidiClass : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, S, ON, BN }

    static BidiClass ClassOf(char c)
    {
        if (c >= '0' && c <= '9') return BidiClass.EN;
        switch (c)
        {
            case ' ': return BidiClass.WS;
            case '\t': return BidiClass.S;
            case '+': case '-': case '\u2212': return BidiClass.ES;
            case '#': case '$': case '%': case '\u00B0': case '\u00B1': case '\u00A2': case '\u00A3':
            case '\u00A5': case '\u20AC': case '\u2030': case '\u066A': return BidiClass.ET;
            case ',': case '.': case ':': case '/': case '\u00A0': case '\u060C': return BidiClass.CS;
            case '\u200E': return BidiClass.L;
            case '\u200F': return BidiClass.R;
            case '\u061C': return BidiClass.AL;
        }
        if (c >= '\u0660' && c <= '\u0669') return BidiClass.AN;
        if (c == '\u066B' || c == '\u066C') return BidiClass.AN;
        if (c >= '\u06F0' && c <= '\u06F9') return BidiClass.EN;
        if (IsFormatControl(c)) return BidiClass.BN;
        if (char.IsLowSurrogate(c) || IsMark(c)) return BidiClass.NSM;
        if ((c >= '\u0590' && c <= '\u05FF') || (c >= '\uFB1D' && c <= '\uFB4F')) return BidiClass.R;
        if ((c >= '\u0600' && c <= '\u08FF') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFC')) return BidiClass.AL;
        if (char.IsWhiteSpace(c)) return BidiClass.WS;
        if (char.IsLetter(c)) return BidiClass.L;
        if (char.IsDigit(c)) return BidiClass.EN;
        return BidiClass.ON;
    }

    static bool IsFormatControl(char c) =>
        c == '\u200E' || c == '\u200F' || c == '\u061C' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069') || c == '\uFEFF';

    static bool IsNeutral(BidiClass t) => t is BidiClass.WS or BidiClass.ON or BidiClass.S or BidiClass.BN;

    static void Reorder(List<char> chars, StringBuilder sb)
    {
        int n = chars.Count;
        var original = new BidiClass[n];
        for (int i = 0; i < n; i++) original[i] = ClassOf(chars[i]);

        // paragraph direction from the first strong character
        int paragraph = 0;
        foreach (var t in original)
        {
            if (t == BidiClass.L) break;
            if (t is BidiClass.R or BidiClass.AL) { paragraph = 1; break; }
        }
        var sos = paragraph == 1 ? BidiClass.R : BidiClass.L;

        var types = (BidiClass[])original.Clone();
        // W1: a mark takes the class of what it sits on
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.NSM) types[i] = i == 0 ? sos : types[i - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right-to-left
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: a single separator between two numbers of one kind joins them
        for (int i = 1; i < n - 1; i++)
        {
            var t = types[i];
            var a = types[i - 1];
            var b = types[i + 1];
            if (t == BidiClass.ES && a == BidiClass.EN && b == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && a == b && a is BidiClass.EN or BidiClass.AN) types[i] = a;
        }
        // W5: terminators next to European numbers belong to them
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && types[end] == BidiClass.ET) end++;
            bool touchesNumber = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            if (touchesNumber)
                for (int k = i; k < end; k++) types[k] = BidiClass.EN;
            i = end - 1;
        }
        // W6: remaining separators and terminators are neutral
        for (int i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
        // W7: European numbers in left-to-right context are simply left-to-right
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
        }
        // N1, N2: neutrals between two runs of one direction take it, others take the paragraph's
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            int end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? sos : Direction(types[i - 1]);
            var after = end == n ? sos : Direction(types[end]);
            var resolved = before == after ? before : sos;
            for (int k = i; k < end; k++) types[k] = resolved;
            i = end - 1;
        }
        // I1, I2: implicit levels
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (paragraph == 0)
                levels[i] = t == BidiClass.R ? 1 : t is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else
                levels[i] = t is BidiClass.L or BidiClass.EN or BidiClass.AN ? 2 : 1;
        }
        // L1: trailing white space sits at the paragraph level
        for (int i = n - 1; i >= 0 && original[i] is BidiClass.WS or BidiClass.S or BidiClass.BN; i--)
            levels[i] = paragraph;

        // clusters: a base character with the marks and surrogate halves that follow it
        var clusterStart = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            bool continues = i > 0 && (original[i] == BidiClass.NSM || char.IsLowSurrogate(chars[i]) || (chars[i] >= '\uFE00' && chars[i] <= '\uFE0F'));
            if (!continues) clusterStart.Add(i);
        }
        int clusters = clusterStart.Count;
        var order = new int[clusters];
        var clusterLevel = new int[clusters];
        int maxLevel = 0, minOdd = int.MaxValue;
        for (int c = 0; c < clusters; c++)
        {
            order[c] = c;
            clusterLevel[c] = levels[clusterStart[c]];
            maxLevel = Math.Max(maxLevel, clusterLevel[c]);
            if (clusterLevel[c] % 2 == 1) minOdd = Math.Min(minOdd, clusterLevel[c]);
        }
        if (minOdd == int.MaxValue && maxLevel > 0) minOdd = 1;
        // L2: reverse every run at or above each level, from the highest down to the lowest odd one
        for (int level = maxLevel; level >= minOdd && level > 0; level--)
        {
            for (int c = 0; c < clusters; c++)
            {
                if (clusterLevel[order[c]] < level) continue;
                int end = c;
                while (end < clusters && clusterLevel[order[end]] >= level) end++;
                Array.Reverse(order, c, end - c);
                c = end - 1;
            }
        }

        foreach (int c in order)
        {
            int start = clusterStart[c];
            int stop = c + 1 < clusters ? clusterStart[c + 1] : n;
            bool rtl = clusterLevel[c] % 2 == 1;
            for (int i = start; i < stop; i++)
            {
                char ch = chars[i];
                if (IsFormatControl(ch)) continue;
                sb.Append(rtl ? Mirror(ch) : ch);
            }
        }
    }

    static BidiClass Direction(BidiClass t) => t is BidiClass.R or BidiClass.EN or BidiClass.AN ? BidiClass.R : BidiClass.L;

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        '\u2264' => '\u2265', '\u2265' => '\u2264',
        _ => c,
    };
}
