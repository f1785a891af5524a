namespace Kitchenette.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, named states with their clips and
/// transitions, transitions from any state, and a default state (the first one added unless set).
/// Controllers are shared between animators; each animator keeps its own parameter values and time.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorStateTransition> anyState = new();
    private AnimatorState? defaultStateValue;

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; set; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyState;

    /// <summary>Bumped when parameters or states are added, so animators rebind.</summary>
    public int Version { get; private set; }

    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (states.Count > 0 ? states[0] : null);
        set
        {
            defaultStateValue = value;
            Version++;
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (FindParameterIndex(name) >= 0) throw new ArgumentException($"Parameter '{name}' already exists in {this.name}.");
        var p = new AnimatorControllerParameter(name, type);
        parameters.Add(p);
        Version++;
        return p;
    }

    public AnimatorController AddBool(string name, bool initial = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).defaultBool = initial;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorController AddFloat(string name, float initial = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = initial;
        return this;
    }

    public AnimatorController AddInt(string name, int initial = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).defaultInt = initial;
        return this;
    }

    internal void EnsureParameter(string name, AnimatorControllerParameterType type)
    {
        if (FindParameterIndex(name) < 0) AddParameter(name, type);
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists in {this.name}.");
        var s = new AnimatorState(this, name, clip, speed, states.Count);
        states.Add(s);
        Version++;
        return s;
    }

    /// <summary>A transition that can leave whatever state plays.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(this, destination);
        anyState.Add(t);
        return t;
    }

    /// <summary>
    /// A state entered from any state when the trigger of the same name (or <paramref name="trigger"/>) is set,
    /// optionally returning to <paramref name="then"/> when its clip ends. The usual shape of one-shot
    /// animations such as a view's "Show" and "Hide".
    /// </summary>
    public AnimatorState AddTriggeredState(string name, AnimationClip? clip, string? trigger = null, AnimatorState? then = null, float fade = 0f)
    {
        var s = AddState(name, clip);
        AddAnyStateTransition(s).WhenTrigger(trigger ?? name).WithDuration(fade).ToSelf();
        if (then != null) s.AddExitTransition(then);
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in states)
            if (s.nameHash == nameHash) return s;
        return null;
    }

    public int FindParameterIndex(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].name == name) return i;
        return -1;
    }

    public int FindParameterIndex(int nameHash)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].nameHash == nameHash) return i;
        return -1;
    }

    /// <summary>Every clip of the controller's states, each once.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in states)
                if (s.clip != null && !list.Contains(s.clip)) list.Add(s.clip);
            return list.ToArray();
        }
    }

    public override string ToString() => name;
}
