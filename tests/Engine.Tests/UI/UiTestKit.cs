/*
 * Supplies the shared scene builders, pointer gestures and event recorder for the interface tests.
 * The builders stack: ButtonBox adds a button to an ImageBox, which adds an image to a Box placed
 * in canvas units. Gestures take screen pixels instead, and they step the engine themselves after
 * each input change, so a caller need not step again for the events to be delivered.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

/// <summary>Builds interface scenes for tests and drives a pointer through them.</summary>
internal static class UiTestKit
{
    /// <summary>
    /// The sorting order goes into the name, so canvases at different orders can be told apart.
    /// </summary>
    public static Canvas Canvas(int sortingOrder = 0) => UIFactory.CreateCanvas("Canvas " + sortingOrder, sortingOrder);

    /// <summary>A rectangle anchored at the bottom-left of its parent with its pivot there.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
        => UIFactory.CreateRect(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image ImageBox(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = Box(parent, name, x, y, w, h);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Clicks append the button's name to the caller's list, so several buttons can share one list
    /// and show the order in which they were hit.
    /// </summary>
    public static Button ButtonBox(Transform parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var img = ImageBox(parent, name, x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    public static void Tap(TestEngine e, Vector2 screen)
    {
        // Press and release get a frame each; with both in one frame there would be no step in
        // which the pointer is seen down.
        e.Context.Input.Press(screen);
        e.Step();
        e.Context.Input.Release();
        e.Step();
    }

    /// <summary>Presses, moves in steps to <paramref name="to"/>, releases.</summary>
    public static void Drag(TestEngine e, Vector2 from, Vector2 to, int steps = 5)
    {
        e.Context.Input.Press(from);
        e.Step();
        // Counting starts at 1 because the press already covered the start. The last fraction is
        // steps / steps = 1, so the pointer ends exactly on the target. With 4 steps it visits
        // 0.25, 0.5, 0.75 and 1, and the whole drag takes 6 frames.
        for (int i = 1; i <= steps; i++)
        {
            e.Context.Input.Move(Vector2.Lerp(from, to, i / (float)steps));
            e.Step();
        }
        e.Context.Input.Release();
        e.Step();
    }
}

/// <summary>Records the pointer events that reach its object.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Names are added in order of arrival and not cleared here, so a test compares the whole
    /// history, such as "enter down up click exit".
    /// </summary>
    public readonly List<string> events = new();

    public void OnPointerDown(PointerEventData eventData) => events.Add("down");
    public void OnPointerUp(PointerEventData eventData) => events.Add("up");
    public void OnPointerClick(PointerEventData eventData) => events.Add("click");
    public void OnBeginDrag(PointerEventData eventData) => events.Add("begindrag");
    public void OnDrag(PointerEventData eventData) => events.Add("drag");
    public void OnEndDrag(PointerEventData eventData) => events.Add("enddrag");
    public void OnPointerEnter(PointerEventData eventData) => events.Add("enter");
    public void OnPointerExit(PointerEventData eventData) => events.Add("exit");
}
