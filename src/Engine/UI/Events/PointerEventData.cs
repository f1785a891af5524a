using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>The state of one pointer (finger, or the mouse as finger 0) as the event system tracks it.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public enum FramePressState
    {
        Pressed = 0,
        Released = 1,
        PressedAndReleased = 2,
        NotChanged = 3,
    }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>Finger id of the touch (0 for the first finger and the mouse).</summary>
    public int pointerId;
    /// <summary>Current position in screen pixels, origin at the bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public float clickTime;
    public int clickCount;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;

    /// <summary>Object under the pointer that received the enter event.</summary>
    public GameObject? pointerEnter;
    /// <summary>Object that received the press (the nearest press or click handler), until the release.</summary>
    public GameObject? pointerPress;
    /// <summary>The previous press target (for counting double clicks).</summary>
    public GameObject? lastPress;
    /// <summary>The object hit by the press, handler or not.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The nearest drag handler of the pressed object.</summary>
    public GameObject? pointerDrag;
    /// <summary>The nearest click handler of the pressed object.</summary>
    public GameObject? pointerClick;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Objects that received an enter event and no exit yet, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    public ICanvasCamera? enterEventCamera;
    public ICanvasCamera? pressEventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString()
        => $"Pointer {pointerId} at {position} (press {pressPosition}, drag {dragging}, press target {pointerPress?.name ?? "none"})";
}
