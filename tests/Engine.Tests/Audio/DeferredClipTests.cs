/*
 * Checks that a deferred WAV read knows its size without decoding, and that the first use of Data
 * yields the same samples as an eager read.
 */
namespace Kitchenette.Engine.Tests;

public class DeferredClipTests
{
    [Fact]
    public void A_wav_clip_knows_its_length_before_decoding_and_decodes_the_same_samples_on_first_use()
    {
        var dir = Directory.CreateTempSubdirectory("kt-wav").FullName;
        var path = Path.Combine(dir, "tone.wav");
        var samples = new float[2 * 4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        WavFile.Write(path, AudioClip.FromSamples("tone", samples, 2, 44100));

        var deferred = WavFile.ReadDeferred(path);
        Assert.False(deferred.IsLoaded);
        // 8820 interleaved values over 2 channels make 4410 samples, or 0.1 s at 44100 Hz.
        Assert.Equal(4410, deferred.samples);
        Assert.Equal(0.1f, deferred.length, 4);
        // Asking for the size must not have set off the decoding.
        Assert.False(deferred.IsLoaded);

        var eager = WavFile.Read(path);
        Assert.Equal(eager.Data.ToArray(), deferred.Data.ToArray());
        Assert.True(deferred.IsLoaded);
    }
}
