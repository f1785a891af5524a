using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A snapshot of the shop screen's controls as a player sees them: for each control that is shown, its
/// rectangle in screen pixels (origin bottom-left, the coordinates touches use) and whether a tap would act.
/// A control that is hidden is null. Taken by <see cref="ShopView.AutoplayTargets"/>; tap
/// <see cref="ShopTarget.Center"/> to press one.
/// </summary>
public sealed class ShopAutoplayTargets
{
    public ShopView.Location Location { get; private init; }
    public ShopView.State State { get; private init; }
    /// <summary>False while the screen opens or closes or a part of it is still moving into place (taps may miss then).</summary>
    public bool IsReady { get; private init; }
    public bool IsShopOpen { get; private init; }
    /// <summary>The balance (the live one; the label may lag behind during the award).</summary>
    public int Cash { get; private init; }
    public int ActiveTab { get; private init; }
    public int CurrentPage { get; private init; }
    public int TotalPages { get; private init; }
    public int ItemsPerPage { get; private init; }

    /// <summary>After a level: watch a video for the multiplied cash.</summary>
    public ShopTarget? DoubleCash { get; private init; }
    /// <summary>After a level: take the base cash.</summary>
    public ShopTarget? Get { get; private init; }
    /// <summary>After a level: go on without the cash (appears after a while).</summary>
    public ShopTarget? Skip { get; private init; }
    /// <summary>The go-on control shown now: next level after a result, play otherwise.</summary>
    public ShopTarget? Next { get; private init; }
    /// <summary>Opens the shop panel.</summary>
    public ShopTarget? Shop { get; private init; }
    public ShopTarget? ClosePanel { get; private init; }
    public ShopTarget? Back { get; private init; }
    public ShopTarget? Settings { get; private init; }
    /// <summary>The extra-cash video.</summary>
    public ShopTarget? VideoCash { get; private init; }
    public ShopTarget? PrevPage { get; private init; }
    public ShopTarget? NextPage { get; private init; }
    public IReadOnlyList<ShopTabTarget> Tabs { get; private init; } = [];
    /// <summary>The item buttons of the page shown, in grid order.</summary>
    public IReadOnlyList<ShopItemTarget> Items { get; private init; } = [];

    /// <summary>The page of the open category that holds <paramref name="item"/>, or -1.</summary>
    public int PageOf(ShopItemData item)
    {
        var category = ActiveTab >= 0 && ActiveTab < Tabs.Count ? Tabs[ActiveTab].Category : null;
        if (category == null || ItemsPerPage <= 0) return -1;
        int index = GameApplication.Instance.GetShopItemList(category)?.IndexOf(item) ?? -1;
        return index < 0 ? -1 : index / ItemsPerPage;
    }

    internal static ShopAutoplayTargets Capture(ShopView v)
    {
        var panel = v.itemPanel;
        bool open = v.IsShopOpen;
        var tabs = new List<ShopTabTarget>();
        for (int i = 0; i < v.tabs.Length; i++)
        {
            var b = v.tabs[i].button;
            var t = b != null ? Of(b.gameObject, b.GetComponent<Button>()) : null;
            if (t != null) tabs.Add(new ShopTabTarget(i, v.tabs[i].name, b!.IsHighlighted, t.Value));
        }
        var items = new List<ShopItemTarget>();
        if (open && panel != null)
            foreach (var b in panel.ItemButtons)
            {
                if (!b || b.GetData() is not { } data) continue;
                var t = Of(b.gameObject, b.button);
                if (t != null) items.Add(new ShopItemTarget(data, b.Status, t.Value));
            }
        var goOn = Of(v.goOnButton) ?? Of(v.playButton);
        return new ShopAutoplayTargets
        {
            Location = ShopView.location,
            State = v.CurrentState,
            IsReady = !v.InTransition && (UIManager.Instance == null || UIManager.Instance.IsReady()) && !Settling(v),
            IsShopOpen = open,
            Cash = GameApplication.Instance.GetCashAmount(),
            ActiveTab = v.ActiveTab,
            CurrentPage = panel?.CurPage ?? 0,
            TotalPages = panel?.TotalPage ?? 0,
            ItemsPerPage = panel?.MaxItemPerPage ?? 0,
            DoubleCash = Of(v.doubleCashButton),
            Get = Of(v.getCashButton),
            Skip = Of(v.skipButton),
            Next = goOn,
            Shop = Of(v.ShopBtn),
            ClosePanel = Of(v.closePanelButton),
            Back = v.backButton != null ? Of(v.backButton, v.backButton.GetComponent<Button>()) : null,
            Settings = Of(v.SettingBtn),
            VideoCash = Of(v.cashVideoButton),
            PrevPage = Of(v.prevPageButton),
            NextPage = Of(v.nextPageButton),
            Tabs = tabs,
            Items = items,
        };
    }

    private static bool Settling(ShopView v)
    {
        foreach (var m in v.gameObject.GetComponentsInChildren<IScreenMotion>())
            if (m.IsSettling) return true;
        return false;
    }

    private static ShopTarget? Of(Button? b) => b != null ? Of(b.gameObject, b) : null;

    private static ShopTarget? Of(GameObject go, Button? button)
    {
        if (!go || !go.activeInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return null;
        return new ShopTarget(rt, ScreenRect(rt), button == null || button.IsInteractable());
    }

    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        var canvas = rt.gameObject.GetComponentInParent<Canvas>(true)?.rootCanvas;
        var cam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        var a = RectTransformUtility.WorldToScreenPoint(cam, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>Something on the screen that is still moving into place (a panel sliding in, a button popping up).</summary>
public interface IScreenMotion
{
    bool IsSettling { get; }
}

/// <summary>A control on screen: its rectangle in screen pixels and whether a tap on it would act.</summary>
public readonly record struct ShopTarget(RectTransform Rect, Rect ScreenRect, bool Interactable)
{
    public Vector2 Center => ScreenRect.center;
}

/// <summary>A category tab: its index (for <see cref="ShopView.SelectTab"/>), category name and whether it is the chosen one.</summary>
public readonly record struct ShopTabTarget(int Index, string Category, bool Highlighted, ShopTarget Target);

/// <summary>An item button of the page shown, with the item and its status.</summary>
public readonly record struct ShopItemTarget(ShopItemData Item, ShopItemButton.StatusType Status, ShopTarget Target);
