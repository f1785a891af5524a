/*
 * Maps event types to callbacks for one object. The event system finds this component through the
 * handler interfaces it implements; each interface method passes its data to Fire with the
 * matching type, and Fire invokes the entries registered for it. Because the interfaces are
 * implemented whether or not an entry exists, the upward search for a handler stops here while the
 * component is live, and objects above do not get the event.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Forwards the pointer events that reach its object to callbacks, per event type (a level's full-screen input
/// surface binds its press, release and drag to the level this way). It takes every pointer event that bubbles
/// to it, also those it has no callback for.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    public sealed class TriggerEvent : UIEvent<BaseEventData>;

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Left out of the automatic field copy; OnCloned fills it with entries that belong to the
    /// copy.
    /// </summary>
    [NotCloned] private List<Entry> entries = new();

    /// <summary>
    /// Hands out the live list, so changes made to it take effect at the next event. Assigning null
    /// leaves an empty list.
    /// </summary>
    public List<Entry> triggers
    {
        get => entries;
        set => entries = value ?? new List<Entry>();
    }

    /// <summary>Adds a callback for one event type.</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> callback)
    {
        // Reuses the first entry of this type, so repeated calls add listeners to one entry.
        // Entries put in through triggers may still repeat a type, and Fire then runs them in list
        // order.
        foreach (var e in entries)
        {
            if (e.eventID != type) continue;
            e.callback.AddListener(callback);
            return;
        }
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(callback);
        entries.Add(entry);
    }

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        // The index loop reads Count again on each pass, so a callback may add an entry without
        // the exception a foreach would throw. An entry appended for the same type is invoked in
        // this same pass.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].eventID == id) entries[i].callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // New Entry and TriggerEvent objects are needed as well as a new list; with shared
        // entries, a listener added to the copy would also fire on the original.
        entries = new List<Entry>();
        foreach (var e in ((EventTrigger)original).entries)
        {
            var copy = new Entry { eventID = e.eventID };
            copy.callback.CopyFrom(e.callback);
            entries.Add(copy);
        }
    }
}
