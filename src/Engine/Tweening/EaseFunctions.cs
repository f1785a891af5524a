namespace Kitchenette.Engine;

/// <summary>
/// The easing curves (Robert Penner's equations). <see cref="Evaluate"/> returns the eased fraction:
/// 0 at the start, 1 at the end, outside [0, 1] for curves that overshoot. The Bounce and Flash
/// curves, <see cref="Ease.Unset"/> and the internal values all evaluate as OutQuad.
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back curves (and amplitude of the Elastic ones) that tweens use unless told otherwise.</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Period of the Elastic curves that tweens use unless told otherwise (0: derived from the duration).</summary>
    public const float DefaultPeriod = 0f;

    private const float PiOver2 = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The value of <paramref name="ease"/> at <paramref name="time"/> of <paramref name="duration"/>.
    /// <paramref name="overshootOrAmplitude"/> is the Back overshoot or the Elastic amplitude;
    /// <paramref name="period"/> is the Elastic period (0 picks one from the duration).
    /// A duration of 0 or less is already over: the result is 1.
    /// </summary>
    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude, float period)
    {
        if (!(duration > 0f)) return 1f;
        float s = overshootOrAmplitude;
        float t, c;
        switch (ease)
        {
            case Ease.Linear:
                return time / duration;
            case Ease.InSine:
                return 1f - MathF.Cos(time / duration * PiOver2);
            case Ease.OutSine:
                return MathF.Sin(time / duration * PiOver2);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * time / duration) - 1f);
            case Ease.InQuad:
                t = time / duration;
                return t * t;
            case Ease.InOutQuad:
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * c * c;
                c -= 1f;
                return -0.5f * (c * (c - 2f) - 1f);
            case Ease.InCubic:
                t = time / duration;
                return t * t * t;
            case Ease.OutCubic:
                t = time / duration - 1f;
                return t * t * t + 1f;
            case Ease.InOutCubic:
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * c * c * c;
                c -= 2f;
                return 0.5f * (c * c * c + 2f);
            case Ease.InQuart:
                t = time / duration;
                return t * t * t * t;
            case Ease.OutQuart:
                t = time / duration - 1f;
                return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * c * c * c * c;
                c -= 2f;
                return -0.5f * (c * c * c * c - 2f);
            case Ease.InQuint:
                t = time / duration;
                return t * t * t * t * t;
            case Ease.OutQuint:
                t = time / duration - 1f;
                return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * c * c * c * c * c;
                c -= 2f;
                return 0.5f * (c * c * c * c * c + 2f);
            case Ease.InExpo:
                return time == 0f ? 0f : MathF.Pow(2f, 10f * (time / duration - 1f));
            case Ease.OutExpo:
                return time == duration ? 1f : 1f - MathF.Pow(2f, -10f * time / duration);
            case Ease.InOutExpo:
                if (time == 0f) return 0f;
                if (time == duration) return 1f;
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * MathF.Pow(2f, 10f * (c - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (c - 1f)));
            case Ease.InCirc:
                t = time / duration;
                return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc:
                t = time / duration - 1f;
                return MathF.Sqrt(1f - t * t);
            case Ease.InOutCirc:
                c = time / (duration * 0.5f);
                if (c < 1f) return -0.5f * (MathF.Sqrt(1f - c * c) - 1f);
                c -= 2f;
                return 0.5f * (MathF.Sqrt(1f - c * c) + 1f);
            case Ease.InElastic:
            {
                if (time == 0f) return 0f;
                t = time / duration;
                if (t == 1f) return 1f;
                float p = period == 0f ? duration * 0.3f : period;
                ElasticShape(s, p, out float a, out float q);
                t -= 1f;
                return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * duration - q) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                if (time == 0f) return 0f;
                t = time / duration;
                if (t == 1f) return 1f;
                float p = period == 0f ? duration * 0.3f : period;
                ElasticShape(s, p, out float a, out float q);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * duration - q) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (time == 0f) return 0f;
                c = time / (duration * 0.5f);
                if (c == 2f) return 1f;
                float p = period == 0f ? duration * 0.45f : period;
                ElasticShape(s, p, out float a, out float q);
                c -= 1f;
                if (c < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * c) * MathF.Sin((c * duration - q) * TwoPi / p));
                return a * MathF.Pow(2f, -10f * c) * MathF.Sin((c * duration - q) * TwoPi / p) * 0.5f + 1f;
            }
            case Ease.InBack:
                t = time / duration;
                return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
                t = time / duration - 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                c = time / (duration * 0.5f);
                if (c < 1f) return 0.5f * (c * c * ((s2 + 1f) * c - s2));
                c -= 2f;
                return 0.5f * (c * c * ((s2 + 1f) * c + s2) + 2f);
            }
            default:
                // OutQuad, and the fallback for Unset, the Bounce and Flash curves and the internal values.
                t = time / duration;
                return -t * (t - 2f);
        }
    }

    /// <summary>Amplitude and phase of the Elastic curves for overshoot <paramref name="s"/> and period <paramref name="p"/>.</summary>
    private static void ElasticShape(float s, float p, out float amplitude, out float phase)
    {
        if (s >= 1f)
        {
            amplitude = s;
            phase = p / TwoPi * MathF.Asin(1f / s);
        }
        else
        {
            amplitude = 1f;
            phase = p / 4f;
        }
    }
}
