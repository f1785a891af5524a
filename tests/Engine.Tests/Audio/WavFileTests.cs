/*
 * Checks WAV decoding, encoding and loading as a resource. Wav assembles files by hand, so the
 * decoder is tested against bytes that WavFile's own encoder did not produce, and Formats pairs
 * raw sample bytes with the floats they should become. Other tests send a clip through Encode and
 * Decode, feed in damaged input, and load good and broken files through Resources.
 */
using System.Buffers.Binary;

namespace Kitchenette.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>A WAV file by hand: one chunk of format, an odd-sized chunk to skip, then the data.</summary>
    private static byte[] Wav(ushort format, int bits, int channels, int rate, byte[] data, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The size field is filled in at the end, once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The longer format chunk is the plain 16 bytes, a 2-byte size and the 22 bytes of
        // extension that size announces.
        w.Write(extensible ? 40 : 16);
        // 0xFFFE marks the extensible layout; the real format code then moves to the first two
        // bytes of the sub-format id below.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("LIST"u8);
        // The stated size is 3 but 4 bytes follow, because chunks are padded to an even length. A
        // decoder that skipped only 3 would miss the data chunk.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128. Wider integers are signed and
    /// little-endian: the 24-bit bytes 00 00 40 are 0x400000, and divided by 2^23 that is 0.5. The
    /// last row sends 16-bit data through the extensible header.
    /// </summary>
    public static TheoryData<ushort, int, byte[], float[], bool> Formats => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127f / 128f], false },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767f / 32768f], false },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f], false },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], [-0.5f], false },
        { 3, 32, BitConverter.GetBytes(0.25f), [0.25f], false },
        { 1, 16, [0x00, 0x40], [0.5f], true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Sample_formats_decode_to_floats(ushort format, int bits, byte[] data, float[] expected, bool extensible)
    {
        var clip = WavFile.Decode(Wav(format, bits, 1, 8000, data, extensible));

        Assert.Equal(8000, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.Equal(expected.Length, clip.samples);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Data[i], 4);
    }

    /// <summary>
    /// Rounding to 16 bits may cost up to one step of 1/32767, while 32 bits must lose nothing
    /// beyond the small float margin.
    /// </summary>
    [Theory]
    [InlineData(16, 1f / 32767f)]
    [InlineData(32, 0f)]
    public void A_written_clip_reads_back(int bits, float tolerance)
    {
        var samples = new float[2 * 4410];
        // The two channels differ in level and sign, so swapped or mixed channels would show.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * (i % 2 == 0 ? 0.9f : -0.3f);
        var clip = AudioClip.FromSamples("stereo", samples, 2, 44100);

        var back = WavFile.Decode(WavFile.Encode(clip, bits));

        Assert.Equal((2, 44100, 4410), (back.channels, back.frequency, back.samples));
        Assert.Equal(0.1f, back.length, 5);
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - back.Data[i]) <= tolerance + 1e-6f);
    }

    /// <summary>
    /// The second text has valid RIFF and WAVE tags and an empty data chunk, but no format chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    public void Damaged_files_are_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Wav_resources_load_as_clips_and_a_broken_one_is_a_logged_miss()
    {
        using var e = new TestEngine();
        var folder = Path.Combine(e.DataFolder, "Resources", "Sounds");
        Directory.CreateDirectory(folder);
        WavFile.Write(Path.Combine(folder, "blip.wav"), AudioClip.FromSamples("x", new float[11025], 1, 22050));
        File.WriteAllText(Path.Combine(folder, "broken.wav"), "garbage");
        e.Context.GetSystem<AudioSystem>();
        var errors = new List<string>();
        e.Context.Log.MessageLogged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };

        var clip = Resources.Load<AudioClip>("Sounds/blip");
        var broken = Resources.Load<AudioClip>("Sounds/broken");

        Assert.NotNull(clip);
        // The name comes from the resource, not from the "x" the clip was made with.
        Assert.Equal("blip", clip.name);
        Assert.Equal(0.5f, clip.length, 4);
        // A broken file gives null and a logged error naming its path, not an exception to the
        // caller.
        Assert.Null(broken);
        Assert.Contains(errors, m => m.Contains("Sounds/broken"));
    }
}
