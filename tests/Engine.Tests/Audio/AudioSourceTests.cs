/*
 * Checks when an AudioSource starts, advances and ends on an engine without an audio device, where
 * playback moves only as the test steps frames. Tone and NewSource build a generated clip and a
 * source that waits for Play, and FramesPlaying steps the engine until the source falls silent. A
 * step is 1/60 s, so an expected count is seconds × 60 / pitch, with a frame or so of slack for
 * rounding. AudioSystem's voice count shows whether finished voices are let go.
 */
namespace Kitchenette.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Tone(float seconds, int rate = 22050)
    {
        // The cast cuts off a part sample: 0.25 s at 22050 Hz is 5512.5, so the clip gets 5512.
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        return AudioClip.FromSamples("tone", s, 1, rate);
    }

    private static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var go = new GameObject("Player");
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>Frames (of 1/60 s) the source reads as playing after Play.</summary>
    private static int FramesPlaying(TestEngine e, AudioSource src, int limit = 1000)
    {
        int frames = 0;
        // The limit keeps a source that never ends from hanging the run; the 1000 returned then
        // fails the caller's range check.
        while (src.isPlaying && frames < limit)
        {
            e.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1.0f, 1f, 60)]
    [InlineData(1.0f, 2f, 30)]
    [InlineData(1.0f, 0.5f, 120)]
    public void A_clip_plays_for_its_length_over_the_pitch_on_the_silent_device(float seconds, float pitch, int expectedFrames)
    {
        // At pitch 2 a 1 s clip lasts 0.5 s, or 30 frames; at pitch 0.5 it lasts 2 s, or 120
        // frames.
        using var e = new TestEngine();
        var src = NewSource(Tone(seconds));
        src.pitch = pitch;
        e.Step();

        src.Play();
        Assert.True(src.isPlaying);
        int frames = FramesPlaying(e, src);

        Assert.False(e.Context.GetSystem<AudioSystem>().HasDevice);
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(0, e.Context.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Play_time_runs_on_unscaled_time()
    {
        using var e = new TestEngine();
        var src = NewSource(Tone(0.5f));
        // With scaled time stopped, any progress must come from unscaled time.
        Time.timeScale = 0f;

        src.Play();
        e.Steps(15);

        Assert.True(src.isPlaying);
        // 15 frames are 0.25 s. The 20 that follow bring the total to about 0.58 s, past the end
        // of the 0.5 s clip.
        Assert.InRange(src.time, 0.23f, 0.26f);
        e.Steps(20);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        using var e = new TestEngine();
        var src = NewSource(Tone(0.25f), loop: true);
        src.Play();

        // 100 frames are about 1.67 s, more than six passes of the clip, so the time has to wrap
        // several times.
        for (int i = 0; i < 100; i++)
        {
            e.Step();
            Assert.True(src.isPlaying);
            Assert.InRange(src.time, 0f, 0.25f);
        }

        // Turning loop off lets the current pass run out instead of cutting it, so at most 15
        // frames remain, plus one of slack.
        src.loop = false;
        int frames = FramesPlaying(e, src);
        Assert.InRange(frames, 1, 16);
    }

    [Fact]
    public void Pause_holds_the_clock_and_stop_ends_the_clip()
    {
        using var e = new TestEngine();
        var src = NewSource(Tone(1f));
        src.Play();
        e.Steps(30);
        float at = src.time;

        src.Pause();
        e.Steps(120);
        Assert.False(src.isPlaying);
        Assert.Equal(at, src.time);

        src.UnPause();
        Assert.True(src.isPlaying);
        int rest = FramesPlaying(e, src);
        // 30 of the 60 frames were played before the pause and the 120 paused ones do not count,
        // so about 30 are left.
        Assert.InRange(rest, 29, 31);

        src.Play();
        e.Steps(5);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        using var e = new TestEngine();
        var go = new GameObject("Music");
        // The object stays inactive while the clip and loop are set, so activating it is the
        // moment playback can start.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Tone(2f);
        src.loop = true;

        go.SetActive(true);
        Assert.True(src.isPlaying);
        e.Steps(10);

        src.enabled = false;
        Assert.False(src.isPlaying);
        // Play on a disabled source is ignored; enabling it again starts the clip through play on
        // awake.
        src.Play();
        Assert.False(src.isPlaying);

        src.enabled = true;
        Assert.True(src.isPlaying);
        EngineObject.Destroy(go);
        e.Step();
        Assert.Equal(0, e.Context.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_playing_until_the_last_ends()
    {
        using var e = new TestEngine();
        // One-shots bring their own clip, so the source needs none.
        var src = NewSource(null!);
        var shortClip = Tone(0.2f);
        var longClip = Tone(0.5f);

        src.PlayOneShot(shortClip);
        e.Steps(6);
        src.PlayOneShot(longClip, 0.5f);
        Assert.Equal(2, e.Context.GetSystem<AudioSystem>().VoiceCount);

        int frames = FramesPlaying(e, src);

        // The short clip has about 6 of its 12 frames left when the long one starts, so the long
        // one's 30 frames decide when the source ends.
        Assert.InRange(frames, 29, 31);
        Assert.Equal(0, e.Context.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_copied_source_plays_on_its_own()
    {
        using var e = new TestEngine();
        var src = NewSource(Tone(0.5f));
        src.Play();
        e.Steps(10);

        var copy = EngineObject.Instantiate(src.gameObject).GetComponent<AudioSource>()!;

        // The copy takes over the clip but not the running playback.
        Assert.False(copy.isPlaying);
        copy.Play();
        // The first source reaches frame 35 of 30 and has ended, while the copy is at 25 and still
        // plays.
        e.Steps(25);
        Assert.False(src.isPlaying);
        Assert.True(copy.isPlaying);
    }
}
