namespace Kitchenette.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples in [-1, 1]. Made from a WAV file
/// (<see cref="WavFile"/>, or <c>Resources.Load&lt;AudioClip&gt;</c> for a ".wav" under the resources folder)
/// or from generated samples.
/// </summary>
public sealed class AudioClip
{
    private float[]? data;
    private Func<float[]>? deferred;
    private readonly int deferredFrames;

    private AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        data = interleaved.Length % channels == 0 ? interleaved : interleaved[..(interleaved.Length - interleaved.Length % channels)];
    }

    private AudioClip(string name, int channels, int frequency, int frames, Func<float[]> load)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        deferredFrames = frames;
        deferred = load;
    }

    /// <summary>
    /// A clip whose samples are read on first use: a headless run, which only follows play time, never decodes them.
    /// </summary>
    public static AudioClip Deferred(string name, int channels, int frequency, int frames, Func<float[]> load)
        => new(name, channels, frequency, frames, load);

    private float[] Samples
    {
        get
        {
            if (data != null) return data;
            var loaded = deferred!();
            deferred = null;
            data = loaded.Length % channels == 0 ? loaded : loaded[..(loaded.Length - loaded.Length % channels)];
            return data;
        }
    }

    /// <summary>Whether the samples are in memory yet.</summary>
    public bool IsLoaded => data != null;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency);

    /// <summary>A clip over interleaved samples (the array is kept, not copied).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
        => new(name, interleaved ?? throw new ArgumentNullException(nameof(interleaved)), channels, frequency);

    public string name { get; set; }
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int samples => data != null ? data.Length / channels : deferredFrames;
    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Data => Samples;

    /// <summary>Bumped when the samples change (a device re-uploads the clip).</summary>
    internal int Version { get; private set; }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into the array.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (buffer == null || offsetSamples < 0 || offsetSamples > samples) return false;
        var all = Samples;
        int start = offsetSamples * channels;
        int n = Math.Min(buffer.Length, all.Length - start);
        all.AsSpan(start, n).CopyTo(buffer);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> on with the interleaved array (clipped at the end).</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        if (buffer == null || offsetSamples < 0 || offsetSamples > samples) return false;
        var all = Samples;
        int start = offsetSamples * channels;
        int n = Math.Min(buffer.Length, all.Length - start);
        buffer.AsSpan(0, n).CopyTo(all.AsSpan(start));
        Version++;
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
