/*
 * Builds and refreshes the cells for one category at a time. Init works out how many cells fit,
 * then Fill makes the dots and picks the remembered page, and ShowPage replaces the cells. Paging
 * and SelectItem go through ShowPage too, so the cells, dots, arrows and remembered page change
 * together. A tapped ShopItemButton changes the balance or ownership first and then calls the
 * Notify methods here, which pass the news to the ShopView and make the affected buttons recompute
 * their status.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The item grid of one category: pages of two rows sized from the grid's width, page dots and arrows, and the
/// item buttons of the page shown. Each category reopens on the page it showed last.
/// </summary>
public class ShopCategoryPanel : Behaviour
{
    public ShopView? shopView;
    public GameObject? itemTemplate;
    public GameObject? emptyItemTemplate;
    /// <summary>Grid container with a <see cref="GridLayoutGroup"/>.</summary>
    public RectTransform? itemRoot;
    public GameObject? pageButtonTemplate;
    public Transform? pageButtonRoot;
    public Color pageButtonActive = Color.white;
    public Color pageButtonInactive = Color.gray;
    public GameObject? leftButtonObject;
    public GameObject? rightButtonObject;

    [NotCloned] private readonly List<ShopItemButton> itemButtons = new();
    [NotCloned] private readonly List<GameObject> emptyItemObjects = new();
    [NotCloned] private readonly List<Image> pageButtonImages = new();
    [NotCloned] private ShopCategoryData? data;
    /// <summary>
    /// At least 2 (one column, two rows), also without a grid, so the page divisions never divide
    /// by zero.
    /// </summary>
    [NotCloned] private int maxItemPerPage = 2;
    [NotCloned] private int totalPage;
    /// <summary>
    /// Zero-based, as are the cached page numbers.
    /// </summary>
    [NotCloned] private int curPage;

    /// <summary>Page shown last per category name, for the whole run.</summary>
    public static Dictionary<string, int> pageCache => ShopSession.Instance.pageCache;

    public ShopCategoryData? Data => data;
    public int MaxItemPerPage => maxItemPerPage;
    public int TotalPage => totalPage;
    public int CurPage => curPage;
    public IReadOnlyList<ShopItemButton> ItemButtons => itemButtons;
    public int EmptyCellCount => emptyItemObjects.Count;
    public IReadOnlyList<Image> PageDots => pageButtonImages;

    /// <summary>Items per page: two rows of as many cells as fit across the grid (at least one).</summary>
    public static int ItemsPerPage(float width, float insets, float spacing, float cellWidth)
        => 2 * Math.Max(1, (int)MathF.Floor((width - insets + spacing + 0.001f) / (cellWidth + spacing)));

    public void Init(ShopCategoryData category)
    {
        var grid = itemRoot != null ? itemRoot.GetComponent<GridLayoutGroup>() : null;
        if (itemRoot != null && grid != null)
        {
            // The width is read only here, so a later resize of the grid has no effect until the
            // next Init.
            float width = itemRoot.rect.width;
            var pad = grid.padding;
            // A row of n cells has n - 1 gaps, so one spacing is added before dividing by cell
            // plus spacing. With width 500, padding 10 + 10, spacing 10 and cells of 110, 490 /
            // 120 gives 4 columns, so 8 items.
            maxItemPerPage = ItemsPerPage(width, pad.left + pad.right, grid.spacing.X, grid.cellSize.X);
        }
        else maxItemPerPage = 2;
        Fill(category);
    }

    private void Fill(ShopCategoryData category)
    {
        // Must be set before ShowPage, which takes both the item list and the cache key from it.
        data = category;
        var items = GameApplication.Instance.GetShopItemList(category.name);
        if (items == null) return;
        // Rounds up: with 8 per page, 9 items give 16 / 8 = 2 pages, and 0 items give 7 / 8 = 0
        // pages.
        totalPage = (items.Count + maxItemPerPage - 1) / maxItemPerPage;
        ClearDots();
        for (int i = 0; i < totalPage; i++)
        {
            if (pageButtonTemplate == null || pageButtonRoot == null) break;
            var dot = Instantiate(pageButtonTemplate, pageButtonRoot);
            dot.SetActive(true);
            var img = dot.GetComponent<Image>();
            if (img != null) pageButtonImages.Add(img);
        }
        int page = pageCache.TryGetValue(category.name, out var cached) ? cached : 0;
        // The remembered page can lie past the end when more items now fit on a page. The inner
        // Max keeps the upper bound at 0 for an empty category, since Clamp throws when max is
        // below min.
        ShowPage(Math.Clamp(page, 0, Math.Max(0, totalPage - 1)));
    }

    private void ShowPage(int page)
    {
        ClearCells();
        curPage = page;
        if (data != null) pageCache[data.name] = page;
        for (int i = 0; i < pageButtonImages.Count; i++)
            pageButtonImages[i].color = i == page ? pageButtonActive : pageButtonInactive;
        leftButtonObject?.SetActive(page > 0);
        // With no pages the test is 0 < -1, so both arrows are hidden.
        rightButtonObject?.SetActive(page < totalPage - 1);
        var items = data != null ? GameApplication.Instance.GetShopItemList(data.name) : null;
        if (items == null) return;
        // The last page may be partial: page 1 of 9 items at 8 per page runs from index 8 to 9,
        // one item.
        int end = Math.Min((page + 1) * maxItemPerPage, items.Count);
        for (int i = page * maxItemPerPage; i < end; i++)
        {
            if (itemTemplate == null || itemRoot == null) break;
            var go = Instantiate(itemTemplate, itemRoot);
            go.SetActive(true);
            var button = go.GetComponent<ShopItemButton>();
            if (button == null) continue;
            itemButtons.Add(button);
            button.Init(this, items[i]);
        }
        // Pads a partial page to the full cell count, so one item at 8 per page gets 7 empty
        // cells.
        while (itemButtons.Count + emptyItemObjects.Count < maxItemPerPage && emptyItemTemplate != null && itemRoot != null)
        {
            var empty = Instantiate(emptyItemTemplate, itemRoot);
            empty.SetActive(true);
            emptyItemObjects.Add(empty);
        }
    }

    public void NextPage()
    {
        if (data != null && curPage < totalPage - 1) ShowPage(curPage + 1);
    }

    public void PrevPage()
    {
        if (data != null && curPage > 0) ShowPage(curPage - 1);
    }

    public void SetActive(bool value) => gameObject.SetActive(value);

    public bool IsActive() => gameObject.activeSelf;

    /// <summary>Shows the item's page and taps its button.</summary>
    public void SelectItem(ShopItemData item)
    {
        if (data == null) return;
        var items = GameApplication.Instance.GetShopItemList(data.name);
        int index = items?.IndexOf(item) ?? -1;
        if (index < 0) return;
        int page = index / maxItemPerPage;
        // Has to come before the search, because ShowPage rebuilds itemButtons for the new page.
        if (page != curPage) ShowPage(page);
        foreach (var b in itemButtons)
            if (ReferenceEquals(b.GetData(), item))
            {
                // Acts by the button's current status, so an equipped or unaffordable item does
                // nothing. Returning at once means the loop never resumes after the callbacks this
                // tap sets off.
                b.SelectItem();
                return;
            }
    }

    public void Cleanup()
    {
        ClearCells();
        ClearDots();
        // Without data, paging and SelectItem do nothing until the next Init; the remembered pages
        // stay.
        data = null;
    }

    private void ClearCells()
    {
        // Switched off at once so the grid lays out the new page this frame; destroyed at the end of it.
        foreach (var b in itemButtons)
            if (b)
            {
                b.gameObject.SetActive(false);
                b.Destroy();
            }
        itemButtons.Clear();
        foreach (var e in emptyItemObjects)
            if (e)
            {
                e.SetActive(false);
                Destroy(e);
            }
        emptyItemObjects.Clear();
    }

    private void ClearDots()
    {
        foreach (var img in pageButtonImages)
            if (img)
            {
                img.gameObject.SetActive(false);
                Destroy(img.gameObject);
            }
        pageButtonImages.Clear();
    }

    public void NotifyBuyItem(ShopItemData newData)
    {
        shopView?.NotifyBuyItem(newData);
        SoundSystem.Instance?.PlayRandomSFX(ExSoundIDs.SFX_COLLECT_ITEM_1, ExSoundIDs.SFX_COLLECT_ITEM_4);
        HapticFeedback.Generate(UIFeedbackType.Success);
        // The cost is already deducted here. If a 300 item is bought from 500, it becomes OWNED
        // and a 250 item becomes CASH_NOT_ENOUGH. Spending cannot make anything affordable, so
        // only CASH buttons are checked.
        foreach (var b in itemButtons.ToArray())
            if (b.Status == ShopItemButton.StatusType.CASH) b.UpdateStatusPanel();
    }

    public void NotifyEarnCash()
    {
        // The reverse case: more cash can only lift CASH_NOT_ENOUGH buttons. The balance must be
        // raised before this call, as the status is computed from it.
        foreach (var b in itemButtons)
            if (b.Status == ShopItemButton.StatusType.CASH_NOT_ENOUGH) b.UpdateStatusPanel();
    }

    public void NotifySwitchItem(ShopItemData activeData)
    {
        shopView?.NotifySwitchItem(activeData);
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.SFX_POP_BUBBLE);
        HapticFeedback.Generate(UIFeedbackType.Selection);
        // The new active item must be saved beforehand. Each button compares itself with it, so
        // only the one losing ACTIVE and the OWNED one gaining it refresh. After a purchase this
        // relies on NotifyBuyItem having run first to turn the bought button OWNED.
        foreach (var b in itemButtons.ToArray()) b.NotifySwitchItem(activeData);
    }

    public void NotifySelectItem(ShopItemData activeData) => shopView?.NotifySelectItem(activeData);
}
