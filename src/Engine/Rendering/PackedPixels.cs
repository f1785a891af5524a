using System.IO.Compression;

namespace Kitchenette.Engine;

/// <summary>
/// A picture's RGBA bytes kept deflated (the unpacked bytes are shared while anyone reads them). The game's pictures are painted in flat colours and soft gradients and
/// pack to a sixth of their size or less; unpacking one of 256 × 256 takes a fraction of a millisecond. Immutable,
/// so one packed picture may serve any number of textures on any thread.
/// </summary>
public sealed class PackedPixels
{
    private readonly byte[] packed;
    private readonly object gate = new();
    private WeakReference<byte[]>? unpacked;

    private PackedPixels(byte[] packed, int length)
    {
        this.packed = packed;
        Length = length;
    }

    /// <summary>Bytes the picture has unpacked.</summary>
    public int Length { get; }

    /// <summary>Bytes it takes packed.</summary>
    public int PackedLength => packed.Length;

    public static PackedPixels Pack(ReadOnlySpan<byte> pixels)
    {
        var stream = new MemoryStream(Math.Max(64, pixels.Length / 8));
        using (var deflate = new DeflateStream(stream, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(pixels);
        return new PackedPixels(stream.ToArray(), pixels.Length);
    }

    /// <summary>A fresh array with the picture's bytes.</summary>
    public byte[] Unpack()
    {
        var pixels = new byte[Length];
        UnpackInto(pixels);
        return pixels;
    }

    /// <summary>
    /// The unpacked bytes, one array for everyone who reads them at the same time (never write to it). Once nobody
    /// holds it any more it is collected, and the next reader unpacks the picture again.
    /// </summary>
    public byte[] Shared()
    {
        lock (gate)
        {
            if (unpacked != null && unpacked.TryGetTarget(out var pixels)) return pixels;
            pixels = Unpack();
            unpacked = new WeakReference<byte[]>(pixels);
            return pixels;
        }
    }

    public void UnpackInto(Span<byte> destination)
    {
        if (destination.Length != Length) throw new ArgumentException($"The picture has {Length} bytes, not {destination.Length}.");
        using var deflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
        deflate.ReadExactly(destination);
    }
}
