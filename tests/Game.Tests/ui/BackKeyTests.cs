/*
 * Sends Esc through the engine's input and checks which screen is left on top of the view stacks.
 * The fixture adds the key handler to a shop, Push puts further screens over it, and Escape plays
 * one key press and waits for the view manager to settle.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Game.Tests.Shop;

namespace Kitchenette.Game.Tests.Ui;

/// <summary>Esc works as the back button of the top screen, the way desktop players expect.</summary>
public class BackKeyTests
{
    private static UIView Push(ShopFixture f, string path, UILayer layer)
    {
        UIView? pushed = null;
        f.Manager.PushView(path, layer, v => pushed = v);
        // The callback only hands over the view; the manager must also be ready before a key is
        // sent.
        f.Engine.RunUntil(() => pushed != null && f.Manager.IsReady(), 5f);
        f.Step();
        return pushed!;
    }

    private static void Escape(ShopFixture f)
    {
        // The key is down for a single frame, so each call counts as one press.
        f.Engine.Context.Input.SetKey(BackKey.KeyEscape, true);
        f.Step();
        f.Engine.Context.Input.SetKey(BackKey.KeyEscape, false);
        f.Engine.RunUntil(() => f.Manager.IsReady(), 5f);
        f.Step(2);
    }

    private static ShopFixture Fixture()
    {
        var f = new ShopFixture();
        ScreenTemplates.Install();
        // Without this component in the scene nothing would react to the key.
        new GameObject("Back Key").AddComponent<BackKey>();
        return f;
    }

    [Fact]
    public void Esc_collapses_the_shop_panel_then_leaves_the_shop()
    {
        using var f = Fixture();
        var view = f.Open(ShopView.Location.GAME);
        view.OpenPanel();
        f.Step(20);
        Assert.True(view.IsShopOpen);
        Escape(f);
        Assert.False(view.IsShopOpen);
        // The first press is spent on the panel, so the shop view itself must still be on top.
        Assert.Same(view, f.Manager.Stack(UILayer.FOREGROUND)[^1]);
        Escape(f);
        Assert.Empty(f.Manager.Stack(UILayer.FOREGROUND));
    }

    [Fact]
    public void Esc_closes_the_language_screen_then_the_settings_and_leaves_the_shop_under_them()
    {
        using var f = Fixture();
        var shop = f.Open(ShopView.Location.GAME);
        var settings = Push(f, ScreenTemplates.SettingView, UILayer.FOREGROUND);
        Push(f, ScreenTemplates.LanguagesView, UILayer.FOREGROUND);
        Assert.Equal(3, f.Manager.Stack(UILayer.FOREGROUND).Count);
        Escape(f);
        Assert.Same(settings, f.Manager.Stack(UILayer.FOREGROUND)[^1]);
        Escape(f);
        Assert.Same(shop, f.Manager.Stack(UILayer.FOREGROUND)[^1]);
    }

    [Fact]
    public void Esc_closes_a_popup_on_the_overlay_and_not_the_screen_under_it()
    {
        using var f = Fixture();
        var shop = f.Open(ShopView.Location.RESULT);
        // The popup sits on a different layer, so both stacks are checked after the key.
        Push(f, ScreenTemplates.RateView, UILayer.OVERLAY);
        Escape(f);
        Assert.Empty(f.Manager.Stack(UILayer.OVERLAY));
        Assert.Same(shop, f.Manager.Stack(UILayer.FOREGROUND)[^1]);
    }

    [Theory]
    [InlineData(ShopView.Location.RESULT)]
    [InlineData(ShopView.Location.START)]
    public void Esc_on_the_result_or_home_screen_with_the_panel_collapsed_changes_nothing(ShopView.Location location)
    {
        using var f = Fixture();
        var view = f.Open(location);
        int cash = f.App.GetCashAmount();
        Escape(f);
        Assert.Same(view, f.Manager.Stack(UILayer.FOREGROUND)[^1]);
        Assert.Equal(ShopView.State.START, view.CurrentState);
        Assert.Equal(cash, f.App.GetCashAmount());
        // Called directly, Back reports false when there is nothing to go back from.
        Assert.False(BackKey.Back());
    }
}
