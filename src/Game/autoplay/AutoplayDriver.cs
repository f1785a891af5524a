using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Autoplay;

/// <summary>
/// The built-in player's finger: presses, moves and releases injected as touches (finger 0), plus conversions
/// from world and interface positions to screen pixels (origin bottom-left).
/// </summary>
public sealed class AutoplayDriver
{
    private readonly InputState input;
    private Vector2 position;
    private bool pressed;
    private readonly Queue<Action> script = new();
    private int waitFrames;

    public AutoplayDriver(InputState input) => this.input = input;

    public AutoplayGoal Goal { get; set; } = AutoplayGoal.Win;
    public bool IsPressed => pressed;
    public Vector2 Position => position;
    /// <summary>True while queued steps (taps, drags) are still being played.</summary>
    public bool Busy => script.Count > 0 || waitFrames > 0;

    public void Press(Vector2 screen)
    {
        position = screen;
        pressed = true;
        input.Press(screen);
    }

    public void MoveTo(Vector2 screen)
    {
        position = screen;
        input.Move(screen);
    }

    public void Release()
    {
        pressed = false;
        input.Release();
    }

    /// <summary>Queues a tap: press on one frame, release two frames later.</summary>
    public void Tap(Vector2 screen)
    {
        script.Enqueue(() => Press(screen));
        script.Enqueue(() => { });
        script.Enqueue(Release);
        script.Enqueue(() => { });
    }

    /// <summary>Queues a drag from a to b over the given number of frames.</summary>
    public void Drag(Vector2 a, Vector2 b, int frames)
    {
        script.Enqueue(() => Press(a));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)frames);
            script.Enqueue(() => MoveTo(p));
        }
        script.Enqueue(Release);
        script.Enqueue(() => { });
    }

    /// <summary>Queues a pause of some frames.</summary>
    public void Wait(int frames) => script.Enqueue(() => waitFrames = Math.Max(0, frames - 1));

    /// <summary>Runs one queued step; the autoplayer calls it once per frame.</summary>
    public void StepScript()
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (script.Count > 0) script.Dequeue()();
    }

    public void ClearScript()
    {
        script.Clear();
        waitFrames = 0;
        if (pressed) Release();
    }

    /// <summary>A world point in screen pixels through the main camera; null when it is behind the camera.</summary>
    public static Vector2? WorldToScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The centre of an interface element in screen pixels (overlay canvases draw in screen pixels).</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
