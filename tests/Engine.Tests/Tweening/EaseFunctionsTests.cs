/*
 * Pins the numeric output of EaseFunctions.Evaluate and the integer values of the Ease enum. A
 * table of rows compares single points on the curves with values worked out from their equations,
 * and a second table checks that eases without a curve of their own give the OutQuad result. The
 * remaining tests cover the enum's numbering and a duration of zero. Evaluate is called directly
 * with no engine running, so a failure here points at the curve arithmetic and not at tween
 * timing.
 */
namespace Kitchenette.Engine.Tests;

public class EaseFunctionsTests
{
    /// <summary>
    /// Passed in the fourth argument, which the Back curves use as overshoot and the Elastic curves
    /// as amplitude. The InBack row shows its size: at half time the curve is 0.125 * (1 - s), and
    /// -0.0876975 gives s = 1.70158.
    /// </summary>
    private const float S = EaseFunctions.DefaultOvershoot;

    // Expected values worked out by hand (or with a calculator) from the curve equations.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 1f, S, 0f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 1f, S, 0f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 1f, S, 0f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 1f, S, 0f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 1f, S, 0f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 2f, S, 0f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 1f, S, 0f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 1f, S, 0f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 1f, S, 0f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 1f, S, 0f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 1f, S, 0f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 1f, S, 0f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 1f, S, 0f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 1f, S, 0f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 1f, S, 0f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 1f, S, 0f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 1f, S, 0f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 1f, S, 0f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 1f, S, 0f, 0.015625f)]
    [InlineData(Ease.InExpo, 0f, 1f, S, 0f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 1f, S, 0f, 0.03125f)]
    [InlineData(Ease.OutExpo, 1f, 1f, S, 0f, 1f)]
    [InlineData(Ease.OutExpo, 0.5f, 1f, S, 0f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0f, 1f, S, 0f, 0f)]
    [InlineData(Ease.InOutExpo, 1f, 1f, S, 0f, 1f)]
    [InlineData(Ease.InOutExpo, 0.25f, 1f, S, 0f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 1f, S, 0f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.5f, 1f, S, 0f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 1f, S, 0f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.25f, 1f, S, 0f, 0.06698730f)]
    [InlineData(Ease.InOutCirc, 0.75f, 1f, S, 0f, 0.93301270f)]
    // Elastic: default amplitude (>= 1, so a = s and q = P/2pi asin(1/s)) and default period (0.3 or 0.45 of the duration).
    [InlineData(Ease.InElastic, 0f, 1f, S, 0f, 0f)]
    [InlineData(Ease.InElastic, 1f, 1f, S, 0f, 1f)]
    [InlineData(Ease.InElastic, 0.5f, 1f, S, 0f, -0.05288374f)]
    [InlineData(Ease.InElastic, 0.8f, 1f, 2f, 1f, 0.48907380f)]
    [InlineData(Ease.OutElastic, 0.25f, 1f, S, 0f, 0.70084439f)]
    // a = 2, P = 1, q = 1/12: 2 * 2^-5 * sin(5pi/6) + 1.
    [InlineData(Ease.OutElastic, 0.5f, 1f, 2f, 1f, 1.03125f)]
    // Amplitude below 1: a = 1 and q = P/4, so sin(pi/6) * 2^-1 + 1.
    [InlineData(Ease.OutElastic, 0.1f, 1f, 0.5f, 0f, 1.25f)]
    // Period derived from a duration of 2 (P = 0.6).
    [InlineData(Ease.OutElastic, 0.5f, 2f, 1f, 0f, 0.91161165f)]
    [InlineData(Ease.InOutElastic, 0f, 1f, S, 0f, 0f)]
    [InlineData(Ease.InOutElastic, 1f, 1f, S, 0f, 1f)]
    [InlineData(Ease.InOutElastic, 0.25f, 1f, S, 0f, 0.02579667f)]
    [InlineData(Ease.InOutElastic, 0.75f, 1f, S, 0f, 1.00185778f)]
    // a = 1, P' = 0.2, q' = 0.05: 0.5 * 2^-2 * sin(3pi/2) + 1.
    [InlineData(Ease.InOutElastic, 0.6f, 1f, 0.5f, 0.2f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, 1f, S, 0f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1f, S, 0f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1f, 2f, 1f, 1.125f)]
    // InOutBack scales the overshoot by 1.525.
    [InlineData(Ease.InOutBack, 0.25f, 1f, S, 0f, -0.09968184f)]
    [InlineData(Ease.InOutBack, 0.75f, 1f, S, 0f, 1.09968184f)]
    public void Curve_values_match_the_equations(Ease ease, float time, float duration, float s, float p, float expected)
    {
        // Time is divided by duration before the curve is applied, so InQuad at 1 of 2 gives 0.5
        // squared, 0.25. Elastic curves also take their default period from the duration, so there
        // the same ratio can give another value. Five decimals leave room for float rounding.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, time, duration, s, p), 5);
    }

    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.InFlash)]
    [InlineData(Ease.OutFlash)]
    [InlineData(Ease.InOutFlash)]
    [InlineData(Ease.INTERNAL_Zero)]
    [InlineData(Ease.INTERNAL_Custom)]
    [InlineData((Ease)99)]
    public void Unlisted_curves_fall_back_to_OutQuad(Ease ease)
    {
        // The expected value is OutQuad written out: at 0.3 it is 0.3 * 1.7 = 0.51. The
        // non-default overshoot and period must have no effect, and the undefined value 99 must
        // not throw.
        foreach (float time in new[] { 0f, 0.3f, 0.5f, 0.9f, 1f })
            Assert.Equal(-time * (time - 2f), EaseFunctions.Evaluate(ease, time, 1f, 2f, 1f), 6);
    }

    /// <summary>
    /// The numbers matter as well as the names: inserting or reordering a member shifts those after
    /// it, and a stored number would then select another curve. Samples along the enum catch such a
    /// shift.
    /// </summary>
    [Fact]
    public void Numbering_is_the_stored_one()
    {
        Assert.Equal(0, (int)Ease.Unset);
        Assert.Equal(6, (int)Ease.OutQuad);
        Assert.Equal(19, (int)Ease.InOutExpo);
        Assert.Equal(27, (int)Ease.OutBack);
        Assert.Equal(30, (int)Ease.OutBounce);
        Assert.Equal(35, (int)Ease.InOutFlash);
        Assert.Equal(36, (int)Ease.INTERNAL_Zero);
        Assert.Equal(37, (int)Ease.INTERNAL_Custom);
        // With 37 as the last number, a count of 38 catches a member added, removed or aliased
        // elsewhere.
        Assert.Equal(38, Enum.GetValues<Ease>().Length);
    }

    [Fact]
    public void Zero_duration_is_already_at_the_end()
    {
        // Dividing would give 0 / 0, which is NaN, so a zero duration has to be handled before the
        // curve. The answer is the end value even at time 0, where a positive duration would give
        // 0.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InOutQuad, 0f, 0f, S, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Linear, 0.5f, 0f, S, 0f));
    }
}
