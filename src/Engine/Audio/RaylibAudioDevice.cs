using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Sound output through Raylib's audio device. A one-shot or non-looping voice plays an alias of the clip's
/// sound (aliases share the samples, so one clip can overlap itself); a looping voice plays a music stream
/// over the clip's WAV image kept in native memory, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class ClipData
    {
        public int Version;
        public Sound Sound;
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Playing
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
    }

    private readonly Dictionary<AudioClip, ClipData> clips = new();
    // Clip data replaced by new samples while voices may still use it; released when the device closes.
    private readonly List<ClipData> retired = new();
    private readonly List<Playing> streams = new();

    public string Name => "raylib";

    public void Start(AudioVoice voice, float volume, float pitch)
    {
        var data = DataOf(voice.Clip);
        var p = new Playing();
        if (voice.StartedLooping)
        {
            EnsureWav(voice.Clip, data);
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            p.Music = Raylib.LoadMusicStreamFromMemory(ext, data.Wav, data.WavLength);
            p.Music.Looping = true;
            p.IsMusic = true;
            Raylib.SetMusicVolume(p.Music, volume);
            Raylib.SetMusicPitch(p.Music, pitch);
            Raylib.PlayMusicStream(p.Music);
            if (voice.Time > 0) Raylib.SeekMusicStream(p.Music, (float)voice.Time);
            streams.Add(p);
        }
        else
        {
            p.Alias = Raylib.LoadSoundAlias(data.Sound);
            // The mixer runs on its own thread; a level set after PlaySound would miss the first samples.
            Raylib.SetSoundVolume(p.Alias, volume);
            Raylib.SetSoundPitch(p.Alias, pitch);
            Raylib.PlaySound(p.Alias);
        }
        voice.DeviceData = p;
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceData is not Playing p) return;
        voice.DeviceData = null;
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            streams.Remove(p);
        }
        else
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
    }

    public void Restart(AudioVoice voice)
    {
        if (voice.DeviceData is Playing { IsMusic: false } p) Raylib.PlaySound(p.Alias);
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        // Sounds cannot seek; only streams follow the new position.
        if (voice.DeviceData is Playing { IsMusic: true } p) Raylib.SeekMusicStream(p.Music, (float)seconds);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.DeviceData is not Playing p) return;
        if (p.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(p.Music);
            else Raylib.ResumeMusicStream(p.Music);
        }
        else if (paused) Raylib.PauseSound(p.Alias);
        else Raylib.ResumeSound(p.Alias);
    }

    public void Apply(AudioVoice voice, float volume, float pitch)
    {
        if (voice.DeviceData is not Playing p) return;
        if (p.IsMusic)
        {
            Raylib.SetMusicVolume(p.Music, volume);
            Raylib.SetMusicPitch(p.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(p.Alias, volume);
            Raylib.SetSoundPitch(p.Alias, pitch);
        }
    }

    public void Update()
    {
        foreach (var p in streams) Raylib.UpdateMusicStream(p.Music);
    }

    public void Close()
    {
        foreach (var p in streams)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
        }
        streams.Clear();
        foreach (var d in clips.Values.Concat(retired)) Release(d);
        clips.Clear();
        retired.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipData DataOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var d) && d.Version == clip.Version) return d;
        if (d != null) retired.Add(d);
        d = new ClipData { Version = clip.Version };
        var samples = clip.Data;
        fixed (float* ptr = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = ptr,
            };
            // The sound converts and copies the samples into the device's format.
            d.Sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = d;
        return d;
    }

    private static void EnsureWav(AudioClip clip, ClipData d)
    {
        if (d.Wav != null) return;
        var bytes = WavFile.Encode(clip, 16);
        d.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        d.WavLength = bytes.Length;
        bytes.CopyTo(new Span<byte>(d.Wav, bytes.Length));
    }

    private static void Release(ClipData d)
    {
        Raylib.UnloadSound(d.Sound);
        if (d.Wav != null) NativeMemory.Free(d.Wav);
        d.Wav = null;
    }
}
