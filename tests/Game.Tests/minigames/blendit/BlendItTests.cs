/*
 * Drives a blending level through BlendRig, where a low finger pushes fruit onto the blade and a
 * robot hand holds it from above. FruitLength links the tests: positive is fruit left, negative is
 * how deep the blade is in the hand. PushTo presses until that length is reached, and Release
 * followed by a step brings the verdict, read from IsResult and IsResultWin. After a success the
 * hand fetches the next fruit, or leaves the picture after the last. The rig takes the fruit
 * lengths and an optional callback that adjusts level and fruits.
 */
using System.Numerics;
using BlendIt;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

public class BlendItTests
{
    private const float Frame = TestEngine.Frame;

    [Fact]
    public void A_fresh_level_holds_the_first_fruit_its_offset_above_the_blade_and_hides_the_rest()
    {
        using var rig = new BlendRig([1.5f, 1f]);
        Assert.Equal(0, rig.Level.FruitIndex);
        // The fruit hangs with its bottom 2 units above the blade, and its own length of 1.5 is
        // added because FruitY is its top.
        Assert.Equal(2f + 1.5f, rig.FruitY, 4);
        Assert.True(rig.Fruits[0].gameObject.activeSelf);
        Assert.False(rig.Fruits[1].gameObject.activeSelf);
        Assert.False(rig.Glass.JuiceTrans!.gameObject.activeSelf);
        Assert.Equal(0f, rig.Level.Progress);
    }

    /// <summary>
    /// The three places the blade can be, with a push speed for each. The test brings the blade
    /// there before it measures a single frame.
    /// </summary>
    public enum Where { AboveBlade, InFruit, InHand }

    [Theory]
    [InlineData(Where.AboveBlade, 2f)]
    [InlineData(Where.InFruit, 0.5f)]
    [InlineData(Where.InHand, 0.15f)]
    public void Push_speed_depends_on_what_the_blade_is_in(Where where, float speed)
    {
        using var rig = new BlendRig([1f]);
        rig.Press(BlendRig.Low);
        switch (where)
        {
            case Where.AboveBlade: rig.Step(); break;
            // The extra step lets the cut take effect, so that the measured frame runs wholly at
            // the cutting speed of 0.5.
            case Where.InFruit: rig.Engine.RunUntil(() => rig.Level.IsCut); rig.Step(); break;
            case Where.InHand: rig.Engine.RunUntil(() => rig.Level.FruitLength < 0f); break;
        }
        float before = rig.FruitY;
        rig.Step();
        // One frame's travel: at 0.5 units a second and 60 frames a second that is about 0.0083
        // units.
        Assert.Equal(speed * Frame, before - rig.FruitY, 4);
    }

    [Fact]
    public void A_lifted_finger_lets_the_fruit_rise_at_two_units_a_second_up_to_its_start_height()
    {
        using var rig = new BlendRig([1f]);
        rig.PushTo(0.6f);
        rig.Release();
        rig.Step(); // the release frame itself: not in range, nothing happens
        Assert.False(rig.Level.IsResult);
        float before = rig.FruitY;
        rig.Step();
        Assert.Equal(2f * Frame, rig.FruitY - before, 4);
        // From about 0.6 up to the start height of 3 is 2.4 units, or 1.2 seconds, so five seconds
        // leave ample time to overshoot if the limit failed.
        rig.Engine.Steps(300);
        Assert.Equal(rig.Level.FruitBasePosY, rig.FruitY, 4);
        // Rising restores the height but not the fruit: what was cut off stays gone.
        Assert.Equal(0.6f, rig.Level.FruitLength, 1);
    }

    [Fact]
    public void A_rising_remnant_stops_with_its_bottom_the_set_distance_above_the_blade()
    {
        using var rig = new BlendRig([1.4f], (l, _) => l.MaxPositionYWhenCutted = 0.5f);
        rig.PushTo(0.8f);
        rig.Release();
        rig.Engine.Steps(240);
        // FruitY is the top, so a bottom at 0.5 with about 0.8 left puts it near 1.3, well short
        // of the start height of 2 + 1.4 = 3.4.
        Assert.Equal(0.5f + rig.Level.FruitLength, rig.FruitY, 4);
        Assert.True(rig.FruitY < rig.Level.FruitBasePosY);
    }

    [Fact]
    public void A_finger_in_the_top_tenth_neither_pushes_nor_lets_the_fruit_rise()
    {
        using var rig = new BlendRig([1f]);
        rig.PushTo(0.6f);
        // The finger moves without lifting, so this is neither a push nor a release. The step
        // after it lets the level notice before the height is recorded.
        rig.Engine.Context.Input.Move(BlendRig.Top);
        rig.Step();
        float y = rig.FruitY;
        rig.Engine.Steps(30);
        Assert.Equal(y, rig.FruitY, 5);
        Assert.Equal(0.6f, rig.Level.FruitLength, 1);
    }

    [Fact]
    public void Lifting_the_finger_in_the_top_tenth_still_counts_as_a_release()
    {
        using var rig = new BlendRig([1f, 1f]);
        // A remnant of 0.1 is small enough to succeed, so the outcome depends only on whether the
        // lift is noticed.
        rig.PushTo(0.1f);
        rig.Engine.Context.Input.Move(BlendRig.Top);
        rig.Step();
        rig.Release();
        rig.Step();
        Assert.True(rig.Level.IsResult);
        Assert.True(rig.Level.IsResultWin);
    }

    /// <summary>
    /// Nothing means that the release brought no result and the same fruit goes on.
    /// </summary>
    public enum Outcome { Nothing, Success, Failure }

    [Theory]
    [InlineData(0.5f, 0f, Outcome.Nothing)]      // more than the success range left
    [InlineData(0.31f, 0f, Outcome.Nothing)]
    [InlineData(0.25f, 0f, Outcome.Success)]
    [InlineData(0.05f, 0f, Outcome.Success)]
    [InlineData(-0.2f, 0f, Outcome.Failure)]     // the blade is in the hand: grey juice is no finished fruit
    [InlineData(0.45f, 0.5f, Outcome.Success)]   // the fruit's own, larger success range
    public void Release_rules(float releaseAt, float customRange, Outcome expected)
    {
        // A custom range of 0 leaves the level's own range in force, whose limit lies between the
        // 0.25 that succeeds and the 0.31 that does not. A custom 0.5 lets 0.45 succeed.
        using var rig = new BlendRig([1f, 1f], (_, f) => f[0].CustomSuccessRange = customRange);
        rig.PushTo(releaseAt);
        rig.Release();
        rig.Step();
        // IsResult is read first, since without a result IsResultWin says nothing about this
        // release.
        var outcome = !rig.Level.IsResult ? Outcome.Nothing : rig.Level.IsResultWin ? Outcome.Success : Outcome.Failure;
        Assert.Equal(expected, outcome);
        // The index moves on in the frame of the verdict, before the hand has fetched the next
        // fruit.
        Assert.Equal(expected == Outcome.Success ? 1 : 0, rig.Level.FruitIndex);
    }

    [Theory]
    // Let go with a little fruit left: praised, and the next fruit comes. Let go with the blade in the hand: no
    // praise, and the level is lost when the result phase ends.
    [InlineData(0.1f, true)]
    [InlineData(-0.05f, false)]
    public void The_praise_follows_the_rule_that_decides_the_fruit(float releaseAt, bool praised)
    {
        using var rig = new BlendRig([1f, 1f]);
        var hud = new GameObject("HUD").AddComponent<GameView>();
        hud.dialogContent = new GameObject("Bubble").AddComponent<Label>();
        // The praise is written to this view, so it must be attached before the release.
        rig.Level.SetGameView(hud);
        rig.PushTo(releaseAt);
        Assert.Equal(releaseAt < 0f, rig.Level.IsCutRobotHand);
        rig.Release();
        rig.Step();
        Assert.Equal(praised, rig.Level.IsResultWin);
        // Only the prefix is compared, so the test does not depend on which phrase is chosen.
        Assert.Equal(praised, hud.DialogText.StartsWith("ENDING_PHRASE_", StringComparison.Ordinal));
        // After a success another fruit is still to come, so only the failed case has an end to
        // wait for.
        if (praised) return;
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 3f);
        Assert.True(rig.Level.HasLost());
    }

    [Fact]
    public void Failure_is_checked_before_success_at_release()
    {
        // A remnant inside the fruit's generous success range, but deeper into the hand than the fail range.
        using var rig = new BlendRig([1f, 1f], (_, f) => f[0].CustomSuccessRange = 1f);
        rig.PushTo(-0.3f);
        Assert.True(rig.Level.IsCutRobotHand);
        // Lowered only after the push, so that the depth of 0.3 first exceeds the range at the
        // release. The remnant also satisfies the success range of 1, which makes the order of the
        // two checks decide.
        rig.Level.CutRobotFailRange = 0.25f;
        rig.Release();
        rig.Step();
        Assert.True(rig.Level.IsResult);
        Assert.False(rig.Level.IsResultWin);
        rig.Engine.RunUntil(() => rig.Level.HasEnd(), 3f);
        Assert.True(rig.Level.HasLost());
    }

    [Fact]
    public void Pushing_half_a_unit_into_the_hand_loses_one_second_later_with_the_hand_left_where_it_was()
    {
        using var rig = new BlendRig([1f, 1f]);
        // A first fruit succeeds, so a stale target height is left over for the hand.
        rig.PushTo(0.1f);
        rig.Release();
        // Waits for the hand to bring the second fruit, because pushing means nothing while the
        // result phase runs.
        rig.Engine.RunUntil(() => !rig.Level.IsResult, 5f);
        rig.Press(BlendRig.Low);
        rig.Engine.RunUntil(() => rig.Level.IsResult, 30f);
        Assert.False(rig.Level.IsResultWin);
        Assert.True(rig.Level.FruitLength <= -0.5f);
        // Recorded at the moment of failure and compared in every later frame, so even a brief
        // drift towards the old target height fails the test.
        float handY = rig.Hand.RootTrans!.localPosition.Y;
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Step();
            t += Frame;
            Assert.Equal(handY, rig.Hand.RootTrans.localPosition.Y, 5);
            Assert.True(t < 1.2f);
        }
        Assert.True(rig.Level.HasLost());
        // The window of 0.05 either side of one second allows for counting in whole frames.
        Assert.InRange(t, 0.95f, 1.05f);
    }

    [Fact]
    public void A_finished_fruit_is_carried_up_and_the_hand_comes_back_with_the_next_one()
    {
        using var rig = new BlendRig([1f, 0.8f]);
        rig.PushTo(0.1f);
        rig.Release();
        rig.Step();
        Assert.True(rig.Level.IsWaitForHandGrabFruit);
        Assert.Equal(0.5f, rig.Level.Progress, 4);
        // The target is the usual gap of 2 plus the next fruit's length of 0.8.
        Assert.Equal(2f + 0.8f, rig.Level.TargetHandPosNextFruit, 4);
        rig.Engine.RunUntil(() => !rig.Level.IsResult, 5f);
        Assert.Equal(1, rig.Level.FruitIndex);
        Assert.False(rig.Fruits[0].gameObject.activeSelf);
        Assert.True(rig.Fruits[1].gameObject.activeSelf);
        Assert.Equal(2.8f, rig.FruitY, 4);
        Assert.Equal(2.8f + 0.1f, rig.Hand.RootTrans!.localPosition.Y, 4);
        // The fruit hangs under the level again, so it no longer moves with the hand.
        Assert.Equal(rig.Level.transform, rig.Fruits[1].transform.parent);
    }

    [Fact]
    public void A_hand_already_above_its_grab_height_still_fetches_the_next_fruit()
    {
        // The first fruit hangs far below the hand, so after it the hand root is above the short next fruit's height.
        using var rig = new BlendRig([1f, 0.5f], (_, f) => f[0].OffsetGrabY = 4f);
        rig.PushTo(0.1f);
        rig.Release();
        rig.Step();
        // The root stands near 0.1 + 4 = 4.1, while the next fruit asks for only 2 + 0.5 = 2.5, so
        // the hand cannot reach its target by rising.
        Assert.True(rig.Hand.RootTrans!.localPosition.Y > rig.Level.TargetHandPosNextFruit);
        rig.Engine.RunUntil(() => !rig.Level.IsResult, 3f);
        Assert.Equal(1, rig.Level.FruitIndex);
        Assert.False(rig.Level.IsWaitForHandGrabFruit);
    }

    [Fact]
    public void The_last_fruit_rises_out_of_the_picture_and_wins_a_second_after_the_release()
    {
        using var rig = new BlendRig([1f]);
        rig.PushTo(0.1f);
        rig.Release();
        rig.Step();
        Assert.True(rig.Level.IsLevelCompleted);
        // With no next fruit to measure, the target is a fixed height of 8 in place of the gap
        // plus a length.
        Assert.Equal(8f, rig.Level.TargetHandPosNextFruit);
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            rig.Step();
            t += Frame;
            Assert.True(t < 1.2f);
        }
        Assert.True(rig.Level.HasWon());
        Assert.Equal(1f, rig.Level.Progress);
        Assert.False(rig.Level.enabled);
        // The hand need only be above 5 when the level ends; it is not required to have reached 8.
        Assert.True(rig.Hand.RootTrans!.localPosition.Y > 5f);
    }

    [Fact]
    public void Spin_ramps_up_over_a_second_of_pushing_and_only_while_fruit_remains()
    {
        using var rig = new BlendRig([1f], (l, _) => l.RotateSpeed = 90f);
        rig.Press(BlendRig.Low);
        rig.Step();
        float first = rig.Fruits[0].transform.localEulerAngles.Y;
        Assert.InRange(first, 0f, 0.01f);
        // With the steps around it this makes 61 pushing frames before the first reading, so the
        // one second ramp is over and speed is constant.
        rig.Engine.Steps(59);
        rig.Step();
        float a = rig.Fruits[0].transform.localEulerAngles.Y;
        rig.Step();
        float b = rig.Fruits[0].transform.localEulerAngles.Y;
        // Comparing two neighbouring frames leaves out the angle gathered during the ramp: 90
        // degrees a second is 1.5 degrees a frame.
        Assert.Equal(90f * Frame, b - a, 3);
        rig.Engine.RunUntil(() => rig.Level.FruitLength < 0f);
        float c = rig.Fruits[0].transform.localEulerAngles.Y;
        rig.Step();
        Assert.Equal(c, rig.Fruits[0].transform.localEulerAngles.Y, 4);
    }

    [Fact]
    public void No_spin_without_a_rotate_speed()
    {
        using var rig = new BlendRig([1f]);
        rig.Press(BlendRig.Low);
        rig.Engine.Steps(120);
        Assert.Equal(Quaternion.Identity, rig.Fruits[0].transform.localRotation);
    }

    [Fact]
    public void Cutting_into_the_hand_turns_the_sprays_grey_and_grows_the_oil()
    {
        using var rig = new BlendRig([1f], (l, _) =>
        {
            l.ParticleFruitBlend = new GameObject("Blend").AddComponent<ParticleSystem>();
            l.ParticleFruitBlend.main.startColor = new MinMaxGradient(new Color(0, 0, 0, 0.25f), Color.white);
        });
        var spray = rig.Level.ParticleFruitBlend!.main.startColor;
        // The tint replaces red, green and blue at both ends of the gradient but keeps their
        // alphas, 0.25 and 1.
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.25f), spray.colorMin);
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), spray.colorMax);
        rig.PushTo(-0.1f);
        // Color.gray has an alpha of 1, so unlike the fruit's tint the grey also replaces the
        // 0.25.
        Assert.Equal(Color.gray, rig.Level.ParticleFruitBlend.main.startColor.colorMin);
        Assert.True(rig.Level.OilStrength > 0f);
        Assert.True(rig.Hand.IsShaking);
    }

    [Fact]
    public void The_blend_effect_rises_while_cutting_and_falls_slower_after()
    {
        // Three units of fruit cannot be cut through in this time, so the blade stays in fruit
        // while the effect builds up.
        using var rig = new BlendRig([3f]);
        rig.PushTo(2.9f);
        rig.Engine.Steps(30);
        float up = rig.Level.BlendingFx;
        // Cutting 0.1 at 0.5 units a second takes 0.2 seconds and the 30 frames add 0.5, so an
        // effect rising by one a second is near 0.7.
        Assert.InRange(up, 0.6f, 0.9f);
        rig.Release();
        // The release frame still counts the cut of the frame before; then it falls at 0.3 a second.
        rig.Engine.Steps(31);
        // Of the 31 frames one still adds a frame's worth and 30 subtract, so the effect ends
        // about 0.13 lower.
        Assert.Equal(up + Frame - 0.3f * 30 * Frame, rig.Level.BlendingFx, 3);
    }
}
