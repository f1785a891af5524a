/*
 * Pins down when the engine calls a behaviour's hooks and in which order, from creation to
 * destruction. Each test creates a TestEngine first, adds small private behaviours to game
 * objects, advances time with Step, and then compares what the behaviours recorded. Hooks caused
 * by AddComponent or SetActive are expected at once, whereas Start, the updates and destruction
 * wait for a step. Several expectations are exact sequences, so moving a phase inside the frame
 * loop breaks them.
 */
using System.Collections;
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Appends each hook's name to Calls as it runs, so the list is the call order itself. Tests
    /// clear it to look at one frame in isolation.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public int Updates;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override IEnumerator? StartRoutine()
        {
            // The part before the yield runs in the same frame as Start; the part after it runs
            // one frame later, between Update and LateUpdate.
            Calls.Add("StartRoutine");
            yield return null;
            Calls.Add("StartRoutine+1");
        }
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update()
        {
            Updates++;
            Calls.Add("Update");
        }
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_order_creation_enable_start_on_first_frame_then_updates()
    {
        using var e = new TestEngine();
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        // A step of 0.02 s is exactly one fixed step, which is why a single FixedUpdate appears in
        // each expected list.
        e.Step(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "StartRoutine", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        e.Step(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "StartRoutine+1", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Disable_and_destroy_call_their_hooks_and_stop_updates()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        e.Step();
        r.Calls.Clear();

        go.SetActive(false);
        Assert.Equal(["OnDisable"], r.Calls);
        e.Step();
        Assert.Equal(["OnDisable"], r.Calls);

        go.SetActive(true);
        EngineObject.Destroy(go);
        // Destroy only marks the object: it still counts as alive until the next step has
        // finished.
        Assert.True(go);
        e.Step();
        Assert.False(go);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null.
        Assert.True(go == null);
        // Reactivation gives OnEnable but no second Start, and the object marked for destruction
        // still gets a full frame of updates before OnDisable and OnDestroy. FixedUpdate is
        // filtered out because its count depends on the step length.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void Inactive_object_gets_awake_only_when_activated_and_start_before_its_first_update()
    {
        using var e = new TestEngine();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // The child is active itself, but its inactive parent holds back even Awake.
        var r = child.AddComponent<Recorder>();
        e.Step();
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        Assert.True(child.activeInHierarchy);
        e.Step();
        Assert.Equal(1, r.Updates);
        Assert.Contains("Start", r.Calls);
    }

    [Fact]
    public void Disabled_behaviour_is_awake_but_not_enabled_or_started()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled before the object is first activated, so Awake and OnEnable can be told apart:
        // activation brings the first, enabling brings the second.
        r.enabled = false;
        go.SetActive(true);
        e.Step();
        Assert.Equal(["Awake"], r.Calls);
        r.enabled = true;
        e.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "StartRoutine", "Update", "LateUpdate"], r.Calls.Where(c => c != "FixedUpdate"));
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            // The null check limits this to one spawn; otherwise the second step would replace the
            // recorder whose count is being tested.
            if (Spawned == null) Spawned = new GameObject("spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Behaviour_added_during_update_first_updates_on_the_next_frame()
    {
        using var e = new TestEngine();
        var s = new GameObject("s").AddComponent<Spawner>();
        e.Step();
        Assert.NotNull(s.Spawned);
        Assert.Equal(0, s.Spawned!.Updates);
        e.Step();
        Assert.Equal(1, s.Spawned.Updates);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so the test can see that a failing behaviour is called
            // again on the next frame.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Exception_in_one_update_is_logged_and_others_still_run()
    {
        using var e = new TestEngine();
        var errors = new List<string>();
        e.Context.Log.MessageLogged += (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        var t = new GameObject("t").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        e.Steps(2);
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, r.Updates);
        // One message per frame: the exception is reported each time it occurs and does not
        // disable the thrower.
        Assert.Equal(2, errors.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Fixed_steps_follow_an_accumulator_and_are_capped_per_frame()
    {
        using var e = new TestEngine();
        var r = new GameObject("a").AddComponent<Recorder>();
        // With a fixed step of 0.02 s, 0.01 gives no step, another 0.01 completes the first, and
        // 0.05 adds two and leaves 0.01 over, making three in total.
        e.Step(0.01f);
        Assert.Equal(0, r.Calls.Count(c => c == "FixedUpdate"));
        e.Step(0.01f);
        Assert.Equal(1, r.Calls.Count(c => c == "FixedUpdate"));
        e.Step(0.05f);
        Assert.Equal(3, r.Calls.Count(c => c == "FixedUpdate"));
        r.Calls.Clear();
        // 0.3 s plus the remainder would be about 15 fixed steps; the cap allows 5 in one frame.
        e.Step(0.3f);
        Assert.Equal(5, r.Calls.Count(c => c == "FixedUpdate"));
    }
}
