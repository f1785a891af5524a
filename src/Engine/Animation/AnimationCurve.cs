namespace Kitchenette.Engine;

/// <summary>
/// A float over time through keyframes joined by cubic Hermite segments. Before the first key and after the
/// last the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>A copy of the keys; assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set
        {
            keyframes = (Keyframe[])(value ?? []).Clone();
            Sort();
        }
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    public float startTime => keyframes.Length == 0 ? 0f : keyframes[0].time;
    public float endTime => keyframes.Length == 0 ? 0f : keyframes[^1].time;

    /// <summary>Adds a key; a key already at that time is replaced. Returns the key's index.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < keyframes.Length; i++)
        {
            if (keyframes[i].time == key.time)
            {
                keyframes[i] = key;
                return i;
            }
        }
        var k = new Keyframe[keyframes.Length + 1];
        Array.Copy(keyframes, k, keyframes.Length);
        k[^1] = key;
        keyframes = k;
        Sort();
        return Array.FindIndex(keyframes, x => x.time == key.time);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void MoveKey(int index, Keyframe key)
    {
        keyframes[index] = key;
        Sort();
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keyframes);
        list.RemoveAt(index);
        keyframes = list.ToArray();
    }

    public float Evaluate(float time)
    {
        var k = keyframes;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(in k[lo], in k[lo + 1], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return (2f * s3 - 3f * s2 + 1f) * a.value
             + (s3 - 2f * s2 + s) * m0
             + (-2f * s3 + 3f * s2) * b.value
             + (s3 - s2) * m1;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private void Sort()
    {
        if (keyframes.Length > 1) Array.Sort(keyframes, static (x, y) => x.time.CompareTo(y.time));
    }
}
