/*
 * Checks the mapping between world space, screen pixels and rays for perspective and orthographic
 * cameras, and how the main camera is found. Screen points carry pixels in X and Y, counted from
 * the bottom left, and the depth along the camera's forward axis in Z. Most conversions are tested
 * by going there and back, with a few fixed points to pin down origin, direction and scale, which
 * a round trip alone would not show. The test screen is 540 by 960 pixels, and a TestEngine must
 * exist before cameras are made.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Both lens settings are given whatever the mode, so a test can switch modes by the flag
    /// alone.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 lookAt)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 50f;
        cam.orthographicSize = 4f;
        cam.transform.position = position;
        // Must come after the position is set, since the direction is taken from where the camera
        // stands at that moment.
        cam.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Measures one distance over the three components, so for screen points the pixel error and
    /// the depth error count together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 10f, 20f, 1f)]
    [InlineData(false, 270f, 480f, 7.5f)]
    [InlineData(false, 530f, 955f, 40f)]
    [InlineData(true, 10f, 20f, 1f)]
    [InlineData(true, 400f, 700f, 12f)]
    public void Screen_to_world_and_back_returns_the_same_point(bool ortho, float x, float y, float depth)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(ortho, new Vector3(1, 6, -8), new Vector3(0, 0, 2));
        var screen = new Vector3(x, y, depth);
        var world = cam.ScreenToWorldPoint(screen);
        // The tolerance is a hundredth of a pixel; the round trip goes through single-precision
        // matrices and can't be exact.
        Near(screen, cam.WorldToScreenPoint(world), 1e-2f);
        // The depth is the distance along the camera's forward axis.
        Assert.Equal(depth, Vector3.Dot(world - cam.transform.position, cam.transform.forward), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_and_back_returns_the_same_point(bool ortho)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(ortho, new Vector3(-3, 4, -10), new Vector3(0, 1, 0));
        foreach (var p in new[] { new Vector3(0, 1, 0), new Vector3(2.5f, -1, 3), new Vector3(-4, 3, 8) })
            Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), 1e-3f);
    }

    [Fact]
    public void Screen_points_have_their_origin_at_the_bottom_left_and_are_not_mirrored()
    {
        using var e = new TestEngine();
        // Standing at the origin and looking along +Z, the camera has its axes in line with the
        // world's, so world X and Y must grow with screen X and Y.
        var cam = MakeCamera(false, Vector3.Zero, new Vector3(0, 0, 10));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(Screen.width / 2f, Screen.height / 2f, 10f), centre, 1e-3f);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // Vertical field of view: the top edge of the screen is fov/2 above the axis.
        float top = MathF.Tan(25f * Mathf.Deg2Rad) * 10f;
        Assert.Equal(Screen.height, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_ray_passes_through_the_points_under_that_pixel(bool ortho)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(ortho, new Vector3(2, 8, -6), new Vector3(0, 0, 0));
        // Well off the centre, so that a swapped or mirrored axis would show.
        var pixel = new Vector2(120, 800);
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.direction.Length(), 4);
        foreach (var depth in new[] { 3f, 11f, 25f })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(pixel, depth));
            // Depth is measured along the forward axis, not along the slanted ray. The point is
            // therefore projected onto the ray to find its distance, which works wherever on the
            // line the ray starts.
            var along = Vector3.Dot(p - ray.origin, ray.direction);
            Near(p, ray.GetPoint(along), 1e-3f);
        }
        // Orthographic rays are parallel, so even a pixel near the edge looks straight ahead.
        if (ortho) Near(cam.transform.forward, ray.direction, 1e-5f);
    }

    [Fact]
    public void Aspect_and_pixel_size_follow_the_target_texture()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(false, Vector3.Zero, Vector3.UnitZ);
        // With no target texture the screen's size counts.
        Assert.Equal(540f / 960f, cam.aspect, 4);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(256, cam.pixelWidth);
        // A point on the axis falls in the middle of the texture, 256 / 2 and 128 / 2, and no
        // longer in the middle of the screen.
        var mid = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Near(new Vector3(128, 64, 5), mid, 1e-3f);
    }

    [Fact]
    public void Main_camera_is_the_one_tagged_so_else_the_first_enabled()
    {
        using var e = new TestEngine();
        Assert.Null(Camera.main);
        var first = new GameObject("a").AddComponent<Camera>();
        var second = new GameObject("b").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        second.gameObject.tag = "MainCamera";
        // The tag wins over the order of creation.
        Assert.Same(second, Camera.main);
        second.enabled = false;
        // A disabled camera is passed over despite its tag and also drops out of the count.
        Assert.Same(first, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    [Fact]
    public void Interface_canvases_use_the_main_camera_by_default()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(false, new Vector3(0, 2, -5), Vector3.Zero);
        cam.gameObject.tag = "MainCamera";
        var used = Canvas.defaultWorldCamera?.Invoke();
        Assert.Same(cam, used);
        var p = new Vector3(0.5f, 0.2f, 1f);
        // Compared exactly: the canvas's view of the camera must give the very same numbers, or
        // clicks and drawing could drift apart.
        Assert.Equal(cam.WorldToScreenPoint(p), used!.WorldToScreenPoint(p));
        used.ScreenPointToRay(new Vector2(100, 200), out var origin, out var dir);
        var ray = cam.ScreenPointToRay(new Vector2(100, 200));
        Assert.Equal(ray.origin, origin);
        Assert.Equal(ray.direction, dir);
    }
}
