using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// Washes by rastering the fruit with the hose cursor: it samples the screen over the fruit once to learn which
/// screen point lands in which cell of the dirt mask, then steers the cursor to the nearest cell not yet cleaned
/// until the wash is done, lifting and re-placing the finger like on a trackpad when it nears the screen's edge.
/// Slices by dragging the fruit right through the blade until the slice comes off, then back left until the
/// fruit drops, again and again.
/// </summary>
public sealed class SliceBoxAutoplay : IAutoplayStrategy
{
    private const int Samples = 28;
    private const float SliceStepShare = 1f / 40f;
    private const float WashStep = 22f;

    private readonly List<(int cell, Vector2 screen)> samples = new();
    private readonly bool[] marked = new bool[WashCoverage.Cells];
    private bool sampled;
    private PaintCanvas? canvas;
    private int targetCell = -1;
    private Vector2 target;

    public bool CanPlay(BaseGame level) => level is SliceBox;

    public void Reset()
    {
        sampled = false;
        canvas = null;
        samples.Clear();
        targetCell = -1;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var box = (SliceBox)level;
        if (box.HasEnd())
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        var washer = box.Washer;
        if (box.CurState == SliceBox.State.Wash && washer != null)
        {
            if (washer.CurrentState == Washer.State.RUN) Wash(washer, driver);
            else if (driver.IsPressed) driver.Release();
            return;
        }
        if (box.CurState == SliceBox.State.SliceBox) Slice(box, driver);
    }

    // ---- slicing ----

    private static void Slice(SliceBox box, AutoplayDriver driver)
    {
        var fruit = box.Fruit;
        if (fruit == null || fruit.IsEmpty)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        float w = Screen.width, h = Screen.height;
        int dir = box.IsOnTop ? -1 : 1;
        if (!driver.IsPressed)
        {
            driver.Press(new Vector2(dir > 0 ? 0.12f * w : 0.88f * w, 0.42f * h));
            return;
        }
        var next = driver.Position + new Vector2(dir * SliceStepShare * w, 0f);
        if (next.X < 0.06f * w || next.X > 0.94f * w)
        {
            driver.Release();
            return;
        }
        driver.MoveTo(next);
    }

    // ---- washing ----

    private void Wash(Washer washer, AutoplayDriver driver)
    {
        canvas ??= washer.FruitToClean != null ? washer.FruitToClean.GetComponentInChildren<PaintCanvas>(true) : null;
        if (canvas == null || washer.WashCamera == null) return;
        if (!sampled) Sample(washer, canvas);

        if (!driver.IsPressed)
        {
            driver.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
            return;
        }
        if (targetCell < 0 || canvas.IsCellMarked(targetCell % WashCoverage.Size, targetCell / WashCoverage.Size))
            PickTarget(washer.ScreenPos, canvas);


        // The finger's last move may not have reached the washer yet: steer from where the cursor is headed.
        var cursor = washer.ScreenPos + (driver.Position - washer.LastTouchPos) * washer.MoveStrength;
        var want = targetCell >= 0 ? target - cursor : new Vector2(12f, 0f);
        var step = want / MathF.Max(0.1f, washer.MoveStrength);
        float len = step.Length();
        if (len > WashStep) step *= WashStep / len;
        var next = driver.Position + step;
        float w = Screen.width, h = Screen.height;
        if (next.X < 0.06f * w || next.X > 0.94f * w || next.Y < 0.12f * h || next.Y > 0.86f * h)
        {
            driver.Release();
            return;
        }
        driver.MoveTo(next);
    }

    /// <summary>Which cell a grid of screen points over the fruit lands in, through the washing camera.</summary>
    private void Sample(Washer washer, PaintCanvas canvas)
    {
        sampled = true;
        samples.Clear();
        var cam = washer.WashCamera!;
        var r = canvas.GetComponent<Renderer>();
        if (r == null) return;
        var b = r.bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var s = cam.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        int mask = LayerMask.GetMask(WashingSet.FruitLayerName);
        for (int j = 0; j <= Samples; j++)
        {
            for (int i = 0; i <= Samples; i++)
            {
                var p = new Vector2(x0 + (x1 - x0) * i / Samples, y0 + (y1 - y0) * j / Samples);
                if (!washer.InBand(p)) continue;
                if (!Physics.Raycast(cam.ScreenPointToRay(p), out var hit, Washer.HOSE_MAX_DIST, mask)) continue;
                if (hit.collider == null || hit.collider.gameObject != canvas.gameObject || hit.triangleIndex < 0) continue;
                var uv = hit.textureCoord;
                int cx = Math.Clamp((int)(uv.X * WashCoverage.Size), 0, WashCoverage.Size - 1);
                int cy = Math.Clamp((int)(uv.Y * WashCoverage.Size), 0, WashCoverage.Size - 1);
                samples.Add((cy * WashCoverage.Size + cx, p));
            }
        }
    }

    private void PickTarget(Vector2 cursor, PaintCanvas canvas)
    {
        for (int c = 0; c < WashCoverage.Cells; c++) marked[c] = canvas.IsCellMarked(c % WashCoverage.Size, c / WashCoverage.Size);
        targetCell = -1;
        float best = float.MaxValue;
        foreach (var (cell, screen) in samples)
        {
            if (marked[cell]) continue;
            float d = Vector2.DistanceSquared(screen, cursor);
            if (d >= best) continue;
            best = d;
            targetCell = cell;
            target = screen;
        }
    }
}
