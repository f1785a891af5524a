/*
 * Delivers events to components by the handler interface they implement. The static delegates each
 * pair one interface with the method to call, so the generic methods can find handlers by type and
 * call them without knowing the event. GetEventHandler climbs from an object to the nearest one
 * with a live handler, Execute calls the handlers on a single object, and ExecuteHierarchy joins
 * the two. The event system also uses the search alone, to decide press, click and drag targets
 * before sending anything.
 */
namespace Kitchenette.Engine;

/// <summary>Sends an interface event to the handlers on an object, or on the nearest object up its hierarchy that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast their data, so they must be given a PointerEventData. With a
    /// plain BaseEventData the cast throws inside Execute, which logs it and still reports a
    /// handler.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Selection data stays uncast, since EventSystem.SetSelectedGameObject can send a plain
    /// BaseEventData.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);

    /// <summary>Calls the handlers of type T on the object itself; true when there was at least one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || !target || !target.activeInHierarchy) return false;
        bool any = false;
        var comps = target.components;
        // The count is taken once so that components a handler appends are not called for this
        // event, while the second loop test guards against a list that got shorter.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            // Liveness is tested just before each call, so a handler that disables a later one on
            // the same object keeps it from running.
            if (c is not T handler || !IsLive(c)) continue;
            // Set before the call, so a handler that throws still counts. The catch lets the
            // remaining handlers run.
            any = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="root"/> upwards, that handles it; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        // Only this one object receives the event; its parents are not tried, and the used flag is
        // not consulted.
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, eventData, function);
        return target;
    }

    /// <summary>The nearest object, from <paramref name="root"/> upwards, with a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root) return null;
        // The climb starts at root itself. An object whose handlers are all disabled is passed
        // over and its parent is tried next.
        for (var t = root.transform; t != null; t = t.parent)
        {
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state to test, so not being destroyed is
    /// enough for them.
    /// </summary>
    private static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
