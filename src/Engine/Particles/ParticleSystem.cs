/*
 * Keeps live particles in a pooled array and advances them once per Step, which
 * ParticleSimulationSystem calls while the component is registered through OnEnable. Step ages and
 * moves the existing particles first, then EmitFor turns the elapsed time into rate and burst
 * emission, and both end in EmitOne, the one place that fills a slot. Play, Stop, Pause and Clear
 * only change flags and the live count, on this system and by default on those below it in the
 * hierarchy. The renderer reads the result through Live, CurrentColor and CurrentSize.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Emits and simulates camera-facing particles: main settings, emission (rate and bursts), shape, colour and
/// size over lifetime. Simulated by the <see cref="ParticleSimulationSystem"/> after the late updates on game
/// time (real time with <see cref="ParticleMainModule.useUnscaledTime"/>), headless too, without allocating
/// once its particle pool has grown. Drawn as one batch of billboards per system by the same system.
/// <para>The modules (<see cref="main"/>, <see cref="emission"/>, ...) are owned by the system; keeping a
/// reference to one and changing it later changes the system.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly ParticleMainModule mainModule = new();
    private readonly ParticleEmissionModule emissionModule = new();
    private readonly ParticleShapeModule shapeModule = new();
    private readonly ParticleColorOverLifetimeModule colorModule = new();
    private readonly ParticleSizeOverLifetimeModule sizeModule = new();

    /// <summary>The particle picture; null draws the built-in soft round dot.</summary>
    public Texture2D? texture;
    /// <summary>Adds light instead of blending over (sparks, glows).</summary>
    public bool additive;

    /// <summary>
    /// Slots 0 to count - 1 are live. Slots above hold stale data until EmitOne overwrites them, so
    /// clearing is just count = 0 and the array is kept for reuse.
    /// </summary>
    [NotCloned] private Particle[] particles = [];
    [NotCloned] private int count;
    /// <summary>
    /// A non-looping system whose cycle has ended keeps playing true and emitting false until its
    /// last particle dies. paused can also be set while playing is false, to freeze particles left
    /// over after a Stop.
    /// </summary>
    [NotCloned] private bool playing, emitting, paused;
    /// <summary>
    /// Seconds into the cycle, seconds of start delay still to wait, and the fraction of a particle
    /// owed from earlier steps.
    /// </summary>
    [NotCloned] private float cycleTime, delayLeft, emitCarry;
    /// <summary>
    /// Firings so far in this cycle, by index into the emission module's bursts; it may be longer
    /// than that array.
    /// </summary>
    [NotCloned] private int[] burstFired = [];
    /// <summary>
    /// Index in ParticleSimulationSystem's list, or -1 when not registered. That class writes it
    /// and moves it when its list is compacted.
    /// </summary>
    [NotCloned] internal int systemSlot = -1;

    public ParticleMainModule main => mainModule;
    public ParticleEmissionModule emission => emissionModule;
    public ParticleShapeModule shape => shapeModule;
    public ParticleColorOverLifetimeModule colorOverLifetime => colorModule;
    public ParticleSizeOverLifetimeModule sizeOverLifetime => sizeModule;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles died.</summary>
    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    /// <summary>
    /// After a Stop that keeps particles, neither this nor isPlaying is true until the last one has
    /// died.
    /// </summary>
    public bool isStopped => !playing && !paused && count == 0;
    public int particleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    protected override void OnEnable()
    {
        EngineContext.Current.GetSystem<ParticleSimulationSystem>().Add(this);
        if (mainModule.playOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        EngineContext.Current.GetSystem<ParticleSimulationSystem>().Remove(this);
        playing = emitting = paused = false;
        count = 0;
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (ParticleSystem)original;
        // Settings are copied value by value into this system's own modules, so later changes to
        // the original's modules do not reach the copy.
        mainModule.CopyFrom(o.mainModule);
        emissionModule.CopyFrom(o.emissionModule);
        shapeModule.CopyFrom(o.shapeModule);
        colorModule.CopyFrom(o.colorModule);
        sizeModule.CopyFrom(o.sizeModule);
        // When the copy was enabled before its settings arrived, start or stop it as they say.
        if (!isActiveAndEnabled) return;
        if (!mainModule.playOnAwake) StopSelf(true);
        else if (!playing) PlaySelf();
    }

    /// <summary>Starts emitting (resumes when paused); systems on child objects too unless told otherwise.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static s => s.PlaySelf());

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForEach(withChildren, static s => s.StopSelf(true));
        else ForEach(withChildren, static s => s.StopSelf(false));
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, static s => s.paused = s.playing || s.count > 0);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s.count = 0);

    /// <summary>Emits particles at once at the emitter's current pose, playing or not.</summary>
    public void Emit(int count)
    {
        // Only an enabled system is registered for stepping. When it is not playing, the particles
        // emitted here still age and die, because Step runs while count is above zero.
        if (!isActiveAndEnabled) return;
        var pose = Pose();
        for (int i = 0; i < count; i++)
            if (!EmitOne(in pose)) break;
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        // The order is not stable between steps: Step fills the gap of a dead particle with the
        // last one, so an index does not identify a particle.
        int n = Math.Min(buffer.Length, count);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    /// <summary>The colour a particle shows now (start colour times colour over lifetime).</summary>
    public Color CurrentColor(in Particle p)
        => colorModule.enabled ? p.startColor * colorModule.color.Evaluate(p.normalizedAge) : p.startColor;

    public float CurrentSize(in Particle p)
        => sizeModule.enabled ? p.startSize * sizeModule.size.Evaluate(p.normalizedAge) * sizeModule.sizeMultiplier : p.startSize;

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p)
        => mainModule.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.position + Vector3.Transform(p.position, transform.rotation);

    /// <summary>
    /// A view of the pool, not a copy. Emission may replace the array and Step reorders it, so
    /// fetch it again after either.
    /// </summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    private void PlaySelf()
    {
        // Resuming a playing system keeps its cycle time and burst counts. If only leftover
        // particles were paused, control falls through and a new cycle starts.
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        // Drawn once per start, so later loops of the cycle do not wait again.
        delayLeft = mainModule.startDelay.Evaluate(Rng.Value);
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        // Clearing paused as well lets the particles of a paused system age out when they are not
        // cleared.
        playing = emitting = paused = false;
        if (clear) count = 0;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) Walk(transform, action, this);
    }

    private static void Walk(Transform t, Action<ParticleSystem> action, ParticleSystem self)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.gameObject.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleSystem ps && !ps.destroyed && ps != self) action(ps);
            Walk(child, action, self);
        }
    }

    private void ResetBursts()
    {
        int n = emissionModule.Bursts.Length;
        if (burstFired.Length < n) burstFired = new int[n];
        Array.Clear(burstFired);
    }

    // ---- simulation ----

    private readonly struct EmitterPose(Vector3 position, Quaternion rotation, bool world)
    {
        public readonly Vector3 position = position;
        public readonly Quaternion rotation = rotation;
        public readonly bool world = world;
    }

    private EmitterPose Pose() => new(transform.position, transform.rotation, mainModule.simulationSpace == ParticleSystemSimulationSpace.World);

    /// <summary>One simulation step of <paramref name="dt"/> seconds with world <paramref name="gravity"/>.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (paused || dt <= 0f) return;
        if (count == 0 && !playing) return;

        // Age and move the particles already alive.
        var g = gravity * mainModule.gravityModifier;
        // Local particles move in the emitter's rotated frame, so world gravity is turned into
        // that frame; otherwise a tilted emitter would make them fall sideways.
        if (mainModule.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        // The floor at 0 stops a long step from reversing the velocity: drag 2 keeps 0.8 at dt
        // 0.1, and 0 rather than -0.2 at dt 0.6.
        float keep = mainModule.drag > 0f ? MathF.Max(0f, 1f - mainModule.drag * dt) : 1f;
        var ps = particles;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // The last live particle takes the dead one's slot, and i steps back so that it is
                // aged in this pass too. With 5 alive and slot 1 dead, slot 4 moves to slot 1 and
                // count becomes 4.
                ps[i] = ps[--count];
                i--;
                continue;
            }
            p.velocity = p.velocity * keep + g * dt;
            p.position += p.velocity * dt;
        }

        // Emission follows the loop above, so new particles are not aged or moved in the step that
        // creates them, and EmitOne can replace the array without leaving ps stale.
        if (playing && emitting) EmitFor(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void EmitFor(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // Time beyond the delay goes to emission: 0.05 s left and a step of 0.2 s leave 0.15 s
            // to emit for.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var pose = Pose();
        float duration = MathF.Max(1e-3f, mainModule.duration);
        float from = cycleTime, to = cycleTime + dt;
        // Each pass covers one cycle or part of it. With duration 5, cycleTime 4.9 and dt 0.3, the
        // first pass emits for 0.1 s, the second for 0.2 s, and cycleTime ends at 0.2. The limit
        // of 64 bounds the work when a step spans very many short cycles; the remaining time is
        // dropped.
        for (int guard = 0; guard < 64; guard++)
        {
            float end = MathF.Min(to, duration);
            if (emissionModule.enabled)
            {
                EmitRate(end - from, in pose);
                EmitBursts(end, in pose);
            }
            if (to < duration)
            {
                cycleTime = to;
                return;
            }
            if (!mainModule.loop)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
            cycleTime = 0f;
            ResetBursts();
        }
        cycleTime = 0f;
    }

    private void EmitRate(float span, in EmitterPose pose)
    {
        // The span is zero when a step ends exactly on a cycle boundary, and negative when
        // duration was shortened below the current cycle time.
        if (span <= 0f) return;
        // The carry makes low rates independent of step length: 10 per second at 0.016 s adds 0.16
        // a step, so the seventh step reaches 1.12, emits one and keeps 0.12.
        emitCarry += emissionModule.rateOverTime.Evaluate(Rng.Value) * span;
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n; i++)
            if (!EmitOne(in pose)) break;
    }

    private void EmitBursts(float until, in EmitterPose pose)
    {
        var bursts = emissionModule.Bursts;
        // Bursts can be added mid-cycle. Resizing keeps the existing counts, and a new burst whose
        // time has already passed fires in this step.
        if (burstFired.Length < bursts.Length) Array.Resize(ref burstFired, bursts.Length);
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            // The minimum interval makes a burst with unlimited cycles reach until and end the
            // loop.
            float interval = MathF.Max(1e-3f, burst.repeatInterval);
            while (burstFired[b] < cycles)
            {
                float at = burst.time + burstFired[b] * interval;
                if (at > until) break;
                // Counted before the probability roll, so a failed roll uses up that firing
                // instead of being retried.
                burstFired[b]++;
                if (burst.probability < 1f && Rng.Value > burst.probability) continue;
                int n = burst.minCount >= burst.maxCount ? burst.maxCount : Rng.Range(burst.minCount, burst.maxCount + 1);
                for (int i = 0; i < n; i++)
                    if (!EmitOne(in pose)) break;
            }
        }
    }

    private bool EmitOne(in EmitterPose pose)
    {
        int max = mainModule.maxParticles;
        if (count >= max) return false;
        if (count == particles.Length)
        {
            // Doubles from 16 up to the cap: with a maximum of 1000, 512 grows to 1000.
            int size = Math.Min(max, Math.Max(16, particles.Length * 2));
            Array.Resize(ref particles, size);
        }
        shapeModule.Sample(out var point, out var dir);
        float speed = mainModule.startSpeed.Evaluate(Rng.Value);
        // Taken after the resize, since a reference into the old array would write to a discarded
        // copy. The slot may hold a dead particle's values, so every field of Particle has to be
        // assigned below.
        ref var p = ref particles[count++];
        if (pose.world)
        {
            // World particles take on the emitter's pose at birth, so moving the emitter later
            // leaves them where they are.
            p.position = pose.position + Vector3.Transform(point, pose.rotation);
            p.velocity = Vector3.Transform(dir, pose.rotation) * speed;
        }
        else
        {
            p.position = point;
            p.velocity = dir * speed;
        }
        p.startColor = mainModule.startColor.Evaluate(Rng.Value);
        p.startSize = mainModule.startSize.Evaluate(Rng.Value);
        p.rotation = mainModule.startRotation.Evaluate(Rng.Value);
        p.startLifetime = MathF.Max(1e-3f, mainModule.startLifetime.Evaluate(Rng.Value));
        p.age = 0f;
        return true;
    }
}
