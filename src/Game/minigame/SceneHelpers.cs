/*
 * Moves scene objects with small components: two spin from Update, two play an entrance tween when
 * enabled, and one shuttles sideways once StartRunning is called. The entrance pair record their
 * resting scale or height in Awake, before OnEnable first displaces the object. Their tweens
 * belong to the transform, so a replay also ends other tweens running on it.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Spins the object about its local Y axis.</summary>
public sealed class AutoRotateY : Behaviour
{
    /// <summary>
    /// Degrees per second: 120 makes a full turn in 3 seconds, and a negative value turns the other
    /// way.
    /// </summary>
    public float RotateSpeed = 120f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(e.X, e.Y + RotateSpeed * Time.deltaTime, e.Z);
    }
}

/// <summary>Spins the object about its local Z axis.</summary>
public sealed class AutoRotateZ : Behaviour
{
    public float RotateSpeed = 120f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(e.X, e.Y, e.Z + RotateSpeed * Time.deltaTime);
    }
}

/// <summary>Pops the object in from scale 0 each time it is enabled.</summary>
public sealed class ZoomOutEnable : Behaviour
{
    public Ease Easing = Ease.OutBack;
    public float Duration = 0.5f;
    public float Delay;
    public Action? OnComplete;
    private Vector3 baseScale;

    protected override void Awake() => baseScale = transform.localScale;

    protected override void OnEnable() => Play(false);

    public void Replay(bool nodelay)
    {
        transform.KillTweens();
        Play(nodelay);
    }

    private void Play(bool nodelay)
    {
        transform.localScale = Vector3.Zero;
        var t = transform.ScaleTo(baseScale, Duration).SetEase(Easing);
        if (!nodelay && Delay > 0f) t.SetDelay(Delay);
        // The field is read when the tween ends, so a handler assigned after enabling still runs.
        t.OnComplete(() => OnComplete?.Invoke());
    }
}

/// <summary>Drops the object into place from above each time it is enabled.</summary>
public sealed class GoDownEnable : Behaviour
{
    public Ease Easing = Ease.OutQuart;
    public float Duration = 0.5f;
    public float Delay;
    public float Offset = 7f;
    public Action? OnComplete;
    private float baseY;

    protected override void Awake() => baseY = transform.localPosition.Y;

    protected override void OnEnable() => Play(false);

    public void Replay(bool nodelay)
    {
        transform.KillTweens();
        // Play lands at whatever height it finds, so the rest height comes back first: with a rest
        // of 2, a replay caught at 5 would otherwise settle at 5.
        transform.localPosition = transform.localPosition.WithY(baseY);
        Play(nodelay);
    }

    private void Play(bool nodelay)
    {
        float y = transform.localPosition.Y;
        transform.localPosition = transform.localPosition.WithY(y + Offset);
        var t = transform.LocalMoveYTo(y, Duration).SetEase(Easing);
        if (!nodelay && Delay > 0f) t.SetDelay(Delay);
        t.OnComplete(() => OnComplete?.Invoke());
    }
}

public enum HoriDirection
{
    Left = 0,
    Right = 1,
}

/// <summary>Moves the object back and forth between two local X positions forever.</summary>
public sealed class MoveHorizontal : Behaviour
{
    public float TimeMove = 1f;
    /// <summary>
    /// Both numbers are local X positions: a Right start runs from X to Y, a Left start from Y to
    /// X.
    /// </summary>
    public Vector2 MoveRange = new(-1f, 1f);
    public HoriDirection StartDirection = HoriDirection.Right;
    public Ease Easing = Ease.Linear;

    public void StartRunning()
    {
        transform.KillTweens();
        float from = StartDirection == HoriDirection.Right ? MoveRange.X : MoveRange.Y;
        float to = StartDirection == HoriDirection.Right ? MoveRange.Y : MoveRange.X;
        transform.localPosition = transform.localPosition.WithX(from);
        // TimeMove is one crossing, so the default round trip takes 2 seconds.
        transform.LocalMoveXTo(to, TimeMove).SetEase(Easing).SetLoops(-1, LoopType.Yoyo);
    }

    public void Pause() => Tweens.Pause(transform);
    public void Run() => Tweens.Play(transform);
    /// <summary>
    /// Run has nothing to resume after this; StartRunning must build a new tween.
    /// </summary>
    public void Stop() => Tweens.Kill(transform);
}
