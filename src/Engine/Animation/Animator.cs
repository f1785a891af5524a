/*
 * Plays controller states on an object tree and writes the sampled curves to its properties. Each
 * Tick gets the Runtime from Bind, lets Advance move the time, take transitions and fire events,
 * and then has the Runtime apply the pose. The Runtime holds play state, parameter values and
 * bindings for one controller version, and Bind replaces it when that version changes. Event
 * handlers can call back into the animator in the middle of a step, so Advance and FireEvents
 * check after firing whether the Runtime or playGeneration has changed, and stop if so.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object tree: one state at a time (two while a transition
/// cross-fades), parameters that drive the transitions, a speed, and clip events that call operations on the
/// behaviours of this object. Evaluated by the <see cref="AnimationSystem"/> after the updates and routines
/// of the frame and before the late updates.
/// <para>Events fire exactly once each time play crosses their time: also when one long frame passes several
/// of them, once per loop of a looping clip, and at time 0 when a state starts.</para>
/// <para>Disabling the animator (or its object) freezes the pose; unless <see cref="keepAnimatorStateOnDisable"/>,
/// the next enable starts again from the default state. Parameter values are kept.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    // At most this many loops of one clip are walked for events in a single frame.
    private const int MaxLoopsPerFrame = 64;

    private AnimatorController? controller;
    private float speedValue = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// Built on demand by Bind, so code that needs it goes through Bind first. It is not cloned
    /// because it refers to this animator and to slots in its object tree.
    /// </summary>
    [NotCloned] private Runtime? rt;
    /// <summary>
    /// Index in the list of the AnimationSystem, or -1 while not registered. The system rewrites it
    /// when it moves entries.
    /// </summary>
    [NotCloned] internal int systemSlot = -1;
    /// <summary>
    /// Raised by Play, CrossFade and OnDisable; a step compares it with the value it started with
    /// to notice that a handler intervened.
    /// </summary>
    [NotCloned] private int playGeneration;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            // With no previous Runtime to copy from, the next Bind starts in the new controller's
            // default state with its default parameter values.
            rt = null;
        }
    }

    /// <summary>Playback rate of every state (1 = authored speed). Values below 0 count as 0.</summary>
    public float speed
    {
        get => speedValue;
        // A negative value is stored and read back as given; it is clamped to 0 only where it is
        // used, in Tick and Info.
        set => speedValue = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Calling this builds the Runtime if a controller is set, but does not yet resolve any curves.
    /// </summary>
    public bool hasBoundPlayables => Bind() != null;

    public int parameterCount => controller?.Parameters.Count ?? 0;

    /// <summary>
    /// The unchecked block lets the multiplication wrap at 32 bits even in a build that checks
    /// overflow. The hash is case-sensitive, and different names can in principle share one.
    /// </summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs and platforms.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h ^= ch;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    // ---- hooks -------------------------------------------------------------------------------------------

    protected override void OnEnable() => EngineContext.Current.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable()
    {
        EngineContext.Current.GetSystem<AnimationSystem>().Remove(this);
        // Only the play position is reset, which is why parameter values survive a disable.
        if (!keepAnimatorStateOnDisable && rt != null) rt.ResetToDefault();
        // Ends a running step even when a handler disables the animator and enables it again
        // before returning.
        playGeneration++;
    }

    // ---- playing -----------------------------------------------------------------------------------------

    /// <summary>
    /// Plays a state. With a normalized time (0 = its start) the state restarts there, even when it is playing
    /// already; without one a state that plays already goes on, another starts from its beginning.
    /// Takes effect at once: <see cref="GetCurrentAnimatorStateInfo"/> reports the new state right away.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(controller?.FindState(stateName), stateName, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(controller?.FindState(stateNameHash), stateNameHash.ToString(System.Globalization.CultureInfo.InvariantCulture), normalizedTime);

    private void Play(AnimatorState? state, string label, float normalizedTime)
    {
        var r = Bind();
        if (r == null) return;
        if (state == null)
        {
            // The controller cannot be null here, because Bind has just returned a Runtime.
            Debug.LogWarning($"Animator on '{name}': no state '{label}' in {controller!.name}.", this);
            return;
        }
        // Negative infinity is the default argument and stands for "no time given", so an explicit
        // 0 can still force a restart.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // During a fade this test fails even for the state being faded from: it is entered
            // again at 0 and the fade is dropped.
            if (r.current == state && r.next == null) return;
            normalizedTime = 0f;
        }
        // Normalized time becomes seconds here: 0.5 in a clip of 2 s starts at 1 s.
        r.Enter(state, normalizedTime * state.clipLength);
        playGeneration++;
    }

    /// <summary>Fades from what plays now into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        var r = Bind();
        var state = controller?.FindState(stateName);
        if (r == null) return;
        if (state == null)
        {
            Debug.LogWarning($"Animator on '{name}': no state '{stateName}' in {controller!.name}.", this);
            return;
        }
        // Without a state to fade from, or without a duration, the change is a hard cut. A fade
        // begun during another one replaces the target, while the current state stays the source.
        if (r.current == null || seconds <= 0f) r.Enter(state, normalizedTime * state.clipLength);
        else r.BeginFade(state, normalizedTime * state.clipLength, seconds);
        playGeneration++;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var r = Bind();
        if (r?.current == null) return default;
        return Info(r.current, r.curTime, r.curFresh);
    }

    /// <summary>The state being faded to; empty while no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var r = Bind();
        if (r?.next == null) return default;
        return Info(r.next, r.nextTime, r.nextFresh);
    }

    public bool IsInTransition(int layerIndex) => Bind()?.next != null;

    public bool HasState(int layerIndex, int stateNameHash) => controller?.FindState(stateNameHash) != null;

    private AnimatorStateInfo Info(AnimatorState s, float time, bool fresh)
    {
        // The reported length is playing time at the combined speed: a clip of 2 s with state
        // speed 2 and animator speed 1 reports 1 s, and a combined speed of 0 reports infinity.
        float len = s.clipLength;
        float eff = MathF.Max(0f, s.speed * speedValue);
        return new AnimatorStateInfo(s, Normalized(len, time, fresh), eff > 0f ? len / eff : float.PositiveInfinity, eff);
    }

    /// <summary>
    /// The result is not wrapped, so 5 s into a 2 s loop gives 2.5. A state of zero length counts
    /// as at its start until its first step and as finished afterwards, which lets exit times up to
    /// 1 pass.
    /// </summary>
    private static float Normalized(float length, float time, bool fresh)
        => length > 0f ? time / length : fresh ? 0f : 1f;

    /// <summary>Rebuilds the bindings of the clips to the object tree (after adding or renaming children).</summary>
    public void Rebind()
    {
        // State, time and parameters stay as they are; the slots are resolved again by the next
        // EnsureBound.
        if (rt == null) return;
        rt.Unbind();
    }

    /// <summary>Advances and applies the animation by <paramref name="deltaTime"/> seconds now.</summary>
    public void Evaluate(float deltaTime) => Tick(deltaTime);

    // ---- parameters --------------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetInt(Index(name), value ? 1 : 0);
    public void SetBool(int id, bool value) => SetInt(Index(id), value ? 1 : 0);
    public bool GetBool(string name) => GetInt(Index(name)) != 0;
    public bool GetBool(int id) => GetInt(Index(id)) != 0;

    /// <summary>
    /// A trigger is an int parameter set to 1. It stays set until a transition that has it among
    /// its conditions is taken, or until it is reset.
    /// </summary>
    public void SetTrigger(string name) => SetInt(Index(name), 1);
    public void SetTrigger(int id) => SetInt(Index(id), 1);
    public void ResetTrigger(string name) => SetInt(Index(name), 0);
    public void ResetTrigger(int id) => SetInt(Index(id), 0);

    public void SetInteger(string name, int value) => SetInt(Index(name), value);
    public void SetInteger(int id, int value) => SetInt(Index(id), value);
    public int GetInteger(string name) => GetInt(Index(name));
    public int GetInteger(int id) => GetInt(Index(id));

    public void SetFloat(string name, float value) => SetFloatAt(Index(name), value);
    public void SetFloat(int id, float value) => SetFloatAt(Index(id), value);
    public float GetFloat(string name) => GetFloatAt(Index(name));
    public float GetFloat(int id) => GetFloatAt(Index(id));

    /// <summary>
    /// Returns -1 for a missing controller or parameter, which setters ignore and getters read as
    /// 0. Any other result means Bind has run, so the accessors may use rt without a null check.
    /// </summary>
    private int Index(string parameter)
    {
        var r = Bind();
        if (r == null) return -1;
        if (r.paramByName.TryGetValue(parameter, out int i)) return i;
        r.WarnOnce("parameter:" + parameter, $"Animator on '{name}': parameter '{parameter}' does not exist in {controller!.name}.");
        return -1;
    }

    private int Index(int hash)
    {
        var r = Bind();
        if (r == null) return -1;
        if (r.paramByHash.TryGetValue(hash, out int i)) return i;
        r.WarnOnce("parameter#" + hash, $"Animator on '{name}': parameter with id {hash} does not exist in {controller!.name}.");
        return -1;
    }

    /// <summary>
    /// Both arrays are written because conditions read either one: Greater and Less compare the
    /// floats, the other modes the ints.
    /// </summary>
    private void SetInt(int i, int v)
    {
        if (i < 0) return;
        var r = rt!;
        r.ints[i] = v;
        r.floats[i] = v;
    }

    private int GetInt(int i) => i < 0 ? 0 : rt!.ints[i];

    private void SetFloatAt(int i, float v)
    {
        if (i < 0) return;
        var r = rt!;
        r.floats[i] = v;
        // The cast cuts towards zero: after setting 2.7, GetInteger returns 2 and an Equals
        // condition with threshold 2 holds.
        r.ints[i] = (int)v;
    }

    private float GetFloatAt(int i) => i < 0 ? 0f : rt!.floats[i];

    // ---- evaluation --------------------------------------------------------------------------------------

    private Runtime? Bind()
    {
        if (controller == null) return null;
        // The old Runtime is handed over so that values and the current state carry on. A handler
        // that causes this during a step makes rt differ from the step's r, which ends the step.
        if (rt == null || rt.controllerVersion != controller.Version) rt = new Runtime(this, controller, rt);
        return rt;
    }

    /// <summary>
    /// Called by the AnimationSystem each frame and by Evaluate on demand. Without a current state
    /// it does nothing.
    /// </summary>
    internal void Tick(float dt)
    {
        var r = Bind();
        if (r?.current == null) return;
        r.EnsureBound();
        // Both factors are clamped, so time never runs backwards; a step of 0 still checks
        // transitions and writes the pose.
        float step = MathF.Max(0f, dt) * MathF.Max(0f, speedValue);
        int generation = playGeneration;
        // Evaluate may run on a disabled animator, and then the pose is still written. Only going
        // from enabled to disabled during the step suppresses it.
        bool wasOn = isActiveAndEnabled;
        Advance(r, step, generation);
        if (destroyed || rt != r || (wasOn && !isActiveAndEnabled)) return;
        // Also reached when a handler called Play: the step was cut short, but the newly entered
        // state shows its pose in this frame.
        r.ApplyPose();
    }

    // An event that played another state, disabled or destroyed the animator ends this frame's advance.
    private bool Aborted(Runtime r, int generation) => destroyed || rt != r || generation != playGeneration;

    private void Advance(Runtime r, float step, int generation)
    {
        // Conditions are tested before time moves, so a parameter set earlier in the frame acts in
        // this step. While a fade runs no transition is looked for, so only Play, CrossFade or a
        // reset can interrupt it.
        if (r.next == null)
        {
            var t = r.FindTransition(r.current!, r.curTime, r.curFresh);
            if (t != null) r.Take(t);
        }

        // The loop repeats only after an exit transition, to spend the rest of the step in what
        // follows. The limit stops chains of states that exit without using up time; whatever
        // remains of the step is then dropped.
        for (int iteration = 0; iteration < 16; iteration++)
        {
            var cur = r.current!;
            float from = r.curTime;
            // The step already includes the animator's speed; each state adds its own.
            float to = from + step * MathF.Max(0f, cur.speed);

            if (r.next == null)
            {
                var exit = r.FindExitCrossing(cur, from, to, r.curFresh, out float exitAt);
                if (exit != null)
                {
                    // Fires only up to the exit point, so events of the old state beyond it are
                    // left out when the state is snapped away.
                    FireEvents(r, cur, from, exitAt, r.curFresh);
                    if (Aborted(r, generation)) return;
                    float rate = MathF.Max(0f, cur.speed);
                    // Converts the clip time used back into step time. At state speed 2, from 0.9
                    // with a step of 0.1, an exit at 1.0 uses 0.05 and leaves 0.05 for the next
                    // pass. At rate 0 no time was used, and the division is avoided.
                    step = rate > 0f ? MathF.Max(0f, step - (exitAt - from) / rate) : step;
                    r.curTime = exitAt;
                    // If a fade follows, the old state plays on from exitAt, and events exactly
                    // there must not fire twice. A snap sets the flag again through Enter.
                    r.curFresh = false;
                    // A snap leaves the properties the next state does not animate where this one ends.
                    if (exit.duration <= 0f) r.ApplyStatePose(cur, exitAt);
                    r.Take(exit);
                    continue;
                }
            }

            FireEvents(r, cur, from, to, r.curFresh);
            if (Aborted(r, generation)) return;
            // Stored only after the check above, so the time set by a handler's Play is not
            // overwritten. Handlers therefore still read the time from before this step.
            r.curTime = to;
            r.curFresh = false;

            if (r.next != null)
            {
                var nx = r.next;
                float nFrom = r.nextTime;
                float nTo = nFrom + step * MathF.Max(0f, nx.speed);
                FireEvents(r, nx, nFrom, nTo, r.nextFresh);
                if (Aborted(r, generation)) return;
                r.nextTime = nTo;
                r.nextFresh = false;
                // Fade time follows the animator's speed but not the speed of either state.
                r.fadeElapsed += step;
                if (r.fadeElapsed >= r.fadeDuration) r.FinishFade();
            }
            return;
        }
    }

    /// <summary>
    /// Fires events in (from, to], or in [from, to] when the state is fresh. Steps 0.4 to 0.5 and
    /// 0.5 to 0.6 thus fire an event at 0.5 once, in the first step.
    /// </summary>
    private void FireEvents(Runtime r, AnimatorState state, float from, float to, bool inclusive)
    {
        var clip = state.clip;
        if (clip == null || clip.Events.Count == 0 || to < from) return;
        var events = clip.Events;
        float len = clip.length;
        int generation = playGeneration;
        if (!clip.isLooping || len <= 0f)
        {
            // A clip that holds its last pose keeps gaining time past its end; this stops its
            // events from firing again.
            if (from > len || (from == len && !inclusive)) return;
            float hi = MathF.Min(to, len);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                if ((inclusive ? t >= from : t > from) && t <= hi)
                {
                    AnimationEventDispatch.Fire(gameObject, events[i]);
                    if (Aborted(r, generation)) return;
                }
            }
            return;
        }

        // Time is not wrapped, so the loops touched are counted out. With a length of 2, going
        // from 1.5 to 4.5 covers loops 0 to 2, and an event at 0.5 fires at 2.5 and 4.5.
        long kFrom = (long)MathF.Floor(from / len), kTo = (long)MathF.Floor(to / len);
        // The oldest loops are the ones given up: with kFrom 0 and kTo 100 the walk starts at 36.
        if (kTo - kFrom > MaxLoopsPerFrame) kFrom = kTo - MaxLoopsPerFrame;
        for (long k = kFrom; k <= kTo; k++)
        {
            float start = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = start + events[i].time;
                if ((inclusive ? t >= from : t > from) && t <= to)
                {
                    AnimationEventDispatch.Fire(gameObject, events[i]);
                    if (Aborted(r, generation)) return;
                }
            }
        }
    }

    /// <summary>Per-animator play state, parameter values and bindings for one controller version.</summary>
    private sealed class Runtime
    {
        private readonly Animator owner;
        private readonly AnimatorController controller;
        public readonly int controllerVersion;
        /// <summary>
        /// Indexed by the parameter's position in the controller, like ints; the two arrays hold
        /// the same value in both forms.
        /// </summary>
        public readonly float[] floats;
        public readonly int[] ints;
        public readonly Dictionary<string, int> paramByName = new(StringComparer.Ordinal);
        public readonly Dictionary<int, int> paramByHash = new();

        public AnimatorState? current;
        /// <summary>
        /// Seconds of clip time since the start of the clip; it runs on past the clip's length.
        /// </summary>
        public float curTime;
        /// <summary>
        /// True from entering a state until its first step, so that events and exit times lying
        /// exactly on the start point count.
        /// </summary>
        public bool curFresh;
        /// <summary>
        /// Non-null exactly while a fade runs; the fields for its time and for the fade have
        /// meaning only then.
        /// </summary>
        public AnimatorState? next;
        public float nextTime;
        public bool nextFresh;
        public float fadeElapsed, fadeDuration;

        /// <summary>
        /// One entry per animated property, shared by the clips of all states; the bindings refer
        /// to it by index.
        /// </summary>
        private readonly List<AnimatedSlot> slots = new();
        private ClipBinding?[] bindings;
        private bool bound;
        private readonly List<AnimatedSlot> touched = new();
        /// <summary>
        /// Number of the current sampling pass. A slot with another number has masks from an
        /// earlier pass.
        /// </summary>
        private int stamp;
        private HashSet<string>? warned;

        public Runtime(Animator owner, AnimatorController controller, Runtime? previous)
        {
            this.owner = owner;
            this.controller = controller;
            controllerVersion = controller.Version;
            var ps = controller.Parameters;
            floats = new float[ps.Count];
            ints = new int[ps.Count];
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                paramByName[p.name] = i;
                paramByHash[p.nameHash] = i;
                // Triggers have no case and start at 0.
                switch (p.type)
                {
                    case AnimatorControllerParameterType.Float: floats[i] = p.defaultFloat; ints[i] = (int)p.defaultFloat; break;
                    case AnimatorControllerParameterType.Int: ints[i] = p.defaultInt; floats[i] = p.defaultInt; break;
                    case AnimatorControllerParameterType.Bool: ints[i] = p.defaultBool ? 1 : 0; floats[i] = ints[i]; break;
                }
            }
            bindings = new ClipBinding?[controller.States.Count];
            if (previous != null)
            {
                // The controller grew: keep the values and the state that still exist.
                for (int i = 0; i < ps.Count; i++)
                {
                    // Matched by name, because a parameter's index may differ between versions.
                    // Parameters that are new keep the defaults set above.
                    if (previous.paramByName.TryGetValue(ps[i].name, out int j))
                    {
                        floats[i] = previous.floats[j];
                        ints[i] = previous.ints[j];
                    }
                }
                // A running fade is not carried over: the state it started from goes on alone.
                if (previous.current != null && controller.States.Contains(previous.current))
                {
                    current = previous.current;
                    curTime = previous.curTime;
                    curFresh = previous.curFresh;
                    return;
                }
            }
            ResetToDefault();
        }

        public void ResetToDefault()
        {
            current = controller.defaultState;
            curTime = 0f;
            curFresh = true;
            next = null;
        }

        /// <summary>
        /// A hard cut: any fade is dropped and the state counts as fresh, so events exactly at its
        /// start time fire in the next step.
        /// </summary>
        public void Enter(AnimatorState state, float time)
        {
            current = state;
            curTime = time;
            curFresh = true;
            next = null;
        }

        public void BeginFade(AnimatorState state, float time, float seconds)
        {
            EnsureBound();
            // Keeps the values from before the fade as a fixed starting point for channels that
            // only the new state animates. Reading them anew each frame would blend from the
            // fade's own output.
            foreach (var s in slots)
                if (s.Alive) s.snap = s.Read();
            next = state;
            nextTime = time;
            nextFresh = true;
            fadeElapsed = 0f;
            fadeDuration = seconds;
        }

        public void FinishFade()
        {
            // The time carries over, including what ran past the fade's end, so the motion does
            // not jump.
            current = next;
            curTime = nextTime;
            curFresh = nextFresh;
            next = null;
        }

        public void Take(AnimatorStateTransition t)
        {
            var conds = t.Conditions;
            for (int k = 0; k < conds.Count; k++)
            {
                int i = ParamIndex(conds[k]);
                // Taking a transition uses up the triggers among its own conditions; other
                // triggers stay set.
                if (i >= 0 && controller.Parameters[i].type == AnimatorControllerParameterType.Trigger)
                {
                    ints[i] = 0;
                    floats[i] = 0f;
                }
            }
            var dest = t.destinationState;
            // The offset is a fraction of the destination's clip: 0.25 of 2 s starts it at 0.5 s.
            float start = t.offset * dest.clipLength;
            if (t.duration <= 0f || current == null) Enter(dest, start);
            else BeginFade(dest, start, t.duration);
        }

        /// <summary>A transition that may be taken now: conditions hold and any exit time has been reached.</summary>
        public AnimatorStateTransition? FindTransition(AnimatorState state, float time, bool fresh)
        {
            // Indexed loops: the lists are read-only interfaces, whose enumerators would allocate every frame.
            var any = controller.AnyStateTransitions;
            // Transitions from any state come before the state's own, and within each list the
            // first match wins.
            for (int k = 0; k < any.Count; k++)
            {
                var t = any[k];
                if (t.destinationState == state && !t.canTransitionToSelf) continue;
                if (t.hasExitTime && Normalized(state.clipLength, time, fresh) < t.exitTime) continue;
                if (ConditionsHold(t)) return t;
            }
            var own = state.Transitions;
            for (int k = 0; k < own.Count; k++)
            {
                var t = own[k];
                // Normalized time does not wrap, so once an exit time is passed it stays passed:
                // if the conditions come true only later, the transition is taken then.
                if (t.hasExitTime && Normalized(state.clipLength, time, fresh) < t.exitTime) continue;
                if (ConditionsHold(t)) return t;
            }
            return null;
        }

        /// <summary>The earliest exit-time transition of the state whose exit point lies within this step.</summary>
        public AnimatorStateTransition? FindExitCrossing(AnimatorState state, float from, float to, bool fresh, out float at)
        {
            at = 0f;
            AnimatorStateTransition? best = null;
            float len = state.clipLength;
            var own = state.Transitions;
            for (int k = 0; k < own.Count; k++)
            {
                var t = own[k];
                if (!t.hasExitTime) continue;
                float e = t.exitTime * len;
                // Uses the same half-open interval as the events, so an exit point on the border
                // between two steps is crossed only once.
                bool crosses = (fresh ? e >= from : e > from) && e <= to;
                // With equal exit points the earlier one in the list is kept.
                if (!crosses || (best != null && e >= at)) continue;
                if (!ConditionsHold(t)) continue;
                best = t;
                at = e;
            }
            return best;
        }

        /// <summary>
        /// All conditions must hold. An empty list holds at once, and a condition on an unknown
        /// parameter fails. For Equals and NotEqual the threshold is cut to an int.
        /// </summary>
        private bool ConditionsHold(AnimatorStateTransition t)
        {
            var conds = t.Conditions;
            for (int k = 0; k < conds.Count; k++)
            {
                var c = conds[k];
                int i = ParamIndex(c);
                if (i < 0) return false;
                bool ok = c.mode switch
                {
                    AnimatorConditionMode.If => ints[i] != 0,
                    AnimatorConditionMode.IfNot => ints[i] == 0,
                    AnimatorConditionMode.Greater => floats[i] > c.threshold,
                    AnimatorConditionMode.Less => floats[i] < c.threshold,
                    AnimatorConditionMode.Equals => ints[i] == (int)c.threshold,
                    AnimatorConditionMode.NotEqual => ints[i] != (int)c.threshold,
                    _ => false,
                };
                if (!ok) return false;
            }
            return true;
        }

        private int ParamIndex(AnimatorCondition c)
        {
            // The name is looked up only when the version stored with the condition differs from
            // the controller's, since indexes are valid for one version.
            if (c.resolvedVersion != controller.Version)
            {
                c.parameterIndex = controller.FindParameterIndex(c.parameter);
                c.resolvedVersion = controller.Version;
            }
            return c.parameterIndex;
        }

        // ---- bindings and pose ----

        public void Unbind()
        {
            bound = false;
            // Slots and bindings are cleared together, because the bindings hold indexes into the
            // slot list.
            slots.Clear();
            Array.Clear(bindings);
        }

        public void EnsureBound()
        {
            if (bound) return;
            bound = true;
            // Shared by the clips of all states, so two clips that animate the same property get
            // the same slot. ApplyPose relies on this to blend them.
            var keys = new Dictionary<(object, string), int>();
            var states = controller.States;
            for (int i = 0; i < states.Count; i++) bindings[i] = BindClip(states[i].clip, keys);
        }

        private ClipBinding? BindClip(AnimationClip? clip, Dictionary<(object, string), int> keys)
        {
            if (clip == null) return null;
            var root = owner.transform;
            var slotIndex = new List<int>();
            var channel = new List<int>();
            var curves = new List<AnimationCurve>();
            foreach (var (binding, curve) in clip.Curves)
            {
                // A curve that cannot be resolved is reported and skipped; the rest of the clip
                // still plays.
                if (!AnimationBinder.TryResolve(root, binding, out var key, out int ch, out var make, out var error))
                {
                    WarnOnce("bind:" + clip.name + binding, $"Animator on '{owner.name}': clip '{clip.name}' cannot animate {binding}: {error}.");
                    continue;
                }
                if (!keys.TryGetValue(key, out int si))
                {
                    si = slots.Count;
                    slots.Add(make!());
                    keys[key] = si;
                }
                // Checked before the three lists grow, so they stay parallel and no curve writes
                // to a channel its slot lacks.
                if (ch >= slots[si].Dims)
                {
                    WarnOnce("bind:" + clip.name + binding, $"Animator on '{owner.name}': clip '{clip.name}' cannot animate {binding}: no such channel.");
                    continue;
                }
                slotIndex.Add(si);
                channel.Add(ch);
                curves.Add(curve);
            }
            return new ClipBinding(clip, clip.Version, slotIndex.ToArray(), channel.ToArray(), curves.ToArray());
        }

        private ClipBinding? BindingOf(AnimatorState s)
        {
            var b = bindings[s.index];
            if (s.clip == null) return null;
            // An edited or exchanged clip rebuilds the bindings of all states, because they share
            // one slot list.
            if (b == null || b.clip != s.clip || b.version != s.clip.Version)
            {
                Unbind();
                EnsureBound();
                b = bindings[s.index];
            }
            return b;
        }

        public void ApplyPose()
        {
            if (current == null) return;
            stamp++;
            touched.Clear();
            Sample(current, curTime, false);
            bool fading = next != null;
            float w = 0f;
            if (fading)
            {
                Sample(next!, nextTime, true);
                w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            }
            for (int i = 0; i < touched.Count; i++)
            {
                var s = touched[i];
                if (!fading)
                {
                    // Only channels with a curve are written, so a clip for localPosition.x leaves
                    // y and z alone.
                    s.WriteMasked(s.a, s.maskA);
                    continue;
                }
                var v = default(System.Numerics.Vector4);
                int mask = s.maskA | s.maskB;
                for (int c = 0; c < s.Dims; c++)
                {
                    int bit = 1 << c;
                    if ((mask & bit) == 0) continue;
                    // A channel missing from the current state starts at the snapshot; one missing
                    // from the next state keeps its current value for the whole fade. With 2, 6
                    // and w 0.25 the result is 3.
                    float va = (s.maskA & bit) != 0 ? AnimatedSlot.Get(s.a, c) : AnimatedSlot.Get(s.snap, c);
                    float vb = (s.maskB & bit) != 0 ? AnimatedSlot.Get(s.b, c) : va;
                    AnimatedSlot.Set(ref v, c, va + (vb - va) * w);
                }
                s.WriteMasked(v, mask);
            }
        }

        /// <summary>
        /// Writes one state without any blending; Advance uses it just before a transition that has
        /// no duration.
        /// </summary>
        public void ApplyStatePose(AnimatorState state, float time)
        {
            stamp++;
            touched.Clear();
            Sample(state, time, false);
            for (int i = 0; i < touched.Count; i++) touched[i].WriteMasked(touched[i].a, touched[i].maskA);
        }

        private void Sample(AnimatorState state, float time, bool intoB)
        {
            var b = BindingOf(state);
            if (b == null) return;
            var clip = b.clip;
            float len = clip.length;
            // For a length of 2, a time of 4.5 gives 0.5 in a loop and 2 in a clip that holds. At
            // time 4 the loop gives 0, which the next step turns into 2.
            float t = len <= 0f ? 0f : clip.isLooping ? Mathf.Repeat(time, len) : Math.Clamp(time, 0f, len);
            // The exact end of a loop shows the end pose, not the start of the next round.
            if (clip.isLooping && len > 0f && t == 0f && time > 0f) t = len;
            for (int i = 0; i < b.curves.Length; i++)
            {
                var s = slots[b.slots[i]];
                // The first curve to reach a slot in this pass clears its masks. The second Sample
                // call of a fade keeps the same stamp, so the channels gathered in maskA survive.
                if (s.stamp != stamp)
                {
                    s.stamp = stamp;
                    s.maskA = 0;
                    s.maskB = 0;
                    touched.Add(s);
                }
                float v = b.curves[i].Evaluate(t);
                int ch = b.channels[i];
                if (intoB)
                {
                    AnimatedSlot.Set(ref s.b, ch, v);
                    s.maskB |= 1 << ch;
                }
                else
                {
                    AnimatedSlot.Set(ref s.a, ch, v);
                    s.maskA |= 1 << ch;
                }
            }
        }

        /// <summary>
        /// The keys are remembered per Runtime, so a new controller version can report the same
        /// problem again.
        /// </summary>
        public void WarnOnce(string key, string message)
        {
            warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (warned.Add(key)) Debug.LogWarning(message, owner);
        }
    }

    /// <summary>
    /// The three arrays run in parallel: curves[i] drives channel channels[i] of the slot at
    /// slots[i]. The version is the clip's at binding time and tells BindingOf when the arrays are
    /// out of date.
    /// </summary>
    private sealed class ClipBinding(AnimationClip clip, int version, int[] slots, int[] channels, AnimationCurve[] curves)
    {
        public readonly AnimationClip clip = clip;
        public readonly int version = version;
        public readonly int[] slots = slots;
        public readonly int[] channels = channels;
        public readonly AnimationCurve[] curves = curves;
    }
}
