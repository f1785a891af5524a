using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Loads image files of the resources folder as <see cref="Texture2D"/>. Decoding is CPU-only, so it works
/// headless too. Pixels are stored bottom row first.
/// </summary>
public sealed class TextureLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public bool CanLoad(Type requested) => requested == typeof(Texture2D) || requested == typeof(Texture);

    public object? Load(string filePath, string resourcePath)
    {
        var tex = LoadFile(filePath);
        if (tex == null) return null;
        tex.name = Path.GetFileNameWithoutExtension(resourcePath);
        // Material textures tile ("_MainTex_ST"); sprites loaded for the interface keep clamped edges.
        tex.wrapMode = TextureWrapMode.Repeat;
        return tex;
    }

    /// <summary>Decodes an image file; null when it cannot be read.</summary>
    public static unsafe Texture2D? LoadFile(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        var head = ReadHead(filePath, 64 * 1024);
        if (ImageConversion.Sniff(head) != null && !ImageConversion.WithinLimits(head, out var why))
        {
            Debug.LogError($"Image not decoded: {filePath} {why}");
            return null;
        }
        var image = Raylib.LoadImage(filePath);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Debug.LogError($"Image could not be decoded: {filePath}");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return new Texture2D(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte[] ReadHead(string filePath, int count)
    {
        try
        {
            using var fs = File.OpenRead(filePath);
            var head = new byte[Math.Min(count, fs.Length)];
            fs.ReadExactly(head);
            return head;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
