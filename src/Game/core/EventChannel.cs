using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A shared channel that scene components signal through without holding references to each other.
/// Listeners subscribe while enabled; a raise calls them from the last registered to the first.
/// </summary>
public abstract class EventChannel<T>
{
    public readonly List<EventChannelListener<T>> eventListeners = new();

    public string name { get; set; } = "";

    public void RegisterListener(EventChannelListener<T> listener)
    {
        if (!eventListeners.Contains(listener)) eventListeners.Add(listener);
    }

    public void UnregisterListener(EventChannelListener<T> listener) => eventListeners.Remove(listener);

    public void Raise(T value)
    {
        // Walk a copy: a listener may unsubscribe itself (or another) while it responds.
        var snapshot = eventListeners.ToArray();
        for (int i = snapshot.Length - 1; i >= 0; i--) snapshot[i].OnEventRaised(value);
    }
}

/// <summary>Subscribes to a channel while enabled and answers each raise with its responses.</summary>
public abstract class EventChannelListener<T> : Behaviour
{
    public EventChannel<T>? Event;
    public List<Action<T>> Response = new();

    protected override void OnEnable() => Event?.RegisterListener(this);

    protected override void OnDisable() => Event?.UnregisterListener(this);

    public virtual void OnEventRaised(T value)
    {
        foreach (var r in Response.ToArray()) r(value);
    }
}

/// <summary>Raises its channel when triggered by a button or an animation event.</summary>
public abstract class EventChannelDispatcher<T> : Behaviour
{
    public EventChannel<T>? RaiseEvent;

    public void OnTriggerEvent(T value) => RaiseEvent?.Raise(value);
}

/// <summary>Payload of a channel without a value.</summary>
public readonly struct Unit;
