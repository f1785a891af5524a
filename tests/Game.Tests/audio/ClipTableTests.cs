/*
 * Checks the shipped clips against the sound ids, the routing of played sources to mixer groups,
 * and the parsing of the clip index. Two tests run the engine over the repository's own assets
 * folder, so a missing or misnamed sound file fails here; the parser test needs no files and
 * passes its text inline.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Audio;

public class ClipTableTests
{
    private static string ShippedResources()
    {
        // Climbs from the test output folder to the nearest ancestor holding
        // Directory.Build.props, so the depth of the output path does not matter. Past the root,
        // dir becomes null and the assert fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "assets", "Resources");
    }

    [Fact]
    public void Every_sound_id_has_a_shipped_clip_named_as_its_id()
    {
        using var e = new TestEngine(resourcesFolder: ShippedResources());
        var clips = ClipTable.Load();
        Assert.Equal(34, clips.Length);
        Assert.Equal(nameof(SoundIDs.SFX_SONIC_BRAND), clips[0]!.name);
        foreach (var id in Enum.GetValues<ExSoundIDs>().Where(i => i != ExSoundIDs.EMPTY))
        {
            var clip = clips[(int)id];
            Assert.NotNull(clip);
            Assert.Equal(id.ToString(), clip.name);
            Assert.True(clip.length > 0.02f, $"{id} is {clip.length} s long");
        }
    }

    [Fact]
    public void The_built_sound_system_plays_the_shipped_music_through_the_music_group()
    {
        using var e = new TestEngine(resourcesFolder: ShippedResources());
        var s = SoundSystemBuilder.Create();
        e.Step();
        var music = s.PlayBGM(ExSoundIDs.BGM)!;
        Assert.Equal("BGM", music.clip!.name);
        Assert.Equal("Master/Music", music.outputAudioMixerGroup!.path);
        var brand = s.Play(SoundType.SFX, (int)SoundIDs.SFX_SONIC_BRAND, false)!;
        Assert.Equal("Master/SFX", brand.outputAudioMixerGroup!.path);
        Assert.Equal("Master/Ambience", s.PlayAmbience(ExSoundIDs.SLICEBOX_WATER)!.outputAudioMixerGroup!.path);
        e.Steps(10);
        Assert.True(music.isPlaying && brand.isPlaying);
    }

    [Fact]
    public void Malformed_index_lines_are_skipped()
    {
        using var e = new TestEngine();
        // Only the lines for A and D parse: x is not a number and "2 C" has too few fields. The
        // last field, 0 or 1, becomes false or true.
        var entries = ClipTable.ParseIndex("# comment\n\n0 A 00_A.wav 0\nx B b.wav 1\n2 C\n3 D 03_D.wav 1\n");
        Assert.Equal([new ClipTable.Entry(0, "A", "00_A.wav", false), new ClipTable.Entry(3, "D", "03_D.wav", true)], entries);
    }
}
