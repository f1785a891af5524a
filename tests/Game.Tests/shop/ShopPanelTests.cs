/*
 * Checks the shop's category panel, from the page arithmetic up to taps at screen positions. Tests
 * prepare cash, owned items or a gift on a fresh ShopFixture, open the shop, choose a tab and then
 * compare the item buttons with the app's data and the showcase scene. Tabs are numbered 0 for
 * skins, 1 for pets and 2 for kitchen objects, and -1 means none. The page cache, the last tab and
 * the last gift are static, so they outlive a view and steer the next opening.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kovalto;
using Status = Kitchenette.ShopItemButton.StatusType;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>Browsing and buying: the category panel's pages, the item buttons' status, tabs, gifts and the built-in player's targets.</summary>
public class ShopPanelTests
{
    /// <summary>
    /// Four cells of 220 with three gaps of 24 need 952, so 952 gives four columns and eight items,
    /// while 951 gives three and six. Insets come off the width once: 1000 less 40 leaves 960, and
    /// four cells with gaps of 20 need 940. A grid narrower than one cell still gets one column,
    /// hence two items.
    /// </summary>
    [Theory]
    [InlineData(960f, 0f, 24f, 220f, 8)]
    [InlineData(952f, 0f, 24f, 220f, 8)]
    [InlineData(951f, 0f, 24f, 220f, 6)]
    [InlineData(1000f, 40f, 20f, 220f, 8)]
    [InlineData(100f, 0f, 10f, 200f, 2)]
    [InlineData(1080f, 20f, 0f, 100f, 20)]
    public void A_page_holds_two_rows_of_as_many_cells_as_fit_across_the_grid(float width, float insets, float spacing, float cell, int expected)
        => Assert.Equal(expected, ShopCategoryPanel.ItemsPerPage(width, insets, spacing, cell));

    /// <summary>
    /// Searches the page now shown, so turn to the item's page first. Single throws when the name
    /// is missing or appears twice.
    /// </summary>
    private static ShopItemButton Button(ShopView v, string name)
        => v.itemPanel!.ItemButtons.Single(b => b.GetData()!.name == name);

    private static Status StatusOf(ShopView v, string name) => Button(v, name).Status;

    [Fact]
    public void The_panel_sizes_its_pages_from_the_grid_and_reopens_each_category_on_its_last_page_clamped()
    {
        using var f = new ShopFixture();
        // Page 7 is far beyond the last skin page, so opening the tab has to clamp it to index 1.
        ShopCategoryPanel.pageCache["skin"] = 7;
        var v = f.Open(ShopView.Location.GAME);
        v.SelectTab(0);
        var panel = v.itemPanel!;
        Assert.Equal(8, panel.MaxItemPerPage);
        Assert.Equal(2, panel.TotalPage);
        Assert.Equal(1, panel.CurPage);
        // Nine skins at eight a page leave one on the second page and seven empty cells.
        Assert.Equal(["king"], panel.ItemButtons.Select(b => b.GetData()!.name));
        Assert.Equal(7, panel.EmptyCellCount);
        Assert.Equal(2, panel.PageDots.Count);
        Assert.Equal(panel.pageButtonActive, panel.PageDots[1].color);
        Assert.Equal(panel.pageButtonInactive, panel.PageDots[0].color);
        Assert.True(panel.leftButtonObject!.activeSelf);
        Assert.False(panel.rightButtonObject!.activeSelf);
        panel.PrevPage();
        // The second call comes on page 0 and must change nothing. The cache follows the page
        // actually shown, so it ends at 0 too.
        panel.PrevPage();
        Assert.Equal(0, panel.CurPage);
        Assert.Equal(8, panel.ItemButtons.Count);
        Assert.Equal(0, ShopCategoryPanel.pageCache["skin"]);
        Assert.False(panel.leftButtonObject.activeSelf);
        Assert.True(panel.rightButtonObject.activeSelf);
    }

    [Fact]
    public void Each_button_shows_the_status_of_its_item()
    {
        using var f = new ShopFixture();
        var app = f.App;
        // The cash is chosen to separate two prices: it covers the waiter but not the pirate at
        // 800.
        app.AddCash(600, false);
        app.SaveShopItemData(f.Item("baker"), false);
        app.SaveShopItemData(f.Item("rug"), false);
        var v = f.Open(ShopView.Location.GAME);
        v.SelectTab(0);
        Assert.Equal(Status.ACTIVE, StatusOf(v, "chef"));
        Assert.Equal(Status.OWNED, StatusOf(v, "baker"));
        Assert.Equal(Status.CASH, StatusOf(v, "waiter"));
        Assert.Equal(Status.CASH_NOT_ENOUGH, StatusOf(v, "pirate"));
        var chef = Button(v, "chef");
        Assert.False(chef.button!.interactable);
        Assert.Equal(chef.activeColor, chef.highlightImages[0].color);
        // The status panels are indexed by the numeric value of the status, so the enum and the
        // array must keep the same order.
        Assert.True(chef.statusPanels[(int)Status.ACTIVE]!.gameObject.activeSelf);
        Assert.False(Button(v, "pirate").button!.interactable);
        Assert.Equal(chef.disabledColor, Button(v, "pirate").highlightImages[0].color);
        Assert.Equal("800", ((ShopItemStatusCostPanel)Button(v, "pirate").statusPanels[(int)Status.CASH_NOT_ENOUGH]!).costText!.text);
        // The gift-only skin is on the second page, and the button lookup sees only the current
        // one.
        v.NextPage();
        // Gift only: no status panel of its own, not tappable.
        var king = Button(v, "king");
        Assert.Equal(Status.NONE, king.Status);
        Assert.False(king.button!.interactable);
        Assert.True(king.giftOnlyPanel!.activeSelf);
        Assert.All(king.statusPanels, p => Assert.False(p!.gameObject.activeSelf));
        // A kitchen object is never active: owned shows as owned in the active tint and can be tapped.
        v.SelectTab(2);
        var rug = Button(v, "rug");
        Assert.Equal(Status.OWNED, rug.Status);
        Assert.True(rug.button!.interactable);
        Assert.Equal(rug.activeColor, rug.highlightImages[0].color);
    }

    [Fact]
    public void Buying_the_last_affordable_item_turns_the_other_prices_grey_and_earning_cash_turns_them_back()
    {
        using var f = new ShopFixture();
        f.App.AddCash(400, false);
        f.VideoLoads();
        var v = f.Open(ShopView.Location.GAME);
        v.SelectTab(2);
        Assert.Equal([Status.CASH, Status.CASH, Status.CASH, Status.CASH, Status.CASH_NOT_ENOUGH],
            new[] { "rug", "plant", "clock", "kettle", "toaster" }.Select(n => StatusOf(v, n)));
        int writes = f.App.SaveCount;
        // The kettle takes the whole balance, so the buttons beside it must refresh as well, not
        // just the one pressed.
        Button(v, "kettle").button!.Press();
        Assert.Equal(0, f.App.GetCashAmount());
        Assert.Equal(writes + 1, f.App.SaveCount);
        Assert.True(f.App.HasShopItem(f.Item("kettle")));
        Assert.Equal([Status.CASH_NOT_ENOUGH, Status.CASH_NOT_ENOUGH, Status.CASH_NOT_ENOUGH, Status.OWNED],
            new[] { "rug", "plant", "clock", "kettle" }.Select(n => StatusOf(v, n)));
        Assert.Equal("0", v.cashAmountText!.text);
        // The bought object stands at its place and the camera turns to it.
        Assert.Contains(f.Scene!.itemRoot!.GetComponentsInChildren<Content.Shop.ShopKitchenObject>(), o => o.objectName == "kettle");
        Assert.True(f.Scene.IsAutoRotating);

        v.cashVideoButton!.Press();
        f.VideoEnds(rewarded: true);
        Assert.Equal(200, f.App.GetCashAmount());
        f.App.AddCash(100, false);
        // AddCash raises the app's balance without going through the view, so the panel is told by
        // hand to work out its statuses again. The 300 now held covers the rug and the plant but
        // not the clock.
        v.itemPanel!.NotifyEarnCash();
        Assert.Equal([Status.CASH, Status.CASH, Status.CASH_NOT_ENOUGH], new[] { "rug", "plant", "clock" }.Select(n => StatusOf(v, n)));
    }

    [Fact]
    public void Buying_a_skin_wears_it_at_once_and_tapping_an_owned_one_switches_back()
    {
        using var f = new ShopFixture();
        f.App.AddCash(300, false);
        var v = f.Open(ShopView.Location.GAME);
        v.SelectTab(0);
        // SelectItem serves both cases: here it buys the skin and puts it on, and further down it
        // only switches back to one already owned.
        Button(v, "baker").SelectItem();
        Assert.Same(f.Item("baker"), f.App.GetShopActiveItem("skin"));
        Assert.Equal("baker", OfflineData.GetString("shop_active_skin", ""));
        Assert.Equal(Status.ACTIVE, StatusOf(v, "baker"));
        Assert.Equal(Status.OWNED, StatusOf(v, "chef"));
        // The showcase gets a frame to change the character. The name is then compared by its
        // start, which allows for a suffix on the created object.
        f.Step();
        Assert.StartsWith("baker", f.Scene!.ActiveCharacter!.gameObject.name);
        Button(v, "chef").SelectItem();
        Assert.Equal(Status.ACTIVE, StatusOf(v, "chef"));
        Assert.Equal(Status.OWNED, StatusOf(v, "baker"));
        Assert.Same(f.Item("chef"), f.App.GetShopActiveItem("skin"));
    }

    [Fact]
    public void Tabs_open_and_close_the_panel_and_the_shop_reopens_on_the_last_tab()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.GAME);
        var scene = f.Scene!;
        Assert.False(v.IsShopOpen);
        Assert.Same(v.cashPanelTop, v.cashPanel!.transform.parent);
        v.SelectTab(1);
        Assert.True(v.IsShopOpen);
        Assert.True(v.itemPanel!.IsActive());
        Assert.True(scene.HasShop);
        Assert.Equal(100, scene.shopCamera!.priority);
        // The cash panel is one object moved between two parents. Its anchored position must be
        // zero after the move, or it would sit off its new place.
        Assert.Same(v.cashPanelShop, v.cashPanel.transform.parent);
        Assert.Equal(Vector2.Zero, v.cashPanel.anchoredPosition);
        Assert.True(v.tabs[1].button!.IsHighlighted);
        Assert.Equal("pet", v.itemPanel.Data!.name);
        v.SelectTab(2);
        Assert.False(v.tabs[1].button!.IsHighlighted);
        Assert.True(v.tabs[2].button!.IsHighlighted);
        Assert.Equal(2, ShopView.lastActiveTab);
        // Selecting -1 closes the panel and clears the highlight but leaves lastActiveTab at 2,
        // which the reopening below relies on.
        v.SelectTab(-1);
        Assert.False(v.IsShopOpen);
        Assert.False(scene.HasShop);
        Assert.Equal(0, scene.shopCamera.priority);
        Assert.Same(v.cashPanelTop, v.cashPanel.transform.parent);
        Assert.False(v.tabs[2].button!.IsHighlighted);

        v.Close();
        // The view converts to false once it is destroyed, so this waits until the old screen is
        // really gone.
        f.Engine.RunUntil(() => !v, 3f);
        var again = f.Open(ShopView.Location.GAME);
        // A new screen starts with the panel closed. The remembered tab is used only when
        // OpenPanel is called.
        Assert.Equal(-1, again.ActiveTab);
        again.OpenPanel();
        Assert.Equal(2, again.ActiveTab);
        Assert.Equal("item", again.itemPanel!.Data!.name);
    }

    [Fact]
    public void Opening_after_a_gift_shows_its_tab_and_page_and_wears_it()
    {
        using var f = new ShopFixture();
        f.App.SaveShopItemData(f.Item("dragon"), true);
        // The gift has to be named before the screen opens. Opening uses it up and empties the
        // field, so a later opening won't present it again.
        ShopView.SetLastGift("dragon");
        var v = f.Open(ShopView.Location.GAME);
        Assert.Equal("", ShopView.lastGift);
        Assert.Equal(1, v.ActiveTab);
        Assert.True(v.IsShopOpen);
        Assert.Same(f.Item("dragon"), f.App.GetShopActiveItem("pet"));
        Assert.Equal(Status.ACTIVE, StatusOf(v, "dragon"));
        Assert.NotNull(f.Scene!.ActivePet);
    }

    [Fact]
    public void A_gift_object_turns_the_camera_to_its_place()
    {
        using var f = new ShopFixture();
        f.App.SaveShopItemData(f.Item("golden_pan"), true);
        ShopView.lastGift = "golden_pan";
        var v = f.Open(ShopView.Location.GAME);
        Assert.Equal(2, v.ActiveTab);
        // The gift is on the second page of its tab, so opening must turn the page as well as
        // choose the tab.
        Assert.Equal(1, v.itemPanel!.CurPage);
        Assert.True(f.Scene!.IsAutoRotating);
        // Two seconds at 60 frames a second let the turn finish. Adding 360 before the modulo
        // brings a negative angle into range: -120 becomes 240.
        f.Step(120);
        // The object hangs at heading 60; the camera looks at it from the opposite side.
        Assert.Equal(240f, ShopMath.Mod(f.Scene.CameraAngle + 360f, 360f), 2);
    }

    [Fact]
    public void The_targets_give_each_shown_control_on_screen_and_a_tap_there_presses_it()
    {
        using var f = new ShopFixture();
        f.App.AddCash(300, false);
        f.VideoLoads();
        var v = f.Open(ShopView.Location.RESULT);
        // The title pops in first.
        Assert.False(v.AutoplayTargets.IsReady);
        f.Engine.RunUntil(() => v.AutoplayTargets.IsReady, 1f);
        var t = v.AutoplayTargets;
        Assert.Equal(ShopView.State.START, t.State);
        Assert.NotNull(t.DoubleCash);
        Assert.True(t.DoubleCash!.Value.Interactable);
        // A control that isn't shown has a null target: get has given way to double cash, and the
        // skip button's delay hasn't passed.
        Assert.Null(t.Get);
        Assert.Null(t.Skip);
        Assert.Null(t.Back);
        Assert.NotNull(t.Shop);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        Assert.True(screen.Contains(t.DoubleCash.Value.Center));

        Tap(f, t.Shop!.Value.Center);
        Assert.True(v.IsShopOpen);
        // Opening the panel makes the targets unready again for a while, so a player must wait
        // before aiming at tabs or items.
        Assert.False(v.AutoplayTargets.IsReady);
        f.Engine.RunUntil(() => v.AutoplayTargets.IsReady, 1f);
        t = v.AutoplayTargets;
        Assert.Equal(3, t.Tabs.Count);
        Assert.Equal(["skin", "pet", "item"], t.Tabs.Select(x => x.Category));
        Assert.Equal(8, t.Items.Count);
        Assert.NotNull(t.Next);
        Assert.True(t.Items.All(i => screen.Contains(i.Target.Center)));
        Tap(f, t.Tabs[2].Target.Center);
        // Targets describe the screen at the moment they are read, so they are fetched again after
        // each tap that changes it.
        t = v.AutoplayTargets;
        Assert.Equal(2, t.ActiveTab);
        var rug = t.Items.Single(i => i.Item.name == "rug");
        Assert.Equal(Status.CASH, rug.Status);
        Assert.Equal(0, t.PageOf(f.Item("rug")));
        Tap(f, rug.Target.Center);
        Assert.True(f.App.HasShopItem(f.Item("rug")));
        Assert.Equal(Status.OWNED, v.AutoplayTargets.Items.Single(i => i.Item.name == "rug").Status);
    }

    [Fact]
    public void A_tap_on_an_item_too_dear_or_gift_only_shakes_it_red_with_a_no_and_buys_nothing()
    {
        using var f = new ShopFixture();
        var haptics = new List<string>();
        // The haptic is observed through its log message, which is why the minimum level is
        // lowered to Debug before the taps.
        f.Engine.Context.Log.MinimumLevel = LogLevel.Debug;
        f.Engine.Context.Log.MessageLogged += (_, m) => { if (m == "Haptic feedback: Warning") haptics.Add(m); };
        var v = f.Open(ShopView.Location.GAME);
        v.OpenPanel();
        f.Step(30);
        Tap(f, v.AutoplayTargets.Tabs[0].Target.Center);
        // One item costs more than the balance, and the other can only be given.
        foreach (var name in new[] { "wizard", "king" })
        {
            var t = v.AutoplayTargets;
            // One step forward is enough, since the skins fill just two pages.
            if (t.PageOf(f.Item(name)) != t.CurrentPage) Tap(f, t.NextPage!.Value.Center);
            var card = v.AutoplayTargets.Items.Single(i => i.Item.name == name);
            Assert.NotEqual(Status.CASH, card.Status);
            int cash = f.App.GetCashAmount();
            int before = haptics.Count;
            // Looked up after the page turn, and its colour is kept from before the tap to compare
            // with the red and with the colour after the shake.
            var image = Button(v, name).highlightImages[0];
            var colour = image.color;
            Tap(f, card.Target.Center);
            Assert.Equal(before + 1, haptics.Count);
            Assert.NotEqual(colour, image.color);
            Assert.False(f.App.HasShopItem(f.Item(name)));
            Assert.Equal(cash, f.App.GetCashAmount());
            // Forty frames, about two thirds of a second, let the shake end. The card must then
            // have its exact former colour back.
            f.Step(40);
            Assert.Equal(colour, image.color);
        }
    }

    private static void Tap(ShopFixture f, Vector2 at)
    {
        // A frame runs first so that the screen is up to date. Press and release then fall in
        // different frames, so the input is seen going down and coming up, and two more frames let
        // the result show.
        f.Step();
        f.Engine.Context.Input.Press(at);
        f.Step();
        f.Engine.Context.Input.Release();
        f.Step(2);
    }
}
