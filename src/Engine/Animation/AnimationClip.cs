namespace Kitchenette.Engine;

/// <summary>
/// Curves over time on an object tree and events at times. A clip either loops or holds its last pose;
/// <see cref="length"/> is its duration in seconds. Clips are shared between animators; build them with
/// <see cref="ClipBuilder"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(AnimationCurveBinding binding, AnimationCurve curve)> curves = new();
    private readonly List<AnimationEvent> events = new();
    private float clipLength = -1f;

    public AnimationClip(string name) => this.name = name;

    public string name { get; set; }

    /// <summary>Seconds; defaults to the last key or event time.</summary>
    public float length
    {
        get
        {
            if (clipLength >= 0f) return clipLength;
            float end = 0f;
            foreach (var (_, c) in curves) end = MathF.Max(end, c.endTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
        set => clipLength = MathF.Max(0f, value);
    }

    /// <summary>True: the clip starts again after its end. False: it holds its last pose.</summary>
    public bool isLooping { get; set; }

    /// <summary>Bumped on every change, so animators rebind.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<(AnimationCurveBinding binding, AnimationCurve curve)> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Sets (or with null removes) the curve of a binding.</summary>
    public void SetCurve(string relativePath, Type? componentType, string property, AnimationCurve? curve)
    {
        var b = new AnimationCurveBinding(relativePath ?? "", componentType == typeof(GameObject) ? null : componentType, property);
        int i = curves.FindIndex(c => c.binding == b);
        if (curve == null)
        {
            if (i >= 0) curves.RemoveAt(i);
        }
        else if (i >= 0) curves[i] = (b, curve);
        else curves.Add((b, curve));
        Version++;
    }

    public AnimationCurve? GetCurve(string relativePath, Type? componentType, string property)
    {
        var b = new AnimationCurveBinding(relativePath ?? "", componentType == typeof(GameObject) ? null : componentType, property);
        foreach (var (binding, curve) in curves)
            if (binding == b) return curve;
        return null;
    }

    public void AddEvent(AnimationEvent e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].time > e.time) i--;
        events.Insert(i, e);
        Version++;
    }

    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }

    public override string ToString() => $"{name} ({length:0.###} s{(isLooping ? ", loop" : "")})";
}
