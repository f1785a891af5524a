/*
 * Gives the generic channel, listener and dispatcher one concrete type per payload. A dispatcher
 * raises its channel, and the channel calls OnEventRaised on each registered listener, which runs
 * its responses. The Basic types carry no value: they send a default Unit and hide it behind
 * overloads without arguments.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

public sealed class BasicEvent : EventChannel<Unit>
{
    public void Raise() => Raise(default);
}

public sealed class BoolEvent : EventChannel<bool>;
public sealed class IntEvent : EventChannel<int>;
public sealed class FloatEvent : EventChannel<float>;
public sealed class StringEvent : EventChannel<string>;
public sealed class StringArrayEvent : EventChannel<string[]>;
public sealed class VectorEvent : EventChannel<Vector3>;
public sealed class RectEvent : EventChannel<Rect>;
public sealed class TextureEvent : EventChannel<Texture2D>;
public sealed class AudioClipEvent : EventChannel<object>;

/// <summary>Listener of a <see cref="BasicEvent"/>; its responses take no argument.</summary>
public sealed class BasicEventListener : EventChannelListener<Unit>
{
    /// <summary>
    /// Hides the inherited list rather than replacing it: actions added through a reference of the
    /// base type land in the other list, which OnEventRaised below does not read.
    /// </summary>
    public new List<Action> Response = new();

    public override void OnEventRaised(Unit value)
    {
        // Walks a copy, so a response may add or remove responses while it runs.
        foreach (var r in Response.ToArray()) r();
    }
}

public sealed class BoolEventListener : EventChannelListener<bool>;
public sealed class IntEventListener : EventChannelListener<int>;
public sealed class FloatEventListener : EventChannelListener<float>;
public sealed class StringEventListener : EventChannelListener<string>;
public sealed class StringArrayEventListener : EventChannelListener<string[]>;
public sealed class VectorEventListener : EventChannelListener<Vector3>;
public sealed class RectEventListener : EventChannelListener<Rect>;
public sealed class TextureEventListener : EventChannelListener<Texture2D>;
public sealed class AudioClipEventListener : EventChannelListener<object>;

public sealed class BasicEventDispatcher : EventChannelDispatcher<Unit>
{
    /// <summary>
    /// Calls the inherited one-argument overload with an empty payload, so a trigger needs no
    /// value.
    /// </summary>
    public void OnTriggerEvent() => OnTriggerEvent(default);
}

public sealed class BoolEventDispatcher : EventChannelDispatcher<bool>;
public sealed class FloatEventDispatcher : EventChannelDispatcher<float>;
public sealed class VectorEventDispatcher : EventChannelDispatcher<Vector3>;
public sealed class AudioClipEventDispatcher : EventChannelDispatcher<object>;
