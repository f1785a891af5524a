/*
 * Drives a sound system on a fresh engine in each test and reads back its mixer levels, its pooled
 * players and the JSON setting it stores. A test creates the TestEngine first, then calls Started,
 * which builds the system from a clip table and steps one frame before anything is checked. Tests
 * of a stored setting write it to OfflineData between those two steps, because the system takes
 * the setting up while it starts. Changes made afterwards reach storage only once the engine is
 * paused or quits.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;

namespace Kitchenette.Game.Tests.Audio;

public class SoundSystemTests
{
    /// <summary>A clip table of 34 short tones named by their id, so a played source tells which id it got.</summary>
    private static AudioClip?[] Tones(float seconds = 0.1f)
    {
        // The valid ids are 0 to 33, so 34 is the first id past the end, which the out-of-range
        // test relies on.
        var clips = new AudioClip?[34];
        // At the default 0.1 seconds each clip has 800 samples on one channel at 8000 Hz, short
        // enough for tests to wait until it ends.
        for (int i = 0; i < clips.Length; i++)
            clips[i] = AudioClip.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), (int)(seconds * 8000), 1, 8000);
        return clips;
    }

    /// <summary>
    /// Needs a live engine, and any stored setting must already be in place when this is called.
    /// Passing no clips gives the full table of tones.
    /// </summary>
    private static SoundSystem Started(TestEngine e, AudioClip?[]? clips = null)
    {
        var s = SoundSystemBuilder.Create(null, clips ?? Tones());
        e.Step();
        return s;
    }

    /// <summary>
    /// Success of the read is asserted first, so a parameter the mixer can't read fails the test
    /// instead of passing for a level of 0 dB.
    /// </summary>
    private static float Level(SoundSystem s, string parameter)
    {
        Assert.True(s.Mixer!.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// The level is (volume − 1) × 80, so 0.75 gives −20 and 0 gives −80. The other tests lean on
    /// this line when they expect a level for a volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, -20f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    public void Volume_maps_to_decibels_linearly(float volume, float db)
    {
        Assert.Equal(db, SoundSystem.ToDecibels(volume), 4);
    }

    [Fact]
    public void Music_off_keeps_the_mixer_silent_through_a_volume_change_until_music_is_on()
    {
        using var e = new TestEngine();
        var s = Started(e);
        Assert.Equal(0f, Level(s, SoundSystem.MUSIC_VOLUME));

        // The switch goes off before the volume changes: the new volume must land in the setting
        // while the mixer stays at −80. Turning music on then applies the stored 0.5, which is
        // (0.5 − 1) × 80 = −40.
        s.OnEnableMusic(false);
        s.OnMusicVolumeChange(0.5f, true);
        Assert.Equal(0.5f, s.Setting.musicVolume);
        Assert.Equal(-80f, Level(s, SoundSystem.MUSIC_VOLUME));

        s.OnEnableMusic(true);
        Assert.Equal(-40f, Level(s, SoundSystem.MUSIC_VOLUME), 4);
        Assert.True(s.IsMusicEnable);
    }

    [Fact]
    public void Channel_switches_silence_only_their_own_group()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // Two groups go off while music and master are read as controls; both must stay at 0 dB.
        s.OnSoundStatusChanged(SoundType.SFX, false);
        s.OnSoundStatusChanged(SoundType.AMBIENCE, false);
        Assert.Equal(-80f, Level(s, SoundSystem.SFX_VOLUME));
        Assert.Equal(-80f, Level(s, SoundSystem.AMB_VOLUME));
        Assert.Equal(0f, Level(s, SoundSystem.MUSIC_VOLUME));
        Assert.Equal(0f, Level(s, SoundSystem.MASTER_VOLUME));

        // A volume set on a silenced group is kept but not heard. It shows up as −20 dB only once
        // the group is on again.
        s.OnVolumeChanged(SoundType.SFX, 0.75f);
        Assert.Equal(-80f, Level(s, SoundSystem.SFX_VOLUME));
        s.OnEnableSFX(true);
        Assert.Equal(-20f, Level(s, SoundSystem.SFX_VOLUME), 4);
    }

    [Fact]
    public void A_silenced_group_plays_at_zero_gain()
    {
        using var e = new TestEngine();
        var s = Started(e);
        var src = s.PlaySFX(ExSoundIDs.UI_ACCEPT)!;
        // Effective gain is what a playing source ends up with after its group and the master,
        // read here from the source's own mixer group.
        Assert.Equal(1f, src.outputAudioMixerGroup!.effectiveGain, 4);
        s.OnEnableSFX(false);
        // The comparison is exact, so −80 dB has to count as full silence; converted plainly it
        // would leave an amplitude of 0.0001.
        Assert.Equal(0f, src.outputAudioMixerGroup.effectiveGain);
        // Effects go back on before the master drops to 0, so the second zero can only come from
        // the master.
        s.OnEnableSFX(true);
        s.OnMasterVolumeChange(0f);
        Assert.Equal(0f, src.outputAudioMixerGroup.effectiveGain);
    }

    [Fact]
    public void Lowering_the_music_does_not_wake_music_that_is_off()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // From full volume, lowering lands on −20 dB, the same level as a volume of 0.75, and
        // resuming returns to 0.
        s.LowerBGMVolume();
        Assert.Equal(-20f, Level(s, SoundSystem.MUSIC_VOLUME), 4);
        s.ResumeBGMVolume();
        Assert.Equal(0f, Level(s, SoundSystem.MUSIC_VOLUME), 4);

        // With music off, lowering must leave the −80 in place. Writing the lowered level without
        // looking at the switch would make silenced music audible.
        s.OnEnableMusic(false);
        s.LowerBGMVolume();
        Assert.Equal(-80f, Level(s, SoundSystem.MUSIC_VOLUME));
    }

    [Fact]
    public void Reducing_and_resuming_loop_volumes_leaves_the_stored_volumes_alone()
    {
        using var e = new TestEngine();
        var s = Started(e);
        s.OnVolumeChanged(SoundType.MUSIC, 0.5f);
        s.OnVolumeChanged(SoundType.AMBIENCE, 1f);

        // Reducing scales each loop volume by 0.8 on the mixer alone: 0.5 becomes 0.4 (−48 dB) and
        // 1 becomes 0.8 (−16 dB), while the setting keeps 0.5 and 1.
        s.ReduceLoopTypeVolume();
        Assert.Equal(SoundSystem.ToDecibels(0.4f), Level(s, SoundSystem.MUSIC_VOLUME), 4);
        Assert.Equal(SoundSystem.ToDecibels(0.8f), Level(s, SoundSystem.AMB_VOLUME), 4);
        Assert.Equal(0.5f, s.Setting.musicVolume);
        Assert.Equal(1f, s.Setting.ambVolume);

        // Resuming must give the levels of the stored volumes again, −40 dB for 0.5 and 0 dB for
        // 1, with no trace of the 0.8 factor.
        s.ResumeLoopTypeVolume();
        Assert.Equal(-40f, Level(s, SoundSystem.MUSIC_VOLUME), 4);
        Assert.Equal(0f, Level(s, SoundSystem.AMB_VOLUME), 4);
    }

    [Fact]
    public void Volume_by_percent_stores_only_when_forced()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // Both calls move the mixer to half volume; the last argument decides whether the setting
        // follows. The first call must leave the stored 1 untouched.
        s.OnVolumeChangeByPercent(SoundType.SFX, 0.5f, false);
        Assert.Equal(-40f, Level(s, SoundSystem.SFX_VOLUME), 4);
        Assert.Equal(1f, s.Setting.sfxVolume);
        s.OnVolumeChangeByPercent(SoundType.SFX, 0.5f, true);
        Assert.Equal(0.5f, s.Setting.sfxVolume);
    }

    [Fact]
    public void PlayRandomSFX_reaches_both_ends_of_its_range()
    {
        // The fixed seed keeps the draws repeatable. With 200 even draws over four ids, missing
        // one of them is practically impossible.
        using var e = new TestEngine(seed: 7);
        var s = Started(e);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var src = s.PlayRandomSFX(ExSoundIDs.SFX_LEVEL_COMPLETED, ExSoundIDs.SFX_LEVEL_COMPLETED_3);
            Assert.NotNull(src);
            seen.Add(int.Parse(src.clip!.name, System.Globalization.CultureInfo.InvariantCulture));
            // Stopping frees the player for the next draw, so the loop doesn't need a new one each
            // time.
            src.Stop();
        }
        // Both bounds are included: a range that left out its upper end would never yield 24. The
        // ids are sorted because a hash set promises no order.
        Assert.Equal([21, 22, 23, 24], seen.Order());
    }

    /// <summary>
    /// The two values sit directly on either side of the valid range 0 to 33.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(34)]
    public void An_id_outside_the_table_plays_nothing_and_makes_no_player(int id)
    {
        using var e = new TestEngine();
        var s = Started(e);
        Assert.Null(s.PlaySFX(id));
        Assert.Null(s.Play(SoundType.AMBIENCE, id, true));
        Assert.Null(s.PlayBGM(id));
        Assert.Null(s.PlaySFX(ExSoundIDs.EMPTY));
        // Empty pools show that the id is refused before a player is made, not after.
        Assert.Empty(s.SfxPool);
        Assert.Empty(s.AmbPool);
        Assert.False(s.MusicPlayer!.isPlaying);
    }

    [Fact]
    public void Overlapping_effects_grow_the_pool_and_a_finished_player_is_reused()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // No frame passes between the three calls, so the earlier clips are still playing and each
        // effect needs a player of its own.
        var a = s.PlaySFX(ExSoundIDs.UI_ACCEPT)!;
        var b = s.PlaySFX(ExSoundIDs.UI_BACK)!;
        var c = s.PlaySFX(ExSoundIDs.UI_RESET)!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(3, s.SfxPool.Count);
        Assert.All(s.SfxPool, p => Assert.Same(s.transform, p.transform.parent));

        // All three must be idle before the next effect, so that reuse has a free choice; it takes
        // the first player made. The two-second limit is ample for clips of 0.1 seconds.
        e.RunUntil(() => !a.isPlaying && !b.isPlaying && !c.isPlaying, maxSeconds: 2);
        var d = s.PlaySFX(ExSoundIDs.SFX_CHEER);
        Assert.Same(a, d);
        // The reused player must carry the new clip, here id 9, and not the one it played before.
        Assert.Equal("9", d!.clip!.name);
        Assert.Equal(3, s.SfxPool.Count);
    }

    [Fact]
    public void A_looping_ambience_keeps_its_player_busy_until_stopped()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // Ambience loops unless told otherwise, as the call without a third argument shows.
        var loop = s.PlayAmbience(ExSoundIDs.BLENDER)!;
        Assert.True(loop.loop);
        // Thirty frames are about half a second, five times the clip's length, so a source that
        // didn't loop would have ended by now.
        e.Steps(30);
        Assert.True(loop.isPlaying);
        var other = s.PlayAmbience(ExSoundIDs.SLICEBOX_WATER, false)!;
        Assert.NotSame(loop, other);
        // The stopped loop is free at once, without a frame in between, so the third ambience
        // takes it and the pool stays at two.
        loop.Stop();
        Assert.Same(loop, s.PlayAmbience(ExSoundIDs.SOAP_CUTTING));
        Assert.Equal(2, s.AmbPool.Count);
        Assert.Empty(s.SfxPool);
    }

    [Fact]
    public void A_player_moved_elsewhere_comes_back_when_reused_and_a_destroyed_one_is_skipped()
    {
        using var e = new TestEngine();
        var s = Started(e);
        var a = s.PlaySFX(ExSoundIDs.UI_ACCEPT)!;
        var b = s.PlaySFX(ExSoundIDs.UI_BACK)!;
        var level = new GameObject("Level");
        // Both players leave the system's hierarchy, as if attached to a level object, then stop,
        // and one is destroyed. The step lets the destruction take effect before the pool is asked
        // again.
        a.transform.SetParent(level.transform, false);
        b.transform.SetParent(level.transform, false);
        a.Stop();
        b.Stop();
        EngineObject.Destroy(a.gameObject);
        e.Step();

        var c = s.PlaySFX(ExSoundIDs.UI_RESET);
        // The survivor is picked although the destroyed player was made first, and it is put back
        // under the system's transform.
        Assert.Same(b, c);
        Assert.Same(s.transform, c!.transform.parent);

        // The survivor is playing again, so this effect needs another player. Handing that one
        // back must leave the pool at three.
        s.ReturnAudioSource(s.PlaySFX(ExSoundIDs.UI_RESET));
        Assert.Equal(3, s.SfxPool.Count);
    }

    [Fact]
    public void New_music_replaces_the_playing_one_on_the_single_music_player()
    {
        using var e = new TestEngine();
        var s = Started(e);
        var first = s.PlayBGM(ExSoundIDs.BGM)!;
        Assert.True(first.loop);
        // Music is asked for through the general call with looping off, which must override the
        // loop flag left by the first track.
        var second = s.Play(SoundType.MUSIC, (int)SoundIDs.SFX_SONIC_BRAND, false)!;
        Assert.Same(first, second);
        Assert.Equal("0", second.clip!.name);
        Assert.False(second.loop);
        // A single voice shows that the first track was really cut off and doesn't sound on under
        // the new one.
        Assert.Equal(1, e.Context.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_template_without_a_source_is_logged_and_plays_nothing()
    {
        using var e = new TestEngine();
        var lines = new List<(LogLevel, string)>();
        e.Context.Log.MessageLogged += (l, m) => lines.Add((l, m));
        // The template's builder adds nothing, so it loads as an object without an AudioSource.
        // Together with the null ambience template this covers both ways a template can be
        // unusable.
        Resources.RegisterTemplate("Test/Empty", _ => { });
        var s = Started(e);
        s.SFXPlayerPreb = Resources.Load<GameObject>("Test/Empty");
        s.AmbPlayerPreb = null;

        Assert.Null(s.PlaySFX(ExSoundIDs.UI_ACCEPT));
        Assert.Null(s.PlayAmbience(ExSoundIDs.BLENDER));
        Assert.Contains((LogLevel.Error, "[SoundSystem]SFXPlayerPreb had issue"), lines);
        Assert.Contains((LogLevel.Error, "[SoundSystem]AmbPlayerPreb had issue"), lines);
        // The single source found under the system shows that the failed calls left no audio
        // sources behind.
        Assert.Single(s.transform.GetComponentsInChildren<AudioSource>());
    }

    [Fact]
    public void A_stored_setting_with_only_music_off_starts_music_silent_and_the_rest_at_defaults()
    {
        using var e = new TestEngine();
        // Only one member is stored. The absent ones must read as volume 1 and switched on, not as
        // zero and false.
        OfflineData.SetString(SaveString.AUDIO_SETTING, "{\"musicEnabled\":false}");
        var s = Started(e);
        Assert.False(s.IsMusicEnable);
        Assert.True(s.IsSFXEnable);
        Assert.True(s.IsAmbEnable);
        Assert.Equal((1f, 1f, 1f), (s.Setting.sfxVolume, s.Setting.musicVolume, s.Setting.ambVolume));
        Assert.Equal(-80f, Level(s, SoundSystem.MUSIC_VOLUME));
        Assert.Equal(0f, Level(s, SoundSystem.SFX_VOLUME));
        Assert.Equal(0f, Level(s, SoundSystem.MASTER_VOLUME));
    }

    [Fact]
    public void Effects_switched_off_in_an_earlier_run_keep_the_ambience_silent_too()
    {
        using var e = new TestEngine();
        // Ambience is silent here because its own switch is stored as off. The stored 0.5 has to
        // survive that silence, so switching it on gives −40 dB rather than 0.
        OfflineData.SetString(SaveString.AUDIO_SETTING, "{\"sfxEnabled\":false,\"ambEnabled\":false,\"ambVolume\":0.5}");
        var s = Started(e);
        Assert.Equal(-80f, Level(s, SoundSystem.SFX_VOLUME));
        Assert.Equal(-80f, Level(s, SoundSystem.AMB_VOLUME));
        s.OnEnableAmb(true);
        Assert.Equal(-40f, Level(s, SoundSystem.AMB_VOLUME), 4);
    }

    /// <summary>
    /// The cases are text that isn't JSON, JSON with the wrong root, a member of the wrong type,
    /// and empty text. Each must start with all three switches on and music at 0 dB.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"musicEnabled\":\"maybe\"}")]
    [InlineData("")]
    public void Unreadable_stored_settings_fall_back_to_the_defaults(string stored)
    {
        using var e = new TestEngine();
        OfflineData.SetString(SaveString.AUDIO_SETTING, stored);
        var s = Started(e);
        Assert.True(s.IsMusicEnable && s.IsSFXEnable && s.IsAmbEnable);
        Assert.Equal(0f, Level(s, SoundSystem.MUSIC_VOLUME));
    }

    [Fact]
    public void Pausing_stores_the_setting_as_json_with_the_six_members_in_order()
    {
        using var e = new TestEngine();
        var s = Started(e);
        s.OnEnableMusic(false);
        s.OnVolumeChanged(SoundType.SFX, 0.25f);
        // Up to the pause the changes live in memory only.
        Assert.False(OfflineData.ContainsKey(SaveString.AUDIO_SETTING));

        EngineLoop.SetPaused(e.Context, true);
        // The whole text is compared, so member order and number format count too: 0.25 keeps its
        // decimals and 1 has none.
        Assert.Equal(
            "{\"sfxVolume\":0.25,\"musicVolume\":1,\"ambVolume\":1,\"musicEnabled\":false,\"sfxEnabled\":true,\"ambEnabled\":true}",
            OfflineData.GetString(SaveString.AUDIO_SETTING, ""));

        // The next run starts from the stored choices.
        EngineLoop.SetPaused(e.Context, false);
        // The old system must be gone, and the step taken, before the next one starts; only then
        // can the new one become the instance.
        EngineObject.Destroy(s.gameObject);
        e.Step();
        Assert.True(SoundSystem.IsDestroy);
        var next = Started(e);
        Assert.Same(next, SoundSystem.Instance);
        Assert.False(next.IsMusicEnable);
        // The stored 0.25 comes back as (0.25 − 1) × 80 = −60 dB.
        Assert.Equal(-60f, Level(next, SoundSystem.SFX_VOLUME), 4);
    }

    [Fact]
    public void Quitting_without_a_pause_stores_the_setting_too()
    {
        using var e = new TestEngine();
        var s = Started(e);
        s.OnEnableSFX(false);
        // No pause comes before the quit, so the stored text can only come from quitting.
        EngineLoop.Quit(e.Context);
        Assert.Contains("\"sfxEnabled\":false", OfflineData.GetString(SaveString.AUDIO_SETTING, ""));
    }

    [Fact]
    public void SoundTrigger_plays_its_effect_unless_empty()
    {
        using var e = new TestEngine();
        var s = Started(e);
        var trigger = new GameObject("Button").AddComponent<SoundTrigger>();
        // A new trigger's id counts as empty until it is set, so this call must not even create a
        // player.
        trigger.TriggerSFX();
        Assert.Empty(s.SfxPool);
        trigger.ID = ExSoundIDs.UI_ACCEPT;
        trigger.TriggerSFX();
        Assert.Equal("11", Assert.Single(s.SfxPool).clip!.name);
    }

    [Fact]
    public void Haptic_feedback_logs_its_kind_at_debug_level()
    {
        using var e = new TestEngine();
        // The threshold is lowered first so that debug messages reach the listener. Comparing the
        // whole list also shows that nothing else is logged.
        e.Context.Log.MinimumLevel = LogLevel.Debug;
        var lines = new List<(LogLevel, string)>();
        e.Context.Log.MessageLogged += (l, m) => lines.Add((l, m));
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        Assert.Equal([(LogLevel.Debug, "Haptic feedback: ImpactMedium")], lines);
    }

    /// <summary>
    /// A refused volume falls back to the default 1 and is not clamped: −0.5 gives 1, not 0. 1e39
    /// is beyond the float range, whose limit is about 3.4e38. Numbers in quotes are accepted if
    /// they are finite and between 0 and 1. Every case also switches effects off, to prove that a
    /// bad volume doesn't discard its neighbours.
    /// </summary>
    [Theory]
    [InlineData("{\"sfxVolume\":\"NaN\",\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":\"1e39\",\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":1e39,\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":\"-Infinity\",\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":-0.5,\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":1.5,\"sfxEnabled\":false}", 1f)]
    [InlineData("{\"sfxVolume\":\"0.25\",\"sfxEnabled\":false}", 0.25f)]
    [InlineData("{\"sfxVolume\":0.25,\"sfxEnabled\":false}", 0.25f)]
    public void A_stored_volume_counts_only_when_finite_and_in_range_and_the_rest_of_the_setting_is_kept(string stored, float volume)
    {
        using var e = new TestEngine();
        OfflineData.SetString(SaveString.AUDIO_SETTING, stored);
        var s = Started(e);
        Assert.Equal(volume, s.Setting.sfxVolume);
        Assert.False(s.IsSFXEnable);

        // Quitting writes the setting, and reading it back must give the same volume, so the
        // repaired value survives a round trip.
        EngineLoop.Quit(e.Context);
        var written = SoundSystem.ReadSetting(OfflineData.GetString(SaveString.AUDIO_SETTING, ""));
        Assert.NotNull(written);
        Assert.Equal(volume, written.sfxVolume);
    }

    [Fact]
    public void A_volume_set_out_of_range_while_playing_is_written_back_in_range()
    {
        using var e = new TestEngine();
        var s = Started(e);
        // Direct assignment puts values into the live setting that the reader would refuse. After
        // the round trip both must come out as 1.
        s.Setting.musicVolume = float.NaN;
        s.Setting.ambVolume = 7f;
        EngineLoop.SetPaused(e.Context, true);
        var written = SoundSystem.ReadSetting(OfflineData.GetString(SaveString.AUDIO_SETTING, ""))!;
        Assert.Equal(1f, written.musicVolume);
        Assert.Equal(1f, written.ambVolume);
    }

    [Fact]
    public void Mutated_settings_never_throw_and_always_read_as_something_storable()
    {
        // The seed mixes plain and quoted numbers, so mutations start from both accepted forms.
        var seed = System.Text.Encoding.UTF8.GetBytes(
            "{\"sfxVolume\":0.25,\"musicVolume\":\"0.5\",\"ambVolume\":1,\"musicEnabled\":false,\"sfxEnabled\":true,\"ambEnabled\":true}");
        int ran = Mutator.Run(seed, bytes =>
        {
            var s = SoundSystem.ReadSetting(System.Text.Encoding.UTF8.GetString(bytes));
            // Null is a valid outcome for text that can't be read; an exception is not.
            if (s == null) return;
            // NaN fails this check too, since it compares as lower than every number.
            foreach (var v in new[] { s.sfxVolume, s.musicVolume, s.ambVolume }) Assert.InRange(v, 0f, 1f);
            Assert.NotNull(JsonRecord.ToJson(s));
        }, cases: 4000);
        // The minimum keeps a run that tried hardly any inputs from passing.
        Assert.True(ran >= 500, $"only {ran} cases ran");
    }
}
