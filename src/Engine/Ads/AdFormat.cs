namespace Kitchenette.Engine;

/// <summary>The three kinds of ad the simulated network serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}
