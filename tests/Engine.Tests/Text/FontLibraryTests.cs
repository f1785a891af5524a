/*
 * Checks how fonts are found, loaded, measured and refused. The tests open a TestEngine before
 * they read FontLibrary.current, and copy font files into its data folder, which Dispose deletes
 * again. Measurements are compared between two ways of opening the same font, so no advance width
 * is written down as a number.
 */
namespace Kitchenette.Engine.Tests.Text;

public class FontLibraryTests
{
    [Fact]
    public void Default_font_is_dejavu_with_latin_and_cyrillic()
    {
        using var e = new TestEngine();
        var font = FontLibrary.current.Default;
        Assert.Equal("DejaVu Sans", font.familyName);
        Assert.True(font.HasCharacters("Hello, Привет!"));
        Assert.NotNull(font.boldFont);
        Assert.True(font.GetAdvance('W', 40) > font.GetAdvance('i', 40));
        Assert.True(font.GetLineHeight(40) > 40);
    }

    [Fact]
    public void A_face_of_a_collection_becomes_a_standalone_font_with_the_same_metrics()
    {
        using var e = new TestEngine();
        var cjk = FontLibrary.current.FontFor("汉字");
        Assert.True(cjk.HasCharacters("汉字"));
        // These bytes must stand alone: FromBytes is given no face index, so a whole collection
        // could open as another face with other metrics.
        var bytes = cjk.RasterFile!;
        var again = Font.FromBytes(bytes, "copy");
        Assert.Equal(cjk.familyName, again.familyName);
        foreach (var c in "A汉字")
            Assert.Equal(cjk.GetAdvance(c, 40), again.GetAdvance(c, 40));
    }

    [Fact]
    public void A_font_from_a_file_measures_without_holding_the_file_and_reads_it_again_to_draw()
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataFolder, "Copy.ttf");
        File.Copy(FontLibrary.current.FindFile("DejaVuSans.ttf")!, path);
        var font = Font.Load(path)!;
        var inMemory = Font.FromBytes(File.ReadAllBytes(path), "in memory");
        // The loaded font holds no file bytes, so the comparisons below test what it kept for
        // mapping and measuring.
        Assert.Null(font.Bytes);

        // Every character of the basic plane maps and measures as it does with the whole file at hand.
        for (int cp = 32; cp <= 0xFFFF; cp++)
        {
            // 0xD800 to 0xDFFF are surrogate halves, not characters.
            if (cp is >= 0xD800 and <= 0xDFFF) continue;
            Assert.Equal(inMemory.HasCharacter(cp), font.HasCharacter(cp));
        }
        foreach (var c in "AWiЖ€")
            Assert.Equal(inMemory.GetAdvance(c, 40), font.GetAdvance(c, 40));
        Assert.Equal(new FileInfo(path).Length, font.RasterFile!.Length);

        // A second instance, whose RasterFile has not been read before the file goes: it still
        // maps characters, but its raster bytes become null instead of an exception.
        var gone = Font.Load(path)!;
        File.Delete(path);
        Assert.True(gone.HasCharacter('Ж'));
        Assert.Null(gone.RasterFile);
    }

    [Fact]
    public void Fonts_are_found_by_family_and_file_name_and_missing_ones_are_null()
    {
        using var e = new TestEngine();
        var lib = FontLibrary.current;
        // Same, not Equal: both names must lead to one instance.
        Assert.Same(lib.Find("DejaVu Sans"), lib.Find("DejaVuSans.ttf"));
        Assert.Equal("Bold", lib.Find("DejaVu Sans", bold: true)!.styleName);
        Assert.Null(lib.Find("No Such Font Family"));
        Assert.Null(Font.Load(Path.Combine(e.DataFolder, "missing.ttf")));
    }

    [Fact]
    public void A_file_that_is_no_font_is_refused()
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataFolder, "bad.ttf");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
        Assert.Null(Font.Load(path));
        // The two ways in refuse differently: Load returns null, FromBytes throws.
        Assert.Throws<InvalidDataException>(() => Font.FromBytes(new byte[64], "zeros"));
    }

    [Fact]
    public void Fonts_load_as_resources()
    {
        using var e = new TestEngine();
        var src = FontLibrary.current.FindFile("DejaVuSans.ttf")!;
        var dir = Path.Combine(e.DataFolder, "Resources", "Fonts");
        Directory.CreateDirectory(dir);
        File.Copy(src, Path.Combine(dir, "Body.ttf"));
        // The path is relative to Resources and leaves out the extension.
        var font = Resources.Load<Font>("Fonts/Body");
        Assert.NotNull(font);
        Assert.True(font.HasCharacter('Ж'));
    }
}
