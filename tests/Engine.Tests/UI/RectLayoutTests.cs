/*
 * Checks how rectangles resolve from anchors, pivot, offsets and canvas scale to final positions.
 * The tests build a small scene in their own TestEngine, run a frame where the layout has to
 * settle, and compare world corners or local rects with hand-computed values. The default screen
 * is 540 x 960 and the canvas reference 1080 x 1920, so the scale is 0.5 and corner pixels are
 * doubled to get back to canvas units. Corners come in the order bottom-left, top-left, top-right,
 * bottom-right.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The blend is 2^lerp(log2(w / 1080), log2(h / 1920), match). For 1080 x 960 the two logs are
    /// 0 and -1, so a match of 0.5 gives 2^-0.5 = 0.7071, not the plain average 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 1f, 0.5f)]
    // A wider screen: matching the width scales by the width, the height by the height, half way in log space in between.
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Scale_factor_matches_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var e = new TestEngine();
        // The resolution has to be set before the canvas is created, because the scale factor is
        // asserted before any frame has run.
        Screen.SetResolution(w, h);
        var canvas = UIFactory.CreateCanvas("Canvas", 0, null, match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        e.Step();
        var size = canvas.rectTransform.rect.size;
        // Canvas size times scale must give the screen back: 1080 x 960 at scale 0.5 is a canvas
        // of 2160 x 1920 units.
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
    }

    [Fact]
    public void Screen_canvas_units_map_to_screen_pixels()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var box = UiTestKit.Box(canvas.transform, "Box", 100, 200, 300, 400);
        e.Step();
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        // 540 x 960 screen, scale 0.5: canvas (100, 200) is pixel (50, 100).
        Assert.Equal(new Vector3(50, 100, 0), corners[0]);
        Assert.Equal(new Vector3(50, 300, 0), corners[1]);
        // The far corner is position plus size, then halved: (100 + 300, 200 + 400) = (400, 600)
        // becomes (200, 300).
        Assert.Equal(new Vector3(200, 300, 0), corners[2]);
        Assert.Equal(new Vector3(200, 100, 0), corners[3]);
    }

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta; the pivot point is its place
    /// within the anchor span plus anchoredPosition. In the second row the size is 1080 - 100 = 980
    /// by 1920 - 200 = 1720, the pivot lands at (540 + 10, 960 - 20) = (550, 940), and taking off
    /// half the size gives the minimum (60, 80).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in canvas units (1080 x 1920, origin bottom-left)
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(10, -20), new(-100, -200), new Rect(60, 80, 980, 1720) },
        { new(1, 1), new(1, 1), new(1, 1), new(-40, -40), new(200, 100), new Rect(840, 1780, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, -30), new(200, 100), new Rect(30, 1790, 200, 100) },
        { new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 50), new(400, 120), new Rect(340, 50, 400, 120) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(100, 100), new Rect(540, 960, 100, 100) },
        // Stretched horizontally along the top edge, fixed height.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 150), new Rect(20, 1760, 1040, 150) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Rect expected)
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var rt = UIFactory.CreateRect(canvas.transform, "R");
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = pos;
        e.Step();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Back to canvas units (scale 0.5).
        var min = new Vector2(corners[0].X, corners[0].Y) * 2f;
        // Corner 2 is diagonally opposite corner 0, so these two are enough to fix an unrotated
        // rectangle.
        var max = new Vector2(corners[2].X, corners[2].Y) * 2f;
        Assert.Equal(expected.xMin, min.X, 3);
        Assert.Equal(expected.yMin, min.Y, 3);
        Assert.Equal(expected.xMax, max.X, 3);
        Assert.Equal(expected.yMax, max.Y, 3);
        // The rect is already in canvas units and needs no doubling, unlike the corners.
        Assert.Equal(expected.width, rt.rect.width, 3);
        Assert.Equal(expected.height, rt.rect.height, 3);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var rt = UIFactory.CreateRect(canvas.transform, "R");
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // With the default stretched anchors the width is 1080 - 10 - 30 = 1040 and the height
        // 1920 - 20 - 40 = 1860. The rect is measured from the centred pivot, so its minimum is
        // minus half the size. No frame has run, so the setters must take effect at once.
        Assert.Equal(new Rect(-1040 / 2f, -1860 / 2f, 1040, 1860), rt.rect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.rect.width, 3);
        // The anchors still span the full 1080, so sizeDelta has to hold the difference, -580, to
        // leave a width of 500.
        Assert.Equal(500 - 1080, rt.sizeDelta.X, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var rt = UiTestKit.Box(canvas.transform, "Box", 100, 100, 50, 50);
        e.Step();
        // World units of an overlay canvas are screen pixels: 20 px right is 40 canvas units.
        rt.transform.position += new Vector3(20, 10, 0);
        e.Step();
        // The move of (20, 10) pixels is (40, 20) units at scale 0.5, added to the starting (100,
        // 100).
        Assert.Equal(new Vector2(140, 120), rt.anchoredPosition);
        // Now the other direction: with anchor and pivot both at the bottom-left, an anchored
        // position of zero must put the transform at the screen origin.
        rt.anchoredPosition = new Vector2(0, 0);
        e.Step();
        Assert.Equal(new Vector3(0, 0, 0), rt.transform.position);
    }

    [Fact]
    public void Parent_resize_moves_anchored_children()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var panel = UiTestKit.Box(canvas.transform, "Panel", 0, 0, 400, 400);
        // Anchor and pivot are both the top-right corner, so the child's position is the parent's
        // corner plus (-10, -10), whatever the child's own size.
        var corner = UIFactory.CreateRect(panel.transform, "TopRight", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));
        e.Step();
        // The panel's pivot is its bottom-left, so the local position counts from there: 400 - 10
        // = 390 on both axes.
        Assert.Equal(new Vector2(390, 390), new Vector2(corner.transform.localPosition.X, corner.transform.localPosition.Y));
        panel.sizeDelta = new Vector2(600, 300);
        e.Step();
        var c = new Vector3[4];
        corner.GetWorldCorners(c);
        // The panel sits at the canvas origin, so its local units equal canvas units. The new
        // corner (600, 300) less 10 on each axis gives (590, 290), with no write to the child
        // itself.
        Assert.Equal(new Vector2(590, 290), new Vector2(c[2].X, c[2].Y) * 2f);
    }

    [Fact]
    public void Instantiated_template_keeps_its_anchored_layout()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        Resources.RegisterTemplate("UI/Test/Badge", root =>
        {
            // The layout is written on the template, and the canvas becomes the parent only when
            // the copy is made. The expected corner therefore needs the anchors copied and then
            // resolved against the canvas.
            var rt = root.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
            rt.sizeDelta = new Vector2(120, 60);
            rt.anchoredPosition = new Vector2(-20, 30);
            root.AddComponent<Image>();
        });
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Test/Badge")!, canvas.transform);
        e.Step();
        var c = new Vector3[4];
        copy.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // The right edge is 20 in from 1080 and the badge is 120 wide, so the left edge is at 940;
        // the bottom is at 30.
        Assert.Equal(new Vector2(1080 - 20 - 120, 30), new Vector2(c[0].X, c[0].Y) * 2f);
    }
}
