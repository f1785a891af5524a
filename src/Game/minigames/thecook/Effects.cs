/*
 * Builds the particle effects and one sound in code, without loading assets. Each particle method
 * makes its own object, sets it up through ParticleLooks and attaches it to the transform it is
 * given. Juice and Explosion also add a component that drives the particles later, while Sparks
 * loops by itself.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>The level's effects: juice splashes, the bomb's sparks and explosion, the duck's quack.</summary>
internal static class Effects
{
    public static JuiceParticle Juice(Transform root)
    {
        var go = new GameObject("Juice");
        go.transform.SetParent(root, false);
        // Neither loops nor plays on awake: splashes come when CuttingState calls SpawnParticle on
        // the returned component after a successful slice.
        var ps = ParticleLooks.Add(go, new ParticleLook
        {
            Loop = false,
            PlayOnAwake = false,
            Lifetime = new(0.45f, 0.9f),
            Speed = new(7f, 15f),
            Size = new(0.7f, 1.3f),
            Gravity = 3.2f,
            MaxParticles = 600,
            Shape = ParticleSystemShapeType.Hemisphere,
            Radius = 0.8f,
            ShapeRotation = new Vector3(-90f, 0f, 0f),
            FadeOutFrom = 0.55f,
            SizeOverLifetime = true,
            SizeCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.35f),
        });
        var juice = go.AddComponent<JuiceParticle>();
        juice.Particle = ps;
        return juice;
    }

    public static void Sparks(Transform parent, Vector3 at)
    {
        var go = new GameObject("Sparks");
        // Parented without keeping the world position, so the offset set next is local and the
        // sparks travel with the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        ParticleLooks.Add(go, new ParticleLook
        {
            Additive = true,
            Loop = true,
            Lifetime = new(0.15f, 0.35f),
            Speed = new(2f, 5f),
            Size = new(0.15f, 0.35f),
            Colors = (new Color(1f, 0.9f, 0.4f), new Color(1f, 0.5f, 0.1f)),
            Rate = 40f,
            Radius = 0.15f,
        });
    }

    public static GameObject Explosion(Transform root, Camera? camera)
    {
        var go = new GameObject("BombParticle");
        go.transform.SetParent(root, false);
        var fire = ParticleLooks.Add(go, new ParticleLook
        {
            Loop = false,
            PlayOnAwake = true,
            Lifetime = new(0.3f, 0.75f),
            Speed = new(10f, 26f),
            Size = new(2f, 4.6f),
            Colors = (new Color(1f, 0.86f, 0.28f), new Color(0.98f, 0.36f, 0.06f)),
            Drag = 2.5f,
            MaxParticles = 200,
            Radius = 0.8f,
            FadeOutFrom = 0.3f,
            SizeOverLifetime = true,
            SizeCurve = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f),
        });

        var smokeGo = new GameObject("Smoke");
        // Smoke and flash hang under the fire object, so moving, showing or hiding that one object
        // handles the whole explosion.
        smokeGo.transform.SetParent(go.transform, false);
        // Negative gravity makes the smoke drift upwards, and it outlives the fire: up to 1.6
        // seconds against 0.75.
        var smoke = ParticleLooks.Add(smokeGo, new ParticleLook
        {
            Loop = false,
            PlayOnAwake = true,
            Lifetime = new(0.9f, 1.6f),
            Speed = new(3f, 8f),
            Size = new(2.5f, 4.5f),
            Colors = (new Color(0.35f, 0.33f, 0.32f, 0.85f), new Color(0.55f, 0.52f, 0.5f, 0.7f)),
            Gravity = -0.25f,
            Drag = 1.5f,
            Radius = 1.2f,
            FadeOutFrom = 0.4f,
        });

        var flashGo = new GameObject("Flash");
        flashGo.transform.SetParent(go.transform, false);
        var flash = ParticleLooks.Add(flashGo, new ParticleLook
        {
            Additive = true,
            Loop = false,
            PlayOnAwake = true,
            Lifetime = new(0.12f, 0.25f),
            Speed = new(0f, 2f),
            Size = new(9f, 14f),
            Colors = (new Color(1f, 0.95f, 0.7f), new Color(1f, 0.8f, 0.4f)),
            Radius = 0.5f,
            FadeOutFrom = 0.2f,
        });

        var burst = go.AddComponent<ExplosionBurst>();
        burst.Fire = fire;
        burst.Smoke = smoke;
        burst.Flash = flash;
        // Without a camera the target stays null and ExplosionBurst leaves out the shake.
        burst.ShakeTarget = camera?.transform;
        // Returned hidden, because ExplosionBurst emits in OnEnable: each time the object is shown
        // again, the burst repeats.
        go.SetActive(false);
        return go;
    }

    /// <summary>A rubber-duck squeak: a short nasal tone that bends up and down.</summary>
    public static AudioClip Quack()
    {
        const int rate = 22050;
        // 0.32 seconds at 22050 samples per second gives about 7056 mono samples.
        int n = (int)(rate * 0.32f);
        var data = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // The pitch starts at 640 Hz, peaks near 1005 Hz at about 0.11 seconds and falls to
            // roughly 70 Hz at the end.
            float f = 640f + 420f * MathF.Sin(t * 14f) - 500f * t;
            // Phase is summed sample by sample because the frequency keeps changing; computing it
            // as frequency times time would distort the bend.
            phase += 2 * Math.PI * f / rate;
            // Rises to full level in 1/60 second, then is limited only by the linear fade to zero
            // at 0.32 seconds, so neither end clicks. The 0.32 must match the length used for n.
            float env = MathF.Min(1f, t * 60f) * MathF.Max(0f, 1f - t / 0.32f);
            float s = (float)(Math.Sin(phase) + 0.45 * Math.Sin(phase * 2) + 0.25 * Math.Sin(phase * 3));
            // Tanh squashes the three summed harmonics to between -1 and 1, so no sample exceeds
            // 0.35 in size.
            data[i] = 0.35f * env * MathF.Tanh(s * 1.6f);
        }
        return AudioClip.FromSamples("quack", data, 1, rate);
    }
}
