/*
 * Shared textures get their pixels from a delegate that runs on the first read, and several
 * textures can sit on one array. The tests follow that array: reads use it directly, while a
 * write, a fill or a resize must first give the texture pixels of its own. Comparing the source
 * with a fresh Picture afterwards shows whether a write leaked through.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kitchenette.Engine.Tests;

public class SharedTextureTests
{
    /// <summary>
    /// A 2x2 picture of four bytes per pixel, in which green 20 to 23 and blue 30 to 33 number the
    /// pixels. Each call builds a new array, so the result also serves as an untouched copy to
    /// compare with.
    /// </summary>
    private static byte[] Picture(byte r) => [r, 20, 30, 255, r, 21, 31, 255, r, 22, 32, 255, r, 23, 33, 255];

    [Fact]
    public void A_shared_picture_is_only_fetched_when_something_reads_it()
    {
        int fetched = 0;
        var picture = Picture(10);
        var t = Texture2D.Shared(2, 2, () => { fetched++; return picture; });

        Assert.False(t.HasPixels);
        Assert.Equal(0, fetched);
        Assert.Equal((2, 2), (t.width, t.height));

        // Pixel (1, 1) is number 1 * 2 + 1 = 3, hence green 23 and blue 33.
        Assert.Equal(Color.FromBytes(10, 23, 33, 255), t.GetPixel(1, 1));
        _ = t.Pixels.Length;
        Assert.True(t.HasPixels);
        Assert.Equal(1, fetched);
        // Reading works on the shared array itself, without a copy.
        Assert.True(Unsafe.AreSame(ref MemoryMarshal.GetReference(t.Pixels), ref picture[0]));
    }

    [Fact]
    public void Painting_on_one_texture_leaves_the_picture_and_its_other_textures_alone()
    {
        var picture = Picture(10);
        var a = Texture2D.Shared(2, 2, () => picture);
        var b = Texture2D.Shared(2, 2, () => picture);
        // Reading b first puts it on the shared array before a is painted, so a write in place
        // would show up in b.
        _ = b.Pixels.Length;

        a.SetPixel(0, 0, Color.white);
        // Byte 4 is the red of pixel (1, 0). The write through RawPixels must land in the same
        // private pixels that SetPixel has just painted.
        a.RawPixels[4] = 99;

        Assert.Equal(Picture(10), picture);
        Assert.Equal(Color.FromBytes(10, 20, 30, 255), b.GetPixel(0, 0));
        Assert.Equal(Color.white, a.GetPixel(0, 0));
        Assert.Equal(99, a.Pixels[4]);
    }

    [Fact]
    public void Fill_and_resize_give_the_texture_pixels_of_its_own()
    {
        var picture = Picture(10);
        var a = Texture2D.Shared(2, 2, () => picture);
        a.Fill(Color.black);
        Assert.Equal(Picture(10), picture);
        Assert.Equal(Color.black, a.GetPixel(1, 1));

        var b = Texture2D.Shared(2, 2, () => picture);
        b.Resize(3, 1);
        Assert.Equal(12, b.Pixels.Length);
        Assert.Equal(Picture(10), picture);
    }

    [Fact]
    public void A_picture_of_the_wrong_size_is_refused_when_fetched()
    {
        // A 4x4 texture needs 64 bytes and this picture has 16. Shared cannot know that yet, so
        // the error comes with the first read.
        var t = Texture2D.Shared(4, 4, () => Picture(1));
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
    }
}
