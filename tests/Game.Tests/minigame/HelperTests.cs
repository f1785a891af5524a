/*
 * Checks the static helpers for touch reading, the top screen zone, easing and random points, the
 * food colour table, and two small animation components. Touch tests inject input, step one frame
 * and then read the phase, so each expected phase belongs to one particular frame. Component tests
 * configure an object and then count frames, which turns speeds and delays into exact step counts.
 * The curve and colour checks are plain calls and need no engine.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests;

public class HelperTests
{
    [Fact]
    public void No_finger_down_gives_a_canceled_touch_at_the_origin()
    {
        using var e = new TestEngine();
        e.Step();
        var t = Helper.GetTouch();
        Assert.Equal(TouchPhase.Canceled, t.phase);
        Assert.Equal(Vector2.Zero, t.position);
    }

    [Fact]
    public void A_released_finger_reads_ended_once_then_canceled()
    {
        using var e = new TestEngine();
        e.Context.Input.Press(new Vector2(10, 20));
        e.Step();
        Assert.Equal(TouchPhase.Began, Helper.GetTouch().phase);
        e.Context.Input.Move(new Vector2(15, 20));
        e.Step();
        Assert.Equal(TouchPhase.Moved, Helper.GetTouch().phase);
        // The delta is the distance covered since the last frame, (15,20) - (10,20) = (5,0). It
        // comes from a second call in the same frame, so reading the touch must not consume it.
        Assert.Equal(new Vector2(5, 0), Helper.GetTouch().deltaPosition);
        e.Step();
        Assert.Equal(TouchPhase.Stationary, Helper.GetTouch().phase);
        e.Context.Input.Release();
        e.Step();
        Assert.Equal(TouchPhase.Ended, Helper.GetTouch().phase);
        e.Step();
        Assert.Equal(TouchPhase.Canceled, Helper.GetTouch().phase);
    }

    [Theory]
    [InlineData(1800, true)]
    [InlineData(1728, true)]
    [InlineData(1700, false)]
    public void Top_tenth_of_a_1920_pixel_screen_is_the_hud(float y, bool atTop)
    {
        using var e = new TestEngine();
        Screen.SetResolution(1080, 1920);
        // The border is 1920 * 0.9 = 1728, and 1728 itself must count as the top.
        Assert.Equal(atTop, Helper.IsTouchAtTop(new Vector2(500, y)));
    }

    /// <summary>
    /// The curve's factor scales the range 0 to 10: InQuad at 0.5 gives 0.25 and so 2.5, while
    /// OutQuad gives 0.75 and so 7.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 0.5f, 1f, 10f)]      // the overshoot above 1 is clamped
    [InlineData(Ease.Linear, 0.25f, 1f, 2.5f)]
    [InlineData(Ease.InQuad, 0.5f, 1f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 1f, 7.5f)]
    [InlineData(Ease.InBack, 0.2f, 1f, 0f)]         // InBack dips below 0: clamped
    public void Ease_lerp_clamps_the_curve(Ease curve, float time, float total, float expected)
        => Assert.Equal(expected, Helper.EaseLerp(curve, 0f, 10f, time, total), 4);

    [Theory]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.Unset)]
    public void Bounce_and_flash_curves_fall_back_to_out_quad(Ease curve)
    {
        // Steps of 0.125 are exact in binary, so the loop does reach 1. The expected value is
        // OutQuad written out: t = 0.5 gives 0.75.
        for (float t = 0; t <= 1f; t += 0.125f)
            Assert.Equal(-t * (t - 2f), Helper.EaseEvaluate(curve, t, 1f, 1.70158f, 0f), 5);
    }

    [Fact]
    public void Vector_ease_lerp_interpolates_each_axis_with_one_factor()
    {
        var v = Helper.EaseLerp(Ease.Linear, new Vector3(0, 10, -4), new Vector3(4, 20, 4), 0.5f, 1f);
        Assert.Equal(new Vector3(2, 15, 0), v);
    }

    [Fact]
    public void Unknown_food_is_yellow_and_known_foods_use_the_table()
    {
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), ColorSheet.GetColor(FoodID.Unknown));
        Assert.Equal(Color.FromBytes(240, 143, 74), ColorSheet.GetColor(FoodID.Orange));
        Assert.Equal(22, ColorSheet.foodColors.Count);
    }

    [Fact]
    public void Random_points_stay_inside_their_box()
    {
        using var e = new TestEngine();
        for (int i = 0; i < 200; i++)
        {
            var p = Helper.Random(new Vector3(-1, 2, 3), new Vector3(1, 4, 3));
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, 2f, 4f);
            // Equal bounds on Z leave a single possible value, so it is compared exactly.
            Assert.Equal(3f, p.Z);
            Assert.Equal(0f, Helper.Random(new Vector2(0, 0), new Vector2(1, 1)).Z);
        }
    }

    [Fact]
    public void Zoom_out_replay_without_delay_starts_at_once()
    {
        using var e = new TestEngine();
        var go = new GameObject("pop");
        // The object stays inactive until Delay and Duration are set, so enabling it already uses
        // them.
        go.SetActive(false);
        var z = go.AddComponent<ZoomOutEnable>();
        z.Delay = 1f;
        z.Duration = 0.5f;
        go.SetActive(true);
        e.Steps(30);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        z.Replay(true);
        // Forty frames are about 0.67 s: enough for the 0.5 s duration, but too short if the 1 s
        // delay still applied.
        e.Steps(40);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Auto_rotate_z_adds_its_speed_per_second()
    {
        using var e = new TestEngine();
        var r = new GameObject("spin").AddComponent<AutoRotateZ>();
        r.RotateSpeed = 90f;
        e.Steps(30);
        Assert.Equal(45f, r.transform.localEulerAngles.Z, 1);
    }
}
