/*
 * Turns embedded shader files into complete GLSL text. Assemble writes the header and hands over
 * to Append, which reads each file through Read and calls itself for includes.
 */
using System.Reflection;
using System.Text;

namespace Kitchenette.Engine;

/// <summary>
/// The GLSL sources embedded in the engine, put together for one shader variant: the version line, the
/// variant's defines, then the file with its #include lines replaced by the included files.
/// </summary>
internal static class ShaderSource
{
    private const string Version = "#version 330\n";

    public static string Read(string file)
    {
        using var s = typeof(ShaderSource).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new FileNotFoundException("Embedded shader not found: " + file);
        using var r = new StreamReader(s, Encoding.UTF8);
        return r.ReadToEnd();
    }

    public static string Assemble(string file, IReadOnlyList<string> defines)
    {
        // GLSL wants #version before any other code, and the defines must precede the file so its
        // #if tests see them.
        var sb = new StringBuilder(Version);
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        Append(sb, file, new HashSet<string>(StringComparer.Ordinal));
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string file, HashSet<string> seen)
    {
        // Each file goes in once per assembly, which also stops circular includes.
        if (!seen.Add(file)) return;
        foreach (var line in Read(file).Split('\n'))
        {
            var t = line.Trim();
            // Includes are expanded even inside an inactive #if block, since conditionals are not
            // evaluated here.
            if (t.StartsWith("#include", StringComparison.Ordinal))
            {
                int a = t.IndexOf('"'), b = t.LastIndexOf('"');
                if (a < 0 || b <= a) throw new FormatException($"Bad include in {file}: {t}");
                // For #include "common.glsl" the quotes are at 9 and 21, giving 11 characters from
                // index 10.
                Append(sb, t.Substring(a + 1, b - a - 1), seen);
                continue;
            }
            sb.Append(line.TrimEnd('\r')).Append('\n');
        }
    }

    public static IEnumerable<string> Files()
    {
        foreach (var n in typeof(ShaderSource).Assembly.GetManifestResourceNames())
            if (n.StartsWith("Shaders/", StringComparison.Ordinal)) yield return n["Shaders/".Length..];
    }
}
