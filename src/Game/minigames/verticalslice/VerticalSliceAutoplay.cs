using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>
/// Holds the knife down and looks ahead at the sliding rows: before the blade reaches a row whose fruit would be
/// out from under it, it lets go, waits above the row, and chops through once the fruit will be in place when
/// the blade arrives. The look-ahead replays the level's own rules: the speed ramp, the sine sweep of the rows, a
/// fruit whose split takes its obstacles out of the way.
/// </summary>
public sealed class VerticalSliceAutoplay : IAutoplayStrategy
{
    private const float Step = 1f / 60f;
    private const float Margin = 0.15f;
    private const float Horizon = 4f;
    // Look-ahead steps between deciding and the knife stopping: the finger may reach the level a frame late, and
    // a long frame moves the knife further.
    private static int ReactionSteps => (int)MathF.Ceiling(2.5f * MathF.Max(Time.deltaTime, Step) / Step) + 1;

    private Vector3 bladeMin, bladeMax;
    private bool measured;
    private readonly List<Row> rows = new();

    public bool CanPlay(BaseGame level) => level is VerticalSlice;

    public void Reset() => measured = false;

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var slice = (VerticalSlice)level;
        var knife = slice.Knife;
        if (slice.HasEnd() || knife == null || slice.IsResult || slice.IsWaiting)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        if (!measured) measured = MeasureBlade(knife);

        bool hold = ShouldHold(slice, driver.IsPressed);
        if (hold && !driver.IsPressed) driver.Press(FingerPoint);
        else if (!hold && driver.IsPressed) driver.Release();
    }

    private static Vector2 FingerPoint => new(Screen.width * 0.5f, Screen.height * 0.3f);

    /// <summary>The blade's box relative to the knife, taken in its rest pose (its lowest reach).</summary>
    private bool MeasureBlade(Knife knife)
    {
        foreach (var c in knife.GetComponentsInChildren<Collider>())
        {
            if (!c.CompareTag("Slice")) continue;
            var b = c.bounds;
            var p = knife.transform.position;
            bladeMin = b.min - p;
            bladeMax = b.max - p;
            return true;
        }
        return false;
    }

    private bool ShouldHold(VerticalSlice slice, bool pressed)
    {
        if (!measured) return true;
        var knifePos = slice.Knife!.transform.position;
        CollectRows(slice, knifePos.Y + bladeMin.Y, knifePos.Y + bladeMax.Y);
        if (rows.Count == 0) return true;

        float counter = pressed ? slice.MoveSpeedRangeCounter : 0f;
        int hit = FirstHit(slice, knifePos, counter, true);
        if (hit < 0 || hit > ReactionSteps) return true;
        // Stopping now only helps if the rows cannot slide into a standing blade.
        return FirstHit(slice, knifePos, counter, false) >= 0;
    }

    /// <summary>Rows still whole whose obstacles the blade has not passed yet, the nearest few.</summary>
    private void CollectRows(VerticalSlice slice, float bladeBottom, float bladeTop)
    {
        rows.Clear();
        foreach (var f in slice.Column)
        {
            if (f == null || f.IsSplited || !f.HaveObstacle) continue;
            var row = new Row { Fruit = f };
            bool ok = true;
            for (int i = 0; i < 2; i++)
            {
                var o = f.GetObstacle(i);
                var col = o != null ? o.GetComponent<Collider>() : null;
                if (col == null || !col.enabled) { ok = false; break; }
                var b = col.bounds;
                var at = o!.transform.position;
                row.ObstacleMin[i] = b.min - at;
                row.ObstacleMax[i] = b.max - at;
            }
            if (!ok || f.Collider == null) continue;
            var fb = f.Collider.bounds;
            var fp = f.transform.position;
            row.FruitMin = fb.min - fp;
            row.FruitMax = fb.max - fp;
            float y = f.transform.position.Y;
            if (y + MathF.Min(row.ObstacleMin[0].Y, row.ObstacleMin[1].Y) > bladeTop + Margin) continue;
            if (y + MathF.Max(row.ObstacleMax[0].Y, row.ObstacleMax[1].Y) < bladeBottom - 8f) continue;
            row.Percent = f.MovementPercent;
            row.Direction = f.Direction;
            rows.Add(row);
        }
    }

    /// <summary>
    /// Frames until the blade would meet an obstacle, holding the finger down (<paramref name="moving"/>) or
    /// leaving the knife where it is; -1 when it gets through all the rows in view.
    /// </summary>
    private int FirstHit(VerticalSlice slice, Vector3 knifePos, float counter, bool moving)
    {
        float y = knifePos.Y;
        Span<float> percent = stackalloc float[rows.Count];
        Span<int> dir = stackalloc int[rows.Count];
        Span<bool> split = stackalloc bool[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            percent[r] = rows[r].Percent;
            dir[r] = rows[r].Direction;
            split[r] = false;
        }

        int frames = (int)(Horizon / Step);
        for (int n = 1; n <= frames; n++)
        {
            for (int r = 0; r < rows.Count; r++)
            {
                if (dir[r] > 0)
                {
                    percent[r] += Step * 0.5f;
                    if (percent[r] >= 1f) { percent[r] = 2f - percent[r]; dir[r] = -1; }
                }
                else
                {
                    percent[r] -= Step * 0.5f;
                    if (percent[r] <= 0f) { percent[r] = -percent[r]; dir[r] = 1; }
                }
            }
            if (moving)
            {
                counter = MathF.Min(counter + Step, slice.MaxMoveSpeedTime);
                float p = counter / slice.MaxMoveSpeedTime;
                y -= Mathf.Lerp(slice.MoveSpeedRange.X, slice.MoveSpeedRange.Y, p) * Step;
            }
            var bMin = new Vector3(knifePos.X, y, knifePos.Z) + bladeMin;
            var bMax = new Vector3(knifePos.X, y, knifePos.Z) + bladeMax;

            bool allPassed = true;
            for (int r = 0; r < rows.Count; r++)
            {
                if (split[r]) continue;
                var row = rows[r];
                var fruitAt = row.Fruit.SweepPosition(2, percent[r]);
                if (Overlap(bMin, bMax, fruitAt + row.FruitMin, fruitAt + row.FruitMax, 0f))
                {
                    split[r] = true;
                    continue;
                }
                for (int i = 0; i < 2; i++)
                {
                    var at = row.Fruit.SweepPosition(i, percent[r]);
                    if (Overlap(bMin, bMax, at + row.ObstacleMin[i], at + row.ObstacleMax[i], Margin)) return n;
                    if (bMax.Y > at.Y + row.ObstacleMin[i].Y - Margin) allPassed = false;
                }
            }
            if (moving && allPassed) return -1;
        }
        return -1;
    }

    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float margin)
        => aMin.X < bMax.X + margin && aMax.X > bMin.X - margin
        && aMin.Y < bMax.Y + margin && aMax.Y > bMin.Y - margin
        && aMin.Z < bMax.Z + margin && aMax.Z > bMin.Z - margin;

    private sealed class Row
    {
        public Fruit Fruit = null!;
        public Vector3[] ObstacleMin = new Vector3[2], ObstacleMax = new Vector3[2];
        public Vector3 FruitMin, FruitMax;
        public float Percent;
        public int Direction;
    }
}
