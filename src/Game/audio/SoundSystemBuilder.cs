using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Builds the sound system's object: the mixer (master with music, effect and ambience groups and the four
/// exposed level parameters), the music source, the effect and ambience player templates and the clip table.
/// </summary>
public static class SoundSystemBuilder
{
    public const string SfxPlayerTemplate = "Audio/SFXPlayer";
    public const string AmbPlayerTemplate = "Audio/AmbiencePlayer";

    /// <summary>Creates the sound system under <paramref name="parent"/> (the scene root when null).</summary>
    public static SoundSystem Create(Transform? parent = null, AudioClip?[]? clips = null)
    {
        var mixer = new AudioMixer("GameMixer");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        var amb = mixer.AddGroup("Ambience");
        mixer.ExposeParameter(SoundSystem.MASTER_VOLUME, mixer.master);
        mixer.ExposeParameter(SoundSystem.MUSIC_VOLUME, music);
        mixer.ExposeParameter(SoundSystem.SFX_VOLUME, sfx);
        mixer.ExposeParameter(SoundSystem.AMB_VOLUME, amb);

        Resources.RegisterTemplate(SfxPlayerTemplate, root => Player(root, sfx));
        Resources.RegisterTemplate(AmbPlayerTemplate, root => Player(root, amb));

        var go = new GameObject("SoundSystem");
        if (parent != null) go.transform.SetParent(parent, false);

        var musicObject = new GameObject("MusicPlayer");
        musicObject.transform.SetParent(go.transform, false);
        var musicSource = musicObject.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.outputAudioMixerGroup = music;

        var system = go.AddComponent<SoundSystem>();
        system.Mixer = mixer;
        system.MusicPlayer = musicSource;
        system.SFXPlayerPreb = Resources.Load<GameObject>(SfxPlayerTemplate);
        system.AmbPlayerPreb = Resources.Load<GameObject>(AmbPlayerTemplate);
        system.clips = clips ?? ClipTable.Load();
        return system;
    }

    private static void Player(GameObject root, AudioMixerGroup group)
    {
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = group;
    }
}
