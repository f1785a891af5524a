using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto;
using Kovalto.Utilities;
using Logger = Kovalto.Logger;

namespace Kitchenette;

/// <summary>
/// The game's wrapper around the ad-mediation SDK: a bottom banner, interstitials between levels and
/// rewarded videos the player chooses to watch. It decides when each format is requested, retries failed
/// loads on a schedule, keeps interstitials apart by a cool-down, turns the SDK's notifications into simple
/// callbacks, reports loads, impressions, clicks and closes to tracking and accumulates the lifetime ad
/// revenue under "MOPUB_LTV". Everything runs on the main thread.
/// </summary>
public class MopubMediation : SingletonPersistent<MopubMediation>
{
    public const string MOPUBPREFABLTV = "MOPUB_LTV";
    /// <summary>
    /// Extra seconds DelayRequest waits after the application resumes, before it sends a request
    /// that came due during the pause.
    /// </summary>
    public const float DELAY_AFTER_INTERRUPT_TIMER = 3.0f;

    private const string TAG = "[MoPub Mediation]";
    private const string TAG_BANNER = "[MoPub Mediation Banner]";
    private const string TAG_INTERSTITIAL = "[MoPub Mediation Interstitial]";
    private const string TAG_REWARDED = "[MoPub Mediation Rewarded Video]";
    /// <summary>
    /// Seconds a closed video may wait for its reward notification before the result counts as not
    /// earned.
    /// </summary>
    private const float REWARD_GRACE_TIME = 3f;

    // Set in the scene (only the first unit of each array is requested).
    public string[] androidBannerAdUnit = ["c0ffee21b7a94d6f8e3a5d1b2f4c6e80"];
    public string[] androidInterstitialAdUnit = ["5a1d9e7c3b2f4a60b8d7e6f5c4a3b291"];
    public string[] androidRVAdUnit = ["9e8d7c6b5a4f43e2d1c0b9a8f7e6d5c4"];
    public string[] iOSBannerAdUnit = ["ios-banner-kitchenette"];
    public string[] iOSInterstitialAdUnit = ["ios-interstitial-kitchenette"];
    public string[] iOSRVAdUnit = ["ios-rewarded-kitchenette"];
    /// <summary>Raised true while a rewarded video runs and false when its result is delivered.</summary>
    public BoolEvent? LoadingEvent;

    public AdsFrequencyDef AdsFrequency = new();
    /// <summary>
    /// Stops banners and interstitials from being shown; rewarded videos do not look at it.
    /// </summary>
    public bool isAdsTurnedOff;

    public bool isInitialized { get; private set; }
    public bool IsInitialized => isInitialized;

    /// <summary>
    /// Filled by Initialize. Until then they are empty and FirstUnit yields an empty string for
    /// them.
    /// </summary>
    internal string[] bannerAdUnits = [];
    internal string[] interstitialAdUnits = [];
    internal string[] rewardedVideoAdUnits = [];
    internal string loadedBannerAdUnit = "";
    internal string loadedInterstitialAdUnit = "";
    internal string loadedRVAdUnit = "";

    /// <summary>
    /// When the current wait for each format began; the loaded and impression events report the
    /// time elapsed since then.
    /// </summary>
    internal DateTime banReqTimer, intReqTimer, rvReqTimer;
    /// <summary>
    /// Impressions seen per format since Initialize. The value is also sent as the level slot of
    /// the tracking events.
    /// </summary>
    internal int banCount, intCount, rvCount;
    /// <summary>
    /// The impression count for which the request timer was last set. Starting at -1, below the
    /// first count of 0, makes the very first request set the timer.
    /// </summary>
    internal int lastBanCount = -1, lastIntCount = -1, lastRVCount = -1;

    internal bool isBannerSetup;
    internal bool isBannerLoaded;
    /// <summary>
    /// The game's wish to see the banner, kept apart from whether one is loaded, so that a late
    /// load or a resume can still honour it.
    /// </summary>
    internal bool shouldShowBanner;
    internal int bannerRetryCount;

    internal bool isInterstitialSetup;
    internal bool isInterstitialReady;
    internal bool isShowingInterstitial;
    internal int interstitalRetryCount;
    internal Action? InterstitialClosedCallback;
    private Coroutine? interstitialRoutine;

    internal bool isRewardedVideoSetup;
    /// <summary>A rewarded video is loaded (read directly by the game's video buttons).</summary>
    public bool isRewardedVideoReady;
    internal bool isRewardedVideoShowing;
    /// <summary>
    /// Set by the reward notification and cleared when a video is shown, so a reward arriving after
    /// its grace time is not credited to the next video.
    /// </summary>
    internal bool isRewardedCallbackReturn;
    internal bool isRewardedFailedToDisplay;
    internal int rewardedRetryCount;
    internal Action<bool>? rewardedVideoCallback;
    internal Action? rewardedVideoClosedCallback;
    internal readonly List<Action> rewardedVideoLoadedCallback = new();
    private Coroutine? rewardedRoutine;

    /// <summary>Availability of a rewarded video changed: true when one loaded, false when one was used up.</summary>
    public event Action<bool>? RewardedVideoStatusChange;

    internal bool isAppPaused;

    // When the last rewarded video left the screen (real seconds since start-up); an interstitial straight
    // after one would be a second full-screen ad in a row.
    private double lastRewardedClosedAt = double.NegativeInfinity;

    /// <summary>Seconds left before an interstitial may follow the last rewarded video (0 when it may).</summary>
    public float FullscreenCooldownLeft
        => (float)Math.Max(0.0, AdsFrequency.Interstitial - (Time.realtimeSinceStartupAsDouble - lastRewardedClosedAt));

    private bool isImpressionSubscribed;
    private IAdSdk? sdk;
    private IAdsServices? services;
    private EngineContext? context;
    // Date-times follow the host's clock (real in the window, simulated headless) from the wall time at creation.
    private readonly DateTime clockOrigin = Time.localNow;

    /// <summary>The SDK behind the wrapper; the simulated network unless replaced before use.</summary>
    public IAdSdk Sdk
    {
        get
        {
            if (sdk == null) Bind(new SimulatedAdSdk());
            return sdk!;
        }
        set
        {
            // Replace the SDK before Initialize has run: only the ready handler is moved here. The
            // other handlers are attached once, guarded by the set-up flags, and stay with the SDK
            // that was current at that moment.
            if (sdk != null) sdk.SdkInitialized -= Initialize;
            Bind(value);
        }
    }

    /// <summary>Tracking, identity and the boot's LTV mark; logging stand-ins unless replaced.</summary>
    public IAdsServices Services
    {
        get => services ??= new LoggingAdsServices();
        set => services = value;
    }

    private void Bind(IAdSdk value)
    {
        sdk = value;
        // Initialise once the SDK reports it is ready.
        sdk.SdkInitialized += Initialize;
    }

    protected override void Awake()
    {
        base.Awake();
        context = EngineContext.Current;
        // The registered instance listens for the SDK's ready notification from the start.
        if (ReferenceEquals(Instance, this)) _ = Sdk;
    }

    // ---- start-up ------------------------------------------------------------------------------

    /// <summary>Asks the SDK to start; <see cref="Initialize"/> follows on its ready notification.</summary>
    public void InitializeSdk()
    {
        if (isInitialized) return;
        Sdk.InitializeSdk(new AdSdkConfiguration { AdUnitId = FirstUnit(androidBannerAdUnit) });
    }

    /// <summary>
    /// May run more than once: the unit lists and counters are set again, while the set-up flags
    /// keep the handlers and first requests from being doubled. The unit lists are assigned first
    /// because a start delay of 0 sends the request from within the set-up methods.
    /// </summary>
    public void Initialize()
    {
        bannerAdUnits = androidBannerAdUnit ?? [];
        interstitialAdUnits = androidInterstitialAdUnit ?? [];
        rewardedVideoAdUnits = androidRVAdUnit ?? [];
        Sdk.LoadBannerPluginsForAdUnits(bannerAdUnits);
        Sdk.LoadInterstitialPluginsForAdUnits(interstitialAdUnits);
        Sdk.LoadRewardedVideoPluginsForAdUnits(rewardedVideoAdUnits);

        banCount = 0;
        intCount = 0;
        rvCount = 0;
        lastBanCount = -1;
        lastIntCount = -1;
        lastRVCount = -1;

        SetupBanner();
        SetupInterstitial();
        SetupRewardedVideo();

        if (!isImpressionSubscribed)
        {
            isImpressionSubscribed = true;
            Sdk.ImpressionTracked += OnImpressionTracked;
            Sdk.ImpressionTrackedBackground += OnImpressionTrackedBackground;
        }
        isInitialized = true;
    }

    /// <summary>
    /// Keeps the given object itself and writes the defaults for zero values into it. Zero start
    /// delays are left alone, since they mean to request at once. Those delays are read during
    /// Initialize, so a schedule set later affects only retries and the interstitial cool-down.
    /// </summary>
    public void SetAdsFrequency(AdsFrequencyDef? def)
    {
        if (def == null) return;
        AdsFrequency = def;
        if (AdsFrequency.NumOfRetry == 0) AdsFrequency.NumOfRetry = 3;
        if (AdsFrequency.WaitingTime == 0) AdsFrequency.WaitingTime = 300;
        if (AdsFrequency.RetryTime == 0) AdsFrequency.RetryTime = 10;
    }

    public void SetUserID(string kvUid) { }

    private void SetupBanner()
    {
        if (isBannerSetup) return;
        isBannerSetup = true;
        Sdk.BannerLoaded += OnBannerLoaded;
        Sdk.BannerFailed += OnBannerFailed;
        Sdk.BannerClicked += OnBannerClicked;
        // The handlers are attached even with ads turned off, so that the banner TurnOnAds
        // requests later is still received.
        if (isAdsTurnedOff) return;
        if (AdsFrequency.DelayLoadBanner == 0) RequestBanner();
        else StartCoroutine(DelayRequest(AdsFrequency.DelayLoadBanner, RequestBanner));
    }

    private void SetupInterstitial()
    {
        if (isInterstitialSetup) return;
        isInterstitialSetup = true;
        Sdk.InterstitialLoaded += OnInterstitialLoaded;
        Sdk.InterstitialFailed += OnInterstitialFailed;
        Sdk.InterstitialDismissed += OnInterstitialDismissed;
        Sdk.InterstitialExpired += OnInterstitialExpired;
        Sdk.InterstitialShown += OnInterstitialShown;
        Sdk.InterstitialClicked += OnInterstitialClicked;
        if (isAdsTurnedOff) return;
        if (AdsFrequency.DelayLoadInt == 0) RequestInterstitial();
        else StartCoroutine(DelayRequest(AdsFrequency.DelayLoadInt, RequestInterstitial));
    }

    private void SetupRewardedVideo()
    {
        if (isRewardedVideoSetup) return;
        isRewardedVideoSetup = true;
        Sdk.RewardedVideoLoaded += OnRewardedVideoLoaded;
        Sdk.RewardedVideoLoadFailed += OnRewardedVideoLoadFailed;
        Sdk.RewardedVideoPlayFailed += OnRewardedVideoPlayFailed;
        Sdk.RewardedVideoClosed += OnRewardedVideoClosed;
        Sdk.RewardedVideoExpired += OnRewardedVideoExpired;
        Sdk.RewardedVideoReceivedReward += OnRewardedVideoReceivedReward;
        Sdk.RewardedVideoClicked += OnRewardedVideoClicked;
        // Rewarded videos are asked for by the player, so they load even with ads turned off.
        if (AdsFrequency.DelayLoadRV == 0) RequestRewardedVideo();
        else StartCoroutine(DelayRequest(AdsFrequency.DelayLoadRV, RequestRewardedVideo));
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then requests; a pause in between adds the interrupt delay after resuming.</summary>
    private IEnumerator DelayRequest(float time, Action request)
    {
        yield return new WaitForSeconds(time);
        // The pause is looked at only when the wait is over. If the application is paused at that
        // moment, the request is held until it resumes and then for 3 seconds more; a pause that
        // has already ended adds no extra delay.
        bool wasPaused = isAppPaused;
        while (isAppPaused) yield return null;
        if (wasPaused) yield return new WaitForSeconds(DELAY_AFTER_INTERRUPT_TIMER);
        request();
    }

    // ---- requests ------------------------------------------------------------------------------

    private void RequestBanner()
    {
        // Sets the timer only on the first request after an impression, so retries count towards
        // the same wait. At start -1 < 0 sets it and stores 0; a retry finds 0 < 0 and leaves it;
        // after an impression the count is 1 and the next request sets it again.
        if (lastBanCount < banCount)
        {
            lastBanCount = banCount;
            banReqTimer = Now;
        }
        Sdk.RequestBanner(FirstUnit(bannerAdUnits), AdPosition.BottomCenter, AdMaxSize.Width320Height50, "", "");
    }

    private void RequestInterstitial()
    {
        // Several delayed requests can be pending together, for instance after an expiry; one that
        // comes due when an ad is already loaded is dropped.
        if (isInterstitialReady) return;
        if (lastIntCount < intCount)
        {
            lastIntCount = intCount;
            intReqTimer = Now;
        }
        Sdk.RequestInterstitialAd(FirstUnit(interstitialAdUnits), "", "");
    }

    private void RequestRewardedVideo()
    {
        if (lastRVCount < rvCount)
        {
            lastRVCount = rvCount;
            rvReqTimer = Now;
        }
        Sdk.RequestRewardedVideo(FirstUnit(rewardedVideoAdUnits), null, null, null, 99999, 99999, null);
    }

    // ---- banner --------------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (isAdsTurnedOff) return;
        if (isInitialized && isBannerLoaded && !isAppPaused) SdkShowBanner(loadedBannerAdUnit, true);
        // Remembered even when the banner cannot be shown yet, so that OnBannerLoaded or the
        // resume shows it later. With ads turned off the method returns earlier and the wish is
        // not recorded.
        shouldShowBanner = true;
    }

    public void HideBanner()
    {
        shouldShowBanner = false;
        if (isBannerLoaded) SdkShowBanner(loadedBannerAdUnit, false);
    }

    public void TurnOffAds()
    {
        HideBanner();
        isAdsTurnedOff = true;
    }

    /// <summary>
    /// TurnOffAds cleared the wish to show. A banner that is already loaded is shown again here,
    /// but a newly requested one stays hidden on loading unless ShowBanner is called in the
    /// meantime.
    /// </summary>
    public void TurnOnAds()
    {
        isAdsTurnedOff = false;
        if (isBannerLoaded) ShowBanner();
        // Before set-up there is nothing to ask the SDK; set-up requests the first banner itself.
        else if (isBannerSetup) RequestBanner();
    }

    public void DisableBannerRefresh(bool isDisable)
    {
        if (!isInitialized) return;
        try
        {
            Sdk.SetAutorefresh(FirstUnit(bannerAdUnits), !isDisable);
        }
        catch (Exception e)
        {
            Logger.Important(e.Message);
        }
    }

    /// <summary>
    /// An exception from the SDK is logged and goes no further, so a banner problem does not
    /// interrupt the game code that asked for it.
    /// </summary>
    private void SdkShowBanner(string unit, bool show)
    {
        try
        {
            Sdk.ShowBanner(unit, show);
        }
        catch (Exception e)
        {
            Logger.Important(e.Message);
        }
    }

    private void OnBannerLoaded(string adUnitId, float height)
    {
        Logger.Important("Banner Load with height: " + height.ToString(CultureInfo.InvariantCulture), TAG);
        Services.SendEvent("loaded_banner", SecondsSince(banReqTimer), Text(banCount));
        isBannerLoaded = true;
        loadedBannerAdUnit = string.IsNullOrEmpty(adUnitId) ? FirstUnit(bannerAdUnits) : adUnitId;
        // Both the loaded flag and the unit must be set before this, because ShowBanner reads
        // them. A banner nobody asked for is explicitly hidden.
        if (shouldShowBanner && !isAppPaused) ShowBanner();
        else SdkShowBanner(loadedBannerAdUnit, false);
    }

    private void OnBannerFailed(string adUnitId, string error)
    {
        Logger.Error(error, TAG_BANNER);
        bannerRetryCount++;
        // With NumOfRetry at 3, the first and second failures wait RetryTime; the third finds 3 <
        // 3 false, resets the count and waits WaitingTime.
        if (bannerRetryCount < AdsFrequency.NumOfRetry)
            StartCoroutine(DelayRequest(AdsFrequency.RetryTime, RequestBanner));
        else
        {
            bannerRetryCount = 0;
            StartCoroutine(DelayRequest(AdsFrequency.WaitingTime, RequestBanner));
        }
    }

    private void OnBannerClicked(string adUnitId)
    {
        Logger.Important("Banner Clicked", TAG);
        Services.SendEvent("clicked_banner", adUnitId);
    }

    // ---- interstitial --------------------------------------------------------------------------

    /// <summary>Ready, not turned off and not on screen.</summary>
    public bool IsInterstitialReady => isInterstitialReady && !isAdsTurnedOff && !isShowingInterstitial;

    /// <summary>
    /// Shows an interstitial when one is ready and returns true; <paramref name="callbackClosed"/> runs once it
    /// has closed. Otherwise the callback runs at once and the result is false, so the game always goes on.
    /// While an interstitial is on screen: false, and the callback is not called.
    /// </summary>
    public bool ShowInterstitial(Action? callbackClosed)
    {
        if (isShowingInterstitial) return false;
        if (!isAdsTurnedOff && isInitialized && !isRewardedVideoShowing && FullscreenCooldownLeft <= 0f)
        {
            bool sdkReady = Sdk.IsInterstitialReady(loadedInterstitialAdUnit);
            Logger.Important("Show Interstitial at " + loadedInterstitialAdUnit + " with status: " + sdkReady, TAG_INTERSTITIAL);
            if (isInterstitialReady && sdkReady)
            {
                interstitalRetryCount = 0;
                isInterstitialReady = false;
                InterstitialClosedCallback = callbackClosed;
                Sdk.ShowInterstitialAd(loadedInterstitialAdUnit);
                isShowingInterstitial = true;
                if (interstitialRoutine != null) StopCoroutine(interstitialRoutine);
                interstitialRoutine = StartCoroutine(InterstitialWaiting());
                return true;
            }
        }
        callbackClosed?.Invoke();
        return false;
    }

    private IEnumerator InterstitialWaiting()
    {
        while (isShowingInterstitial) yield return null;
        // The field is emptied before the call, so a callback that starts something new cannot
        // have its own registration wiped afterwards, and the old one cannot run twice.
        var callback = InterstitialClosedCallback;
        InterstitialClosedCallback = null;
        callback?.Invoke();
        // The cool-down starts only after the ad has closed and the callback has returned, which
        // keeps two interstitials at least that far apart on this path.
        yield return DelayRequest(AdsFrequency.Interstitial, RequestInterstitial);
        interstitialRoutine = null;
    }

    private void OnInterstitialLoaded(string adUnitId)
    {
        Services.SendEvent("loaded_interstitial", SecondsSince(intReqTimer), Text(intCount));
        Logger.Important("Ad loaded at " + adUnitId, TAG_INTERSTITIAL);
        isInterstitialReady = true;
        loadedInterstitialAdUnit = string.IsNullOrEmpty(adUnitId) ? FirstUnit(interstitialAdUnits) : adUnitId;
    }

    private void OnInterstitialFailed(string adUnitId, string error)
    {
        Logger.Error(adUnitId + " - " + error, TAG_INTERSTITIAL);
        interstitalRetryCount++;
        // Unlike the banner this compares with >, so with NumOfRetry at 3 three failures wait
        // RetryTime and the fourth waits WaitingTime.
        if (interstitalRetryCount > AdsFrequency.NumOfRetry)
        {
            interstitalRetryCount = 0;
            StartCoroutine(DelayRequest(AdsFrequency.WaitingTime, RequestInterstitial));
        }
        else StartCoroutine(DelayRequest(AdsFrequency.RetryTime, RequestInterstitial));

        // The same notification covers failed loads and failed shows. For a load the retry above
        // is all that is needed; for a show the waiting caller must be released too.
        if (!isShowingInterstitial) return;
        // The SDK could not show the ad it said was ready: let the game go on.
        isShowingInterstitial = false;
        if (interstitialRoutine != null)
        {
            // The retry is already scheduled, so the waiting routine is stopped; left running, it
            // would add a second request after its cool-down.
            StopCoroutine(interstitialRoutine);
            interstitialRoutine = null;
        }
        var callback = InterstitialClosedCallback;
        InterstitialClosedCallback = null;
        callback?.Invoke();
    }

    private void OnInterstitialDismissed(string adUnitId)
    {
        Services.SendEvent("closed_interstitial");
        Logger.Important("[MoPub Mediation]InterstitialAdClosed");
        // Only lowers the flag. InterstitialWaiting sees it when it next runs, calls the game back
        // and starts the cool-down.
        isShowingInterstitial = false;
    }

    private void OnInterstitialExpired(string adUnitId)
    {
        Logger.Error(adUnitId + " is expired", TAG_INTERSTITIAL);
        // If the ad was on screen, lowering this also lets InterstitialWaiting finish and release
        // the caller.
        isShowingInterstitial = false;
        isInterstitialReady = false;
        StartCoroutine(DelayRequest(AdsFrequency.Interstitial, RequestInterstitial));
    }

    private void OnInterstitialShown(string adUnitId) => Logger.Important("Interstitial Ad Showed", TAG_INTERSTITIAL);

    private void OnInterstitialClicked(string adUnitId) => Services.SendEvent("clicked_interstitial", adUnitId);

    // ---- rewarded video ------------------------------------------------------------------------

    public bool IsRewardedVideoReady() => isRewardedVideoReady;

    /// <summary>
    /// Shows a rewarded video when one is ready. <paramref name="closedCallback"/> runs when it closes, then
    /// <paramref name="rewardedCallback"/> gets true when the reward was earned (its notification may come up
    /// to 3 seconds after the close) and false otherwise. Without a video only <paramref name="closedCallback"/>
    /// runs. While a video is on screen nothing happens.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? rewardedCallback, Action? closedCallback)
    {
        if (isRewardedVideoShowing) return;
        if (isRewardedVideoReady)
        {
            if (LoadingEvent != null) LoadingEvent.Raise(true);
            rewardedVideoCallback = rewardedCallback;
            rewardedVideoClosedCallback = closedCallback;
            // These flags change before the SDK call so that a failure raised from within it is
            // not overwritten; the waiting routine started below would then find the video already
            // finished.
            isRewardedVideoReady = false;
            isRewardedCallbackReturn = false;
            isRewardedVideoShowing = true;
            Sdk.ShowRewardedVideo(FirstUnit(rewardedVideoAdUnits), null);
            if (rewardedRoutine != null) StopCoroutine(rewardedRoutine);
            rewardedRoutine = StartCoroutine(RewardedWaiting());
            return;
        }
        closedCallback?.Invoke();
    }

    private IEnumerator RewardedWaiting()
    {
        while (isRewardedVideoShowing) yield return null;
        if (!isRewardedFailedToDisplay) lastRewardedClosedAt = Time.realtimeSinceStartupAsDouble;

        var closed = rewardedVideoClosedCallback;
        rewardedVideoClosedCallback = null;
        closed?.Invoke();
        RewardedVideoStatusChange?.Invoke(false);

        // The reward notification may arrive a little after the close.
        bool failed = false;
        float waited = 0f;
        while (!isRewardedCallbackReturn && !isRewardedFailedToDisplay)
        {
            if (waited >= REWARD_GRACE_TIME)
            {
                failed = true;
                break;
            }
            yield return null;
            waited += Time.deltaTime;
        }
        if (isRewardedFailedToDisplay) failed = true;

        if (LoadingEvent != null) LoadingEvent.Raise(false);
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(!failed);

        rewardedRoutine = null;
        isRewardedFailedToDisplay = false;
        RequestRewardedVideo();
    }

    /// <summary>
    /// A registered callback runs on each load until it is unregistered; null and repeated
    /// registrations are ignored.
    /// </summary>
    public void RegisterRewardedLoadedCallback(Action cb)
    {
        if (cb != null && !rewardedVideoLoadedCallback.Contains(cb)) rewardedVideoLoadedCallback.Add(cb);
    }

    public void UnRegisterRewardedLoadedCallback(Action cb)
    {
        if (cb != null) rewardedVideoLoadedCallback.Remove(cb);
    }

    private void OnRewardedVideoLoaded(string adUnitId)
    {
        loadedRVAdUnit = string.IsNullOrEmpty(adUnitId) ? FirstUnit(rewardedVideoAdUnits) : adUnitId;
        isRewardedVideoReady = true;
        Services.SendEvent("video_reward_availability", adUnitId);
        Services.SendEvent("loaded_rewarded_video", SecondsSince(rvReqTimer), Text(rvCount));
        // Iterates over a copy, so a callback may unregister itself without breaking the loop. The
        // ready flag is already set, so it may also show the video straight away.
        foreach (var cb in rewardedVideoLoadedCallback.ToArray()) cb();
        RewardedVideoStatusChange?.Invoke(true);
    }

    private void OnRewardedVideoLoadFailed(string adUnitId, string error)
    {
        Logger.Error(adUnitId + " - " + error, TAG_REWARDED);
        rewardedRetryCount++;
        // Counts like the interstitial: with NumOfRetry at 3, the fourth failure brings the longer
        // wait and a fresh count.
        if (rewardedRetryCount > AdsFrequency.NumOfRetry)
        {
            rewardedRetryCount = 0;
            StartCoroutine(DelayRequest(AdsFrequency.WaitingTime, RequestRewardedVideo));
        }
        else StartCoroutine(DelayRequest(AdsFrequency.RetryTime, RequestRewardedVideo));
    }

    private void OnRewardedVideoPlayFailed(string adUnitId, string error)
    {
        Logger.Error(error, TAG_REWARDED);
        // Set before the showing flag drops, because RewardedWaiting reads it once the showing
        // flag is down and then reports false without using the grace time.
        isRewardedFailedToDisplay = true;
        isRewardedVideoShowing = false;
    }

    private void OnRewardedVideoClosed(string adUnitId)
    {
        Services.SendEvent("closed_rewarded_video", adUnitId);
        isRewardedVideoShowing = false;
    }

    private void OnRewardedVideoExpired(string adUnitId)
    {
        // An expiry while the video is on screen is handled as a failure to play: the routine
        // reports false and requests the next video itself.
        if (isRewardedVideoShowing)
        {
            isRewardedFailedToDisplay = true;
            isRewardedVideoShowing = false;
            return;
        }
        // An unshown video went stale: stop offering it and load a fresh one.
        Logger.Error(adUnitId + " is expired", TAG_REWARDED);
        if (!isRewardedVideoReady) return;
        isRewardedVideoReady = false;
        RewardedVideoStatusChange?.Invoke(false);
        RequestRewardedVideo();
    }

    private void OnRewardedVideoReceivedReward(string adUnitId, string label, float amount)
    {
        Services.SendEvent("video_reward_received");
        // Records only that a reward came. The label and amount are not passed on; the game
        // receives a plain true from RewardedWaiting.
        isRewardedCallbackReturn = true;
    }

    private void OnRewardedVideoClicked(string adUnitId) => Services.SendEvent("clicked_rewarded_video", adUnitId);

    // ---- impressions and revenue ---------------------------------------------------------------

    private void OnImpressionTrackedBackground(string adUnitId, AdImpressionData? data)
    {
        // Raised on the SDK's thread: counters, tracking and the store are touched on the main thread only.
        var ctx = context ?? EngineContext.Current;
        ctx.Post(() =>
        {
            // The component may have been destroyed between the notification and the posted call.
            if (this) OnImpressionTracked(adUnitId, data);
        });
    }

    private void OnImpressionTracked(string adUnitId, AdImpressionData? data)
    {
        if (!string.IsNullOrEmpty(adUnitId))
        {
            if (adUnitId == FirstUnit(bannerAdUnits))
            {
                // The event goes out before the count rises, so the first impression reports 0.
                // The increase is also what makes the next request restart the timer.
                Services.SendEvent("impression_banner", SecondsSince(banReqTimer), Text(banCount));
                banCount++;
            }
            if (adUnitId == FirstUnit(interstitialAdUnits))
            {
                Services.SendEvent("impression_interstitial", SecondsSince(intReqTimer), Text(intCount));
                intCount++;
            }
            if (adUnitId == FirstUnit(rewardedVideoAdUnits))
            {
                Services.SendEvent("impression_rewarded_video", SecondsSince(rvReqTimer), Text(rvCount));
                rvCount++;
            }
        }
        // The impression events above are sent without revenue data too; only the revenue report
        // and the lifetime total need it.
        if (data == null || data.IsEmpty) return;

        Services.SendImpressionData(new TrackingImpressionEvent
        {
            adUnitId = adUnitId ?? "",
            adUnitName = data.AdUnitName ?? "",
            adUnit = data.AdUnitFormat ?? "",
            currency = data.Currency ?? "",
            revenue = data.PublisherRevenue ?? 0,
            adNetwork = data.NetworkName ?? "",
            placement = data.NetworkPlacementId ?? "",
            adgroupPriority = data.AdGroupPriority ?? -1,
            country = (data.Country ?? "").ToLowerInvariant(),
            precision = data.Precision ?? "",
            impressions = 1,
            date = "",
            timestamp = Utils.GetTimeStamp(),
            advertisingId = Services.AdvertisingId,
            advertisingIdType = "",
            userId = Services.UserId,
            mediation = "mopub",
            platform = "android",
            bundleId = Application.identifier,
        });

        // An unknown revenue is reported above as 0 but leaves the lifetime total untouched.
        if (data.PublisherRevenue is double revenue)
        {
            AddMoPubLTV((float)revenue);
            Services.MarkDirtyLTV();
        }
    }

    /// <summary>The accumulated ad revenue of this install.</summary>
    public float GetMoPubLTV() => OfflineData.GetFloat(MOPUBPREFABLTV, 0f);

    public void AddMoPubLTV(float value)
    {
        // Amounts of 0.00001 or less, including zero and negative ones, are not stored. A revenue
        // of 0.012 on a stored 1.5 gives 1.512.
        if (value > 0.00001f) OfflineData.SetFloat(MOPUBPREFABLTV, GetMoPubLTV() + value);
    }

    // ---- application ---------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        // Updated before anything else, because ShowBanner checks it and would refuse to show the
        // banner on resume.
        isAppPaused = paused;
        if (paused)
        {
            // Hides through the SDK directly instead of HideBanner, which would clear the wish and
            // leave nothing to restore on resume.
            if (shouldShowBanner && isBannerLoaded) SdkShowBanner(loadedBannerAdUnit, false);
        }
        else if (shouldShowBanner) ShowBanner();
    }

    // ---- helpers -------------------------------------------------------------------------------

    private DateTime Now => clockOrigin + TimeSpan.FromSeconds(Time.realtimeSinceStartupAsDouble);

    /// <summary>The seconds component (0-59) of the time since <paramref name="since"/>.</summary>
    private string SecondsSince(DateTime since) => string.Format(CultureInfo.InvariantCulture, "{0}", (Now - since).Seconds);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null or empty array, or a null first entry, yields an empty string, so callers always have
    /// a string to pass on.
    /// </summary>
    private static string FirstUnit(string[]? units) => units is { Length: > 0 } ? units[0] ?? "" : "";
}
