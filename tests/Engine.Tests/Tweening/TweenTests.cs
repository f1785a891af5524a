/*
 * Drives tweens with exact frame steps and checks their values, callbacks and lifetime. A test
 * opens a TestEngine, creates objects, starts tweens on them and then steps the engine; between
 * steps, values change only through direct calls such as From, Restart, Complete or a completing
 * Kill. Many tests use steps of 0.25 s, which floats hold exactly, so the expected values can be
 * worked out by hand. Tests that use 60 Hz frames usually run a little past the duration, so that
 * rounding in the summed time cannot leave a tween unfinished.
 */
using System.Collections;
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The object has no parent, so its local and world positions agree and tests may read either.
    /// </summary>
    private static Transform NewObject(string name = "obj", Vector3 at = default)
    {
        var t = new GameObject(name).transform;
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Returns a list that fills later, as messages arrive. Call it before the action under test,
    /// because earlier messages are not collected.
    /// </summary>
    private static List<string> ErrorsAndWarnings(TestEngine e)
    {
        var lines = new List<string>();
        e.Context.Log.MessageLogged += (l, m) => { if (l >= LogLevel.Warning) lines.Add(m); };
        return lines;
    }

    [Fact]
    public void Position_tween_passes_the_middle_and_ends_exactly_on_its_end_value()
    {
        using var e = new TestEngine();
        var t = NewObject(at: new Vector3(1, 1, 1));
        var end = new Vector3(3.3f, -2.7f, 5.1f);
        var tw = t.MoveTo(end, 1f).SetEase(Ease.Linear);

        // Half of the duration: 1 + (3.3 - 1) * 0.5 = 2.15.
        e.Steps(2, 0.25f);
        Assert.Equal(2.15f, t.position.X, 4);
        Assert.True(tw.IsPlaying());
        Assert.Equal(0.5f, tw.Elapsed(), 5);

        // Compared without tolerance: the last frame must land on the given end value itself, not
        // on a sum that is off by rounding. A finished tween is then killed by default, so it is
        // no longer active.
        e.Steps(30);
        Assert.Equal(end, t.position);
        Assert.False(tw.IsActive());
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        using var e = new TestEngine();
        var t = NewObject();
        bool started = false;
        // Neither the start value nor OnStart is due before the delay of 0.5 s has passed.
        t.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        e.Steps(1, 0.25f);
        Assert.Equal(0f, t.localPosition.X);
        Assert.False(started);
        // Moved during the delay: X must become the new start, and Y shows that the tween writes
        // its own axis alone.
        t.localPosition = new Vector3(2f, 4f, 0f);

        // 0.75 s in all: 0.5 s of delay and a quarter of the tween.
        e.Steps(2, 0.25f);
        Assert.True(started);
        Assert.Equal(4f, t.localPosition.X, 5); // 2 + (10 - 2) * 0.25
        Assert.Equal(4f, t.localPosition.Y);    // other axes untouched

        e.Steps(3, 0.25f);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void Yoyo_loops_ping_pong_and_end_back_at_the_start_after_an_even_count()
    {
        using var e = new TestEngine();
        var t = NewObject();
        int steps = 0, completes = 0;
        // One leg counts as one loop, so four loops are two trips there and back, with four step
        // callbacks but one completion.
        t.LocalMoveZTo(8f, 1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        var seen = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            e.Step(0.25f);
            seen.Add(t.localPosition.Z);
        }
        Assert.Equal([2, 4, 6, 8, 6, 4, 2, 0, 2, 4, 6, 8, 6, 4, 2, 0], seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
        Assert.Equal(0f, t.localPosition.Z);
    }

    [Fact]
    public void Yoyo_with_an_eased_curve_mirrors_it_on_the_way_back()
    {
        using var e = new TestEngine();
        var t = NewObject();
        // OutSine is not symmetric, so this tells a mirrored curve from one run afresh. At 1.5 s
        // the mirrored value is about 0.707, while a fresh curve from 1 to 0 would give about
        // 0.293.
        t.LocalMoveZTo(1f, 1f).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo);
        e.Step(0.25f);
        float out25 = t.localPosition.Z;
        e.Steps(5, 0.25f); // 1.5 s: halfway back, i.e. the curve at 0.5
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutSine, 0.5f, 1f, 0f, 0f), t.localPosition.Z, 5);
        e.Step(0.25f); // 1.75 s: the curve at 0.25
        Assert.Equal(out25, t.localPosition.Z, 5);
    }

    [Fact]
    public void Restart_and_incremental_loops()
    {
        using var e = new TestEngine();
        var a = NewObject("a");
        var b = NewObject("b");
        a.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        b.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // Both are halfway through their second loop. Restart begins again at 0, while Incremental
        // adds the distance of the finished loop: 1 + 0.5.
        e.Steps(6, 0.25f); // 1.5 s
        Assert.Equal(0.5f, a.localPosition.X, 5);
        Assert.Equal(1.5f, b.localPosition.X, 5);
        // 3.5 s, past the three loops: Restart rests at its end value and Incremental at three
        // distances.
        e.Steps(8, 0.25f);
        Assert.Equal(1f, a.localPosition.X, 5);
        Assert.Equal(3f, b.localPosition.X, 5);
    }

    [Fact]
    public void Endless_loops_keep_running()
    {
        using var e = new TestEngine();
        var t = NewObject();
        var tw = t.ScaleTo(2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // 600 frames are 10 s, which is 20 loops of 0.5 s.
        e.Steps(600);
        Assert.True(tw.IsPlaying());
        Assert.Equal(20, tw.CompletedLoops());
        Assert.Equal(float.PositiveInfinity, tw.Duration());
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_tweens_back_to_the_current_one()
    {
        using var e = new TestEngine();
        var drop = NewObject("drop", new Vector3(0, 1, 0));
        var slide = NewObject("slide", new Vector3(4, 0, 0));
        var rise = NewObject("rise", new Vector3(0, 0, 3));

        // From without a value swaps the ends: 8 is applied at once and the current 1 becomes the
        // goal.
        drop.LocalMoveYTo(1f + 7f, 0.5f).From().SetDelay(0.25f);
        // From with a value starts there, at -21, and runs to 4, which is both the tween's
        // argument and the current position.
        slide.LocalMoveXTo(4f, 1f).From(4f - 25f);
        // The relative form starts at an offset from the current value, 3 - 2 = 1, and returns to
        // 3.
        rise.LocalMoveZTo(-2f, 1f).From(isRelative: true);

        // Before any frame has run.
        Assert.Equal(8f, drop.localPosition.Y);
        Assert.Equal(-21f, slide.localPosition.X);
        Assert.Equal(1f, rise.localPosition.Z);

        e.Steps(1, 0.25f); // still in the delay: held at the from-value
        Assert.Equal(8f, drop.localPosition.Y);

        // 1.5 s in all, enough for the delayed drop (0.75 s) and for the other two (1 s).
        e.Steps(5, 0.25f);
        Assert.Equal(1f, drop.localPosition.Y);
        Assert.Equal(4f, slide.localPosition.X);
        Assert.Equal(3f, rise.localPosition.Z);
    }

    [Fact]
    public void Relative_tween_adds_its_value_to_the_start()
    {
        using var e = new TestEngine();
        var hose = NewObject(at: new Vector3(0, 0, 3));
        bool hidden = false;
        // The argument is an offset here: the end is 3 - 10 = -7.
        hose.LocalMoveZTo(-10f, 1f).SetRelative().SetEase(Ease.OutCubic).OnComplete(() => hidden = true);
        e.Steps(61);
        Assert.Equal(-7f, hose.localPosition.Z);
        Assert.True(hidden);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_without_completing_them()
    {
        using var e = new TestEngine();
        var a = NewObject("a");
        var b = NewObject("b");
        int completed = 0, killed = 0;
        a.LocalMoveXTo(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        a.ScaleTo(3f, 1f).OnComplete(() => completed++);
        b.LocalMoveXTo(10f, 1f).OnComplete(() => completed++);

        e.Steps(10);
        float stoppedAt = a.localPosition.X;
        // Kill returns how many tweens it stopped; the move and the scale both have a as their
        // target.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        e.Steps(60);

        Assert.Equal(stoppedAt, a.localPosition.X);
        Assert.Equal(10f, b.localPosition.X);
        Assert.Equal(1, completed); // only b's
        // Two tweens were killed, but only the first has an OnKill handler.
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Kill_by_id_matches_int_and_object_ids_and_completes_only_when_asked()
    {
        using var e = new TestEngine();
        var t1 = NewObject("1");
        var t2 = NewObject("2");
        var t3 = NewObject("3");
        var t4 = NewObject("4");
        var done = new List<string>();
        // An id may be shared by several tweens, and a kill by id then takes them together.
        t1.LocalMoveXTo(5f, 1f).SetId(1000).OnComplete(() => done.Add("1"));
        t2.LocalMoveXTo(5f, 1f).SetId(1000).OnComplete(() => done.Add("2"));
        t3.LocalMoveXTo(5f, 1f).SetId("shake").OnComplete(() => done.Add("3"));
        t4.LocalMoveXTo(5f, 1f).SetId(7).OnComplete(() => done.Add("4"));
        e.Steps(6);

        Assert.Equal(2, Tweens.Kill(1000));
        // With complete set, the tween jumps to its end and runs OnComplete inside this call, so
        // the list already holds "3" before another frame.
        Assert.Equal(1, Tweens.Kill("shake", complete: true));
        Assert.Equal(["3"], done);
        Assert.Equal(5f, t3.localPosition.X);
        Assert.True(t1.localPosition.X is > 0f and < 5f);
        // Killed tweens stop counting at once: no frame has run since, yet a second kill finds
        // none.
        Assert.Equal(0, Tweens.Kill(1000));

        e.Steps(60);
        Assert.Equal(["3", "4"], done);
    }

    [Fact]
    public void Pause_and_play_by_tween_target_and_id()
    {
        using var e = new TestEngine();
        var t = NewObject();
        var other = NewObject("other");
        var tw = t.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        other.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetId(3);
        e.Steps(2, 0.25f);

        tw.Pause();
        Assert.Equal(1, Tweens.Pause(3));
        Assert.False(tw.IsPlaying());
        // A paused tween still counts as tweening its target; the extra flag asks for one that is
        // running.
        Assert.True(Tweens.IsTweening(t));
        Assert.False(Tweens.IsTweening(t, alsoCheckIfIsPlaying: true));
        // 2 s is longer than the half second left, so a clock that ran on during the pause would
        // show as 1.
        e.Steps(8, 0.25f);
        Assert.Equal(0.5f, t.localPosition.X, 5);
        Assert.Equal(0.5f, other.localPosition.X, 5);

        // Playing resumes from the stored position, so a quarter second more gives 0.75.
        Assert.Equal(1, t.PlayTweens());
        Assert.Equal(1, Tweens.Play(3));
        e.Steps(1, 0.25f);
        Assert.Equal(0.75f, t.localPosition.X, 5);
        Assert.Equal(0.75f, other.localPosition.X, 5);
        e.Steps(1, 0.25f);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_dies_quietly()
    {
        using var e = new TestEngine();
        var problems = ErrorsAndWarnings(e);
        var t = NewObject();
        var child = NewObject("child");
        child.SetParent(t);
        int completed = 0;
        var tw = t.MoveTo(new Vector3(5, 5, 5), 1f).OnComplete(() => completed++);
        var childTw = child.ShakePosition(1f, 1f).SetLoops(-1);
        // The sequence holds tweens on both objects and lasts 2 s, so it outlives the objects
        // destroyed below.
        var seq = Tweens.Sequence().Append(child.ScaleTo(2f, 1f)).Append(t.ScaleTo(2f, 1f));
        e.Steps(5);

        // The child goes with its parent, which is why its endless shake has to end as well.
        EngineObject.Destroy(t.gameObject);
        // Together with the first 5 frames this is 2.25 s, past the end of the sequence.
        e.Steps(130);

        Assert.False(tw.IsActive());
        Assert.False(childTw.IsActive());
        Assert.False(seq.IsActive()); // completed on time, its tweens on dead targets skipped
        Assert.Equal(0, completed);
        Assert.Empty(problems);
        Assert.Equal(0, Tweens.ActiveCount());
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped()
    {
        using var e = new TestEngine();
        var paused = NewObject("paused");
        var ui = NewObject("ui");
        paused.LocalMoveXTo(1f, 0.5f);
        bool uiDone = false;
        ui.LocalMoveXTo(1f, 0.5f).SetUnscaled(true).OnComplete(() => uiDone = true);

        // Steps still pass real frame lengths, but scaled time stands still. 40 frames are about
        // 0.67 s, enough for the unscaled tween to finish.
        Time.timeScale = 0f;
        e.Steps(40);
        Assert.Equal(0f, paused.localPosition.X);
        Assert.Equal(1f, ui.localPosition.X);
        Assert.True(uiDone);

        // The scaled tween lost nothing while time stood still, and now runs its full 0.5 s.
        Time.timeScale = 1f;
        e.Steps(40);
        Assert.Equal(1f, paused.localPosition.X);
    }

    [Fact]
    public void Callbacks_run_in_order_up_to_completion_and_kill()
    {
        using var e = new TestEngine();
        var t = NewObject();
        var log = new List<string>();
        void Add(string s)
        {
            // Drops repeats in a row, so that the many update calls become one entry and the log
            // does not depend on the frame count. A second "start" or "play" in a later loop would
            // still show.
            if (log.Count == 0 || log[^1] != s) log.Add(s);
        }
        t.LocalMoveXTo(1f, 0.5f).SetLoops(2).SetDelay(0.1f)
            .OnStart(() => Add("start"))
            .OnPlay(() => Add("play"))
            .OnUpdate(() => Add("update"))
            .OnStepComplete(() => Add("step"))
            .OnComplete(() => Add("complete"))
            .OnKill(() => Add("kill"));
        // 2 s, well past the 0.1 s of delay and two loops of 0.5 s.
        e.Steps(120);
        // On the frame that ends a loop the update comes before the step; completion follows the
        // last step, and the kill comes last.
        Assert.Equal(["start", "play", "update", "step", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void Sequence_lays_out_append_join_insert_intervals_and_callbacks()
    {
        using var e = new TestEngine();
        var a = NewObject("a");
        var b = NewObject("b");
        var c = NewObject("c");
        var log = new List<string>();
        // The timeline: a runs from 0 to 1 s, b joins it from 0 to 0.5, the interval lasts to 1.5,
        // where the callback sits, and c moves from 1.5 to 2.5. Insert places the scale at 0.25 to
        // 0.5 without pushing the end back, so the duration is 2.5.
        var seq = Tweens.Sequence()
            .Append(a.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(b.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(c.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("c")))
            .Insert(0.25f, c.ScaleTo(2f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("sequence"));
        Assert.Equal(2.5f, seq.Duration());

        // The inserted scale is due to begin exactly now, so c still has its first size.
        e.Steps(1, 0.25f);
        Assert.Equal(0.25f, a.localPosition.X, 5);
        Assert.Equal(0.5f, b.localPosition.X, 5);
        Assert.Equal(1f, c.localScale.X);
        e.Steps(1, 0.25f);
        Assert.Equal(1f, b.localPosition.X);
        Assert.Equal(2f, c.localScale.X);
        e.Steps(3, 0.25f); // 1.25 s: in the interval
        Assert.Equal(["b", "a"], log);
        Assert.Equal(0f, c.localPosition.X);
        e.Steps(2, 0.25f); // 1.75 s
        Assert.Equal(["b", "a", "callback"], log);
        Assert.Equal(0.25f, c.localPosition.X, 5);
        // 2.75 s, past the end. The callback of the last tween runs before that of the sequence
        // around it.
        e.Steps(4, 0.25f);
        Assert.Equal(["b", "a", "callback", "c", "sequence"], log);
        Assert.Equal(1f, c.localPosition.X);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Looping_sequence_restarts_its_tweens_from_their_first_start_values()
    {
        using var e = new TestEngine();
        var t = NewObject();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(t.LocalMoveXTo(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.LocalMoveYTo(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        // A loop lasts 1 s. X is halfway through its tween again and Y is back at 0, so both start
        // from their first values and not from where the first loop left them.
        e.Steps(5, 0.25f); // 1.25 s: second loop, a quarter in
        Assert.Equal(1f, t.localPosition.X, 5);
        Assert.Equal(0f, t.localPosition.Y, 5);
        Assert.Equal(1, calls);
        // Exactly 3 s: the callback at the very end of the last loop must still run, which makes
        // three.
        e.Steps(7, 0.25f);
        Assert.Equal(new Vector3(2, 2, 0), t.localPosition);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Yoyo_sequence_plays_its_tweens_backwards_and_dies_whole_when_killed()
    {
        using var e = new TestEngine();
        var t = NewObject();
        var first = t.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear);
        var inner = Tweens.Sequence().Append(t.LocalMoveYTo(1f, 0.5f).SetEase(Ease.Linear));
        // No reference is kept; the id is the handle for the kill below. One leg lasts 1 s: first
        // X, then Y through the inner sequence.
        Tweens.Sequence().Append(first).Append(inner).SetLoops(-1, LoopType.Yoyo).SetId(5);

        e.Steps(4, 0.25f); // the end of the first leg
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        e.Steps(1, 0.25f); // a quarter back: the inner sequence is half undone
        Assert.Equal(new Vector3(1, 0.5f, 0), t.localPosition);
        // 0.75 s back: Y is fully undone and X, which went first, is half undone.
        e.Steps(2, 0.25f);
        Assert.Equal(0.5f, t.localPosition.X, 5);
        Assert.Equal(0f, t.localPosition.Y, 5);
        e.Steps(4, 0.25f); // forward again, 0.75 s in
        Assert.Equal(1f, t.localPosition.X, 5);
        Assert.Equal(0.5f, t.localPosition.Y, 5);

        // The nested tween and sequence die with the outer one but are not counted, so the result
        // is 1.
        Assert.Equal(1, Tweens.Kill(5));
        Assert.False(first.IsActive());
        Assert.False(inner.IsActive());
        var at = t.localPosition;
        e.Steps(4, 0.25f);
        Assert.Equal(at, t.localPosition);
        Assert.Equal(0, Tweens.ActiveCount());
    }

    [Fact]
    public void Rotation_beyond_360_keeps_the_full_turns_and_fast_mode_takes_the_short_way()
    {
        using var e = new TestEngine();
        var spin = NewObject("spin");
        var turn = NewObject("turn");
        // 720 degrees in 1 s, so 0.125 s gives 90. The other tween uses the default mode, which
        // reaches 270 by turning back 90.
        spin.LocalRotateTo(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        turn.LocalRotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);

        e.Step(0.125f);
        Assert.Equal(90f, spin.localEulerAngles.Y, 2);
        Assert.Equal(360f - 11.25f, turn.localEulerAngles.Y, 2); // -90 over the second, the short way
        e.Step(0.25f); // 0.375 s
        Assert.Equal(270f, spin.localEulerAngles.Y, 2);
        e.Step(0.25f); // 0.625 s: 450 degrees, a turn and a quarter
        Assert.Equal(90f, spin.localEulerAngles.Y, 2);
        e.Steps(2, 0.25f);
        // Compared by angle, because after two full turns the Euler reading could lie just below
        // 360 as well as at 0.
        Assert.True(Quat.Angle(Quaternion.Identity, spin.localRotation) < 0.01f);
        Assert.Equal(270f, turn.localEulerAngles.Y, 2);
    }

    [Fact]
    public void Relative_full_turn_and_quaternion_rotation()
    {
        using var e = new TestEngine();
        var a = NewObject("a");
        var b = NewObject("b");
        a.localRotation = Quat.Euler(0, 30, 0);
        // A full turn added to the start of 30 degrees: a quarter of it gives 30 + 90 = 120, and
        // the whole of it leads back to 30.
        a.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        var target = Quat.Euler(10, 80, 0);
        b.RotateToQuaternion(target, 0.5f);
        e.Step(0.25f);
        Assert.Equal(120f, a.localEulerAngles.Y, 2);
        e.Steps(3, 0.25f);
        Assert.Equal(30f, a.localEulerAngles.Y, 2);
        Assert.True(Quat.Angle(target, b.rotation) < 0.01f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_to_the_start()
    {
        using var e = new TestEngine();
        var t = NewObject(at: new Vector3(1, 2, 3));
        var start = t.localPosition;
        float maxOffset = 0f;
        bool moved = false;
        t.ShakePosition(1f, 0.3f, 50, 90f).OnUpdate(() =>
        {
            float d = Vector3.Distance(t.localPosition, start);
            maxOffset = MathF.Max(maxOffset, d);
            // Guards against an empty pass: a shake that moved nothing would meet the limit below
            // too.
            moved |= d > 0.05f;
        });
        e.Steps(70);
        Assert.True(moved);
        // Lets the three axes each reach the full strength of 0.3 at once, a distance of about
        // 0.52, plus a little for rounding.
        Assert.True(maxOffset <= 0.3f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(start, t.localPosition);
    }

    [Fact]
    public void Endless_shake_killed_by_id_leaves_the_object_where_it_was_shaken_to()
    {
        using var e = new TestEngine();
        var t = NewObject();
        t.ShakePosition(1f, 0.1f, 50, 90f, false, true).SetLoops(-1).SetId(1000);
        // 2.5 s is more than twice the duration, so the shake is still there only because it
        // loops.
        e.Steps(150);
        Assert.True(Tweens.IsTweening(1000));
        Tweens.Kill(1000);
        // Read after the kill: without completion the object is not put back to its start, and
        // later frames must not move it.
        var at = t.localPosition;
        e.Steps(5);
        Assert.Equal(at, t.localPosition);
        Assert.False(Tweens.IsTweening(1000));
    }

    [Fact]
    public void Punch_scale_overshoots_and_settles_on_the_start()
    {
        using var e = new TestEngine();
        var t = NewObject();
        float max = 0f, min = 1f;
        // Tracks both extremes, since a punch of 0.5 must swing above the scale of 1 and also
        // below it before it settles.
        t.PunchScale(new Vector3(0.5f), 0.5f, 10, 1f).OnUpdate(() =>
        {
            max = MathF.Max(max, t.localScale.X);
            min = MathF.Min(min, t.localScale.X);
        });
        e.Steps(40);
        Assert.True(max > 1.3f);
        Assert.True(min < 0.9f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Punch_and_shake_follow_the_seed()
    {
        // Each call builds a fresh engine with the same seed. 17 frames stop in the middle of the
        // shake, where the rotation depends on the random values; at the end any seed would give
        // the start.
        Vector3 Run()
        {
            using var e = new TestEngine(seed: 42);
            var t = NewObject();
            t.ShakeRotation(1f, 40f);
            e.Steps(17);
            return Quat.ToEuler(t.localRotation);
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// A bare colour holder with four different channels, so that a fade which touched more than
    /// alpha would show.
    /// </summary>
    private sealed class Tint : IColored
    {
        public Color color { get; set; } = new(1f, 0.5f, 0.25f, 1f);
    }

    [Fact]
    public void Getter_setter_colour_and_fade_tweens()
    {
        using var e = new TestEngine();
        float fov = 60f;
        // The tween has no target object: the getter supplies the start value and the setter
        // receives the values along the way.
        Tweens.To(() => fov, v => fov = v, 35f, 1.5f).SetEase(Ease.OutQuad);
        var tint = new Tint();
        tint.FadeTo(0f, 1f).SetEase(Ease.Linear);
        var tint2 = new Tint();
        tint2.ColorTo(Color.blue, 1f).SetEase(Ease.Linear);
        var v2 = Vector2.Zero;
        Tweens.To(() => v2, v => v2 = v, new Vector2(2, 4), 1f).SetEase(Ease.Linear);

        e.Steps(2, 0.25f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), tint.color);
        Assert.Equal(0.625f, tint2.color.b, 5); // 0.25 to 1, halfway
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(60f - 25f * 0.5555556f, fov, 3); // OutQuad at 1/3: 5/9

        // The coloured object itself is the target that the tween is found by.
        Assert.True(Tweens.IsTweening(tint));
        // 1.5 s in all, the length of the longest tween here.
        e.Steps(4, 0.25f);
        Assert.Equal(35f, fov);
        Assert.Equal(0f, tint.color.a);
        Assert.Equal(Color.blue, tint2.color);
    }

    [Fact]
    public void Restart_complete_and_auto_kill_off()
    {
        using var e = new TestEngine();
        var t = NewObject();
        // Without auto-kill a finished tween stays active and complete, which is what lets Restart
        // use it again. It then lives until the explicit Kill below.
        var tw = t.LocalMoveXTo(4f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        e.Steps(61);
        Assert.True(tw.IsActive());
        Assert.True(tw.IsComplete());
        Assert.False(tw.IsPlaying());

        // Restart writes the start value at once, and Complete further down the end value; neither
        // waits for a frame.
        tw.Restart();
        Assert.Equal(0f, t.localPosition.X);
        e.Steps(2, 0.25f);
        Assert.Equal(2f, t.localPosition.X, 5);

        tw.Complete();
        Assert.Equal(4f, t.localPosition.X);
        tw.Kill();
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Kill_with_complete_on_a_delayed_tween_reads_its_start_and_jumps_to_the_end()
    {
        using var e = new TestEngine();
        var t = NewObject(at: new Vector3(0, 1, 0));
        bool done = false;
        t.ScaleTo(new Vector3(6, 6, 6), 1f).SetDelay(2f).OnComplete(() => done = true);
        // 0.05 s, deep inside the 2 s delay, so the tween has not yet read a start value when the
        // kill has to complete it.
        e.Steps(3);
        t.KillTweens(complete: true);
        Assert.Equal(new Vector3(6, 6, 6), t.localScale);
        Assert.True(done);
    }

    /// <summary>
    /// Waits for its own tween inside a routine and notes the frame in which it was resumed, for
    /// the test to read once Done is set.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public bool Done;
        public int Frame;

        protected override IEnumerator? StartRoutine()
        {
            yield return transform.LocalMoveYTo(3f, 0.5f).WaitForCompletion();
            Done = true;
            Frame = Time.frameCount;
        }
    }

    [Fact]
    public void Routine_waits_for_a_tween_to_complete()
    {
        using var e = new TestEngine();
        var w = new GameObject("w").AddComponent<Waiter>();
        e.RunUntil(() => w.Done, 2f);
        Assert.Equal(3f, w.transform.localPosition.Y);
        // 0.5 s is 30 frames; the range leaves a few more for the routine to start and to be
        // resumed.
        Assert.InRange(w.Frame, 30, 33);
    }

    [Fact]
    public void Dead_tweens_are_pooled_and_reused()
    {
        using var e = new TestEngine();
        var sys = e.Context.GetSystem<TweenSystem>();
        var t = NewObject();
        // Ten tweens at once on one property, so that ten separate instances are in use and none
        // can be reused early.
        for (int i = 0; i < 10; i++) t.LocalMoveXTo(i, 0.1f);
        e.Steps(10);
        Assert.Equal(10, sys.PooledCount);
        // Starting a tween takes one instance from the pool, leaving nine. Not being recyclable,
        // it does not go back after its death, so the kept reference cannot come to mean another
        // tween.
        var kept = t.LocalMoveXTo(1f, 1f).SetRecyclable(false);
        Assert.Equal(9, sys.PooledCount);
        kept.Kill();
        // Gives the system a frame to collect dead tweens before the pool is counted again.
        e.Step();
        Assert.Equal(9, sys.PooledCount);
        Assert.False(kept.IsActive());
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_tween_goes_on()
    {
        using var e = new TestEngine();
        var problems = ErrorsAndWarnings(e);
        var t = NewObject();
        // The throw happens inside the tween update: it must cost one log entry and neither stop
        // the tween nor leave the engine's frame.
        t.LocalMoveXTo(1f, 0.2f).OnStart(() => throw new InvalidOperationException("boom"));
        e.Steps(20);
        Assert.Equal(1f, t.localPosition.X);
        Assert.Single(problems);
    }
}
