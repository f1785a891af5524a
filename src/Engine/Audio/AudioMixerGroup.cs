namespace Kitchenette.Engine;

/// <summary>
/// A bus of an <see cref="AudioMixer"/> that sources play into. Its level is its own volume plus the
/// values of the parameters exposed on it, in decibels; what it passes on is further scaled by its parents.
/// </summary>
public sealed class AudioMixerGroup
{
    internal readonly List<string> parameters = new();

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>"Master/Music" style path from the mixer's master group.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    private float volumeDb;

    /// <summary>The group's own level in decibels (clamped to -80 ... 20), 0 by default.</summary>
    public float volume
    {
        get => volumeDb;
        set => volumeDb = AudioMixer.ClampDecibels(value);
    }

    /// <summary>Names of the parameters that set this group's level.</summary>
    public IReadOnlyList<string> exposedParameters => parameters;

    /// <summary>The group's level in decibels: its volume plus its parameters.</summary>
    public float levelDecibels
    {
        get
        {
            float db = volumeDb;
            foreach (var p in parameters) db += audioMixer.ParameterValue(p);
            return db;
        }
    }

    /// <summary>The linear gain of this group alone.</summary>
    public float gain => AudioMixer.DecibelsToLinear(levelDecibels);

    /// <summary>The linear gain a source routed here gets: this group's gain times every parent's.</summary>
    public float effectiveGain => gain * (parent?.effectiveGain ?? 1f);

    public override string ToString() => path;
}
