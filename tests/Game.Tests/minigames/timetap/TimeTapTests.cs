/*
 * Tests a gauge whose needle swings between two angles and is graded green, yellow or red where it
 * stops. Gauge builds a minimal one by hand and StartAt forces the starting end, which the gauge
 * itself picks at random. Most tests then move the sweep with Advance, giving the frame length
 * directly, so no engine frames are needed; the score test steps the engine because its restart
 * depends on elapsed time.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TimeTapGauge;
using static TimeTapGauge.TimeTap;

namespace Kitchenette.Game.Tests.MiniGames;

public class TimeTapTests
{
    private static TimeTap Gauge(float from = 0f, float to = -110f, float total = 1f)
    {
        var root = new GameObject("Gauge");
        // Built inactive, as the level builds it, so that its start-up sees its needle.
        root.SetActive(false);
        var needle = new GameObject("Needle");
        needle.transform.SetParent(root.transform, false);
        var rect = needle.AddComponent<RectTransform>();
        var gauge = root.AddComponent<TimeTap>();
        gauge.RotateMain = rect;
        gauge.RotateZFrom = from;
        gauge.RotateZTo = to;
        gauge.TotalTime = total;
        // Activation comes last, once the needle, the angles and the sweep time are all assigned.
        root.SetActive(true);
        return gauge;
    }

    /// <summary>
    /// Green runs from -77.4 to -31.7 and lies inside yellow, -96.8 to -12.72, so green has to be
    /// tested first; what is outside both is red. Whole turns are taken off before grading: 282.6 -
    /// 360 and -437.4 + 360 both give -77.4.
    /// </summary>
    [Theory]
    [InlineData(-77.4f, Result.Green)]
    [InlineData(-31.7f, Result.Green)]
    [InlineData(-50f, Result.Green)]
    [InlineData(-96.8f, Result.Yellow)]
    [InlineData(-12.72f, Result.Yellow)]
    [InlineData(-85f, Result.Yellow)]
    [InlineData(-20f, Result.Yellow)]
    [InlineData(-96.9f, Result.Red)]
    [InlineData(-12.7f, Result.Red)]
    [InlineData(-105f, Result.Red)]
    [InlineData(282.6f, Result.Green)]
    [InlineData(263.2f, Result.Yellow)]
    [InlineData(-437.4f, Result.Green)]
    public void Angles_grade_into_their_zones_bounds_included_and_green_first(float angle, Result expected)
    {
        using var e = new TestEngine();
        // Whichever way round the sweep's ends are given, the same angle grades the same.
        Assert.Equal(expected, Gauge(0f, -110f).Grade(angle));
        Assert.Equal(expected, Gauge(-110f, 0f).Grade(angle));
    }

    [Fact]
    public void A_stopped_needle_reported_as_282_6_degrees_is_green()
    {
        using var e = new TestEngine();
        var gauge = Gauge(0f, -110f);
        gauge.RotateMain!.transform.localRotation = Quat.Euler(0f, 0f, -77.4f);
        float reported = gauge.RotateMain.transform.localEulerAngles.Z;
        // The same rotation may be read back as 282.6 or as -77.4, so both forms are accepted,
        // within 0.01 degrees.
        Assert.True(MathF.Abs(reported - 282.6f) < 0.01f || MathF.Abs(reported + 77.4f) < 0.01f, $"reported {reported}");
        Assert.Equal(Result.Green, gauge.StopRunning());
        // Stopping a needle that is already stopped repeats the grade.
        Assert.Equal(Result.Green, gauge.StopRunning());
    }

    /// <summary>
    /// Below one half the curve is 4x³, so 0.25 gives 0.0625; above it the curve is mirrored, 1 -
    /// (2 - 2x)³ / 2, so 0.75 gives 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(0.9f, 0.996f)]
    [InlineData(1f, 1f)]
    public void The_sweep_eases_in_and_out_cubically(float x, float expected)
        => Assert.Equal(expected, InOutCubic(x), 4);

    /// <summary>
    /// The counter folds back at 0 and 1 with a period of two sweeps. From 0.5 going up, 2.7 s
    /// reaches 3.2; less one period that is 1.2, which folds to 0.8 going down. Landing exactly on
    /// 1 already reverses the direction.
    /// </summary>
    [Theory]
    // time counter, direction, frame length -> counter and direction after the frame
    [InlineData(0.9f, 1, 0.3f, 0.8f, -1)]
    [InlineData(0.1f, -1, 0.3f, 0.2f, 1)]
    [InlineData(0.5f, 1, 0.5f, 1f, -1)]
    [InlineData(0.5f, 1, 2.7f, 0.8f, -1)]
    [InlineData(0.5f, -1, 4.25f, 0.25f, -1)]
    [InlineData(0.2f, 1, 3.1f, 0.7f, -1)]
    public void The_sweep_bounces_off_its_ends_even_for_a_frame_longer_than_a_sweep(float start, int dir, float dt, float expected, int expectedDir)
    {
        using var e = new TestEngine();
        var gauge = Gauge(total: 1f);
        StartAt(gauge, dir);
        // A downward sweep begins at 1, so reaching 0.1 takes an advance of 0.9.
        gauge.Advance(dir > 0 ? start : 1f - start);
        Assert.Equal(start, gauge.TimeCounter, 4);
        Assert.Equal(dir, gauge.MovingDir);
        gauge.Advance(dt);
        Assert.Equal(expected, gauge.TimeCounter, 4);
        Assert.Equal(expectedDir, gauge.MovingDir);
        Assert.InRange(gauge.TimePosition, 0f, 1f);
    }

    [Fact]
    public void A_sweep_from_the_far_end_moves_towards_the_near_one_and_shows_the_needle()
    {
        using var e = new TestEngine();
        var gauge = Gauge(95f, -95f, 1.2f);
        Assert.False(gauge.RotateMain!.gameObject.activeSelf);
        StartAt(gauge, -1);
        Assert.True(gauge.RotateMain.gameObject.activeSelf);
        // A backward sweep starts with the counter at the full sweep time, which puts the needle
        // on RotateZTo.
        Assert.Equal(1.2f, gauge.TimeCounter);
        Assert.Equal(-95f, gauge.NeedleAngle, 3);
        gauge.Advance(0.1f);
        Assert.True(gauge.TimeCounter < 1.2f);
        Assert.True(gauge.NeedleAngle > -95f);
    }

    [Fact]
    public void The_look_ahead_matches_the_sweep_it_predicts()
    {
        using var e = new TestEngine();
        var gauge = Gauge(95f, -95f, 0.8f);
        StartAt(gauge, 1);
        // 200 frames are about 3.3 s, or four sweeps of 0.8 s, so the prediction is also checked
        // across the turns at the ends.
        for (int i = 0; i < 200; i++)
        {
            var predicted = gauge.PredictResult(1f / 60f);
            gauge.Advance(1f / 60f);
            Assert.Equal(predicted, gauge.Grade(gauge.NeedleAngle));
        }
    }

    [Fact]
    public void A_positive_score_restarts_the_sweep_half_a_second_later()
    {
        using var e = new TestEngine();
        var gauge = Gauge();
        var labelGo = new GameObject("Score");
        gauge.txtScore = labelGo.AddComponent<Label>();
        e.Step();
        gauge.UpdateScore(3);
        Assert.Equal("3", gauge.txtScore.text);
        Assert.False(gauge.IsRunning);
        // 27 frames are 0.45 s, just short of the restart; the next 6 bring it to 0.55 s, just
        // past it.
        e.Steps(27);
        Assert.False(gauge.IsRunning);
        e.Steps(6);
        Assert.True(gauge.IsRunning);
        gauge.StopRunning();
        gauge.UpdateScore(0);
        // A score of zero must not schedule a restart, so a full second, twice the usual delay,
        // passes with the needle at rest.
        e.Steps(60);
        Assert.False(gauge.IsRunning);
    }

    /// <summary>Starts the sweep until it picks the wanted end (the end is chosen at random).</summary>
    private static void StartAt(TimeTap gauge, int dir)
    {
        // Restarting resets the sweep, so on return it stands at the wanted end with no time
        // elapsed. The limit on tries turns an endless search into a test failure.
        for (int i = 0; i < 64; i++)
        {
            gauge.StartRunning();
            if (gauge.MovingDir == dir) return;
        }
        throw new InvalidOperationException("the sweep never started from that end");
    }
}
