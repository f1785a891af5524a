using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Tween shortcuts on a transform. Each makes a tween whose target is the transform (so
/// <c>Tweens.Kill(transform)</c> and <c>transform.KillTweens()</c> find it, and it dies with the object).
/// Moves and rotations are world-space unless named Local; scales are always local.
/// </summary>
public static class TransformTweenExtensions
{
    private static TweenSystem S => EngineContext.Current.GetSystem<TweenSystem>();

    private static Tweener Make(Transform t, TweenKind kind, float duration, Vector4 end, int axis = 0, bool snapping = false)
    {
        var tw = S.NewTweener(kind, t, duration);
        tw.tr = t;
        tw.endV = end;
        tw.axis = axis;
        tw.snapping = snapping;
        return tw;
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector4 F(float f) => new(f, 0f, 0f, 0f);

    // ---- position ------------------------------------------------------------------------------

    public static Tweener MoveTo(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.Position, duration, V(endValue), 0, snapping);

    public static Tweener MoveXTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.PositionAxis, duration, F(endValue), 0, snapping);

    public static Tweener MoveYTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.PositionAxis, duration, F(endValue), 1, snapping);

    public static Tweener MoveZTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.PositionAxis, duration, F(endValue), 2, snapping);

    public static Tweener LocalMoveTo(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPosition, duration, V(endValue), 0, snapping);

    public static Tweener LocalMoveXTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPositionAxis, duration, F(endValue), 0, snapping);

    public static Tweener LocalMoveYTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPositionAxis, duration, F(endValue), 1, snapping);

    public static Tweener LocalMoveZTo(this Transform t, float endValue, float duration, bool snapping = false)
        => Make(t, TweenKind.LocalPositionAxis, duration, F(endValue), 2, snapping);

    // ---- rotation ------------------------------------------------------------------------------

    /// <summary>
    /// Turns to world Euler angles (degrees). <see cref="RotateMode.Fast"/> takes the short way on each axis;
    /// <see cref="RotateMode.FastBeyond360"/> turns by the full difference, so (0, 720, 0) spins twice.
    /// </summary>
    public static Tweener RotateTo(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.Euler, duration, V(endValue));
        tw.rotateMode = mode;
        return tw;
    }

    /// <summary>Turns to local Euler angles (degrees); see <see cref="RotateTo"/> for the modes.</summary>
    public static Tweener LocalRotateTo(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.LocalEuler, duration, V(endValue));
        tw.rotateMode = mode;
        return tw;
    }

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener RotateToQuaternion(this Transform t, Quaternion endValue, float duration)
    {
        var tw = Make(t, TweenKind.Rotation, duration, default);
        tw.endQ = endValue;
        return tw;
    }

    public static Tweener LocalRotateToQuaternion(this Transform t, Quaternion endValue, float duration)
    {
        var tw = Make(t, TweenKind.LocalRotation, duration, default);
        tw.endQ = endValue;
        return tw;
    }

    // ---- scale ---------------------------------------------------------------------------------

    public static Tweener ScaleTo(this Transform t, Vector3 endValue, float duration)
        => Make(t, TweenKind.Scale, duration, V(endValue));

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener ScaleTo(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.Scale, duration, V(new Vector3(endValue)));

    public static Tweener ScaleXTo(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.ScaleAxis, duration, F(endValue), 0);

    public static Tweener ScaleYTo(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.ScaleAxis, duration, F(endValue), 1);

    public static Tweener ScaleZTo(this Transform t, float endValue, float duration)
        => Make(t, TweenKind.ScaleAxis, duration, F(endValue), 2);

    // ---- punch ---------------------------------------------------------------------------------

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and springs back: <paramref name="vibrato"/> swings per second,
    /// <paramref name="elasticity"/> (0..1) how far each swing goes past the rest position. Ends where it started.
    /// </summary>
    public static Tweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => MakePath(t, TweenKind.PunchPosition, duration, punch, vibrato, elasticity, 0f, false, snapping);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back.</summary>
    public static Tweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => MakePath(t, TweenKind.PunchScale, duration, punch, vibrato, elasticity, 0f, false, false);

    /// <summary>Kicks the local rotation by <paramref name="punch"/> Euler degrees and springs back.</summary>
    public static Tweener PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => MakePath(t, TweenKind.PunchRotation, duration, punch, vibrato, elasticity, 0f, false, false);

    // ---- shake ---------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units: <paramref name="vibrato"/> jolts per second,
    /// each turned by up to <paramref name="randomness"/> degrees from the reverse of the previous one, shrinking to
    /// nothing when <paramref name="fadeOut"/>. Ends where it started.
    /// </summary>
    public static Tweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, 0f, randomness, fadeOut, snapping);

    /// <summary>Shakes the local position with a strength per axis.</summary>
    public static Tweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakePosition, duration, strength, vibrato, 0f, randomness, fadeOut, snapping);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, 0f, randomness, fadeOut, false);

    public static Tweener ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakeRotation, duration, strength, vibrato, 0f, randomness, fadeOut, false);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/>.</summary>
    public static Tweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, 0f, randomness, fadeOut, false);

    public static Tweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => MakePath(t, TweenKind.ShakeScale, duration, strength, vibrato, 0f, randomness, fadeOut, false);

    private static Tweener MakePath(Transform t, TweenKind kind, float duration, Vector3 amount, int vibrato, float elasticity, float randomness, bool fadeOut, bool snapping)
    {
        var tw = Make(t, kind, duration, default, 0, snapping);
        tw.amount = amount;
        tw.vibrato = Math.Max(1, vibrato);
        tw.elasticity = elasticity;
        tw.randomness = Mathf.Clamp(randomness, 0f, 180f);
        tw.fadeOut = fadeOut;
        return tw;
    }
}
