using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Plays audio sources. Each playing sound's clock advances on unscaled game time, once a frame after the
/// updates, so a source reads as playing for its clip's length and then stops (or wraps when looping),
/// whether or not there is sound output. With an opened device the same decisions are mirrored to Raylib's
/// audio; without one (headless, or no sound card) the silent device hears nothing and changes nothing.
/// Registers the ".wav" resource loader when made.
/// </summary>
public sealed class AudioSystem : IUpdateSystem, IShutdownSystem
{
    private readonly EngineContext ctx;
    private readonly List<AudioVoice> voices = new();
    private IAudioDevice device = new SilentAudioDevice();
    private bool openTried;
    private float listenerVolume = 1f;
    private bool listenerPaused;

    public AudioSystem()
    {
        ctx = EngineContext.Current;
        ctx.AddResourceLoader(new WavLoader());
    }

    public int Order => 50;

    /// <summary>True when sound is heard through a real device.</summary>
    public bool HasDevice => device is not SilentAudioDevice;

    public string DeviceName => device.Name;

    /// <summary>Sounds playing (or paused) right now, one-shots included.</summary>
    public int VoiceCount => voices.Count;

    internal IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Scales everything heard (0 ... 1).</summary>
    public float Volume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>Holds every sound where it is (clocks stop too) until cleared.</summary>
    public bool Paused
    {
        get => listenerPaused;
        set => listenerPaused = value;
    }

    /// <summary>
    /// Opens Raylib's audio device, once; called by the window host. Headless runs never open it unless
    /// <paramref name="evenWithoutWindow"/> is set (for device checks). When no device opens, the silent
    /// device stays. Returns whether sound is heard.
    /// </summary>
    public bool OpenDevice(bool evenWithoutWindow = false)
    {
        if (openTried) return HasDevice;
        if (!ctx.HasWindow && !evenWithoutWindow) return false;
        openTried = true;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened; sound stays silent.");
            return false;
        }
        device = new RaylibAudioDevice();
        foreach (var v in voices) StartOnDevice(v);
        return true;
    }

    internal AudioVoice Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = new AudioVoice(source, clip, oneShot, volumeScale, ctx.Time.frameCount);
        voices.Add(v);
        StartOnDevice(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        device.Stop(v);
        voices.Remove(v);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Finished || v.Paused == paused) return;
        v.Paused = paused;
        SyncPause(v);
    }

    internal void Seek(AudioVoice v, float seconds)
    {
        if (v.Finished) return;
        double len = v.Clip.length;
        v.Time = len <= 0 ? 0 : Math.Clamp(seconds, 0.0, Math.BitDecrement(len));
        device.Seek(v, v.Time);
    }

    public void UpdateSystem(float dt)
    {
        if (voices.Count == 0)
        {
            device.Update();
            return;
        }
        double step = listenerPaused ? 0 : ctx.Time.unscaledDeltaTime;
        int frame = ctx.Time.frameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Finished || !v.Source)
            {
                Stop(v);
                continue;
            }
            // A sound started during this frame starts counting next frame.
            if (!v.Paused && v.StartFrame != frame && step > 0)
            {
                v.Time += step * Math.Max(0f, v.Source.pitch);
                double len = v.Clip.length;
                if (v.Time >= len)
                {
                    if (v.Loop && len > 0)
                    {
                        v.Time %= len;
                        if (!v.StartedLooping) device.Restart(v);
                    }
                    else
                    {
                        v.Source.VoiceEnded(v);
                        Stop(v);
                        continue;
                    }
                }
            }
            SyncPause(v);
            Apply(v);
        }
        device.Update();
    }

    public void Shutdown()
    {
        foreach (var v in voices.ToArray()) Stop(v);
        device.Close();
        device = new SilentAudioDevice();
    }

    private void StartOnDevice(AudioVoice v)
    {
        if (v.Clip.samples == 0) return;
        v.StartedLooping = v.Loop;
        v.AppliedVolume = EffectiveVolume(v);
        v.AppliedPitch = Pitch(v);
        v.AppliedPause = false;
        device.Start(v, v.AppliedVolume, v.AppliedPitch);
        SyncPause(v);
    }

    private void SyncPause(AudioVoice v)
    {
        bool want = v.Paused || listenerPaused;
        if (want == v.AppliedPause) return;
        v.AppliedPause = want;
        device.SetPaused(v, want);
    }

    private void Apply(AudioVoice v)
    {
        float volume = EffectiveVolume(v);
        float pitch = Pitch(v);
        if (volume == v.AppliedVolume && pitch == v.AppliedPitch) return;
        v.AppliedVolume = volume;
        v.AppliedPitch = pitch;
        device.Apply(v, volume, pitch);
    }

    private static float Pitch(AudioVoice v) => Math.Max(0.01f, v.Source.pitch);

    /// <summary>Source volume × one-shot scale × the mixer group's gain (with its parents) × the listener volume; 0 when muted.</summary>
    internal float EffectiveVolume(AudioVoice v)
    {
        var s = v.Source;
        if (s.mute) return 0f;
        float gain = s.outputAudioMixerGroup?.effectiveGain ?? 1f;
        return Math.Clamp(s.volume * v.VolumeScale * gain * listenerVolume, 0f, 1f);
    }
}
