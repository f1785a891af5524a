/*
 * Renders the whole tune offline from the text tables into one sample buffer. Render walks the
 * bars and mixes each note into one of five equally long stems with MixWrap, then balances the
 * stems, adds an echo of the melody alone and runs the master effects. Table positions count in
 * beats and S turns them into samples. A single seeded Random passes through the instruments in
 * call order, so adding or moving a noisy note changes the noise of those after it.
 */
using static Kitchenette.Tools.SoundGen.Dsp;

namespace Kitchenette.Tools.SoundGen;

/// <summary>
/// The background tune: 16 bars in F major at 100 BPM (38.4 s), marimba melody over a nylon-guitar strum,
/// a round bass and soft brushes. Notes that ring past the end wrap to the start, and the effects run over
/// the loop twice, so the clip loops without a seam.
/// </summary>
static class Music
{
    const double Bpm = 100;
    const double Beat = 60.0 / Bpm;
    const int Bars = 16;

    /// <summary>
    /// Semitones above C within an octave; flats and sharps are applied in Midi.
    /// </summary>
    static readonly Dictionary<string, int> NoteBase = new()
    {
        ["C"] = 0, ["D"] = 2, ["E"] = 4, ["F"] = 5, ["G"] = 7, ["A"] = 9, ["B"] = 11,
    };

    /// <summary>
    /// Parses a letter, an optional b or # and an octave. Bb4 gives 11 - 1 = 10, then 12 * 5 + 10 =
    /// 70; C4 is 60. A letter missing from NoteBase throws.
    /// </summary>
    static int Midi(string name)
    {
        int i = 1, semis = NoteBase[name[..1]];
        if (name[i] == 'b') { semis--; i++; }
        else if (name[i] == '#') { semis++; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semis;
    }

    // one entry per bar; "x:y" gives chord x for the first half and y for the second
    static readonly string[] Chords =
    [
        "F", "Dm", "Bb", "C", "F", "Am", "Bb:C", "F",
        "Bb", "C", "Am", "Dm", "Gm", "C", "F/A:Bb", "C",
    ];

    // melody per bar in eighth notes; "r" is a rest
    static readonly string[] Melody =
    [
        "C5:2 A4:1 C5:1 F5:3 E5:1",
        "D5:2 F5:1 D5:1 A4:3 r:1",
        "Bb4:1 C5:1 D5:2 F5:1 D5:1 C5:1 Bb4:1",
        "C5:3 G4:1 E5:2 r:2",
        "C5:2 A4:1 C5:1 F5:3 G5:1",
        "A5:2 G5:1 F5:1 E5:3 C5:1",
        "D5:2 F5:1 D5:1 E5:2 G5:2",
        "F5:4 r:2 A4:1 Bb4:1",
        "D5:1 D5:1 F5:1 D5:1 C5:2 Bb4:2",
        "C5:1 C5:1 E5:1 C5:1 G4:2 r:2",
        "A4:1 C5:1 E5:1 A5:1 G5:2 E5:2",
        "F5:2 E5:1 D5:1 A4:4",
        "Bb4:1 D5:1 G5:2 F5:1 D5:1 Bb4:2",
        "C5:1 E5:1 G5:2 A5:1 G5:1 E5:2",
        "F5:2 C5:1 A4:1 D5:2 F5:2",
        "E5:2 D5:1 C5:1 G4:2 r:2",
    ];

    /// <summary>
    /// Notes run from low to high, an order StrumHalfBar relies on. A chord name used in Chords
    /// needs an entry both here and in BassRoot, or the lookup throws.
    /// </summary>
    static readonly Dictionary<string, string[]> Voicings = new()
    {
        ["F"] = ["F3", "A3", "C4", "F4"],
        ["F/A"] = ["A3", "C4", "F4", "A4"],
        ["Dm"] = ["D3", "A3", "D4", "F4"],
        ["Bb"] = ["Bb2", "F3", "Bb3", "D4"],
        ["C"] = ["C3", "G3", "C4", "E4"],
        ["Am"] = ["A2", "E3", "A3", "C4"],
        ["Gm"] = ["G2", "D3", "G3", "Bb3"],
    };

    static readonly Dictionary<string, string> BassRoot = new()
    {
        ["F"] = "F2", ["F/A"] = "A2", ["Dm"] = "D2", ["Bb"] = "Bb1", ["C"] = "C2", ["Am"] = "A1", ["Gm"] = "G1",
    };

    /// <summary>
    /// At this tempo a beat is exactly 26460 samples, so half beats are whole too and the bar grid
    /// gathers no rounding error. Another tempo may lose that.
    /// </summary>
    static int S(double beats) => Samples(beats * Beat);

    public static float[] Render()
    {
        // The fixed seed makes repeated renders on the same runtime come out alike.
        var rng = new Random(1001);
        int barLen = S(4);
        int total = barLen * Bars;
        var melody = new float[total];
        var guitar = new float[total];
        var bass = new float[total];
        var drums = new float[total];
        var bells = new float[total];

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * barLen;
            // melody
            double pos = 0;
            // pos counts beats and restarts in each bar. A bar should add up to 8 eighths; a wrong
            // count leaves a gap or an overlap there but doesn't shift later bars.
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                double eighths = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    int m = Midi(parts[0]);
                    // Full accent falls on beats 1 and 3. In the first bar the notes start at 0,
                    // 1, 1.5, 2 and 3.5, so the ones at 0 and 2 are loud.
                    double accent = pos % 2 == 0 ? 1.0 : 0.82;
                    var note = Instruments.Marimba(m, 1.4, rng, 0.9);
                    // swing the off-beat eighths a touch for a relaxed feel
                    double swing = pos % 1 == 0.5 ? 0.03 : 0;
                    // The swing of 0.03 beat is 18 ms and moves only this start; pos stays on the
                    // grid, so delays don't accumulate. Its comparison with 0.5 is exact because
                    // pos moves in steps of 0.5.
                    MixWrap(melody, note, barStart + S(pos + swing), accent);
                    // From the ninth bar on, a quiet bell doubles the melody an octave higher.
                    if (bar >= 8)
                        MixWrap(bells, Instruments.Bell(m + 12, 1.0, 0.35, 1.4), barStart + S(pos + swing), 0.22 * accent);
                }
                pos += eighths * 0.5;
            }

            // chords and bass, per half bar
            var halves = Chords[bar].Split(':');
            // A bar with one chord uses it for both halves, while "Bb:C" gives Bb at h = 0 and C
            // at h = 1.
            for (int h = 0; h < 2; h++)
            {
                string chord = halves.Length == 1 ? halves[0] : halves[h];
                int halfStart = barStart + h * S(2);
                StrumHalfBar(guitar, halfStart, Voicings[chord], rng, h == 0 && halves.Length == 1);
                int root = Midi(BassRoot[chord]);
                int fifth = root + 7;
                // A whole-bar chord gets a longer bass figure whose second half climbs to the
                // octave; a split bar repeats root and fifth for each chord.
                if (halves.Length == 1)
                {
                    if (h == 0)
                    {
                        MixWrap(bass, Instruments.Bass(root, Beat * 1.4, rng), halfStart, 1.0);
                        MixWrap(bass, Instruments.Bass(fifth, Beat * 0.4, rng), halfStart + S(1.5), 0.75);
                    }
                    else
                    {
                        MixWrap(bass, Instruments.Bass(root, Beat * 0.9, rng), halfStart, 0.9);
                        MixWrap(bass, Instruments.Bass(root + 12, Beat * 0.4, rng), halfStart + S(1), 0.7);
                        MixWrap(bass, Instruments.Bass(fifth, Beat * 0.4, rng), halfStart + S(1.5), 0.7);
                    }
                }
                else
                {
                    MixWrap(bass, Instruments.Bass(root, Beat * 1.4, rng), halfStart, 1.0);
                    MixWrap(bass, Instruments.Bass(fifth, Beat * 0.4, rng), halfStart + S(1.5), 0.7);
                }
            }

            // drums: soft kick on 1 and 3, brush on 2 and 4, shaker eighths, a clap on the last beat of every fourth bar
            for (int b = 0; b < 4; b++)
            {
                int beatStart = barStart + S(b);
                if (b % 2 == 0) MixWrap(drums, Instruments.Kick(), beatStart, b == 0 ? 1.0 : 0.8);
                else MixWrap(drums, Instruments.Snare(rng), beatStart, 0.32);
                MixWrap(drums, Instruments.Shaker(rng), beatStart, 0.14);
                // The off-beat shaker is late by the same 0.03 beat as the melody's swing, so the
                // two stay together.
                MixWrap(drums, Instruments.Shaker(rng, 1, 0.04), beatStart + S(0.5 + 0.03), 0.09);
            }
            // Offset 3.5 is the off-beat after beat 4. The clap comes in bars 4, 8, 12 and 16, the
            // extra kick only in 8 and 16.
            if (bar % 4 == 3) MixWrap(drums, Instruments.Clap(rng), barStart + S(3.5), 0.22);
            if (bar % 8 == 7) MixWrap(drums, Instruments.Kick(), barStart + S(3.5), 0.5);
        }

        var mix = new float[total];
        Mix(mix, melody, 0, 0.55);
        Mix(mix, bells, 0, 1.0);
        Mix(mix, guitar, 0, 0.26);
        Mix(mix, bass, 0, 0.5);
        Mix(mix, drums, 0, 0.55);

        var echoed = ProcessLooped(melody, b => Echo(b, Beat * 0.75, 0.3, 0.22, 0.5));
        // The dry melody is already in the mix, so it is subtracted and only the repeats are
        // added, at the melody's own level of 0.55.
        for (int i = 0; i < total; i++) mix[i] += (echoed[i] - melody[i]) * 0.55f;

        // The soft clip comes last so that it rounds off peaks the reverb and filters have raised.
        // The doubled run lets the reverb tail and filter memory carry across the loop point.
        var result = ProcessLooped(mix, b =>
        {
            DcBlock(b, 30);
            Reverb(b, 0.72, 0.45, 0.16, 15);
            Peaking(b, 250, 0.8, -1.5);
            SoftClip(b, 1.1);
        });
        return result;
    }

    /// <summary>A relaxed strum over two beats: down on the beat, down-up on the and.</summary>
    static void StrumHalfBar(float[] dst, int start, string[] voicing, Random rng, bool firstHalf)
    {
        (double at, bool down, double level)[] strokes = [(0, true, 0.9), (1, true, 0.6), (1.5, false, 0.5)];
        foreach (var (at, down, level) in strokes)
        {
            // A down stroke runs from the low string to the high one, an up stroke the other way.
            var order = down ? voicing : voicing.Reverse().ToArray();
            for (int s = 0; s < order.Length; s++)
            {
                // Strings follow 12 ms apart with up to 3 ms of jitter, too little to swap their
                // order; the fourth starts 36 to 39 ms after the stroke.
                double delay = s * 0.012 + rng.NextDouble() * 0.003;
                var note = Instruments.Guitar(Midi(order[s]), 1.3, rng, 0.994);
                MixWrap(dst, note, start + S(at) + Samples(delay), level * (firstHalf && at == 0 ? 1.05 : 1));
            }
        }
    }
}
