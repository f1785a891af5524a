using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Text;

namespace Kitchenette.Tools.LocalizationBench;

/// <summary>
/// Cost of switching the language at run time, headless, on the shipped tables.
/// Usage: localizationbench [--rounds N] [--labels N] [--assets DIR] [--no-fonts]
/// For each language it times the main-thread work from the change request to its callback (reading the
/// table's text, parsing, Arabic shaping, finding the bundle languages' fonts among the machine's fonts and
/// requesting their glyphs, the notification and N labels looking their text up again), and the elapsed time
/// including the table read on the file thread. The first switch to each language (cold: font files found and
/// parsed, code paths compiled) is reported apart.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int rounds = 40, labels = 300;
        string? assets = null;
        bool fonts = true;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--labels": labels = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--assets": assets = Next(); break;
                case "--no-fonts": fonts = false; break;
                default:
                    Console.Error.WriteLine("usage: localizationbench [--rounds N] [--labels N] [--assets DIR] [--no-fonts]");
                    return 2;
            }
        }
        assets ??= FindAssets();
        var tables = Path.Combine(assets, "StreamingAssets", "Localizations");
        var data = Path.Combine(Path.GetTempPath(), "kt-locbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            using var ctx = EngineContext.Create(new EngineOptions
            {
                Seed = 1,
                DataFolder = data,
                ResourcesFolder = Path.Combine(assets, "Resources"),
                StreamingAssetsFolder = Path.Combine(assets, "StreamingAssets"),
            });
            ctx.Log.MinimumLevel = LogLevel.Warning;
            Run(ctx, tables, rounds, labels, fonts ? new SystemFontBundles() : new RequestOnlyFonts());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Run(EngineContext ctx, string tables, int rounds, int labels, IFontBundleLoader fonts)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        double Step()
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            EngineLoop.Tick(ctx, (float)Math.Max(now - last, 1e-4), now);
            last = now;
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        new GameObject("Events").AddComponent<EventListener>();
        var loc = LocalizationBuilder.Create(null, fonts);
        Step();

        var codes = loc.languageData.infos.Select(i => i.Name).ToArray();
        var sizes = codes.ToDictionary(c => c, c => new FileInfo(Path.Combine(tables, c + ".txt")).Length);
        var largest = sizes.MaxBy(p => p.Value).Key;

        // Labels that look their text up again on every change, as the text components do.
        string[] ids = File.ReadAllLines(Path.Combine(tables, "EN.txt")).Where(l => l.Contains('|')).Select(l => l[..l.IndexOf('|')]).ToArray();
        long chars = 0;
        for (int i = 0; i < labels; i++)
        {
            string id = ids[i % ids.Length];
            EventListener.Instance!.AddLanguageChanged(() => chars += Localization.GetTextWithID(id).Length);
        }

        var work = codes.ToDictionary(c => c, _ => new List<double>());
        var cold = new Dictionary<string, double>();
        var elapsed = codes.ToDictionary(c => c, _ => new List<double>());
        string previous = "";
        for (int r = -3; r < rounds; r++)
        {
            foreach (var code in codes)
            {
                bool done = false;
                long start = Stopwatch.GetTimestamp();
                long t0 = start;
                loc.ChangeLanguage(code, () => done = true);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                while (!done)
                {
                    ms += Step();
                    if (!done) Thread.Sleep(0);
                }
                double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (r == -3) cold[code] = ms;
                if (r >= 0 && code != previous)
                {
                    work[code].Add(ms);
                    elapsed[code].Add(total);
                }
                previous = code;
                if (loc.CurrentLanguageInfo?.RegularFont is { } font) fontsSeen[code] = font.ToString();
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"language switch, headless, {labels} labels refreshed, {rounds} rounds, fonts: {(fonts is SystemFontBundles ? "system" : "request only")} (Release build: {IsRelease()})"));
        Console.WriteLine("code  bytes  ids   cold ms   main-thread work ms (median / p95 / max)   elapsed ms incl. file read (median / max)  font");
        foreach (var code in codes)
        {
            var w = work[code];
            var e = elapsed[code];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{code,-4}{sizes[code],6}  {CountIds(tables, code),4}  {cold[code],8:0.0}   {Pct(w, 50),8:0.000} / {Pct(w, 95),7:0.000} / {w.Max(),7:0.000}            {Pct(e, 50),7:0.000} / {e.Max(),7:0.000}      {FontName(loc, code)}{(code == largest ? "   <- largest table" : "")}"));
        }

        // The parse and shaping alone, without the frame machinery.
        var text = File.ReadAllText(Path.Combine(tables, largest + ".txt"), Encoding.UTF8);
        var ar = File.ReadAllText(Path.Combine(tables, "AR.txt"), Encoding.UTF8);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"parse {largest}: {Time(() => LanguageTable.Parse(text)):0.0000} ms; parse and shape AR: {Time(() => { foreach (var v in LanguageTable.Parse(ar).Values) ArabicShaper.Shape(v); }):0.0000} ms"));
        GC.KeepAlive(chars);
    }

    private static string FontName(Localization loc, string code)
    {
        loc.languageData.TryGetLanguageInfo(code, out var info);
        if (!info.IsBundleLanguage) return "default";
        return fontsSeen.TryGetValue(code, out var f) ? f : "?";
    }

    private static readonly Dictionary<string, string> fontsSeen = new();

    private static int CountIds(string tables, string code) => LanguageTable.Parse(File.ReadAllText(Path.Combine(tables, code + ".txt"))).Count;

    private static double Time(Action a)
    {
        for (int i = 0; i < 20; i++) a();
        const int n = 200;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / n;
    }

    private static double Pct(List<double> xs, int p)
    {
        var s = xs.Order().ToArray();
        return s[Math.Clamp((int)Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1)];
    }

    private static string FindAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir != null ? Path.Combine(dir.FullName, "assets") : throw new DirectoryNotFoundException("assets folder not found; pass --assets DIR");
    }

    private static bool IsRelease()
    {
#if DEBUG
        return false;
#else
        return true;
#endif
    }

    /// <summary>Takes the font request as the interface layer would receive it, without loading glyphs.</summary>
    private sealed class RequestOnlyFonts : IFontBundleLoader
    {
        public FontBundle? Load(FontRequest request) => request.Codepoints.Count > 0 ? new FontBundle() : null;
        public void Unload(FontBundle bundle) { }
    }
}
