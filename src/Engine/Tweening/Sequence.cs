namespace Kitchenette.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. Build it before it
/// starts (in the frame it was made): tweens added to a sequence are driven by it and no longer run on
/// their own; pause, kill and loop the sequence instead. A tween inside reads its start value when the
/// timeline reaches it. Sequences ease linearly unless told otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float time;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Entry> entries = new();
    private float lastAppendStart;
    private float prevTime = -1f;
    private int prevLoop;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        float at = duration;
        if (Add(at, t)) lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended tween, interval or callback.</summary>
    public Sequence Join(Tween t)
    {
        Add(lastAppendStart, t);
        return this;
    }

    /// <summary>Adds a tween that starts <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween t)
    {
        Add(MathF.Max(0f, atPosition), t);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanEdit()) return this;
        lastAppendStart = duration;
        duration += MathF.Max(0f, interval);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        float at = duration;
        if (AddCallback(at, callback)) lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a callback <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        AddCallback(MathF.Max(0f, atPosition), callback);
        return this;
    }

    private bool CanEdit()
    {
        if (!active || started)
        {
            Debug.LogWarning("A sequence cannot change once it has started or died.");
            return false;
        }
        return true;
    }

    private bool Add(float at, Tween? t)
    {
        if (!CanEdit() || t == null) return false;
        if (t == this || !t.active || t.nested || t.started)
        {
            Debug.LogWarning("Only a new, running tween that is not in another sequence can join a sequence.");
            return false;
        }
        for (var p = parent; p != null; p = p.parent)
            if (p == t) return false;
        t.nested = true;
        t.parent = this;
        t.sequenceStart = at;
        if (t.loops < 0) t.loops = 1;
        t.isPlaying = true;
        system?.MarkDirty();
        entries.Add(new Entry { time = at, tween = t });
        duration = MathF.Max(duration, at + t.delay + t.duration * Math.Max(1, t.loops));
        return true;
    }

    private bool AddCallback(float at, Action? callback)
    {
        if (!CanEdit() || callback == null) return false;
        entries.Add(new Entry { time = at, callback = callback });
        duration = MathF.Max(duration, at);
        return true;
    }

    internal override void Startup() { }

    internal override void ApplyTime(float t, int loopIndex)
    {
        float st = ease == Ease.Linear && customEase == null ? t : EaseAt(t, duration) * duration;
        if (loopIndex != prevLoop)
        {
            if (loopType != LoopType.Yoyo)
            {
                RewindEntries();
                prevTime = -1f;
            }
            prevLoop = loopIndex;
        }
        float from = prevTime;
        prevTime = st;
        if (st >= from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                if (!active) return;
                var en = entries[i];
                if (en.tween != null) en.tween.NestedGoto(st - en.time);
                else if (en.time > from && en.time <= st) Fire(en.callback);
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (!active) return;
                var en = entries[i];
                if (en.tween != null) en.tween.NestedGoto(st - en.time);
                else if (en.time >= st && en.time < from) Fire(en.callback);
            }
        }
    }

    internal override void ResetToStart()
    {
        RewindEntries();
        prevTime = -1f;
        prevLoop = 0;
    }

    internal override void NestedRewind()
    {
        if (!active || !startupDone) return;
        ResetToStart();
        position = 0f;
        completedLoops = 0;
        complete = false;
    }

    private void RewindEntries()
    {
        for (int i = entries.Count - 1; i >= 0; i--) entries[i].tween?.NestedRewind();
    }

    /// <summary>The tweens inside die with the sequence (their own kill callbacks do not run).</summary>
    internal void DeactivateChildren()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var t = entries[i].tween;
            if (t == null || !t.active) continue;
            t.active = false;
            t.isPlaying = false;
            if (t is Sequence s) s.DeactivateChildren();
        }
    }

    /// <summary>Hands the tweens inside back with this sequence.</summary>
    internal void ReleaseChildren(TweenSystem sys)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var t = entries[i].tween;
            if (t != null) sys.Release(t);
        }
    }

    internal override void Reset()
    {
        base.Reset();
        entries.Clear();
        lastAppendStart = 0f;
        prevTime = -1f;
        prevLoop = 0;
    }
}
