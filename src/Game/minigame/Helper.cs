using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The mini-games' shared toolbox: the first finger, the HUD strip, random points, eased interpolation.</summary>
public static partial class Helper
{
    public const float _PiOver2 = 1.5707964f;
    public const float _TwoPi = 6.2831855f;

    /// <summary>The first touch, or a record of zeros with phase Canceled when no finger is down.</summary>
    public static Touch GetTouch()
    {
        if (Input.touchCount == 0) return new Touch { phase = TouchPhase.Canceled };
        var t = Input.GetTouch(0);
        // A touch an ad takes never reaches the level.
        return AdNetwork.BlocksTouch(t) ? new Touch { phase = TouchPhase.Canceled } : t;
    }

    /// <summary>True on the top tenth of the screen, where the HUD sits.</summary>
    public static bool IsTouchAtTop(Vector2 screenPosition) => screenPosition.Y >= 0.9f * Screen.height;

    public static Vector3 Random(Vector3 a, Vector3 b)
        => new(Rng.Range(a.X, b.X), Rng.Range(a.Y, b.Y), Rng.Range(a.Z, b.Z));

    public static Vector3 Random(Vector2 a, Vector2 b) => new(Rng.Range(a.X, b.X), Rng.Range(a.Y, b.Y), 0f);

    public static float EaseEvaluate(Ease curve, float time, float duration, float overshootOrAmplitude, float period)
        => EaseFunctions.Evaluate(curve, time, duration, overshootOrAmplitude, period);

    /// <summary>from + (to - from) × the curve at time/totalTime, the curve clamped to [0, 1].</summary>
    public static float EaseLerp(Ease curve, float from, float to, float time, float totalTime)
    {
        float f = Mathf.Clamp01(EaseEvaluate(curve, time, totalTime, 2.0f, 1.0f));
        return from + (to - from) * f;
    }

    public static Vector3 EaseLerp(Ease curve, Vector3 from, Vector3 to, float time, float totalTime)
    {
        float f = EaseLerp(curve, 0f, 1f, time, totalTime);
        return from + (to - from) * f;
    }
}
