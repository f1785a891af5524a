/*
 * Synthesises the game's sounds as float sample buffers and lists them in a table that pairs each
 * id with a recipe, run only when its Render delegate is called. A recipe typically layers voices
 * into one buffer at offsets given in seconds, then filters it, adds reverb and fades the edges.
 * One-shots often end in Finish, while looping clips overlap or wrap their ends instead of fading.
 * Recipes share no mutable state: those that need randomness create their own seeded generator and
 * pass it down, so the order of draws inside a recipe is part of its sound.
 */
using static Kitchenette.Tools.SoundGen.Dsp;
using static Kitchenette.Tools.SoundGen.Instruments;

namespace Kitchenette.Tools.SoundGen;

/// <summary>One entry of the clip table: its id, name, whether it is made to loop, its recipe and its level:
/// the peak is brought to <see cref="PeakDb"/> unless that would put the RMS above <see cref="RmsDb"/> (when given).</summary>
sealed record Clip(int Id, string Name, bool Loop, double PeakDb, Func<float[]> Render, double RmsDb = 0)
{
    /// <summary>
    /// The id is padded to two digits so that files sort in id order: id 5 becomes
    /// 05_SFX_COLLECT_ITEM_1.wav.
    /// </summary>
    public string FileName => $"{Id:D2}_{Name}.wav";
}

/// <summary>Recipes for every sound id of the game, 0 to 33.</summary>
static class Clips
{
    /// <summary>
    /// Entries stand in id order without gaps, so an entry's index equals its id; keep that when
    /// editing. Since the final level comes from the dB columns, the gains inside a recipe mainly
    /// set the balance between its layers.
    /// </summary>
    public static IReadOnlyList<Clip> All { get; } =
    [
        new(0, "SFX_SONIC_BRAND", false, -4, SonicBrand),
        new(1, "BGM", true, -4, Music.Render, -20),
        new(2, "SFX_IMPACT_HARD_1", false, -5, () => ImpactHard(1, 1.0)),
        new(3, "SFX_IMPACT_HARD_2", false, -5, () => ImpactHard(2, 0.88)),
        new(4, "SFX_IMPACT_HARD_3", false, -5, () => ImpactHard(3, 1.12)),
        new(5, "SFX_COLLECT_ITEM_1", false, -7, () => Collect(84, 91)),
        new(6, "SFX_COLLECT_ITEM_2", false, -7, () => Collect(86, 93)),
        new(7, "SFX_COLLECT_ITEM_3", false, -7, () => Collect(88, 93)),
        new(8, "SFX_COLLECT_ITEM_4", false, -7, () => Collect(91, 96)),
        new(9, "SFX_CHEER", false, -4, Cheer),
        new(10, "SFX_THUMPS", false, -6, Thumps, -20),
        new(11, "UI_ACCEPT", false, -8, UiAccept, -20),
        new(12, "UI_BACK", false, -9, UiBack, -21),
        new(13, "UI_RESET", false, -8, UiReset),
        new(14, "SFX_POP_BUBBLE", false, -7, PopBubble, -20),
        new(15, "BLENDER", true, -8, Blender, -23),
        new(16, "SOAP_CUTTING", true, -8, SoapCutting, -26),
        new(17, "HIGH_WHOOSH", false, -7, HighWhoosh),
        new(18, "SLICEBOX_END", false, -5, SliceBoxEnd, -20),
        new(19, "SLICEBOX_MOVE", true, -8, SliceBoxMove, -25),
        new(20, "SLICEBOX_WATER", true, -8, Water, -25),
        new(21, "SFX_LEVEL_COMPLETED", false, -4, Completed0),
        new(22, "SFX_LEVEL_COMPLETED_1", false, -4, Completed1),
        new(23, "SFX_LEVEL_COMPLETED_2", false, -4, Completed2),
        new(24, "SFX_LEVEL_COMPLETED_3", false, -4, Completed3),
        new(25, "SFX_LEVEL_FAILED", false, -6, Failed0, -20),
        new(26, "SFX_LEVEL_FAILED_1", false, -6, Failed1),
        new(27, "SFX_LEVEL_FAILED_2", false, -6, Failed2, -20),
        new(28, "CUTTING_2", false, -6, Cutting),
        new(29, "EXPLOSIVE", false, -3, Explosive, -18),
        new(30, "CREAM_2", false, -10, Cream),
        new(31, "COLLECT_01", false, -5, CleanReveal),
        new(32, "SFX_SLICE_CLANK", false, -6, SliceClank),
        new(33, "SFX_SLICE_LOOP", true, -8, SliceLoop, -25),
    ];

    /// <summary>
    /// A fixed seed per salt makes a recipe repeatable and independent of the others. Adding or
    /// moving a draw changes all later random values in that recipe only. The + 1 keeps salt 0 from
    /// giving seed 0: it gives 7919, and salt 9 gives 79190.
    /// </summary>
    static Random Rng(int salt) => new(7919 * (salt + 1));

    // ---- jingles ---------------------------------------------------------------------------

    static float[] SonicBrand()
    {
        var rng = Rng(0);
        // Short enough to end well inside the splash's three seconds.
        var o = New(1.9);
        int[] arp = [77, 81, 84, 89];
        for (int i = 0; i < arp.Length; i++)
        {
            // Notes start 0.09 s apart, at 0, 0.09, 0.18 and 0.27 s, each doubled by a quieter
            // bell an octave (12 semitones) higher. The held chord below then repeats the same
            // four pitches at 0.38 s.
            Mix(o, Marimba(arp[i], 1.2, rng), Samples(i * 0.09), 0.8);
            Mix(o, Bell(arp[i] + 12, 1.0, 0.4, 1.2), Samples(i * 0.09), 0.25);
        }
        foreach (var m in new[] { 77, 81, 84, 89 })
            Mix(o, Keys(m, 1.45, 0.9), Samples(0.38), 0.3);
        // a few sparkles above the chord
        for (int i = 0; i < 7; i++)
            Mix(o, Bell(96 + rng.Next(0, 3) * 4, 0.6, 0.18, 1.0), Samples(0.42 + i * 0.07 + rng.NextDouble() * 0.03), 0.08);
        // Padding has to come before the reverb, which needs the extra silence to ring into. Pad's
        // result must be assigned back to o; the length becomes 1.9 + 0.3 = 2.2 s.
        o = Pad(o, 0.3);
        Reverb(o, 0.75, 0.4, 0.22);
        FadeEdges(o, 1, 300);
        return o;
    }

    static float[] Completed0()
    {
        var rng = Rng(21);
        var o = New(1.7);
        int[] arp = [72, 76, 79, 84];
        for (int i = 0; i < arp.Length; i++) Mix(o, Marimba(arp[i], 1.0, rng), Samples(i * 0.085), 0.75);
        // 0.34 s is 4 x 0.085, so the chord lands exactly where a fifth arpeggio note would have
        // been.
        foreach (var m in new[] { 84, 88, 91 }) Mix(o, Bell(m, 1.3, 0.5, 1.5), Samples(0.34), 0.28);
        Mix(o, Keys(72, 1.3, 0.6), Samples(0.34), 0.22);
        Mix(o, Keys(60, 1.3, 0.6), Samples(0.34), 0.18);
        AddGlitter(o, rng, 0.34, 0.8);
        return Finish(o, 0.35, 0.2);
    }

    static float[] Completed1()
    {
        var rng = Rng(22);
        var o = New(1.8);
        // A short G major chord (67, 71, 74) leads into a long C major one at 0.2 s, a
        // dominant-to-tonic close. Changing one chord without the other loses that resolution.
        foreach (var m in new[] { 67, 71, 74 }) Mix(o, Keys(m, 0.4, 0.12), 0, 0.3);
        Mix(o, Marimba(79, 0.5, rng), 0, 0.6);
        foreach (var m in new[] { 72, 76, 79, 84 }) Mix(o, Keys(m, 1.5, 0.8), Samples(0.2), 0.3);
        Mix(o, Marimba(84, 1.0, rng), Samples(0.2), 0.7);
        Mix(o, Bell(96, 1.0, 0.45, 1.2), Samples(0.2), 0.18);
        Mix(o, Bass(48, 0.8, rng), Samples(0.2), 0.45);
        AddGlitter(o, rng, 0.25, 0.9);
        return Finish(o, 0.35, 0.2);
    }

    static float[] Completed2()
    {
        var rng = Rng(23);
        var o = New(1.6);
        int[] run = [72, 74, 76, 79, 81, 84, 86, 88];
        // Eight notes 0.05 s apart put the last one at 0.35 s, just ahead of the held chord at
        // 0.42 s. Bell and marimba share pitch and start, so they blend into one voice.
        for (int i = 0; i < run.Length; i++)
        {
            Mix(o, Bell(run[i], 0.7, 0.3, 1.2), Samples(i * 0.05), 0.32);
            Mix(o, Marimba(run[i], 0.6, rng), Samples(i * 0.05), 0.45);
        }
        foreach (var m in new[] { 84, 88, 91, 96 }) Mix(o, Bell(m, 1.2, 0.55, 1.0), Samples(0.42), 0.18);
        AddGlitter(o, rng, 0.42, 0.7);
        return Finish(o, 0.35, 0.22);
    }

    static float[] Completed3()
    {
        var rng = Rng(24);
        var o = New(1.8);
        (double at, int midi, double hold)[] notes = [(0, 79, 0.09), (0.13, 79, 0.09), (0.26, 84, 0.9)];
        foreach (var (at, midi, hold) in notes)
        {
            Mix(o, Horn(midi, hold), Samples(at), 0.45);
            // The second horn runs a fourth (5 semitones) below the lead: 74 under 79, then 79
            // under 84.
            Mix(o, Horn(midi - 5, hold), Samples(at), 0.25);
            Mix(o, Marimba(midi, 0.6, rng), Samples(at), 0.45);
        }
        // The noise rises slowly, and with its 0.1 s offset it swells underneath the long final
        // note, which enters at 0.26 s. The high-pass leaves only the airy top, clear of the
        // horns.
        var swell = Noise(1.2, rng, t => Perc(t, 0.25, 0.35));
        HighPass(swell, 7000);
        Mix(o, swell, Samples(0.1), 0.08);
        Mix(o, Bass(48, 0.8, rng), Samples(0.26), 0.4);
        AddGlitter(o, rng, 0.3, 0.8);
        return Finish(o, 0.35, 0.2);
    }

    /// <summary>Soft brass-like tone: band-limited saw through a gently opening low-pass, with late vibrato.</summary>
    static float[] Horn(double midi, double hold)
    {
        double f = MidiToHz(midi);
        // The 0.3 s beyond hold leaves room for the 0.18 s release, so the note is not cut off
        // while still sounding.
        double seconds = hold + 0.3;
        // Vibrato depth ramps up to 0.6 % over 0.3 s. A note held for 0.09 s has reached only 0.18
        // % at its release and sounds straight, while a 0.9 s note gets the full wobble.
        var o = Additive(seconds, t => f * (1 + 0.006 * Math.Sin(TwoPi * 5.5 * t) * Math.Min(1, t / 0.3)), t => Adsr(t, 0.03, 0.1, 0.8, hold, 0.18), SawWeights(24));
        // The cutoff starts at 900 Hz, reaches about 2500 Hz at 0.06 s and then sinks back towards
        // 900 Hz, which softens the attack and darkens the sustain.
        LowPass(o, t => 900 + 1800 * Math.Min(1, t / 0.06) * Math.Exp(-t / 0.5), 0.8);
        FadeEdges(o, 2, 20);
        return o;
    }

    /// <summary>
    /// Adds nine faint bells to o in place, at random times from start up to start + length and on
    /// random notes of a C major chord (96, 100, 103, 108). Each bell takes two draws, time first
    /// and then note. Callers run it before Finish so that the bells get the same reverb and fade
    /// as the rest.
    /// </summary>
    static void AddGlitter(float[] o, Random rng, double start, double length)
    {
        int[] notes = [96, 100, 103, 108];
        for (int i = 0; i < 9; i++)
        {
            double at = start + rng.NextDouble() * length;
            Mix(o, Bell(notes[rng.Next(notes.Length)], 0.4, 0.12, 0.5), Samples(at), 0.05);
        }
    }

    /// <summary>
    /// Uses no random numbers, so it needs no generator. The notes fall by one semitone every 0.28
    /// s, from 67 down to 64.
    /// </summary>
    static float[] Failed0()
    {
        // four muted-horn notes sliding down, the last one wobbling: a gentle "aww"
        var o = New(1.9);
        (double at, double midi, double hold)[] notes = [(0, 67, 0.2), (0.28, 66, 0.2), (0.56, 65, 0.2), (0.84, 64, 0.6)];
        foreach (var (at, midi, hold) in notes)
        {
            // Picks out the note at 0.84 s by its start time; moving the notes means checking this
            // threshold too.
            bool last = at > 0.8;
            double f = MidiToHz(midi);
            // Only the last note bends. Vibrato of 2.5 % at 6 Hz grows in over 0.15 s, and after
            // hold the pitch sags by 3 % per second, about 0.9 % by the end of its 0.9 s buffer.
            // The other notes keep a constant pitch.
            var n = Additive(hold + 0.3, t => f * (last ? 1 + 0.025 * Math.Sin(TwoPi * 6 * t) * Math.Min(1, t / 0.15) - 0.03 * Math.Max(0, t - hold) : 1),
                t => Adsr(t, 0.03, 0.08, 0.8, hold, 0.2), SawWeights(20));
            // "wah": the filter opens and closes on each note
            LowPass(n, t => 500 + 1100 * Math.Sin(Math.PI * Math.Min(1, t / (hold + 0.1))), 2.0);
            FadeEdges(n, 2, 25);
            Mix(o, n, Samples(at), 0.6);
        }
        return Finish(o, 0.2, 0.12);
    }

    static float[] Failed1()
    {
        var rng = Rng(26);
        var o = New(1.4);
        Mix(o, Marimba(72, 0.8, rng), 0, 0.7);
        Mix(o, Bell(72, 0.8, 0.35, 0.8), 0, 0.15);
        // The pitch stays on note 67 for 0.12 s, then falls at 0.9 octaves per second. At 1.0 s
        // the factor is 2^-0.792, about 0.58, though the envelope has faded most of it by then.
        var drop = Sine(1.0, t => MidiToHz(67) * Math.Pow(2, -Math.Max(0, t - 0.12) * 0.9), t => Adsr(t, 0.01, 0.2, 0.6, 0.35, 0.4));
        // Second harmonic, an octave up. It repeats the glide formula of the line above, and both
        // must change together or the two tones drift apart. It is mixed in before FadeEdges so
        // that one fade covers both.
        Mix(drop, Sine(1.0, t => 2 * MidiToHz(67) * Math.Pow(2, -Math.Max(0, t - 0.12) * 0.9), t => Adsr(t, 0.01, 0.15, 0.3, 0.3, 0.3)), 0, 0.25);
        FadeEdges(drop, 2, 40);
        Mix(o, drop, Samples(0.22), 0.6);
        Mix(o, Marimba(64, 0.8, rng), Samples(0.22), 0.4);
        return Finish(o, 0.25, 0.14);
    }

    static float[] Failed2()
    {
        // a balloon-like deflate ending in a soft bump
        var rng = Rng(27);
        var o = New(1.4);
        // The pitch glides from 630 Hz (520 + 110) down to about 233 Hz at 0.9 s, with a 3 %
        // wobble at 9 Hz.
        var slide = Additive(0.9, t => (520 * Math.Exp(-t * 1.6) + 110) * (1 + 0.03 * Math.Sin(TwoPi * 9 * t)), t => Adsr(t, 0.02, 0.3, 0.7, 0.7, 0.15), TriangleWeights(9));
        LowPass(slide, 1600);
        FadeEdges(slide, 2, 30);
        Mix(o, slide, 0, 0.7);
        // The bump enters at 0.82 s, while the slide is in its last 80 ms, so no gap opens between
        // them.
        Mix(o, Thunk(rng, 110, 0.8), Samples(0.82), 0.6);
        Mix(o, Kick(0.6), Samples(0.82), 0.4);
        return Finish(o, 0.18, 0.1);
    }

    static float[] Cheer()
    {
        var rng = Rng(9);
        var o = New(2.4);
        // fanfare: a triplet pickup into a held chord
        (double at, int midi, double hold)[] pickup = [(0, 72, 0.07), (0.09, 76, 0.07), (0.18, 79, 0.07)];
        foreach (var (at, midi, hold) in pickup)
        {
            Mix(o, Horn(midi, hold), Samples(at), 0.35);
            Mix(o, Marimba(midi, 0.4, rng), Samples(at), 0.35);
        }
        // The pickup notes are 0.09 s apart, so 0.27 s is the next beat and the full chord arrives
        // in rhythm.
        foreach (var m in new[] { 72, 76, 79, 84 }) Mix(o, Horn(m, 1.0), Samples(0.27), 0.2);
        Mix(o, Marimba(84, 1.0, rng), Samples(0.27), 0.5);
        Mix(o, Bass(48, 1.0, rng), Samples(0.27), 0.35);
        // a small crowd going "yay"
        Mix(o, Crowd(rng, 2.0, 16), Samples(0.15), 0.5);
        // scattered claps
        for (int i = 0; i < 14; i++) Mix(o, Clap(rng, 0.7 + rng.NextDouble() * 0.3), Samples(0.3 + rng.NextDouble() * 1.4), 0.22);
        AddGlitter(o, rng, 0.3, 1.2);
        // The fade-out is longer than Finish's default 200 ms, to let the crowd die away gently.
        return Finish(o, 0.4, 0.18, 500);
    }

    /// <summary>Voices formed from glottal saws through two vowel formants gliding from "ah" to "ay".</summary>
    static float[] Crowd(Random rng, double seconds, int voices)
    {
        var o = New(seconds);
        for (int v = 0; v < voices; v++)
        {
            // Each voice gets its own pitch (170 to 360 Hz), entry, length and vibrato rate, so
            // the voices do not fuse into one. The latest entry plus the longest length is 0.25 +
            // 1.6 = 1.85 s, which fits the 2.0 s that Cheer asks for; a shorter buffer would not
            // hold every voice.
            double f0 = 170 + rng.NextDouble() * 190;
            double start = rng.NextDouble() * 0.25;
            double len = 0.9 + rng.NextDouble() * 0.7;
            double vib = 4.5 + rng.NextDouble() * 2;
            // The pitch arcs up by 18 % at the middle of the voice and returns, which gives the
            // call its shape. The small vibrato is added on top.
            var src = Additive(len, t => f0 * (1 + 0.18 * Math.Sin(Math.PI * Math.Min(1, t / len)) + 0.012 * Math.Sin(TwoPi * vib * t)),
                t => Adsr(t, 0.08, 0.3, 0.7, len * 0.6, len * 0.4), SawWeights(30));
            // The two formant filters work in parallel on the same source. BandPass changes its
            // buffer in place, so each needs its own copy.
            var f1 = (float[])src.Clone();
            var f2 = (float[])src.Clone();
            // The lower formant glides from 780 to 530 Hz while the upper one rises from 1150 to
            // 1950 Hz; this spreading apart makes the vowel change.
            BandPass(f1, t => 780 - 250 * Math.Min(1, t / len), 4);
            BandPass(f2, t => 1150 + 800 * Math.Min(1, t / len), 5);
            var voice = new float[src.Length];
            Mix(voice, f1, 0, 1.0);
            Mix(voice, f2, 0, 0.6);
            FadeEdges(voice, 10, 60);
            // Unrelated voices add up in power, so dividing by the square root of their number
            // keeps the loudness about even when the count changes. For 16 voices the gain is
            // 0.25.
            Mix(o, voice, Samples(start), 1.0 / Math.Sqrt(voices));
        }
        LowPass(o, 3500);
        return o;
    }

    // ---- impacts and kitchen sounds ------------------------------------------------------------

    static float[] ImpactHard(int salt, double pitch)
    {
        // The offset gives salts 101 to 103, clear of the clip ids and of the note numbers that
        // Collect uses as salts.
        var rng = Rng(100 + salt);
        var o = New(0.4);
        // The thump drops from 115 Hz towards 45 Hz, reaching about 71 Hz after 30 ms, all scaled
        // by pitch. The same factor moves the crack and the thunk but not the splat.
        var thump = Sine(0.4, t => (45 + 70 * Math.Exp(-t / 0.03)) * pitch, t => Perc(t, 0.001, 0.07));
        Mix(o, thump, 0, 0.9);
        var crack = Noise(0.06, rng, t => Perc(t, 0.0005, 0.008));
        BandPass(crack, 2600 * pitch, 0.8);
        Mix(o, crack, 0, 0.9);
        // juicy splat: noise with a fast-closing low-pass
        var splat = Noise(0.3, rng, t => Perc(t, 0.004, 0.05) * (1 + 0.4 * Math.Sin(TwoPi * 38 * t)));
        // The cutoff falls from 2700 Hz to about 1180 Hz at 0.06 s. The added 300 keeps it from
        // closing completely.
        LowPass(splat, t => 2400 * Math.Exp(-t / 0.06) + 300, 1.5);
        Mix(o, splat, Samples(0.004), 0.7);
        Mix(o, Thunk(rng, 160 * pitch, 1), 0, 0.5);
        FadeEdges(o, 0.3, 60);
        DcBlock(o);
        return o;
    }

    /// <summary>
    /// Plays two quick notes, first and then second 65 ms later, the latter with a marimba an
    /// octave below. The first note also serves as the random salt, so variants with different
    /// first notes get different noise.
    /// </summary>
    static float[] Collect(int first, int second)
    {
        var rng = Rng(first);
        var o = New(0.55);
        Mix(o, Bell(first, 0.3, 0.12, 0.9), 0, 0.5);
        Mix(o, Marimba(first, 0.3, rng, 0.6), 0, 0.35);
        Mix(o, Bell(second, 0.48, 0.2, 0.9), Samples(0.065), 0.6);
        Mix(o, Marimba(second - 12, 0.45, rng, 0.6), Samples(0.065), 0.3);
        // heard on every pick-up: keep the top end soft
        LowPass(o, 5000, 0.6);
        o = Pad(o, 0.12);
        Reverb(o, 0.5, 0.5, 0.12, 8);
        FadeEdges(o, 0.5, 60);
        return o;
    }

    static float[] Thumps()
    {
        var rng = Rng(10);
        var o = New(0.5);
        // Each pair is a start time and a pitch factor. The second hit falls from about 99 to 44
        // Hz instead of 117 to 52, so it sounds like a heavier follow-up.
        foreach (var (at, p) in new[] { (0.0, 1.0), (0.15, 0.85) })
        {
            Mix(o, Sine(0.3, t => (52 + 65 * Math.Exp(-t / 0.025)) * p, t => Perc(t, 0.002, 0.06)), Samples(at), 0.9);
            var n = Noise(0.1, rng, t => Perc(t, 0.001, 0.015));
            LowPass(n, 900);
            Mix(o, n, Samples(at), 0.6);
        }
        FadeEdges(o, 0.3, 40);
        return o;
    }

    static float[] Cutting()
    {
        var rng = Rng(28);
        var o = New(0.22);
        var slice = Noise(0.04, rng, t => Math.Sin(Math.PI * Math.Min(1, t / 0.03)));
        // The steep sweep matters only while the envelope is open: it closes at 0.03 s, when the
        // centre has moved from 3500 to 5300 Hz. The thunk enters at 0.022 s, under the end of the
        // swish.
        BandPass(slice, t => 3500 + 60000 * t, 1.2);
        Mix(o, slice, 0, 0.35);
        Mix(o, Thunk(rng, 210, 1), Samples(0.022), 0.9);
        var crunch = Noise(0.06, rng, t => Perc(t, 0.001, 0.012));
        BandPass(crunch, 1400, 1.0);
        Mix(o, crunch, Samples(0.022), 0.4);
        FadeEdges(o, 0.5, 40);
        return o;
    }

    static float[] Explosive()
    {
        var rng = Rng(29);
        var o = New(1.6);
        var boom = Sine(1.2, t => 30 + 60 * Math.Exp(-t / 0.12), t => Perc(t, 0.003, 0.3));
        Mix(o, boom, 0, 1.0);
        var blast = PinkNoise(1.5, rng, t => Perc(t, 0.004, 0.32));
        LowPass(blast, t => 300 + 5200 * Math.Exp(-t / 0.16), 0.9);
        Mix(o, blast, 0, 1.4);
        var crack = Noise(0.08, rng, t => Perc(t, 0.0005, 0.012));
        LowPass(crack, 5000);
        Mix(o, crack, 0, 0.6);
        // debris crackle
        for (int i = 0; i < 28; i++)
        {
            // The exponent crowds the debris towards the start: a draw of 0.5 gives 0.05 + 0.33 =
            // 0.38 s, and the latest start is just under 1.05 s. The gain below also decays with
            // time, to about 0.23 at 0.38 s.
            double at = 0.05 + Math.Pow(rng.NextDouble(), 1.6) * 1.0;
            var c = Noise(0.012, rng, t => Perc(t, 0.0003, 0.002));
            BandPass(c, 1500 + rng.NextDouble() * 3000, 1.2);
            Mix(o, c, Samples(at), 0.5 * Math.Exp(-at / 0.5));
        }
        // The layers are summed with gains up to 1.4, and clipping rounds off their peaks. It runs
        // before the padding and reverb so that the tail itself is not distorted.
        SoftClip(o, 1.6);
        o = Pad(o, 0.3);
        Reverb(o, 0.6, 0.5, 0.15);
        FadeEdges(o, 0.5, 250);
        DcBlock(o, 20);
        return o;
    }

    static float[] Cream()
    {
        var rng = Rng(30);
        var o = New(0.38);
        // The clamp to 1 is essential. Past 0.32 s the sine would turn negative, and Math.Pow of a
        // negative base with exponent 1.5 is NaN, which would spoil the samples after it.
        var squish = PinkNoise(0.34, rng, t => Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / 0.32)), 1.5));
        BandPass(squish, t => 500 + 900 * Math.Sin(Math.PI * Math.Min(1, t / 0.3)), 3.5);
        Mix(o, squish, 0, 1.0);
        var pop = Sine(0.08, t => 220 + 380 * (1 - Math.Exp(-t / 0.02)), t => Perc(t, 0.003, 0.018));
        Mix(o, pop, Samples(0.27), 0.35);
        FadeEdges(o, 4, 40);
        return o;
    }

    static float[] CleanReveal()
    {
        var rng = Rng(31);
        var o = New(1.5);
        var puff = PinkNoise(0.5, rng, t => Perc(t, 0.03, 0.12));
        LowPass(puff, t => 2500 * Math.Exp(-t / 0.2) + 300);
        Mix(o, puff, 0, 0.5);
        // The bells climb at 0.06, 0.115, 0.17 and 0.225 s, so the held notes at 0.3 s complete
        // the run.
        int[] gliss = [84, 88, 91, 96];
        for (int i = 0; i < gliss.Length; i++) Mix(o, Bell(gliss[i], 0.8, 0.35, 1.1), Samples(0.06 + i * 0.055), 0.3);
        foreach (var m in new[] { 84, 91, 96 }) Mix(o, Bell(m, 1.1, 0.6, 0.8), Samples(0.3), 0.15);
        Mix(o, Marimba(84, 0.9, rng), Samples(0.3), 0.35);
        AddGlitter(o, rng, 0.3, 0.7);
        return Finish(o, 0.35, 0.18);
    }

    static float[] SliceBoxEnd()
    {
        var rng = Rng(18);
        var o = New(1.1);
        var swish = Noise(0.09, rng, t => Math.Sin(Math.PI * Math.Min(1, t / 0.08)));
        // The centre rises from 2500 to 5700 Hz by 0.08 s, when the envelope closes. The thunk at
        // 0.07 s ends the movement, and two bells a fourth apart confirm it.
        BandPass(swish, t => 2500 + 40000 * t, 1.0);
        Mix(o, swish, 0, 0.35);
        Mix(o, Thunk(rng, 190, 1), Samples(0.07), 0.8);
        Mix(o, Bell(79, 0.6, 0.25, 1.0), Samples(0.16), 0.35);
        Mix(o, Bell(84, 0.9, 0.45, 1.0), Samples(0.26), 0.4);
        Mix(o, Marimba(84, 0.8, rng), Samples(0.26), 0.4);
        return Finish(o, 0.3, 0.15);
    }

    static float[] SliceClank()
    {
        var rng = Rng(32);
        var o = New(0.9);
        double f0 = 540;
        (double ratio, double amp, double tau)[] partials = [(1, 1, 0.35), (2.76, 0.6, 0.18), (5.40, 0.35, 0.09), (8.93, 0.18, 0.05)];
        // The ratios are not whole numbers, which is what makes the tone metallic: 540, 1490, 2916
        // and 4822 Hz. Higher partials are quieter and die sooner. The frequency lambda draws from
        // rng whenever it is evaluated, so altering a partial's length also changes the strike and
        // thunk noise that follow.
        foreach (var (ratio, amp, tau) in partials)
            Mix(o, Sine(0.9, _ => f0 * ratio * (1 + 0.002 * rng.NextDouble()), t => Perc(t, 0.0008, tau)), 0, amp * 0.35);
        var strike = Noise(0.03, rng, t => Perc(t, 0.0003, 0.004));
        BandPass(strike, 4000, 0.8);
        Mix(o, strike, 0, 0.6);
        Mix(o, Thunk(rng, 150, 0.8), 0, 0.4);
        LowPass(o, 7000);
        o = Pad(o, 0.2);
        Reverb(o, 0.5, 0.5, 0.12);
        FadeEdges(o, 0.3, 120);
        return o;
    }

    // ---- interface -------------------------------------------------------------------------

    static float[] UiAccept()
    {
        // Blip's result serves directly as the output buffer, so the tick is mixed into it. The
        // two frequencies rise here and fall in UiBack, which tells the two actions apart by ear.
        var o = Blip(640, 980, 0.13, 0.012, 0.04);
        var rng = Rng(11);
        var tick = Noise(0.01, rng, t => Perc(t, 0.0003, 0.0015));
        BandPass(tick, 3000, 1.0);
        Mix(o, tick, 0, 0.25);
        FadeEdges(o, 0.5, 30);
        return o;
    }

    static float[] UiBack()
    {
        var o = Blip(900, 600, 0.13, 0.015, 0.035);
        FadeEdges(o, 0.5, 30);
        return o;
    }

    static float[] UiReset()
    {
        var o = New(0.32);
        // The tone slides from 1300 to about 488 Hz in 0.14 s, chopped by a 45 Hz tremolo that
        // swings between 0.4 and 1.0. The answering blip starts at 0.15 s, just after it ends.
        var rewind = Sine(0.14, t => 1300 * Math.Exp(-t * 7), t => Adsr(t, 0.004, 0.05, 0.6, 0.1, 0.04) * (0.7 + 0.3 * Math.Sin(TwoPi * 45 * t)));
        Mix(o, rewind, 0, 0.6);
        Mix(o, Blip(600, 700, 0.15, 0.01, 0.04), Samples(0.15), 0.9);
        FadeEdges(o, 0.5, 30);
        return o;
    }

    static float[] PopBubble()
    {
        // The pitch rises from 320 towards 1270 Hz and is near 920 Hz after 18 ms. The overtone
        // below repeats the formula at twice the frequency, so change both together.
        var o = Sine(0.12, t => 320 + 950 * (1 - Math.Exp(-t / 0.018)), t => Perc(t, 0.0015, 0.028));
        Mix(o, Sine(0.12, t => 2 * (320 + 950 * (1 - Math.Exp(-t / 0.018))), t => Perc(t, 0.001, 0.01)), 0, 0.12);
        FadeEdges(o, 0.5, 25);
        return o;
    }

    static float[] HighWhoosh()
    {
        var rng = Rng(17);
        // The inner power of 0.8 moves the loudest point forward to about 0.17 s instead of 0.2 s,
        // giving a quicker rise than fall. The clamp holds the envelope at zero after 0.4 s.
        var o = PinkNoise(0.42, rng, t => Math.Pow(Math.Sin(Math.PI * Math.Pow(Math.Min(1, t / 0.4), 0.8)), 2));
        // The sweep is geometric, so it covers equal musical intervals in equal times: 600 Hz at
        // the start, 1800 Hz at 0.175 s and 5400 Hz from 0.35 s on.
        BandPass(o, t => 600 * Math.Pow(9, Math.Min(1, t / 0.35)), 1.4);
        HighPass(o, 300);
        FadeEdges(o, 5, 30);
        return o;
    }

    // ---- loops -----------------------------------------------------------------------------

    static float[] Blender()
    {
        var rng = Rng(15);
        double len = 2.0, fade = 0.3;
        // The extra fade seconds are the material that CrossfadeLoop overlaps to hide the join.
        // The envelopes therefore keep sounding up to the end, and no edge fade is applied, as it
        // would leave a dip on every repeat.
        double seconds = len + fade;
        var motor = Additive(seconds, t => 138 * (1 + 0.012 * Math.Sin(TwoPi * 2.5 * t) + 0.004 * Math.Sin(TwoPi * 7.3 * t)), _ => 1, SawWeights(28));
        LowPass(motor, 1500, 0.9);
        Peaking(motor, 420, 1.5, 3);
        var churn = PinkNoise(seconds, rng, t => 0.6 + 0.4 * Math.Sin(TwoPi * 3.5 * t) * Math.Sin(TwoPi * 0.9 * t));
        BandPass(churn, t => 900 + 350 * Math.Sin(TwoPi * 1.7 * t), 1.4);
        // 1104 Hz is 8 x 138, and the 2.5 Hz wobble is the same rate as the motor's, so the whine
        // follows the motor's speed.
        var whine = Sine(seconds, t => 1104 * (1 + 0.01 * Math.Sin(TwoPi * 2.5 * t)), _ => 1);
        var o = New(seconds);
        Mix(o, motor, 0, 0.45);
        Mix(o, churn, 0, 0.8);
        Mix(o, whine, 0, 0.03);
        // Filtering belongs before the crossfade: a filter run over the finished loop would start
        // from rest at the seam and could bring back a click.
        DcBlock(o);
        return CrossfadeLoop(o, fade);
    }

    static float[] SoapCutting()
    {
        var rng = Rng(16);
        double len = 1.6, fade = 0.3;
        var o = New(len + fade);
        var scrape = PinkNoise(len + fade, rng, t => 0.5 + 0.2 * Math.Sin(TwoPi * 2.2 * t));
        BandPass(scrape, 2800, 1.6);
        Mix(o, scrape, 0, 0.35);
        // tiny crumbs breaking off the bar
        int grains = (int)((len + fade) * 170);
        // About 323 grains are spread over the whole render, overlap included, so their density
        // does not change at the seam.
        for (int i = 0; i < grains; i++)
        {
            // Grains last 4 to 14 ms, and the half-sine envelope starts and ends at zero for
            // whatever length was drawn, so they do not click.
            double gl = 0.004 + rng.NextDouble() * 0.01;
            var g = Noise(gl, rng, t => Math.Sin(Math.PI * t / gl));
            BandPass(g, 1800 + rng.NextDouble() * 3500, 2.0);
            // Subtracting gl from the range keeps the whole grain inside the buffer.
            Mix(o, g, Samples(rng.NextDouble() * (len + fade - gl)), 0.25 + rng.NextDouble() * 0.3);
        }
        LowPass(o, 9000);
        return CrossfadeLoop(o, fade);
    }

    static float[] SliceBoxMove()
    {
        var rng = Rng(19);
        double len = 1.0, fade = 0.2;
        var o = New(len + fade);
        // The 6 Hz swell, and the 3 Hz one used for the juice, complete whole cycles in the 1.0 s
        // loop, so they are in the same phase on both sides of the join. Keep that when changing
        // len or the rates.
        var body = PinkNoise(len + fade, rng, t => 0.6 + 0.25 * Math.Sin(TwoPi * 6 * t));
        BandPass(body, 1700, 1.0);
        Mix(o, body, 0, 0.4);
        int grains = (int)((len + fade) * 60);
        for (int i = 0; i < grains; i++)
        {
            double gl = 0.008 + rng.NextDouble() * 0.02;
            // The decay scales with the grain's length, so short and long grains alike have mostly
            // faded before their buffer ends.
            var g = Noise(gl, rng, t => Perc(t, 0.0008, gl * 0.3));
            BandPass(g, 1200 + rng.NextDouble() * 2800, 1.5);
            Mix(o, g, Samples(rng.NextDouble() * (len + fade - gl)), 0.5 + rng.NextDouble() * 0.4);
        }
        // juice
        var wet = PinkNoise(len + fade, rng, t => 0.5 + 0.5 * Math.Sin(TwoPi * 3 * t + 1));
        LowPass(wet, 700, 2.5);
        Mix(o, wet, 0, 0.35);
        return CrossfadeLoop(o, fade);
    }

    static float[] Water()
    {
        var rng = Rng(20);
        double len = 2.5, fade = 0.4;
        double seconds = len + fade;
        // The two slow modulations add up to a level between 0.6 and 1.0, so the spray flickers
        // without ever dropping out.
        var spray = PinkNoise(seconds, rng, t => 0.8 + 0.12 * Math.Sin(TwoPi * 0.8 * t) + 0.08 * Math.Sin(TwoPi * 5.3 * t));
        BandPass(spray, 2400, 0.55);
        HighPass(spray, 350);
        var o = New(seconds);
        Mix(o, spray, 0, 0.8);
        // droplets and bubbles
        for (int i = 0; i < (int)(seconds * 14); i++)
        {
            double f = 500 + rng.NextDouble() * 900;
            // Each drop chirps upwards from f to 3.5 times f over 0.05 s. The fast decay leaves
            // mostly the beginning audible: at 12 ms the factor is 1.6.
            var drop = Sine(0.05, t => f * (1 + 2.5 * t / 0.05), t => Perc(t, 0.002, 0.012));
            Mix(o, drop, Samples(rng.NextDouble() * (seconds - 0.05)), 0.06 + rng.NextDouble() * 0.05);
        }
        LowPass(o, 8000);
        return CrossfadeLoop(o, fade);
    }

    static float[] SliceLoop()
    {
        var rng = Rng(33);
        double len = 1.0;
        // There is no extra fade time here. The buffer is exactly one loop long, and MixWrap
        // carries anything that runs past its end round to the start, so the chops keep their
        // attacks at the join.
        var loop = New(len);
        int chops = 5;
        for (int c = 0; c < chops; c++)
        {
            // Five chops fall 0.2 s apart, each up to 6 ms late so that the rhythm is not
            // mechanical. The last one starts by 0.806 s.
            double at = c * len / chops + rng.NextDouble() * 0.006;
            var crunch = Noise(0.07, rng, t => Perc(t, 0.001, 0.014));
            BandPass(crunch, 1500 + rng.NextDouble() * 800, 1.1);
            MixWrap(loop, crunch, Samples(at), 0.55);
            MixWrap(loop, Thunk(rng, 200 + rng.NextDouble() * 25, 1), Samples(at + 0.012), 0.55);
            var squish = PinkNoise(0.09, rng, t => Perc(t, 0.005, 0.025));
            LowPass(squish, 900, 2);
            MixWrap(loop, squish, Samples(at + 0.01), 0.4);
        }
        // The filter goes in as a delegate because a plain DcBlock call would treat the buffer as
        // a one-shot and could leave a step between its last and first samples.
        return ProcessLooped(loop, b => DcBlock(b));
    }

    // ---- shared finishing --------------------------------------------------------------------

    static float[] Finish(float[] o, double tail, double wet, double fadeOutMs = 200)
    {
        // The order matters: padding gives the reverb room, DcBlock cleans the result, and the
        // fade comes last so that the final samples do reach silence. Callers must return this
        // method's result, since Pad replaces the buffer. Completed0 becomes 1.7 + 0.35 = 2.05 s
        // long.
        o = Pad(o, tail);
        Reverb(o, 0.7, 0.45, wet);
        DcBlock(o);
        FadeEdges(o, 0.5, fadeOutMs);
        return o;
    }
}
