/*
 * Stands in for the ad SDK, so tests can check what the game asks for and when, and decide what
 * comes back. Calls from the game are turned into text and stored with the game time, apart from
 * the plugin loads, which keep their unit lists in a dictionary. No request triggers an answer by
 * itself: the test has to call the matching Raise method, which runs the subscribed handlers
 * before it returns.
 */
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Ads;

/// <summary>An SDK the test drives by hand: it records each call with the game time, and raises notifications on demand.</summary>
internal sealed class FakeAdSdk : IAdSdk
{
    /// <summary>
    /// Kept in call order. The text holds the call name and its recorded arguments, so a test must
    /// match the complete string.
    /// </summary>
    public readonly List<(string Call, float Time)> Calls = new();
    /// <summary>
    /// Keyed by ad kind; loading the same kind again replaces the earlier list.
    /// </summary>
    public readonly Dictionary<string, string[]> Plugins = new();
    /// <summary>
    /// Ready by default; set it to false to take the game down the path where no interstitial is
    /// available.
    /// </summary>
    public bool InterstitialReadyAnswer = true;

    /// <summary>
    /// The time is read at the moment of the call, so delays and retries can be measured by
    /// stepping the engine between calls.
    /// </summary>
    private void Note(string call) => Calls.Add((call, Time.time));

    /// <summary>
    /// Compares the whole text, so "request interstitial" without the unit id finds nothing. The
    /// query is lazy and sees calls that are added before it is enumerated.
    /// </summary>
    public IEnumerable<float> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.Time);
    public int CountOf(string call) => Calls.Count(c => c.Call == call);

    public void InitializeSdk(AdSdkConfiguration configuration) => Note("init " + configuration.AdUnitId);
    public void LoadBannerPluginsForAdUnits(string[] adUnitIds) => Plugins["banner"] = adUnitIds;
    public void LoadInterstitialPluginsForAdUnits(string[] adUnitIds) => Plugins["interstitial"] = adUnitIds;
    public void LoadRewardedVideoPluginsForAdUnits(string[] adUnitIds) => Plugins["rewarded"] = adUnitIds;

    /// <summary>
    /// Both keyword strings are put in quotes, so an empty one still shows up as ''.
    /// </summary>
    public void RequestBanner(string adUnitId, AdPosition position, AdMaxSize maxSize, string keywords, string userDataKeywords)
        => Note($"request banner {adUnitId} {position} {maxSize} '{keywords}' '{userDataKeywords}'");
    /// <summary>
    /// The flag is written as True or False, giving for example "show banner unit1 True".
    /// </summary>
    public void ShowBanner(string adUnitId, bool shouldShow) => Note($"show banner {adUnitId} {shouldShow}");
    public void SetAutorefresh(string adUnitId, bool enabled) => Note($"autorefresh {adUnitId} {enabled}");
    /// <summary>
    /// The keywords are accepted but not recorded, so a test cannot check them through Calls.
    /// </summary>
    public void RequestInterstitialAd(string adUnitId, string keywords, string userDataKeywords) => Note($"request interstitial {adUnitId}");
    public bool IsInterstitialReady(string adUnitId)
    {
        // The question itself is recorded before the answer, so tests can count how often the game
        // polls.
        Note($"ready? {adUnitId}");
        return InterstitialReadyAnswer;
    }
    public void ShowInterstitialAd(string adUnitId) => Note($"show interstitial {adUnitId}");
    /// <summary>
    /// Only the unit and the coordinates are recorded; network settings, keywords and customer id
    /// are dropped.
    /// </summary>
    public void RequestRewardedVideo(string adUnitId, string[]? networkConfigurations, string? keywords, string? userDataKeywords,
        double latitude, double longitude, string? customerId)
        => Note($"request rewarded {adUnitId} {latitude} {longitude}");
    /// <summary>
    /// The custom data is left out of the recorded text.
    /// </summary>
    public void ShowRewardedVideo(string adUnitId, string? customData) => Note($"show rewarded {adUnitId}");

    /// <summary>
    /// The events are null until someone subscribes, which is why the Raise methods invoke them
    /// with ?. and do nothing when there is no listener.
    /// </summary>
    public event Action? SdkInitialized;
    public event Action<string, float>? BannerLoaded;
    public event Action<string, string>? BannerFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string, string>? RewardedVideoPlayFailed;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? RewardedVideoClicked;
    public event Action<string, AdImpressionData?>? ImpressionTracked;
    public event Action<string, AdImpressionData?>? ImpressionTrackedBackground;

    public void RaiseInitialized() => SdkInitialized?.Invoke();
    /// <summary>
    /// The default height of 50 serves tests that do not care about the banner's size; pass a value
    /// to check layout that depends on it.
    /// </summary>
    public void RaiseBannerLoaded(string unit, float height = 50) => BannerLoaded?.Invoke(unit, height);
    public void RaiseBannerFailed(string unit, string error = "no fill") => BannerFailed?.Invoke(unit, error);
    public void RaiseBannerClicked(string unit) => BannerClicked?.Invoke(unit);
    public void RaiseInterstitialLoaded(string unit) => InterstitialLoaded?.Invoke(unit);
    public void RaiseInterstitialFailed(string unit, string error = "no fill") => InterstitialFailed?.Invoke(unit, error);
    public void RaiseInterstitialDismissed(string unit) => InterstitialDismissed?.Invoke(unit);
    public void RaiseInterstitialExpired(string unit) => InterstitialExpired?.Invoke(unit);
    public void RaiseInterstitialShown(string unit) => InterstitialShown?.Invoke(unit);
    public void RaiseInterstitialClicked(string unit) => InterstitialClicked?.Invoke(unit);
    public void RaiseRewardedLoaded(string unit) => RewardedVideoLoaded?.Invoke(unit);
    /// <summary>
    /// Load and play failures are separate events with different default errors, so a test can tell
    /// which path carried the message.
    /// </summary>
    public void RaiseRewardedLoadFailed(string unit, string error = "no fill") => RewardedVideoLoadFailed?.Invoke(unit, error);
    public void RaiseRewardedPlayFailed(string unit, string error = "media error") => RewardedVideoPlayFailed?.Invoke(unit, error);
    public void RaiseRewardedClosed(string unit) => RewardedVideoClosed?.Invoke(unit);
    public void RaiseRewardedExpired(string unit) => RewardedVideoExpired?.Invoke(unit);
    /// <summary>
    /// The label and amount are fixed at "Reward" and 1; only the unit can vary. It does not raise
    /// the closed event, so a test chooses the order of reward and close.
    /// </summary>
    public void RaiseReward(string unit) => RewardedVideoReceivedReward?.Invoke(unit, "Reward", 1);
    public void RaiseRewardedClicked(string unit) => RewardedVideoClicked?.Invoke(unit);
    /// <summary>
    /// The data may be null, which lets a test cover an impression that arrives without details.
    /// </summary>
    public void RaiseImpression(string unit, AdImpressionData? data) => ImpressionTracked?.Invoke(unit, data);
    /// <summary>
    /// Raises the background event on the caller's own thread; a test that needs another thread has
    /// to call it from there.
    /// </summary>
    public void RaiseImpressionBackground(string unit, AdImpressionData? data) => ImpressionTrackedBackground?.Invoke(unit, data);
}
