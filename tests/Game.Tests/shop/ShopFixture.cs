using System.Numerics;
using Kitchenette.Content.Shop;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kitchenette.Game.Tests.Ads;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>
/// The shop as the game opens it: the shipped catalogue tables, the shop content (screen template, showcase,
/// models, icons), a view stack with its layer canvases and fade overlay, and the ad wrapper over a fake SDK the
/// test drives (a rewarded video or an interstitial loads when the test says so).
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public const string Rv = "rv", Int = "int";

    private readonly GameFixture game;

    public ShopFixture(string? categories = null, string? items = null)
    {
        game = new GameFixture(categories ?? ShippedTable("shop_categories"), items ?? ShippedTable("shop_items"));
        ShopContent.Install();

        var uiRoot = new GameObject("UI");
        Manager = uiRoot.AddComponent<UIManager>();
        for (int i = 0; i < (int)UILayer.COUNT; i++)
            Manager.LayerTransforms[i] = UIFactory.CreateCanvas("Layer " + i, i * 10, uiRoot.transform, 0.5f).transform;
        var fx = UIFactory.CreateCanvas("Transition", 100, uiRoot.transform, 0.5f);
        var fade = UIFactory.CreateImage(fx.transform, "Fade", new Color(0, 0, 0, 0));
        fade.gameObject.SetActive(false);
        Manager.transitionOverlay = fade;

        Ads = new GameObject("Ads").AddComponent<MopubMediation>();
        Ads.androidBannerAdUnit = ["ban"];
        Ads.androidInterstitialAdUnit = [Int];
        Ads.androidRVAdUnit = [Rv];
        Sdk = new FakeAdSdk();
        Ads.Sdk = Sdk;
        Ads.Services = new FakeAdsServices();
        Ads.AdsFrequency = new AdsFrequencyDef { DelayLoadBanner = 0, DelayLoadInt = 0, DelayLoadRV = 0, Interstitial = 0, RetryTime = 10, WaitingTime = 10, NumOfRetry = 3 };
        Sdk.RaiseInitialized();

        App = game.StartApp();
        App.gameParameters.InitDefaultValue();
        App.GenerateLevelList(["Arrange_1", "Arrange_2"]);
    }

    public static string ShippedTable(string name)
        => File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "assets", "Resources", "Data", name + ".txt"));

    public TestEngine Engine => game.Engine;
    public GameApplication App { get; }
    public UIManager Manager { get; }
    public MopubMediation Ads { get; }
    public FakeAdSdk Sdk { get; }
    public ShopView? View { get; private set; }
    public ShopScene? Scene => View?.Showcase;

    public ShopItemData Item(string name) => App.FindShopItemData(name) ?? throw new ArgumentException("no item " + name);

    /// <summary>A rewarded video becomes ready.</summary>
    public void VideoLoads() => Sdk.RaiseRewardedLoaded(Rv);

    /// <summary>An interstitial becomes ready.</summary>
    public void InterstitialLoads() => Sdk.RaiseInterstitialLoaded(Int);

    public int InterstitialsShown => Sdk.CountOf("show interstitial " + Int);

    /// <summary>The video on screen ends; <paramref name="rewarded"/> says whether it paid out.</summary>
    public void VideoEnds(bool rewarded)
    {
        if (rewarded) Sdk.RaiseReward(Rv);
        Sdk.RaiseRewardedClosed(Rv);
        Engine.RunUntil(() => !Ads.isRewardedVideoShowing, 1f);
        Engine.Steps(rewarded ? 2 : 200);
    }

    /// <summary>Pushes the shop screen at a location and runs until it has opened.</summary>
    public ShopView Open(ShopView.Location location)
    {
        ShopView.location = location;
        View = null;
        Manager.PushView(ShopContent.ViewPath, UILayer.FOREGROUND, v => View = (ShopView)v);
        Engine.RunUntil(() => View != null, 5f);
        Engine.Step();
        return View!;
    }

    public void Step(int frames = 1) => Engine.Steps(frames);

    public void Dispose() => game.Dispose();
}
