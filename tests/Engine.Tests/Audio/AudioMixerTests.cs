/*
 * Checks that exposed decibel parameters become linear gains and that a voice's loudness is a
 * product of all the volumes above it. The tests expose a parameter on a mixer group, then set,
 * read and clear it by name. The last test also plays a clip in a TestEngine and asks AudioSystem
 * for the voice's effective volume while one factor at a time changes.
 */
namespace Kitchenette.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void A_decibel_parameter_maps_to_a_linear_gain(float db, float gain)
    {
        // The expected gain is 10^(dB/20), so -20 gives 0.1 and 6.0206 gives 2. Values under -80
        // are stored as -80, which is why -120 reads back as -80.
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter("MusicVolume", music);

        Assert.True(mixer.SetFloat("MusicVolume", db));

        Assert.True(mixer.GetFloat("MusicVolume", out var back));
        Assert.Equal(Math.Max(db, -80f), back, 3);
        Assert.Equal(gain, music.gain, 3);
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_values_are_clamped()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter("MasterVolume", mixer.master);

        Assert.False(mixer.SetFloat("Nope", -10f));
        Assert.False(mixer.GetFloat("Nope", out var v));
        Assert.Equal(0f, v);
        mixer.SetFloat("MasterVolume", 50f);
        mixer.GetFloat("MasterVolume", out v);
        // The range ends at 20 dB, so 50 is stored as 20.
        Assert.Equal(20f, v);
        mixer.ClearFloat("MasterVolume");
        mixer.GetFloat("MasterVolume", out v);
        // Clearing drops the set value, so the parameter reads 0 dB again instead of 20.
        Assert.Equal(0f, v);
    }

    [Fact]
    public void A_source_hears_its_volume_times_its_group_and_every_parent()
    {
        using var e = new TestEngine();
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeParameter("MasterVolume", mixer.master);
        mixer.ExposeParameter("SFXVolume", sfx);
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("SFXVolume", -20f);
        var src = new GameObject("Sfx").AddComponent<AudioSource>();
        src.outputAudioMixerGroup = sfx;
        src.volume = 0.8f;
        src.clip = AudioClip.Create("blip", 4410, 1, 44100);
        src.Play();
        var system = e.Context.GetSystem<AudioSystem>();
        var voice = Assert.Single(system.Voices);

        // Source 0.8, Master 0.5 (-6.0206 dB) and SFX 0.1 (-20 dB) multiply to 0.04.
        Assert.Equal(0.8f * 0.5f * 0.1f, system.EffectiveVolume(voice), 4);
        Assert.Equal(sfx, Assert.Single(mixer.FindMatchingGroups("SFX")));
        Assert.Equal("Master/SFX", sfx.path);

        mixer.SetFloat("SFXVolume", -80f);
        // The comparison is exact: -80 dB must be full silence, not the 0.0001 the formula would
        // give.
        Assert.Equal(0f, system.EffectiveVolume(voice));
        mixer.SetFloat("SFXVolume", 0f);
        src.mute = true;
        Assert.Equal(0f, system.EffectiveVolume(voice));
        src.mute = false;
        AudioListener.volume = 0.5f;
        // SFX is back at 0 dB, a gain of 1, so the second 0.5 is the listener's: 0.2 in total.
        Assert.Equal(0.8f * 0.5f * 0.5f, system.EffectiveVolume(voice), 4);
    }
}
