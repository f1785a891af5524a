/*
 * Runs animators inside a TestEngine and checks their states, clip events and the values they
 * write. A test creates the engine first, builds clips and a controller in code, attaches them to
 * a GameObject, then steps frames and compares the calls a receiver logged. The frame counts rest
 * on 60 frames per second, so 15 steps stand for 0.25 s. Ranges instead of exact values leave room
 * for a frame more or less at a boundary.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Clip events find these methods by name, private ones included, so renaming one breaks the
    /// strings passed to the clip builders. Calls keeps the order in which events arrived.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Filled by Hit alone, so its indexes line up with Calls only in tests whose clips fire
        /// nothing but Hit.
        /// </summary>
        public readonly List<int> Frames = new();

        private void Hit()
        {
            Calls.Add("Hit");
            Frames.Add(Time.frameCount);
        }

        private void Mark(string s) => Calls.Add(s);
        public void Amount(float f) => Calls.Add(FormattableString.Invariant($"f{f}"));
        public void Count(int i) => Calls.Add(FormattableString.Invariant($"i{i}"));
        public void Slice() => Calls.Add("Slice");
        public void AnimEnd() => Calls.Add("AnimEnd");
    }

    /// <summary>
    /// Offers a public field, a settable property and a material behind a read-only property, so
    /// that one clip can exercise three ways of reaching a value by name.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        public Color color = Color.white;
        public float alpha { get; set; } = 1f;
        public Material material { get; } = new("Unlit");
    }

    /// <summary>
    /// The receiver sits on the same object as the animator, which is where the clip events are
    /// delivered. The engine of the test must exist before this is called.
    /// </summary>
    private static (Animator animator, Receiver receiver) Make(AnimatorController controller)
    {
        var go = new GameObject("animated");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, receiver);
    }

    /// <summary>
    /// The state takes the clip's name and starts without a Play call, being the only state added.
    /// </summary>
    private static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController("single");
        c.AddState(clip.name, clip);
        return c;
    }

    /// <summary>
    /// The event at 0.5 s is due at frame 30: nothing after 29 steps, one call after 31. The last
    /// 120 steps show that a clip that does not loop never fires it again.
    /// </summary>
    [Fact]
    public void Event_fires_once_on_the_frame_that_crosses_its_time()
    {
        using var e = new TestEngine();
        var clip = new ClipBuilder("Chop", 1f).Event(0.5f, "Hit").Build();
        var (_, r) = Make(Single(clip));
        int start = Time.frameCount;

        e.Steps(29);
        Assert.Empty(r.Calls);
        e.Steps(2);
        Assert.Single(r.Calls);
        Assert.InRange(r.Frames[0] - start, 30, 31);
        e.Steps(120);
        Assert.Single(r.Calls);
    }

    /// <summary>
    /// Two seconds hold four rounds of 0.5 s. An event at time 0 fires at 0, 0.5, 1, 1.5 and 2 s,
    /// which makes five, while a middle or end event fires four times.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.0f, 4)]   // mid-clip event: once per loop
    [InlineData(0f, 2.0f, 5)]      // start event: at the start and at every new round
    [InlineData(0.5f, 2.0f, 4)]    // end event: at the end of every round
    public void Looping_clip_fires_its_event_once_per_loop(float eventTime, float seconds, int expected)
    {
        using var e = new TestEngine();
        var clip = new ClipBuilder("Loop", 0.5f).Loop().Event(eventTime, "Hit").Build();
        var (_, r) = Make(Single(clip));
        // Whole loops land a hair after the frame boundary; one extra frame settles the last crossing.
        e.Steps((int)MathF.Round(seconds * 60f) + 1);
        Assert.Equal(expected, r.Calls.Count);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_passes_in_order()
    {
        using var e = new TestEngine();
        // Raises the cap on frame time so that the steps of 1.7 s and 5 s count in full.
        Time.maximumDeltaTime = 10f;
        var loop = new ClipBuilder("Loop", 0.5f).Loop().Event(0.1f, "Mark", "a").Event(0.4f, "Mark", "b").Build();
        var (_, r) = Make(Single(loop));
        // 1.7 s is three whole rounds, each giving a and b, plus 0.2 s of a fourth, which passes a
        // at 0.1 but not b at 0.4.
        e.Step(1.7f);
        Assert.Equal(["a", "b", "a", "b", "a", "b", "a"], r.Calls);

        // The events are added out of order on purpose; they must still fire by time. The second
        // long step must add nothing, as the clip has already ended.
        var hold = new ClipBuilder("Once", 1f).Event(0.9f, "Mark", "z").Event(0.2f, "Mark", "x").Event(0.5f, "Mark", "y").Build();
        var (_, r2) = Make(Single(hold));
        e.Step(5f);
        e.Step(5f);
        Assert.Equal(["x", "y", "z"], r2.Calls);
    }

    /// <summary>
    /// Covers a string, a float and an int argument. The events lie at the start, middle and very
    /// end of a 0.1 s clip, and 10 steps (about 0.17 s) pass all three.
    /// </summary>
    [Fact]
    public void Event_arguments_reach_the_receiver()
    {
        using var e = new TestEngine();
        var clip = new ClipBuilder("Args", 0.1f).Event(0f, "Mark", "s").Event(0.05f, "Amount", 1.5f).Event(0.1f, "Count", 3).Build();
        var (_, r) = Make(Single(clip));
        e.Steps(10);
        Assert.Equal(["s", "f1.5", "i3"], r.Calls);
    }

    /// <summary>
    /// Builds the controller that several tests share. IsCut switches between Idle and Chop, the
    /// Fail trigger interrupts any state, and only the restart trigger leads out of Fail. Chop tips
    /// to -60 degrees by 0.2 s, fires Slice there and is level again at 0.4 s.
    /// </summary>
    private static AnimatorController Knife(AnimationClip? fail = null)
    {
        var idle = new ClipBuilder("Idle", 1f).Loop().Build();
        var chop = new ClipBuilder("Chop", 0.4f).Loop()
            .Rotation("", Vector3.Zero, new Vector3(-60, 0, 0), 0.2f)
            .Rotation("", new Vector3(-60, 0, 0), Vector3.Zero, 0.2f, delay: 0.2f)
            .Event(0.2f, "Slice").Build();
        var c = new AnimatorController("Knife");
        var sIdle = c.AddState("Idle", idle);
        var sChop = c.AddState("Chop", chop);
        var sFail = c.AddState("Fail", fail ?? new ClipBuilder("Fail", 0.5f).EventAtEnd("AnimEnd").Build());
        sIdle.AddTransition(sChop).When("IsCut", true);
        sChop.AddTransition(sIdle).When("IsCut", false);
        c.AddAnyStateTransition(sFail).WhenTrigger("Fail");
        sFail.AddTransition(sIdle).WhenTrigger("restart");
        return c;
    }

    [Fact]
    public void Trigger_changes_state_and_is_consumed()
    {
        using var e = new TestEngine();
        var (a, r) = Make(Knife());
        e.Steps(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetTrigger("Fail");
        // GetBool shows a trigger as pending until a transition uses it up, which the next step
        // does.
        Assert.True(a.GetBool("Fail"));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fail"));
        Assert.False(a.GetBool("Fail"));

        // 40 steps are about 0.67 s, beyond the 0.5 s clip. The state has no exit transition, so
        // it stays in Fail and its normalized time runs on past 1 without firing AnimEnd again.
        e.Steps(40);
        Assert.Equal(["AnimEnd"], r.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fail"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);

        a.SetTrigger("restart");
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Bool_parameter_moves_between_states_and_the_loop_chops()
    {
        using var e = new TestEngine();
        var (a, r) = Make(Knife());
        // The parameter is set here by hash and cleared below by name; both must address the same
        // one.
        int isCut = Animator.StringToHash("IsCut");
        a.SetBool(isCut, true);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Chop"));
        e.Steps(60);
        // 1 s of a 0.4 s loop with a chop at 0.2 s: 0.2, 0.6, 1.0.
        Assert.InRange(r.Calls.Count(c => c == "Slice"), 2, 3);
        // After about 1 s the 0.4 s loop stands near 0.2 s of its third round, where the blade is
        // tipped furthest, so the pose is far from identity.
        Assert.NotEqual(Quaternion.Identity, a.transform.localRotation);

        a.SetBool("IsCut", false);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Idle has no clip and logs nothing. Play with an explicit time of 0 rewinds even the state
    /// that is already playing, and its start event fires again.
    /// </summary>
    [Fact]
    public void Play_from_start_restarts_the_state_and_its_events()
    {
        using var e = new TestEngine();
        var grab = new ClipBuilder("GrabFruit", 1f).Event(0f, "Mark", "start").Event(0.5f, "Mark", "attach").EventAtEnd("AnimEnd").Build();
        var c = new AnimatorController("Hand");
        c.AddState("Idle");
        c.AddState("GrabFruit", grab).AddExitTransition(c.FindState("Idle")!);
        var (a, r) = Make(c);
        e.Steps(5);
        Assert.Empty(r.Calls);

        a.Play("GrabFruit", 0, 0f);
        // Read before any step: Play switches state at once, not on the next frame.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("GrabFruit"));
        // 42 steps are 0.7 s, past attach at 0.5 but short of the end, so AnimEnd must be missing.
        e.Steps(42);
        Assert.Equal(["start", "attach"], r.Calls);
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.69f, 0.71f);

        a.Play("GrabFruit", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // 70 steps are about 1.17 s from the restart, enough to reach the end of the 1 s clip and
        // follow the exit transition to Idle.
        e.Steps(70);
        Assert.Equal(["start", "attach", "start", "attach", "AnimEnd"], r.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Without a time, playing the state that plays already changes nothing.
        a.Play("Idle");
        // A rewind would have left exactly 0 here, since no step follows Play.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 0f);
    }

    /// <summary>
    /// 15 steps are 0.25 s of real time but 0.5 s of clip time, so Y is halfway to 2. The reported
    /// length shrinks with speed to 0.5 s. After 31 steps the clip is over and Y rests at its end
    /// value.
    /// </summary>
    [Fact]
    public void Speed_two_halves_the_play_time()
    {
        using var e = new TestEngine();
        var clip = new ClipBuilder("Ending", 1f).Position("", Vector3.Zero, new Vector3(0, 2, 0), 1f, shape: CurveShape.Linear).EventAtEnd("AnimEnd").Build();
        var (a, r) = Make(Single(clip));
        a.speed = 2f;
        e.Steps(15);
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.49f, 0.51f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).length, 4);
        Assert.InRange(a.transform.localPosition.Y, 0.98f, 1.02f);
        Assert.Empty(r.Calls);
        e.Steps(16);
        Assert.Equal(["AnimEnd"], r.Calls);
        Assert.Equal(2f, a.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// The 0.3 s clip takes 18 frames, so 21 steps pass its end and the return to Idle. Idle has no
    /// clip, and the scale must keep the value that Show left. The second trigger proves that the
    /// return to Idle leaves Show ready to run again.
    /// </summary>
    [Fact]
    public void Exit_time_transition_follows_a_one_shot_and_the_trigger_can_replay_it()
    {
        using var e = new TestEngine();
        var show = new ClipBuilder("Show", 0.3f).Scale("", 0f, 1f, 0.3f).EventAtEnd("AnimEnd").Build();
        var c = new AnimatorController("View");
        var idle = c.AddState("Idle");
        c.AddTriggeredState("Show", show, then: idle);
        var (a, r) = Make(c);
        a.SetTrigger("Show");
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        e.Steps(20);
        Assert.Equal(["AnimEnd"], r.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(Vector3.One, a.transform.localScale);

        a.SetTrigger("Show");
        e.Steps(30);
        Assert.Equal(["AnimEnd", "AnimEnd"], r.Calls);
    }

    /// <summary>
    /// Paths in the clip are child names relative to the animator's object, so the children must
    /// carry the names Icon and Flash and be parented to the root.
    /// </summary>
    [Fact]
    public void Clips_drive_component_colours_floats_materials_and_active_flags()
    {
        using var e = new TestEngine();
        var root = new GameObject("root");
        var child = new GameObject("Icon");
        child.transform.SetParent(root.transform);
        var tint = child.AddComponent<Tint>();
        var flash = new GameObject("Flash");
        flash.transform.SetParent(root.transform);

        var clip = new ClipBuilder("Fade", 1f)
            .Color<Tint>("Icon", "color", Color.black, Color.red, 1f, shape: CurveShape.Linear)
            .Float<Tint>("Icon", "alpha", 1f, 0f, 1f, shape: CurveShape.Linear)
            .MaterialFloat<Tint>("Icon", "_Amount", 0f, 1f, 1f, shape: CurveShape.Linear)
            .Active("Flash", 0f, false)
            .Active("Flash", 0.5f, true)
            .Build();
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = Single(clip);

        // At 0.25 s each linear curve is a quarter done: red 0.25, alpha 1 - 0.25 = 0.75, _Amount
        // 0.25. Flash is switched, not blended, so it stays off until 0.5 s; 35 steps (about 0.58
        // s) are past that.
        e.Steps(15);
        Assert.InRange(tint.color.r, 0.24f, 0.26f);
        Assert.Equal(0f, tint.color.g);
        Assert.InRange(tint.alpha, 0.74f, 0.76f);
        Assert.InRange(tint.material.GetFloat("_Amount"), 0.24f, 0.26f);
        Assert.False(flash.activeSelf);
        e.Steps(20);
        Assert.True(flash.activeSelf);
    }

    /// <summary>
    /// Each clip holds a constant height, 0 and 4, so Y shows the blend weight directly. 15 steps
    /// into a 0.5 fade the weight is about one half and Y about 2; after 35 steps the fade is over
    /// and High alone sets it.
    /// </summary>
    [Fact]
    public void Cross_fade_blends_the_two_states()
    {
        using var e = new TestEngine();
        var low = new ClipBuilder("Low", 1f).Loop().Position("", Vector3.Zero, Vector3.Zero, 1f).Build();
        var high = new ClipBuilder("High", 1f).Loop().Position("", new Vector3(0, 4, 0), new Vector3(0, 4, 0), 1f).Build();
        var c = new AnimatorController("Fade");
        var sLow = c.AddState("Low", low);
        var sHigh = c.AddState("High", high);
        sLow.AddTransition(sHigh).When("up", true).WithDuration(0.5f);
        var (a, _) = Make(c);
        e.Step();
        a.SetBool("up", true);
        e.Steps(15);
        Assert.True(a.IsInTransition(0));
        Assert.InRange(a.transform.localPosition.Y, 1.8f, 2.2f);
        e.Steps(20);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("High"));
        Assert.Equal(4f, a.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// The clip ends after 30 frames, so 40 steps bring it to its held pose. From then on the
    /// animator must not mark the transform or its child as changed, or code that polls hasChanged
    /// would do work every frame.
    /// </summary>
    [Theory]
    [InlineData(-42f, 0f, 0f)]
    [InlineData(17f, 33f, -58f)]
    public void A_held_rotation_stops_changing_the_transform(float x, float y, float z)
    {
        using var e = new TestEngine();
        var pose = new Vector3(x, y, z);
        var clip = new ClipBuilder("Tip", 0.5f).Hold().Rotation("", Vector3.Zero, pose, 0.5f).Build();
        var (a, _) = Make(Single(clip));
        var child = new GameObject("rider").transform;
        child.SetParent(a.transform, false);
        e.Steps(40);
        var held = a.transform.localRotation;
        // A quaternion and its negation are the same rotation, so only the size of the dot product
        // is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(held, Quat.Euler(pose))) > 0.9999f);
        // Both flags are cleared after the clip has settled; its own movement set them before.
        a.transform.hasChanged = false;
        child.hasChanged = false;
        e.Steps(30);
        Assert.Equal(held, a.transform.localRotation);
        Assert.False(a.transform.hasChanged);
        Assert.False(child.hasChanged);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_restarts_from_its_default_state()
    {
        using var e = new TestEngine();
        var (a, r) = Make(Knife());
        a.SetBool("IsCut", true);
        // Five steps reach Chop but not its Slice at 0.2 s, so an event during the 30 disabled
        // frames would show up in Calls.
        e.Steps(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Chop"));
        var pose = a.transform.localRotation;
        a.enabled = false;
        e.Steps(30);
        Assert.Equal(pose, a.transform.localRotation);
        Assert.Empty(r.Calls);

        // Enabling returns to the default state at once but keeps the parameters. IsCut is still
        // true, so a single step leads to Chop again.
        a.enabled = true;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetBool("IsCut"));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Chop"));
    }

    /// <summary>
    /// Two animators share a clip while the time scale is 0. The one on unscaled time finishes its
    /// 0.5 s within 40 steps, and the other must stay at exactly 0.
    /// </summary>
    [Fact]
    public void Unscaled_animator_plays_while_the_game_is_paused()
    {
        using var e = new TestEngine();
        var clip = new ClipBuilder("Show", 0.5f).EventAtEnd("AnimEnd").Build();
        var (a, r) = Make(Single(clip));
        var (b, r2) = Make(Single(clip));
        b.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        e.Steps(40);
        Assert.Empty(r.Calls);
        Assert.Equal(["AnimEnd"], r2.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime == 0f);
    }

    /// <summary>
    /// One step of 1 s spans all of A. The handler of the event at 0.1 s starts B, so the event at
    /// 0.3 s, though inside the same frame, must not fire. The extra step gives B's own start event
    /// a frame to arrive.
    /// </summary>
    [Fact]
    public void An_event_that_plays_another_state_takes_effect_at_once()
    {
        using var e = new TestEngine();
        var c = new AnimatorController("Chain");
        c.AddState("A", new ClipBuilder("A", 0.5f).Event(0.1f, "Mark", "a").Event(0.3f, "Mark", "late").Build());
        c.AddState("B", new ClipBuilder("B", 0.5f).Event(0f, "Mark", "b").Build());
        var go = new GameObject("x");
        var r = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        go.AddComponent<PlayOnMark>();
        a.runtimeAnimatorController = c;
        Time.maximumDeltaTime = 10f;
        e.Step(1f);
        e.Step();
        Assert.Equal(["a", "b"], r.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Receives the same Mark event as Receiver on that object. It reacts only to "a", so the "b"
    /// that B fires does not restart B endlessly.
    /// </summary>
    private sealed class PlayOnMark : Behaviour
    {
        private void Mark(string s)
        {
            if (s == "a") GetComponent<Animator>()!.Play("B", 0, 0f);
        }
    }

    /// <summary>
    /// Setting a parameter on the clone must leave the source in Idle, so state and parameters
    /// belong to each animator even when both run the same controller setup.
    /// </summary>
    [Fact]
    public void Clones_play_on_their_own()
    {
        using var e = new TestEngine();
        var (a, _) = Make(Knife());
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        copy.SetBool("IsCut", true);
        e.Step();
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Chop"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Chop is used because Slice adds a constant string and touches only Calls, whose capacity is
    /// reserved. Hit would also grow Frames and spoil the count.
    /// </summary>
    [Fact]
    public void Evaluating_animators_allocates_nothing_per_frame()
    {
        using var e = new TestEngine();
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var (a, r) = Make(Knife());
            r.Calls.Capacity = 1000; // the receiver's own list must not grow during the measurement
            a.SetBool("IsCut", true);
            animators.Add(a);
        }
        // Warm-up: the transition to Chop and first-use allocations happen here, outside the
        // measured span.
        e.Steps(30);
        var sys = EngineContext.Current.GetSystem<AnimationSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the animation system directly so that other systems do not add to the count. 300
        // updates are 5 s, about 12 rounds of the 0.4 s loop, so event delivery is measured too.
        for (int i = 0; i < 300; i++) sys.UpdateSystem(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animators.All(a => a.GetCurrentAnimatorStateInfo(0).IsName("Chop")));
    }

    /// <summary>
    /// Drives CanvasGroup, RectTransform and Image by the same name-based curves, with an empty
    /// path for the animator's own object and "Icon" for its child.
    /// </summary>
    [Fact]
    public void A_view_show_animation_drives_interface_components()
    {
        using var e = new TestEngine();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreateRect(canvas.transform, "Panel");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var icon = UIFactory.CreateImage(panel.transform, "Icon", Color.white);
        var show = new ClipBuilder("Show", 0.4f)
            .Float<CanvasGroup>("", "alpha", 0f, 1f, 0.4f, shape: CurveShape.Linear)
            .Float<RectTransform>("", "anchoredPosition.y", -300f, 0f, 0.4f, shape: CurveShape.EaseOut)
            .Color<Image>("Icon", "color", Color.clear, Color.yellow, 0.4f)
            .EventAtEnd("OnEndPlayingAnimShow")
            .Build();
        var c = new AnimatorController("View");
        var idle = c.AddState("Idle");
        c.AddTriggeredState("Show", show, then: idle);
        var a = panel.gameObject.AddComponent<Animator>();
        var r = panel.gameObject.AddComponent<ViewHooks>();
        a.runtimeAnimatorController = c;
        a.SetTrigger("Show");
        // 12 of the clip's 24 frames: alpha is linear and near 0.5, with room for one frame either
        // way. Ease-out has covered more than half of the way by then, so Y is already above -150.
        e.Steps(12);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        Assert.InRange(panel.anchoredPosition.Y, -150f, -20f);
        Assert.Equal(0, r.Ended);
        // 27 steps in total pass the end at 0.4 s. The final values are compared without
        // tolerance, so the last frame must land exactly on the end keys.
        e.Steps(15);
        Assert.Equal(1, r.Ended);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(0f, panel.anchoredPosition.Y);
        Assert.Equal(Color.yellow, icon.color);
    }

    private sealed class ViewHooks : Behaviour
    {
        /// <summary>
        /// A count rather than a flag, so that an end event fired twice would fail the test.
        /// </summary>
        public int Ended;
        public void OnEndPlayingAnimShow() => Ended++;
    }
}
