using System.Text.Json;
using Kitchenette.Engine;
using Kovalto;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>
/// Plays every sound of the game through three channels: one music player, a pool of effect players and a
/// pool of ambience players. Sounds are addressed by id into the clip table. Channel levels are set through
/// the mixer's exposed decibel parameters; the player's choices live in <see cref="AudioSetting"/>, stored
/// whenever the application pauses.
/// </summary>
public sealed class SoundSystem : SingletonMonoBehavior<SoundSystem>
{
    public const string TAG = "[SoundSystem]";
    public const string MASTER_VOLUME = "MasterVolume";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SFX_VOLUME = "SFXVolume";
    public const string AMB_VOLUME = "AmbienceVolume";
    public const float MIN_MIXER_VALUE = -80f;

    public AudioMixer? Mixer;
    public AudioSource? MusicPlayer;
    public GameObject? SFXPlayerPreb;
    public GameObject? AmbPlayerPreb;
    public AudioClip?[] clips = [];

    [NotCloned] private List<AudioSource>? sfxPool;
    [NotCloned] private List<AudioSource>? ambPool;
    [NotCloned] private AudioSetting setting = new();

    /// <summary>The sound system was destroyed (the application is ending).</summary>
    public static bool IsDestroy => EngineContext.Current.Slots.ContainsKey(typeof(DestroyedFlag));

    public AudioSetting Setting => setting;
    public bool IsMusicEnable => setting.musicEnabled;
    public bool IsSFXEnable => setting.sfxEnabled;
    public bool IsAmbEnable => setting.ambEnabled;

    /// <summary>Effect and ambience players made so far (for inspection; the pools never shrink).</summary>
    public IReadOnlyList<AudioSource> SfxPool => sfxPool ?? (IReadOnlyList<AudioSource>)[];
    public IReadOnlyList<AudioSource> AmbPool => ambPool ?? (IReadOnlyList<AudioSource>)[];

    /// <summary>Mixer level of a channel volume: v × 80 − 80 dB, so 1 is 0 dB and 0 is silence.</summary>
    public static float ToDecibels(float volume)
    {
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        return v * 80f + MIN_MIXER_VALUE;
    }

    protected override void Start()
    {
        if (OfflineData.ContainsKey(SaveString.AUDIO_SETTING))
        {
            var stored = ReadSetting(OfflineData.GetString(SaveString.AUDIO_SETTING, ""));
            if (stored != null) setting = stored;
        }
        CheckMasterVolume();
        OnEnableMusic(setting.musicEnabled);
        OnEnableSFX(setting.sfxEnabled);
        // The effects switch turns ambience off with the effects; a restart must not bring the loops back.
        OnEnableAmb(setting.ambEnabled);
    }

    /// <summary>
    /// The stored JSON as a setting; null when it is not a JSON object. Members are read one by one, so a bad one
    /// leaves only itself at its default: a volume counts only when it is a finite number from 0 to 1 (numbers
    /// written as strings are accepted), a switch only when it is true or false.
    /// </summary>
    public static AudioSetting? ReadSetting(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var s = new AudioSetting();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                switch (m.Name)
                {
                    case nameof(AudioSetting.sfxVolume): s.sfxVolume = Volume(m.Value, s.sfxVolume); break;
                    case nameof(AudioSetting.musicVolume): s.musicVolume = Volume(m.Value, s.musicVolume); break;
                    case nameof(AudioSetting.ambVolume): s.ambVolume = Volume(m.Value, s.ambVolume); break;
                    case nameof(AudioSetting.musicEnabled): s.musicEnabled = Switch(m.Value, s.musicEnabled); break;
                    case nameof(AudioSetting.sfxEnabled): s.sfxEnabled = Switch(m.Value, s.sfxEnabled); break;
                    case nameof(AudioSetting.ambEnabled): s.ambEnabled = Switch(m.Value, s.ambEnabled); break;
                }
            }
            return s;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static float Volume(JsonElement e, float fallback)
    {
        double v;
        if (e.ValueKind == JsonValueKind.Number) { if (!e.TryGetDouble(out v)) return fallback; }
        else if (e.ValueKind != JsonValueKind.String
                 || !double.TryParse(e.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v))
            return fallback;
        return double.IsFinite(v) && v is >= 0 and <= 1 ? (float)v : fallback;
    }

    private static bool Switch(JsonElement e, bool fallback) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => fallback,
    };

    /// <summary>A volume the setting can hold and write back: NaN and values out of range never reach the store.</summary>
    private static float Clean(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreSetting();
        else CheckMasterVolume();
    }

    // Closing the desktop window quits without a pause first; the choices are kept all the same.
    protected override void OnApplicationQuit() => StoreSetting();

    private void StoreSetting()
    {
        setting.sfxVolume = Clean(setting.sfxVolume, 1f);
        setting.musicVolume = Clean(setting.musicVolume, 1f);
        setting.ambVolume = Clean(setting.ambVolume, 1f);
        OfflineData.SetString(SaveString.AUDIO_SETTING, JsonRecord.ToJson(setting));
    }

    protected override void OnDestroy()
    {
        EngineContext.Current.Slots[typeof(DestroyedFlag)] = true;
    }

    // ---- playing ----

    /// <summary>Plays clip <paramref name="id"/> on a channel; returns the source, or null when nothing plays.</summary>
    public AudioSource? Play(SoundType type, int id, bool loop)
    {
        if (id < 0 || id >= clips.Length) return null;
        var source = type switch
        {
            SoundType.MUSIC => MusicPlayer ? MusicPlayer : null,
            SoundType.SFX => TakeFromPool(ref sfxPool, SFXPlayerPreb, "SFXPlayerPreb"),
            SoundType.AMBIENCE => TakeFromPool(ref ambPool, AmbPlayerPreb, "AmbPlayerPreb"),
            _ => null,
        };
        if (source == null) return null;
        source.loop = loop;
        source.clip = clips[id];
        source.Play();
        return source;
    }

    public AudioSource? Play(SoundType type, SoundIDs id, bool loop) => Play(type, (int)id, loop);

    public AudioSource? Play(SoundType type, ExSoundIDs id, bool loop) => Play(type, (int)id, loop);

    public AudioSource? PlayBGM(int id) => Play(SoundType.MUSIC, id, true);
    public AudioSource? PlayBGM(SoundIDs id) => PlayBGM((int)id);
    public AudioSource? PlayBGM(ExSoundIDs id) => PlayBGM((int)id);

    public AudioSource? PlaySFX(int id) => Play(SoundType.SFX, id, false);
    public AudioSource? PlaySFX(SoundIDs id) => PlaySFX((int)id);
    public AudioSource? PlaySFX(ExSoundIDs id) => PlaySFX((int)id);
    public AudioSource? PlaySFX(ExSoundIDs id, bool loop) => Play(SoundType.SFX, (int)id, loop);

    /// <summary>An effect drawn uniformly from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public AudioSource? PlayRandomSFX(int from, int to) => Play(SoundType.SFX, Rng.Range(from, to + 1), false);
    public AudioSource? PlayRandomSFX(ExSoundIDs from, ExSoundIDs to) => PlayRandomSFX((int)from, (int)to);

    public AudioSource? PlayAmbience(int id, bool loop) => Play(SoundType.AMBIENCE, id, loop);
    public AudioSource? PlayAmbience(ExSoundIDs id, bool loop) => PlayAmbience((int)id, loop);
    /// <summary>A looping ambience.</summary>
    public AudioSource? PlayAmbience(ExSoundIDs id) => PlayAmbience((int)id, true);

    /// <summary>Puts a player that a caller moved elsewhere back under the sound system, keeping its local placement.</summary>
    public void ReturnAudioSource(GameObject? player)
    {
        if (player) player!.transform.SetParent(transform, false);
    }

    public void ReturnAudioSource(Component? player)
    {
        if (player) ReturnAudioSource(player!.gameObject);
    }

    private AudioSource? TakeFromPool(ref List<AudioSource>? pool, GameObject? template, string templateName)
    {
        pool ??= new List<AudioSource>();
        foreach (var player in pool)
        {
            // A player a caller moved into another scene may have died with it.
            if (!player || player.isPlaying) continue;
            player.transform.SetParent(transform, false);
            return player;
        }
        AudioSource? made = null;
        if (template)
        {
            var copy = Instantiate(template!, transform);
            made = copy.GetComponent<AudioSource>();
            if (made == null) Destroy(copy);
        }
        if (made == null)
        {
            Logger.Error(templateName + " had issue", TAG);
            return null;
        }
        pool.Add(made);
        return made;
    }

    // ---- levels ----

    public void OnEnableMusic(bool enable)
    {
        setting.musicEnabled = enable;
        SetLevel(MUSIC_VOLUME, enable ? setting.musicVolume : 0f);
    }

    public void OnEnableSFX(bool enable)
    {
        setting.sfxEnabled = enable;
        SetLevel(SFX_VOLUME, enable ? setting.sfxVolume : 0f);
    }

    public void OnEnableAmb(bool enable)
    {
        setting.ambEnabled = enable;
        SetLevel(AMB_VOLUME, enable ? setting.ambVolume : 0f);
    }

    public void OnSoundStatusChanged(SoundType type, bool enable)
    {
        switch (type)
        {
            case SoundType.MUSIC: OnEnableMusic(enable); break;
            case SoundType.SFX: OnEnableSFX(enable); break;
            case SoundType.AMBIENCE: OnEnableAmb(enable); break;
        }
    }

    public void OnMusicVolumeChange(float value, bool settingChange)
    {
        if (settingChange) setting.musicVolume = value;
        if (setting.musicEnabled) SetLevel(MUSIC_VOLUME, value);
    }

    public void OnSFXVolumeChange(float value, bool settingChange)
    {
        if (settingChange) setting.sfxVolume = value;
        if (setting.sfxEnabled) SetLevel(SFX_VOLUME, value);
    }

    public void OnAmbVolumeChange(float value, bool settingChange)
    {
        if (settingChange) setting.ambVolume = value;
        if (setting.ambEnabled) SetLevel(AMB_VOLUME, value);
    }

    public void OnVolumeChanged(SoundType type, float volume) => VolumeChange(type, volume, true);

    /// <summary>The channel's stored volume times <paramref name="percent"/>, stored only when <paramref name="forceSettingChange"/>.</summary>
    public void OnVolumeChangeByPercent(SoundType type, float percent, bool forceSettingChange)
    {
        float stored = type switch
        {
            SoundType.MUSIC => setting.musicVolume,
            SoundType.SFX => setting.sfxVolume,
            SoundType.AMBIENCE => setting.ambVolume,
            _ => 1f,
        };
        VolumeChange(type, stored * percent, forceSettingChange);
    }

    private void VolumeChange(SoundType type, float volume, bool settingChange)
    {
        switch (type)
        {
            case SoundType.MUSIC: OnMusicVolumeChange(volume, settingChange); break;
            case SoundType.SFX: OnSFXVolumeChange(volume, settingChange); break;
            case SoundType.AMBIENCE: OnAmbVolumeChange(volume, settingChange); break;
        }
    }

    /// <summary>Ambience and music down to 80 % of their stored volumes, without storing.</summary>
    public void ReduceLoopTypeVolume()
    {
        OnAmbVolumeChange(setting.ambVolume * 0.8f, false);
        OnMusicVolumeChange(setting.musicVolume * 0.8f, false);
    }

    public void ResumeLoopTypeVolume()
    {
        OnAmbVolumeChange(setting.ambVolume, false);
        OnMusicVolumeChange(setting.musicVolume, false);
    }

    // Both go through the music switch: lowering the music must not wake music the player turned off.
    public void LowerBGMVolume() => OnMusicVolumeChange(0.75f, false);

    public void ResumeBGMVolume() => OnMusicVolumeChange(1f, false);

    public void OnMasterVolumeChange(float value) => SetLevel(MASTER_VOLUME, value);

    /// <summary>Master silent while another application's audio plays, full otherwise.</summary>
    public void CheckMasterVolume() => OnMasterVolumeChange(KovaltoSDK.IsOtherAudioSourcesPlaying() ? 0f : 1f);

    private void SetLevel(string parameter, float volume) => Mixer?.SetFloat(parameter, ToDecibels(volume));

    private sealed class DestroyedFlag;
}
