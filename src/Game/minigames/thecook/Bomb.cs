using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>A bomb rolling across the board; chopping it loses the level.</summary>
public sealed class Bomb : Behaviour
{
    /// <summary>Easing curves, one drawn at random for each run.</summary>
    public Ease[] EaseType = [Ease.Linear];
    public AutoRotateZ? AutoRotateZ;
    public BombSpawner? Spawner;
    public float timeCounter;

    /// <summary>Rolls from <paramref name="start"/> to <paramref name="end"/> (x, z) in <paramref name="time"/> seconds, then is gone.</summary>
    public void StartRunning(Vector2 start, Vector2 end, float time)
    {
        if (AutoRotateZ != null)
        {
            float speed = MathF.Abs(AutoRotateZ.RotateSpeed);
            AutoRotateZ.RotateSpeed = start.X > end.X ? speed : -speed;
        }
        var t = transform;
        float height = t.localPosition.Y;
        t.localPosition = new Vector3(start.X, height, start.Y);
        var ease = EaseType.Length > 0 ? EaseType[Rng.Range(0, EaseType.Length)] : Ease.Linear;
        t.MoveTo(new Vector3(end.X, height, end.Y), time).SetEase(ease).OnComplete(() =>
        {
            if (this != null) Destroy(gameObject);
        });
    }

    public void DestroyBomb()
    {
        transform.KillTweens();
        if (Spawner != null) Spawner.RemoveBomb(this);
        Destroy(gameObject);
    }
}
