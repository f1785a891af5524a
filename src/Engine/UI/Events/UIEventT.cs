/*
 * Calls the registered callbacks in list order with one value, logging an exception and going on
 * to the next callback. Adding, removing or copying listeners only edits the list and sets the
 * dirty flag; Invoke then rebuilds its array when needed.
 */
namespace Kitchenette.Engine;

/// <summary>A list of callbacks with an argument (a toggle's new value, a field's text, a scroll position); see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        // The loop walks an array, not the list, so a callback may add or remove listeners
        // meanwhile; the change counts from the next Invoke.
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void CopyFrom(UIEvent<T> source)
    {
        listeners.Clear();
        foreach (var l in source.listeners) listeners.Add(CloneRemap.Delegate(l));
        dirty = true;
    }
}
