/*
 * Synthesis and effects on mono float buffers, where one element is one sample. Generators such as
 * Sine, Fm, Pluck and Noise size a new array through New and shape it with Curve callbacks that
 * take time in seconds. Filters, fades, Echo and Reverb then rewrite a buffer in place, while Pad,
 * ProcessLooped and CrossfadeLoop return a new array and leave their input alone. The static
 * methods share no mutable state: filter memory and delay lines live for one call, so a long sound
 * must go through an effect in one piece.
 */
namespace Kitchenette.Tools.SoundGen;

/// <summary>Small mono synthesis toolkit working on float buffers at <see cref="Rate"/>.</summary>
static class Dsp
{
    public const int Rate = 44100;
    public const double TwoPi = Math.PI * 2;

    /// <summary>
    /// The floor of one sample means that even a zero duration yields a buffer that can be indexed.
    /// </summary>
    public static float[] New(double seconds) => new float[Math.Max(1, (int)Math.Round(seconds * Rate))];

    /// <summary>
    /// Rounds to the nearest sample, so 0.5 ms (22.05 samples) becomes 22; short times can round to
    /// 0.
    /// </summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double it, so 81 gives 880. Fractions give pitches
    /// between the semitones.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Amplitude decibels, hence the divisor 20: 0 dB gives 1 and -20 dB gives 0.1.
    /// </summary>
    public static double DbToGain(double db) => Math.Pow(10, db / 20.0);

    /// <summary>Mixes <paramref name="src"/> into <paramref name="dst"/> at a sample offset; what falls outside is dropped.</summary>
    public static void Mix(float[] dst, float[] src, int offset, double gain = 1)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            // A negative offset skips the head of src, while running past the end can stop at once
            // because j only grows.
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += (float)(src[i] * gain);
        }
    }

    /// <summary>Mixes into a circular buffer: whatever runs past the end continues at the start.</summary>
    public static void MixWrap(float[] dst, float[] src, int offset, double gain = 1)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            // The remainder in C# keeps the sign of the left side, so a negative offset needs the
            // second step: with n = 10, -3 % 10 is -3, and adding 10 gives 7. A src longer than
            // dst laps it and adds up.
            int j = ((offset + i) % n + n) % n;
            dst[j] += (float)(src[i] * gain);
        }
    }

    public static void Scale(float[] buf, double gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * gain);
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        foreach (var s in buf) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static double Rms(float[] buf)
    {
        double sum = 0;
        // Squares are summed in double so that long clips don't lose small samples to float
        // rounding.
        foreach (var s in buf) sum += (double)s * s;
        return Math.Sqrt(sum / buf.Length);
    }

    public static void NormalizePeak(float[] buf, double peakDb)
    {
        float p = Peak(buf);
        // A silent buffer has no peak to scale from; leaving it alone avoids a division by zero.
        if (p <= 0) return;
        Scale(buf, DbToGain(peakDb) / p);
    }

    /// <summary>Raised-cosine fades so a clip starts and ends at zero (no clicks).</summary>
    public static void FadeEdges(float[] buf, double inMs, double outMs)
    {
        // Each fade is capped at half the buffer so the two never overlap. A fade that rounds to 0
        // samples skips its loop, and with it the division by fi or fo.
        int fi = Math.Min(buf.Length / 2, Samples(inMs / 1000));
        int fo = Math.Min(buf.Length / 2, Samples(outMs / 1000));
        for (int i = 0; i < fi; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    /// <summary>Removes DC and sub-audio rumble with a gentle one-pole high-pass.</summary>
    public static void DcBlock(float[] buf, double cutoff = 25)
    {
        // Pole of the filter: at 25 Hz r is about 0.9964. On a constant input x - x1 is 0, so the
        // output shrinks by r per sample and the offset dies away.
        double r = Math.Exp(-TwoPi * cutoff / Rate);
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = x - x1 + r * y1;
            x1 = x; y1 = y;
            buf[i] = (float)y;
        }
    }

    public static void SoftClip(float[] buf, double drive)
    {
        // Dividing by tanh(drive) keeps an input of 1 at exactly 1, while quiet samples are
        // raised: with drive 1.1 they grow by 1.1 / 0.80, about 1.37 times. Drive must not be 0.
        double norm = Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(Math.Tanh(buf[i] * drive) / norm);
    }

    // ---- envelopes -------------------------------------------------------------------------

    /// <summary>Attack/decay/sustain/release; <paramref name="hold"/> is the time the note is held before release.</summary>
    public static double Adsr(double t, double a, double d, double s, double hold, double r)
    {
        // Times are in seconds from the note start, so hold includes the attack and decay; s is a
        // level, not a time.
        if (t < 0) return 0;
        if (t < a) return Math.Sin(0.5 * Math.PI * t / a);
        double level;
        if (t < a + d) level = 1 - (1 - s) * ((t - a) / d);
        else level = s;
        if (t < hold) return level;
        // Release starts from the level at the moment of release, not from s. With a = 0.004, d =
        // 0.6, s = 0.35 and hold = 0.304, half the decay is done and the level is 1 - 0.65 * 0.5 =
        // 0.675.
        double holdLevel = hold < a ? Math.Sin(0.5 * Math.PI * hold / a) : hold < a + d ? 1 - (1 - s) * ((hold - a) / d) : s;
        double rt = t - hold;
        if (rt >= r) return 0;
        double x = rt / r;
        // The squared fall drops fast and lands flat: halfway through the release a quarter of the
        // level is left.
        return holdLevel * (1 - x) * (1 - x);
    }

    /// <summary>Percussive envelope: short sine attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        // The sine reaches 1 just where the exponential starts at 1, so the two pieces join
        // without a step. An attack of 0 never gets to this division.
        if (t < attack) return Math.Sin(0.5 * Math.PI * t / attack);
        return Math.Exp(-(t - attack) / tau);
    }

    // ---- oscillators -----------------------------------------------------------------------

    public delegate double Curve(double t);

    /// <summary>Sine with time-varying frequency and amplitude; the phase is integrated so sweeps stay smooth.</summary>
    public static float[] Sine(double seconds, Curve freq, Curve amp, double phase = 0)
    {
        var buf = New(seconds);
        double ph = phase;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            buf[i] = (float)(Math.Sin(ph) * amp(t));
            // The phase grows by the current frequency's step after each sample. Computing sin(2 *
            // pi * f(t) * t) instead would bend the pitch of a sweep.
            ph += TwoPi * freq(t) / Rate;
        }
        return buf;
    }

    /// <summary>Additive tone: harmonic k has amplitude weights[k-1]; harmonics above Nyquist are skipped.</summary>
    public static float[] Additive(double seconds, Curve freq, Curve amp, double[] weights, Curve? brightness = null)
    {
        var buf = New(seconds);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            double b = brightness?.Invoke(t) ?? 1;
            double s = 0;
            for (int k = 1; k <= weights.Length; k++)
            {
                // The limit is 19845 Hz, a little under half the sample rate, to avoid aliasing.
                // Harmonics only rise with k, so the rest can be skipped too.
                if (f * k > Rate * 0.45) break;
                // Brightness b acts as a power: the fundamental keeps its weight, and with b = 0.5
                // the third harmonic is cut to a quarter.
                s += weights[k - 1] * Math.Pow(b, k - 1) * Math.Sin(ph * k);
            }
            buf[i] = (float)(s * amp(t));
            ph += TwoPi * f / Rate;
            // Taking off 1000 whole turns keeps the phase small without a click, because k is an
            // integer and each harmonic also moves by whole turns.
            if (ph > TwoPi * 1000) ph -= TwoPi * 1000;
        }
        return buf;
    }

    /// <summary>
    /// Weights fall as 1/k: 1, 1/2, 1/3 and so on, with index 0 for the fundamental as Additive
    /// expects.
    /// </summary>
    public static double[] SawWeights(int n) => Enumerable.Range(1, n).Select(k => 1.0 / k).ToArray();

    /// <summary>
    /// Only odd harmonics sound: 1, 0, 1/3, 0, 1/5.
    /// </summary>
    public static double[] SquareWeights(int n) => Enumerable.Range(1, n).Select(k => k % 2 == 1 ? 1.0 / k : 0).ToArray();

    /// <summary>
    /// Odd harmonics fall as 1/k² with alternating sign: 1, 0, -1/9, 0, 1/25. The integer division
    /// k / 2 picks the sign, so k = 3 gives 1 and a minus.
    /// </summary>
    public static double[] TriangleWeights(int n) => Enumerable.Range(1, n).Select(k => k % 2 == 1 ? ((k / 2) % 2 == 0 ? 1.0 : -1.0) / (k * k) : 0).ToArray();

    /// <summary>Two-operator FM: a bell or electric-piano tone depending on ratio and index.</summary>
    public static float[] Fm(double seconds, double freq, double ratio, Curve index, Curve amp)
    {
        var buf = New(seconds);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // The modulator shifts the carrier's phase by up to index(t) radians. Both phases come
            // straight from t, which works only because freq is constant.
            double mod = index(t) * Math.Sin(TwoPi * freq * ratio * t);
            buf[i] = (float)(Math.Sin(TwoPi * freq * t + mod) * amp(t));
        }
        return buf;
    }

    /// <summary>Karplus-Strong plucked string; <paramref name="decay"/> sets the sustain, <paramref name="pickBrightness"/> the attack colour.</summary>
    public static float[] Pluck(double seconds, double freq, Random rng, double decay = 0.996, double pickBrightness = 0.6)
    {
        var buf = New(seconds);
        double period = Rate / freq;
        // One trip round the loop must last one period: n whole samples, half a sample from the
        // averaging and d from the allpass. At 440 Hz the period is 100.23, so n = 99, d is about
        // 0.73 and c about 0.16. Subtracting 0.6 before the floor keeps d between 0.1 and 1.1
        // unless the minimum of 2 applies.
        int n = Math.Max(2, (int)Math.Floor(period - 0.6));
        double d = period - 0.5 - n;
        double c = (1 - d) / (1 + d);
        var line = new double[n];
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            // The initial noise burst is smoothed by a one-pole low-pass; a pickBrightness of 1
            // leaves it raw, smaller values make a duller pluck.
            lp += pickBrightness * ((rng.NextDouble() * 2 - 1) - lp);
            line[i] = lp;
        }
        // The averaging filter passes a constant offset almost untouched, so it is taken out here
        // or it would linger under the note.
        double mean = line.Average();
        for (int i = 0; i < n; i++) line[i] -= mean;
        int idx = 0;
        double lastOut = 0, apX1 = 0, apY1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double o = line[idx];
            // Averaging neighbouring samples wears down high harmonics faster than low ones, as on
            // a real string; decay adds an equal loss for all on each trip.
            double avg = 0.5 * (o + lastOut) * decay;
            lastOut = o;
            double ap = c * avg + apX1 - c * apY1;
            apX1 = avg; apY1 = ap;
            // The filtered sample replaces the one just read and comes round again n samples
            // later.
            line[idx] = ap;
            buf[i] = (float)o;
            idx = (idx + 1) % n;
        }
        return buf;
    }

    public static float[] Noise(double seconds, Random rng, Curve amp)
    {
        var buf = New(seconds);
        // Takes one random number per sample, so changing a length shifts what later users of the
        // same rng receive.
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)((rng.NextDouble() * 2 - 1) * amp((double)i / Rate));
        return buf;
    }

    /// <summary>Pink-ish noise (Paul Kellet's economy filter).</summary>
    public static float[] PinkNoise(double seconds, Random rng, Curve amp)
    {
        var buf = New(seconds);
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double w = rng.NextDouble() * 2 - 1;
            // Three one-pole low-passes, from slowest to fastest, are summed with some raw white
            // noise to approximate a spectrum falling towards the highs.
            b0 = 0.99765 * b0 + w * 0.0990460;
            b1 = 0.96300 * b1 + w * 0.2965164;
            b2 = 0.57000 * b2 + w * 1.0526913;
            double p = (b0 + b1 + b2 + w * 0.1848) * 0.2;
            buf[i] = (float)(p * amp((double)i / Rate));
        }
        return buf;
    }

    // ---- filters ---------------------------------------------------------------------------

    public static void LowPass(float[] buf, Curve cutoff, double q = 0.707) => ApplyBiquad(buf, BiquadKind.LowPass, cutoff, q);

    public static void HighPass(float[] buf, Curve cutoff, double q = 0.707) => ApplyBiquad(buf, BiquadKind.HighPass, cutoff, q);

    public static void BandPass(float[] buf, Curve centre, double q) => ApplyBiquad(buf, BiquadKind.BandPass, centre, q);

    /// <summary>
    /// The constant becomes a curve, so fixed and swept cutoffs share one path through ApplyBiquad.
    /// </summary>
    public static void LowPass(float[] buf, double cutoff, double q = 0.707) => LowPass(buf, _ => cutoff, q);

    public static void HighPass(float[] buf, double cutoff, double q = 0.707) => HighPass(buf, _ => cutoff, q);

    public static void BandPass(float[] buf, double centre, double q) => BandPass(buf, _ => centre, q);

    /// <summary>
    /// Boosts or cuts around freq and leaves distant frequencies nearly alone; coefficients are set
    /// once, as nothing varies over time.
    /// </summary>
    public static void Peaking(float[] buf, double freq, double q, double gainDb)
    {
        var bq = new Biquad();
        bq.SetPeaking(freq, q, gainDb);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)bq.Process(buf[i]);
    }

    public enum BiquadKind { LowPass, HighPass, BandPass }

    static void ApplyBiquad(float[] buf, BiquadKind kind, Curve freq, double q)
    {
        var bq = new Biquad();
        for (int i = 0; i < buf.Length; i++)
        {
            // Coefficients are refreshed every 32 samples, about 0.7 ms, to save trigonometry.
            // Index 0 qualifies, so they are set before the first Process. The clamp keeps the
            // frequency above zero and below half the sample rate, where the formulas hold.
            if ((i & 31) == 0) bq.Set(kind, Math.Clamp(freq((double)i / Rate), 10, Rate * 0.45), q);
            buf[i] = (float)bq.Process(buf[i]);
        }
    }

    /// <summary>Biquad from the audio-EQ cookbook formulas, direct form I.</summary>
    public sealed class Biquad
    {
        /// <summary>
        /// The b and a values are coefficients; x1, x2, y1, y2 hold the last two inputs and
        /// outputs. Setting new coefficients keeps that history, so a sweep carries on smoothly.
        /// Until a Set call the coefficients are zero and the output is silent.
        /// </summary>
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public void Set(BiquadKind kind, double freq, double q)
        {
            double w0 = TwoPi * freq / Rate;
            double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
            double a0;
            switch (kind)
            {
                case BiquadKind.LowPass:
                    b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
                case BiquadKind.HighPass:
                    b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
                default:
                    b0 = alpha; b1 = 0; b2 = -alpha; break;
            }
            // Process assumes a leading coefficient of 1, hence the division of the rest by a0.
            a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
            b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        }

        public void SetPeaking(double freq, double q, double gainDb)
        {
            // The divisor is 40 because a enters both numerator and denominator, so the gain at
            // freq is a²: -1.5 dB gives a = 0.917 and a gain of 0.841.
            double a = Math.Pow(10, gainDb / 40);
            double w0 = TwoPi * freq / Rate;
            double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
            double a0 = 1 + alpha / a;
            b0 = (1 + alpha * a) / a0; b1 = -2 * cos / a0; b2 = (1 - alpha * a) / a0;
            a1 = -2 * cos / a0; a2 = (1 - alpha / a) / a0;
        }

        public double Process(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // Older values must move first, or x1 and y1 would be overwritten before being passed
            // on.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    // ---- space -----------------------------------------------------------------------------

    /// <summary>Returns the buffer extended by <paramref name="tail"/> seconds so echoes and reverb can ring out.</summary>
    public static float[] Pad(float[] buf, double tail)
    {
        var o = new float[buf.Length + Samples(tail)];
        Array.Copy(buf, o, buf.Length);
        return o;
    }

    public static void Echo(float[] buf, double delaySeconds, double feedback, double mix, double damp = 0.4)
    {
        // The delay must come to at least one sample, since idx steps modulo d. Feedback should
        // stay below 1 for the repeats to die away.
        int d = Samples(delaySeconds);
        var line = new float[d];
        int idx = 0;
        double lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double delayed = line[idx];
            // Only the fed-back signal is low-passed: the first repeat comes out as it went in,
            // and each later one is duller.
            lp += (1 - damp) * (delayed - lp);
            line[idx] = (float)(buf[i] + lp * feedback);
            buf[i] = (float)(buf[i] + delayed * mix);
            idx = (idx + 1) % d;
        }
    }

    /// <summary>Compact Schroeder/Moorer reverb (parallel damped combs into series allpasses), mixed in at <paramref name="wet"/>.</summary>
    public static void Reverb(float[] buf, double room = 0.8, double damp = 0.35, double wet = 0.2, double predelayMs = 12)
    {
        // Delay lengths in samples, about 25 to 37 ms for the combs at 44100 Hz. They all differ
        // so that the repeats don't pile up at the same moments.
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        var combLines = combs.Select(c => new float[c]).ToArray();
        var combIdx = new int[combs.Length];
        var combLp = new double[combs.Length];
        var apLines = allpasses.Select(c => new float[c]).ToArray();
        var apIdx = new int[allpasses.Length];
        int pre = Math.Max(1, Samples(predelayMs / 1000));
        var preLine = new float[pre];
        int preIdx = 0;
        // Maps room 0..1 to a feedback of 0.7..0.98, below 1 so that the tail decays; 0.8 gives
        // 0.924.
        double fb = 0.7 + 0.28 * room;
        for (int i = 0; i < buf.Length; i++)
        {
            double input = preLine[preIdx];
            preLine[preIdx] = buf[i];
            preIdx = (preIdx + 1) % pre;
            // The combs build up a steady input, at feedback 0.924 to about 13 times each, and
            // eight are summed, so the input is scaled well down first.
            input *= 0.015;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combLines[c];
                double o = line[combIdx[c]];
                combLp[c] = o * (1 - damp) + combLp[c] * damp;
                line[combIdx[c]] = (float)(input + combLp[c] * fb);
                combIdx[c] = (combIdx[c] + 1) % line.Length;
                sum += o;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                var line = apLines[a];
                double b = line[apIdx[a]];
                // Allpass step: smears the echoes in time while leaving the tonal balance nearly
                // even. The line must be written before sum is replaced by the output.
                line[apIdx[a]] = (float)(sum + b * 0.5);
                sum = b - sum;
                apIdx[a] = (apIdx[a] + 1) % line.Length;
            }
            buf[i] = (float)(buf[i] + sum * wet);
        }
    }

    /// <summary>Runs an effect over a loop so that its tail wraps around: the loop is processed twice and the second pass kept.</summary>
    public static float[] ProcessLooped(float[] loop, Action<float[]> effect)
    {
        var twice = new float[loop.Length * 2];
        Array.Copy(loop, twice, loop.Length);
        Array.Copy(loop, 0, twice, loop.Length, loop.Length);
        // The effect must work in place. Its first pass fills delay lines and filter memory, so
        // the second begins with the tail of the loop's end already sounding.
        effect(twice);
        var o = new float[loop.Length];
        Array.Copy(twice, loop.Length, o, 0, loop.Length);
        return o;
    }

    /// <summary>Makes a clip loop seamlessly by cross-fading its last <paramref name="fadeSeconds"/> into its start.</summary>
    public static float[] CrossfadeLoop(float[] rendered, double fadeSeconds)
    {
        // The result is shorter by the fade: 10 s with a 1 s fade gives 9 s. The fade may be at
        // most half the clip, since the blend writes x samples into len.
        int x = Samples(fadeSeconds);
        int len = rendered.Length - x;
        var o = new float[len];
        for (int i = 0; i < len; i++) o[i] = rendered[i];
        for (int i = 0; i < x; i++)
        {
            double w = (double)i / x;
            double fin = Math.Sin(0.5 * Math.PI * w), fout = Math.Cos(0.5 * Math.PI * w);
            // At i = 0 only rendered[len] sounds, the sample that follows the last one of the
            // result, so the jump back continues the waveform. Sine and cosine weights keep the
            // power even through the blend.
            o[i] = (float)(rendered[i] * fin + rendered[len + i] * fout);
        }
        return o;
    }
}
