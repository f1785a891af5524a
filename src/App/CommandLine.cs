/*
 * Turns the argument array into an AppOptions object and at most one error message. The public
 * Parse wraps a private overload that walks the array once, left to right, while local functions
 * consume the value after a flag. The first problem found is the one reported, and scanning goes
 * on after it, so options come back even when the parse failed. A caller must therefore check the
 * error before it uses the options.
 */
using System.Globalization;

namespace Kitchenette.App;

/// <summary>The options of one run, read from the command line.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// Stays 1 when --seed is absent.
    /// </summary>
    public int Seed { get; set; } = 1;
    /// <summary>
    /// 0 means no frame limit. Parse reports an error when both this and Seconds are above zero.
    /// </summary>
    public int Frames { get; set; }
    public double Seconds { get; set; }
    public int Autoplay { get; set; }
    /// <summary>
    /// Null when --levels is absent. That differs from an empty list, which "--levels ," gives
    /// because empty entries are dropped.
    /// </summary>
    public List<string>? Levels { get; set; }
    public string? ReportPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? Backend { get; set; }
    public bool Offline { get; set; }
    public string? Ads { get; set; }
    public string? Scene { get; set; }
    public bool ShowHelp { get; set; }
}

/// <summary>Parses the command line; an unknown flag or a bad value is an error with usage text.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: kitchenette [--headless] [--data-dir DIR] [--seed N] [--frames N | --seconds S]
                           [--autoplay N] [--levels A,B,...] [--report FILE] [--screenshot FILE]
                           [--backend URL] [--offline] [--ads fill=0.9,latency=1.5,...] [--scene NAME]

          --headless         run without a window or audio device, a fixed 1/60 s per frame, as fast as possible
          --data-dir DIR     where the save file, preferences, caches and logs live
                             (default: $XDG_DATA_HOME/kitchenette or ~/.local/share/kitchenette)
          --seed N           seed of the random source (headless runs repeat exactly for a seed)
          --frames N         stop after N frames
          --seconds S        stop after S seconds (simulated headless, real in the window)
          --autoplay N       let the built-in player play until N levels are won
          --levels A,B,...   play these levels in this order instead of the configured order
          --report FILE      write a JSON report of the run
          --screenshot FILE  in the window, save the last frame as a PNG before exiting
          --backend URL      address of the live-ops backend
          --offline          behave as if there were no network
          --ads K=V,...      settings of the simulated ad network
          --scene NAME       start in this scene of the build list instead of the game's start scene
          --help             show this text
        """;

    /// <summary>
    /// The call with one argument binds to the private overload below. The error is null only when
    /// the whole command line was accepted.
    /// </summary>
    public static AppOptions Parse(string[] args, out string? error)
    {
        var o = Parse(args);
        error = o.Error;
        return o.Options;
    }

    private static (AppOptions Options, string? Error) Parse(string[] args)
    {
        var o = new AppOptions();
        string? error = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances i past the value, so the loop does not read it again as a flag. An argument
            // starting with "--" is not taken: "--data-dir --headless" reports a missing value and
            // still switches Headless on. A single dash is accepted as a value.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error ??= $"{a} needs a value";
                    return null;
                }
                return args[++i];
            }
            // Gives 0 on failure, with the error set. "--seed -5" gets through Value, parses as -5
            // and is then refused by the n >= 0 test.
            int IntValue()
            {
                var v = Value();
                if (v == null) return 0;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
                error ??= $"{a} needs a whole number, not '{v}'";
                return 0;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--seed": o.Seed = IntValue(); break;
                case "--frames": o.Frames = IntValue(); break;
                case "--autoplay": o.Autoplay = IntValue(); break;
                case "--seconds":
                    {
                        var v = Value();
                        if (v != null)
                        {
                            // The invariant culture makes "1.5" mean the same under any system
                            // locale. The s >= 0 test turns away negative numbers and also NaN,
                            // which fails every comparison.
                            if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) o.Seconds = s;
                            else error ??= $"--seconds needs a number, not '{v}'";
                        }
                        break;
                    }
                case "--levels":
                    {
                        var v = Value();
                        if (v != null)
                            o.Levels = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                        break;
                    }
                case "--report": o.ReportPath = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--backend": o.Backend = Value(); break;
                case "--ads": o.Ads = Value(); break;
                case "--scene": o.Scene = Value(); break;
                default:
                    error ??= $"unknown option '{a}'";
                    break;
            }
        }
        // Checked after the loop because the two flags may come in either order. Zero counts as
        // not given, so "--frames 0 --seconds 5" passes.
        if (o.Frames > 0 && o.Seconds > 0) error ??= "--frames and --seconds cannot be used together";
        return (o, error);
    }
}
