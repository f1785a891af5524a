namespace Kitchenette.Tools.SoundGen;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // byte rate
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        // triangular dither, seeded so that regenerating gives identical files
        var rng = new Random(samples.Length);
        foreach (var s in samples)
        {
            double dither = (rng.NextDouble() - rng.NextDouble()) / 32768.0;
            double v = Math.Clamp(s + dither, -1.0, 32767.0 / 32768.0);
            w.Write((short)Math.Round(v * 32768.0));
        }
    }
}
