/*
 * Turns an array of colours into a PNG in memory. Encode filters the rows, compresses them as one
 * zlib stream and passes the pieces to Chunk, which frames them with a length, a type and a
 * checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Kitchenette.Tools.ShippedDataGen;

/// <summary>Writes 8-bit RGBA PNG files (top row first), with the "up" filter on every row.</summary>
public static class Png
{
    /// <summary>
    /// Expects at least width * height pixels, row by row, with components from 0 to 1; values
    /// outside that range are clamped by Byte.
    /// </summary>
    public static byte[] Encode(int width, int height, Vector4[] pixels)
    {
        // A row is one filter byte plus four bytes a pixel: 512 by 256 pixels need 256 * 2049 =
        // 524544 bytes.
        var raw = new byte[height * (1 + width * 4)];
        // Stays zero for the first row, as the format defines the row above it.
        var previous = new byte[width * 4];
        var row = new byte[width * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                row[x * 4] = Byte(c.X);
                row[x * 4 + 1] = Byte(c.Y);
                row[x * 4 + 2] = Byte(c.Z);
                row[x * 4 + 3] = Byte(c.W);
            }
            int at = y * (1 + width * 4);
            raw[at] = 2;
            // The difference wraps modulo 256 and the decoder adds it back: 10 - 20 is stored as
            // 246.
            for (int i = 0; i < row.Length; i++) raw[at + 1 + i] = (byte)(row[i] - previous[i]);
            (previous, row) = (row, previous);
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before ToArray, or the end of the compressed data would be
        // missing.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 6 is RGBA. The three bytes left at zero select the standard compression and
        // filter methods and no interlacing.
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and data but not the length, so the register from the type
        // is carried into the data and inverted only at the end.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(data, Crc32(head.AsSpan(4), 0xFFFFFFFF)) ^ 0xFFFFFFFF);
        s.Write(crc);
    }

    private static readonly uint[] Table = MakeTable();

    private static uint Crc32(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
