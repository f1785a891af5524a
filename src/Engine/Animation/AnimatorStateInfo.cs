namespace Kitchenette.Engine;

/// <summary>A snapshot of a state an animator plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
    }

    internal AnimatorState? State { get; }

    public string name => State?.name ?? "";
    public int shortNameHash => State?.nameHash ?? 0;
    public int fullPathHash => State == null ? 0 : Animator.StringToHash("Base Layer." + State.name);
    public string tag => State?.tag ?? "";

    /// <summary>Play time over the state's length: 0 at the start, 1 at the end; counts on past 1 (loops and held ends).</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds the state takes at its current speed.</summary>
    public float length { get; }

    /// <summary>The state's speed times the animator's.</summary>
    public float speed { get; }

    public bool loop => State?.clip?.isLooping ?? false;

    /// <summary>True for the state's name, with or without the "Base Layer." prefix.</summary>
    public bool IsName(string name)
    {
        if (State == null) return false;
        if (name == State.name) return true;
        const string prefix = "Base Layer.";
        return name.Length == prefix.Length + State.name.Length && name.StartsWith(prefix, StringComparison.Ordinal)
            && name.EndsWith(State.name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => State != null && State.tag == tag;
}
