namespace Kitchenette.Engine;

/// <summary>A custom easing curve: the eased fraction (0 at the start, 1 at the end) at <paramref name="time"/> of <paramref name="duration"/>.</summary>
public delegate float EaseFunction(float time, float duration, float overshootOrAmplitude, float period);
