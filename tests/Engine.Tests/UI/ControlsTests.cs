/*
 * Drives a toggle, nested canvases and canvas groups through simulated taps and frame steps, then
 * reads back listener calls, click logs and the items in the UI system's layers. Each test creates
 * its own TestEngine, builds a small tree on a UiTestKit canvas and steps a frame before it taps
 * or reads. Boxes are placed in canvas units, and taps pass through Px to become screen positions.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class ControlsTests
{
    /// <summary>
    /// Halves canvas units to get screen positions: canvas (900, 900) becomes (450, 450).
    /// </summary>
    private static Vector2 Px(float x, float y) => new(x / 2f, y / 2f);

    [Fact]
    public void Toggle_flips_on_tap_and_shows_its_mark()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var toggle = UIFactory.CreateToggle(canvas.transform, "Music", "Music", Color.white, Color.green, Color.black);
        var rt = toggle.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(400, 100);
        rt.anchoredPosition = Vector2.Zero;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        e.Step();
        UiTestKit.Tap(e, Px(30, 50));
        e.Steps(10);
        Assert.False(toggle.isOn);
        Assert.Equal(0f, toggle.graphic!.canvasRendererColor.a, 3);
        // This change is silent, so the list holds just the two taps. Both report false because
        // the toggle was on before each: it starts on and is put back on here.
        toggle.SetIsOnWithoutNotify(true);
        UiTestKit.Tap(e, Px(30, 50));
        Assert.Equal([false, false], values);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sorting_order_draws_and_catches_above_a_later_canvas()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var low = UiTestKit.Canvas(0);
        var popupRt = UiTestKit.Box(low.transform, "Popup", 0, 0, 600, 600);
        var popup = popupRt.gameObject.AddComponent<Canvas>();
        popup.overrideSorting = true;
        popup.sortingOrder = 20;
        UiTestKit.ButtonBox(popupRt.transform, "PopupButton", 0, 0, 600, 600, log);
        var mid = UiTestKit.Canvas(10);
        UiTestKit.ButtonBox(mid.transform, "Middle", 0, 0, 1080, 1920, log);
        e.Step();
        // Both boxes cover (100, 100), and order 20 beats order 10 although the popup's parent
        // canvas has order 0. The popup ends at 600, so (900, 900) reaches Middle.
        UiTestKit.Tap(e, Px(100, 100));
        UiTestKit.Tap(e, Px(900, 900));
        Assert.Equal(["PopupButton", "Middle"], log);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var outer = UiTestKit.Box(canvas.transform, "Outer", 0, 0, 500, 500);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiTestKit.Box(outer.transform, "Inner", 0, 0, 500, 500);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var img = UiTestKit.ImageBox(inner.transform, "Img", 0, 0, 100, 100);
        e.Step();
        var item = e.Context.GetSystem<UISystem>().Layers.SelectMany(l => l.items).Single(i => i.graphic == img);
        // Nested groups at 0.5 give 0.5 * 0.5 = 0.25; once the inner one ignores its parents, its
        // own 0.5 is left.
        Assert.Equal(0.25f, item.alpha, 4);
        innerGroup.ignoreParentGroups = true;
        e.Step();
        item = e.Context.GetSystem<UISystem>().Layers.SelectMany(l => l.items).Single(i => i.graphic == img);
        Assert.Equal(0.5f, item.alpha, 4);
    }
}
