using System.Globalization;
using System.Text.Json;

namespace Kitchenette.Engine;

/// <summary>
/// How the simulated ad network behaves. Read from a JSON file of flat keys and overridden by a
/// "key=value,key=value" string (the command line's <c>--ads</c>); both use the same keys:
/// <list type="bullet">
/// <item><c>fill</c>, <c>latency</c>, <c>revenue</c>: for all formats, or one format with a suffix
/// <c>.banner</c>, <c>.interstitial</c>, <c>.rewarded</c> (for example <c>fill.rewarded=0.5</c>).</item>
/// <item><c>jitter</c>, <c>loaderror</c>, <c>playerror</c>, <c>expiry</c>, <c>closedelay</c>, <c>videolength</c>,
/// <c>refresh</c>, <c>initdelay</c>, <c>rewardlag</c>, <c>autoclose</c>, <c>impressions</c> (main or background).</item>
/// </list>
/// Times are seconds of unscaled game time; rates are probabilities from 0 to 1.
/// </summary>
public sealed class AdNetworkSettings
{
    private readonly float[] fill = [0.95f, 0.9f, 0.9f];
    private readonly float[] latency = [1.0f, 1.5f, 2.0f];
    private readonly double[] revenue = [0.0004, 0.006, 0.012];

    /// <summary>Every key the settings accept (without the per-format suffixes).</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "fill", "latency", "revenue", "jitter", "loaderror", "playerror", "expiry", "closedelay",
        "videolength", "refresh", "initdelay", "rewardlag", "autoclose", "impressions",
    ];

    /// <summary>Chance that a request that did not fail with an error finds an ad.</summary>
    public float FillRate(AdFormat format) => fill[(int)format];
    public void SetFillRate(AdFormat format, float value) => fill[(int)format] = value;

    /// <summary>Mean seconds from a request to its answer.</summary>
    public float Latency(AdFormat format) => latency[(int)format];
    public void SetLatency(AdFormat format, float value) => latency[(int)format] = value;

    /// <summary>Publisher revenue of one impression (USD).</summary>
    public double Revenue(AdFormat format) => revenue[(int)format];
    public void SetRevenue(AdFormat format, double value) => revenue[(int)format] = value;

    /// <summary>Each latency is the mean times a factor drawn from [1 - jitter, 1 + jitter].</summary>
    public float LatencyJitter { get; set; } = 0.3f;
    /// <summary>Chance that a request fails with a network error before any fill is tried.</summary>
    public float LoadErrorRate { get; set; } = 0.03f;
    /// <summary>Chance that a loaded interstitial or video fails when shown.</summary>
    public float PlayErrorRate { get; set; } = 0.02f;
    /// <summary>Seconds a loaded interstitial or video stays usable unshown (0: forever).</summary>
    public float Expiry { get; set; } = 3600f;
    /// <summary>Seconds before a full-screen ad's close button appears.</summary>
    public float CloseDelay { get; set; } = 3f;
    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoLength { get; set; } = 15f;
    /// <summary>Seconds between automatic banner refreshes while a banner is visible (0: never).</summary>
    public float BannerRefresh { get; set; } = 30f;
    /// <summary>Seconds the network takes to start.</summary>
    public float InitDelay { get; set; } = 0.5f;
    /// <summary>Seconds between the end of a video and its reward notification (may fall after the close).</summary>
    public float RewardLag { get; set; }
    /// <summary>When above 0, a full-screen ad that can be closed closes itself after this many seconds.</summary>
    public float AutoClose { get; set; }
    /// <summary>Report impressions through the background-thread notification instead of the main-thread one.</summary>
    public bool BackgroundImpressions { get; set; }

    public AdNetworkSettings Clone()
    {
        var copy = new AdNetworkSettings
        {
            LatencyJitter = LatencyJitter, LoadErrorRate = LoadErrorRate, PlayErrorRate = PlayErrorRate, Expiry = Expiry,
            CloseDelay = CloseDelay, VideoLength = VideoLength, BannerRefresh = BannerRefresh, InitDelay = InitDelay,
            RewardLag = RewardLag, AutoClose = AutoClose, BackgroundImpressions = BackgroundImpressions,
        };
        for (int i = 0; i < 3; i++)
        {
            copy.fill[i] = fill[i];
            copy.latency[i] = latency[i];
            copy.revenue[i] = revenue[i];
        }
        return copy;
    }

    /// <summary>Applies a "key=value,key=value" string. Returns the problems found; good pairs are applied.</summary>
    public List<string> ApplyOverrides(string? overrides)
    {
        var errors = new List<string>();
        if (string.IsNullOrWhiteSpace(overrides)) return errors;
        foreach (var raw in overrides.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq <= 0)
            {
                errors.Add($"'{raw}' is not key=value");
                continue;
            }
            var error = Set(raw[..eq].Trim(), raw[(eq + 1)..].Trim());
            if (error != null) errors.Add(error);
        }
        return errors;
    }

    /// <summary>Applies a JSON object of the same keys (numbers, or text for <c>impressions</c>).</summary>
    public List<string> ApplyJson(string json)
    {
        var errors = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add("the settings file is not a JSON object");
                return errors;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "1",
                    JsonValueKind.False => "0",
                    _ => null,
                };
                var error = text == null ? $"{p.Name}: needs a number or a text" : Set(p.Name, text);
                if (error != null) errors.Add(error);
            }
        }
        catch (JsonException e)
        {
            errors.Add("the settings file is not valid JSON: " + e.Message);
        }
        return errors;
    }

    /// <summary>Sets one key; returns a description of the problem, or null.</summary>
    public string? Set(string key, string value)
    {
        var k = key.ToLowerInvariant();
        int dot = k.IndexOf('.');
        AdFormat? format = null;
        if (dot >= 0)
        {
            format = k[(dot + 1)..] switch
            {
                "banner" => AdFormat.Banner,
                "interstitial" => AdFormat.Interstitial,
                "rewarded" or "video" or "rewardedvideo" => AdFormat.RewardedVideo,
                _ => null,
            };
            if (format == null) return $"{key}: unknown ad format '{k[(dot + 1)..]}' (banner, interstitial, rewarded)";
            k = k[..dot];
            if (k is not ("fill" or "latency" or "revenue")) return $"{key}: only fill, latency and revenue take a format";
        }
        if (k == "impressions")
        {
            switch (value.ToLowerInvariant())
            {
                case "main": BackgroundImpressions = false; return null;
                case "background": BackgroundImpressions = true; return null;
                default: return $"{key}: '{value}' is neither main nor background";
            }
        }
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            return $"{key}: '{value}' is not a number";
        string? Rate() => v is < 0 or > 1 ? $"{key}: {value} is not between 0 and 1" : null;
        string? Time() => v < 0 ? $"{key}: {value} is negative" : null;
        string? problem;
        switch (k)
        {
            case "fill":
                if ((problem = Rate()) != null) return problem;
                ForFormats(format, f => fill[(int)f] = (float)v);
                return null;
            case "latency":
                if ((problem = Time()) != null) return problem;
                ForFormats(format, f => latency[(int)f] = (float)v);
                return null;
            case "revenue":
                if ((problem = Time()) != null) return problem;
                ForFormats(format, f => revenue[(int)f] = v);
                return null;
            case "jitter": return Rate() ?? Assign(() => LatencyJitter = (float)v);
            case "loaderror": return Rate() ?? Assign(() => LoadErrorRate = (float)v);
            case "playerror": return Rate() ?? Assign(() => PlayErrorRate = (float)v);
            case "expiry": return Time() ?? Assign(() => Expiry = (float)v);
            case "closedelay": return Time() ?? Assign(() => CloseDelay = (float)v);
            case "videolength":
                return v <= 0 ? $"{key}: {value} must be above 0" : Assign(() => VideoLength = (float)v);
            case "refresh": return Time() ?? Assign(() => BannerRefresh = (float)v);
            case "initdelay": return Time() ?? Assign(() => InitDelay = (float)v);
            case "rewardlag": return Time() ?? Assign(() => RewardLag = (float)v);
            case "autoclose": return Time() ?? Assign(() => AutoClose = (float)v);
            default: return $"unknown key '{key}' (known: {string.Join(", ", Keys)})";
        }
    }

    private static string? Assign(Action set)
    {
        set();
        return null;
    }

    private static void ForFormats(AdFormat? only, Action<AdFormat> action)
    {
        if (only is AdFormat f) action(f);
        else
        {
            action(AdFormat.Banner);
            action(AdFormat.Interstitial);
            action(AdFormat.RewardedVideo);
        }
    }

    /// <summary>The settings as "key=value" pairs, every key spelled out (for logs and reports).</summary>
    public override string ToString()
    {
        static string F(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);
        var parts = new List<string>();
        foreach (var (name, f) in new[] { ("banner", AdFormat.Banner), ("interstitial", AdFormat.Interstitial), ("rewarded", AdFormat.RewardedVideo) })
        {
            parts.Add($"fill.{name}={F(FillRate(f))}");
            parts.Add($"latency.{name}={F(Latency(f))}");
            parts.Add($"revenue.{name}={F(Revenue(f))}");
        }
        parts.Add($"jitter={F(LatencyJitter)}");
        parts.Add($"loaderror={F(LoadErrorRate)}");
        parts.Add($"playerror={F(PlayErrorRate)}");
        parts.Add($"expiry={F(Expiry)}");
        parts.Add($"closedelay={F(CloseDelay)}");
        parts.Add($"videolength={F(VideoLength)}");
        parts.Add($"refresh={F(BannerRefresh)}");
        parts.Add($"initdelay={F(InitDelay)}");
        parts.Add($"rewardlag={F(RewardLag)}");
        parts.Add($"autoclose={F(AutoClose)}");
        parts.Add("impressions=" + (BackgroundImpressions ? "background" : "main"));
        return string.Join(",", parts);
    }
}
