/*
 * Builds the shop from two text tables and tracks what the player owns, uses and can pay for.
 * InitShop fills the lists and picks an active item for each changeable category; LoadData later
 * calls ReconcileOwnership to match them with the save. Ownership and cash go into the save file,
 * while the active choice is kept in OfflineData under a key per category. TryBuy joins the three.
 */
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>The shop catalogue, ownership and cash.</summary>
public sealed partial class GameApplication
{
    public const string CategoryTablePath = "Data/shop_categories";
    public const string ItemTablePath = "Data/shop_items";
    public const string ActiveItemKeyPrefix = "shop_active_";

    private readonly List<ShopCategoryData> shopCategories = new();
    private readonly Dictionary<string, ShopCategoryData> shopCategoryMap = new(StringComparer.Ordinal);
    private readonly List<ShopItemData> shopItems = new();
    /// <summary>
    /// Holds the whole catalogue after InitShop; ReconcileOwnership and SaveShopItemData take the
    /// owned items out.
    /// </summary>
    private readonly List<ShopItemData> shopUnownedItems = new();
    private readonly Dictionary<string, ShopItemData> shopItemMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ShopItemData>> shopCategoryItems = new(StringComparer.Ordinal);
    /// <summary>
    /// Has a key only for categories with canChange set. The value is null when there is neither a
    /// usable stored choice nor a start item.
    /// </summary>
    private readonly Dictionary<string, ShopItemData?> shopCategoryActiveItems = new(StringComparer.Ordinal);

    public IReadOnlyList<ShopCategoryData> ShopCategories => shopCategories;
    public IReadOnlyList<ShopItemData> ShopItems => shopItems;
    public IReadOnlyList<ShopItemData> ShopUnownedItems => shopUnownedItems;

    /// <summary>
    /// Clears everything first, so a repeated call does not double the catalogue. Categories are
    /// read before items because each item looks up its category.
    /// </summary>
    public void InitShop()
    {
        shopCategories.Clear();
        shopCategoryMap.Clear();
        shopItems.Clear();
        shopUnownedItems.Clear();
        shopItemMap.Clear();
        shopCategoryItems.Clear();
        shopCategoryActiveItems.Clear();

        foreach (var s in ReadTable(CategoryTablePath))
        {
            var c = new ShopCategoryData
            {
                name = s.Name,
                canChange = ParseInt(s, "canChange", CategoryTablePath) != 0,
                text = s.Get("text"),
                iconPath = s.Get("iconPath"),
            };
            shopCategories.Add(c);
            // If a name is repeated, the map keeps the last entry while the list keeps both.
            shopCategoryMap[c.name] = c;
        }

        foreach (var s in ReadTable(ItemTablePath))
        {
            var categoryName = s.Get("category");
            var item = new ShopItemData
            {
                name = s.Name,
                category = FindShopCategoryData(categoryName),
                categoryName = categoryName,
                currency = s.Get("currency"),
                cost = ParseInt(s, "cost", ItemTablePath),
                iconPath = s.Get("iconPath"),
                prefabPath = s.Get("prefabPath"),
                isStartItem = ParseInt(s, "isStartItem", ItemTablePath) != 0,
            };
            // Ownership is saved as the hash of the name, so renaming an item in the table cuts it
            // off from earlier purchases.
            item.SetHash(GetHash(item.name));
            shopItems.Add(item);
            shopUnownedItems.Add(item);
            shopItemMap[item.name] = item;
            // Grouped by the category name in the table, so an item whose category is unknown is
            // still listed, with a null category.
            if (!shopCategoryItems.TryGetValue(categoryName, out var list))
                shopCategoryItems[categoryName] = list = new List<ShopItemData>();
            list.Add(item);
        }

        foreach (var c in shopCategories)
        {
            if (!c.canChange) continue;
            var stored = OfflineData.GetString(ActiveItemKeyPrefix + c.name, "");
            // A stored name that is no longer in the catalogue gives null, and the category falls
            // back to its start item.
            var active = !string.IsNullOrEmpty(stored) ? FindShopItemData(stored) : null;
            shopCategoryActiveItems[c.name] = active ?? FindStartShopItem(c.name);
        }
    }

    private static IReadOnlyList<IniTable.Section> ReadTable(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            Kovalto.Logger.Error("Shop table missing: " + path, Kovalto.Logger.TAG);
            // A missing table is logged and read as empty, so the shop starts without those
            // entries.
            return [];
        }
        var table = IniTable.Parse(asset.text);
        // Problems are only logged; the sections that were parsed are still used.
        foreach (var p in table.Problems) Kovalto.Logger.Error(path + ": " + p, Kovalto.Logger.TAG);
        return table.Sections;
    }

    private static int ParseInt(IniTable.Section s, string key, string table)
    {
        // An absent key silently counts as 0, while text such as "12.5" is logged and then counts
        // as 0.
        var text = s.Get(key, "0");
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        Kovalto.Logger.Error($"{table}: [{s.Name}] {key} = '{text}' is not a whole number; 0 is used", Kovalto.Logger.TAG);
        return 0;
    }

    /// <summary>Makes the active items owned, drops owned items from the unowned list, writes once if needed.</summary>
    private void ReconcileOwnership()
    {
        bool added = false;
        // The |= operator calls SaveShopItemData for each active item even after one was added.
        // Passing false leaves the writing to the single SaveData below.
        foreach (var active in shopCategoryActiveItems.Values)
            if (active != null) added |= SaveShopItemData(active, false);
        shopUnownedItems.RemoveAll(HasShopItem);
        if (added) SaveData();
    }

    public ShopItemData? FindShopItemData(string name) => shopItemMap.GetValueOrDefault(name);

    public ShopCategoryData? FindShopCategoryData(string name) => shopCategoryMap.GetValueOrDefault(name);

    public List<ShopItemData>? GetShopItemList(string categoryName) => shopCategoryItems.GetValueOrDefault(categoryName);

    /// <summary>
    /// The first flagged item in table order wins; null if the category has no items or none is
    /// flagged.
    /// </summary>
    public ShopItemData? FindStartShopItem(string categoryName)
    {
        var list = GetShopItemList(categoryName);
        return list?.FirstOrDefault(i => i.isStartItem);
    }

    public bool HasShopItem(ShopItemData item) => savedItemHashes.Contains(item.GetHash());

    /// <summary>
    /// True only when the item is newly owned. A null or already owned item changes nothing and
    /// writes nothing, even with saveToDisk set.
    /// </summary>
    public bool SaveShopItemData(ShopItemData? item, bool saveToDisk)
    {
        if (item == null || HasShopItem(item)) return false;
        shopUnownedItems.Remove(item);
        savedItemHashes.Add(item.GetHash());
        if (saveToDisk) SaveData();
        return true;
    }

    /// <summary>
    /// Count is passed as the upper bound, which must be exclusive for the index to stay inside the
    /// list.
    /// </summary>
    public ShopItemData? GetRandomUnownedItem()
        => shopUnownedItems.Count == 0 ? null : shopUnownedItems[Rng.Range(0, shopUnownedItems.Count)];

    public bool HasUnownedItem() => shopUnownedItems.Count > 0;

    public int GetCashAmount() => playerData.TotalCash;

    public void AddCash(int value, bool saveToDisk)
    {
        // A zero amount also skips the write, even when saveToDisk is true. Negative amounts
        // spend.
        if (value == 0) return;
        playerData.AddCash(value);
        if (saveToDisk) SaveData();
    }

    public ShopItemData? GetShopActiveItem(string categoryName) => shopCategoryActiveItems.GetValueOrDefault(categoryName);

    public void SaveShopActiveItem(ShopItemData item)
    {
        // Categories that cannot change have no key, so the call is ignored for them.
        if (!shopCategoryActiveItems.ContainsKey(item.categoryName)) return;
        shopCategoryActiveItems[item.categoryName] = item;
        OfflineData.SetString(ActiveItemKeyPrefix + item.categoryName, item.name);
    }

    /// <summary>Buys an item for cash in the catalogue's order: spend (no write), own (one write), activate.</summary>
    public bool TryBuy(ShopItemData item)
    {
        if (HasShopItem(item) || !item.IsBuyableWithCash || GetCashAmount() < item.cost) return false;
        // With 500 cash and a cost of 300, the balance drops to 200 in memory only. The next call
        // writes it together with the new item, so the file never holds the payment without the
        // purchase.
        AddCash(-item.cost, false);
        SaveShopItemData(item, true);
        // Items of an unknown or fixed category are owned without becoming active.
        if (item.category is { canChange: true }) SaveShopActiveItem(item);
        return true;
    }

    public Texture2D? GetResourceTexture(string path) => Resources.Load<Texture2D>(path);
}
