/*
 * The pool under test lends one shadow target per camera, keyed by the camera object and stamped
 * with the frame number passed to For. Targets leave it in three ways: the camera asks for another
 * size, a new target is made while others have gone idle, or Release sweeps out old ones. The
 * tests pass frame numbers by hand, so no engine or graphics device is involved.
 */
namespace Kitchenette.Engine.Tests;

public class ShadowTargetPoolTests
{
    /// <summary>
    /// Records each target it hands to the pool, which lets a test tell reuse from creation by
    /// counting.
    /// </summary>
    private sealed class Maker
    {
        public readonly List<ShadowTarget> Made = new();

        public ShadowTarget? Create(int size)
        {
            var t = new ShadowTarget { Size = size };
            Made.Add(t);
            return t;
        }
    }

    [Fact]
    public void A_camera_keeps_its_map_while_it_draws_and_gets_a_new_one_at_another_size()
    {
        var maker = new Maker();
        var pool = new ShadowTargetPool(maker.Create);
        var cam = new object();
        var first = pool.For(cam, 1024, 1);
        for (int frame = 2; frame < 200; frame++) Assert.Same(first, pool.For(cam, 1024, frame));
        Assert.Single(maker.Made);

        var bigger = pool.For(cam, 2048, 200);
        Assert.NotSame(first, bigger);
        Assert.Equal(1, pool.Count);
        Assert.Equal(2048L * 2048, pool.Texels);
    }

    /// <summary>
    /// The new camera makes its map in frame 12. A map last drawn in frame 11 or 12 survives that,
    /// and one last drawn in frame 10 is freed.
    /// </summary>
    public static TheoryData<string, int, int> LevelChanges => new()
    {
        // What the old camera did, the frame it last drew, the maps held once the new camera has made its own.
        { "the old scene is gone: its map goes as the new one comes", 10, 1 },
        { "the old camera drew last frame: both are still drawing", 11, 2 },
        { "both draw this frame", 12, 2 },
    };

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void Making_a_map_frees_those_no_camera_drew_into_last_frame(string what, int oldLastDrew, int held)
    {
        var maker = new Maker();
        var pool = new ShadowTargetPool(maker.Create);
        var oldCam = new object();
        var old = pool.For(oldCam, 2048, oldLastDrew);
        pool.For(new object(), 1024, 12);
        Assert.True(pool.Count == held, what);
        Assert.Equal(held == 1 ? 1024L * 1024 : 1024L * 1024 + 2048L * 2048, pool.Texels);
        // Should the old camera draw again, it gets its own map back only if it was kept.
        Assert.Equal(held == 2, ReferenceEquals(old, pool.For(oldCam, 2048, 13)));
        // A kept map means two creations in all; a freed one means a third, when the old camera
        // comes back in frame 13.
        Assert.Equal(held == 2 ? 2 : 3, maker.Made.Count);
    }

    [Fact]
    public void The_sweep_frees_only_maps_idle_for_longer_than_it_keeps_them()
    {
        var pool = new ShadowTargetPool(new Maker().Create);
        var still = new object();
        var gone = new object();
        pool.For(gone, 1024, 0);
        pool.For(still, 1024, 0);
        // The camera that draws on reuses its map, so nothing is created that could free the idle
        // one early. It is left for Release to find.
        for (int frame = 1; frame <= 100; frame++) pool.For(still, 1024, frame);
        // At frame 100 one map has been idle for 100 frames, more than the 90 allowed, and the
        // other for 0. By frame 200 the second has been idle for 100 as well.
        pool.Release(100, 90);
        Assert.Equal(1, pool.Count);
        pool.Release(200, 90);
        Assert.Equal(0, pool.Count);
    }
}
