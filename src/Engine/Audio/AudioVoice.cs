namespace Kitchenette.Engine;

/// <summary>One playing sound: a source's clip, or one of its one-shots. The play clock lives here, not in the device.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, int startFrame)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = startFrame;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool OneShot { get; }
    public float VolumeScale { get; }
    public int StartFrame { get; }
    /// <summary>Seconds into the clip.</summary>
    public double Time { get; set; }
    public bool Paused { get; set; }
    public bool Finished { get; set; }
    /// <summary>Whether the device plays it as a looping stream (decided when it started).</summary>
    public bool StartedLooping { get; set; }
    public float AppliedVolume { get; set; } = -1f;
    public float AppliedPitch { get; set; } = -1f;
    public bool AppliedPause { get; set; }
    /// <summary>What the device keeps for this voice.</summary>
    public object? DeviceData { get; set; }

    public bool Loop => !OneShot && Source.loop;
}
