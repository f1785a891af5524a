using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kitchenette.Engine;

namespace Kitchenette.Tools.AudioDeviceCheck;

/// <summary>
/// Checks the real sound path on a machine without a sound card: ALSA's default device is pointed at a
/// file (through an .asoundrc in a temporary HOME), the engine opens Raylib's audio device, plays a tone
/// once as a sound and once as a looping stream through mixer groups, and the file is scanned for what
/// came out. The null device behind the file runs faster than real time, so only levels and the order
/// of the sounds are meaningful, not their timing.
///
///     dotnet run --project tools/AudioDeviceCheck -c Release
///
/// Exit code 0 when both tones came out at the expected levels, 1 when not, 2 when no device opened.
/// </summary>
public static class Program
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static int Main()
    {
        var home = Path.Combine(Path.GetTempPath(), "kitchenette-audio-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(home);
        var raw = Path.Combine(home, "out.raw");
        File.WriteAllText(Path.Combine(home, ".asoundrc"),
            $"pcm.!default {{ type file; slave.pcm \"null\"; file \"{raw}\"; format \"raw\" }}\n");
        // The native ALSA library reads HOME from the process environment, which .NET's own setter does not change.
        SetEnv("HOME", home, 1);
        try
        {
            return Run(home, raw);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    private static int Run(string home, string raw)
    {
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = home });
        var audio = ctx.GetSystem<AudioSystem>();
        if (!audio.OpenDevice(evenWithoutWindow: true))
        {
            Console.WriteLine("FAIL: no audio device opened");
            return 2;
        }

        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter("SFXVolume", sfx);
        mixer.ExposeParameter("MusicVolume", music);
        mixer.SetFloat("SFXVolume", -6.0206f); // x0.5
        mixer.SetFloat("MusicVolume", -20f);   // x0.1

        var tone = Tone(0.3f, 440f, 1f);
        var go = new GameObject("Check");
        var effect = go.AddComponent<AudioSource>();
        effect.playOnAwake = false;
        effect.clip = tone;
        effect.volume = 0.5f;
        effect.outputAudioMixerGroup = sfx;
        var loop = go.AddComponent<AudioSource>();
        loop.playOnAwake = false;
        loop.clip = Tone(0.25f, 660f, 1f);
        loop.loop = true;
        loop.volume = 1f;
        loop.outputAudioMixerGroup = music;

        var clock = Stopwatch.StartNew();
        double last = 0;
        void Frame()
        {
            Thread.Sleep(16);
            double now = clock.Elapsed.TotalSeconds;
            EngineLoop.Tick(ctx, (float)(now - last), now);
            last = now;
        }

        effect.Play();
        int frames = 0;
        while (effect.isPlaying && frames < 200) { Frame(); frames++; }
        Console.WriteLine($"effect read as playing for {frames} frames ({clock.Elapsed.TotalSeconds:0.00} s real)");
        for (int i = 0; i < 5; i++) Frame();
        loop.Play();
        for (int i = 0; i < 20; i++) Frame();
        bool loopPlaying = loop.isPlaying;
        loop.Stop();
        for (int i = 0; i < 3; i++) Frame();
        audio.Shutdown();

        var segments = Scan(raw);
        Console.WriteLine($"device output: {new FileInfo(raw).Length / (1 << 20)} MiB, {segments.Count} sounding stretches");
        foreach (var s in segments.Take(8))
            Console.WriteLine($"  from frame {s.Start}: {s.Frames} frames, peak {s.Peak:0.000}");
        // Expected: the effect at 1.0 x 0.5 (source) x 0.5 (group) = 0.25, the loop at 1.0 x 0.1 = 0.1, each
        // times Raylib's centre-pan level on a stereo device (0.5 x 0.5 x (3 - 0.25) = 0.6875 per channel).
        const float pan = 0.6875f;
        float effectWant = 0.25f * pan, loopWant = 0.1f * pan;
        bool effectOk = segments.Count > 0 && Math.Abs(segments[0].Peak - effectWant) < 0.01f;
        bool loopOk = segments.Count > 1 && segments.Skip(1).All(s => Math.Abs(s.Peak - loopWant) < 0.005f);
        Console.WriteLine($"effect peak {(effectOk ? "ok" : "WRONG")} (expected {effectWant:0.000}), loop peak {(loopOk ? "ok" : "WRONG")} (expected {loopWant:0.000}), loop kept playing: {loopPlaying}");
        return effectOk && loopOk && loopPlaying ? 0 : 1;
    }

    private static AudioClip Tone(float seconds, float hz, float amplitude)
    {
        const int rate = 48000;
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * hz / rate);
        return AudioClip.FromSamples("tone", s, 1, rate);
    }

    private sealed record Segment(long Start, long Frames, float Peak);

    /// <summary>Stretches of the output (32-bit float, stereo, as the device reports) that are not silent.</summary>
    private static List<Segment> Scan(string raw)
    {
        var list = new List<Segment>();
        using var fs = File.OpenRead(raw);
        var buf = new byte[1 << 20];
        long frame = 0, start = -1, quiet = 0;
        float peak = 0;
        int n;
        while ((n = fs.Read(buf, 0, buf.Length)) > 0)
        {
            var samples = MemoryMarshal.Cast<byte, float>(buf.AsSpan(0, n - n % 8));
            for (int i = 0; i + 1 < samples.Length; i += 2, frame++)
            {
                float v = MathF.Max(MathF.Abs(samples[i]), MathF.Abs(samples[i + 1]));
                if (v > 1e-4f)
                {
                    if (start < 0) { start = frame; peak = 0; }
                    peak = MathF.Max(peak, v);
                    quiet = 0;
                }
                else if (start >= 0 && ++quiet > 4800)
                {
                    list.Add(new Segment(start, frame - quiet - start, peak));
                    start = -1;
                }
            }
        }
        if (start >= 0) list.Add(new Segment(start, frame - start, peak));
        return list;
    }
}
