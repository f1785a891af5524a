/*
 * Checks that pointer positions find the right target in the 3D world, both on world-space
 * canvases and on colliders. Fake cameras replace perspective with a flat mapping of 50 pixels per
 * unit, so each expected hit can be worked out by hand. The tests tap at screen points and read a
 * log filled by click listeners or by a PointerLog. They also cover the priority between overlay
 * and world canvases.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>A camera at z = -10 looking along +z, 50 pixels per world unit, centred on the screen.</summary>
    private sealed class FlatCamera : ICanvasCamera
    {
        /// <summary>
        /// Screen centre (270, 480) is half of 540 x 960. The z result is the distance in front of
        /// the camera, so (2, 1, 5) maps to (370, 530, 15), and a point at z = -20 gets -10, which
        /// is behind it.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 p) => new(270 + p.X * 50, 480 + p.Y * 50, p.Z + 10);

        public void ScreenPointToRay(Vector2 s, out Vector3 origin, out Vector3 direction)
        {
            // The exact inverse of the projection, starting on the camera plane: pixel (300, 500)
            // gives the origin (0.6, 0.4, -10). The two methods have to change together, or hits
            // drift away from where things appear.
            origin = new Vector3((s.X - 270) / 50, (s.Y - 480) / 50, -10);
            direction = Vector3.UnitZ;
        }
    }

    /// <summary>
    /// The 400 x 200 units at a scale of 0.01 make a canvas 4 x 2 world units in size. A null
    /// camera is allowed, and leaves the canvas to the default world camera.
    /// </summary>
    private static Canvas WorldCanvas(Vector3 position, ICanvasCamera? camera)
    {
        var go = new GameObject("World Canvas");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400, 200);
        // 100 canvas units per world unit.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        go.transform.position = position;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        return canvas;
    }

    [Fact]
    public void Buttons_on_a_world_canvas_are_hit_where_the_camera_shows_them()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = WorldCanvas(new Vector3(2, 1, 5), new FlatCamera());
        // The image gets no size here and fills the canvas, so the canvas edges are also the edges
        // of the button.
        var b = UIFactory.CreateImage(canvas.transform, "Bubble", Color.white).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add("bubble"));
        e.Step();
        // The canvas covers world x 0..4, y 0..2 around (2, 1): screen x 270..470, y 480..580.
        UiTestKit.Tap(e, new Vector2(300, 500));
        UiTestKit.Tap(e, new Vector2(250, 500));
        UiTestKit.Tap(e, new Vector2(460, 575));
        // The first and third taps map to world (0.6, 0.4) and (3.8, 1.9), inside the canvas. The
        // second maps to x = -0.4, left of its edge at 0, and adds nothing.
        Assert.Equal(["bubble", "bubble"], log);
        // Pixel (370, 530) is world (2, 1), the centre of the canvas, which is the local origin
        // because the pivot is centred. The tolerance absorbs float error from the 0.01 scale.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(b.GetComponent<RectTransform>()!, new Vector2(370, 530), canvas.worldCamera, out var local));
        Assert.Equal(Vector2.Zero, local, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_world_canvas_behind_the_camera_or_without_one_catches_nothing_and_overlays_stay_on_top()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        // At z = -20 this canvas is behind the camera at z = -10. Its x and y match the front
        // canvas, so only depth can rule it out.
        var behind = WorldCanvas(new Vector3(2, 1, -20), new FlatCamera());
        UIFactory.CreateImage(behind.transform, "Behind", Color.white).gameObject.AddComponent<Button>().onClick.AddListener(() => log.Add("behind"));
        var front = WorldCanvas(new Vector3(2, 1, 5), null);
        UIFactory.CreateImage(front.transform, "NoCamera", Color.white).gameObject.AddComponent<Button>().onClick.AddListener(() => log.Add("nocamera"));
        e.Step();
        UiTestKit.Tap(e, new Vector2(300, 500));
        Assert.Empty(log);
        // The default world camera serves canvases without one; an overlay canvas is above every world canvas.
        Canvas.defaultWorldCamera = () => new FlatCamera();
        // The sorting order of -5 shows that an overlay wins by its render mode and not by a
        // higher order.
        var overlay = UiTestKit.Canvas(-5);
        // 1080 x 1020 units are 540 x 510 pixels, just high enough to cover the tap at y = 500.
        var hud = UiTestKit.ButtonBox(overlay.transform, "Hud", 0, 0, 1080, 1020, log);
        e.Step();
        UiTestKit.Tap(e, new Vector2(300, 500));
        // With the overlay button gone, the same tap must fall through to the world canvas, now
        // served by the default camera.
        hud.gameObject.SetActive(false);
        e.Step();
        UiTestKit.Tap(e, new Vector2(300, 500));
        Assert.Equal(["Hud", "nocamera"], log);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash code. Equality here is by distance, so
        /// hashing the coordinates would break that rule for near neighbours; a constant keeps it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

public class PhysicsRaycasterTests
{
    /// <summary>
    /// Uses the same flat mapping as the canvas tests: 50 pixels per unit around (270, 480), with
    /// rays starting at z = -10.
    /// </summary>
    private sealed class LookForward : ICanvasCamera
    {
        public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 p) => new(270 + p.X * 50, 480 + p.Y * 50, p.Z + 10);

        public void ScreenPointToRay(System.Numerics.Vector2 s, out System.Numerics.Vector3 origin, out System.Numerics.Vector3 direction)
        {
            origin = new System.Numerics.Vector3((s.X - 270) / 50, (s.Y - 480) / 50, -10);
            direction = System.Numerics.Vector3.UnitZ;
        }
    }

    [Fact]
    public void A_press_on_a_collider_reaches_its_object_when_no_interface_is_in_the_way()
    {
        using var e = new TestEngine();
        var cube = new GameObject("Cube");
        cube.transform.position = new System.Numerics.Vector3(0, 0, 5);
        cube.AddComponent<BoxCollider>();
        var log = cube.AddComponent<PointerLog>();
        var raycaster = new GameObject("Raycaster").AddComponent<PhysicsRaycaster>();
        raycaster.eventCamera = new LookForward();
        var canvas = UiTestKit.Canvas();
        var hud = new List<string>();
        // The button covers 1700 to 1920 units, which is pixels 850 to 960, so neither tap below
        // touches it.
        UiTestKit.ButtonBox(canvas.transform, "Hud", 0, 1700, 1080, 220, hud);
        e.Steps(2);
        UiTestKit.Tap(e, new System.Numerics.Vector2(270, 480));
        UiTestKit.Tap(e, new System.Numerics.Vector2(100, 100));
        // The first tap hits the cube at the screen centre. The second, at world (-3.4, -7.6),
        // misses it and so adds only the exit.
        Assert.Equal("enter down up click exit", string.Join(" ", log.events));
        var results = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new(270, 480) }, results);
        // The ray starts at z = -10 and meets the front face of the unit box at 5 - 0.5 = 4.5, a
        // distance of 14.5. Single also fails if anything else was hit.
        Assert.Equal(14.5f, results.Single().distance, 2);
    }
}
