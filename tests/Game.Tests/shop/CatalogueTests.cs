/*
 * Exercises the shop catalogue, the owned and active items and the cash balance through a started
 * app, with no shop screen involved. Most tests build a GameFixture, change stored data or table
 * files if the case needs it, and only then call StartApp, because startup reads the tables and
 * settles the active items. Tests about persistence read SaveCount before and after an action and
 * compare the two, so writes made earlier do not matter. The last test works on GameParameters
 * alone.
 */
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests;

public class CatalogueTests
{
    [Fact]
    public void First_run_owns_and_activates_the_first_start_item_of_each_changeable_category()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        Assert.Equal("chef", app.GetShopActiveItem("skin")!.name);
        Assert.Equal("cat", app.GetShopActiveItem("pet")!.name);
        Assert.Null(app.GetShopActiveItem("item"));
        // chef and cat are missing because startup has already made them owned; the order of the
        // rest is checked too.
        Assert.Equal(["pirate", "dog", "toaster", "golden_pan"], app.ShopUnownedItems.Select(i => i.name));
        // Two items become owned at startup, yet they share a single write.
        Assert.Equal(1, app.SaveCount);
    }

    [Fact]
    public void Stored_active_item_wins_and_an_unknown_one_falls_back_to_the_start_item()
    {
        using var f = new GameFixture();
        // Stored before StartApp, so that the names are there when startup picks the active items.
        OfflineData.SetString("shop_active_skin", "pirate");
        OfflineData.SetString("shop_active_pet", "unicorn");
        var app = f.StartApp();
        Assert.Equal("pirate", app.GetShopActiveItem("skin")!.name);
        Assert.Equal("cat", app.GetShopActiveItem("pet")!.name);
        // pirate was never bought here; being stored as the active item is enough for it to count
        // as owned.
        Assert.True(app.HasShopItem(app.FindShopItemData("pirate")!));
    }

    [Fact]
    public void Buying_with_exactly_the_cost_leaves_zero_and_activates_the_item()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        app.AddCash(300, true);
        // Read after AddCash, so a write made there is left out and the purchase alone accounts
        // for the one extra write below.
        int writes = app.SaveCount;
        var pirate = app.FindShopItemData("pirate")!;
        Assert.True(app.TryBuy(pirate));
        Assert.Equal(0, app.GetCashAmount());
        Assert.Equal(writes + 1, app.SaveCount);
        Assert.Same(pirate, app.GetShopActiveItem("skin"));
        Assert.Equal("pirate", OfflineData.GetString("shop_active_skin", ""));
        Assert.False(app.TryBuy(app.FindShopItemData("toaster")!));
        Assert.False(app.TryBuy(app.FindShopItemData("golden_pan")!));
    }

    [Fact]
    public void Spending_more_than_the_balance_leaves_zero()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        app.AddCash(300, false);
        app.AddCash(-500, false);
        // 300 - 500 would be -200; the balance stops at 0 instead.
        Assert.Equal(0, app.GetCashAmount());
    }

    [Fact]
    public void Adding_zero_cash_raises_nothing_and_writes_nothing()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        int events = 0;
        app.playerData.CashChangedEvent += () => events++;
        int writes = app.SaveCount;
        app.AddCash(0, true);
        Assert.Equal(0, events);
        Assert.Equal(writes, app.SaveCount);
    }

    [Fact]
    public void Owning_an_owned_item_again_returns_false_without_a_write()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        int writes = app.SaveCount;
        Assert.False(app.SaveShopItemData(app.FindShopItemData("chef"), true));
        Assert.False(app.SaveShopItemData(null, true));
        Assert.Equal(writes, app.SaveCount);
    }

    /// <summary>
    /// The "item" category cannot change its active item, so the call leaves no key behind and the
    /// active item stays null.
    /// </summary>
    [Fact]
    public void Activating_an_item_of_a_fixed_category_stores_nothing()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        app.SaveShopActiveItem(app.FindShopItemData("toaster")!);
        Assert.False(OfflineData.ContainsKey("shop_active_item"));
        Assert.Null(app.GetShopActiveItem("item"));
    }

    [Fact]
    public void Gifting_the_last_unowned_item_leaves_none()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        while (app.GetRandomUnownedItem() is { } item) Assert.True(app.SaveShopItemData(item, true));
        Assert.False(app.HasUnownedItem());
        Assert.Null(app.GetRandomUnownedItem());
        // The two start items plus the four gifted in the loop.
        Assert.Equal(6, app.SavedItemHashes.Count);
    }

    [Fact]
    public void Unknown_category_keeps_the_item_listed_under_its_name()
    {
        using var f = new GameFixture(items: GameFixture.Items + "\n{ghost}\ncategory = hats\ncurrency = cash\ncost = 10\n");
        var app = f.StartApp();
        var ghost = app.FindShopItemData("ghost")!;
        Assert.Null(ghost.category);
        // No category object matches "hats", so the reference is null, but the list is still found
        // by the name written in the table.
        Assert.Same(ghost, app.GetShopItemList("hats")!.Single());
    }

    /// <summary>
    /// The cases are an unclosed header, lines that are not key and value, and values of the wrong
    /// type. Each has to log an error naming the table, and a cost that cannot be read, such as
    /// "lots", ends up as 0.
    /// </summary>
    [Theory]
    [InlineData("{chef\ncategory = skin\n")]
    [InlineData("garbage line\n\u0000\u0001")]
    [InlineData("{chef}\ncost = lots\nisStartItem = yes\n")]
    public void Malformed_tables_are_logged_and_read_as_far_as_possible(string items)
    {
        using var f = new GameFixture(items: items);
        var log = f.CaptureLog();
        var app = f.StartApp();
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("Data/shop_items"));
        Assert.All(app.ShopItems, i => Assert.Equal(0, i.cost));
    }

    [Fact]
    public void Missing_tables_give_an_empty_catalogue()
    {
        using var f = new GameFixture();
        File.Delete(Path.Combine(f.DataDir, "Resources", "Data", "shop_items.txt"));
        File.Delete(Path.Combine(f.DataDir, "Resources", "Data", "shop_categories.txt"));
        var app = f.StartApp();
        Assert.Empty(app.ShopItems);
        Assert.Empty(app.ShopCategories);
    }

    [Fact]
    public void Game_parameters_defaults_apply_only_when_all_are_zero()
    {
        var p = new GameParameters();
        p.InitDefaultValue();
        Assert.Equal((100, 200, 3, 0), (p.LevelCash, p.ShopVideoCash, p.Multiplier, p.GiftProgressLevelInc));
        // One non-zero value is enough to block the defaults: with multiplier at 2, the zeros in
        // the cash values are kept as they are.
        p.SetGameData(new GameParam { levelCash = 0, multiplier = 2 });
        p.InitDefaultValue();
        Assert.Equal((0, 0, 2), (p.LevelCash, p.ShopVideoCash, p.Multiplier));
    }
}
