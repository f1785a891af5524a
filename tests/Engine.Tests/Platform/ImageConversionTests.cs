/*
 * Checks how ImageConversion turns PNG and JPEG bytes into textures, and what it does with bytes
 * it cannot or must not decode. Test images come from TestImages or from the native library's
 * encoder by way of a temporary file. The size tests separate reading the dimensions from the
 * header, which works at any size, from decoding, which stops at MaxSide per side. The last test
 * feeds altered bytes through the same Decode call.
 */
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Engine.Tests.Platform;

public class ImageConversionTests
{
    [Fact]
    public void A_png_decodes_with_row_zero_at_the_bottom()
    {
        // The generator's y = 0 is the picture's top row. It is red here and is expected at
        // texture row 2, the highest of three.
        var png = TestImages.Png(2, 3, (x, y) => y == 0 ? new Color(1, 0, 0, 1) : new Color(0, x, 1, 0.5f));
        var tex = ImageConversion.Decode(png);

        Assert.NotNull(tex);
        Assert.Equal((2, 3), (tex.width, tex.height));
        Assert.Equal(Color.FromBytes(255, 0, 0), tex.GetPixel(1, 2));
        // An alpha of 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(Color.FromBytes(0, 255, 255, 128), tex.GetPixel(1, 0));
    }

    [Fact]
    public void A_jpeg_decodes_too()
    {
        // Made with the same native library's encoder; a flat colour survives the lossy round trip.
        var image = Raylib_cs.Raylib.GenImageColor(16, 8, new Raylib_cs.Color(200, 40, 90, 255));
        var file = Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N") + ".jpg");
        // The native library picks the format from the file's extension, so the name must end in
        // .jpg.
        Assert.True(Raylib_cs.Raylib.ExportImage(image, file), "the native library writes no JPEG");
        Raylib_cs.Raylib.UnloadImage(image);
        var jpeg = File.ReadAllBytes(file);
        File.Delete(file);

        var tex = ImageConversion.Decode(jpeg);

        Assert.Equal(".jpg", ImageConversion.Sniff(jpeg));
        Assert.NotNull(tex);
        Assert.Equal((16, 8), (tex.width, tex.height));
        var c = tex.GetPixel(8, 4);
        Assert.InRange(c.r * 255, 190, 210);
        Assert.InRange(c.g * 255, 30, 50);
    }

    /// <summary>
    /// Three kinds of failure: no bytes, a complete PNG signature with nothing usable behind it,
    /// and bytes without a known signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Bytes_that_are_not_a_readable_image_give_nothing_and_leave_the_texture_alone(byte[] bytes)
    {
        var tex = new Texture2D(4, 4);
        Assert.Null(ImageConversion.Decode(bytes));
        Assert.False(ImageConversion.LoadImage(tex, bytes));
        Assert.Equal((4, 4), (tex.width, tex.height));
    }

    /// <summary>
    /// One side is a single pixel too long while the other is 1, so the limit is tested per side
    /// and not by area.
    /// </summary>
    [Theory]
    [InlineData(ImageConversion.MaxSide + 1, 1)]
    [InlineData(1, ImageConversion.MaxSide + 1)]
    public void An_image_declaring_more_pixels_than_the_limit_is_not_decoded(int width, int height)
    {
        var png = TestImages.Png(width, height, (_, _) => new Color(1, 1, 1, 1));
        // The size is still reported, which shows that the null below comes from the limit and not
        // from an unreadable file.
        Assert.Equal((width, height), ImageConversion.DeclaredSize(png));
        Assert.Null(ImageConversion.Decode(png));
        var file = Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, png);
        try { Assert.Null(TextureLoader.LoadFile(file)); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_huge_dimensions_of_a_forged_header_are_read_without_decoding()
    {
        // 12000 x 12000 in the header, followed by nothing the decoder could use.
        var png = TestImages.Png(1, 1, (_, _) => new Color(1, 0, 0, 1));
        // In a PNG the width stands at byte 16 and the height at byte 20, both big-endian, after
        // the 8-byte signature and the header chunk's length and type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 12000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 12000);
        Assert.Equal((12000, 12000), ImageConversion.DeclaredSize(png));
        Assert.False(ImageConversion.WithinLimits(png, out var why));
        Assert.Contains("12000x12000", why);
    }

    [Fact]
    public void A_jpeg_header_gives_its_size_and_an_image_at_the_limit_still_decodes()
    {
        var image = Raylib_cs.Raylib.GenImageColor(24, 10, new Raylib_cs.Color(200, 40, 90, 255));
        var file = Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N") + ".jpg");
        Assert.True(Raylib_cs.Raylib.ExportImage(image, file));
        Raylib_cs.Raylib.UnloadImage(image);
        var jpeg = File.ReadAllBytes(file);
        File.Delete(file);
        Assert.Equal((24, 10), ImageConversion.DeclaredSize(jpeg));
        // The limit is inclusive: a side of exactly MaxSide decodes.
        Assert.NotNull(ImageConversion.Decode(TestImages.Png(ImageConversion.MaxSide, 1, (_, _) => new Color(0, 0, 1, 1))));
    }

    [Fact]
    public void Mutated_images_never_throw_and_never_decode_beyond_the_limit()
    {
        var png = TestImages.Png(6, 5, (x, y) => new Color(x / 6f, y / 5f, 0.5f, 1));
        int ran = Mutator.Run(png, bytes =>
        {
            // Null is a fine outcome for an altered image; a texture larger than the limit is not.
            var tex = ImageConversion.Decode(bytes);
            if (tex != null) Assert.True(tex.width <= ImageConversion.MaxSide && tex.height <= ImageConversion.MaxSide);
        }, cases: 3000);
        // Guards against a pass in which hardly any case was tried.
        Assert.True(ran >= 300, $"only {ran} cases ran");
    }
}
