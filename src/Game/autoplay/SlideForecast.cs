using Kitchenette.Engine;

namespace Kitchenette.Autoplay;

/// <summary>
/// Where a <see cref="MoveHorizontal"/> will be: read from where it is and which way it went since the last look,
/// then run forward along its eased back-and-forth legs. Strategies keep one per sliding object.
/// </summary>
public sealed class SlideForecast
{
    private readonly MoveHorizontal slide;
    private float lastX;
    private bool seen;
    private bool towardsY;

    public SlideForecast(MoveHorizontal slide) => this.slide = slide;

    public MoveHorizontal Slide => slide;
    /// <summary>True once the slide has been seen moving (its direction is known).</summary>
    public bool Ready { get; private set; }

    /// <summary>Takes this frame's position; call once per frame before asking.</summary>
    public void Observe()
    {
        float x = slide.transform.localPosition.X;
        float span = slide.MoveRange.Y - slide.MoveRange.X;
        if (seen && MathF.Abs(x - lastX) > 1e-5f)
        {
            towardsY = (x - lastX) * span > 0f;
            Ready = true;
        }
        else if (!seen)
        {
            // It starts at one end and heads for the other.
            towardsY = slide.StartDirection == HoriDirection.Right;
        }
        if (MathF.Abs(span) < 1e-5f) Ready = true;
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
        float u = Math.Clamp((x - a) / span, 0f, 1f);
        bool up = towardsY;
        // Progress along the current leg, by inverting the leg's easing.
        float tau = Invert(slide.Easing, up ? u : 1f - u);
        tau += seconds / slide.TimeMove;
        while (tau > 1f)
        {
            tau -= 1f;
            up = !up;
        }
        float e = EaseFunctions.Evaluate(slide.Easing, tau, 1f, EaseFunctions.DefaultOvershoot, 0f);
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
