namespace Kitchenette.Engine;

/// <summary>
/// A call at a time of a clip: the animator calls the operation named <see cref="functionName"/> on every
/// behaviour of its object that has one (no parameter, or one parameter of the argument's type).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public AnimationEvent(float time, string functionName, string argument) : this(time, functionName)
    {
        stringParameter = argument;
        argumentValue = argument;
    }

    public AnimationEvent(float time, string functionName, float argument) : this(time, functionName)
    {
        floatParameter = argument;
        argumentValue = argument;
    }

    public AnimationEvent(float time, string functionName, int argument) : this(time, functionName)
    {
        intParameter = argument;
        argumentValue = argument;
    }

    public AnimationEvent(float time, string functionName, object? argument) : this(time, functionName)
    {
        objectReferenceParameter = argument;
        argumentValue = argument;
    }

    /// <summary>Seconds from the clip's start, within [0, length].</summary>
    public float time { get; }
    public string functionName { get; }
    public string? stringParameter { get; }
    public float floatParameter { get; }
    public int intParameter { get; }
    public object? objectReferenceParameter { get; }

    /// <summary>The argument as given, boxed once; passed to a receiver whose parameter is an object.</summary>
    internal object? argumentValue { get; }

    public override string ToString() => FormattableString.Invariant($"{functionName} @ {time}");
}
