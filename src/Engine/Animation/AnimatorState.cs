namespace Kitchenette.Engine;

/// <summary>A named state of a controller: a clip played at a speed, and the transitions leaving it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        this.controller = controller;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
        this.speed = speed;
        this.index = index;
    }

    internal AnimatorController controller { get; }
    internal int index { get; }

    public string name { get; }
    public int nameHash { get; }
    /// <summary>The clip; a state without one lasts one second and changes nothing.</summary>
    public AnimationClip? clip { get; set; }
    /// <summary>Playback rate of this state, multiplied with the animator's speed.</summary>
    public float speed { get; set; }
    public string tag { get; set; } = "";

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>The state's length at speed 1: the clip's length, or 1 s without a clip.</summary>
    public float clipLength => clip == null ? 1f : clip.length;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(controller, destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken when this state's clip has played to its end.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float duration = 0f)
        => AddTransition(destination).AfterExitTime(1f).WithDuration(duration);

    public override string ToString() => name;
}
