using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Turns the frame's touches (finger 0 first; in the window the mouse is finger 0) into pointer events, at the
/// start of every frame, against the layout the player saw last: press, release, click (press and release on
/// the same handler with no drag in between), drag begin, drag and drag end once a press has moved
/// <see cref="pixelDragThreshold"/> pixels, drop, enter and exit; the scroll wheel scrolls what lies under the
/// mouse. An event goes to the top-most graphic that catches ray casts and bubbles up to the nearest object
/// with a handler. Where the interface has nothing under the pointer, registered world raycasters are asked
/// (see <see cref="IPointerRaycaster"/>), then the fallback handlers (a level's input surface).
/// </summary>
public sealed class EventSystem : IFrameStartSystem
{
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> pointerIdsToRemove = new();
    private readonly List<RaycastResult> raycastBuffer = new();
    private readonly List<IPointerRaycaster> raycasters = new();
    private readonly List<GameObject> fallbackHandlers = new();
    private readonly HashSet<int> seenFingers = new();
    private GameObject? selected;
    private bool selecting;
    private BaseEventData? baseData;

    public int Order => -100;

    public static EventSystem current => EngineContext.Current.GetSystem<EventSystem>();

    internal static bool HasCurrent => EngineContext.HasCurrent && EngineContext.Current.FindSystem<EventSystem>() != null;

    /// <summary>False stops all pointer processing (presses in progress are released without a click).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Distance in pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds between two presses for them to count as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>Highlight what the mouse is over without a press (window only; headless runs see touches only).</summary>
    public bool hoverWithMouse { get; set; } = true;

    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    public bool alreadySelecting => selecting;

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, baseData ??= new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? go, BaseEventData? eventData)
    {
        if (selecting) return;
        if (go is not null && !go) go = null;
        if (ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            var data = eventData ?? (baseData ??= new BaseEventData(this));
            var old = selected;
            selected = go;
            if (old is not null && old) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    public void RegisterRaycaster(IPointerRaycaster raycaster)
    {
        if (raycasters.Contains(raycaster)) return;
        raycasters.Add(raycaster);
        raycasters.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void UnregisterRaycaster(IPointerRaycaster raycaster) => raycasters.Remove(raycaster);

    /// <summary>
    /// An object that receives the pointer events nothing else takes (the newest first). Its handlers see the
    /// events as if it had been hit.
    /// </summary>
    public void AddFallbackHandler(GameObject target)
    {
        fallbackHandlers.Remove(target);
        fallbackHandlers.Add(target);
    }

    public void RemoveFallbackHandler(GameObject target) => fallbackHandlers.Remove(target);

    /// <summary>Everything under the pointer: interface graphics top-most first, then world raycaster hits.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var ui = EngineContext.Current.FindSystem<UISystem>();
        ui?.Raycast(eventData.position, results);
        foreach (var r in raycasters)
        {
            int before = results.Count;
            try
            {
                r.Raycast(eventData, results);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                results.RemoveRange(before, results.Count - before);
            }
        }
        for (int i = 0; i < results.Count; i++)
        {
            var x = results[i];
            x.index = i;
            results[i] = x;
        }
    }

    /// <summary>Whether the pointer (finger 0 or the mouse when <paramref name="pointerId"/> is negative) is over an interface graphic or a world raycaster hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        int id = pointerId < 0 ? 0 : pointerId;
        if (pointers.TryGetValue(id, out var p) && p.pointerCurrentRaycast.isValid) return true;
        if (pointerId >= 0 && pointerId != 0) return false;
        var probe = GetPointer(-2);
        probe.position = EngineContext.Current.Input.MousePosition;
        RaycastAll(probe, raycastBuffer);
        return raycastBuffer.Count > 0;
    }

    private PointerEventData GetPointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(this) { pointerId = id };
            pointers[id] = p;
        }
        return p;
    }

    public void FrameStart()
    {
        var input = EngineContext.Current.Input;
        if (!enabled)
        {
            ReleaseAll();
            return;
        }
        seenFingers.Clear();
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A full-screen ad (or the banner under the finger) takes the touch; the interface never sees it.
            if (AdNetwork.BlocksTouch(t)) continue;
            seenFingers.Add(t.fingerId);
            ProcessTouch(t);
        }
        if (hoverWithMouse && EngineContext.Current.HasWindow && !seenFingers.Contains(0)) ProcessHover(input.MousePosition);
        float wheel = input.ScrollDelta;
        if (wheel != 0) ProcessScroll(input.MousePosition, wheel);
        DropStale();
    }

    private void ProcessTouch(Touch touch)
    {
        var data = GetPointer(touch.fingerId);
        bool pressed = touch.phase == TouchPhase.Began;
        bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.Reset();
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Vector2.Zero;
        data.delta = pressed ? Vector2.Zero : touch.deltaPosition;
        data.position = touch.position;
        data.pointerCurrentRaycast = FirstHit(data);
        var over = data.pointerCurrentRaycast.gameObject ?? Fallback();
        if (pressed) Press(data, over);
        if (released)
        {
            Release(data, over, touch.phase == TouchPhase.Ended);
            pointers.Remove(touch.fingerId);
            return;
        }
        HandleEnterExit(data, over);
        Drag(data);
    }

    private RaycastResult FirstHit(PointerEventData data)
    {
        RaycastAll(data, raycastBuffer);
        return raycastBuffer.Count > 0 ? raycastBuffer[0] : default;
    }

    private GameObject? Fallback()
    {
        for (int i = fallbackHandlers.Count - 1; i >= 0; i--)
        {
            var f = fallbackHandlers[i];
            if (f is null || !f)
            {
                fallbackHandlers.RemoveAt(i);
                continue;
            }
            if (f.activeInHierarchy) return f;
        }
        return null;
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null, data);
        if (data.pointerEnter != over) HandleEnterExit(data, over);
        var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        newPressed ??= newClick;
        float now = EngineContext.Current.Time.unscaledTime;
        if (newPressed != null && newPressed == data.lastPress)
        {
            data.clickCount = now - data.clickTime < doubleClickTime ? data.clickCount + 1 : 1;
        }
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = newPressed;
        data.rawPointerPress = over;
        data.pointerClick = newClick;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? over, bool allowClick)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (allowClick && data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.lastPress = data.pointerPress;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
        HandleEnterExit(data, null);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            bool past = !data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
            if (!past) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is not null && !target) target = null;
        if (target == null || data.pointerEnter == null)
        {
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (target == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target) return;
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && t == common.transform) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t != null; t = t.parent)
        {
            if (common != null && t == common.transform) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private void ProcessHover(Vector2 position)
    {
        var data = GetPointer(0);
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        data.pointerCurrentRaycast = FirstHit(data);
        HandleEnterExit(data, data.pointerCurrentRaycast.gameObject);
    }

    private void ProcessScroll(Vector2 position, float wheel)
    {
        var data = GetPointer(-1);
        data.Reset();
        data.position = position;
        data.scrollDelta = new Vector2(0, wheel);
        data.pointerCurrentRaycast = FirstHit(data);
        var over = data.pointerCurrentRaycast.gameObject ?? Fallback();
        ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>Forgets presses whose finger vanished without an end (a host reset, a disabled system).</summary>
    private void DropStale()
    {
        pointerIdsToRemove.Clear();
        foreach (var (id, p) in pointers)
        {
            if (id < 0 || seenFingers.Contains(id)) continue;
            if (p.pointerPress != null || p.dragging) pointerIdsToRemove.Add(id);
        }
        foreach (var id in pointerIdsToRemove)
        {
            if (pointers.Remove(id, out var p)) Release(p, null, false);
        }
    }

    private void ReleaseAll()
    {
        pointerIdsToRemove.Clear();
        foreach (var (id, _) in pointers) pointerIdsToRemove.Add(id);
        foreach (var id in pointerIdsToRemove)
        {
            if (!pointers.Remove(id, out var p)) continue;
            if (p.pointerPress != null || p.dragging || p.pointerEnter != null) Release(p, null, false);
        }
    }
}
