/*
 * Builds an ad component with one ad unit of each kind on top of an SDK object that tests control,
 * so that loading, rewards and closing happen when a test raises them.
 */
using Kitchenette.Engine;
using Kitchenette.Game.Tests.Ads;

namespace Kitchenette.Game.Tests.UI;

/// <summary>The ad wrapper over an SDK the test drives, set up with no delays.</summary>
internal static class TestAds
{
    public const string Rv = "rv";

    public static (MopubMediation ads, FakeAdSdk sdk) Make()
    {
        var m = new GameObject("Ads").AddComponent<MopubMediation>();
        m.androidBannerAdUnit = ["ban"];
        m.androidInterstitialAdUnit = ["int"];
        m.androidRVAdUnit = [Rv];
        var sdk = new FakeAdSdk();
        m.Sdk = sdk;
        m.Services = new FakeAdsServices();
        m.AdsFrequency = new AdsFrequencyDef { DelayLoadBanner = 0, DelayLoadInt = 0, DelayLoadRV = 0, Interstitial = 90, RetryTime = 10, WaitingTime = 10, NumOfRetry = 3 };
        // Comes last, when the ad units, SDK, services and zero load delays are already set for
        // whatever reacts to it.
        sdk.RaiseInitialized();
        return (m, sdk);
    }
}
