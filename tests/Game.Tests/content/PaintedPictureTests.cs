/*
 * Checks that textures of the same picture share one pixel buffer until one of them is written to.
 * Pictures come from FoodTextures by food, or from ProducePaint by a key and a painter function.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kitchenette.Content.Food;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Pictures;

/// <summary>Pictures painted once per process and shown by many textures.</summary>
public class PaintedPictureTests
{
    [Fact]
    public void Textures_of_one_food_inside_share_its_picture_until_one_is_painted_on()
    {
        using var e = new TestEngine();
        var a = FoodTextures.Inside(FoodID.Kiwi);
        var b = FoodTextures.Inside(FoodID.Kiwi);
        // The size is known before any pixels exist, so this must be checked ahead of the first
        // GetPixel.
        Assert.False(a.HasPixels);
        Assert.Equal((FoodTextures.InsideSize, FoodTextures.InsideSize), (a.width, a.height));

        var centre = a.GetPixel(FoodTextures.InsideSize / 2, FoodTextures.InsideSize / 2);
        // Compares the addresses of the first pixels, so equal but separate copies would fail.
        Assert.True(Unsafe.AreSame(ref MemoryMarshal.GetReference(a.Pixels), ref MemoryMarshal.GetReference(b.Pixels)));

        // Writing must give this texture its own copy; its sibling and textures made later keep
        // the old centre.
        a.SetPixel(FoodTextures.InsideSize / 2, FoodTextures.InsideSize / 2, Color.black);
        Assert.Equal(centre, b.GetPixel(FoodTextures.InsideSize / 2, FoodTextures.InsideSize / 2));
        Assert.Equal(centre, FoodTextures.Inside(FoodID.Kiwi).GetPixel(FoodTextures.InsideSize / 2, FoodTextures.InsideSize / 2));
        Assert.NotEqual(centre, a.GetPixel(FoodTextures.InsideSize / 2, FoodTextures.InsideSize / 2));
    }

    [Fact]
    public void A_skin_painted_once_reads_the_same_in_every_texture_that_shows_it()
    {
        var a = ProducePaint.PaintOnce("test stripes", 8, 4, (u, v) => new Color(u, v, 0.5f), "stripes");
        var b = ProducePaint.PaintOnce("test stripes", 8, 4, (u, v) => Color.black, "stripes");
        // The key describes the picture: the second painter is never asked.
        Assert.Equal(a.Pixels.ToArray(), b.Pixels.ToArray());
        var first = a.GetPixel(0, 0);
        // The painter gets pixel centres, so the first of 8 columns has u = 0.5 / 8 = 0.0625.
        Assert.Equal(0.5f / 8, first.r, 0.01f);
        Assert.Equal(0.5f, first.b, 0.01f);
    }
}
