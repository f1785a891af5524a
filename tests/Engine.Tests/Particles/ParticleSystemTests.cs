/*
 * Drives particle systems through whole engine frames and compares particle counts, states and
 * values with what rates, bursts and lifetimes predict. A helper builds most systems on an
 * inactive object, so that their settings are in place before activation. Tests then call Play for
 * timed emission or Emit for an immediate batch, step the engine, and read particles into a
 * buffer. A plain step is 1/60 s, so 30 steps are half a second. The last class checks that
 * particles take their gravity from the physics settings.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        // The object stays inactive until setup has run, so activation, which can start a
        // play-on-awake system, sees the finished settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = playOnAwake;
        // With the steady rate at zero, particles come from bursts or Emit alone unless setup
        // raises it again, which keeps the counts exact.
        ps.emission.rateOverTime = 0f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_of_fifty_emits_fifty_particles()
    {
        using var e = new TestEngine();
        var ps = Make(p => p.emission.SetBursts(new ParticleBurst(0f, 50)));
        ps.Play();
        Assert.True(ps.isPlaying);
        e.Step();
        Assert.Equal(50, ps.particleCount);
        // The extra half second shows that the burst at time 0 does not fire again on later
        // frames.
        e.Steps(30);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Repeated_bursts_fire_once_per_cycle_and_again_when_it_loops()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.main.duration = 1f;
            p.main.startLifetime = 10f;
            // Each cycle fires at 0.2, 0.3 and 0.4 s, 3 * 5 = 15 particles. After 90 steps, at 1.5
            // s, the second cycle has fired at 1.2, 1.3 and 1.4 s, and the 10 s lifetime has kept
            // the first 15 alive, giving 30.
            p.emission.SetBursts(new ParticleBurst(0.2f, 5, 5, cycleCount: 3, repeatInterval: 0.1f));
        });
        ps.Play();
        e.Steps(30);
        Assert.Equal(15, ps.particleCount);
        e.Steps(36);   // 1.1 s: the second cycle has begun, its first burst is at 1.2 s
        Assert.Equal(15, ps.particleCount);
        e.Steps(24);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var e = new TestEngine();
        var ps = Make(p => p.main.startLifetime = 0.5f);
        // Emit works without Play and leaves isPlaying false, yet the particles still age. Their
        // 0.5 s is 30 steps, so they are alive after 27 and gone after 32.
        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        Assert.False(ps.isPlaying);
        e.Steps(27);
        Assert.Equal(20, ps.particleCount);
        e.Steps(5);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Two_colour_start_colour_draws_between_the_two()
    {
        using var e = new TestEngine();
        var low = new Color(0.2f, 0.1f, 0.9f, 0.5f);
        var high = new Color(0.8f, 0.7f, 0.1f, 1f);
        var ps = Make(p => p.main.startColor = new MinMaxGradient(low, high));
        ps.Emit(200);
        var buf = new Particle[200];
        Assert.Equal(200, ps.GetParticles(buf));
        foreach (var p in buf)
        {
            Assert.InRange(p.startColor.r, 0.2f - 1e-5f, 0.8f + 1e-5f);
            Assert.InRange(p.startColor.g, 0.1f - 1e-5f, 0.7f + 1e-5f);
            // Blue runs the other way, since low holds 0.9 and high 0.1, so the range is written
            // with its ends swapped. The 1e-5 allows for rounding in the blend.
            Assert.InRange(p.startColor.b, 0.1f - 1e-5f, 0.9f + 1e-5f);
            Assert.InRange(p.startColor.a, 0.5f - 1e-5f, 1f + 1e-5f);
        }
        // Red can span 0.6 at most. A spread above 0.4 over 200 draws rules out a system that
        // gives every particle much the same colour.
        float spread = buf.Max(p => p.startColor.r) - buf.Min(p => p.startColor.r);
        Assert.True(spread > 0.4f, $"spread {spread}");

        // Setting both ends through a kept module reference keeps the mode and gives one colour.
        var main = ps.main;
        var sc = main.startColor;
        sc.colorMin = Color.green;
        sc.colorMax = Color.green;
        main.startColor = sc;
        // Clearing first puts the ten new particles at the front of the buffer. It has room for
        // 200, so the check looks at the first ten and leaves out older entries.
        ps.Clear();
        ps.Emit(10);
        ps.GetParticles(buf);
        Assert.Equal(MinMaxGradientMode.TwoColors, ps.main.startColor.mode);
        Assert.All(buf.Take(10), p => Assert.Equal(Color.green, p.startColor));
    }

    [Fact]
    public void Stop_ends_emission_and_the_particles_live_out_their_lives()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 120f;
            p.main.startLifetime = 0.5f;
        });
        ps.Play();
        e.Steps(30);
        int alive = ps.particleCount;
        // At 120 per second and 0.5 s of life about 60 are alive at once; the range allows for
        // particles being born or dying on the edge of a step.
        Assert.InRange(alive, 50, 65);

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        e.Step();
        Assert.True(ps.particleCount <= alive);
        // With the step before, 32 steps have passed since Stop, just over the 30 that the
        // youngest particle can live.
        e.Steps(31);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        e.Steps(10);
        Assert.True(ps.particleCount > 0);
        // Unlike the plain Stop above, this must empty the system at once, with no step in
        // between.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_playing_after_its_cycle_and_its_particles()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.5f;
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 60f;
        });
        ps.Play();
        // Step 35 is past the 0.5 s cycle, so emission has ended, but particles born late in it
        // live until about 1 s. The system counts as playing until they are gone, as they are by
        // step 70.
        e.Steps(35);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        e.Steps(35);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_local_space_follows_the_emitter()
    {
        using var e = new TestEngine();
        var world = Make(p =>
        {
            p.main.gravityModifier = 1f;
            p.main.startSpeed = 0f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
        });
        var local = Make(p =>
        {
            p.main.startSpeed = 0f;
            p.shape.enabled = false;
        });
        world.Emit(1);
        local.Emit(1);
        e.Steps(30);
        var buf = new Particle[1];
        world.GetParticles(buf);
        // Half a second of fall at 9.81 is about 1.23 units; the range leaves room for the error
        // of stepwise integration.
        Assert.InRange(buf[0].position.Y, -1.4f, -1.0f);

        // Both emitters move after the particles were born. The local particle is carried along to
        // x = 3, while the world one stays at x = 0.
        local.transform.position = new Vector3(3, 0, 0);
        world.transform.position = new Vector3(3, 0, 0);
        local.GetParticles(buf);
        Assert.Equal(new Vector3(3, 0, 0), local.WorldPosition(buf[0]));
        world.GetParticles(buf);
        Assert.Equal(0f, world.WorldPosition(buf[0]).X, 4);
    }

    [Fact]
    public void Showing_the_object_plays_a_play_on_awake_system_and_its_children()
    {
        using var e = new TestEngine();
        var root = new GameObject("Confetti");
        root.SetActive(false);
        var a = root.AddComponent<ParticleSystem>();
        a.emission.SetBursts(new ParticleBurst(0f, 10));
        a.emission.rateOverTime = 0f;
        var child = new GameObject("Sparks");
        child.transform.SetParent(root.transform);
        var b = child.AddComponent<ParticleSystem>();
        b.main.playOnAwake = false;
        b.emission.SetBursts(new ParticleBurst(0f, 5));
        b.emission.rateOverTime = 0f;

        root.SetActive(true);
        e.Step();
        Assert.Equal(10, a.particleCount);
        // Activating the root does not start the child, which has playOnAwake off. The explicit
        // a.Play() further down does start it, hence its 5 particles there.
        Assert.Equal(0, b.particleCount);

        a.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        a.Play();
        e.Step();
        Assert.Equal(10, a.particleCount);
        Assert.Equal(5, b.particleCount);
    }

    [Fact]
    public void Copies_keep_their_settings_and_their_own_particles()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.main.startColor = Color.red;
            p.main.maxParticles = 7;
        });
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.NotSame(ps.main, copy.main);
        copy.Emit(20);
        // The copied limit of 7 cuts the request for 20 short, and the source system stays empty.
        Assert.Equal(7, copy.particleCount);
        Assert.Equal(0, ps.particleCount);
        var buf = new Particle[7];
        copy.GetParticles(buf);
        Assert.All(buf, p => Assert.Equal(Color.red, p.startColor));
    }

    [Fact]
    public void Colour_and_size_over_lifetime_shape_the_particle()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = ColorGradient.Fade(Color.white, Color.white.WithAlpha(0f));
            p.sizeOverLifetime.enabled = true;
        });
        ps.Emit(1);
        e.Steps(30);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // At half of the 1 s lifetime the fade from alpha 1 to 0 stands near 0.5, and the default
        // size curve gives about half of the start size 2.
        Assert.InRange(ps.CurrentColor(buf[0]).a, 0.45f, 0.55f);
        Assert.InRange(ps.CurrentSize(buf[0]), 0.9f, 1.1f);
    }

    [Fact]
    public void Simulating_a_frame_allocates_nothing_once_the_pools_have_grown()
    {
        using var e = new TestEngine();
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 300f;
            p.main.startLifetime = 1f;
            p.main.gravityModifier = 1f;
            p.emission.SetBursts(new ParticleBurst(0f, 200));
        });
        ps.Play();
        // Two seconds of warm-up is twice the particle lifetime, so the pools reach their working
        // size before measuring starts.
        e.Steps(120);
        var sys = EngineContext.Current.GetSystem<ParticleSimulationSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The simulation system is called directly, so allocations elsewhere in a frame do not
        // enter the measurement.
        for (int i = 0; i < 200; i++) sys.LateSystem(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: at 300 per second and 1 s of life, about 300 particles
        // should still be in play.
        Assert.True(ps.particleCount > 250);
    }
}

public class ParticleGravityTests
{
    [Fact]
    public void Particles_fall_with_the_physics_gravity_when_physics_runs()
    {
        using var e = new TestEngine();
        Physics.gravity = new Vector3(0, -50, 0);
        var go = new GameObject("juice");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.gravityModifier = 1f;
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        ps.Emit(1);
        e.Steps(10);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // Ten steps are 1/6 s, and 50 / 6 is about 8.33. Ordinary gravity of 9.81 would give only
        // about 1.6.
        Assert.InRange(buf[0].velocity.Y, -8.5f, -8f);
        Assert.Equal(new Vector3(0, -50, 0), EngineContext.Current.GetSystem<ParticleSimulationSystem>().gravity);
    }
}
