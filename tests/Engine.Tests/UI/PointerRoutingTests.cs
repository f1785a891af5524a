/*
 * Checks which object receives a press, click or drag, and in what order the candidates are tried.
 * A test builds overlapping controls, steps the engine so that they are laid out, feeds pointer
 * input in screen pixels and compares a log of names or events with the expected sequence. Most
 * logs are string lists filled by button listeners; PointerLog components record raw pointer
 * events. FakeWorldRaycaster stands for objects outside the canvases, and ClickCounter shows which
 * copy of a template a listener belongs to.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class PointerRoutingTests
{
    // Canvas units are screen pixels times two (540 x 960 screen, 1080 x 1920 reference).
    private static Vector2 Px(float canvasX, float canvasY) => new(canvasX / 2f, canvasY / 2f);

    [Fact]
    public void Click_goes_to_the_top_most_of_overlapping_buttons()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        UiTestKit.ButtonBox(canvas.transform, "Back", 100, 100, 400, 400, log);
        UiTestKit.ButtonBox(canvas.transform, "Front", 300, 300, 400, 400, log);
        e.Step();
        // The boxes overlap from 300 to 500, so the first tap hits both and the later sibling
        // wins. The second touches Back alone, and the third hits neither and must leave no entry.
        UiTestKit.Tap(e, Px(350, 350));
        UiTestKit.Tap(e, Px(150, 150));
        UiTestKit.Tap(e, Px(900, 900));
        Assert.Equal(["Front", "Back"], log);
    }

    [Fact]
    public void Sorting_order_puts_a_later_canvas_below_an_earlier_one()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var top = UiTestKit.Canvas(10);
        var bottom = UiTestKit.Canvas(0);
        UiTestKit.ButtonBox(top.transform, "Top", 0, 0, 500, 500, log);
        UiTestKit.ButtonBox(bottom.transform, "Bottom", 0, 0, 500, 500, log);
        e.Step();
        // Both boxes cover this point, so only the sorting order separates them; if creation order
        // decided, the log would hold Bottom.
        UiTestKit.Tap(e, Px(100, 100));
        Assert.Equal(["Top"], log);
    }

    [Theory]
    // A group that does not block ray casts lets the press through; a non-interactable button swallows it.
    [InlineData(false, true, true, "Back")]
    [InlineData(true, false, true, "")]
    [InlineData(true, true, false, "")]
    [InlineData(true, true, true, "Front")]
    public void Groups_and_interactability_decide_who_gets_the_click(bool blocks, bool groupInteractable, bool buttonInteractable, string expected)
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        UiTestKit.ButtonBox(canvas.transform, "Back", 0, 0, 600, 600, log);
        var holder = UiTestKit.Box(canvas.transform, "Holder", 0, 0, 600, 600);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = groupInteractable;
        var front = UiTestKit.ButtonBox(holder.transform, "Front", 100, 100, 300, 300, log);
        front.interactable = buttonInteractable;
        e.Step();
        UiTestKit.Tap(e, Px(200, 200));
        // Joining an empty log gives an empty string, so the two cases that expect one also prove
        // that the click did not fall through to Back, which lies under the same point.
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void Press_bubbles_to_the_nearest_handler_and_leaving_the_button_cancels_the_click()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        var button = UiTestKit.ButtonBox(canvas.transform, "Button", 0, 0, 400, 200, log);
        var icon = UiTestKit.ImageBox(button.transform, "Icon", 20, 20, 100, 100);
        e.Step();
        // The tap lands on the icon, which has no click handler of its own, so the event climbs to
        // the button that is its parent.
        UiTestKit.Tap(e, Px(60, 60));
        Assert.Equal(["Button"], log);
        // Press on the button, slide off, release: no click.
        e.Context.Input.Press(Px(60, 60));
        e.Step();
        e.Context.Input.Move(Px(900, 900));
        e.Step();
        e.Context.Input.Release();
        e.Step();
        // The single entry is the one from the first tap; the cancelled press has added nothing.
        Assert.Single(log);
        Assert.True(icon);
    }

    [Theory]
    // Under the threshold: a plain tap. Past it: a drag; the press still clicks the same object when released on it.
    [InlineData(6f, "enter down up click exit")]
    [InlineData(30f, "enter down begindrag drag drag drag up click enddrag exit")]
    public void Drag_starts_past_the_threshold(float movePixels, string expected)
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var img = UiTestKit.ImageBox(canvas.transform, "Surface", 0, 0, 1080, 1920);
        var log = img.gameObject.AddComponent<PointerLog>();
        e.Step();
        // These are raw screen pixels, not canvas units, since the drag threshold is tested
        // against pointer movement. In the longer case the order matters too: the click arrives
        // after the release but before the end of the drag.
        UiTestKit.Drag(e, new Vector2(200, 300), new Vector2(200 + movePixels, 300), 3);
        Assert.Equal(expected, string.Join(" ", log.events));
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_takes_the_press_away_from_the_button()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "Scroll");
        scroll.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        for (int i = 0; i < 20; i++)
        {
            var b = UIFactory.CreateButton(scroll.content!.transform, "Item" + i, "Item " + i, Color.white, Color.black);
            // Twenty rows of 200 units make at least 4000, far more than the 1920-unit canvas, so
            // there is room to scroll.
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
            // The loop variable is shared by all the closures, so without this copy a click would
            // log Item20, the value after the loop.
            int n = i;
            b.onClick.AddListener(() => log.Add("Item" + n));
        }
        e.Steps(2);
        // A tap clicks the item under the finger (the first item fills the top 200 units).
        UiTestKit.Tap(e, Px(500, 1850));
        Assert.Equal(["Item0"], log);
        // Dragging upwards from the same place scrolls and clicks nothing.
        UiTestKit.Drag(e, Px(500, 1850), Px(500, 1850 + 600), 6);
        Assert.Single(log);
        // The finger moves 600 units, but the check asks only for more than 400 and so does not
        // depend on the exact distance scrolled.
        Assert.True(scroll.content!.anchoredPosition.Y > 400, $"content at {scroll.content.anchoredPosition}");
    }

    [Fact]
    public void Events_nothing_catches_go_to_world_raycasters_then_to_the_fallback()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var log = new List<string>();
        UiTestKit.ButtonBox(canvas.transform, "Hud", 0, 1700, 1080, 220, log);
        var surface = new GameObject("Surface");
        var surfaceLog = surface.AddComponent<PointerLog>();
        var world = new GameObject("WorldThing");
        var worldLog = world.AddComponent<PointerLog>();
        // The area is in screen pixels: a 100 x 100 square in the corner, well away from the
        // button at the top of the canvas.
        var raycaster = new FakeWorldRaycaster(world, new Rect(0, 0, 100, 100));
        EventSystem.current.RegisterRaycaster(raycaster);
        EventSystem.current.AddFallbackHandler(surface);
        e.Step();
        // One tap for each stage: inside the world area, then at a point that neither the button
        // nor the area covers, and last on the button.
        UiTestKit.Tap(e, new Vector2(50, 50));
        UiTestKit.Tap(e, new Vector2(300, 300));
        UiTestKit.Tap(e, Px(500, 1800));
        Assert.Contains("click", worldLog.events);
        // Exactly one click here shows that the fallback got the middle tap and neither of the
        // other two.
        Assert.Equal(1, surfaceLog.events.Count(x => x == "click"));
        Assert.Equal(["Hud"], log);
        e.Context.Input.Press(new Vector2(300, 300));
        e.Step();
        // The fallback surface takes events at this point but does not count as an object under
        // the pointer, whereas the world object reached by the move below does.
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        e.Context.Input.Move(new Vector2(50, 50));
        e.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Event_trigger_forwards_press_drag_and_release_of_a_surface()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var surface = UiTestKit.ImageBox(canvas.transform, "InputSurface", 0, 0, 1080, 1920);
        // The image is fully transparent, yet it must still catch the pointer.
        surface.color = Color.clear;
        var trigger = surface.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // Listeners receive the general event data, so the cast is needed to read the pointer id,
        // which is 0 in this test.
        trigger.AddListener(EventTriggerType.PointerDown, d => seen.Add("down " + ((PointerEventData)d).pointerId));
        trigger.AddListener(EventTriggerType.Drag, d => seen.Add("drag"));
        trigger.AddListener(EventTriggerType.PointerUp, d => seen.Add("up"));
        e.Step();
        UiTestKit.Drag(e, new Vector2(100, 100), new Vector2(100, 300), 4);
        // Only the first and last entries are fixed; the number of drag events between them is
        // left open.
        Assert.Equal("down 0", seen[0]);
        Assert.Contains("drag", seen);
        Assert.Equal("up", seen[^1]);
    }

    [Fact]
    public void Raycast_all_lists_graphics_under_the_point_top_most_first()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var a = UiTestKit.ImageBox(canvas.transform, "A", 0, 0, 500, 500);
        var b = UiTestKit.ImageBox(a.transform, "B", 0, 0, 300, 300);
        var c = UiTestKit.ImageBox(canvas.transform, "C", 100, 100, 100, 100);
        // C covers the tested point and was added after A and B, so it would be hit if it were
        // still a ray cast target.
        c.raycastTarget = false;
        var hidden = UiTestKit.ImageBox(canvas.transform, "Masked", 0, 0, 500, 500);
        hidden.gameObject.SetActive(false);
        e.Step();
        var results = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = Px(150, 150) }, results);
        // B is a child of A and is drawn over it, so it comes first and has the greater depth.
        Assert.Equal(["B", "A"], results.Select(r => r.gameObject!.name));
        Assert.True(results[0].depth > results[1].depth);
    }

    [Fact]
    public void Scroll_rect_masks_its_content_from_ray_casts_outside_the_viewport()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "Scroll");
        var srt = scroll.GetComponent<RectTransform>()!;
        // With anchors and pivot in the lower left corner, position and size can be read directly
        // as canvas coordinates: x from 0 to 600, y from 600 to 1000.
        srt.anchorMin = srt.anchorMax = srt.pivot = Vector2.Zero;
        srt.sizeDelta = new Vector2(600, 400);
        srt.anchoredPosition = new Vector2(0, 600);
        for (int i = 0; i < 5; i++)
        {
            var b = UIFactory.CreateButton(scroll.content!.transform, "Row" + i, "Row", Color.white, Color.black);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 300;
            // A copy per pass, because the closures would otherwise all see the final value 5.
            int n = i;
            b.onClick.AddListener(() => log.Add("Row" + n));
        }
        e.Steps(2);
        // The viewport spans 600..1000; row 1 runs from 316 to 616 below its top, so its lower part is clipped.
        UiTestKit.Tap(e, Px(300, 650));
        // This point is 1000 - 450 = 550 below the viewport's top, still within row 1, but under
        // the lower edge at 600, so the mask must reject it. The tap before it, at 350 below the
        // top, is the one logged.
        UiTestKit.Tap(e, Px(300, 450));
        Assert.Equal(["Row1"], log);
    }

    [Fact]
    public void Button_listeners_are_rebound_to_the_copy_of_a_template()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        Resources.RegisterTemplate("UI/Test/Dialog", root =>
        {
            root.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 400);
            var counter = root.AddComponent<ClickCounter>();
            var img = UiTestKit.ImageBox(root.transform, "Ok", 0, 0, 200, 100);
            // The listener is bound to the counter on the template itself. After copying it has to
            // point at the counter of the copy, or clicks on any dialog would be counted on the
            // template.
            img.gameObject.AddComponent<Button>().onClick.AddListener(counter.Count);
        });
        var template = Resources.Load<GameObject>("UI/Test/Dialog")!;
        var first = EngineObject.Instantiate(template, canvas.transform);
        var second = EngineObject.Instantiate(template, canvas.transform);
        first.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -500);
        second.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 500);
        e.Step();
        // Pressing only the second copy must raise its own counter and leave those of the first
        // copy and the template at 0.
        second.transform.Find("Ok")!.GetComponent<Button>()!.Press();
        Assert.Equal(0, first.GetComponent<ClickCounter>()!.count);
        Assert.Equal(1, second.GetComponent<ClickCounter>()!.count);
        Assert.Equal(0, template.GetComponent<ClickCounter>()!.count);
    }

    [Fact]
    public void Button_tint_follows_press_and_disabled_state()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        var b = UiTestKit.ButtonBox(canvas.transform, "B", 0, 0, 400, 400, log);
        var colors = b.colors;
        // With no fade the tint reaches its target within one step; otherwise the checks below
        // could read a colour halfway through.
        colors.fadeDuration = 0f;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0.25f);
        b.colors = colors;
        e.Step();
        Assert.Equal(Color.white, b.targetGraphic!.canvasRendererColor);
        e.Context.Input.Press(Px(100, 100));
        e.Step();
        Assert.Equal(0.5f, b.targetGraphic.canvasRendererColor.r, 3);
        // The press ends before the button is disabled, so the two tints are tested apart.
        e.Context.Input.Release();
        e.Step();
        b.interactable = false;
        e.Step();
        Assert.Equal(0.25f, b.targetGraphic.canvasRendererColor.a, 3);
    }

    /// <summary>
    /// Reports one fixed object for pointer positions inside a screen rectangle, which lets the
    /// test exercise world hits without a camera or colliders.
    /// </summary>
    private sealed class FakeWorldRaycaster : IPointerRaycaster
    {
        private readonly GameObject target;
        private readonly Rect area;

        public FakeWorldRaycaster(GameObject target, Rect area)
        {
            this.target = target;
            this.area = area;
        }

        public void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            // Outside the area nothing is added, so the event moves on to the fallback handler.
            // The distance is a constant, as no other world hit competes with this one.
            if (area.Contains(eventData.position)) results.Add(new RaycastResult { gameObject = target, module = this, distance = 5 });
        }
    }
}

/// <summary>
/// Counts clicks in a component, so that a copied object carries its own counter and a test can
/// tell which copy was clicked.
/// </summary>
internal sealed class ClickCounter : Behaviour
{
    public int count;

    /// <summary>
    /// An instance method, so a listener made from it has this component as its target, and that
    /// target can be swapped for the copy's component.
    /// </summary>
    public void Count() => count++;
}
