/*
 * Pins down when an ad wrapper sends requests, shows ads and runs callbacks, using a simulated
 * clock and fakes in place of the ad SDK and the tracking services. Tests of the wrapper create a
 * TestEngine first, then take the component and its two fakes from Wrapper. They raise SDK events
 * by hand, step the engine to let time pass, and read the result from the text calls and times the
 * fake SDK records, from the tracked events, or from the wrapper's own state. A separate class
 * checks the JSON form of the revenue event.
 */
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Ads;

public class MopubMediationTests
{
    /// <summary>
    /// Length of one simulated step. It also serves as the tolerance in the time checks, since a
    /// delay can only end on a frame and not at an exact second.
    /// </summary>
    private const float Frame = TestEngine.Frame;
    /// <summary>
    /// These ids also appear inside the recorded call texts, such as "request interstitial int", so
    /// changing one means changing the expected strings as well.
    /// </summary>
    private const string Ban = "ban", Int = "int", Rv = "rv";

    /// <summary>
    /// Zero delays let the first three requests go out during initialisation, so tests need not
    /// step the engine to get them. Waiting and retry are both 10 by default and so cannot be told
    /// apart; a test that must distinguish them passes another value, such as waiting: 60.
    /// </summary>
    private static AdsFrequencyDef Immediate(int interstitialCooldown = 90, int retry = 10, int waiting = 10) => new()
    {
        DelayLoadBanner = 0,
        DelayLoadInt = 0,
        DelayLoadRV = 0,
        Interstitial = interstitialCooldown,
        RetryTime = retry,
        WaitingTime = waiting,
        NumOfRetry = 3,
    };

    /// <summary>
    /// Units, fakes and frequency have to be in place before RaiseInitialized, because
    /// initialisation reads them and may send requests at once. A null frequency keeps the
    /// component's own defaults, and initialize: false lets a test act on the wrapper before the
    /// SDK is up.
    /// </summary>
    private static (MopubMediation, FakeAdSdk, FakeAdsServices) Wrapper(AdsFrequencyDef? frequency = null, bool initialize = true)
    {
        var m = new GameObject("Ads").AddComponent<MopubMediation>();
        m.androidBannerAdUnit = [Ban];
        m.androidInterstitialAdUnit = [Int];
        m.androidRVAdUnit = [Rv];
        var sdk = new FakeAdSdk();
        var services = new FakeAdsServices();
        m.Sdk = sdk;
        m.Services = services;
        if (frequency != null) m.AdsFrequency = frequency;
        if (initialize) sdk.RaiseInitialized();
        return (m, sdk, services);
    }

    /// <summary>
    /// Rounds to a whole number of frames, so the time that passes can differ from the argument by
    /// up to half a frame.
    /// </summary>
    private static void StepSeconds(TestEngine e, float seconds) => e.Steps((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Turns n request times into n - 1 intervals, pairing each time with its successor. Rounding
    /// to whole seconds drops the frame or so by which a timer overshoots: times 0, 10.02 and 20.03
    /// give 10 and 10.
    /// </summary>
    private static float[] Gaps(IEnumerable<float> times)
    {
        var t = times.ToArray();
        return t.Zip(t.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
    }

    // ---- set-up --------------------------------------------------------------------------------

    [Fact]
    public void Initialising_loads_the_units_and_makes_the_first_requests_after_their_delays()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper();
        Assert.True(m.isInitialized);
        Assert.Equal([Ban], sdk.Plugins["banner"]);
        Assert.Equal([Int], sdk.Plugins["interstitial"]);
        Assert.Equal([Rv], sdk.Plugins["rewarded"]);
        // The interstitial has the longest delay, so once it has been requested the other two are
        // already on record. Single below then also proves that neither was sent twice.
        e.RunUntil(() => sdk.CountOf("request interstitial int") == 1, 40f);
        Assert.InRange(sdk.TimesOf("request banner ban BottomCenter Width320Height50 '' ''").Single(), 5f, 5f + 2 * Frame);
        Assert.InRange(sdk.TimesOf("request rewarded rv 99999 99999").Single(), 5f, 5f + 2 * Frame);
        Assert.InRange(sdk.TimesOf("request interstitial int").Single(), 30f, 30f + 2 * Frame);
    }

    [Fact]
    public void With_zero_delays_the_first_requests_go_out_at_once_and_a_second_initialise_sets_up_nothing_again()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        // One request per format, counted without a single engine step, so they were sent inside
        // RaiseInitialized itself.
        Assert.Equal(3, sdk.Calls.Count(c => c.Call.StartsWith("request", StringComparison.Ordinal)));
        m.Initialize();
        Assert.Equal(3, sdk.Calls.Count(c => c.Call.StartsWith("request", StringComparison.Ordinal)));
        sdk.RaiseRewardedLoaded(Rv);
        Assert.True(m.isRewardedVideoReady);
    }

    [Fact]
    public void Ads_turned_off_before_set_up_still_load_rewarded_videos_only()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(initialize: false);
        m.TurnOffAds();
        sdk.RaiseInitialized();
        // Forty seconds is past the interstitial's default delay of 30, so a count of zero means
        // the request was dropped and not merely still due.
        StepSeconds(e, 40);
        Assert.Equal(0, sdk.CountOf("request banner ban BottomCenter Width320Height50 '' ''"));
        Assert.Equal(0, sdk.CountOf("request interstitial int"));
        Assert.Equal(1, sdk.CountOf("request rewarded rv 99999 99999"));
    }

    /// <summary>
    /// The first row shows zeros replaced by 3 retries, 300 seconds of waiting and a 10 second
    /// retry; the second shows that nonzero values stay. Interstitial is passed as 0 in both and
    /// stays 0, so a zero cool-down is a valid setting.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 3, 300, 10)]
    [InlineData(5, 60, 20, 5, 60, 20)]
    public void SetAdsFrequency_applies_the_fallbacks_for_zero(int retries, int waiting, int retry, int wantRetries, int wantWaiting, int wantRetry)
    {
        using var e = new TestEngine();
        var (m, _, _) = Wrapper(initialize: false);
        var def = new AdsFrequencyDef { NumOfRetry = retries, WaitingTime = waiting, RetryTime = retry, Interstitial = 0 };
        m.SetAdsFrequency(def);
        // The wrapper keeps the caller's object and writes the fallbacks into it, which is why the
        // next check reads them from def.
        Assert.Same(def, m.AdsFrequency);
        Assert.Equal((wantRetries, wantWaiting, wantRetry, 0), (def.NumOfRetry, def.WaitingTime, def.RetryTime, def.Interstitial));
        // Null is ignored, and the configuration set before stays in force.
        m.SetAdsFrequency(null);
        Assert.Same(def, m.AdsFrequency);
    }

    // ---- retries -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, new float[] { 10, 10, 10, 10 })]
    [InlineData(true, new float[] { 10, 10, 300, 10 })]
    public void Three_banner_failures_in_a_row_wait_the_retry_time_twice_then_the_waiting_time(bool configuredWithZeroWaiting, float[] gaps)
    {
        // The third failure in a row triggers the long wait and restarts the count, so the fourth
        // is back to the short one: 10, 10, 300, 10. In the other row the long wait is itself 10,
        // which makes the gaps look equal.
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(initialize: false);
        // From creation WaitingTime is 10; a configuration that leaves it at 0 gets 300.
        if (configuredWithZeroWaiting) m.SetAdsFrequency(new AdsFrequencyDef { DelayLoadBanner = 0, WaitingTime = 0 });
        else m.AdsFrequency.DelayLoadBanner = 0;
        sdk.RaiseInitialized();
        const string request = "request banner ban BottomCenter Width320Height50 '' ''";
        for (int failure = 1; failure <= 4; failure++)
        {
            // Each failure is raised only after its request has gone out, as in real use. The
            // limit of 400 has to stay above the 300 second wait, or the run would end before the
            // request comes.
            e.RunUntil(() => sdk.CountOf(request) == failure, 400f);
            sdk.RaiseBannerFailed(Ban);
        }
        e.RunUntil(() => sdk.CountOf(request) == 5, 400f);
        Assert.Equal(gaps, Gaps(sdk.TimesOf(request)));
    }

    /// <summary>
    /// These formats allow one more short retry than the banner does: the long wait follows the
    /// fourth failure, not the third. Five failures are needed to see the count restart, which
    /// gives 10, 10, 10, 60, 10.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Interstitial_and_video_failures_one_to_three_wait_the_retry_time_and_the_fourth_the_waiting_time(string format)
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(waiting: 60));
        bool inter = format == "interstitial";
        string request = inter ? "request interstitial int" : "request rewarded rv 99999 99999";
        for (int failure = 1; failure <= 5; failure++)
        {
            e.RunUntil(() => sdk.CountOf(request) == failure, 100f);
            if (inter) sdk.RaiseInterstitialFailed(Int);
            else sdk.RaiseRewardedLoadFailed(Rv);
        }
        e.RunUntil(() => sdk.CountOf(request) == 6, 100f);
        Assert.Equal([10f, 10f, 10f, 60f, 10f], Gaps(sdk.TimesOf(request)));
    }

    // ---- banner --------------------------------------------------------------------------------

    [Fact]
    public void A_banner_that_loads_while_unwanted_stays_hidden_and_shows_later_without_a_new_request()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        // No one has called ShowBanner, so the wrapper answers the load with an explicit hide call
        // to the SDK.
        sdk.RaiseBannerLoaded(Ban);
        Assert.Equal(1, sdk.CountOf("show banner ban False"));
        Assert.Equal(0, sdk.CountOf("show banner ban True"));
        StepSeconds(e, 5);
        m.ShowBanner();
        // The banner loaded earlier is reused: the show call goes out at once and the request
        // count below stays at 1.
        Assert.Equal(1, sdk.CountOf("show banner ban True"));
        Assert.Equal(1, sdk.CountOf("request banner ban BottomCenter Width320Height50 '' ''"));
    }

    [Fact]
    public void ShowBanner_before_initialisation_only_remembers_the_wish()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(), initialize: false);
        // The SDK must not be touched before it is initialised, so the call only leaves a flag,
        // which the load event further down acts on.
        m.ShowBanner();
        Assert.Empty(sdk.Calls);
        sdk.RaiseInitialized();
        sdk.RaiseBannerLoaded("");
        Assert.Equal(1, sdk.CountOf("show banner ban True"));
        Assert.Equal(Ban, m.loadedBannerAdUnit);
    }

    [Fact]
    public void Load_events_carry_the_seconds_component_since_the_request_and_the_impression_count()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        // The requests went out at time 0, so the loads come 65 seconds later. The tracked value
        // is "5" because only the seconds part of 1:05 is reported, not the total.
        StepSeconds(e, 65);
        sdk.RaiseBannerLoaded(Ban, 75);
        Assert.Equal(("loaded_banner", "5", "0"), Trim(services.Last("loaded_banner")));
        sdk.RaiseInterstitialLoaded(Int);
        Assert.Equal(("loaded_interstitial", "5", "0"), Trim(services.Last("loaded_interstitial")));
    }

    /// <summary>
    /// Drops the thread id, leaving a tuple that can be compared by value with the expected name,
    /// value and level.
    /// </summary>
    private static (string, string?, string?) Trim((string Name, string? Value, string? Level, int Thread) ev) => (ev.Name, ev.Value, ev.Level);

    /// <summary>
    /// The request is due at 5 seconds, and the clock runs on during the pause. In the first row
    /// that moment passes while paused, so the request goes out 3 seconds after the resume: 20 + 3
    /// = 23. In the second row the pause is over at 3 and the request keeps its time of 5; a timer
    /// that stopped during the pause would give 7 instead.
    /// </summary>
    [Theory]
    [InlineData(2f, 20f, 23f)]
    [InlineData(1f, 3f, 5f)]
    public void A_pause_over_the_end_of_a_delayed_request_adds_three_seconds_after_resuming(float pauseAt, float resumeAt, float requestAt)
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(new AdsFrequencyDef { DelayLoadBanner = 5, DelayLoadInt = 500, DelayLoadRV = 500 });
        const string request = "request banner ban BottomCenter Width320Height50 '' ''";
        StepSeconds(e, pauseAt);
        EngineLoop.SetPaused(e.Context, true);
        StepSeconds(e, resumeAt - pauseAt);
        // Holds for both rows: nothing is sent while paused, even when the delay has already run
        // out.
        Assert.Equal(0, sdk.CountOf(request));
        EngineLoop.SetPaused(e.Context, false);
        e.RunUntil(() => sdk.CountOf(request) == 1, 30f);
        Assert.InRange(sdk.TimesOf(request).Single(), requestAt - Frame, requestAt + 2 * Frame);
    }

    [Fact]
    public void A_pause_hides_a_wanted_banner_and_the_resume_shows_it_again()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        m.ShowBanner();
        sdk.RaiseBannerLoaded(Ban);
        Assert.Equal(1, sdk.CountOf("show banner ban True"));
        EngineLoop.SetPaused(e.Context, true);
        Assert.Equal(1, sdk.CountOf("show banner ban False"));
        // While paused, a show request must not reach the SDK. The count stays at 1 until the
        // resume, which sends the second show call.
        m.ShowBanner();
        Assert.Equal(1, sdk.CountOf("show banner ban True"));
        EngineLoop.SetPaused(e.Context, false);
        Assert.Equal(2, sdk.CountOf("show banner ban True"));
    }

    [Fact]
    public void Turning_ads_off_hides_the_banner_and_skips_interstitials_and_turning_them_on_brings_the_banner_back()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        m.ShowBanner();
        sdk.RaiseBannerLoaded(Ban);
        sdk.RaiseInterstitialLoaded(Int);
        m.TurnOffAds();
        Assert.Equal(1, sdk.CountOf("show banner ban False"));
        // With ads off this sends nothing to the SDK, so the count stays at the one show call from
        // before.
        m.ShowBanner();
        Assert.Equal(1, sdk.CountOf("show banner ban True"));
        Assert.False(m.IsInterstitialReady);
        int closed = 0;
        // The return value is false, yet the callback still runs, so a caller that continues its
        // flow in the callback does not get stuck when ads are off.
        Assert.False(m.ShowInterstitial(() => closed++));
        Assert.Equal(1, closed);
        Assert.Equal(0, sdk.CountOf("show interstitial int"));
        // Neither ad is loaded again here. The banner and the interstitial survive being turned
        // off, so both are usable as soon as ads are back on.
        m.TurnOnAds();
        Assert.Equal(2, sdk.CountOf("show banner ban True"));
        Assert.True(m.IsInterstitialReady);
    }

    [Fact]
    public void Turning_ads_on_without_a_loaded_banner_requests_one()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(initialize: false);
        m.TurnOffAds();
        m.TurnOnAds();
        // Before initialisation, switching ads off and on changes state only; no call reaches the
        // SDK.
        Assert.Empty(sdk.Calls);
        m.TurnOffAds();
        sdk.RaiseInitialized();
        // The default configuration delays the first banner by 5 seconds, but no time is stepped
        // here, so this request is sent directly by TurnOnAds.
        m.TurnOnAds();
        Assert.Equal(1, sdk.CountOf("request banner ban BottomCenter Width320Height50 '' ''"));
    }

    [Fact]
    public void Banner_refresh_can_be_switched_once_initialised()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(initialize: false);
        // Has no effect this early, and it is not replayed later: after initialisation the count
        // is 1, which comes from the second call alone.
        m.DisableBannerRefresh(true);
        Assert.Equal(0, sdk.CountOf("autorefresh ban False"));
        sdk.RaiseInitialized();
        m.DisableBannerRefresh(true);
        // The sense is inverted on the way to the SDK: disabling refresh is recorded as
        // autorefresh False, enabling it as autorefresh True.
        m.DisableBannerRefresh(false);
        Assert.Equal(1, sdk.CountOf("autorefresh ban False"));
        Assert.Equal(1, sdk.CountOf("autorefresh ban True"));
    }

    [Fact]
    public void A_banner_click_is_logged_and_tracked()
    {
        using var e = new TestEngine();
        var lines = new List<string>();
        // Subscribed before the wrapper exists, so the log lines it writes on load and click are
        // caught.
        e.Context.Log.MessageLogged += (_, msg) => lines.Add(msg);
        var (m, sdk, services) = Wrapper(Immediate());
        sdk.RaiseBannerLoaded(Ban, 75);
        sdk.RaiseBannerClicked(Ban);
        Assert.Contains("[MoPub Mediation]Banner Load with height: 75", lines);
        Assert.Contains("[MoPub Mediation]Banner Clicked", lines);
        Assert.Equal(("clicked_banner", Ban, null), Trim(services.Last("clicked_banner")));
    }

    // ---- interstitial --------------------------------------------------------------------------

    [Fact]
    public void An_interstitial_ten_seconds_after_the_last_one_closed_shows_nothing_and_calls_back_at_once()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate(interstitialCooldown: 90));
        sdk.RaiseInterstitialLoaded(Int);
        int first = 0, second = 0;
        Assert.True(m.ShowInterstitial(() => first++));
        Assert.Equal(1, sdk.CountOf("show interstitial int"));
        // The callback belongs to the close, not to the show, so it must still be pending after 30
        // frames on screen.
        e.Steps(30);
        Assert.Equal(0, first);
        sdk.RaiseInterstitialDismissed(Int);
        // Taken before the next step, because the cool-down is measured from the dismissal and not
        // from the moment of showing.
        float closedAt = Time.time;
        e.Step();
        Assert.Equal(1, first);
        Assert.Contains("closed_interstitial", services.Names);

        StepSeconds(e, 10);
        // Ten seconds is inside the 90 second cool-down. The callback has to run within this call,
        // as no step separates it from the check.
        Assert.False(m.ShowInterstitial(() => second++));
        Assert.Equal(1, second);
        Assert.Equal(1, sdk.CountOf("show interstitial int"));

        // The next interstitial is asked for once the cool-down has passed.
        e.RunUntil(() => sdk.CountOf("request interstitial int") == 2, 100f);
        Assert.InRange(sdk.TimesOf("request interstitial int").Last() - closedAt, 90f, 90f + 3 * Frame);
    }

    [Theory]
    // Watched to the end, or closed early: either way a video was on screen.
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_within_the_cool_down_after_a_rewarded_video_shows_nothing_and_one_after_it_shows(bool rewarded)
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(interstitialCooldown: 30));
        sdk.RaiseInterstitialLoaded(Int);
        sdk.RaiseRewardedLoaded(Rv);
        int calls = 0, shownDuring = 0;
        m.ShowRewardedVideo(_ => { }, null);
        // Asked for while the video plays: nothing on top of it.
        if (m.ShowInterstitial(() => shownDuring++)) shownDuring += 10;
        // The callback adds 1 and a true result would add 10, so exactly 1 means the call returned
        // false and called back once.
        Assert.Equal(1, shownDuring);
        if (rewarded) sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClosed(Rv);
        // Five seconds after the close is inside the 30 second cool-down; the later 26 bring the
        // total to 31, just past it. The interstitial loaded at the start is kept meanwhile and
        // can then be shown.
        StepSeconds(e, 5);
        Assert.False(m.ShowInterstitial(() => calls++));
        Assert.Equal(1, calls);
        Assert.Equal(0, sdk.CountOf("show interstitial int"));
        StepSeconds(e, 26);
        Assert.True(m.ShowInterstitial(() => calls++));
        Assert.Equal(1, sdk.CountOf("show interstitial int"));
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_play_does_not_hold_back_the_next_interstitial()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(interstitialCooldown: 30));
        sdk.RaiseInterstitialLoaded(Int);
        sdk.RaiseRewardedLoaded(Rv);
        bool? result = null;
        m.ShowRewardedVideo(ok => result = ok, null);
        sdk.RaiseRewardedPlayFailed(Rv);
        e.RunUntil(() => result != null, 5f);
        Assert.False(result);
        // The cool-down is 30 seconds and hardly any time has passed, so a true result shows that
        // a failed playback does not start it. A null callback is accepted.
        Assert.True(m.ShowInterstitial(null));
    }

    /// <summary>
    /// This is the one refusal that skips the callback: the earlier interstitial is still open and
    /// its own callback is pending. A caller must therefore not take false to mean that its
    /// callback has run.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_for_while_one_is_on_screen_returns_false_without_calling_back()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        sdk.RaiseInterstitialLoaded(Int);
        int first = 0, second = 0;
        Assert.True(m.ShowInterstitial(() => first++));
        Assert.False(m.ShowInterstitial(() => second++));
        sdk.RaiseInterstitialDismissed(Int);
        e.Steps(3);
        Assert.Equal((1, 0), (first, second));
    }

    [Theory]
    [InlineData("not initialised")]
    [InlineData("nothing loaded")]
    [InlineData("sdk not ready")]
    public void An_interstitial_that_cannot_show_calls_back_at_once(string why)
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(), initialize: why != "not initialised");
        if (why == "sdk not ready")
        {
            sdk.RaiseInterstitialLoaded(Int);
            // The wrapper has seen the load event, but the SDK itself denies being ready. That
            // answer is asked for at show time and wins.
            sdk.InterstitialReadyAnswer = false;
        }
        int closed = 0;
        Assert.False(m.ShowInterstitial(() => closed++));
        Assert.Equal(1, closed);
        Assert.Equal(0, sdk.CountOf("show interstitial int"));
        // The refusal path also has to cope with having no callback to run.
        Assert.False(m.ShowInterstitial(null));
    }

    [Fact]
    public void An_interstitial_that_fails_while_showing_calls_back_and_retries_without_the_cool_down()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(interstitialCooldown: 90, retry: 10));
        sdk.RaiseInterstitialLoaded(Int);
        int closed = 0;
        Assert.True(m.ShowInterstitial(() => closed++));
        // The same SDK event reports failures to load and failures to display. As an interstitial
        // is on screen, it also has to end the showing state and run the callback, here without
        // waiting for a frame.
        sdk.RaiseInterstitialFailed(Int, "could not display");
        Assert.Equal(1, closed);
        Assert.False(m.isShowingInterstitial);
        // Longer than the 90 second cool-down, so a second timer would show up as an extra
        // request. The only requests are at 0 and at 10, the retry time.
        StepSeconds(e, 120);
        Assert.Equal(1, closed);
        Assert.Equal([0f, 10f], sdk.TimesOf("request interstitial int").Select(t => MathF.Round(t)));
    }

    [Fact]
    public void An_expired_interstitial_is_no_longer_ready_and_is_asked_for_again_after_the_cool_down()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate(interstitialCooldown: 20));
        sdk.RaiseInterstitialLoaded(Int);
        Assert.True(m.IsInterstitialReady);
        StepSeconds(e, 5);
        sdk.RaiseInterstitialExpired(Int);
        Assert.False(m.IsInterstitialReady);
        e.RunUntil(() => sdk.CountOf("request interstitial int") == 2, 30f);
        // The cool-down counts from the expiry, not from the load: 5 + 20 = 25.
        Assert.Equal(25f, MathF.Round(sdk.TimesOf("request interstitial int").Last()));
    }

    // ---- rewarded video ------------------------------------------------------------------------

    private sealed class LoadingProbe
    {
        public readonly List<bool> Values = new();

        /// <summary>
        /// Wires a listener whose response appends to Values, so the list holds the loading flags
        /// in the order raised. Attach it before the video is shown, since the first flag is raised
        /// within that call.
        /// </summary>
        public BoolEvent Attach(MopubMediation m)
        {
            var channel = new BoolEvent();
            var listener = new GameObject("loading").AddComponent<BoolEventListener>();
            listener.Response.Add(Values.Add);
            channel.RegisterListener(listener);
            m.LoadingEvent = channel;
            return channel;
        }
    }

    /// <summary>
    /// A negative value means that the reward comes just before the close; its size is not used. A
    /// reward 1 second after the close still counts, while at 4 seconds the 3 second grace is over
    /// and the result is already out as false.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, true)]
    [InlineData(4f, false)]
    public void The_reward_notification_counts_within_three_seconds_of_the_close(float rewardAfterClose, bool expected)
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        var loading = new LoadingProbe();
        loading.Attach(m);
        var status = new List<bool>();
        m.RewardedVideoStatusChange += status.Add;
        sdk.RaiseRewardedLoaded(Rv);
        var order = new List<string>();
        bool? result = null;
        m.ShowRewardedVideo(r => { result = r; order.Add("rewarded"); }, () => order.Add("closed"));
        // The loading flag goes up within ShowRewardedVideo, before any frame passes, and the
        // video stops counting as ready at the same moment.
        Assert.Equal([true], loading.Values);
        Assert.False(m.isRewardedVideoReady);
        Assert.Equal(1, sdk.CountOf("show rewarded rv"));
        StepSeconds(e, 15);
        if (rewardAfterClose < 0) sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClosed(Rv);
        e.Step();
        // The closed callback must not wait for the grace period: it runs by the next frame, while
        // the result may still be open.
        Assert.Equal("closed", order[0]);
        Assert.Equal([true, false], status);
        if (rewardAfterClose >= 0)
        {
            StepSeconds(e, rewardAfterClose);
            sdk.RaiseReward(Rv);
        }
        // Outlasts the grace period in each row. The order check below also proves that a late
        // reward does not run the result callback a second time.
        StepSeconds(e, 4);
        Assert.Equal(expected, result);
        Assert.Equal(["closed", "rewarded"], order);
        Assert.Equal([true, false], loading.Values);
        Assert.Contains(("closed_rewarded_video", Rv, null), services.Events.Select(Trim));
        // The next video is asked for as soon as the result is out.
        Assert.Equal(2, sdk.CountOf("request rewarded rv 99999 99999"));
    }

    /// <summary>
    /// Without a video there is no result to report, so the reward callback stays silent and no
    /// loading flag is raised. Callers must treat the closed callback alone as the end of the
    /// attempt.
    /// </summary>
    [Fact]
    public void A_rewarded_video_without_a_loaded_video_only_runs_the_closed_callback()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        var loading = new LoadingProbe();
        loading.Attach(m);
        int closed = 0, rewarded = 0;
        m.ShowRewardedVideo(_ => rewarded++, () => closed++);
        StepSeconds(e, 5);
        Assert.Equal((1, 0), (closed, rewarded));
        Assert.Equal(0, sdk.CountOf("show rewarded rv"));
        Assert.Empty(loading.Values);
        m.ShowRewardedVideo(_ => rewarded++, null);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void A_rewarded_video_asked_for_while_one_runs_does_nothing()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        sdk.RaiseRewardedLoaded(Rv);
        int closed = 0, rewarded = 0;
        m.ShowRewardedVideo(_ => { }, () => { });
        // A further load event arrives while the first video runs, so the next call is refused
        // because of the running video and not for lack of a loaded one. That refusal runs neither
        // callback.
        sdk.RaiseRewardedLoaded(Rv);
        m.ShowRewardedVideo(_ => rewarded++, () => closed++);
        sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClosed(Rv);
        StepSeconds(e, 1);
        Assert.Equal((0, 0), (closed, rewarded));
        Assert.Equal(1, sdk.CountOf("show rewarded rv"));
    }

    [Fact]
    public void A_video_that_fails_to_play_reports_false_without_waiting_out_the_grace()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        sdk.RaiseRewardedLoaded(Rv);
        bool? result = null;
        int closed = 0;
        m.ShowRewardedVideo(r => result = r, () => closed++);
        sdk.RaiseRewardedPlayFailed(Rv);
        // Three frames are far less than the 3 second grace, so the false result must come from
        // the failure itself. By then the failure flag has been cleared again.
        e.Steps(3);
        Assert.False(result);
        Assert.Equal(1, closed);
        Assert.False(m.isRewardedFailedToDisplay);

        // The failure is not carried over to the next video.
        sdk.RaiseRewardedLoaded(Rv);
        m.ShowRewardedVideo(r => result = r, null);
        sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClosed(Rv);
        e.Steps(3);
        Assert.True(result);
    }

    [Fact]
    public void A_loaded_video_calls_the_registered_callbacks_in_order_then_reports_its_availability()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b"), c = () => calls.Add("c");
        m.RegisterRewardedLoadedCallback(a);
        m.RegisterRewardedLoadedCallback(b);
        // A second registration of the same callback is ignored, so "a" runs once and keeps its
        // first place. Likewise, removing c twice does no harm.
        m.RegisterRewardedLoadedCallback(a);
        m.RegisterRewardedLoadedCallback(c);
        m.UnRegisterRewardedLoadedCallback(c);
        m.UnRegisterRewardedLoadedCallback(c);
        m.RewardedVideoStatusChange += ok => calls.Add("status " + ok);
        sdk.RaiseRewardedLoaded(Rv);
        Assert.Equal(["a", "b", "status True"], calls);
        Assert.True(m.IsRewardedVideoReady());
        Assert.Equal(("video_reward_availability", Rv, null), Trim(services.Last("video_reward_availability")));
        Assert.Equal(("loaded_rewarded_video", "0", "0"), Trim(services.Last("loaded_rewarded_video")));
    }

    [Fact]
    public void An_unshown_video_that_expires_is_withdrawn_and_replaced()
    {
        using var e = new TestEngine();
        var (m, sdk, _) = Wrapper(Immediate());
        var status = new List<bool>();
        m.RewardedVideoStatusChange += status.Add;
        sdk.RaiseRewardedLoaded(Rv);
        // No time passes before the checks below: readiness is withdrawn, the status event reports
        // false and a new request goes out, all within this call. An expired interstitial, by
        // contrast, waits for its cool-down.
        sdk.RaiseRewardedExpired(Rv);
        Assert.False(m.isRewardedVideoReady);
        Assert.False(m.isRewardedFailedToDisplay);
        Assert.Equal([true, false], status);
        Assert.Equal(2, sdk.CountOf("request rewarded rv 99999 99999"));

        sdk.RaiseRewardedLoaded(Rv);
        bool? result = null;
        // Shows that the expiry leaves nothing behind that would spoil the result of the
        // replacement video.
        m.ShowRewardedVideo(r => result = r, null);
        sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClosed(Rv);
        e.Steps(3);
        Assert.True(result);
    }

    [Fact]
    public void Reward_and_click_notifications_are_tracked()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        // No video was shown, and the reward is tracked all the same: tracking follows the SDK
        // event, not the state of the wrapper.
        sdk.RaiseReward(Rv);
        sdk.RaiseRewardedClicked(Rv);
        sdk.RaiseInterstitialClicked(Int);
        Assert.Equal(["video_reward_received", "clicked_rewarded_video", "clicked_interstitial"],
            services.Names.Where(n => !n.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.Equal(Rv, services.Last("clicked_rewarded_video").Value);
        Assert.Equal(Int, services.Last("clicked_interstitial").Value);
    }

    // ---- impressions and revenue ---------------------------------------------------------------

    private static AdImpressionData Data(double? revenue = 0.004, int? priority = 2) => new()
    {
        AdUnitId = Ban,
        AdUnitName = "Kitchenette Banner",
        AdUnitFormat = "Banner",
        Currency = "USD",
        PublisherRevenue = revenue,
        NetworkName = "Pebble Ads",
        NetworkPlacementId = "p-7",
        AdGroupPriority = priority,
        Country = "DE",
        Precision = "estimated",
    };

    [Fact]
    public void An_impression_is_counted_sent_to_tracking_and_added_to_the_lifetime_revenue()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        sdk.RaiseImpression(Ban, Data());
        sdk.RaiseImpression(Ban, Data());
        var counts = services.Events.Where(x => x.Name == "impression_banner").Select(x => x.Level ?? "").ToArray();
        // The level is the number of impressions before this one, so the first reports 0 and the
        // second 1.
        Assert.Equal(["0", "1"], counts);
        Assert.Equal(2, services.Impressions.Count);
        var r = services.Impressions[0];
        // Values are passed on unchanged apart from the country, which is lower-cased from "DE" to
        // "de".
        Assert.Equal((Ban, "Kitchenette Banner", "Banner", "USD", 0.004, "Pebble Ads", "p-7", 2, "de", "estimated"),
            (r.adUnitId, r.adUnitName, r.adUnit, r.currency, r.revenue, r.adNetwork, r.placement, r.adgroupPriority, r.country, r.precision));
        Assert.Equal((1, "", "ad-id-1", "", "kv-42", "mopub", "android", Application.identifier),
            (r.impressions, r.date, r.advertisingId, r.advertisingIdType, r.userId, r.mediation, r.platform, r.bundleId));
        // The timestamp is real UTC time in milliseconds, not simulated time, so it can only be
        // checked against a window around now.
        Assert.InRange(r.timestamp, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        // Two impressions of 0.004 add up to 0.008, and each of them marks the services dirty
        // once.
        Assert.Equal(0.008f, m.GetMoPubLTV(), 6);
        Assert.Equal(2, services.DirtyMarks);
    }

    [Fact]
    public void Impressions_count_per_format_and_data_without_revenue_changes_no_revenue()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        sdk.RaiseImpression(Rv, Data(revenue: null, priority: null));
        sdk.RaiseImpression(Int, new AdImpressionData());
        sdk.RaiseImpression(Int, null);
        sdk.RaiseImpression("", Data());
        Assert.Equal(["impression_rewarded_video", "impression_interstitial", "impression_interstitial"],
            services.Names.Where(n => n.StartsWith("impression", StringComparison.Ordinal)));
        // The null impression is still counted, so the second interstitial event carries level 1.
        // The rewarded impression before it does not count here, since each format has its own
        // counter.
        Assert.Equal("1", services.Last("impression_interstitial").Level);
        Assert.Equal(2, services.Impressions.Count);
        // Missing numbers become fixed values in the tracked event: revenue 0 and priority -1.
        Assert.Equal((0.0, -1), (services.Impressions[0].revenue, services.Impressions[0].adgroupPriority));
        // Only the last of the four impressions carries revenue, hence one amount of 0.004 and a
        // single dirty mark.
        Assert.Equal(0.004f, m.GetMoPubLTV(), 6);
        Assert.Equal(1, services.DirtyMarks);
    }

    [Fact]
    public void A_background_impression_is_handled_on_the_main_thread_at_the_next_frame()
    {
        using var e = new TestEngine();
        var (m, sdk, services) = Wrapper(Immediate());
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => sdk.RaiseImpressionBackground(Ban, Data()));
        worker.Start();
        // Join makes sure the event was raised before the next check, so the missing entry means
        // it is queued for the main thread and not that the worker is late.
        worker.Join();
        Assert.DoesNotContain("impression_banner", services.Names);
        e.Step();
        Assert.Equal(main, services.Last("impression_banner").Thread);
        Assert.Single(services.Impressions);
        Assert.Equal(0.004f, m.GetMoPubLTV(), 6);
    }

    /// <summary>
    /// The limit is exclusive and applies to each amount alone. 0.00001 added twice would make
    /// 0.00002, yet nothing is stored, whereas 0.00002 passes and gives 0.00004.
    /// </summary>
    [Theory]
    [InlineData(0.000005f, 0f)]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.00002f, 0.00004f)]
    [InlineData(0.25f, 0.5f)]
    public void AddMoPubLTV_stores_only_amounts_above_a_hundred_thousandth(float value, float afterTwo)
    {
        using var e = new TestEngine();
        var (m, _, _) = Wrapper(initialize: false);
        Assert.Equal(0f, m.GetMoPubLTV());
        m.AddMoPubLTV(value);
        m.AddMoPubLTV(value);
        Assert.Equal(afterTwo, m.GetMoPubLTV(), 7);
        // Amounts that are too small do not even create the preference key, so its presence tells
        // whether anything was ever stored.
        Assert.Equal(afterTwo > 0, PlayerPrefs.HasKey(MopubMediation.MOPUBPREFABLTV));
    }
}

public class TrackingImpressionEventTests
{
    [Fact]
    public void Its_json_members_come_in_the_wire_order()
    {
        // Only three members are set, but 19 names are expected below, so members left at their
        // defaults must be written out too.
        var json = Kovalto.JsonRecord.ToJson(new Kovalto.TrackingImpressionEvent { adUnitId = "u", revenue = 0.5, impressions = 1 });
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // EnumerateObject yields the members in document order, and the array comparison is
        // sensitive to order, so moving a member of the record breaks this test.
        string[] names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(
            ["adUnitId", "adUnitName", "adUnit", "currency", "revenue", "adNetwork", "placement", "adgroupPriority", "country",
             "precision", "impressions", "date", "timestamp", "advertisingId", "advertisingIdType", "userId", "mediation", "platform", "bundleId"],
            names);
        Assert.Equal(0.5, doc.RootElement.GetProperty("revenue").GetDouble());
    }
}
