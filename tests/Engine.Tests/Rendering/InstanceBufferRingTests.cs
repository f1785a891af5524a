/*
 * Checks how InstanceBufferRing places draws one after another in a shared buffer and when it asks
 * for a fresh one. Each draw calls Reserve with its size and frame number, uses Offset, then calls
 * Advance with the same size; the order matters, as Advance moves the place where the next draw
 * goes.
 */
namespace Kitchenette.Engine.Tests;

public class InstanceBufferRingTests
{
    /// <summary>Plays frames that each make the same draws; returns how many fresh buffers were made.</summary>
    private static int Play(InstanceBufferRing ring, int firstFrame, int frames, params int[] drawBytes)
    {
        int fresh = 0;
        for (int f = firstFrame; f < firstFrame + frames; f++)
            foreach (int bytes in drawBytes)
            {
                // True means that the caller needs a new buffer of Capacity bytes.
                if (ring.Reserve(bytes, f)) fresh++;
                Assert.True(ring.Offset + bytes <= ring.Capacity);
                ring.Advance(bytes);
            }
        return fresh;
    }

    [Fact]
    public void A_long_run_of_alike_frames_keeps_the_buffer_size_of_its_busiest_frame()
    {
        var ring = new InstanceBufferRing();
        Play(ring, 0, 100, 20_000, 30_000);
        int afterShortRun = ring.Capacity;
        int fresh = Play(ring, 100, 10_000, 20_000, 30_000);

        Assert.Equal(afterShortRun, ring.Capacity);
        // 20,224 is 79 * 256, where the second draw starts after 20,000 bytes, so the cap is about
        // two frames' worth.
        Assert.True(ring.Capacity <= 2 * (20_224 + 30_000) + InstanceBufferRing.Alignment, $"capacity {ring.Capacity}");
        Assert.True(fresh > 0, "a full buffer is replaced rather than written over while in use");
    }

    [Fact]
    public void A_frame_that_needs_more_than_the_buffer_holds_gets_a_larger_one()
    {
        var ring = new InstanceBufferRing();
        Play(ring, 0, 10, 1_000);
        Assert.Equal(InstanceBufferRing.MinCapacity, ring.Capacity);

        // Both draws belong to one frame, so the buffer must have room for their sum.
        Play(ring, 10, 1, 200_000, 200_000);
        Assert.True(ring.Capacity >= 400_000, $"capacity {ring.Capacity}");
    }

    [Fact]
    public void Offsets_stay_aligned_for_the_attribute_pointers()
    {
        var ring = new InstanceBufferRing();
        for (int i = 0; i < 50; i++)
        {
            // 80 is no multiple of 256, so Offset has to be rounded up between draws.
            ring.Reserve(80 * (i + 1), 0);
            Assert.Equal(0, ring.Offset % InstanceBufferRing.Alignment);
            ring.Advance(80 * (i + 1));
        }
    }
}
