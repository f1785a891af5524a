/*
 * Builds the level's particle effects and one sound entirely in code, with no asset files. Juice
 * and Explosion set the steady emission rate to zero and hand their systems to a component that
 * holds them for later bursts, while Sparks emits continuously from the start. Quack computes its
 * samples one by one and wraps them in a clip.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>The level's effects: juice splashes, the bomb's sparks and explosion, the duck's quack.</summary>
internal static class Effects
{
    public static JuiceParticle Juice(Transform root)
    {
        var go = new GameObject("Juice");
        go.transform.SetParent(root, false);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(0.45f, 0.9f);
        main.startSpeed = new MinMaxCurve(7f, 15f);
        main.startSize = new MinMaxCurve(0.7f, 1.3f);
        main.gravityModifier = 3.2f;
        // World space leaves drops already in flight where they are when the emitter moves to the
        // next slice.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // The cut phase asks for 10 drops per slice and a drop lives at most 0.9 s, so this leaves
        // room for 60 slices' worth at once.
        main.maxParticles = 600;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.8f;
        // Tips the hemisphere's forward axis upwards, so the juice sprays up from the board.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(0.55f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.35f);
        var juice = go.AddComponent<JuiceParticle>();
        juice.Particle = ps;
        return juice;
    }

    /// <summary>
    /// Adds a looping spark emitter at a local offset under the parent. It follows the parent, but
    /// sparks already emitted stay behind in world space and form a trail.
    /// </summary>
    public static void Sparks(Transform parent, Vector3 at)
    {
        var go = new GameObject("Sparks");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.additive = true;
        var main = ps.main;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(0.15f, 0.35f);
        main.startSpeed = new MinMaxCurve(2f, 5f);
        main.startSize = new MinMaxCurve(0.15f, 0.35f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.5f, 0.1f));
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes of 0.15 to 0.35 s, 40 a second keeps roughly 10 sparks alive.
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.15f;
    }

    /// <summary>
    /// Builds three layers that differ mainly in lifetime: a flash gone within 0.25 s, fire within
    /// 0.75 s and smoke that lingers up to 1.6 s. Smoke and flash are children of the returned
    /// object, so activating or moving it carries all of them.
    /// </summary>
    public static GameObject Explosion(Transform root, Camera? camera)
    {
        var go = new GameObject("BombParticle");
        go.transform.SetParent(root, false);
        var fire = go.AddComponent<ParticleSystem>();
        var main = fire.main;
        main.loop = false;
        main.playOnAwake = true;
        main.startLifetime = new MinMaxCurve(0.3f, 0.75f);
        main.startSpeed = new MinMaxCurve(10f, 26f);
        main.startSize = new MinMaxCurve(2f, 4.6f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.86f, 0.28f), new Color(0.98f, 0.36f, 0.06f));
        main.drag = 2.5f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 200;
        fire.emission.rateOverTime = 0f;
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 0.8f;
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.color = ColorGradient.FadeOut(0.3f);
        fire.sizeOverLifetime.enabled = true;
        // Fireballs swell as they fade: one that starts at size 3 grows from 1.8 to 4.2.
        fire.sizeOverLifetime.size = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f);

        var smokeGo = new GameObject("Smoke");
        smokeGo.transform.SetParent(go.transform, false);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        var sm = smoke.main;
        sm.loop = false;
        sm.playOnAwake = true;
        sm.startLifetime = new MinMaxCurve(0.9f, 1.6f);
        sm.startSpeed = new MinMaxCurve(3f, 8f);
        sm.startSize = new MinMaxCurve(2.5f, 4.5f);
        sm.startColor = new MinMaxGradient(new Color(0.35f, 0.33f, 0.32f, 0.85f), new Color(0.55f, 0.52f, 0.5f, 0.7f));
        // Negative gravity makes the smoke rise, while drag slows its first outward push.
        sm.gravityModifier = -0.25f;
        sm.drag = 1.5f;
        sm.simulationSpace = ParticleSystemSimulationSpace.World;
        smoke.emission.rateOverTime = 0f;
        smoke.shape.shapeType = ParticleSystemShapeType.Sphere;
        smoke.shape.radius = 1.2f;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.color = ColorGradient.FadeOut(0.4f);

        var flashGo = new GameObject("Flash");
        flashGo.transform.SetParent(go.transform, false);
        var flash = flashGo.AddComponent<ParticleSystem>();
        flash.additive = true;
        var fm = flash.main;
        fm.loop = false;
        fm.playOnAwake = true;
        fm.startLifetime = new MinMaxCurve(0.12f, 0.25f);
        fm.startSpeed = new MinMaxCurve(0f, 2f);
        fm.startSize = new MinMaxCurve(9f, 14f);
        fm.startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.8f, 0.4f));
        fm.simulationSpace = ParticleSystemSimulationSpace.World;
        flash.emission.rateOverTime = 0f;
        flash.shape.shapeType = ParticleSystemShapeType.Sphere;
        flash.shape.radius = 0.5f;
        flash.colorOverLifetime.enabled = true;
        flash.colorOverLifetime.color = ColorGradient.FadeOut(0.2f);

        var burst = go.AddComponent<ExplosionBurst>();
        burst.Fire = fire;
        burst.Smoke = smoke;
        burst.Flash = flash;
        // Without a camera this is null.
        burst.ShakeTarget = camera?.transform;
        // Handed back inactive, so the caller has to activate it when the explosion is due.
        go.SetActive(false);
        return go;
    }

    /// <summary>A rubber-duck squeak: a short nasal tone that bends up and down.</summary>
    public static AudioClip Quack()
    {
        const int rate = 22050;
        // About 7056 samples for 0.32 s. The same 0.32 closes the envelope below, so change both
        // together.
        int n = (int)(rate * 0.32f);
        var data = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // The pitch starts at 640 Hz, peaks near 1005 Hz at about 0.11 s and falls to about 71
            // Hz at the end.
            float f = 640f + 420f * MathF.Sin(t * 14f) - 500f * t;
            // Phase is summed sample by sample because the pitch keeps changing; multiplying the
            // current pitch by t instead would bend the tone wrongly.
            phase += 2 * Math.PI * f / rate;
            // Rises over the first 1/60 s and fades linearly to zero, which avoids clicks at
            // either end.
            float env = MathF.Min(1f, t * 60f) * MathF.Max(0f, 1f - t / 0.32f);
            float s = (float)(Math.Sin(phase) + 0.45 * Math.Sin(phase * 2) + 0.25 * Math.Sin(phase * 3));
            // Tanh rounds off the peaks of the three summed harmonics and stays below 1, so no
            // sample exceeds 0.35 in size.
            data[i] = 0.35f * env * MathF.Tanh(s * 1.6f);
        }
        return AudioClip.FromSamples("quack", data, 1, rate);
    }
}
