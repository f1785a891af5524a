namespace Kitchenette;

/// <summary>A shop category: skins, pets, kitchen objects.</summary>
public sealed class ShopCategoryData
{
    public string name = "";
    public bool canChange;
    public string text = "";
    public string iconPath = "";
}

/// <summary>One item of the catalogue.</summary>
public sealed class ShopItemData
{
    public string name = "";
    public ShopCategoryData? category;
    public string currency = "";
    public int cost;
    public string iconPath = "";
    public string prefabPath = "";
    public bool isStartItem;
    private LevelHash hash;

    /// <summary>The category name exactly as the item table wrote it (also when the category is unknown).</summary>
    public string categoryName = "";

    public LevelHash GetHash() => hash;
    public void SetHash(LevelHash value) => hash = value;

    public bool IsBuyableWithCash => currency == "cash";
}

/// <summary>The cash balance, with a notification after every change.</summary>
public sealed class PlayerData
{
    public int totalCash;

    public event Action? CashChangedEvent;

    public int TotalCash => totalCash;

    /// <summary>Adds (or, when negative, spends) cash; the balance never goes below 0.</summary>
    public void AddCash(int cash)
    {
        long sum = (long)totalCash + cash;
        totalCash = sum < 0 ? 0 : sum > int.MaxValue ? int.MaxValue : (int)sum;
        CashChangedEvent?.Invoke();
    }

    public void SetCash(int cash)
    {
        totalCash = cash;
        CashChangedEvent?.Invoke();
    }

    public bool IsEnoughCash(int cash) => totalCash >= cash;
}

/// <summary>Cash tuning: level award, extra-cash video, double-cash factor, gift bar gain per level.</summary>
public sealed class GameParam
{
    public int levelCash;
    public int shopVideoCash;
    public int multiplier;
    public int giftProgressLevelInc;

    public bool IsAllZero => levelCash == 0 && shopVideoCash == 0 && multiplier == 0 && giftProgressLevelInc == 0;
}

/// <summary>Holds the cash tuning in force.</summary>
public sealed class GameParameters
{
    public GameParam data = new();

    public int LevelCash => data.levelCash;
    public int ShopVideoCash => data.shopVideoCash;
    public int Multiplier => data.multiplier;
    public int GiftProgressLevelInc => data.giftProgressLevelInc;

    /// <summary>Sets the defaults (100, 200, 3, 0), only when every field is zero.</summary>
    public void InitDefaultValue()
    {
        if (!data.IsAllZero) return;
        data.levelCash = 100;
        data.shopVideoCash = 200;
        data.multiplier = 3;
        data.giftProgressLevelInc = 0;
    }

    public void SetGameData(GameParam param) => data = param;
}
