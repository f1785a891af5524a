namespace Kitchenette.Engine;

/// <summary>
/// A running animation of a value over time: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/>
/// (tweens and callbacks on one timeline). Tweens are made by the shortcut methods (<c>transform.MoveTo</c>,
/// <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>, <see cref="Tweens.Sequence"/>), start playing at once,
/// and are advanced by <see cref="TweenSystem"/> after the late updates, on game time unless
/// <c>SetUnscaled(true)</c> asks for unscaled time.
/// <para>
/// Timeline: the delay, then <c>loops</c> runs of the duration (−1 loops forever). The start value is read when
/// the delay is over (a <c>From</c> tween sets its start value at once). Callbacks, in order within a frame:
/// OnStart (first frame after the delay), OnPlay, OnUpdate (every frame the value changes), OnStepComplete
/// (end of each loop), OnComplete (end of the last loop), OnKill (when the tween dies for any reason).
/// </para>
/// <para>
/// Killed and completed tweens go back to a pool and come out again as new tweens. Do not keep a reference
/// to a tween beyond its end: clear it in OnKill, or control tweens by target or id
/// (<see cref="Tweens.Kill(object, bool)"/>). Call <c>SetRecyclable(false)</c> on a tween you mean to keep.
/// </para>
/// </summary>
public abstract class Tween
{
    private const float EndTolerance = 1e-5f;

    internal TweenSystem? system;
    /// <summary>Bumped each time the object is recycled; lets waits notice a tween they no longer own.</summary>
    internal int version;
    internal bool active;
    internal bool killed;
    internal bool inPool;
    internal bool nested;
    internal Sequence? parent;
    internal float sequenceStart;
    internal bool recyclable;

    internal bool isPlaying;
    internal bool delayDone;
    internal bool startupDone;
    internal bool started;
    internal bool complete;
    internal float duration;
    internal float delay;
    internal float elapsedDelay;
    internal float position;
    internal int loops = 1;
    internal int completedLoops;
    internal LoopType loopType;
    internal Ease ease;
    internal EaseFunction? customEase;
    internal float overshoot = EaseFunctions.DefaultOvershoot;
    internal float period = EaseFunctions.DefaultPeriod;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;

    internal object? targetObj;
    internal object? idObj;
    internal int idInt;
    internal bool hasIntId;

    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Speed factor of this tween on top of the global one.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>The object this tween animates (a transform for the transform shortcuts), or null.</summary>
    public object? target => targetObj;

    /// <summary>The id given with SetId, or null.</summary>
    public object? id => hasIntId ? idInt : idObj;

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>True until the tween is killed (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive() => active;

    /// <summary>True while the tween is active, not paused and not complete.</summary>
    public bool IsPlaying()
    {
        if (!active || complete) return false;
        return nested ? parent!.IsPlaying() : isPlaying;
    }

    public bool IsComplete() => complete;

    /// <summary>True once the delay is over and the tween has begun.</summary>
    public bool IsStarted() => started;

    /// <summary>Time played, without the delay; with <paramref name="includeLoops"/> it counts the completed loops too.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (!includeLoops) return position;
        int done = complete ? Math.Max(0, completedLoops - 1) : completedLoops;
        return done * duration + position;
    }

    /// <summary>Length of one loop, or of all loops (infinity when looping forever).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return duration;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    /// <summary>Elapsed time as a fraction of the duration, in [0, 1].</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = Duration(includeLoops);
        if (float.IsPositiveInfinity(d)) d = duration;
        if (!(d > 0f)) return complete ? 1f : 0f;
        float e = includeLoops && loops > 0 ? Elapsed(true) : position;
        return Mathf.Clamp01(e / d);
    }

    public int CompletedLoops() => complete ? loops : completedLoops;
    public int Loops() => loops;
    public float Delay() => delay;
    public float ElapsedDelay() => elapsedDelay;

    /// <summary>A wait for routines (<c>yield return tween.WaitForCompletion();</c>) that ends when the tween completes or dies.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    // ---- control -------------------------------------------------------------------------------

    /// <summary>
    /// Kills the tween: it stops where it is, OnKill runs, and it is gone. With <paramref name="complete"/>
    /// it first jumps to its end value and runs OnComplete. Tweens inside a sequence are controlled by the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active || nested) return;
        if (complete && loops >= 0)
        {
            CompleteInternal(true);
            if (!active) return;
        }
        KillInternal();
    }

    /// <summary>Jumps to the end of the last loop and completes (OnComplete runs). Does nothing for endless loops.</summary>
    public void Complete() => Complete(true);

    public void Complete(bool withCallbacks)
    {
        if (!active || nested || loops < 0) return;
        CompleteInternal(withCallbacks);
    }

    /// <summary>Resumes a paused tween.</summary>
    public void PlayTween()
    {
        if (!active || nested || complete || isPlaying) return;
        isPlaying = true;
        if (started) Fire(onPlay);
    }

    /// <summary>Pauses the tween where it is.</summary>
    public void PauseTween()
    {
        if (!active || nested || !isPlaying) return;
        isPlaying = false;
        Fire(onPause);
    }

    public void TogglePause()
    {
        if (isPlaying) PauseTween();
        else PlayTween();
    }

    /// <summary>Goes back to the start (keeping the start values read the first time) and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || nested) return;
        Rewind(includeDelay);
        isPlaying = true;
        if (started) Fire(onPlay);
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active || nested) return;
        if (startupDone && (position > 0f || completedLoops > 0 || complete)) ResetToStart();
        position = 0f;
        completedLoops = 0;
        complete = false;
        if (includeDelay && delay > 0f)
        {
            delayDone = false;
            elapsedDelay = 0f;
        }
        isPlaying = false;
    }

    /// <summary>Jumps to <paramref name="to"/> seconds of the timeline (loops included, delay excluded) without callbacks.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!active || nested) return;
        delayDone = true;
        elapsedDelay = delay;
        if (!startupDone) DoStartup();
        started = true;
        to = MathF.Max(0f, to);
        float full = loops < 0 ? float.PositiveInfinity : duration * loops;
        if (to >= full || !(duration > 0f))
        {
            int last = Math.Max(1, loops) - 1;
            completedLoops = Math.Max(1, loops);
            position = duration;
            ApplyLoop(last, duration);
            complete = true;
            isPlaying = false;
            return;
        }
        int loop = (int)(to / duration);
        float pos = to - loop * duration;
        if (loops > 0 && loop >= loops) { loop = loops - 1; pos = duration; }
        completedLoops = loop;
        position = pos;
        complete = false;
        ApplyLoop(loop, pos);
        isPlaying = andPlay;
    }

    // ---- engine side ---------------------------------------------------------------------------

    /// <summary>Reads the start values (at the end of the delay, or at once for From).</summary>
    internal abstract void Startup();

    /// <summary>Applies the tween at time <paramref name="t"/> of one loop (already mirrored for yoyo loops).</summary>
    internal abstract void ApplyTime(float t, int loopIndex);

    /// <summary>Puts the animated values back at the start without callbacks.</summary>
    internal abstract void ResetToStart();

    /// <summary>Called when a new loop begins from the start (Restart and Incremental loops).</summary>
    internal virtual void OnLoopRestart() { }

    internal void DoStartup()
    {
        startupDone = true;
        Startup();
    }

    internal bool IsTargetDead() => targetObj is EngineObject eo && eo.destroyed;

    internal void ApplyLoop(int loopIndex, float pos)
    {
        float t = loopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? duration - pos : pos;
        ApplyTime(t, loopIndex);
    }

    internal float EaseAt(float t, float d)
    {
        if (t >= d) return 1f;
        if (t <= 0f) return 0f;
        if (customEase != null) return customEase(t, d, overshoot, period);
        return EaseFunctions.Evaluate(ease, t, d, overshoot, period);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float dt)
    {
        if (IsTargetDead())
        {
            KillInternal();
            return;
        }
        if (!delayDone)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay) return;
            dt = elapsedDelay - delay;
            elapsedDelay = delay;
            delayDone = true;
        }
        if (!startupDone) DoStartup();
        if (!started)
        {
            started = true;
            Fire(onStart);
            if (!active) return;
            Fire(onPlay);
            if (!active) return;
        }
        Advance(dt);
    }

    private void Advance(float dt)
    {
        if (!(duration > 0f))
        {
            FinishLastLoop(Math.Max(1, loops) - 1, true);
            return;
        }
        position += dt;
        // Within a few microseconds of the end counts as the end, so a 1 s tween at 60 frames a second
        // ends on frame 60 whatever the rounding of the summed frame times.
        while (position >= duration - EndTolerance)
        {
            if (loops >= 0 && completedLoops + 1 >= loops)
            {
                FinishLastLoop(completedLoops, true);
                return;
            }
            ApplyLoop(completedLoops, duration);
            position = MathF.Max(0f, position - duration);
            completedLoops++;
            Fire(onStepComplete);
            if (!active || !isPlaying || complete) return;
            if (loopType != LoopType.Yoyo) OnLoopRestart();
        }
        ApplyLoop(completedLoops, position);
        Fire(onUpdate);
    }

    private void FinishLastLoop(int lastLoop, bool withCallbacks)
    {
        position = duration;
        completedLoops = lastLoop + 1;
        ApplyLoop(lastLoop, duration);
        complete = true;
        if (withCallbacks)
        {
            Fire(onUpdate);
            if (!active) return;
            Fire(onStepComplete);
            if (!active) return;
            Fire(onComplete);
            if (!active) return;
        }
        if (autoKill) KillInternal();
    }

    private void CompleteInternal(bool withCallbacks)
    {
        if (complete) return;
        delayDone = true;
        elapsedDelay = delay;
        if (!startupDone) DoStartup();
        if (!started)
        {
            started = true;
            if (withCallbacks)
            {
                Fire(onStart);
                if (!active) return;
            }
        }
        FinishLastLoop(Math.Max(1, loops) - 1, withCallbacks);
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="localTime"/> seconds after its insertion point.</summary>
    internal void NestedGoto(float localTime)
    {
        if (!active) return;
        if (IsTargetDead())
        {
            KillInternal();
            return;
        }
        float e = localTime - delay;
        if (e < 0f)
        {
            if (startupDone && (position > 0f || completedLoops > 0 || complete))
            {
                ResetToStart();
                position = 0f;
                completedLoops = 0;
                complete = false;
            }
            return;
        }
        if (!startupDone) DoStartup();
        if (!started)
        {
            started = true;
            Fire(onStart);
            if (!active) return;
        }
        int total = Math.Max(1, loops);
        if (!(duration > 0f) || e >= duration * total)
        {
            if (complete) return;
            for (int l = completedLoops; l < total - 1; l++)
            {
                ApplyLoop(l, duration);
                Fire(onStepComplete);
                if (!active) return;
            }
            position = duration;
            completedLoops = total;
            ApplyLoop(total - 1, duration);
            complete = true;
            Fire(onUpdate);
            if (!active) return;
            Fire(onStepComplete);
            if (!active) return;
            Fire(onComplete);
            return;
        }
        int loop = Math.Min((int)(e / duration), total - 1);
        float pos = e - loop * duration;
        complete = false;
        for (int l = completedLoops; l < loop; l++)
        {
            ApplyLoop(l, duration);
            Fire(onStepComplete);
            if (!active) return;
        }
        completedLoops = loop;
        position = pos;
        ApplyLoop(loop, pos);
        Fire(onUpdate);
    }

    /// <summary>Rewinds a tween inside a sequence to its start, without callbacks.</summary>
    internal virtual void NestedRewind()
    {
        if (!active || !startupDone) return;
        if (position > 0f || completedLoops > 0 || complete) ResetToStart();
        position = 0f;
        completedLoops = 0;
        complete = false;
    }

    internal void KillInternal()
    {
        if (!active) return;
        active = false;
        killed = true;
        isPlaying = false;
        system?.MarkDirty();
        if (this is Sequence s) s.DeactivateChildren();
        Fire(onKill);
    }

    internal static void Fire(Action? a)
    {
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Sets the fields every new tween starts with.</summary>
    internal void Init(TweenSystem sys, float tweenDuration)
    {
        system = sys;
        active = true;
        killed = false;
        inPool = false;
        isPlaying = true;
        recyclable = sys.RecycleTweens;
        duration = MathF.Max(0f, tweenDuration);
    }

    /// <summary>Clears the tween for the pool.</summary>
    internal virtual void Reset()
    {
        version++;
        active = false;
        killed = false;
        nested = false;
        parent = null;
        sequenceStart = 0f;
        isPlaying = false;
        delayDone = false;
        startupDone = false;
        started = false;
        complete = false;
        duration = 0f;
        delay = 0f;
        elapsedDelay = 0f;
        position = 0f;
        loops = 1;
        completedLoops = 0;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        customEase = null;
        overshoot = EaseFunctions.DefaultOvershoot;
        period = EaseFunctions.DefaultPeriod;
        unscaled = false;
        autoKill = true;
        relative = false;
        targetObj = null;
        idObj = null;
        idInt = 0;
        hasIntId = false;
        onStart = onPlay = onPause = onUpdate = onStepComplete = onComplete = onKill = null;
        timeScale = 1f;
    }

    internal bool MatchesTargetOrId(object key)
    {
        if (ReferenceEquals(targetObj, key)) return true;
        if (hasIntId) return key is int i && i == idInt;
        return idObj != null && idObj.Equals(key);
    }

    internal bool MatchesId(int key) => hasIntId ? idInt == key : idObj is int i && i == key;
}
