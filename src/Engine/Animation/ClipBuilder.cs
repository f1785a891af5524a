using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Short, declarative clip authoring for content builders. Each call adds a segment from a value to a value
/// over a duration after a delay; segments on the same property join into one curve (a gap between two
/// segments holds the earlier value). Paths name children below the animator's object ("" = itself).
/// <code>
/// var show = new ClipBuilder("Show", 0.35f)
///     .Scale("", Vector3.Zero, Vector3.One, 0.35f, shape: CurveShape.BackOut)
///     .Float&lt;CanvasGroup&gt;("", "alpha", 0f, 1f, 0.2f)
///     .EventAtEnd("OnEndPlayingAnimShow")
///     .Build();
/// </code>
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private float length = -1f;
    private bool loop;
    private readonly Dictionary<AnimationCurveBinding, List<Keyframe>> curves = new();
    private readonly List<AnimationCurveBinding> order = new();
    private readonly List<(float time, string function, object? arg, int kind)> events = new();

    public ClipBuilder(string name, float length = -1f)
    {
        this.name = name;
        this.length = length;
    }

    public ClipBuilder Loop(bool value = true)
    {
        loop = value;
        return this;
    }

    public ClipBuilder Hold() => Loop(false);

    public ClipBuilder Length(float seconds)
    {
        length = MathF.Max(0f, seconds);
        return this;
    }

    // ---- transform ----

    public ClipBuilder Position(string path, Vector3 from, Vector3 to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut)
        => Vector(path, null, "localPosition", from, to, duration, delay, shape);

    /// <summary>Local Euler angles in degrees; values past 360 turn further.</summary>
    public ClipBuilder Rotation(string path, Vector3 fromEuler, Vector3 toEuler, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut)
        => Vector(path, null, "localEulerAngles", fromEuler, toEuler, duration, delay, shape);

    public ClipBuilder Scale(string path, Vector3 from, Vector3 to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut)
        => Vector(path, null, "localScale", from, to, duration, delay, shape);

    public ClipBuilder Scale(string path, float from, float to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut)
        => Scale(path, new Vector3(from), new Vector3(to), duration, delay, shape);

    /// <summary>A uniform scale through the given (time, scale) points with smooth tangents.</summary>
    public ClipBuilder ScaleKeys(string path, params (float time, float value)[] points)
    {
        foreach (var axis in Axes) Keys(path, null, "localScale." + axis, points);
        return this;
    }

    /// <summary>Sets the object's active flag at a time (held until the next change).</summary>
    public ClipBuilder Active(string path, float time, bool active)
    {
        var keys = KeysOf(new AnimationCurveBinding(path, null, "active"));
        Put(keys, new Keyframe(time, active ? 1f : 0f, float.PositiveInfinity, float.PositiveInfinity));
        return this;
    }

    // ---- component values ----

    /// <summary>A float (or int/bool) member of a component: "alpha", "fillAmount", "enabled", "color.a", ...</summary>
    public ClipBuilder Float<T>(string path, string property, float from, float to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut) where T : Component
        => Float(path, typeof(T), property, from, to, duration, delay, shape);

    public ClipBuilder Float(string path, Type? component, string property, float from, float to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut)
    {
        Segment(new AnimationCurveBinding(path, component, property), from, to, duration, delay, shape);
        return this;
    }

    public ClipBuilder Color<T>(string path, string property, Color from, Color to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut) where T : Component
    {
        Segment(new AnimationCurveBinding(path, typeof(T), property + ".r"), from.r, to.r, duration, delay, shape);
        Segment(new AnimationCurveBinding(path, typeof(T), property + ".g"), from.g, to.g, duration, delay, shape);
        Segment(new AnimationCurveBinding(path, typeof(T), property + ".b"), from.b, to.b, duration, delay, shape);
        Segment(new AnimationCurveBinding(path, typeof(T), property + ".a"), from.a, to.a, duration, delay, shape);
        return this;
    }

    /// <summary>A float of the material that the component's "material" member returns ("_Amount", "_CutPos").</summary>
    public ClipBuilder MaterialFloat<T>(string path, string shaderProperty, float from, float to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut) where T : Component
        => Float(path, typeof(T), "material." + shaderProperty, from, to, duration, delay, shape);

    public ClipBuilder MaterialColor<T>(string path, string shaderProperty, Color from, Color to, float duration, float delay = 0f, CurveShape shape = CurveShape.EaseInOut) where T : Component
        => Color<T>(path, "material." + shaderProperty, from, to, duration, delay, shape);

    /// <summary>A property through (time, value) points with smooth tangents (flat at the ends).</summary>
    public ClipBuilder Keys(string path, Type? component, string property, params (float time, float value)[] points)
    {
        var keys = KeysOf(new AnimationCurveBinding(path, component, property));
        var sorted = points.OrderBy(p => p.time).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            float tangent = 0f;
            if (i > 0 && i < sorted.Length - 1)
            {
                var (t0, v0) = sorted[i - 1];
                var (t1, v1) = sorted[i + 1];
                // Flat at local extremes so the curve does not overshoot between points.
                bool extreme = (sorted[i].value - v0) * (v1 - sorted[i].value) <= 0f;
                tangent = extreme || t1 <= t0 ? 0f : (v1 - v0) / (t1 - t0);
            }
            Put(keys, new Keyframe(sorted[i].time, sorted[i].value, tangent, tangent));
        }
        return this;
    }

    /// <summary>A ready-made curve for a property (replaces what was built for it).</summary>
    public ClipBuilder Curve(string path, Type? component, string property, AnimationCurve curve)
    {
        var keys = KeysOf(new AnimationCurveBinding(path, component, property));
        keys.Clear();
        keys.AddRange(curve.keys);
        return this;
    }

    // ---- events ----

    public ClipBuilder Event(float time, string function) => AddEvent(time, function, null, 0);
    public ClipBuilder Event(float time, string function, string argument) => AddEvent(time, function, argument, 1);
    public ClipBuilder Event(float time, string function, float argument) => AddEvent(time, function, argument, 2);
    public ClipBuilder Event(float time, string function, int argument) => AddEvent(time, function, argument, 3);
    public ClipBuilder Event(float time, string function, object? argument) => AddEvent(time, function, argument, 4);

    /// <summary>An event at the clip's last moment (its length, whatever it turns out to be).</summary>
    public ClipBuilder EventAtEnd(string function) => AddEvent(float.PositiveInfinity, function, null, 0);

    private ClipBuilder AddEvent(float time, string function, object? arg, int kind)
    {
        events.Add((time, function, arg, kind));
        return this;
    }

    public AnimationClip Build()
    {
        var clip = new AnimationClip(name) { isLooping = loop };
        float end = 0f;
        foreach (var b in order)
        {
            var keys = curves[b];
            if (keys.Count == 0) continue;
            clip.SetCurve(b.path, b.componentType, b.property, new AnimationCurve(keys.ToArray()));
            end = MathF.Max(end, keys[^1].time);
        }
        foreach (var e in events)
            if (!float.IsPositiveInfinity(e.time)) end = MathF.Max(end, e.time);
        float len = length >= 0f ? length : end;
        clip.length = len;
        foreach (var (time, function, arg, kind) in events)
        {
            float t = Math.Clamp(float.IsPositiveInfinity(time) ? len : time, 0f, len);
            clip.AddEvent(kind switch
            {
                1 => new AnimationEvent(t, function, (string)arg!),
                2 => new AnimationEvent(t, function, (float)arg!),
                3 => new AnimationEvent(t, function, (int)arg!),
                4 => new AnimationEvent(t, function, arg),
                _ => new AnimationEvent(t, function),
            });
        }
        return clip;
    }

    public static implicit operator AnimationClip(ClipBuilder b) => b.Build();

    // ---- keys ----

    private static readonly string[] Axes = ["x", "y", "z"];

    private ClipBuilder Vector(string path, Type? component, string property, Vector3 from, Vector3 to, float duration, float delay, CurveShape shape)
    {
        Segment(new AnimationCurveBinding(path, component, property + ".x"), from.X, to.X, duration, delay, shape);
        Segment(new AnimationCurveBinding(path, component, property + ".y"), from.Y, to.Y, duration, delay, shape);
        Segment(new AnimationCurveBinding(path, component, property + ".z"), from.Z, to.Z, duration, delay, shape);
        return this;
    }

    private List<Keyframe> KeysOf(AnimationCurveBinding b)
    {
        if (!curves.TryGetValue(b, out var keys))
        {
            keys = new List<Keyframe>();
            curves[b] = keys;
            order.Add(b);
        }
        return keys;
    }

    private void Segment(AnimationCurveBinding b, float from, float to, float duration, float delay, CurveShape shape)
    {
        var keys = KeysOf(b);
        float t0 = MathF.Max(0f, delay), t1 = t0 + MathF.Max(0f, duration);
        if (t1 <= t0)
        {
            // No duration: a jump to the end value at the start time.
            Put(keys, new Keyframe(t0, to, float.PositiveInfinity, 0f), joinFrom: to);
            return;
        }
        float m = (to - from) / (t1 - t0);
        var (outStart, inEnd) = shape switch
        {
            CurveShape.Linear => (m, m),
            CurveShape.EaseIn => (0f, 2f * m),
            CurveShape.EaseOut => (2f * m, 0f),
            CurveShape.BackOut => (3f * m, -m),
            CurveShape.Step => (float.PositiveInfinity, 0f),
            _ => (0f, 0f),
        };
        Put(keys, new Keyframe(t0, from, 0f, outStart), joinFrom: from, keepIn: true);
        Put(keys, new Keyframe(t1, to, inEnd, 0f));
    }

    /// <summary>
    /// Inserts a key in time order. A key at the same time is merged (its in-tangent kept when
    /// <paramref name="keepIn"/>); a key after a gap makes the previous key hold its value until it.
    /// </summary>
    private static void Put(List<Keyframe> keys, Keyframe k, float? joinFrom = null, bool keepIn = false)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (MathF.Abs(keys[i].time - k.time) < 1e-6f)
            {
                var old = keys[i];
                keys[i] = new Keyframe(old.time, k.value, keepIn ? old.inTangent : k.inTangent, k.outTangent);
                return;
            }
        }
        int at = keys.FindIndex(x => x.time > k.time);
        if (at < 0) at = keys.Count;
        if (joinFrom.HasValue && at > 0)
        {
            var prev = keys[at - 1];
            prev.outTangent = prev.value == joinFrom.Value ? 0f : float.PositiveInfinity;
            keys[at - 1] = prev;
        }
        keys.Insert(at, k);
    }
}
