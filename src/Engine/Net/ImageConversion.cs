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
