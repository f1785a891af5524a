/*
 * Drives scroll views and input fields through simulated pointer, wheel and key input, and checks
 * the resulting state. The scroll tests share a list built by List, whose content is taller than
 * its view, and give pointer positions in canvas units through Px. Input is queued on the engine's
 * input object and takes effect when a frame is stepped, whereas values assigned directly to a
 * control are checked without a step.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class ScrollAndFieldTests
{
    /// <summary>
    /// The view is 800 x 1000 units with its corner at (100, 100). Twenty rows of 100 with no
    /// spacing make 2000 of content, which leaves a scroll range of 1000; changing the row count or
    /// height changes the numbers the tests expect.
    /// </summary>
    private static ScrollRect List(TestEngine e, ScrollRect.MovementType movement, int rows = 20)
    {
        var canvas = UiTestKit.Canvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "Scroll", spacing: 0);
        var rt = scroll.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(800, 1000);
        rt.anchoredPosition = new Vector2(100, 100);
        scroll.movementType = movement;
        for (int i = 0; i < rows; i++)
            UiTestKit.ImageBox(scroll.content!.transform, "Row" + i, 0, 0, 800, 100).gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        // Frames must run before a test drags, so that the layout can size the content from its
        // rows.
        e.Steps(2);
        return scroll;
    }

    /// <summary>
    /// Turns canvas units into screen pixels for the 0.5 scale: (500, 600) is pixel (250, 300).
    /// </summary>
    private static Vector2 Px(float x, float y) => new(x / 2f, y / 2f);

    [Fact]
    public void Clamped_content_never_leaves_the_view()
    {
        using var e = new TestEngine();
        var scroll = List(e, ScrollRect.MovementType.Clamped);
        // Pull down (towards the start): nothing to show above the first row.
        UiTestKit.Drag(e, Px(500, 600), Px(500, 200), 4);
        e.Steps(30);
        Assert.Equal(0, scroll.content!.anchoredPosition.Y, 3);
        // The normalized position runs opposite to the content offset: 1 at the first row, where
        // the offset is 0, and 0 at the last row, where it is 1000.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // A long push up stops at the last row: 2000 of content in a 1000 view.
        UiTestKit.Drag(e, Px(500, 150), Px(500, 1050), 3);
        // One drag moves the pointer by 900 units, less than the range of 1000, so a second one is
        // needed to push past the end.
        UiTestKit.Drag(e, Px(500, 150), Px(500, 1050), 3);
        e.Steps(120);
        Assert.Equal(1000, scroll.content!.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_springs_back_and_inertia_carries_a_flick()
    {
        using var e = new TestEngine();
        var scroll = List(e, ScrollRect.MovementType.Elastic);
        UiTestKit.Drag(e, Px(500, 600), Px(500, 200), 4);
        Assert.True(scroll.content!.anchoredPosition.Y < -10, "an elastic list can be pulled past its start");
        e.Steps(90);
        // Rounded to whole units, since the spring may still be a fraction away from rest after 90
        // frames.
        Assert.Equal(0, scroll.content.anchoredPosition.Y, 0);
        // A quick flick keeps moving after the release.
        UiTestKit.Drag(e, Px(500, 300), Px(500, 600), 3);
        // Drag steps one frame after the release, so this position already includes that frame;
        // the growth measured below comes from later frames alone.
        float released = scroll.content.anchoredPosition.Y;
        e.Steps(10);
        Assert.True(scroll.content.anchoredPosition.Y > released + 20, $"{released} -> {scroll.content.anchoredPosition.Y}");
    }

    [Fact]
    public void Wheel_and_normalized_position_scroll_the_list()
    {
        using var e = new TestEngine();
        var scroll = List(e, ScrollRect.MovementType.Clamped);
        // The pointer must rest over the list for the wheel to reach it; (500, 600) lies inside
        // the view, which spans 100 to 900 by 100 to 1100.
        e.Context.Input.Move(Px(500, 600));
        e.Context.Input.AddScroll(-2f);
        e.Step();
        // A negative wheel value moves towards the end, so two notches down raise the offset by
        // twice the sensitivity.
        Assert.Equal(2 * scroll.scrollSensitivity, scroll.content!.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1000, scroll.content.anchoredPosition.Y, 1);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(500, scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Input_field_takes_typed_text_and_submits_on_enter()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var field = UIFactory.CreateInputField(canvas.transform, "Command", "type here", Color.white, Color.black);
        var frt = field.GetComponent<RectTransform>()!;
        frt.anchorMin = frt.anchorMax = frt.pivot = Vector2.Zero;
        frt.sizeDelta = new Vector2(800, 120);
        frt.anchoredPosition = new Vector2(100, 100);
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        e.Step();
        Assert.True(field.placeholder!.enabled);
        // The field covers 100 to 900 by 100 to 220 units, so this tap lands in it and gives it
        // the focus that typing needs.
        UiTestKit.Tap(e, Px(300, 150));
        Assert.True(field.isFocused);
        foreach (var c in "goto 12") e.Context.Input.AddTypedChar(c);
        // All seven characters were queued before this step, so a single frame has to take them
        // all, in order.
        e.Step();
        Assert.Equal("goto 12", field.text);
        Assert.Equal("goto 12", field.textComponent!.text);
        // Key 259 removes the last character. It is held for one frame and up for the next, so one
        // press deletes just the "2".
        e.Context.Input.SetKey(259, true);
        e.Step();
        e.Context.Input.SetKey(259, false);
        e.Step();
        Assert.Equal("goto 1", field.text);
        // Key 257 submits: the listener gets the current text once and the field gives up its
        // focus.
        e.Context.Input.SetKey(257, true);
        e.Step();
        e.Context.Input.SetKey(257, false);
        Assert.Equal(["goto 1"], submitted);
        Assert.False(field.isFocused);
        // Losing focus does not bring the placeholder back, because the field was not left empty.
        Assert.False(field.placeholder.enabled);
    }

    [Fact]
    public void Number_field_refuses_letters_and_respects_the_limit()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var field = UIFactory.CreateInputField(canvas.transform, "N", "", Color.white, Color.black);
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 4;
        field.text = "-12a34567";
        // The letter is dropped before the limit counts: "-12a34567" becomes "-1234567" and then
        // its first four characters, sign included. Cutting first would leave "-12". The filter
        // works on assignment, so type and limit are set before the text.
        Assert.Equal("-123", field.text);
    }
}
