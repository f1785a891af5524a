/*
 * Runs start-up as a chain of coroutines: StartRoutine hands over to RunBoot, which settles the
 * install time and tracking before StartLoadingGame works through device data, configuration, the
 * game view and ads. Subclasses hook into that chain through the virtual methods OnStartBooting,
 * OnGameConfigResponse, PushGameView and OnEndBooting. Sound-mode and revenue changes merely set
 * flags, which Update consumes. Answers to the tracking request go to waiters held in the engine
 * context rather than on this object. Once isBootLoaded is set, regaining focus also rechecks the
 * connection and the configuration.
 */
using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>
/// The one object of the start scene: brings the service layer and the game up behind the splash, holds the
/// splash for at least 3 seconds, shows the game view, then follows focus, pause, connectivity and the
/// ad-network conversion value.
/// </summary>
public class Boot : SingletonPersistent<Boot>
{
    public const string TAG = "[Boot]";
    public const float MinimumSplashSeconds = 3.0f;

    public GameInfo? gameInfo;
    public bool ForceTestOfflineData;
    public bool ShowATTPopup;
    public bool SetupAdsAtStart = true;
    public bool ShowBannerAfterLoad = true;

    private bool isInternetConnected;
    private bool isBootLoaded;
    private string soundMode = "";
    private bool soundModeChanged;
    private bool isTriggeredATT;
    private long installTime;
    private bool dirtyLTV;
    private bool newInstall;
    private bool deviceLoaded;
    /// <summary>Who waits for the answer to the tracking request, in this run.</summary>
    private sealed class AuthorizationWaiters
    {
        public readonly List<Action<AuthorizationTrackingStatus>> Callbacks = new();
    }

    /// <summary>
    /// Upper bounds in ascending order, which GetConversionBin relies on to stop at the first
    /// match.
    /// </summary>
    public static readonly float[] LTV_BIN = BuildBins();

    public bool IsInternetConnected => isInternetConnected;
    public bool IsBootLoaded => isBootLoaded;
    public long InstallTime => installTime;
    public bool NewInstall => newInstall;

    /// <summary>Simulated seconds from the start routine to the game view being shown (for reports).</summary>
    public float BootSeconds { get; private set; } = -1f;

    private static float[] BuildBins()
    {
        var bins = new float[64];
        // Bins 0 to 8 step by 0.001, from 0.001 to 0.009.
        for (int i = 0; i < 9; i++) bins[i] = (i + 1) * 0.001f;
        // Bins 9 to 63 step by 0.01, from 0.01 to 0.55, so index 9 carries straight on from 0.009.
        for (int i = 9; i < 64; i++) bins[i] = (i - 8) * 0.01f;
        return bins;
    }

    /// <summary>The conversion-value bin of a revenue: the first bound at or above it; 63 above the last.</summary>
    public static int GetConversionBin(double ltv)
    {
        // A revenue of 0.0045 stops at bound 0.005, bin 4, and 0.025 at bound 0.03, bin 11; zero
        // gives bin 0. The small slack absorbs float rounding: 0.01 is stored slightly below its
        // decimal value and still has to match bin 9.
        for (int i = 0; i < LTV_BIN.Length; i++)
            if (LTV_BIN[i] >= ltv - 1e-9) return i;
        return 63;
    }

    protected override void Awake()
    {
        base.Awake();
        // A second instance stops here, and StartRoutine makes the same test, so it neither
        // changes the frame rate nor boots again.
        if (Instance != this) return;
        Application.targetFrameRate = 45;
        isInternetConnected = false;
        if (gameInfo == null) Logger.Error("Please add your GameInfo object to run the game", TAG);
    }

    /// <summary>
    /// Returning null without a gameInfo is what lets the boot steps use gameInfo! without checking
    /// it again.
    /// </summary>
    protected override IEnumerator? StartRoutine() => gameInfo == null || Instance != this ? null : RunBoot();

    private IEnumerator RunBoot()
    {
        // Comes first because newInstall later decides the ad-network registration, and
        // installTime bounds the period in which Update reports revenue.
        SetupInstallTime();
        KovaltoSDK.SetupSoundModeDetector();
        KovaltoTenjin.Instance.Init();
        TrackingManager.Instance.Initialize(gameInfo!);
        TrackingManager.Instance.FBAppActive(() => TrackingManager.Instance.SendEvent("open", null, null));
        yield return StartLoadingGame("UI/Views/Splash");
    }

    private void SetupInstallTime()
    {
        var text = OfflineData.GetString(SaveString.INSTALL_TIME, "");
        // Missing, unreadable and zero values all count as a new install, and the current time is
        // then saved. Reading and writing both use the invariant culture, so a change of device
        // language cannot alter the stored number.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t != 0)
        {
            installTime = t;
            newInstall = false;
        }
        else
        {
            installTime = Utils.GetTimeStamp();
            OfflineData.SetString(SaveString.INSTALL_TIME, installTime.ToString(CultureInfo.InvariantCulture));
            newInstall = true;
        }
    }

    public virtual IEnumerator StartLoadingGame(string splashScreenPath)
    {
        var info = gameInfo!;
        TrackingManager.Instance.SendEvent("loading_start", null, null);
        // Unscaled game time: real time in the window, simulated time headless.
        double startGameTime = Time.realtimeSinceStartupAsDouble;
        // Cleared before Init is called, so the wait below ends on this run's callback and not on
        // an earlier one.
        deviceLoaded = false;
        OnStartBooting();
        UIManager.Instance!.PushView(splashScreenPath, UILayer.OVERLAY);
        yield return UIManager.Instance.WaitForReady();

        DeviceInfo.Instance.Init(() => deviceLoaded = true);
        isInternetConnected = KovaltoSDK.IsInternetConnected();
        while (!deviceLoaded) yield return null;
        // Hands the id to tracking before the first_open event below is sent.
        OnKVUIDCallback(DeviceInfo.Instance.kvUID);
        if (DeviceInfo.Instance.ShouldTrackFirstOpen)
        {
            var ad = DeviceInfo.Instance.AdvertisingID;
            // The value is the advertising id, or "unk" when there is none, then a comma and the
            // developer device id.
            TrackingManager.Instance.SendEvent("first_open", (string.IsNullOrEmpty(ad) ? "unk" : ad) + "," + DeviceInfo.Instance.DeveloperDeviceID, null);
        }
        Localization.Instance?.Initialize();
        yield return CrossPromo.Instance!.LoadDefaultData();

        // True when the last boot to reach the game view had another build number, or none was
        // saved. It matters only to the offline branch, which passes it to LoadOfflineConfig.
        bool forceDefault = OfflineData.GetString(SaveString.BUILD_NUMBER, "") != info.buildNumber;
        if (isInternetConnected && !ForceTestOfflineData)
        {
            // Started without a yield, so the boot does not wait for the id request; the
            // configuration load below is waited for.
            if (DeviceInfo.Instance.ShouldReAuthen) StartCoroutine(DeviceInfo.Instance.RequestingKVUID(info, false));
            NewVersionChecker.Instance?.StartCheckingNewVersion(info);
            yield return RemoteConfig.Instance.StartLoadingConfig(info, OnGameConfigResponse);
        }
        else
        {
            // Reached with a connection only when ForceTestOfflineData is set: the configuration
            // then comes from the offline path, while the id request and version check still go
            // ahead.
            if (isInternetConnected)
            {
                if (DeviceInfo.Instance.ShouldReAuthen) StartCoroutine(DeviceInfo.Instance.RequestingKVUID(info, false));
                NewVersionChecker.Instance?.StartCheckingNewVersion(info);
            }
            yield return RemoteConfig.Instance.LoadOfflineConfig(OnGameConfigResponse, forceDefault);
        }

        // Loading counts towards the minimum: after 1.2 seconds of it 1.8 remain, and after 4 the
        // result is -1 and no wait follows. The wait is in real time, so a game time scale of zero
        // does not prolong it.
        float remaining = MinimumSplashSeconds - (float)(Time.realtimeSinceStartupAsDouble - startGameTime);
        Logger.Info("-------------- Remain : " + remaining.ToString(CultureInfo.InvariantCulture) + " seconds", TAG);
        if (remaining > 0) yield return new WaitForSecondsRealtime(remaining);

        if (newInstall)
        {
            Logger.Important("Register App For Network Attribution", TAG);
            KovaltoSDK.SkAdNetworkRegisterAppForNetworkAttribution();
            KovaltoSDK.SkAdNetworkUpdateConversionValue(0);
        }
        if (ShowATTPopup)
        {
            // The boot moves on after one frame without waiting for the player's answer, which
            // arrives through OnRequestTrackingAuthorizationCompleted.
            TriggerATTPopup(null);
            yield return null;
        }

        // The game view is built while the splash still covers it; popping the overlay first would
        // expose the unfinished view.
        yield return PushGameView();

        UIManager.Instance.PopView(UILayer.OVERLAY);
        yield return UIManager.Instance.WaitForReady();

        isBootLoaded = true;
        // Saved only now, so a boot cut short earlier still sees the build as changed next time.
        OfflineData.SetString(SaveString.BUILD_NUMBER, info.buildNumber);
        double seconds = Time.realtimeSinceStartupAsDouble - startGameTime;
        BootSeconds = (float)seconds;
        Logger.Important("-------------- Loading time : " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds", TAG);
        TrackingManager.Instance.SendEvent("loading_end", seconds.ToString(CultureInfo.InvariantCulture), null);
        OnEndBooting();
        yield return null;

        // With this set, the sound-mode steps below wait until mediation reports itself
        // initialised; without it they follow at once.
        if (SetupAdsAtStart)
        {
            SetupAds();
            while (MopubMediation.Instance == null || !MopubMediation.Instance.isInitialized) yield return null;
            if (ShowBannerAfterLoad) GameApplication.Instance.ShowBanner();
        }

        // The current mode is reported directly before listening starts; later changes arrive
        // through OnSoundModeChanged and are reported by Update.
        soundMode = KovaltoSDK.GetSoundMode();
        TrackSoundMode();
        KovaltoSDK.StartListeningSoundModeChange();
    }

    private void OnKVUIDCallback(string uid)
    {
        TrackingManager.Instance.SetKVUID(uid);
        FireBaseMgr.Instance?.SetupInfo(gameInfo!, uid);
        CrossPromo.Instance?.CheckCrossPromoLink(gameInfo!);
    }

    /// <summary>
    /// Serves as the callback for the boot's configuration load and for the check made on
    /// reconnecting, so an override must cope with running again after the game view is up.
    /// </summary>
    public virtual void OnGameConfigResponse(GameConfig config)
    {
        Logger.Info("[GameConfig]: " + JsonRecord.ToJson(config), Logger.TAG);
        TrackingManager.Instance.cfgId = config.cfgId;
        OfflineData.SetString(SaveString.CFGID, config.cfgId);
        if (CrossPromo.Instance != null) CrossPromo.Instance.IsEnableCP = config.showCrossPromote;
        // A configuration without a frequency definition leaves the present ad frequency alone.
        if (config.adsFrequencyDef != null) MopubMediation.Instance?.SetAdsFrequency(config.adsFrequencyDef);
    }

    public virtual IEnumerator PushGameView()
    {
        yield return null;
    }

    public virtual void OnStartBooting() { }

    public virtual void OnEndBooting() { }

    public void SetupAds()
    {
        var ads = MopubMediation.Instance;
        if (ads != null && !ads.isInitialized) ads.InitializeSdk();
    }

    public bool CanTriggerATT() => !isTriggeredATT && KovaltoSDK.GetAuthorizationTrackingStatus() == AuthorizationTrackingStatus.NOT_DETERMINED;

    /// <summary>
    /// Only the first call in a run can open the request, and only while the status is
    /// undetermined; its callback then waits for the answer. Any other call gets the current status
    /// at once, even if a request is still pending.
    /// </summary>
    public void TriggerATTPopup(Action<AuthorizationTrackingStatus>? callbackDone)
    {
        var status = KovaltoSDK.GetAuthorizationTrackingStatus();
        if (!isTriggeredATT)
        {
            isTriggeredATT = true;
            if (status == AuthorizationTrackingStatus.NOT_DETERMINED)
            {
                // Waiters are registered before the request is made, so an answer that comes back
                // immediately still finds them.
                if (callbackDone != null) RegisterAuthorizationStatusCallback(callbackDone);
                RegisterAuthorizationStatusCallback(TrackAuthorizationStatus);
                RequestAuthorizationTrackingWithCompletionHandler();
                return;
            }
        }
        callbackDone?.Invoke(status);
    }

    public static void RegisterAuthorizationStatusCallback(Action<AuthorizationTrackingStatus>? callback)
    {
        var waiting = EngineContext.Current.Slot<AuthorizationWaiters>().Callbacks;
        // Adding the same delegate twice has no effect, so it is called once per answer.
        if (callback != null && !waiting.Contains(callback)) waiting.Add(callback);
    }

    public void RequestAuthorizationTrackingWithCompletionHandler() => KovaltoSDK.RequestAuthorizationTracking();

    public void MarkDirtyLTV() => dirtyLTV = true;

    /// <summary>Called by the platform layer with the new ringer mode.</summary>
    public void OnSoundModeChanged(string newSoundMode)
    {
        soundMode = newSoundMode;
        soundModeChanged = true;
    }

    /// <summary>Called by the platform layer with the user's answer to the tracking request.</summary>
    public void OnRequestTrackingAuthorizationCompleted(string value)
    {
        var waiting = EngineContext.Current.Slot<AuthorizationWaiters>().Callbacks;
        // Text that is not a short integer is treated as undetermined, so the waiters are still
        // called.
        var status = short.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? (AuthorizationTrackingStatus)v : AuthorizationTrackingStatus.NOT_DETERMINED;
        // Copying and clearing before the calls means each registration is answered once, and a
        // callback that registers again waits for the next answer instead of disturbing this loop.
        var list = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in list) cb(status);
    }

    public static string StatusText(AuthorizationTrackingStatus s) => s switch
    {
        AuthorizationTrackingStatus.AUTHORIZED => "authorized",
        AuthorizationTrackingStatus.DENIED => "denied",
        AuthorizationTrackingStatus.RESTRICTED => "restricted",
        _ => "not_determined",
    };

    private void TrackAuthorizationStatus(AuthorizationTrackingStatus status)
    {
        var uid = DeviceInfo.Instance.kvUID;
        Logger.Important("Authorization Tracking Status: " + StatusText(status) + " " + uid, TAG);
        TrackingManager.Instance.SendEvent("authorization_tracking_status", StatusText(status), uid);
    }

    private void TrackSoundMode()
    {
        var uid = DeviceInfo.Instance.kvUID;
        Logger.Important("Sound Mode: " + soundMode + " " + uid, TAG);
        TrackingManager.Instance.SendEvent("sound_mode", soundMode, uid);
    }

    protected override void Update()
    {
        // Several changes between two updates give one event, carrying the latest mode.
        if (soundModeChanged)
        {
            soundModeChanged = false;
            TrackSoundMode();
        }
        if (dirtyLTV)
        {
            // The mark is cleared even when the install is too old to report, so it is not tested
            // again until MarkDirtyLTV is called. A difference of exactly 86,399,999 still
            // reports.
            dirtyLTV = false;
            if (Utils.GetTimeStamp() - installTime <= 86_399_999L)
            {
                // Without a mediation instance the revenue counts as 0, which gives bin 0.
                double ltv = MopubMediation.Instance?.GetMoPubLTV() ?? 0;
                int bin = GetConversionBin(ltv);
                Logger.Important("Update Conversion Value: " + bin + " " + ltv.ToString(CultureInfo.InvariantCulture), TAG);
                KovaltoSDK.SkAdNetworkUpdateConversionValue(bin);
            }
        }
    }

    public void OnInternetConnectionResponse(bool isConnected)
    {
        Logger.Important("OnInternetConnectionResponse: " + (isConnected ? "True" : "False"), TAG);
        bool was = isInternetConnected;
        isInternetConnected = isConnected;
        if (!isConnected) return;
        var info = gameInfo!;
        // Runs only on the change from offline to online, whereas the steps below are repeated for
        // every connected response, including those from regaining focus.
        if (!was) KovaltoTenjin.Instance.Init();
        if (DeviceInfo.Instance.ShouldReAuthen) StartCoroutine(DeviceInfo.Instance.RequestingKVUID(info, false));
        NewVersionChecker.Instance?.StartCheckingNewVersion(info);
        if (!ForceTestOfflineData) StartCoroutine(RemoteConfig.Instance.StartCheckingNewConfig(info, OnGameConfigResponse));
    }

    protected override void OnApplicationPause(bool paused)
        => Logger.Important("OnApplicationPause: " + (paused ? "True" : "False"), TAG);

    protected override void OnApplicationFocus(bool focused)
    {
        Logger.Important("ApplicationFocus: " + (focused ? "True" : "False"), TAG);
        // Focus gained during the boot is only logged, because StartLoadingGame does its own
        // connection check and configuration load.
        if (focused && isBootLoaded) OnInternetConnectionResponse(KovaltoSDK.IsInternetConnected());
    }
}
