/*
 * Adapts an AdNetworkSystem to the IAdSdk interface, so callers can depend on the interface while
 * the network does the work. Calls go inward: each method passes its arguments unchanged to the
 * network's method of the same name and returns what that returns. Notifications come back without
 * passing through here, because the event accessors attach handlers directly to the network's own
 * events. The only state is the network reference, fixed at construction, so ad state and any
 * rules on call order belong to the network.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The SDK calls and notifications served by the engine's simulated ad network.</summary>
public sealed class SimulatedAdSdk : IAdSdk
{
    private readonly AdNetworkSystem network;

    /// <summary>
    /// Reads AdNetwork.Current once, at construction; an adapter made earlier keeps its network
    /// even if Current later yields another.
    /// </summary>
    public SimulatedAdSdk() : this(AdNetwork.Current) { }

    public SimulatedAdSdk(AdNetworkSystem network) => this.network = network;

    /// <summary>
    /// Exposes the same instance the calls go to, so changes made through it are seen by users of
    /// this adapter.
    /// </summary>
    public AdNetworkSystem Network => network;

    public void InitializeSdk(AdSdkConfiguration configuration) => network.InitializeSdk(configuration);
    public void LoadBannerPluginsForAdUnits(string[] adUnitIds) => network.LoadBannerPluginsForAdUnits(adUnitIds);
    public void LoadInterstitialPluginsForAdUnits(string[] adUnitIds) => network.LoadInterstitialPluginsForAdUnits(adUnitIds);
    public void LoadRewardedVideoPluginsForAdUnits(string[] adUnitIds) => network.LoadRewardedVideoPluginsForAdUnits(adUnitIds);

    public void RequestBanner(string adUnitId, AdPosition position, AdMaxSize maxSize, string keywords, string userDataKeywords)
        => network.RequestBanner(adUnitId, position, maxSize, keywords, userDataKeywords);
    public void ShowBanner(string adUnitId, bool shouldShow) => network.ShowBanner(adUnitId, shouldShow);
    public void SetAutorefresh(string adUnitId, bool enabled) => network.SetAutorefresh(adUnitId, enabled);

    public void RequestInterstitialAd(string adUnitId, string keywords, string userDataKeywords)
        => network.RequestInterstitialAd(adUnitId, keywords, userDataKeywords);
    /// <summary>
    /// Asks the network on every call; nothing is cached here, so the answer is as current as the
    /// network's own.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => network.IsInterstitialReady(adUnitId);
    public void ShowInterstitialAd(string adUnitId) => network.ShowInterstitialAd(adUnitId);

    /// <summary>
    /// The nullable arguments are handed over as they are, null included, with no defaults filled
    /// in here.
    /// </summary>
    public void RequestRewardedVideo(string adUnitId, string[]? networkConfigurations, string? keywords, string? userDataKeywords,
        double latitude, double longitude, string? customerId)
        => network.RequestRewardedVideo(adUnitId, networkConfigurations, keywords, userDataKeywords, latitude, longitude, customerId);
    public void ShowRewardedVideo(string adUnitId, string? customData) => network.ShowRewardedVideo(adUnitId, customData);

    /// <summary>
    /// Custom accessors leave no delegate field here, so this class cannot raise the event itself.
    /// Passing value on unwrapped lets a later -= with an equal delegate find the handler, even
    /// through another adapter over the same network. The network holds the subscription, so
    /// dropping the adapter does not end it; subscribers must remove their handlers.
    /// </summary>
    public event Action? SdkInitialized { add => network.SdkInitialized += value; remove => network.SdkInitialized -= value; }

    public event Action<string, float>? BannerLoaded { add => network.BannerLoaded += value; remove => network.BannerLoaded -= value; }
    public event Action<string, string>? BannerFailed { add => network.BannerFailed += value; remove => network.BannerFailed -= value; }
    public event Action<string>? BannerClicked { add => network.BannerClicked += value; remove => network.BannerClicked -= value; }

    public event Action<string>? InterstitialLoaded { add => network.InterstitialLoaded += value; remove => network.InterstitialLoaded -= value; }
    public event Action<string, string>? InterstitialFailed { add => network.InterstitialFailed += value; remove => network.InterstitialFailed -= value; }
    public event Action<string>? InterstitialDismissed { add => network.InterstitialDismissed += value; remove => network.InterstitialDismissed -= value; }
    public event Action<string>? InterstitialExpired { add => network.InterstitialExpired += value; remove => network.InterstitialExpired -= value; }
    public event Action<string>? InterstitialShown { add => network.InterstitialShown += value; remove => network.InterstitialShown -= value; }
    public event Action<string>? InterstitialClicked { add => network.InterstitialClicked += value; remove => network.InterstitialClicked -= value; }

    public event Action<string>? RewardedVideoLoaded { add => network.RewardedVideoLoaded += value; remove => network.RewardedVideoLoaded -= value; }
    public event Action<string, string>? RewardedVideoLoadFailed { add => network.RewardedVideoLoadFailed += value; remove => network.RewardedVideoLoadFailed -= value; }
    /// <summary>
    /// Separate from RewardedVideoLoadFailed: a handler added to one is not added to the other, so
    /// code covering both failures subscribes twice.
    /// </summary>
    public event Action<string, string>? RewardedVideoPlayFailed { add => network.RewardedVideoPlayFailed += value; remove => network.RewardedVideoPlayFailed -= value; }
    public event Action<string>? RewardedVideoClosed { add => network.RewardedVideoClosed += value; remove => network.RewardedVideoClosed -= value; }
    public event Action<string>? RewardedVideoExpired { add => network.RewardedVideoExpired += value; remove => network.RewardedVideoExpired -= value; }
    public event Action<string, string, float>? RewardedVideoReceivedReward { add => network.RewardedVideoReceivedReward += value; remove => network.RewardedVideoReceivedReward -= value; }
    public event Action<string>? RewardedVideoClicked { add => network.RewardedVideoClicked += value; remove => network.RewardedVideoClicked -= value; }

    /// <summary>
    /// The impression data is nullable, so handlers must check it before reading from it.
    /// </summary>
    public event Action<string, AdImpressionData?>? ImpressionTracked { add => network.ImpressionTracked += value; remove => network.ImpressionTracked -= value; }
    /// <summary>
    /// Has its own subscription list on the network, apart from ImpressionTracked, though both
    /// accept the same handler signature.
    /// </summary>
    public event Action<string, AdImpressionData?>? ImpressionTrackedBackground { add => network.ImpressionTrackedBackground += value; remove => network.ImpressionTrackedBackground -= value; }
}
