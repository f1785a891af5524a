/*
 * Closes the generic dispatcher over concrete payload types; audio clips travel as plain object,
 * so the compiler checks nothing about them.
 */
using System.Numerics;

namespace Kitchenette;

public sealed class BasicEventDispatcher : EventChannelDispatcher<Unit>
{
    /// <summary>
    /// Supplies the empty Unit payload to the inherited one-argument overload.
    /// </summary>
    public void OnTriggerEvent() => OnTriggerEvent(default);
}

public sealed class BoolEventDispatcher : EventChannelDispatcher<bool>;
public sealed class FloatEventDispatcher : EventChannelDispatcher<float>;
public sealed class VectorEventDispatcher : EventChannelDispatcher<Vector3>;
public sealed class AudioClipEventDispatcher : EventChannelDispatcher<object>;
