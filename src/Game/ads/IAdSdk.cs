using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The ad-mediation SDK as the wrapper sees it: its calls and its notifications (all delivered on the main
/// thread, except <see cref="ImpressionTrackedBackground"/>). Every notification carries the ad unit first.
/// </summary>
public interface IAdSdk
{
    void InitializeSdk(AdSdkConfiguration configuration);
    void LoadBannerPluginsForAdUnits(string[] adUnitIds);
    void LoadInterstitialPluginsForAdUnits(string[] adUnitIds);
    void LoadRewardedVideoPluginsForAdUnits(string[] adUnitIds);

    void RequestBanner(string adUnitId, AdPosition position, AdMaxSize maxSize, string keywords, string userDataKeywords);
    void ShowBanner(string adUnitId, bool shouldShow);
    void SetAutorefresh(string adUnitId, bool enabled);

    void RequestInterstitialAd(string adUnitId, string keywords, string userDataKeywords);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitialAd(string adUnitId);

    void RequestRewardedVideo(string adUnitId, string[]? networkConfigurations, string? keywords, string? userDataKeywords,
        double latitude, double longitude, string? customerId);
    void ShowRewardedVideo(string adUnitId, string? customData);

    event Action? SdkInitialized;

    event Action<string, float>? BannerLoaded;
    event Action<string, string>? BannerFailed;
    event Action<string>? BannerClicked;

    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialFailed;
    event Action<string>? InterstitialDismissed;
    event Action<string>? InterstitialExpired;
    event Action<string>? InterstitialShown;
    event Action<string>? InterstitialClicked;

    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoLoadFailed;
    event Action<string, string>? RewardedVideoPlayFailed;
    event Action<string>? RewardedVideoClosed;
    event Action<string>? RewardedVideoExpired;
    event Action<string, string, float>? RewardedVideoReceivedReward;
    event Action<string>? RewardedVideoClicked;

    event Action<string, AdImpressionData?>? ImpressionTracked;
    /// <summary>Raised on a worker thread; handlers hand it to the main thread before touching anything.</summary>
    event Action<string, AdImpressionData?>? ImpressionTrackedBackground;
}
