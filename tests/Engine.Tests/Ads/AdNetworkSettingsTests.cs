/*
 * Covers how the ad network's settings are filled from override strings and from the JSON settings
 * file. The first tests call ApplyOverrides or ApplyJson on a separate AdNetworkSettings; the last
 * two go through AdNetwork.Configure with a file written beforehand into the test engine's
 * streaming assets folder. Errors come back as a list of messages, and one bad pair does not stop
 * the others from being applied.
 */
using Kitchenette.Engine;

namespace Kitchenette.Engine.Tests.Ads;

public class AdNetworkSettingsTests
{
    [Fact]
    public void Override_string_sets_every_format_and_keeps_the_rest()
    {
        var s = new AdNetworkSettings();
        var errors = s.ApplyOverrides("fill=1,latency=0.5,loaderror=0,playerror=0,expiry=3600,revenue=0.002");
        Assert.Empty(errors);
        foreach (var f in new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.RewardedVideo })
        {
            Assert.Equal(1f, s.FillRate(f));
            Assert.Equal(0.5f, s.Latency(f));
            Assert.Equal(0.002, s.Revenue(f));
        }
        Assert.Equal(0f, s.LoadErrorRate);
        Assert.Equal(0f, s.PlayErrorRate);
        Assert.Equal(3600f, s.Expiry);
        // Not in the override string, so this is the default of 15 that must survive.
        Assert.Equal(15f, s.VideoLength);
    }

    [Fact]
    public void A_format_suffix_changes_only_that_format()
    {
        var s = new AdNetworkSettings();
        // Spaces and letter case in the keys are ignored. The plain fill sets the three formats to
        // 0.5, then the suffixed pair lowers rewarded video alone to 0.
        Assert.Empty(s.ApplyOverrides(" fill = 0.5 , fill.rewarded=0 , REVENUE.Banner=0.001, impressions=background "));
        Assert.Equal(0.5f, s.FillRate(AdFormat.Banner));
        Assert.Equal(0.5f, s.FillRate(AdFormat.Interstitial));
        Assert.Equal(0f, s.FillRate(AdFormat.RewardedVideo));
        Assert.Equal(0.001, s.Revenue(AdFormat.Banner));
        Assert.True(s.BackgroundImpressions);
    }

    [Theory]
    [InlineData("speed=3", "unknown key 'speed'")]
    [InlineData("fill=lots", "'lots' is not a number")]
    [InlineData("fill=1.5", "is not between 0 and 1")]
    [InlineData("latency=-1", "is negative")]
    [InlineData("videolength=0", "must be above 0")]
    [InlineData("fill.popup=1", "unknown ad format 'popup'")]
    [InlineData("expiry.banner=3", "only fill, latency and revenue take a format")]
    [InlineData("impressions=sideways", "neither main nor background")]
    [InlineData("latency", "is not key=value")]
    public void Bad_pairs_are_reported_and_good_ones_still_apply(string bad, string expected)
    {
        var s = new AdNetworkSettings();
        var errors = s.ApplyOverrides("closedelay=7," + bad);
        // Assert.Single fails on a second message, so one bad pair must give exactly one. For
        // closedelay=7,latency that is the missing value, while CloseDelay still becomes 7.
        Assert.Contains(expected, Assert.Single(errors));
        Assert.Equal(7f, s.CloseDelay);
    }

    [Fact]
    public void The_shipped_settings_file_parses_and_matches_the_built_in_defaults()
    {
        var path = FindRepoFile(Path.Combine("assets", "StreamingAssets", "Ads", "network.json"));
        var s = new AdNetworkSettings();
        Assert.Empty(s.ApplyJson(File.ReadAllText(path)));
        // Tests and runs without the file then behave like runs with it.
        Assert.Equal(new AdNetworkSettings().ToString(), s.ToString());
    }

    [Fact]
    public void Configure_reads_the_settings_file_then_the_overrides()
    {
        using var e = new TestEngine();
        var dir = Path.Combine(e.Context.Platform.StreamingAssetsFolder, "Ads");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "network.json"), """{ "fill": 0.25, "videolength": 20, "closedelay": "x" }""");
        var errors = AdNetwork.Configure("videolength=5");
        // The message must name both the key and the file, since the override string can cause
        // errors too.
        Assert.Contains(errors, m => m.Contains("closedelay") && m.Contains("Ads/network.json"));
        Assert.Equal(0.25f, AdNetwork.Settings.FillRate(AdFormat.Interstitial));
        // The override is applied after the file, so 5 replaces the file's 20.
        Assert.Equal(5f, AdNetwork.Settings.VideoLength);
    }

    [Fact]
    public void A_broken_settings_file_leaves_the_defaults()
    {
        using var e = new TestEngine();
        var dir = Path.Combine(e.Context.Platform.StreamingAssetsFolder, "Ads");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "network.json"), "{ fill: ");
        var errors = AdNetwork.Configure(null);
        Assert.Contains("not valid JSON", Assert.Single(errors));
        Assert.Equal(new AdNetworkSettings().ToString(), AdNetwork.Settings.ToString());
    }

    private static string FindRepoFile(string relative)
    {
        // Climbs from the test output folder towards the root and returns the first match, so the
        // result does not depend on the working directory. Above the root dir becomes null, and
        // the method then throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }
}
