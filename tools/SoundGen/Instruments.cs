using static Kitchenette.Tools.SoundGen.Dsp;

namespace Kitchenette.Tools.SoundGen;

/// <summary>The voices the clips and the tune are built from.</summary>
static class Instruments
{
    /// <summary>Wooden mallet bar: fundamental, the tuned fourth partial, a faint tenth and a soft mallet knock.</summary>
    public static float[] Marimba(double midi, double seconds, Random rng, double brightness = 1)
    {
        double f = MidiToHz(midi);
        var o = Sine(seconds, _ => f, t => Perc(t, 0.003, 0.45));
        Mix(o, Sine(seconds, _ => f * 3.93, t => Perc(t, 0.002, 0.07)), 0, 0.28 * brightness);
        if (f * 9.2 < Rate * 0.4) Mix(o, Sine(seconds, _ => f * 9.2, t => Perc(t, 0.001, 0.02)), 0, 0.08 * brightness);
        var knock = Noise(0.02, rng, t => Perc(t, 0.0005, 0.004));
        BandPass(knock, f * 2.5, 1.2);
        Mix(o, knock, 0, 0.35 * brightness);
        FadeEdges(o, 1, 20);
        return o;
    }

    /// <summary>Glassy bell from a 1:3.5 FM pair with a decaying index.</summary>
    public static float[] Bell(double midi, double seconds, double decay = 0.6, double index = 2.2)
    {
        double f = MidiToHz(midi);
        var o = Fm(seconds, f, 3.5, t => index * Math.Exp(-t / 0.15), t => Perc(t, 0.002, decay));
        Mix(o, Sine(seconds, _ => f * 2, t => Perc(t, 0.002, decay * 0.5)), 0, 0.25);
        FadeEdges(o, 1, 30);
        return o;
    }

    /// <summary>Soft electric-piano tone (FM 1:1 with a little bark on the attack).</summary>
    public static float[] Keys(double midi, double seconds, double hold)
    {
        double f = MidiToHz(midi);
        var o = Fm(seconds, f, 1.0, t => 1.1 * Math.Exp(-t / 0.25) + 0.15, t => Adsr(t, 0.004, 0.6, 0.35, hold, 0.25) * Math.Exp(-t / 2.5));
        Mix(o, Sine(seconds, _ => f * 14, t => Perc(t, 0.001, 0.012)), 0, 0.05);
        FadeEdges(o, 1, 20);
        return o;
    }

    /// <summary>Nylon-string pluck, Karplus-Strong with a body low-pass.</summary>
    public static float[] Guitar(double midi, double seconds, Random rng, double decay = 0.995)
    {
        var o = Pluck(seconds, MidiToHz(midi), rng, decay, 0.5);
        LowPass(o, 3200, 0.6);
        FadeEdges(o, 2, 40);
        return o;
    }

    /// <summary>Round plucked bass: sine plus a little triangle, with a short pluck on the attack.</summary>
    public static float[] Bass(double midi, double hold, Random rng)
    {
        double f = MidiToHz(midi);
        double seconds = hold + 0.12;
        var o = Additive(seconds, _ => f, t => Adsr(t, 0.006, 0.25, 0.7, hold, 0.1), [1.0, 0.35, 0.12, 0.05], t => Math.Max(0.4, Math.Exp(-t / 0.08)));
        var pick = Pluck(Math.Min(0.2, seconds), f * 2, rng, 0.985, 0.4);
        Mix(o, pick, 0, 0.2);
        LowPass(o, 1400);
        FadeEdges(o, 2, 15);
        return o;
    }

    public static float[] Kick(double level = 1)
    {
        var o = Sine(0.32, t => 48 + 110 * Math.Exp(-t / 0.035), t => Perc(t, 0.002, 0.11) * level);
        FadeEdges(o, 0.5, 30);
        return o;
    }

    /// <summary>Brushy snare: band-passed noise with a soft tonal body.</summary>
    public static float[] Snare(Random rng, double level = 1)
    {
        var n = Noise(0.25, rng, t => Perc(t, 0.002, 0.06));
        BandPass(n, 2200, 0.7);
        HighPass(n, 700);
        var body = Sine(0.25, t => 190 - 20 * t, t => Perc(t, 0.001, 0.04));
        Mix(n, body, 0, 0.5);
        Scale(n, level);
        FadeEdges(n, 0.5, 20);
        return n;
    }

    public static float[] Shaker(Random rng, double level = 1, double length = 0.06)
    {
        var n = Noise(length + 0.02, rng, t => t < 0.012 ? t / 0.012 : Math.Exp(-(t - 0.012) / (length * 0.35)));
        HighPass(n, 6500, 0.8);
        LowPass(n, 11000);
        Scale(n, level);
        FadeEdges(n, 1, 10);
        return n;
    }

    /// <summary>Finger snap / soft clap: a few very short noise bursts.</summary>
    public static float[] Clap(Random rng, double level = 1)
    {
        var o = New(0.2);
        double[] offsets = [0, 0.009, 0.019];
        foreach (var off in offsets)
        {
            var b = Noise(0.18, rng, t => Perc(t, 0.0008, off < 0.015 ? 0.006 : 0.045));
            Mix(o, b, Samples(off), off < 0.015 ? 0.7 : 1);
        }
        BandPass(o, 1500, 0.9);
        Scale(o, level);
        FadeEdges(o, 0.5, 20);
        return o;
    }

    /// <summary>A sine blip gliding from one pitch to another; the building block of interface sounds.</summary>
    public static float[] Blip(double fromHz, double toHz, double seconds, double glide, double tau)
    {
        var o = Sine(seconds, t => toHz + (fromHz - toHz) * Math.Exp(-t / glide), t => Perc(t, 0.002, tau));
        Mix(o, Sine(seconds, t => 2 * (toHz + (fromHz - toHz) * Math.Exp(-t / glide)), t => Perc(t, 0.001, tau * 0.4)), 0, 0.18);
        FadeEdges(o, 1, Math.Min(15, seconds * 300));
        return o;
    }

    /// <summary>Wood-board knock: a damped low resonance with a noise transient.</summary>
    public static float[] Thunk(Random rng, double pitch = 180, double level = 1)
    {
        var o = Sine(0.2, t => pitch * (1 + 0.6 * Math.Exp(-t / 0.008)), t => Perc(t, 0.001, 0.035));
        Mix(o, Sine(0.2, _ => pitch * 2.7, t => Perc(t, 0.001, 0.015)), 0, 0.35);
        var n = Noise(0.05, rng, t => Perc(t, 0.0005, 0.006));
        BandPass(n, pitch * 8, 1.0);
        Mix(o, n, 0, 0.6);
        Scale(o, level);
        FadeEdges(o, 0.3, 25);
        return o;
    }
}
