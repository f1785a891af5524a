namespace Kitchenette.Engine;

/// <summary>
/// A tree of groups under a master group, with named float parameters in decibels that set group levels
/// ("MusicVolume" on the music group, say). A level of -80 dB or less is silence; 0 dB passes the sound unchanged.
/// </summary>
public sealed class AudioMixer
{
    public const float MinimumDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly List<AudioMixerGroup> groupList = new();
    private readonly Dictionary<string, (AudioMixerGroup group, float value, float initial)> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groupList.Add(master);
    }

    public string name { get; set; }
    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> groups => groupList;
    public IEnumerable<string> exposedParameters => parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group by default).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrWhiteSpace(groupName)) throw new ArgumentException("A group needs a name.", nameof(groupName));
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent ?? master);
        groupList.Add(g);
        return g;
    }

    /// <summary>Groups whose path ends with the given name or path ("Music", "Master/SFX").</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groupList.ToArray();
        return groupList.Where(g => g.path == subPath || g.path.EndsWith("/" + subPath, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Exposes a decibel parameter that sets the group's level (adding to its volume); it starts at <paramref name="initialDecibels"/>.</summary>
    public void ExposeParameter(string parameter, AudioMixerGroup group, float initialDecibels = 0f)
    {
        if (string.IsNullOrWhiteSpace(parameter)) throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (parameters.TryGetValue(parameter, out var old)) old.group.parameters.Remove(parameter);
        float v = ClampDecibels(initialDecibels);
        parameters[parameter] = (group, v, v);
        group.parameters.Add(parameter);
    }

    public bool HasParameter(string parameter) => parameters.ContainsKey(parameter);

    /// <summary>Sets an exposed parameter (decibels, clamped to -80 ... 20); false when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.TryGetValue(parameter, out var p) || float.IsNaN(value)) return false;
        parameters[parameter] = (p.group, ClampDecibels(value), p.initial);
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when no such parameter exists.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (parameters.TryGetValue(parameter, out var p))
        {
            value = p.value;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to its initial value.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameters.TryGetValue(parameter, out var p)) return false;
        parameters[parameter] = (p.group, p.initial, p.initial);
        return true;
    }

    internal float ParameterValue(string parameter) => parameters.TryGetValue(parameter, out var p) ? p.value : 0f;

    public static float ClampDecibels(float db) => float.IsNaN(db) ? 0f : Math.Clamp(db, MinimumDecibels, MaximumDecibels);

    /// <summary>10^(dB/20); -80 dB and below is 0 (silence).</summary>
    public static float DecibelsToLinear(float db) => db <= MinimumDecibels ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>20·log10(gain); 0 and below is -80 dB.</summary>
    public static float LinearToDecibels(float gain)
        => gain <= 0f ? MinimumDecibels : Math.Clamp(20f * MathF.Log10(gain), MinimumDecibels, MaximumDecibels);
}
