/*
 * Closes the generic channel over concrete payload types, so a channel and a listener match only
 * when their type arguments agree; audio clips travel as object.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

public sealed class BasicEvent : EventChannel<Unit>
{
    /// <summary>
    /// Calls the inherited one-argument Raise with an empty Unit.
    /// </summary>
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
