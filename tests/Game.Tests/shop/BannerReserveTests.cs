/*
 * Measures the lower edge of shop buttons in world space with no bottom banner, with one showing
 * and after it hides. The first reading is the baseline: it must lie under the banner's top, so
 * that the move is really needed, and it must come back once the banner is gone.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>The shop's buttons keep clear of a banner along the bottom edge, and take the room back when it goes.</summary>
public class BannerReserveTests
{
    private static float Bottom(Component c)
    {
        // The lowest of the four world corners is taken, so the result doesn't depend on the order
        // they are filled in.
        var corners = new Vector3[4];
        c.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners.Min(p => p.Y);
    }

    [Fact]
    public void The_open_shop_panel_rises_above_a_banner_and_settles_back_when_it_hides()
    {
        using var f = new ShopFixture();
        var view = f.Open(ShopView.Location.RESULT);
        view.OpenPanel();
        f.Step(30);
        float before = Bottom(view.goOnButton!);

        var n = AdNetwork.Current;
        var s = new AdNetworkSettings();
        Assert.Empty(s.ApplyOverrides("fill=1,latency=0.1,jitter=0,loaderror=0,playerror=0,initdelay=0,refresh=0"));
        n.Settings = s;
        n.InitializeSdk(new AdSdkConfiguration { AdUnitId = "b" });
        f.Engine.RunUntil(() => n.IsInitialized, 2f);
        n.LoadBannerPluginsForAdUnits(["b"]);
        n.RequestBanner("b", AdPosition.BottomCenter, AdMaxSize.Width320Height50);
        f.Engine.RunUntil(() => n.IsBannerVisible, 2f);
        f.Step(2);

        var banner = AdNetwork.BannerRect;
        Assert.True(banner.height > 0f);
        foreach (var b in new[] { view.goOnButton!, view.cashVideoButton! })
            Assert.True(Bottom(b) >= banner.yMax - 0.5f, $"{b.name} reaches down to {Bottom(b):0.0}, the banner's top is {banner.yMax:0.0}");
        // Without this check the loop above could pass with a panel that never moved.
        Assert.True(before < banner.yMax, "the fixture's layout would have had the go-on button under the banner");

        n.ShowBanner("b", false);
        f.Step(2);
        // The comparison is to one decimal place.
        Assert.Equal(before, Bottom(view.goOnButton!), 1);
    }
}
