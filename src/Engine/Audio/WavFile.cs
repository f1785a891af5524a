/*
 * Turns WAV bytes into clips of float samples, and clips back into WAV bytes. Decode is the full
 * parser: it walks the chunks, checks the format, then converts the payload; Read hands it a whole
 * file at once. ReadDeferred first lets TryLayout find channels, rate and frame count in the head
 * of the file and leaves Decode to a callback, but decodes at once when the head is not enough.
 * Encode goes the other way with a fixed 44-byte header, and Write stores its result. The class
 * keeps no state between calls.
 */
using System.Buffers.Binary;

namespace Kitchenette.Engine;

/// <summary>
/// Reads and writes RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32- or 64-bit floats (plain or
/// "extensible" headers) are read; clips are written as 16-bit PCM or 32-bit float.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// Reads a WAV file's layout from its first bytes and returns a clip that decodes the samples on first use.
    /// Throws <see cref="InvalidDataException"/> when the file is not one we can read.
    /// </summary>
    public static AudioClip ReadDeferred(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] head;
        using (var fs = File.OpenRead(path))
        {
            // Capped at the file's length because ReadExactly throws when the stream ends before
            // the buffer is full.
            head = new byte[(int)Math.Min(fs.Length, 4096)];
            fs.ReadExactly(head);
            long total = fs.Length;
            // The callback keeps only the path and name and reads the whole file again, so the
            // file must still be there, with the same layout, when the samples are first needed.
            if (TryLayout(head, total, out int channels, out int rate, out int frames))
                return AudioClip.Deferred(name, channels, rate, frames, () => Decode(File.ReadAllBytes(path), name).Data.ToArray());
        }
        // Reached when the head does not settle the layout, for example with an extensible header
        // or a data chunk that starts beyond the first 4096 bytes. Decode then either handles the
        // file in full or throws the specific error.
        return Decode(File.ReadAllBytes(path), name);
    }

    /// <summary>The format and length from a file's head, when its data chunk starts within it.</summary>
    private static bool TryLayout(ReadOnlySpan<byte> head, long fileLength, out int channels, out int rate, out int frames)
    {
        channels = rate = frames = 0;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int pos = 12, bits = 0, format = -1;
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (body + 16 > head.Length) return false;
                var f = head[body..];
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // An extensible header fails here, since its real format code is not read in this
                // method. So does a data chunk that comes before the format chunk, because format
                // is still -1.
                if (format != FormatPcm && format != FormatFloat) return false;
                if (channels < 1 || channels > 8 || rate < 1000 || rate > 384000 || bits < 8) return false;
                // The chunk's size may exceed what the file holds, so the real file length limits
                // it. With 176400 bytes left, 16-bit stereo takes 4 bytes a frame and gives 44100
                // frames, even if the header claims more.
                long available = Math.Min(size, fileLength - body);
                frames = (int)(available / (bits / 8 * channels));
                return true;
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // 5-byte chunk moves the position by 8 + 5 + 1.
            pos = body + (int)size + (int)(size & 1);
        }
        return false;
    }

    /// <summary>Decodes a WAV file; throws <see cref="InvalidDataException"/> when the bytes are not one we can read.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name = "Clip")
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");
        int pos = 12;
        // A format of -1 means no format chunk has been seen yet; both the loop's early exit and
        // the check after it rely on that.
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> payload = default;
        bool haveData = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // Streaming writers leave the size at its maximum; take what is there.
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("The format chunk is too short.");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // An extensible header carries its real format code in the first two bytes of
                    // the sub-format field at offset 24, hence the minimum of 26 bytes.
                    if (available < 26) throw new InvalidDataException("The extensible format chunk is too short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                payload = bytes.Slice(body, available);
                haveData = true;
                // If the data came first, the walk goes on to look for the format chunk; the
                // payload is only sliced here and gets converted after the loop.
                if (format >= 0) break;
            }
            pos = body + available + (int)(size & 1);
            // A chunk cut short by the end of the file has nothing after it.
            if (available < size) break;
        }
        if (format < 0) throw new InvalidDataException("The file has no format chunk.");
        if (!haveData) throw new InvalidDataException("The file has no data chunk.");
        if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels are not supported.");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"A rate of {rate} Hz is not supported.");
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"Sample format {format} with {bits} bits is not supported.");

        int width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unused.
        int frames = payload.Length / (width * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = payload.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value becomes exactly -1.
            // 8-bit samples are unsigned with silence at 128. The 24-bit case shifts up and back
            // down by 8 to spread the sign bit: bytes 00 00 80 form 0x800000, which becomes
            // -8388608 and then -1. Float samples keep their stored value, even outside [-1, 1].
            samples[i] = (bits, isFloat) switch
            {
                (8, false) => (s[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, false) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    /// <summary>The clip as a WAV file: 16-bit PCM (samples clamped to [-1, 1]) or, with 32, float.</summary>
    public static byte[] Encode(AudioClip clip, int bitsPerSample = 16)
    {
        if (bitsPerSample is not (16 or 32)) throw new ArgumentOutOfRangeException(nameof(bitsPerSample), "16-bit PCM or 32-bit float.");
        var src = clip.Data;
        int width = bitsPerSample / 8;
        int dataBytes = src.Length * width;
        // The 44 bytes are 12 for the RIFF header, 24 for the format chunk and 8 for the data
        // chunk's header. Samples are 2 or 4 bytes wide, so the data length is even and needs no
        // pad byte.
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // This size leaves out the first 8 bytes of the file: 200 data bytes make a 244-byte file
        // and a value of 236 here.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], bitsPerSample == 32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)clip.frequency);
        // Bytes per second, then bytes per frame below: 44100 Hz stereo at 16 bits gives 176400
        // and 4.
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(clip.frequency * clip.channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)bitsPerSample);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataBytes);
        var d = b[44..];
        for (int i = 0; i < src.Length; i++)
        {
            if (bitsPerSample == 32) BinaryPrimitives.WriteSingleLittleEndian(d[(i * 4)..], src[i]);
            else
            {
                // The same scale as reading (1/32768), so a round trip moves a sample by at most half a step.
                float v = MathF.Round(src[i] * 32768f);
                // A sample of 1.0 scales to 32768, one more than a short can hold, so it is stored
                // as 32767; -1.0 fits exactly as -32768.
                BinaryPrimitives.WriteInt16LittleEndian(d[(i * 2)..], (short)Math.Clamp(v, -32768f, 32767f));
            }
        }
        return bytes;
    }

    /// <summary>Writes the clip to a file (through a temporary file and a rename).</summary>
    public static void Write(string path, AudioClip clip, int bitsPerSample = 16) => AtomicFile.WriteAllBytes(path, Encode(clip, bitsPerSample));
}
