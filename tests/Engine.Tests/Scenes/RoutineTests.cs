/*
 * Tests coroutines: when a waiting routine resumes, what it can wait for, and what ends it. Each
 * test starts iterators on an empty Host behaviour and advances frames with Step, while closures
 * record progress in local variables. StartCoroutine runs a routine up to its first yield
 * immediately, and the expected counts and logs below depend on that. Later parts run inside the
 * engine's steps, so nothing moves on between them.
 */
using System.Collections;

namespace Kitchenette.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Has no hooks of its own; it exists because a routine needs an owner, whose destruction ends
    /// it.
    /// </summary>
    private sealed class Host : Behaviour;

    private static IEnumerator WaitThen(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.3f, 0.3f, 0.2f, 0.2f, 0.2f }, 5)]  // 0.1, 0.4, 0.7, 0.9, 1.1
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, 4)]   // exactly 1.0 on the 4th frame
    [InlineData(new[] { 0.01f, 0.01f, 0.33f, 0.33f, 0.33f, 0.33f }, 5)]
    [InlineData(new[] { 0.9f, 0.2f, 0.2f, 0.2f, 0.2f }, 5)]       // a long frame counts as 1/3 s
    public void Wait_for_seconds_resumes_on_the_first_frame_past_the_time(float[] frames, int resumeFrame)
    {
        // In the last case 0.9 is cut to 0.333, so the sums are 0.333, 0.533, 0.733, 0.933 and
        // 1.133, passing 1 s on frame 5; uncut, frame 2 would already reach 1.1. The third case
        // reaches 1.01 on frame 5.
        using var e = new TestEngine();
        var h = new GameObject("h").AddComponent<Host>();
        int doneAt = -1;
        h.StartCoroutine(WaitThen(1f, () => doneAt = Time.frameCount));
        // No frame has run since the routine started, so the difference below counts the steps
        // taken until it resumed.
        int start = Time.frameCount;
        foreach (var dt in frames) e.Step(dt);
        Assert.Equal(resumeFrame, doneAt - start);
    }

    [Fact]
    public void Realtime_wait_ignores_time_scale_and_game_wait_stops_at_zero_scale()
    {
        using var e = new TestEngine();
        var h = new GameObject("h").AddComponent<Host>();
        bool game = false, real = false;
        h.StartCoroutine(WaitThen(0.5f, () => game = true));
        h.StartCoroutine(RealWait(0.5f, () => real = true));
        // Zero scale stops game time but not real time, so only the realtime wait can finish
        // during these steps. The game wait must survive the pause and finish once the scale is
        // back to 1.
        Time.timeScale = 0f;
        e.Steps(60);
        Assert.True(real);
        Assert.False(game);
        Time.timeScale = 1f;
        e.Steps(40);
        Assert.True(game);
    }

    private static IEnumerator RealWait(float s, Action done)
    {
        yield return new WaitForSecondsRealtime(s);
        done();
    }

    [Fact]
    public void Routine_waits_for_a_nested_routine_another_routine_and_a_condition()
    {
        using var e = new TestEngine();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add("other end");
        }
        IEnumerator Outer()
        {
            // Yielding a bare iterator runs it as a nested routine, while the later yield waits
            // for a routine that was started separately on the host.
            yield return Inner();
            log.Add("after inner");
            yield return h.StartCoroutine(Other());
            log.Add("after other");
            yield return new WaitUntil(() => flag);
            log.Add("after flag");
        }
        h.StartCoroutine(Outer());
        // Starting the outer routine also enters the nested one at once, up to its own first
        // yield.
        Assert.Equal(["inner start"], log);
        e.Steps(20);
        Assert.Equal(["inner start", "inner end", "after inner", "other end", "after other"], log);
        flag = true;
        // The condition is tested again each frame, so one step after the flag is set is enough.
        e.Step();
        Assert.Equal("after flag", log[^1]);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_and_stop_ends_one()
    {
        using var e = new TestEngine();
        var h = new GameObject("h").AddComponent<Host>();
        int ticks = 0, other = 0;
        IEnumerator Count(Action a)
        {
            while (true)
            {
                a();
                yield return null;
            }
        }
        var co = h.StartCoroutine(Count(() => ticks++));
        h.StartCoroutine(Count(() => other++));
        e.Steps(3);
        h.StopCoroutine(co);
        e.Steps(3);
        // One tick at the start plus three steps make 4, and stopping freezes that count. The
        // other routine goes on to 1 + 3 + 3 = 7.
        Assert.Equal(4, ticks);
        Assert.Equal(7, other);
        EngineObject.Destroy(h.gameObject);
        e.Steps(3);
        // Destruction completes at the end of the next step, so the routine gets one last tick,
        // from 7 to 8, and then none in the two steps that follow.
        Assert.Equal(8, other);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Routine_can_wait_for_an_asynchronous_scene_load()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("Start", _ => { });
        SceneManager.RegisterScene("Level", _ => new GameObject("in level"));
        SceneManager.LoadScene("Start");
        var h = new GameObject("h").AddComponent<Host>();
        bool loaded = false;
        IEnumerator Load()
        {
            // Additive mode leaves the host's own scene loaded, so the routine survives to see the
            // result.
            yield return SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
            loaded = GameObject.Find("in level") != null;
        }
        h.StartCoroutine(Load());
        // A single step must both finish the load and resume the routine waiting on it.
        e.Step();
        Assert.True(loaded);
    }
}
