/*
 * Sealed textures that nobody reads have their pixels packed away and unpacked again on the next
 * read, and these tests check when that happens and what it must not disturb. Time is counted in
 * engine steps: Idle steps without touching a texture, and a read starts the wait again. HasPixels
 * tells whether the raw bytes are in memory, so it is checked before any pixel is read. Pixels a
 * texture may write to stay in memory; only sealed or packed sources rest.
 */
namespace Kitchenette.Engine.Tests;

public class TexturesAtRestTests
{
    /// <summary>A picture like the game's: flat areas with a soft edge between them.</summary>
    private static Texture2D Painted(int size, string name = "picture")
    {
        var t = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, x + y < size ? new Color(0.9f, 0.5f, 0.2f, 1f) : new Color(0.2f, 0.3f, 0.8f, (float)y / size));
        t.Apply();
        return t;
    }

    /// <summary>The colour of the pictures' flat corner, as stored.</summary>
    private static readonly Color Orange = Painted(2).GetPixel(0, 0);

    /// <summary>
    /// Nothing here reads a texture, since a read would restart its idle count.
    /// </summary>
    private static void Idle(TestEngine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.Step();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(256 * 256 * 4)]
    public void Packed_pixels_come_back_byte_for_byte(int length)
    {
        var rng = new Random(length);
        // Of every 977 bytes, 600 hold the value 200 and 377 are noise. The generator is seeded
        // with the length, so a failing case repeats exactly.
        var pixels = new byte[length];
        // Runs of one byte, with noise in between, as painted pictures have.
        for (int i = 0; i < length; i++) pixels[i] = (byte)(i % 977 < 600 ? 200 : rng.Next(256));
        var packed = PackedPixels.Pack(pixels);
        Assert.Equal(length, packed.Length);
        Assert.Equal(pixels, packed.Unpack());
        // The target must match the length exactly; one byte too many is refused as well.
        Assert.Throws<ArgumentException>(() => packed.UnpackInto(new byte[length + 1]));
    }

    [Fact]
    public void A_sealed_picture_rests_when_idle_and_reads_back_the_same()
    {
        using var e = new TestEngine();
        var t = Painted(64);
        // A copy is needed here, because the array behind Pixels is let go when the texture rests.
        var before = t.Pixels.ToArray();
        int version = t.Version;
        t.Seal();

        // Half the limit is too short to rest. The next full IdleFrames carries the total to one
        // and a half times the limit.
        Idle(e, TexturesAtRest.IdleFrames / 2);
        Assert.True(t.HasPixels);
        Idle(e, TexturesAtRest.IdleFrames);
        Assert.False(t.HasPixels);
        var rest = e.Context.GetSystem<TexturesAtRest>();
        // The counter adds up raw sizes, here 64 * 64 * 4 = 16384 bytes, not packed ones. That
        // lets the last check see a second packing, which would double it.
        Assert.Equal(before.Length, rest.BytesPacked);

        Assert.Equal(before, t.Pixels.ToArray());
        Assert.Equal(Orange, t.GetPixel(0, 0));
        // Resting is not a change: nothing is uploaded again for it.
        Assert.Equal(version, t.Version);

        // A second rest lets the bytes go without packing them again.
        Idle(e, TexturesAtRest.IdleFrames + 2);
        Assert.False(t.HasPixels);
        Assert.Equal(before.Length, rest.BytesPacked);
    }

    [Fact]
    public void A_picture_being_read_does_not_rest()
    {
        using var e = new TestEngine();
        var t = Painted(16);
        t.Seal();
        for (int i = 0; i < TexturesAtRest.IdleFrames * 3; i++)
        {
            _ = t.GetPixel(1, 1);
            e.Step();
        }
        Assert.True(t.HasPixels);
    }

    [Fact]
    public void Writing_to_a_rested_picture_unseals_it_and_keeps_the_writes()
    {
        using var e = new TestEngine();
        var t = Painted(32);
        t.Seal();
        Idle(e, TexturesAtRest.IdleFrames + 2);
        Assert.False(t.HasPixels);

        // One pixel is written while the raw bytes are gone, so the rest must be unpacked first;
        // the Orange check at the end would fail if they were not.
        t.SetPixel(3, 4, Color.black);
        t.Apply();
        Assert.False(t.IsSealed);
        Idle(e, TexturesAtRest.IdleFrames * 2);
        // Its own pixels again: a writer may hold on to them, so they never rest.
        Assert.True(t.HasPixels);
        Assert.Equal(Color.black, t.GetPixel(3, 4));
        Assert.Equal(Orange, t.GetPixel(0, 0));
    }

    [Fact]
    public void Unsealed_and_shared_raw_pictures_keep_their_pixels()
    {
        using var e = new TestEngine();
        var own = Painted(16);
        var picture = Painted(16).Pixels.ToArray();
        var shared = Texture2D.Shared(16, 16, () => picture);
        // The read brings the pixels in. Without it HasPixels would be false from the start and
        // the check below would prove nothing.
        _ = shared.Pixels.Length;
        Idle(e, TexturesAtRest.IdleFrames * 2);
        Assert.True(own.HasPixels);
        Assert.True(shared.HasPixels);
    }

    [Fact]
    public void Textures_sharing_a_packed_picture_read_one_copy_and_paint_on_their_own()
    {
        using var e = new TestEngine();
        var packed = PackedPixels.Pack(Painted(16).Pixels);
        int fetched = 0;
        var a = Texture2D.Shared(16, 16, () => { fetched++; return packed; });
        var b = Texture2D.Shared(16, 16, () => packed);

        // Comparing references, not contents, shows that both textures read one unpacked array.
        Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(a.Pixels),
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(b.Pixels)));
        a.SetPixel(0, 0, Color.white);
        Assert.Equal(Orange, b.GetPixel(0, 0));
        Assert.Equal(Color.white, a.GetPixel(0, 0));

        // Only b can rest: it still reads the packed picture, while a has had pixels of its own
        // since it was painted.
        Idle(e, TexturesAtRest.IdleFrames + 2);
        Assert.False(b.HasPixels);
        Assert.True(a.HasPixels);
        Assert.Equal(Orange, b.GetPixel(0, 0));
        Assert.Equal(1, fetched);
    }

    [Fact]
    public void The_sweep_packs_a_bounded_amount_per_frame()
    {
        using var e = new TestEngine();
        var rest = e.Context.GetSystem<TexturesAtRest>();
        // Four pictures of 256 KB each: at most two are packed in one frame.
        var pictures = Enumerable.Range(0, 4).Select(i => Painted(256, "p" + i)).ToList();
        foreach (var p in pictures) p.Seal();
        // This brings the pictures to the edge of the limit. Some may have been packed already, so
        // the test measures the difference made by one more step and not the total.
        Idle(e, TexturesAtRest.IdleFrames);
        int before = pictures.Count(p => !p.HasPixels);
        e.Step();
        int after = pictures.Count(p => !p.HasPixels);
        Assert.InRange(after - before, 1, 2);
        Idle(e, 4);
        Assert.All(pictures, p => Assert.False(p.HasPixels));
        Assert.Equal(4, rest.Rested);
    }

    [Fact]
    public void Pictures_no_longer_referenced_are_forgotten()
    {
        using var e = new TestEngine();
        var rest = e.Context.GetSystem<TexturesAtRest>();
        // The textures are made in a method of their own so that no local here keeps them alive
        // through the collection. The count can reach 0 only if the system itself does not hold
        // them strongly.
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Idle(e, 2);
        Assert.Equal(0, rest.Count);

        static void MakeGarbage()
        {
            for (int i = 0; i < 10; i++) Painted(8).Seal();
        }
    }

    [Fact]
    public void A_picture_made_on_a_worker_keeps_its_pixels_and_adds_no_system()
    {
        using var e = new TestEngine();
        var packed = PackedPixels.Pack(Painted(8).Pixels);
        (Texture2D t, Texture2D own) made = (null!, null!);
        var worker = new Thread(() =>
        {
            var t = Texture2D.Shared(8, 8, () => packed);
            var own = Painted(8);
            own.Seal();
            _ = t.Pixels.Length;
            made = (t, own);
        });
        worker.Start();
        // Join ends the worker before made is read, so the test thread sees both textures
        // complete.
        worker.Join();
        // FindSystem answers null when the system is absent, which shows that sealing and reading
        // on the worker did not create one.
        Assert.Null(e.Context.FindSystem<TexturesAtRest>());
        Idle(e, TexturesAtRest.IdleFrames * 2);
        Assert.True(made.t.HasPixels);
        Assert.True(made.own.HasPixels);
        Assert.Equal(Orange, made.t.GetPixel(0, 0));
    }
}
