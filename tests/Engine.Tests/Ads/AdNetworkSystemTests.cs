/*
 * Runs the ad network frame by frame in a TestEngine and checks its notifications, screen state
 * and statistics. Started gives a test an initialised network with exact settings and a
 * NetworkLog; the test then requests an ad, steps the engine until the log or a ready flag shows
 * the answer, and shows, taps or closes the ad. Notifications arrive on a later frame than the
 * call that causes them, so a further step often comes before the log is checked. Durations are
 * measured in engine time and compared with a tolerance of a few frames.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Engine.Tests.Ads;

public class AdNetworkSystemTests
{
    private const float Frame = TestEngine.Frame;

    /// <summary>A started network with units "b", "i", "r" and exact, error-free settings plus <paramref name="overrides"/>.</summary>
    private static (AdNetworkSystem, NetworkLog) Started(TestEngine e, string overrides = "")
    {
        var n = AdNetwork.Current;
        var s = new AdNetworkSettings();
        // Later pairs win: the extra overrides follow the fixed ones, so fill=0 in a test replaces
        // the fill=1 set here. Zero jitter, error rates and delays keep the remaining timings
        // predictable.
        Assert.Empty(s.ApplyOverrides("fill=1,latency=0.5,jitter=0,loaderror=0,playerror=0,initdelay=0,rewardlag=0,autoclose=0," + overrides));
        n.Settings = s;
        // Attached before InitializeSdk so that the initialized notification can be logged as
        // well.
        var log = new NetworkLog(n);
        n.InitializeSdk(new AdSdkConfiguration { AdUnitId = "b" });
        // Requests made before initialisation is complete fail, so the helper waits here.
        e.RunUntil(() => n.IsInitialized, 2f);
        n.LoadBannerPluginsForAdUnits(["b"]);
        n.LoadInterstitialPluginsForAdUnits(["i"]);
        n.LoadRewardedVideoPluginsForAdUnits(["r"]);
        return (n, log);
    }

    private static Vector2 Centre(Rect r) => r.center;

    [Fact]
    public void Notifications_arrive_on_a_later_frame_never_inside_the_call()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e);
        int asked = Time.frameCount;
        log.Call(() => n.RequestInterstitialAd("i"));
        log.Call(() => n.RequestBanner("nope", AdPosition.BottomCenter, AdMaxSize.Width320Height50));
        log.Call(() => n.ShowRewardedVideo("r"));
        // Started returns as soon as the network is ready, so the initialized notification may
        // carry this same frame and is left out.
        Assert.DoesNotContain(log.Events, x => x.Frame == asked && x.What != "initialized");
        e.RunUntil(() => log.Has("interstitial loaded"), 2f);
        Assert.True(log.Has("banner failed nope ad unit 'nope' has no banner plug-in loaded"));
        Assert.True(log.Has("rewarded play failed r no rewarded video is loaded"));
        int shownAt = Time.frameCount;
        log.Call(() => n.ShowInterstitialAd("i"));
        e.Step();
        Assert.True(log.Has("interstitial shown i"));
        Assert.True(log.First("interstitial shown").Frame > shownAt);
        Assert.Equal(0, log.Reentrant);
    }

    [Fact]
    public void A_request_is_answered_after_the_latency()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "latency.rewarded=1.5");
        float asked = Time.unscaledTime;
        n.RequestRewardedVideo("r");
        e.RunUntil(() => log.Has("rewarded loaded r"), 5f);
        float took = log.First("rewarded loaded").Time - asked;
        // The answer may not come early, so the lower bound is exact; up to three frames of delay
        // are allowed because the engine advances in whole frames. The suffixed 1.5 applies
        // instead of the general 0.5.
        Assert.InRange(took, 1.5f, 1.5f + 3 * Frame);
        Assert.True(n.HasRewardedVideo("r"));
    }

    [Fact]
    public void With_fill_rate_zero_nothing_ever_loads()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "fill=0,latency=0.1");
        for (int i = 0; i < 30; i++)
        {
            int failures = log.Count("interstitial failed");
            n.RequestInterstitialAd("i");
            e.RunUntil(() => log.Count("interstitial failed") > failures, 2f);
        }
        // Counting the reason as well makes sure that the fill rate caused the failures and not a
        // load error.
        Assert.Equal(30, log.Count("interstitial failed i no fill"));
        Assert.False(log.Has("interstitial loaded"));
        Assert.False(n.IsInterstitialReady("i"));
    }

    [Fact]
    public void Load_errors_fail_requests_at_their_rate()
    {
        using var e = new TestEngine(seed: 3);
        var (n, log) = Started(e, "loaderror=0.5,latency=0");
        for (int i = 0; i < 200; i++)
        {
            int answers = log.Count("banner");
            n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
            e.RunUntil(() => log.Count("banner") > answers, 1f);
        }
        int errors = log.Count("banner failed b network error");
        // With 200 requests at a rate of 0.5 about 100 errors are expected, with a standard
        // deviation near 7; 70 to 130 leaves over four deviations on either side. The fixed seed
        // keeps the count the same from run to run.
        Assert.InRange(errors, 70, 130);
        Assert.Equal(200 - errors, log.Count("banner loaded"));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.RewardedVideo)]
    public void A_loaded_ad_left_unshown_expires(AdFormat format)
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "expiry=2");
        bool interstitial = format == AdFormat.Interstitial;
        if (interstitial) n.RequestInterstitialAd("i");
        else n.RequestRewardedVideo("r");
        string prefix = interstitial ? "interstitial " : "rewarded ";
        e.RunUntil(() => log.Has(prefix + "loaded"), 2f);
        float loaded = log.First(prefix + "loaded").Time;
        e.RunUntil(() => log.Has(prefix + "expired"), 5f);
        // Expiry counts from the load, not from the request, which came half a second earlier.
        Assert.InRange(log.First(prefix + "expired").Time - loaded, 2f, 2f + 3 * Frame);
        Assert.False(interstitial ? n.IsInterstitialReady("i") : n.HasRewardedVideo("r"));

        // Showing an expired ad behaves like showing without a load: a failure is reported and the
        // screen stays free.
        if (interstitial) n.ShowInterstitialAd("i");
        else n.ShowRewardedVideo("r");
        e.Step();
        Assert.Null(n.Fullscreen);
        Assert.True(log.Has(interstitial ? "interstitial failed i no interstitial is loaded" : "rewarded play failed r no rewarded video is loaded"));
    }

    /// <summary>
    /// With a five-second video, 4.9 stops just short of the end and 5.2 just past it; 2 is beyond
    /// the close delay of 1 but far from the end.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5.2f, true)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(float closeAt, bool rewarded)
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "videolength=5,closedelay=1");
        n.RequestRewardedVideo("r");
        e.RunUntil(() => n.HasRewardedVideo("r"), 2f);
        n.ShowRewardedVideo("r");
        var screen = n.Fullscreen!;
        Assert.Equal(AdFormat.RewardedVideo, screen.Format);
        Assert.False(n.TryClose());
        e.RunUntil(() => screen.Elapsed >= closeAt, 10f);
        Assert.True(n.TryClose());
        Assert.Null(n.Fullscreen);
        e.Steps(600);
        Assert.Equal(1, log.Count("rewarded closed r"));
        Assert.Equal(rewarded, log.Has("rewarded reward r Reward 1"));
        Assert.Equal(rewarded ? 1 : 0, n.Stats.RewardsGranted);
        // With rewardlag=0 the reward comes before the close, so a listener that acts on the close
        // already knows the result.
        if (rewarded) Assert.True(log.IndexOf("rewarded reward") < log.IndexOf("rewarded closed"));
    }

    [Fact]
    public void A_late_reward_notification_can_follow_the_close()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "videolength=3,closedelay=0,rewardlag=2");
        n.RequestRewardedVideo("r");
        e.RunUntil(() => n.HasRewardedVideo("r"), 2f);
        n.ShowRewardedVideo("r");
        e.RunUntil(() => n.Fullscreen!.Completed, 5f);
        Assert.True(n.TryClose());
        e.RunUntil(() => log.Has("rewarded reward"), 4f);
        float gap = log.First("rewarded reward").Time - log.First("rewarded closed").Time;
        // The lag runs from the end of the video, and the close follows a little after that, so
        // the gap can fall slightly short of 2 seconds. Hence the tolerance on both sides.
        Assert.InRange(gap, 2f - 3 * Frame, 2f + 3 * Frame);
    }

    [Fact]
    public void The_interstitial_close_button_works_only_once_it_appears_and_the_body_clicks()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "closedelay=3");
        n.RequestInterstitialAd("i");
        e.RunUntil(() => n.IsInterstitialReady("i"), 2f);
        n.ShowInterstitialAd("i");
        var screen = n.Fullscreen!;
        // Sixty frames fall short of the three-second delay, yet the button already has its place.
        // At 1.5 px a point it is 66 px wide with a margin of 21, so x = 540 - 21 - 66 = 453; y =
        // 873 leaves the same 21 below a height of 960, as y grows upwards.
        e.Steps(60);
        // 540 px wide: 1.5 px per point, a 44-point button 14 points from the top-right corner.
        Assert.Equal(new Rect(453, 873, 66, 66), screen.CloseButtonRect);
        Assert.False(screen.CloseButtonVisible);
        Assert.Equal(AdTapResult.None, n.TapAt(Centre(screen.CloseButtonRect)));
        Assert.Same(screen, n.Fullscreen);
        Assert.Equal(AdTapResult.Clicked, n.TapAt(new Vector2(270, 300)));
        e.RunUntil(() => screen.CloseButtonVisible, 3f);
        Assert.Equal(AdTapResult.Closed, n.TapAt(Centre(screen.CloseButtonRect)));
        e.Step();
        Assert.Equal(1, log.Count("interstitial clicked i"));
        Assert.Equal(1, log.Count("interstitial dismissed i"));
        Assert.Null(n.Fullscreen);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_touches_and_the_frame_of_its_closing_tap()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "closedelay=0.5");
        var input = e.Context.Input;
        n.RequestInterstitialAd("i");
        e.RunUntil(() => n.IsInterstitialReady("i"), 2f);
        n.ShowInterstitialAd("i");
        e.Steps(40);

        // A press or release reaches Input.GetTouch with the next step, hence a step after each.
        input.Press(new Vector2(100, 400));
        e.Step();
        Assert.True(AdNetwork.BlocksTouch(Input.GetTouch(0)));
        input.Release();
        e.Step();
        // The touch is still listed in the frame of its release, so the ad must block that phase
        // as well.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(AdNetwork.BlocksTouch(Input.GetTouch(0)));
        e.Step();
        Assert.True(log.Has("interstitial clicked i"));

        var close = Centre(n.Fullscreen!.CloseButtonRect);
        input.Press(close);
        e.Step();
        input.Release();
        e.Step();
        Assert.Null(n.Fullscreen);
        Assert.False(AdNetwork.IsShowingFullscreen);
        // The ad is gone, but blocking lasts through this frame; otherwise the touch that closed
        // the ad could also press whatever the game has beneath it.
        Assert.True(AdNetwork.IsBlockingInput);
        Assert.True(AdNetwork.BlocksTouch(Input.GetTouch(0)));
        e.Step();
        Assert.False(AdNetwork.IsBlockingInput);
        Assert.True(log.Has("interstitial dismissed i"));

        // With no ad up, a touch is the game's.
        input.Press(new Vector2(100, 400));
        e.Step();
        Assert.False(AdNetwork.BlocksTouch(Input.GetTouch(0)));
    }

    [Fact]
    public void A_banner_shows_bottom_centre_counts_one_impression_and_clicks()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "refresh=0");
        n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50, "", "");
        e.RunUntil(() => log.Has("banner loaded"), 2f);
        Assert.Equal("banner loaded b 75", log.First("banner loaded").What);
        Assert.True(n.IsBannerVisible);
        // 320 by 50 points at 1.5 px a point give 480 by 75, centred at (540 - 480) / 2 = 30 and
        // resting on the bottom edge. The 75 in the loaded notification is this height.
        Assert.Equal(new Rect(30, 0, 480, 75), n.BannerRect);
        e.Steps(120);
        Assert.Equal(1, log.Count("impression b"));

        Assert.True(n.CapturesPoint(new Vector2(270, 30)));
        Assert.False(n.CapturesPoint(new Vector2(270, 300)));
        Assert.Equal(AdTapResult.Clicked, n.TapAt(new Vector2(270, 30)));
        n.ShowBanner("b", false);
        Assert.False(n.IsBannerVisible);
        Assert.Equal(AdTapResult.None, n.TapAt(new Vector2(270, 30)));
        e.Step();
        Assert.Equal(1, log.Count("banner clicked b"));
    }

    [Fact]
    public void A_banner_hidden_in_its_loaded_notification_never_appears_until_shown()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "refresh=0");
        bool everVisible = false;
        // Hiding inside the notification must take effect before the banner counts as visible, or
        // it would flash for a frame.
        n.BannerLoaded += (u, _) => n.ShowBanner(u, false);
        n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            // Gathered over the whole loop, since a check after it would miss a banner that
            // appeared and went.
            everVisible |= n.IsBannerVisible;
        }
        Assert.True(log.Has("banner loaded"));
        Assert.False(everVisible);
        Assert.False(log.Has("impression"));
        n.ShowBanner("b", true);
        e.Steps(2);
        Assert.True(n.IsBannerVisible);
        Assert.Equal(1, log.Count("impression b"));
        Assert.Equal(1, n.Stats.BannersLoaded);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void A_visible_banner_refreshes_itself_unless_refresh_is_off(bool autorefresh, int loads)
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "refresh=4");
        n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
        n.SetAutorefresh("b", autorefresh);
        // Ten seconds of frames. The first load comes after about 0.5 s and the refresh keeps
        // later ones at least 4 s apart, so a fourth could not come before 12.5 s.
        e.Steps((int)(10 / Frame));
        Assert.Equal(loads, log.Count("banner loaded"));
        Assert.Equal(loads, log.Count("impression b"));
    }

    [Fact]
    public void Play_errors_fail_the_show_and_use_the_ad_up()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "playerror=1");
        n.RequestInterstitialAd("i");
        n.RequestRewardedVideo("r");
        e.RunUntil(() => n.IsInterstitialReady("i") && n.HasRewardedVideo("r"), 2f);
        // The failed interstitial leaves the screen free, so the video gets as far as its own play
        // error and is not refused because of another ad.
        n.ShowInterstitialAd("i");
        n.ShowRewardedVideo("r");
        e.Step();
        Assert.Null(n.Fullscreen);
        Assert.True(log.Has("interstitial failed i the ad could not be displayed"));
        Assert.True(log.Has("rewarded play failed r the video could not be played"));
        // A play error uses up the loaded ad, so a new request is needed before the next show.
        Assert.False(n.IsInterstitialReady("i"));
        Assert.False(n.HasRewardedVideo("r"));
        Assert.False(log.Has("impression"));
    }

    [Fact]
    public void Only_one_full_screen_ad_shows_at_a_time()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e);
        n.RequestInterstitialAd("i");
        n.RequestRewardedVideo("r");
        e.RunUntil(() => n.IsInterstitialReady("i") && n.HasRewardedVideo("r"), 2f);
        n.ShowInterstitialAd("i");
        n.ShowRewardedVideo("r");
        e.Step();
        Assert.Equal(AdFormat.Interstitial, n.Fullscreen!.Format);
        Assert.True(log.Has("rewarded play failed r another full-screen ad is on screen"));
        // Refused because the screen was taken, so the video stays loaded, unlike after a play
        // error.
        Assert.True(n.HasRewardedVideo("r"));
    }

    [Fact]
    public void Requests_before_the_network_is_ready_fail()
    {
        using var e = new TestEngine();
        var n = AdNetwork.Current;
        var log = new NetworkLog(n);
        // The plug-in is loaded, so the missing InitializeSdk call is the one cause left for the
        // failure.
        n.LoadInterstitialPluginsForAdUnits(["i"]);
        n.RequestInterstitialAd("i");
        e.Step();
        Assert.True(log.Has("interstitial failed i the ad network has not been initialised"));
    }

    [Fact]
    public void Impressions_carry_the_revenue_of_their_format()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "revenue.interstitial=0.02,revenue.rewarded=0.05,videolength=1,closedelay=0,autoclose=0.1");
        n.RequestInterstitialAd("i");
        n.RequestRewardedVideo("r");
        // Both are loaded first, and the impressions then follow the order of the shows:
        // interstitial at index 0, video at index 1.
        e.RunUntil(() => n.IsInterstitialReady("i") && n.HasRewardedVideo("r"), 2f);
        n.ShowInterstitialAd("i");
        e.RunUntil(() => n.Fullscreen == null, 2f);
        n.ShowRewardedVideo("r");
        e.RunUntil(() => n.Fullscreen == null, 3f);
        e.Step();
        Assert.Equal(2, log.Impressions.Count);
        var (inter, video) = (log.Impressions[0], log.Impressions[1]);
        Assert.Equal(("i", "Fullscreen", 0.02), (inter.AdUnitId, inter.AdUnitFormat, inter.PublisherRevenue));
        Assert.Equal(("r", "Rewarded Video", 0.05), (video.AdUnitId, video.AdUnitFormat, video.PublisherRevenue));
        Assert.Equal("USD", inter.Currency);
        Assert.Matches("^[A-Z]{2}$", inter.Country);
        Assert.False(inter.IsEmpty);
        Assert.NotEqual(inter.ImpressionId, video.ImpressionId);
        Assert.Equal(0.07, n.Stats.Revenue, 9);
    }

    [Fact]
    public void Background_impressions_arrive_on_another_thread()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "impressions=background,refresh=0");
        int mainThread = Environment.CurrentManagedThreadId;
        int reportThread = 0;
        string? unit = null;
        using var done = new ManualResetEventSlim();
        // Runs on another thread, so the values are written before Set and read after Wait
        // returns.
        n.ImpressionTrackedBackground += (u, d) =>
        {
            unit = u;
            reportThread = Environment.CurrentManagedThreadId;
            done.Set();
        };
        n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
        e.RunUntil(() => n.IsBannerVisible, 2f);
        e.Step();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("b", unit);
        Assert.NotEqual(mainThread, reportThread);
        Assert.False(log.Has("impression"));
    }

    [Fact]
    public void A_full_screen_ad_can_close_itself_after_it_may_be_closed()
    {
        using var e = new TestEngine();
        var (n, log) = Started(e, "closedelay=1,autoclose=1");
        n.RequestInterstitialAd("i");
        e.RunUntil(() => n.IsInterstitialReady("i"), 2f);
        n.ShowInterstitialAd("i");
        float shown = Time.unscaledTime;
        e.RunUntil(() => n.Fullscreen == null, 5f);
        // One second of close delay plus one of autoclose makes 2, with two frames allowed either
        // way.
        Assert.InRange(Time.unscaledTime - shown, 2f - 2 * Frame, 2f + 2 * Frame);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        static List<string> Run()
        {
            using var e = new TestEngine(seed: 7);
            var (n, log) = Started(e, "fill=0.5,jitter=0.5,latency=0.3,loaderror=0.1,refresh=2");
            n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
            for (int i = 0; i < 40; i++)
            {
                n.RequestInterstitialAd("i");
                e.Steps(20);
                if (n.IsInterstitialReady("i")) n.ShowInterstitialAd("i");
                e.Steps(5);
                // Both calls are made whether or not an ad is up, and their results are ignored:
                // what counts is that the two runs agree.
                n.Click();
                n.TryClose();
            }
            // The frame number is part of the text, so the runs must agree in timing as well as in
            // order.
            return log.Events.Select(x => $"{x.Frame} {x.What}").ToList();
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Two empty logs would be equal too, so the run must contain both a dismissed ad and an
        // unfilled request.
        Assert.Contains(a, s => s.Contains("interstitial dismissed"));
        Assert.Contains(a, s => s.Contains("no fill"));
    }
}
