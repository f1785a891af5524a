/*
 * Plays the fruit-washing level through simulated touches and checks the cursor, the hose, the
 * coverage score, the haptics and the win sequence. WashRig sets up a level with its hose and
 * engine, and its Press, Move and Release stand for the finger. Coverage comes from the level's
 * mousePainter; once its total reaches TargetScore the level enters WAIT_WIN, stops taking input
 * and wins after a delay. The last test lets the autoplay strategy wash whole levels by the same
 * touch input.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using WashIt;
using WashLevel = WashIt.WashIt;

namespace Kitchenette.Game.Tests.WashItGame;

public class WashItTests
{
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(-30f, 25f)]
    [InlineData(10f, -60f)]
    public void The_cursor_starts_centred_and_moves_by_one_point_four_times_the_drag(float dx, float dy)
    {
        using var rig = new WashRig();
        Assert.Equal(rig.Centre, rig.Level.ScreenPos);
        // The press is away from the centre on purpose: the cursor follows the drag and doesn't
        // jump to the finger. A drag of 40 pixels moves it 56.
        var at = new Vector2(200f, 400f);
        rig.Press(at);
        rig.Move(at + new Vector2(dx, dy));
        var expected = rig.Centre + new Vector2(dx, dy) * 1.4f;
        Assert.Equal(expected.X, rig.Level.ScreenPos.X, 3);
        Assert.Equal(expected.Y, rig.Level.ScreenPos.Y, 3);
    }

    [Fact]
    public void A_drag_past_the_top_of_the_band_is_dropped_and_the_next_continues_from_the_new_finger()
    {
        using var rig = new WashRig();
        float h = Screen.height;
        var at = new Vector2(270f, 300f);
        rig.Press(at);
        // From the centre, 0.3 h of drag × 1.4 would take the cursor to 0.92 h: past the band's top at 0.9 h.
        rig.Move(at + new Vector2(0f, 0.3f * h));
        Assert.Equal(rig.Centre, rig.Level.ScreenPos);
        // The finger is now 50 pixels below its last position, and 50 × 1.4 = 70. The dropped move
        // must still have updated the remembered finger position, or the drag would be measured
        // from the press.
        rig.Move(at + new Vector2(0f, 0.3f * h - 50f));
        Assert.Equal(rig.Centre.Y - 70f, rig.Level.ScreenPos.Y, 3);
    }

    [Fact]
    public void Touches_in_the_top_tenth_move_nothing()
    {
        using var rig = new WashRig();
        // 0.95 of the height is above the 0.9 limit of the touch band.
        var top = new Vector2(270f, Screen.height * 0.95f);
        rig.Press(top);
        rig.Move(top + new Vector2(60f, 0f));
        Assert.Equal(rig.Centre, rig.Level.ScreenPos);
        Assert.Equal(0, rig.Level.HapticPulses);
    }

    [Fact]
    public void The_stream_and_splash_start_hidden_and_show_only_while_a_finger_is_down()
    {
        using var rig = new WashRig();
        Assert.False(rig.Hose.stream!.activeSelf);
        Assert.False(rig.Hose.splash!.activeSelf);
        rig.Press(new Vector2(270f, 400f));
        Assert.True(rig.Hose.stream!.activeSelf);
        Assert.True(rig.Hose.splash!.activeSelf);
        rig.Release();
        Assert.False(rig.Hose.stream!.activeSelf);
        Assert.False(rig.Level.IsWaterPlaying);
    }

    [Fact]
    public void Spraying_the_fruit_raises_the_coverage_and_the_water_sound_runs_while_the_finger_moves()
    {
        using var rig = new WashRig();
        var at = new Vector2(270f, 420f);
        rig.Press(at);
        // The finger weaves within 60 pixels sideways and 40 up and down, so the spray meets new
        // cells over the 40 moves.
        for (int i = 0; i < 40; i++) rig.Move(at + new Vector2(MathF.Sin(i * 0.4f) * 60f, MathF.Cos(i * 0.3f) * 40f));
        Assert.True(rig.Level.Score > 0);
        Assert.Equal(rig.Level.Score / (float)rig.Level.TargetScore, rig.Level.Progress, 5);
        // Both ends are left out: some of the fruit is washed, but the target isn't reached.
        Assert.InRange(rig.Level.Progress, 0.001f, 0.999f);
    }

    [Fact]
    public void Haptic_pulses_come_at_most_every_tenth_of_a_second_while_the_finger_rests()
    {
        using var rig = new WashRig();
        var at = new Vector2(270f, 420f);
        rig.Press(at);
        for (int i = 0; i < 60; i++) rig.Move(at);
        // One second held: a pulse on the first frame, then one every 0.1 s (six 1/60 s frames).
        Assert.InRange(rig.Level.HapticPulses, 8, 11);
    }

    [Fact]
    public void Reaching_the_target_swaps_the_fruit_after_half_a_second_and_wins_a_second_later()
    {
        using var rig = new WashRig();
        var level = rig.Level;
        // Writing the painter's total directly sets off the win with no painting. The state is
        // checked before a frame runs, so the change happens within this assignment.
        level.mousePainter!.TotalNumber = level.TargetScore;
        Assert.Equal(WashLevel.State.WAIT_WIN, level.CurrentState);
        Assert.False(rig.Hose.IsActive);
        float t = 0f;
        // The limit inside the loop makes a level that never swaps its fruit fail instead of
        // hanging the test.
        while (level.FruitToClean!.activeSelf) { rig.Engine.Step(); t += TestEngine.Frame; Assert.True(t < 3f); }
        Assert.InRange(t, 0.49f, 0.55f);
        Assert.True(level.FruitToSlice!.activeSelf);
        Assert.True(level.SmokeExplosion!.activeSelf);
        Assert.False(level.HasEnd());
        while (!level.HasEnd()) { rig.Engine.Step(); t += TestEngine.Frame; Assert.True(t < 3f); }
        Assert.True(level.HasWon());
        // The time has been adding up since the target was reached: half a second to the swap plus
        // one second to the win.
        Assert.InRange(t, 1.49f, 1.55f);
        // The hose keeps withdrawing after the win.
        float z = rig.Hose.transform.localPosition.Z;
        rig.Engine.Steps(30);
        Assert.True(rig.Hose.transform.localPosition.Z < z);
    }

    [Fact]
    public void Input_is_ignored_once_the_wash_is_done()
    {
        using var rig = new WashRig();
        rig.Level.mousePainter!.TotalNumber = rig.Level.TargetScore;
        var at = new Vector2(270f, 420f);
        rig.Press(at);
        rig.Move(at + new Vector2(50f, 0f));
        // The 50-pixel drag would have moved the cursor by 70 if input were still being read.
        Assert.Equal(rig.Centre, rig.Level.ScreenPos);
        Assert.False(rig.Hose.IsActive);
    }

    [Theory]
    [InlineData("WashIt_1", 40f)]
    [InlineData("WashIt_2", 40f)]
    [InlineData("WashIt_3", 40f)]
    [InlineData("WashIt_4", 60f)]
    public void The_strategy_washes_the_level_clean_through_touches(string scene, float maxSeconds)
    {
        using var rig = new WashRig(scene);
        var strategy = AutoplayStrategies.For(rig.Level);
        Assert.IsType<WashItAutoplay>(strategy);
        strategy!.Reset();
        var driver = new AutoplayDriver(rig.Engine.Context.Input);
        float t = 0f;
        while (!rig.Level.HasEnd())
        {
            // The strategy sets its touch before the engine steps, so the level sees it in the
            // same frame.
            strategy.Tick(rig.Level, driver);
            rig.Engine.Step();
            t += TestEngine.Frame;
            // The message carries the coverage reached, which tells a slow wash from one that is
            // stuck.
            Assert.True(t < maxSeconds, $"{scene} not washed within {maxSeconds} s (coverage {rig.Level.Score}/{rig.Level.TargetScore})");
        }
        Assert.True(rig.Level.HasWon());
        Assert.True(rig.Level.Score >= rig.Level.TargetScore);
    }
}
