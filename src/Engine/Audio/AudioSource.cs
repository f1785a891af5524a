namespace Kitchenette.Engine;

/// <summary>
/// Plays a clip, once or looping, at a volume and pitch, through a mixer group. Playing starts at once;
/// <see cref="isPlaying"/> stays true for the clip's length (divided by the pitch) in unscaled game time, or
/// until stopped; a looping source plays until stopped. With <see cref="playOnAwake"/>, the clip starts each
/// time the source is enabled; disabling or destroying the source stops it.
/// </summary>
public class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    [NotCloned] private AudioVoice? voice;
    [NotCloned] private List<AudioVoice>? oneShots;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            // A new clip ends the old one, as a tape change would.
            if (voice != null) StopVoice();
        }
    }

    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool mute { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>0 ... 1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>Playback speed, 0 ... 3; 1 is normal, 0 holds the clock (reversed play is not supported).</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f);
    }

    /// <summary>True while the clip or a one-shot plays (a paused clip does not count).</summary>
    public bool isPlaying => (voice is { Finished: false, Paused: false }) || (oneShots is { Count: > 0 } && oneShots.Exists(v => !v.Finished && !v.Paused));

    /// <summary>Seconds into the clip; setting it seeks while the clip plays.</summary>
    public float time
    {
        get => voice is { Finished: false } ? (float)voice.Time : 0f;
        set
        {
            if (voice is { Finished: false }) Player.Seek(voice, value);
        }
    }

    /// <summary>The play position in sample frames.</summary>
    public int timeSamples
    {
        get => clipValue == null ? 0 : (int)(time * clipValue.frequency);
        set
        {
            if (clipValue != null) time = value / (float)clipValue.frequency;
        }
    }

    /// <summary>Plays the clip from its start (restarting it if it plays).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Cannot play a disabled audio source ({name}).");
            return;
        }
        if (clipValue == null) return;
        StopVoice();
        voice = Player.Play(this, clipValue, oneShot: false, 1f);
    }

    /// <summary>Plays a clip over whatever this source plays, once, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        oneShots ??= new();
        oneShots.RemoveAll(v => v.Finished);
        oneShots.Add(Player.Play(this, oneShot, oneShot: true, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice();
        if (oneShots == null) return;
        foreach (var v in oneShots.ToArray()) Player.Stop(v);
        oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (voice != null) Player.SetPaused(voice, true);
        if (oneShots != null) foreach (var v in oneShots) Player.SetPaused(v, true);
    }

    public void UnPause()
    {
        if (voice != null) Player.SetPaused(voice, false);
        if (oneShots != null) foreach (var v in oneShots) Player.SetPaused(v, false);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void OnComponentDestroyed() => Stop();

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, voice)) voice = null;
        else oneShots?.Remove(v);
    }

    private void StopVoice()
    {
        if (voice == null) return;
        Player.Stop(voice);
        voice = null;
    }

    private static AudioSystem Player => EngineContext.Current.GetSystem<AudioSystem>();
}
