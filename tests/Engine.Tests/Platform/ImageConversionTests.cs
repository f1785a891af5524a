/*
 * Checks that ImageConversion turns PNG and JPEG bytes into textures and refuses bytes it can't
 * read. The tests make their input on the spot, decode it and compare size and pixels with what
 * went in. Texture rows count upwards from the bottom, so expected pixel positions are flipped
 * against the source picture.
 */
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Engine.Tests.Platform;

public class ImageConversionTests
{
    [Fact]
    public void A_png_decodes_with_row_zero_at_the_bottom()
    {
        var png = TestImages.Png(2, 3, (x, y) => y == 0 ? new Color(1, 0, 0, 1) : new Color(0, x, 1, 0.5f));
        var tex = ImageConversion.Decode(png);

        Assert.NotNull(tex);
        Assert.Equal((2, 3), (tex.width, tex.height));
        // The generator's y runs downwards, so its red row 0 lands in texture row 3 - 1 = 2. Its
        // row 2 lands in row 0, where alpha 0.5 becomes byte 128.
        Assert.Equal(Color.FromBytes(255, 0, 0), tex.GetPixel(1, 2));
        Assert.Equal(Color.FromBytes(0, 255, 255, 128), tex.GetPixel(1, 0));
    }

    [Fact]
    public void A_jpeg_decodes_too()
    {
        // Made with the same native library's encoder; a flat colour survives the lossy round trip.
        var image = Raylib_cs.Raylib.GenImageColor(16, 8, new Raylib_cs.Color(200, 40, 90, 255));
        var file = Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N") + ".jpg");
        Assert.True(Raylib_cs.Raylib.ExportImage(image, file), "the native library writes no JPEG");
        Raylib_cs.Raylib.UnloadImage(image);
        var jpeg = File.ReadAllBytes(file);
        File.Delete(file);

        var tex = ImageConversion.Decode(jpeg);

        Assert.Equal(".jpg", ImageConversion.Sniff(jpeg));
        Assert.NotNull(tex);
        Assert.Equal((16, 8), (tex.width, tex.height));
        var c = tex.GetPixel(8, 4);
        // JPEG is lossy, so red 200 and green 40 may each drift by 10.
        Assert.InRange(c.r * 255, 190, 210);
        Assert.InRange(c.g * 255, 30, 50);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Bytes_that_are_not_a_readable_image_give_nothing_and_leave_the_texture_alone(byte[] bytes)
    {
        var tex = new Texture2D(4, 4);
        // Empty input, a PNG signature followed by junk, and plain junk must fail the same way,
        // with null rather than an exception.
        Assert.Null(ImageConversion.Decode(bytes));
        Assert.False(ImageConversion.LoadImage(tex, bytes));
        Assert.Equal((4, 4), (tex.width, tex.height));
    }
}
