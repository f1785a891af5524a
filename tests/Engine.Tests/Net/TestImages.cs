/*
 * Builds PNG bytes from a colour function, so a test knows the pixels a decoder should find. Png
 * lays out the rows, compresses them and wraps the header, data and end marker with Chunk, which
 * adds each one's length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kitchenette.Engine.Tests.Net;

/// <summary>Writes small PNG files for tests (8-bit RGBA, no filtering), independent of the decoder under test.</summary>
public static class TestImages
{
    /// <summary>A PNG whose pixel (x, y), y counted from the top row, has the given colour.</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter type byte; 0 means the bytes are stored as they are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                raw.WriteByte(B(c.r));
                raw.WriteByte(B(c.g));
                raw.WriteByte(B(c.b));
                raw.WriteByte(B(c.a));
            }
        }
        var z = new MemoryStream();
        // The compressor must be closed before z is read, because closing writes out the last data
        // and the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // 8 bits per channel and colour type 6, which is RGBA. The three bytes left at zero select
        // the standard compression and filtering, and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Rounds to the nearest step, so 0.25 × 255 = 63.75 becomes 64; values outside 0 to 1 are
    /// clamped.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        var crcInput = new byte[4 + data.Length];
        head.AsSpan(4).CopyTo(crcInput);
        data.CopyTo(crcInput, 4);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
