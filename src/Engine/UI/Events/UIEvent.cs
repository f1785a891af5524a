namespace Kitchenette.Engine;

/// <summary>
/// A list of callbacks an interface control raises (a button's click, a field's submit). Listeners run in the
/// order they were added; one that throws is logged and the rest still run. When a template is instantiated,
/// listeners that are methods of components inside the copied tree are re-bound to the copies, so templates
/// wire their buttons with method groups (<c>button.onClick.AddListener(view.OnClose)</c>).
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Copies the listeners of <paramref name="source"/>, re-bound to cloned components where it applies.</summary>
    internal void CopyFrom(UIEvent source)
    {
        listeners.Clear();
        foreach (var l in source.listeners) listeners.Add(CloneRemap.Delegate(l));
        dirty = true;
    }
}
