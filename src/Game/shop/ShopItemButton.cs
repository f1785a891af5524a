using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// One cell of the shop grid: the item's icon, a status panel (price, not enough cash, equipped, owned) and a
/// tint that follow the item's status. A tap buys, equips or shows the item.
/// </summary>
public class ShopItemButton : Behaviour, IPointerClickHandler
{
    public enum StatusType { NONE = -1, CASH = 0, CASH_NOT_ENOUGH = 1, ACTIVE = 2, OWNED = 3, COUNT = 4 }

    /// <summary>Images tinted by the status.</summary>
    public Image[] highlightImages = [];
    public Button? button;
    public Color normalColor = Color.white;
    public Color activeColor = Color.white;
    public Color disabledColor = Color.gray;
    /// <summary>One panel per status, indexed by <see cref="StatusType"/>.</summary>
    public ShopItemStatusPanel?[] statusPanels = new ShopItemStatusPanel?[(int)StatusType.COUNT];
    public RawImage? icon;
    /// <summary>Shown while the item can only be had as a gift (status <see cref="StatusType.NONE"/>; optional).</summary>
    public GameObject? giftOnlyPanel;

    [NotCloned] private ShopCategoryPanel? panel;
    [NotCloned] private ShopItemData? data;
    [NotCloned] private StatusType statusType = StatusType.NONE;
    [NotCloned] private bool canChange;

    public StatusType Status => statusType;
    public bool CanChange => canChange;
    public RectTransform? Rect => GetComponent<RectTransform>();

    public void Init(ShopCategoryPanel? owner, ShopItemData item)
    {
        panel = owner;
        data = item;
        if (icon != null) icon.texture = string.IsNullOrEmpty(item.iconPath) ? null : GameApplication.Instance.GetResourceTexture(item.iconPath);
        statusType = StatusType.NONE;
        canChange = item.category is { canChange: true };
        foreach (var p in statusPanels) p?.SetActive(false);
        UpdateStatusPanel();
    }

    public ShopItemData? GetData() => data;

    /// <summary>The status the item has now.</summary>
    public static StatusType StatusOf(ShopItemData item)
    {
        var app = GameApplication.Instance;
        if (app.HasShopItem(item))
            return item.category is { canChange: true } && ReferenceEquals(app.GetShopActiveItem(item.categoryName), item) ? StatusType.ACTIVE : StatusType.OWNED;
        if (!item.IsBuyableWithCash) return StatusType.NONE;
        return app.GetCashAmount() < item.cost ? StatusType.CASH_NOT_ENOUGH : StatusType.CASH;
    }

    public void UpdateStatusPanel()
    {
        if (data == null) return;
        var status = StatusOf(data);
        if (status != statusType)
        {
            if (statusType != StatusType.NONE) PanelOf(statusType)?.SetActive(false);
            statusType = status;
            if (status != StatusType.NONE) PanelOf(status)?.SetActive(true);
        }
        giftOnlyPanel?.SetActive(status == StatusType.NONE);
        if (status == StatusType.NONE)
        {
            // Not owned and not for cash: only a gift can bring it.
            SetInteractable(false);
            Tint(normalColor);
            return;
        }
        PanelOf(status)?.Init(data);
        switch (status)
        {
            case StatusType.CASH:
                SetInteractable(true);
                Tint(normalColor);
                break;
            case StatusType.CASH_NOT_ENOUGH:
                SetInteractable(false);
                Tint(disabledColor);
                break;
            case StatusType.ACTIVE:
                SetInteractable(false);
                Tint(activeColor);
                break;
            case StatusType.OWNED:
                SetInteractable(true);
                Tint(canChange ? normalColor : activeColor);
                break;
        }
    }

    private ShopItemStatusPanel? PanelOf(StatusType s) => (int)s >= 0 && (int)s < statusPanels.Length ? statusPanels[(int)s] : null;

    private void SetInteractable(bool value)
    {
        if (button != null) button.interactable = value;
    }

    private void Tint(Color c)
    {
        foreach (var img in highlightImages)
            if (img != null) img.color = c;
    }

    /// <summary>The tap: equip, show, or buy (and equip) the item, as its status allows.</summary>
    /// <summary>
    /// A tap on a card that cannot be bought (too dear, or a gift only) is not silent: the card shakes and
    /// flashes red with a soft "no". Taps on the cards that can act go through the button as usual.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (statusType is not (StatusType.CASH_NOT_ENOUGH or StatusType.NONE)) return;
        TapFeedback.Refuse(transform, highlightImages.Length > 0 ? highlightImages[0] : null);
    }

    public void SelectItem()
    {
        if (data == null) return;
        var app = GameApplication.Instance;
        switch (statusType)
        {
            case StatusType.OWNED when !canChange:
                panel?.NotifySelectItem(data);
                break;
            case StatusType.OWNED:
                app.SaveShopActiveItem(data);
                panel?.NotifySwitchItem(data);
                break;
            case StatusType.CASH when app.GetCashAmount() >= data.cost:
                app.AddCash(-data.cost, false);
                app.SaveShopItemData(data, true);
                panel?.NotifyBuyItem(data);
                if (canChange)
                {
                    app.SaveShopActiveItem(data);
                    panel?.NotifySwitchItem(data);
                }
                break;
        }
    }

    public void NotifyBuyItem()
    {
        if (statusType == StatusType.CASH) UpdateStatusPanel();
    }

    public void NotifyEarnCash()
    {
        if (statusType == StatusType.CASH_NOT_ENOUGH) UpdateStatusPanel();
    }

    public void NotifySwitchItem(ShopItemData activeData)
    {
        if (!canChange) return;
        bool isThis = ReferenceEquals(activeData, data);
        if ((statusType == StatusType.OWNED && isThis) || (statusType == StatusType.ACTIVE && !isThis)) UpdateStatusPanel();
    }

    public void Destroy() => Destroy(gameObject);

    protected override void OnDestroy()
    {
        // The icon texture belongs to the resource cache; the button only lets go of it.
        if (icon != null) icon.texture = null;
    }
}
