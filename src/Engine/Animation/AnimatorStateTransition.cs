namespace Kitchenette.Engine;

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions hold and, with an exit
/// time, once the source state's normalized time has reached <see cref="exitTime"/>. Triggers among the
/// conditions are reset when it is taken. <see cref="duration"/> seconds of cross-fade (0 snaps).
/// Fluent setters keep controller definitions short.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        destinationState = destination;
    }

    internal AnimatorController controller { get; }

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool hasExitTime { get; set; }
    /// <summary>Normalized time of the source state (1 = its end; 2 = the end of its second loop).</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Cross-fade length in seconds of state time.</summary>
    public float duration { get; set; }
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset { get; set; }
    /// <summary>For any-state transitions: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>When a bool parameter has the value (adds the parameter to the controller when missing).</summary>
    public AnimatorStateTransition When(string boolParameter, bool value)
    {
        controller.EnsureParameter(boolParameter, AnimatorControllerParameterType.Bool);
        return AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, boolParameter);
    }

    /// <summary>When the trigger is set (adds the trigger to the controller when missing).</summary>
    public AnimatorStateTransition WhenTrigger(string trigger)
    {
        controller.EnsureParameter(trigger, AnimatorControllerParameterType.Trigger);
        return AddCondition(AnimatorConditionMode.If, trigger);
    }

    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorStateTransition WhenEquals(string intParameter, int value) => AddCondition(AnimatorConditionMode.Equals, intParameter, value);
    public AnimatorStateTransition WhenNotEqual(string intParameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, intParameter, value);

    public AnimatorStateTransition AfterExitTime(float normalizedExitTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedOffset)
    {
        offset = normalizedOffset;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        canTransitionToSelf = allowed;
        return this;
    }
}
