namespace Kitchenette.Engine;

/// <summary>
/// Runs the tweens: every frame after the late updates (before particles and layout read the values),
/// on game time, or on unscaled time for tweens made with <c>SetUnscaled(true)</c>. A tween whose target
/// object has been destroyed is killed without error. Tween objects are pooled: a frame with running
/// tweens allocates nothing.
/// Reach it with <c>EngineContext.Current.GetSystem&lt;TweenSystem&gt;()</c>, or use the <see cref="Tweens"/> facade.
/// </summary>
public sealed class TweenSystem : IEngineSystem, ILateSystem
{
    private Tween[] items = new Tween[256];
    private int count;
    private bool dirty;
    private readonly Stack<Tweener> tweenerPool = new();
    private readonly Stack<Sequence> sequencePool = new();

    /// <summary>Before the other late systems, so particles and layout see this frame's values.</summary>
    public int Order => -100;

    /// <summary>Easing of new tweeners (sequences ease linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Speed factor of every tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Whether dead tweens return to the pool (the default) for new tweens to reuse.</summary>
    public bool RecycleTweens { get; set; } = true;

    /// <summary>Tweens alive at the top level (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (IsTopLevel(items[i])) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (IsTopLevel(items[i]) && items[i].IsPlaying()) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool.</summary>
    public int PooledCount => tweenerPool.Count + sequencePool.Count;

    public void LateSystem(float dt)
    {
        float udt = Time.unscaledDeltaTime;
        float scale = TimeScale;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = items[i];
            if (!t.active || t.nested || !t.isPlaying || t.complete) continue;
            float d = (t.unscaled ? udt : dt) * scale * t.timeScale;
            try
            {
                t.Step(d);
            }
            catch (Exception e)
            {
                // A setter that throws ends its tween, not the frame.
                Debug.LogException(e);
                t.KillInternal();
            }
        }
        if (dirty) Compact();
    }

    internal void MarkDirty() => dirty = true;

    internal Tweener NewTweener(TweenKind kind, object? target, float duration)
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.Init(this, duration);
        t.kind = kind;
        t.targetObj = target;
        t.ease = DefaultEase;
        Add(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        s.Init(this, 0f);
        s.ease = Ease.Linear;
        Add(s);
        return s;
    }

    private void Add(Tween t)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = t;
    }

    /// <summary>Drops dead and nested tweens from the run list and pools the dead ones.</summary>
    private void Compact()
    {
        dirty = false;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.active && !t.nested)
            {
                items[w++] = t;
                continue;
            }
            if (t.killed && !t.nested) Release(t);
        }
        for (int i = w; i < count; i++) items[i] = null!;
        count = w;
    }

    internal void Release(Tween t)
    {
        if (t.inPool) return;
        if (t is Sequence s) s.ReleaseChildren(this);
        bool keep = t.recyclable;
        t.Reset();
        if (!keep) return;
        t.inPool = true;
        if (t is Tweener tw) tweenerPool.Push(tw);
        else if (t is Sequence sq) sequencePool.Push(sq);
    }

    private static bool IsTopLevel(Tween t) => t.active && !t.nested;

    // ---- control by target or id -----------------------------------------------------------------

    private enum Op { Kill, KillComplete, Pause, Play, TogglePause, Complete, Restart, Rewind, Count, CountPlaying }

    private int Apply(Op op, object? key, int intKey, bool byInt, bool all)
    {
        if (!all && !byInt && key == null) return 0;
        int hits = 0;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = items[i];
            if (!IsTopLevel(t)) continue;
            if (!all && !(byInt ? t.MatchesId(intKey) : t.MatchesTargetOrId(key!))) continue;
            switch (op)
            {
                case Op.Kill:
                    t.Kill(false);
                    hits++;
                    break;
                case Op.KillComplete:
                    t.Kill(true);
                    hits++;
                    break;
                case Op.Pause:
                    if (t.isPlaying && !t.complete) { t.PauseTween(); hits++; }
                    break;
                case Op.Play:
                    if (!t.isPlaying && !t.complete) { t.PlayTween(); hits++; }
                    break;
                case Op.TogglePause:
                    if (!t.complete) { t.TogglePause(); hits++; }
                    break;
                case Op.Complete:
                    if (!t.complete && t.loops >= 0) { t.Complete(); hits++; }
                    break;
                case Op.Restart:
                    t.Restart();
                    hits++;
                    break;
                case Op.Rewind:
                    t.Rewind();
                    hits++;
                    break;
                case Op.Count:
                    if (!t.complete) hits++;
                    break;
                case Op.CountPlaying:
                    if (t.IsPlaying()) hits++;
                    break;
            }
        }
        return hits;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) => Apply(complete ? Op.KillComplete : Op.Kill, targetOrId, 0, false, false);
    public int Kill(int id, bool complete = false) => Apply(complete ? Op.KillComplete : Op.Kill, null, id, true, false);
    public int KillAll(bool complete = false) => Apply(complete ? Op.KillComplete : Op.Kill, null, 0, false, true);

    public int Pause(object targetOrId) => Apply(Op.Pause, targetOrId, 0, false, false);
    public int Pause(int id) => Apply(Op.Pause, null, id, true, false);
    public int PauseAll() => Apply(Op.Pause, null, 0, false, true);

    public int Play(object targetOrId) => Apply(Op.Play, targetOrId, 0, false, false);
    public int Play(int id) => Apply(Op.Play, null, id, true, false);
    public int PlayAll() => Apply(Op.Play, null, 0, false, true);

    public int TogglePause(object targetOrId) => Apply(Op.TogglePause, targetOrId, 0, false, false);
    public int TogglePause(int id) => Apply(Op.TogglePause, null, id, true, false);

    public int Complete(object targetOrId) => Apply(Op.Complete, targetOrId, 0, false, false);
    public int Complete(int id) => Apply(Op.Complete, null, id, true, false);
    public int CompleteAll() => Apply(Op.Complete, null, 0, false, true);

    public int Restart(object targetOrId) => Apply(Op.Restart, targetOrId, 0, false, false);
    public int Restart(int id) => Apply(Op.Restart, null, id, true, false);

    public int Rewind(object targetOrId) => Apply(Op.Rewind, targetOrId, 0, false, false);
    public int Rewind(int id) => Apply(Op.Rewind, null, id, true, false);

    /// <summary>True when a live, unfinished tween has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
        => Apply(alsoCheckIfIsPlaying ? Op.CountPlaying : Op.Count, targetOrId, 0, false, false) > 0;

    public bool IsTweening(int id, bool alsoCheckIfIsPlaying = false)
        => Apply(alsoCheckIfIsPlaying ? Op.CountPlaying : Op.Count, null, id, true, false) > 0;
}
