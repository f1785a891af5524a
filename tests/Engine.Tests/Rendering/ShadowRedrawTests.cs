/*
 * These tests cover the decision on how much of a shadow map must be drawn again. A frame is
 * played as Begin with a view number, one Add per caster and then End, which compares the casters
 * with those of the frame before and answers None, Region or Whole. Drawn supplies a ShadowRedraw
 * that has had its first whole frame, so that later frames have something to be compared with.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class ShadowRedrawTests
{
    /// <summary>
    /// The key pairs a caster with itself across frames. A new State or new bounds under the same
    /// key count as a change.
    /// </summary>
    private static readonly (long Key, int State, Vector2 Min, Vector2 Max)[] Room =
    [
        (1, 10, new Vector2(0, 0), new Vector2(4, 4)),
        (2, 20, new Vector2(6, 6), new Vector2(7, 8)),
        (3, 30, new Vector2(-3, 1), new Vector2(-2, 2)),
    ];

    private static ShadowRedrawKind Frame(ShadowRedraw redraw, int view, (long Key, int State, Vector2 Min, Vector2 Max)[] casters,
        out Vector2 min, out Vector2 max)
    {
        redraw.Begin(view);
        foreach (var c in casters) redraw.Add(c.Key, c.State, c.Min, c.Max);
        return redraw.End(out min, out max);
    }

    /// <summary>
    /// The first frame uses view 7. Callers must pass 7 again to see None or Region, since another
    /// view number alone gives Whole.
    /// </summary>
    private static ShadowRedraw Drawn()
    {
        var redraw = new ShadowRedraw();
        Assert.Equal(ShadowRedrawKind.Whole, Frame(redraw, 7, Room, out _, out _));
        return redraw;
    }

    [Fact]
    public void A_new_map_is_drawn_whole_and_a_still_scene_not_again()
    {
        var redraw = Drawn();
        Assert.Equal(ShadowRedrawKind.None, Frame(redraw, 7, Room, out _, out _));
        // The same casters listed in another order are the same scene.
        Assert.Equal(ShadowRedrawKind.None, Frame(redraw, 7, Room.Reverse().ToArray(), out _, out _));
    }

    /// <summary>
    /// The expected area joins the old and new bounds of the changed casters. In the first row
    /// (6,6)-(7,8) and (8,6)-(9,9) give (6,6)-(9,9); in the last, casters 1 and 3 give
    /// (-3,0)-(4,4), while the unchanged caster 2 adds nothing.
    /// </summary>
    public static TheoryData<string, (long, int, Vector2, Vector2)[], Vector2, Vector2> Changes => new()
    {
        // What changed, the casters of the next frame, the area drawn again.
        { "moved: where it was and where it is", [Room[0], (2, 20, new Vector2(8, 6), new Vector2(9, 9)), Room[2]], new Vector2(6, 6), new Vector2(9, 9) },
        { "changed in place", [Room[0], Room[1], (3, 31, new Vector2(-3, 1), new Vector2(-2, 2))], new Vector2(-3, 1), new Vector2(-2, 2) },
        { "gone", [Room[0], Room[2]], new Vector2(6, 6), new Vector2(7, 8) },
        { "came", [.. Room, (4, 40, new Vector2(1, -5), new Vector2(2, -4))], new Vector2(1, -5), new Vector2(2, -4) },
        { "two apart: one area over both", [(1, 11, new Vector2(0, 0), new Vector2(4, 4)), Room[1], (3, 31, new Vector2(-3, 1), new Vector2(-2, 2))], new Vector2(-3, 0), new Vector2(4, 4) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_area_under_what_changed_is_drawn_again(string change, (long, int, Vector2, Vector2)[] next, Vector2 min, Vector2 max)
    {
        var redraw = Drawn();
        Assert.True(Frame(redraw, 7, next, out var from, out var to) == ShadowRedrawKind.Region, change);
        Assert.Equal(min, from);
        Assert.Equal(max, to);
        // Once drawn, the new scene holds still.
        Assert.Equal(ShadowRedrawKind.None, Frame(redraw, 7, next, out _, out _));
    }

    [Fact]
    public void A_new_light_view_or_a_map_left_undrawn_draws_it_whole()
    {
        var redraw = Drawn();
        Assert.Equal(ShadowRedrawKind.Whole, Frame(redraw, 8, Room, out _, out _));
        Assert.Equal(ShadowRedrawKind.None, Frame(redraw, 8, Room, out _, out _));
        // View and casters are the same as in the frame before, so Invalidate alone must bring
        // about the whole draw.
        redraw.Invalidate();
        Assert.Equal(ShadowRedrawKind.Whole, Frame(redraw, 8, Room, out _, out _));
    }

    [Fact]
    public void A_caster_gone_while_the_map_was_drawn_whole_is_not_drawn_again_later()
    {
        var redraw = Drawn();
        // Casters 2 and 3 vanish in the very frame the view changes. The whole draw must also take
        // them off the record, or the next frame would report a Region for them.
        Assert.Equal(ShadowRedrawKind.Whole, Frame(redraw, 9, [Room[0]], out _, out _));
        Assert.Equal(ShadowRedrawKind.None, Frame(redraw, 9, [Room[0]], out _, out _));
    }
}
