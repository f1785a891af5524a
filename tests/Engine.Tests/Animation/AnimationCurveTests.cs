/*
 * Checks curve evaluation at chosen times, both on curves built directly and on curves that
 * ClipBuilder assembles from segments and returns by path and property name.
 */
namespace Kitchenette.Engine.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(9f, 2f)]
    public void Linear_curve_interpolates_and_clamps(float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    /// <summary>
    /// The expected values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Ease_in_out_is_a_smooth_step(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 4);

    /// <summary>
    /// An infinite out tangent makes a step: still exactly 1 at 0.99, then 5 at the key itself.
    /// </summary>
    [Fact]
    public void Infinite_tangent_holds_the_value_until_the_next_key()
    {
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    /// <summary>
    /// The second segment starts at its delay of 2 s, so 1.5 s falls in the gap and keeps 1, and
    /// the length is 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void Builder_segments_join_and_a_gap_holds_the_earlier_value()
    {
        var clip = new ClipBuilder("c")
            .Float(".", null, "localPosition.x", 0f, 1f, 1f, shape: CurveShape.Linear)
            .Float(".", null, "localPosition.x", 3f, 4f, 1f, delay: 2f, shape: CurveShape.Linear)
            .Build();
        var c = clip.GetCurve(".", null, "localPosition.x")!;
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(1.5f), 4);
        Assert.Equal(3.5f, c.Evaluate(2.5f), 4);
        Assert.Equal(3f, clip.length);
    }

    /// <summary>
    /// The curve must pass its end value of 1 by more than 0.05 before returning to it.
    /// </summary>
    [Fact]
    public void Back_out_overshoots_then_settles()
    {
        var c = new ClipBuilder("pop").Float("", null, "localScale.x", 0f, 1f, 1f, shape: CurveShape.BackOut).Build()
            .GetCurve("", null, "localScale.x")!;
        Assert.True(c.Evaluate(0.75f) > 1.05f);
        Assert.Equal(1f, c.Evaluate(1f), 4);
    }
}
