using Kitchenette.Engine;

namespace Kitchenette.Autoplay;

/// <summary>
/// Where a <see cref="MoveHorizontal"/> will be. Its progress along the current leg is read from its position
/// while it is in the middle of the leg (where the easing can be inverted reliably) and carried on by the frame
/// time near the ends, where an eased leg barely moves; from there it is run forward along the back-and-forth
/// legs. Strategies keep one per sliding object and call <see cref="Observe"/> once a frame.
/// </summary>
public sealed class SlideForecast
{
    private readonly MoveHorizontal slide;
    private float lastX;
    private bool seen;
    private bool towardsY;
    private bool known;
    private float tau;

    public SlideForecast(MoveHorizontal slide) => this.slide = slide;

    public MoveHorizontal Slide => slide;
    /// <summary>True once the slide's progress along its leg is known.</summary>
    public bool Ready => known;

    public void Observe()
    {
        float x = slide.transform.localPosition.X;
        float a = slide.MoveRange.X, span = slide.MoveRange.Y - a;
        if (MathF.Abs(span) < 1e-5f || slide.TimeMove <= 0f)
        {
            known = true;
            tau = 0f;
            lastX = x;
            seen = true;
            return;
        }
        if (known)
        {
            tau += Time.deltaTime / slide.TimeMove;
            while (tau > 1f)
            {
                tau -= 1f;
                towardsY = !towardsY;
            }
        }
        // In the middle of a leg the way it moves and the inverted easing say exactly where it is.
        if (seen && MathF.Abs(x - lastX) > 1e-5f)
        {
            bool up = (x - lastX) * span > 0f;
            float u = Math.Clamp((x - a) / span, 0f, 1f);
            float along = up ? u : 1f - u;
            if (along > 0.08f && along < 0.92f)
            {
                towardsY = up;
                tau = Invert(slide.Easing, along);
                known = true;
            }
        }
        lastX = x;
        seen = true;
    }

    /// <summary>Local x after <paramref name="seconds"/> more.</summary>
    public float LocalXIn(float seconds)
    {
        float a = slide.MoveRange.X, b = slide.MoveRange.Y;
        float span = b - a;
        float x = slide.transform.localPosition.X;
        if (MathF.Abs(span) < 1e-5f || slide.TimeMove <= 0f) return x;
        bool up = towardsY;
        float t = known ? tau : Invert(slide.Easing, up ? Math.Clamp((x - a) / span, 0f, 1f) : Math.Clamp((b - x) / span, 0f, 1f));
        t += seconds / slide.TimeMove;
        while (t > 1f)
        {
            t -= 1f;
            up = !up;
        }
        float e = EaseFunctions.Evaluate(slide.Easing, t, 1f, EaseFunctions.DefaultOvershoot, 0f);
        return up ? a + span * e : b - span * e;
    }

    private static float Invert(Ease ease, float v)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (EaseFunctions.Evaluate(ease, mid, 1f, EaseFunctions.DefaultOvershoot, 0f) < v) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }
}
