/*
 * Checks how CameraDirector picks one VirtualCamera by priority and moves the real camera to it.
 * The tests place virtual cameras, change priority, enabled state or target, and then step the
 * engine, since the director reacts during a step and not at the assignment. Time is counted in
 * steps of 1/60 s, so the step counts in the tests are tied to the blend length.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class CameraDirectorTests
{
    /// <summary>
    /// The camera is turned towards the world origin, since the vector from its position to the
    /// origin is -position.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 position, int priority, float fov = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quat.LookRotation(-position);
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    /// <summary>
    /// The Camera is added first and the director second on the same object, and that is the camera
    /// the director drives.
    /// </summary>
    private static (Camera cam, CameraDirector director) Director()
    {
        var go = new GameObject("main") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        return (cam, go.AddComponent<CameraDirector>());
    }

    [Fact]
    public void The_highest_priority_camera_goes_live_with_an_eased_blend()
    {
        using var e = new TestEngine();
        var (cam, director) = Director();
        var a = Vcam("a", new Vector3(0, 5, -10), 10, 60f);
        var shop = Vcam("shop", new Vector3(10, 5, 0), 0, 30f);
        e.Step();
        Assert.Same(a, director.activeVirtualCamera);
        // The first camera to go live has nothing to blend from, so it is taken over at once.
        Assert.False(director.isBlending);
        Assert.Equal(a.transform.position, cam.transform.position);

        VirtualCamera? changedTo = null;
        director.activeCameraChanged += (_, next) => changedTo = next;
        shop.priority = 100;
        e.Step();
        Assert.Same(shop, director.activeVirtualCamera);
        Assert.Same(shop, changedTo);
        Assert.True(director.isBlending);

        // Halfway through the default 2 s ease in-out the camera is halfway there.
        e.Steps(59);
        var mid = Vector3.Lerp(a.transform.position, shop.transform.position, 0.5f);
        Assert.True(Vector3.Distance(mid, cam.transform.position) < 1e-3f, $"at {cam.transform.position}");
        Assert.Equal(45f, cam.fieldOfView, 3);
        // This makes 121 steps, one more than the 120 the blend lasts, so rounding in the summed
        // time can't leave it unfinished.
        e.Steps(61);
        Assert.False(director.isBlending);
        Assert.Equal(shop.transform.position, cam.transform.position);
        Assert.Equal(30f, cam.fieldOfView, 3);

        // Ease in-out: a quarter of the time covers less than a quarter of the way.
        shop.priority = 0;
        e.Steps(30);
        // The share of the way covered after 30 of 120 steps. A smoothstep, for example, gives 3 *
        // 0.25² - 2 * 0.25³ = 0.156.
        float covered = Vector3.Distance(shop.transform.position, cam.transform.position) / Vector3.Distance(shop.transform.position, a.transform.position);
        Assert.InRange(covered, 0.05f, 0.25f);
    }

    [Fact]
    public void A_blend_time_of_zero_cuts_and_equal_priorities_prefer_the_last_enabled()
    {
        using var e = new TestEngine();
        var (cam, director) = Director();
        var a = Vcam("a", new Vector3(0, 5, -10), 10);
        e.Step();
        var b = Vcam("b", new Vector3(-6, 2, 0), 10);
        // The blend time is taken from the camera that comes in. Below, a returns with its own
        // default time and so blends, although b was set to cut.
        b.blendInTime = 0f;
        e.Step();
        Assert.Same(b, director.activeVirtualCamera);
        Assert.False(director.isBlending);
        Assert.Equal(b.transform.position, cam.transform.position);

        b.enabled = false;
        e.Step();
        Assert.Same(a, director.activeVirtualCamera);
        Assert.True(director.isBlending);
    }

    [Fact]
    public void A_following_camera_keeps_its_offset_and_looks_at_its_target()
    {
        using var e = new TestEngine();
        var (cam, _) = Director();
        var target = new GameObject("target");
        var v = Vcam("follow", Vector3.Zero, 10);
        v.follow = target.transform;
        v.lookAt = target.transform;
        v.followOffset = new Vector3(0, 3, -4);
        e.Step();
        target.transform.position = new Vector3(5, 0, 5);
        e.Step();
        // The target isn't rotated, so the offset simply adds: (5, 0, 5) + (0, 3, -4) = (5, 3, 1).
        // One step is enough, so following has no lag.
        Assert.True(Vector3.Distance(new Vector3(5, 3, 1), cam.transform.position) < 1e-4f);
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        // A dot product above 0.9999 allows less than one degree between the view axis and the
        // target.
        Assert.True(Vector3.Dot(cam.transform.forward, toTarget) > 0.9999f);
    }
}
