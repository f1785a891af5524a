using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Static entry to the tweens of the current engine context: generic tweens through a getter and setter
/// (a camera's field of view, a material value, a colour), sequences, and control of running tweens by
/// target or id. Ids may be ints (no boxing through the int overloads) or any object.
/// </summary>
public static class Tweens
{
    private static TweenSystem S => EngineContext.Current.GetSystem<TweenSystem>();

    /// <summary>Easing of new tweeners; OutQuad unless changed.</summary>
    public static Ease defaultEase
    {
        get => S.DefaultEase;
        set => S.DefaultEase = value;
    }

    /// <summary>Speed factor of every tween.</summary>
    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    // ---- generic tweens ----------------------------------------------------------------------

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.Float, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.endV = new Vector4(endValue, 0f, 0f, 0f);
        return t;
    }

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.Vector2, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.endV = new Vector4(endValue, 0f, 0f);
        return t;
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.Vector3, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.endV = new Vector4(endValue, 0f);
        return t;
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.Color, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.endV = endValue.ToVector4();
        return t;
    }

    /// <summary>Tweens only the alpha of a colour, leaving its other channels to whatever else sets them.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.Alpha, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.endV = new Vector4(endValue, 0f, 0f, 0f);
        return t;
    }

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => S.NewSequence();

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Kills the tweens with this target or id; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => S.Kill(targetOrId, complete);
    public static int Kill(int id, bool complete = false) => S.Kill(id, complete);
    public static int KillAll(bool complete = false) => S.KillAll(complete);

    public static int Pause(object targetOrId) => S.Pause(targetOrId);
    public static int Pause(int id) => S.Pause(id);
    public static int PauseAll() => S.PauseAll();

    public static int Play(object targetOrId) => S.Play(targetOrId);
    public static int Play(int id) => S.Play(id);
    public static int PlayAll() => S.PlayAll();

    public static int TogglePause(object targetOrId) => S.TogglePause(targetOrId);
    public static int TogglePause(int id) => S.TogglePause(id);

    public static int Complete(object targetOrId) => S.Complete(targetOrId);
    public static int Complete(int id) => S.Complete(id);
    public static int CompleteAll() => S.CompleteAll();

    public static int Restart(object targetOrId) => S.Restart(targetOrId);
    public static int Restart(int id) => S.Restart(id);

    public static int Rewind(object targetOrId) => S.Rewind(targetOrId);
    public static int Rewind(int id) => S.Rewind(id);

    /// <summary>True when a live, unfinished tween has this target or id (and, if asked, is playing).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) => S.IsTweening(targetOrId, alsoCheckIfIsPlaying);
    public static bool IsTweening(int id, bool alsoCheckIfIsPlaying = false) => S.IsTweening(id, alsoCheckIfIsPlaying);

    public static int ActiveCount() => S.ActiveCount;
    public static int PlayingCount() => S.PlayingCount;
}
