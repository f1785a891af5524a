/*
 * Guards the shipped shop data and the content it refers to, so that an edit to a table, model or
 * icon that breaks the shop shows up here. ShopFixture uses the shipped tables by default and
 * installs the shop content, after which the tests look up each item's paths through Resources.
 * Icons start as tiny textures and are drawn by ShopIconBaker, so only the test that bakes them
 * looks at pixels.
 */
using Kitchenette.Content.Shop;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>The shipped catalogue and what it points at: templates, icons and a place in the showcase for every object.</summary>
public class ShopContentTests
{
    [Fact]
    public void The_shipped_tables_read_cleanly_and_hold_a_full_catalogue()
    {
        // Parsed straight from the text, so any problem in a table fails here before an app is
        // started on it.
        foreach (var table in new[] { "shop_categories", "shop_items" })
            Assert.Empty(IniTable.Parse(ShopFixture.ShippedTable(table)).Problems);
        using var f = new ShopFixture();
        var app = f.App;
        Assert.Equal(["skin", "pet", "item"], app.ShopCategories.Select(c => c.name));
        Assert.Equal([true, true, false], app.ShopCategories.Select(c => c.canChange));
        // Lower bounds, so items can be added without touching the test.
        Assert.True(app.GetShopItemList("skin")!.Count >= 8);
        Assert.True(app.GetShopItemList("pet")!.Count >= 6);
        Assert.True(app.GetShopItemList("item")!.Count >= 12);
        Assert.Equal("chef", app.FindStartShopItem("skin")!.name);
        Assert.Equal("cat", app.FindStartShopItem("pet")!.name);
        // Exactly one start item per changeable category; a second one would make the choice at
        // first run ambiguous.
        Assert.Single(app.GetShopItemList("skin")!, i => i.isStartItem);
        Assert.Single(app.GetShopItemList("pet")!, i => i.isStartItem);
        Assert.True(app.ShopItems.Count(i => !i.IsBuyableWithCash) >= 2);
        Assert.All(app.ShopItems, i => Assert.NotNull(i.category));
        // With 100 a level (300 with the video) the first object is a level or two away, and prices climb within each tab.
        var cheapest = app.ShopItems.Where(i => i.IsBuyableWithCash && !i.isStartItem).Min(i => i.cost);
        Assert.InRange(cheapest, 100, 300);
        foreach (var c in app.ShopCategories)
        {
            // Costs are kept in table order and compared with their sorted copy: 100, 200, 200
            // passes, 200, 100 does not. Start items and those not sold for cash are left out, so
            // they may stand anywhere.
            var costs = app.GetShopItemList(c.name)!.Where(i => i.IsBuyableWithCash && !i.isStartItem).Select(i => i.cost).ToList();
            Assert.Equal(costs.Order(), costs);
        }
    }

    [Fact]
    public void Every_item_has_a_template_of_its_kind_an_icon_and_a_place_in_the_showcase()
    {
        using var f = new ShopFixture();
        var scene = f.Open(ShopView.Location.GAME).Showcase!;
        // Items of the default branch below are matched to their place by name, so renaming one in
        // the table means renaming its placement as well.
        var placements = scene.itemPlacements.Select(p => p.name).ToHashSet();
        foreach (var item in f.App.ShopItems)
        {
            var template = Resources.Load<GameObject>(item.prefabPath);
            Assert.NotNull(template);
            // A category other than skin or pet falls to the default branch and needs a placement
            // for each of its items.
            switch (item.categoryName)
            {
                case "skin":
                    var character = template!.GetComponent<ShopCharacter>()!;
                    Assert.NotNull(character.animator);
                    Assert.NotNull(character.dialogAnimator);
                    Assert.NotNull(character.endContent);
                    Assert.NotNull(character.animator!.runtimeAnimatorController!.FindState("Win"));
                    break;
                case "pet":
                    Assert.NotNull(template!.GetComponent<ShopPet>());
                    break;
                default:
                    Assert.Contains(item.name, placements);
                    break;
            }
            Assert.NotNull(Resources.Load<Texture2D>(item.iconPath));
        }
        foreach (var c in f.App.ShopCategories) Assert.NotNull(Resources.Load<Texture2D>(c.iconPath));
    }

    [Fact]
    public void Icons_are_rendered_from_the_models_onto_a_clear_background()
    {
        using var f = new ShopFixture();
        var icon = Resources.Load<Texture2D>(f.Item("robot").iconPath)!;
        // Before baking, the icon is only a placeholder one pixel wide.
        Assert.Equal(1, icon.width);
        EngineContext.Current.GetSystem<ShopIconBaker>().BakeAll();
        Assert.Equal(0, EngineContext.Current.GetSystem<ShopIconBaker>().Pending);
        // Baking fills the existing texture rather than making a new one, so references taken
        // earlier show the finished icon.
        Assert.Same(icon, Resources.Load<Texture2D>(f.Item("robot").iconPath));
        Assert.Equal(ShopContent.IconSize, icon.width);
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        int covered = 0;
        for (int y = 0; y < icon.height; y++)
            for (int x = 0; x < icon.width; x++)
                if (icon.GetPixel(x, y).a > 0.9f) covered++;
        // The share of nearly opaque pixels must be between 10% and 80%, which rejects both an
        // empty icon and one whose background was filled. At 100 by 100 that would be 1000 to 8000
        // pixels.
        Assert.InRange(covered / (float)(icon.width * icon.height), 0.1f, 0.8f);
    }

    [Fact]
    public void Skins_are_distinct_figures()
    {
        using var f = new ShopFixture();
        // The total vertex count, inactive parts included, stands in for the shape. Two skins with
        // equal totals fail even if they look different, so a new skin needs a total of its own.
        var shapes = f.App.GetShopItemList("skin")!
            .Select(i => Resources.Load<GameObject>(i.prefabPath)!.GetComponentsInChildren<MeshFilter>(true).Sum(m => m.sharedMesh!.vertexCount))
            .ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }
}
