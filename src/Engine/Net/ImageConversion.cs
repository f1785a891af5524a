using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Decodes PNG and JPEG bytes into CPU textures. Works without a window (the decoder is plain CPU code),
/// so headless runs and worker threads can use it.
/// </summary>
public static class ImageConversion
{
    // The native decoder keeps a little global state; one decode at a time keeps it sound across threads.
    private static readonly Lock gate = new();
    private static bool quiet;

    /// <summary>The image format of the bytes by their signature: ".png", ".jpg" or null.</summary>
    public static string? Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == 0x50 && bytes[2] == 0x4E && bytes[3] == 0x47) return ".png";
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return ".jpg";
        return null;
    }

    /// <summary>Largest width or height decoded; a picture of the game never comes near it.</summary>
    public const int MaxSide = 4096;
    /// <summary>Largest number of pixels decoded (64 MB of RGBA).</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>
    /// The width and height a PNG or JPEG declares in its header, read without decoding; null when the header
    /// cannot be found. The decoder sizes its buffers from the same fields.
    /// </summary>
    public static (int width, int height)? DeclaredSize(ReadOnlySpan<byte> bytes)
    {
        var ext = Sniff(bytes);
        if (ext == ".png")
        {
            // Signature, then the IHDR chunk: length, type, width, height (big-endian).
            if (bytes.Length < 24 || bytes[12] != (byte)'I' || bytes[13] != (byte)'H' || bytes[14] != (byte)'D' || bytes[15] != (byte)'R') return null;
            return (BigEndian32(bytes[16..]), BigEndian32(bytes[20..]));
        }
        if (ext == ".jpg")
        {
            int i = 2;
            while (i + 4 <= bytes.Length)
            {
                if (bytes[i] != 0xFF) return null;
                byte marker = bytes[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                int length = (bytes[i + 2] << 8) | bytes[i + 3];
                bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
                if (frame)
                {
                    if (i + 9 > bytes.Length) return null;
                    return ((bytes[i + 7] << 8) | bytes[i + 8], (bytes[i + 5] << 8) | bytes[i + 6]);
                }
                if (marker == 0xDA || length < 2) return null;
                i += 2 + length;
            }
        }
        return null;
    }

    private static int BigEndian32(ReadOnlySpan<byte> b)
    {
        uint v = ((uint)b[0] << 24) | ((uint)b[1] << 16) | ((uint)b[2] << 8) | b[3];
        return v > int.MaxValue ? -1 : (int)v;
    }

    /// <summary>Whether bytes declare an image the decoder may take on (found, not empty, within the limits).</summary>
    public static bool WithinLimits(ReadOnlySpan<byte> bytes, out string why)
    {
        var size = DeclaredSize(bytes);
        why = "";
        if (size is not var (w, h)) { why = "no image header"; return false; }
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
        {
            why = $"declares {w}x{h} pixels, beyond the {MaxSide}x{MaxSide} limit";
            return false;
        }
        return true;
    }

    /// <summary>A new texture holding the image, or null when the bytes are not a readable PNG or JPEG.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "Image")
    {
        var t = new Texture2D(1, 1) { name = name };
        return LoadImage(t, bytes) ? t : null;
    }

    /// <summary>Replaces the texture's size and pixels with the image; false (texture unchanged) when unreadable.</summary>
    public static unsafe bool LoadImage(Texture2D texture, byte[] bytes)
    {
        var ext = Sniff(bytes);
        if (ext == null) return false;
        if (!WithinLimits(bytes, out var why))
        {
            Debug.LogWarning($"Image {texture.name} not decoded: {why}");
            return false;
        }
        int w, h;
        byte[] rgba;
        lock (gate)
        {
            if (!quiet)
            {
                // Every decode would print an information line otherwise (the window host uses the same level).
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                quiet = true;
            }
            Raylib_cs.Image image;
            fixed (byte* p = bytes)
            {
                var type = stackalloc sbyte[5];
                for (int i = 0; i < 4; i++) type[i] = (sbyte)ext[i];
                type[4] = 0;
                image = Raylib.LoadImageFromMemory(type, p, bytes.Length);
            }
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                if (image.Data != null) Raylib.UnloadImage(image);
                return false;
            }
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                w = image.Width;
                h = image.Height;
                rgba = new byte[w * h * 4];
                // The decoder gives the top row first; our textures keep row 0 at the bottom.
                var src = new ReadOnlySpan<byte>(image.Data, rgba.Length);
                int stride = w * 4;
                for (int y = 0; y < h; y++)
                    src.Slice((h - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        texture.Resize(w, h);
        rgba.CopyTo(texture.RawPixels, 0);
        texture.Apply();
        return true;
    }
}
