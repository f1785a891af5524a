/*
 * Builds the operator page as one string in a single pass. Render writes the head with its styles,
 * the header and the summary cards, then calls one method per section, and they all append to the
 * same StringBuilder in page order. A section method opens and closes its own section element,
 * also when it returns early for empty data. Charts go through BarChart, which needs at least one
 * group, so its callers test for emptiness first. Outside text passes through Encode, and numbers
 * inside the drawings use the invariant culture, because a decimal comma would break the SVG.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Kitchenette.Backend.Content;
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Dashboard;

/// <summary>
/// The operator dashboard: one self-contained HTML page (inline CSS and SVG, no scripts, nothing
/// loaded from elsewhere). Everything that came from a game is HTML-encoded.
/// </summary>
internal static class DashboardPage
{
    /// <summary>
    /// The level number follows the prefix directly, as in level_attempts_12. If these differ from
    /// the names the games send, the funnel stays empty.
    /// </summary>
    private const string AttemptPrefix = "level_attempts_";
    private const string CompletionPrefix = "completed_level_";
    /// <summary>
    /// Limits the funnel's chart and its table alike, and bounds the number of bars that have to
    /// fit the drawing.
    /// </summary>
    private const int MaxFunnelLevels = 60;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>One row of the level funnel.</summary>
    public readonly record struct FunnelStep(int LevelIndex, long Attempts, long Completions);

    /// <summary>Attempts and completions per level index, from the "level_attempts_N" and "completed_level_N" counts.</summary>
    public static IReadOnlyList<FunnelStep> BuildFunnel(IReadOnlyDictionary<string, long> eventsByName)
    {
        // Sorting by key puts the levels in ascending order, and a level with one kind of event
        // keeps 0 for the other. For example, level_attempts_1 = 10, completed_level_1 = 7 and
        // level_attempts_2 = 5 give (1, 10, 7) and (2, 5, 0). Names with neither prefix are passed
        // over.
        var steps = new SortedDictionary<int, (long Attempts, long Completions)>();
        foreach (var (name, count) in eventsByName)
        {
            // Counts are added, not assigned, because different names can parse to the same index,
            // such as level_attempts_7 and level_attempts_07.
            if (TryLevelIndex(name, AttemptPrefix, out int index))
                steps[index] = (steps.GetValueOrDefault(index).Attempts + count, steps.GetValueOrDefault(index).Completions);
            else if (TryLevelIndex(name, CompletionPrefix, out index))
                steps[index] = (steps.GetValueOrDefault(index).Attempts, steps.GetValueOrDefault(index).Completions + count);
        }
        return steps.Select(p => new FunnelStep(p.Key, p.Value.Attempts, p.Value.Completions)).ToList();
    }

    /// <summary>
    /// Succeeds when plain digits follow the prefix. NumberStyles.None turns down signs, spaces and
    /// separators; an empty suffix or a number beyond the int range fails as well, and index is
    /// then 0.
    /// </summary>
    private static bool TryLevelIndex(string name, string prefix, out int index)
    {
        index = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, Invariant, out index);
    }

    /// <summary>
    /// The caller supplies the clock as Unix milliseconds, so the page depends on the arguments
    /// alone. Sections appear in the order of the calls below.
    /// </summary>
    public static string Render(DashboardData data, GameConfig config, IReadOnlyList<CampaignDefinition> campaigns,
        string configAddress, long nowMs)
    {
        BackendStats stats = data.Stats;
        var html = new StringBuilder(16 * 1024);
        // A raw string without interpolation, so the CSS braces need no escaping. The .sprite
        // rules mirror the grid of SpriteSheetPainter: 400% by 200% stands for 4 columns and 2
        // rows, column c sits at c / 3 of the position range, and the eight stops lie 12.5% apart,
        // which at .4s shows a frame for 50 ms. A change to the sheet's layout has to be repeated
        // here.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Kitchenette live ops</title>
            <style>
            :root{--ink:#2b2340;--muted:#7a7191;--card:#fff;--bg:#fff6ee;--a:#ff7a59;--b:#4fb6a8;--c:#6a5acd;}
            *{box-sizing:border-box}
            body{margin:0;font:15px/1.45 system-ui,-apple-system,"Segoe UI",Roboto,sans-serif;color:var(--ink);background:var(--bg)}
            header{background:linear-gradient(120deg,#ff9a6b,#ff6f91);color:#fff;padding:22px 28px}
            header h1{margin:0;font-size:26px;letter-spacing:.3px} header p{margin:4px 0 0;opacity:.9}
            main{padding:20px 28px;display:grid;gap:18px;grid-template-columns:repeat(auto-fit,minmax(420px,1fr))}
            section{background:var(--card);border-radius:16px;padding:16px 18px;box-shadow:0 2px 10px rgba(80,40,20,.08)}
            section.wide{grid-column:1/-1}
            h2{margin:0 0 10px;font-size:17px}
            .cards{display:grid;gap:12px;grid-template-columns:repeat(auto-fit,minmax(128px,1fr))}
            .card{background:#fff3ea;border-radius:12px;padding:10px 14px}
            .card b{display:block;font-size:24px} .card span{color:var(--muted);font-size:13px}
            table{border-collapse:collapse;width:100%;font-size:14px}
            th,td{text-align:left;padding:5px 8px;border-bottom:1px solid #f1e6dc} th{color:var(--muted);font-weight:600}
            td.n{text-align:right;font-variant-numeric:tabular-nums}
            .legend span{display:inline-block;margin-right:14px;color:var(--muted);font-size:13px}
            .legend i{display:inline-block;width:11px;height:11px;border-radius:3px;margin-right:5px;vertical-align:-1px}
            .empty{color:var(--muted);font-style:italic}
            code{background:#f6efe8;padding:1px 5px;border-radius:5px;word-break:break-all}
            ol.levels{columns:3;margin:6px 0 0;padding-left:22px}
            .sprite{width:64px;height:64px;border-radius:12px;background-size:400% 200%;animation:sheet .4s step-end infinite}
            @keyframes sheet{0%{background-position:0 0}12.5%{background-position:33.333% 0}25%{background-position:66.667% 0}
            37.5%{background-position:100% 0}50%{background-position:0 100%}62.5%{background-position:33.333% 100%}
            75%{background-position:66.667% 100%}87.5%{background-position:100% 100%}}
            svg text{font:11px system-ui,sans-serif;fill:#7a7191}
            </style></head><body>
            """);

        html.Append("<header><h1>Kitchenette live ops</h1><p>")
            .Append(Encode(FormatTime(nowMs, "yyyy-MM-dd HH:mm")))
            .Append(" UTC &middot; configuration <b>").Append(Encode(config.CfgId)).Append("</b></p></header><main>");

        // Summary cards.
        html.Append("<section class=\"wide\"><h2>Summary</h2><div class=\"cards\">");
        Card(html, Count(stats.Players), "players");
        Card(html, Count(stats.Authentications), "authentications");
        Card(html, Count(stats.Events), "events");
        Card(html, Count(stats.Impressions), "ad impressions");
        Card(html, stats.Revenue.ToString("0.####", Invariant), "ad revenue");
        Card(html, Count(stats.PushRegistrations), "push registrations");
        Card(html, Count(stats.PromoImpressions), "promo impressions");
        Card(html, Count(stats.PromoClicks), "promo clicks");
        html.Append("</div></section>");

        RenderFunnel(html, BuildFunnel(stats.EventsByName));
        RenderEventsOverTime(html, data);
        RenderRevenue(html, data.RevenueByDay);
        RenderConfiguration(html, config, configAddress);
        RenderEventTable(html, stats.EventsByName);
        RenderConfigurationTable(html, data.EventsByConfiguration);
        RenderCampaigns(html, campaigns);

        html.Append("</main></body></html>");
        return html.ToString();
    }

    private static void RenderFunnel(StringBuilder html, IReadOnlyList<FunnelStep> funnel)
    {
        html.Append("<section class=\"wide\"><h2>Level funnel</h2>");
        if (funnel.Count == 0)
        {
            html.Append("<p class=\"empty\">No level has been played yet.</p></section>");
            return;
        }
        // The funnel is sorted, so this keeps the lowest level indexes. The emptiness test above
        // also guarantees that shown[0] exists.
        var shown = funnel.Take(MaxFunnelLevels).ToList();
        Legend(html, ("attempts", "#ff7a59"), ("completions", "#4fb6a8"));
        // The order of the values, of the colours and of the legend entries must agree, since
        // BarChart pairs values and colours by position.
        BarChart(html, shown.Select(s => (s.LevelIndex.ToString(Invariant),
            new double[] { s.Attempts, s.Completions })).ToList(), ["#ff7a59", "#4fb6a8"], "level", wide: true);

        html.Append("<table><tr><th>level</th><th>attempts</th><th>completions</th><th>completed per attempt</th><th>completions against the first level</th></tr>");
        // The reference is the lowest level index present, whatever its number. If it has 80
        // completions, a level with 50 attempts and 40 completions shows 80 % per attempt and 50 %
        // against the first.
        long first = shown[0].Completions;
        foreach (FunnelStep step in shown)
        {
            html.Append("<tr><td>").Append(step.LevelIndex.ToString(Invariant)).Append("</td><td class=\"n\">")
                .Append(Count(step.Attempts)).Append("</td><td class=\"n\">").Append(Count(step.Completions))
                .Append("</td><td class=\"n\">").Append(Percent(step.Completions, step.Attempts))
                .Append("</td><td class=\"n\">").Append(Percent(step.Completions, first)).Append("</td></tr>");
        }
        html.Append("</table>");
        if (funnel.Count > shown.Count)
            html.Append("<p class=\"empty\">").Append(funnel.Count - shown.Count).Append(" further levels not shown.</p>");
        html.Append("</section>");
    }

    private static void RenderEventsOverTime(StringBuilder html, DashboardData data)
    {
        html.Append("<section><h2>Events over time</h2>");
        if (data.EventsOverTime.Count == 0)
        {
            html.Append("<p class=\"empty\">No events in the last 7 days.</p></section>");
            return;
        }
        // Time of day would read 00:00 on every bar once a bucket spans whole days, so those are
        // labelled by date.
        string format = data.BucketMs >= 86_400_000 ? "MM-dd" : "HH:mm";
        // The arms go from the largest unit down, and the first match wins: 86,400,000 gives
        // "day", 21,600,000 gives "6 h" and 900,000 gives "15 min".
        string step = data.BucketMs switch
        {
            >= 86_400_000 => "day",
            >= 3_600_000 => (data.BucketMs / 3_600_000).ToString(Invariant) + " h",
            _ => (data.BucketMs / 60_000).ToString(Invariant) + " min",
        };
        html.Append("<p class=\"legend\"><span>events received per ").Append(step).Append(" (UTC)</span></p>");
        BarChart(html, data.EventsOverTime.Select(b => (FormatTime(b.StartMs, format), new double[] { b.Count })).ToList(),
            ["#6a5acd"], "time");
        html.Append("</section>");
    }

    private static void RenderRevenue(StringBuilder html, IReadOnlyList<TimeBucket> days)
    {
        html.Append("<section><h2>Ad revenue</h2>");
        if (days.Count == 0)
        {
            html.Append("<p class=\"empty\">No ad impressions yet.</p></section>");
            return;
        }
        html.Append("<p class=\"legend\"><span>revenue per day (UTC)</span></p>");
        BarChart(html, days.Select(d => (FormatTime(d.StartMs, "MM-dd"), new double[] { d.Sum })).ToList(), ["#f2a541"], "day");
        html.Append("<table><tr><th>day</th><th>impressions</th><th>revenue</th></tr>");
        // The chart above takes the buckets in list order, while the table starts from the end of
        // the list and stops after seven.
        foreach (TimeBucket day in days.Reverse().Take(7))
        {
            html.Append("<tr><td>").Append(FormatTime(day.StartMs, "yyyy-MM-dd")).Append("</td><td class=\"n\">")
                .Append(Count(day.Count)).Append("</td><td class=\"n\">").Append(day.Sum.ToString("0.####", Invariant))
                .Append("</td></tr>");
        }
        html.Append("</table></section>");
    }

    /// <summary>
    /// Row inserts its value as markup, so strings from the configuration and the address are
    /// encoded here, before the call; numbers and fixed words go in as they are.
    /// </summary>
    private static void RenderConfiguration(StringBuilder html, GameConfig config, string address)
    {
        html.Append("<section><h2>Configuration in force</h2><table>");
        Row(html, "cfgId", Encode(config.CfgId));
        Row(html, "address", "<code>" + Encode(address) + "</code>");
        Row(html, "review at level", config.ReviewLevel.ToString(Invariant));
        Row(html, "push registration at level", config.PushNotificationMinLevel.ToString(Invariant));
        Row(html, "cross-promotion", config.ShowCrossPromote ? "on" : "off");
        // Optional parts of the configuration drop their row when they are null, here and for
        // GameParams below.
        if (config.AdsFrequencyDef is { } ads)
            Row(html, "interstitial cool-down", ads.Interstitial.ToString(Invariant) + " s");
        if (config.GameParams is { } p)
            Row(html, "level cash / video cash / multiplier", string.Create(Invariant, $"{p.LevelCash} / {p.ShopVideoCash} / x{p.Multiplier}"));
        html.Append("</table><p><b>Level order</b></p><ol class=\"levels\">");
        // A missing list is treated as empty. A null entry still gets its own item, with no text,
        // so the numbers shown keep matching the positions in LevelsData.
        foreach (string? level in config.LevelsData ?? []) html.Append("<li>").Append(Encode(level)).Append("</li>");
        html.Append("</ol></section>");
    }

    private static void RenderEventTable(StringBuilder html, IReadOnlyDictionary<string, long> eventsByName)
    {
        html.Append("<section><h2>Events by name</h2>");
        if (eventsByName.Count == 0)
        {
            html.Append("<p class=\"empty\">No events yet.</p></section>");
            return;
        }
        html.Append("<table><tr><th>event</th><th>count</th></tr>");
        // Equal counts are ordered by ordinal name, so rows do not swap places between page loads.
        // The limit of 40 is repeated in the test and the subtraction below, and the three must
        // change together.
        foreach (var (name, count) in eventsByName.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(40))
            html.Append("<tr><td>").Append(Encode(name)).Append("</td><td class=\"n\">").Append(Count(count)).Append("</td></tr>");
        html.Append("</table>");
        if (eventsByName.Count > 40) html.Append("<p class=\"empty\">").Append(eventsByName.Count - 40).Append(" more names in /stats.</p>");
        html.Append("</section>");
    }

    private static void RenderConfigurationTable(StringBuilder html, IReadOnlyList<KeyValuePair<string, long>> rows)
    {
        html.Append("<section><h2>Events by configuration</h2>");
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">No events yet.</p></section>");
            return;
        }
        html.Append("<table><tr><th>cfgId</th><th>events</th></tr>");
        // Rows keep the order they arrive in; there is no sorting or limit at this point.
        foreach (var (cfgId, count) in rows)
            html.Append("<tr><td>").Append(Encode(cfgId)).Append("</td><td class=\"n\">").Append(Count(count)).Append("</td></tr>");
        html.Append("</table></section>");
    }

    private static void RenderCampaigns(StringBuilder html, IReadOnlyList<CampaignDefinition> campaigns)
    {
        html.Append("<section><h2>Cross-promotion campaigns</h2>");
        if (campaigns.Count == 0)
        {
            html.Append("<p class=\"empty\">No campaigns.</p></section>");
            return;
        }
        html.Append("<table><tr><th></th><th>game</th><th>campaign</th><th>package</th></tr>");
        foreach (CampaignDefinition c in campaigns)
        {
            // A campaign without a usable image keeps an empty first cell, so the columns stay
            // aligned. Encoding alone would not protect url(), because a browser decodes entities
            // in an attribute before it reads the CSS, and an encoded quote would end the string
            // again.
            html.Append("<tr><td>");
            // Image names are checked to be plain file names, so they are safe inside url().
            if (!string.IsNullOrEmpty(c.Image) && ContentStore.IsImageName(c.Image))
                html.Append("<div class=\"sprite\" style=\"background-image:url('/content/images/").Append(Encode(c.Image)).Append("')\"></div>");
            html.Append("</td><td>").Append(Encode(c.Name)).Append("</td><td>").Append(Encode(c.CampaignId))
                .Append("</td><td>").Append(Encode(c.BundleId)).Append("</td></tr>");
        }
        html.Append("</table></section>");
    }

    /// <summary>A grouped vertical bar chart that scales to the section's width.</summary>
    private static void BarChart(StringBuilder html, IReadOnlyList<(string Label, double[] Values)> groups, string[] colours,
        string axis, bool wide = false)
    {
        // Wide charts get a wider drawing, so that their text keeps the same size on screen.
        double width = wide ? 1280 : 640;
        // Sizes are in viewBox units, which the browser scales to the section. The margins leave
        // room for the value labels on the left and the group labels below, so a normal chart has
        // a plot area of 588 by 184.
        const double height = 220, left = 44, bottom = 26, top = 10;
        // Max throws on an empty sequence, hence the need for at least one group with at least one
        // value. The lower bound keeps the logarithm in NiceCeiling and the division by niceMax
        // defined when every value is 0; the bars are then flat and the axis reads 0.
        double max = Math.Max(1e-9, groups.Max(g => g.Values.Max()));
        double niceMax = NiceCeiling(max);
        double plotWidth = width - left - 8, plotHeight = height - top - bottom;
        double groupWidth = plotWidth / groups.Count;
        // A group's bars take 80% of its slot, the rest being the gap. Seven groups with one
        // colour have slots of 84, and 67.2 is cut to 40; sixty groups with two colours on a wide
        // chart get bars of about 8.2.
        double barWidth = Math.Clamp(groupWidth * 0.8 / colours.Length, 1, 40);
        // Keeps the captions to about twelve so that they do not run into each other: 60 groups
        // give a label on every fifth.
        int labelEvery = Math.Max(1, (int)Math.Ceiling(groups.Count / 12.0));

        html.Append(Invariant, $"<svg viewBox=\"0 0 {width} {height}\" width=\"100%\" role=\"img\" aria-label=\"bars by {axis}\">");
        for (int i = 0; i <= 4; i++)
        {
            double value = niceMax * i / 4;
            // SVG y grows downwards, so the line for 0 lies at 194 and the one for niceMax at 10.
            // With niceMax = 250 the five lines stand for 0, 62.5, 125, 187.5 and 250.
            double y = top + plotHeight - plotHeight * i / 4;
            html.Append(Invariant, $"<line x1=\"{left}\" x2=\"{width - 8}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#f1e6dc\"/>");
            html.Append(Invariant, $"<text x=\"{left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{Short(value)}</text>");
        }
        for (int g = 0; g < groups.Count; g++)
        {
            // Centres the block of bars in the slot. With seven groups and one colour, the first
            // bar starts at 44 + 42 - 20 = 66.
            double x0 = left + (g + 0.5) * groupWidth - barWidth * colours.Length / 2;
            for (int v = 0; v < colours.Length; v++)
            {
                // Each group must hold at least as many values as there are colours; a shorter
                // array would fail here.
                double value = groups[g].Values[v];
                double h = plotHeight * value / niceMax;
                double x = x0 + v * barWidth, y = top + plotHeight - h;
                // The title element makes browsers show label and value as a tooltip, which
                // matters for groups whose caption is skipped.
                html.Append(Invariant, $"<rect x=\"{x:0.##}\" y=\"{y:0.##}\" width=\"{barWidth:0.##}\" height=\"{h:0.##}\" rx=\"2\" fill=\"{colours[v]}\">")
                    .Append("<title>").Append(Encode(groups[g].Label)).Append(": ").Append(value.ToString("0.####", Invariant)).Append("</title></rect>");
            }
            if (g % labelEvery == 0)
            {
                double cx = left + (g + 0.5) * groupWidth;
                html.Append(Invariant, $"<text x=\"{cx:0.#}\" y=\"{height - 8}\" text-anchor=\"middle\">").Append(Encode(groups[g].Label)).Append("</text>");
            }
        }
        html.Append("</svg>");
    }

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten, so that the quarter lines get short
    /// labels: 37 becomes 50 and 230 becomes 250. The value must be above 0, as the logarithm has
    /// no finite result otherwise.
    /// </summary>
    private static double NiceCeiling(double value)
    {
        double magnitude = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (double step in new[] { 1, 2, 2.5, 5, 10 })
            if (step * magnitude >= value) return step * magnitude;
        // Reached when rounding in the logarithm leaves the magnitude a step too low for the
        // value.
        return 10 * magnitude;
    }

    /// <summary>
    /// Shortens axis labels to fit the left margin: 1,500,000 gives 1.5M, 2,500 gives 2.5k and 62.5
    /// stays as it is. Values between 0 and 1 get three decimals, so small revenue scales do not
    /// collapse to 0.
    /// </summary>
    private static string Short(double value) => value switch
    {
        >= 1_000_000 => (value / 1_000_000).ToString("0.#", Invariant) + "M",
        >= 1_000 => (value / 1_000).ToString("0.#", Invariant) + "k",
        >= 1 or 0 => value.ToString("0.#", Invariant),
        _ => value.ToString("0.###", Invariant),
    };

    /// <summary>
    /// Names and colours are written without encoding, so pass literals, as the funnel does.
    /// </summary>
    private static void Legend(StringBuilder html, params (string Name, string Colour)[] series)
    {
        html.Append("<p class=\"legend\">");
        foreach (var (name, colour) in series)
            html.Append("<span><i style=\"background:").Append(colour).Append("\"></i>").Append(name).Append("</span>");
        html.Append("</p>");
    }

    /// <summary>
    /// Neither argument is encoded here; callers pass formatted numbers and fixed labels.
    /// </summary>
    private static void Card(StringBuilder html, string value, string label) =>
        html.Append("<div class=\"card\"><b>").Append(value).Append("</b><span>").Append(label).Append("</span></div>");

    /// <summary>
    /// The value is taken as finished markup, which allows the code element around the address.
    /// Plain text has to go through Encode first.
    /// </summary>
    private static void Row(StringBuilder html, string name, string valueHtml) =>
        html.Append("<tr><th>").Append(name).Append("</th><td>").Append(valueHtml).Append("</td></tr>");

    /// <summary>
    /// Groups thousands and still prints a digit for zero: 1234567 gives 1,234,567 and 0 gives 0.
    /// </summary>
    private static string Count(long value) => value.ToString("#,0", Invariant);

    /// <summary>
    /// A dash stands for a ratio without a base, which avoids dividing by zero. Multiplying by
    /// 100.0 first moves the sum to floating point, so 1 of 3 gives 33.3 %. Results above 100 are
    /// possible when completions outnumber attempts.
    /// </summary>
    private static string Percent(long part, long whole) =>
        whole <= 0 ? "–" : (100.0 * part / whole).ToString("0.#", Invariant) + " %";

    /// <summary>
    /// Uses UTC whatever the server's time zone, as the page's captions promise. Values outside the
    /// years 1 to 9999 make the conversion throw.
    /// </summary>
    private static string FormatTime(long ms, string format) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString(format, Invariant);

    /// <summary>
    /// Null becomes empty text. Quotes are encoded too, so the result also fits inside a quoted
    /// attribute.
    /// </summary>
    private static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");
}
