/*
 * Closes the generic listener over one payload type per class; only the Unit version replaces how
 * responses run.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Listener of a <see cref="BasicEvent"/>; its responses take no argument.</summary>
public sealed class BasicEventListener : EventChannelListener<Unit>
{
    /// <summary>
    /// Hides the inherited Response, so code holding a base-typed reference does not reach this
    /// list.
    /// </summary>
    public new List<Action> Response = new();

    public override void OnEventRaised(Unit value)
    {
        // Iterates over a copy, so a response may add or remove entries mid-loop; an exception
        // skips the remaining ones.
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
