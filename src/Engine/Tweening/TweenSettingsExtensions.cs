namespace Kitchenette.Engine;

/// <summary>
/// Chained settings of a tween: <c>transform.MoveYTo(2f, 1f).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(Done)</c>.
/// Each returns the tween it was called on. Settings that shape the timeline (delay, loops, relative) take
/// effect only before the tween starts.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>Easing with an overshoot (Back curves) or amplitude (Elastic curves).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        t.overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>Easing with an amplitude and a period (Elastic curves).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        t.overshoot = amplitude;
        t.period = period;
        return t;
    }

    public static T SetEase<T>(this T t, EaseFunction ease) where T : Tween
    {
        t.ease = Ease.INTERNAL_Custom;
        t.customEase = ease;
        return t;
    }

    /// <summary>Number of loops (−1: forever), restarting each time.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween => t.SetLoops(loops, t.loopType);

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (t.started || t.nested) return t;
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>Seconds to wait before the tween starts (and reads its start value).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.started || t.nested) return t;
        t.delay = MathF.Max(0f, delay);
        t.delayDone = t.delay <= 0f && t.delayDone;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        if (id is int i) return t.SetId(i);
        t.idObj = id;
        t.hasIntId = false;
        return t;
    }

    public static T SetId<T>(this T t, int id) where T : Tween
    {
        t.idInt = id;
        t.hasIntId = true;
        t.idObj = null;
        return t;
    }

    /// <summary>The object the tween belongs to: kill/pause by target finds it, and it dies with that object when it is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.targetObj = target;
        return t;
    }

    /// <summary>With true the tween runs on unscaled time (it keeps moving while the game's time scale is 0).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>With false a completed tween stays alive (paused at its end) until killed, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.startupDone) t.relative = isRelative;
        return t;
    }

    /// <summary>With false the tween's object is not reused after it dies, so a kept reference stays safe.</summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween
    {
        t.recyclable = recyclable;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween
    {
        t.timeScale = scale;
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnPlay<T>(this T t, Action? callback) where T : Tween { t.onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action? callback) where T : Tween { t.onPause = callback; return t; }
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }

    /// <summary>Resumes a paused tween.</summary>
    public static T Play<T>(this T t) where T : Tween
    {
        t.PlayTween();
        return t;
    }

    /// <summary>Pauses the tween where it is.</summary>
    public static T Pause<T>(this T t) where T : Tween
    {
        t.PauseTween();
        return t;
    }
}
