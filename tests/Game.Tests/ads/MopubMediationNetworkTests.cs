/*
 * Drives MopubMediation against the simulated AdNetwork on the simulated clock of TestEngine, so
 * waits of seconds or minutes pass as frames. Started builds a wrapper on a predictable network,
 * and each test then bends one setting or the timing. Results are read from two sides, the
 * wrapper's flags and callbacks and the network's own screen and Stats. The network is reached
 * through static members, so each test creates its TestEngine first. The last test uses random
 * errors to check that both sides still agree after a long session.
 */
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Ads;

/// <summary>The wrapper over the simulated network, started the way the boot sequence starts it.</summary>
public class MopubMediationNetworkTests
{
    /// <summary>
    /// The order matters: network settings and ad frequency are in place before InitializeSdk, and
    /// the wrapper is returned only once initialised. Null keeps the wrapper's default frequency.
    /// </summary>
    private static MopubMediation Started(TestEngine e, string settings, AdsFrequencyDef? frequency = null)
    {
        var network = AdNetwork.Current;
        var s = new AdNetworkSettings();
        // The test's own entries come last so that they override the fixed ones, as playerror=1
        // does over playerror=0. An empty argument leaves a trailing comma, which must be accepted
        // too.
        Assert.Empty(s.ApplyOverrides("fill=1,latency=0.5,jitter=0,loaderror=0,playerror=0,initdelay=0.2,refresh=0,closedelay=2,videolength=6," + settings));
        network.Settings = s;
        var m = new GameObject("Ads").AddComponent<MopubMediation>();
        if (frequency != null) m.SetAdsFrequency(frequency);
        m.InitializeSdk();
        e.RunUntil(() => m.isInitialized, 2f);
        return m;
    }

    /// <summary>
    /// Short delays in seconds, so that ads are ready soon after the start: first loads after 1,
    /// retries after 2, and after three of those a wait of 5.
    /// </summary>
    private static AdsFrequencyDef Quick() => new()
    {
        DelayLoadBanner = 1, DelayLoadInt = 1, DelayLoadRV = 1, Interstitial = 30, RetryTime = 2, WaitingTime = 5, NumOfRetry = 3,
    };

    [Fact]
    public void The_wrapper_in_the_scene_initialises_on_the_network_ready_notification()
    {
        using var e = new TestEngine();
        var m = new GameObject("Ads").AddComponent<MopubMediation>();
        // The call goes to the network, not to the wrapper, which has to learn of it through the
        // notification.
        AdNetwork.Current.InitializeSdk(new AdSdkConfiguration { AdUnitId = "any" });
        Assert.False(m.isInitialized);
        e.RunUntil(() => m.isInitialized, 3f);
        Assert.True(m.isBannerSetup && m.isInterstitialSetup && m.isRewardedVideoSetup);
    }

    [Fact]
    public void The_banner_wished_for_at_boot_appears_once_loaded()
    {
        using var e = new TestEngine();
        var m = Started(e, "");
        m.ShowBanner();
        Assert.False(AdNetwork.IsBannerVisible);
        e.RunUntil(() => AdNetwork.IsBannerVisible, 10f);
        // Initialisation takes 0.2 s and the load 0.5 s; the rest, about 5 s, is the wrapper's
        // default delay before loading a banner.
        Assert.InRange(Time.time, 5.5f, 6.5f);
        m.HideBanner();
        Assert.False(AdNetwork.IsBannerVisible);
    }

    [Fact]
    public void A_banner_loaded_while_unwanted_is_never_seen_until_ShowBanner_and_needs_no_new_load()
    {
        using var e = new TestEngine();
        var m = Started(e, "", Quick());
        bool seen = false;
        // Ten seconds at 60 frames a second, looked at after each frame so that even a banner
        // visible for one frame is caught.
        for (int i = 0; i < 600; i++)
        {
            e.Step();
            seen |= AdNetwork.IsBannerVisible;
        }
        Assert.True(m.isBannerLoaded);
        Assert.False(seen);
        m.ShowBanner();
        Assert.True(AdNetwork.IsBannerVisible);
        Assert.Equal(1, AdNetwork.Stats.BannersLoaded);
    }

    [Fact]
    public void A_video_watched_to_the_end_rewards_and_its_revenue_is_added()
    {
        using var e = new TestEngine();
        // Banner revenue is set to zero so that the total can come only from the video.
        var m = Started(e, "revenue.rewarded=0.02,revenue.banner=0", Quick());
        e.RunUntil(() => m.isRewardedVideoReady, 5f);
        // Null means that the callback has not run yet, which keeps it apart from a reported
        // false.
        bool? result = null;
        bool closed = false;
        m.ShowRewardedVideo(r => result = r, () => closed = true);
        e.Step();
        Assert.True(AdNetwork.IsShowingFullscreen);
        Assert.Equal(AdFormat.RewardedVideo, AdNetwork.Fullscreen!.Format);
        // The video lasts 6 s, so closing waits for its completion.
        e.RunUntil(() => AdNetwork.Fullscreen!.Completed, 10f);
        Assert.True(AdNetwork.TryClose());
        e.RunUntil(() => result != null, 5f);
        Assert.True(closed);
        Assert.True(result);
        Assert.Equal(0.02f, m.GetMoPubLTV(), 6);
        // The next video is requested at once and loads after its latency.
        e.RunUntil(() => m.isRewardedVideoReady, 2f);
    }

    [Fact]
    public void A_video_closed_early_is_not_rewarded()
    {
        using var e = new TestEngine();
        var m = Started(e, "", Quick());
        e.RunUntil(() => m.isRewardedVideoReady, 5f);
        bool? result = null;
        m.ShowRewardedVideo(r => result = r, null);
        // The close button appears after 2 s of a 6 s video, so the video is still incomplete when
        // closed.
        e.RunUntil(() => AdNetwork.Fullscreen!.CloseButtonVisible, 5f);
        Assert.True(AdNetwork.TryClose());
        e.RunUntil(() => result != null, 5f);
        Assert.False(result);
        Assert.Equal(0, AdNetwork.Stats.RewardsGranted);
    }

    [Fact]
    public void A_video_that_fails_to_play_reports_false()
    {
        using var e = new TestEngine();
        var m = Started(e, "playerror=1", Quick());
        e.RunUntil(() => m.isRewardedVideoReady, 5f);
        bool? result = null;
        m.ShowRewardedVideo(r => result = r, null);
        e.Steps(3);
        Assert.False(result);
        Assert.False(AdNetwork.IsShowingFullscreen);
    }

    [Fact]
    public void An_interstitial_closes_through_its_close_button_and_the_next_waits_out_the_cool_down()
    {
        using var e = new TestEngine();
        var m = Started(e, "", Quick());
        e.RunUntil(() => m.IsInterstitialReady, 5f);
        int closed = 0;
        Assert.True(m.ShowInterstitial(() => closed++));
        e.Step();
        var screen = AdNetwork.Fullscreen!;
        e.RunUntil(() => screen.CloseButtonVisible, 5f);
        Assert.Equal(AdTapResult.Closed, AdNetwork.TapAt(screen.CloseButtonRect.center));
        e.RunUntil(() => closed == 1, 2f);
        // A refused interstitial still runs its callback, before the call returns: closed goes
        // from 1 to 2 here. Callers can therefore continue from the callback in either case.
        Assert.False(m.ShowInterstitial(() => closed++));
        Assert.Equal(2, closed);
        // The cool-down is 30 s, so 40 s leaves room for it to pass.
        e.RunUntil(() => m.IsInterstitialReady, 40f);
        Assert.True(m.ShowInterstitial(() => closed++));
    }

    [Fact]
    public void With_no_fill_the_wrapper_keeps_retrying_on_its_schedule()
    {
        using var e = new TestEngine();
        // Zero latency makes each failure fall at the moment of its request, so the schedule can
        // be counted exactly.
        var m = Started(e, "fill.rewarded=0,latency=0", Quick());
        // First request at 1 s; failures 1-3 wait 2 s, the fourth 5 s: requests at 1, 3, 5, 7, 12, 14.
        e.Steps(60 * 15);
        Assert.False(m.isRewardedVideoReady);
        // A seventh request would come at 16 s, after the 15 s that were stepped.
        Assert.Equal(6, AdNetwork.Stats.LoadFailures);
        var s = AdNetwork.Settings;
        s.SetFillRate(AdFormat.RewardedVideo, 1);
        // Nothing restarts the wrapper: its own next retry, at most 5 s away, must find the filled
        // network.
        e.RunUntil(() => m.isRewardedVideoReady, 10f);
    }

    [Fact]
    public void A_long_session_on_the_default_network_keeps_the_wrapper_and_the_network_in_step()
    {
        using var e = new TestEngine(seed: 11);
        var network = AdNetwork.Current;
        network.Settings = new AdNetworkSettings();
        network.Settings.LoadErrorRate = 0.1f;
        network.Settings.PlayErrorRate = 0.1f;
        network.Settings.Expiry = 120f;
        var m = new GameObject("Ads").AddComponent<MopubMediation>();
        // Interstitials keep 15 s from the last interstitial and from the last rewarded video alike.
        m.SetAdsFrequency(new AdsFrequencyDef { Interstitial = 15 });
        m.InitializeSdk();
        e.RunUntil(() => m.isInitialized, 3f);
        m.ShowBanner();
        int interstitialCalls = 0, interstitialCallbacks = 0, rewardedTrue = 0, rewardedFalse = 0;
        // 900 simulated seconds of 60 frames each. Interstitials are asked for at 0, 25, up to
        // 875, which is 36 calls; videos at 10, 45, up to 885, which is 26.
        for (int second = 0; second < 900; second++)
        {
            if (second % 25 == 0)
            {
                interstitialCalls++;
                m.ShowInterstitial(() => interstitialCallbacks++);
            }
            if (second % 35 == 10) m.ShowRewardedVideo(ok => { if (ok) rewardedTrue++; else rewardedFalse++; }, null);
            for (int f = 0; f < 60; f++)
            {
                e.Step();
                var screen = AdNetwork.Fullscreen;
                // A player who closes interstitials at once and abandons one video in three.
                if (screen == null) continue;
                // The result of TryClose is not needed: while the ad stays on screen, the next
                // frame tries again.
                bool abandon = screen.Format == AdFormat.RewardedVideo && AdNetwork.Stats.RewardedShown % 3 == 0;
                if (screen.Format == AdFormat.Interstitial || screen.Completed || abandon) AdNetwork.TryClose();
            }
        }
        // Ten more seconds let an ad still open or a callback still due finish before the counts
        // are compared.
        e.Steps(600);
        var stats = AdNetwork.Stats;
        // One callback per call, whether the interstitial was shown, refused or failed.
        Assert.Equal(interstitialCalls, interstitialCallbacks);
        Assert.True(stats.InterstitialsShown >= 5, $"{stats.InterstitialsShown} interstitials");
        Assert.True(stats.RewardedShown >= 10, $"{stats.RewardedShown} videos");
        Assert.True(stats.BannersLoaded >= 10, $"{stats.BannersLoaded} banners");
        // A reward on the network's side must reach the game as one true, with none lost or
        // doubled.
        Assert.Equal(stats.RewardsGranted, rewardedTrue);
        Assert.True(rewardedFalse > 0);
        // The network's total is narrowed to float, and four decimals leave room for rounding in
        // the sums.
        Assert.Equal((float)stats.Revenue, m.GetMoPubLTV(), 4);
        Assert.Equal(stats.Impressions, m.banCount + m.intCount + m.rvCount);
    }
}
