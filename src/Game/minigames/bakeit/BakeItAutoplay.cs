using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using TimeTapGauge;

namespace BakeIt;

/// <summary>
/// Holds a finger down over the pan and steers the bag like a player: it rests where the dough can still
/// spread, then glides to the nearest cell still bare until the bake button shows, and taps it. At the gauge it
/// taps once the needle will still be in the green when the tap lands, a frame or two from now. With
/// <see cref="BurnsBeforeWin"/> (or a losing goal) it stops the needle in the red instead.
/// </summary>
public sealed class BakeItAutoplay : IAutoplayStrategy
{
    /// <summary>Bag speed while gliding, world units per second: slow enough that the dough keeps spreading.</summary>
    private const float GlideSpeed = 2.4f;
    private const int LookAheadFrames = 2;

    /// <summary>Burns to make on purpose before baking a cake properly.</summary>
    public int BurnsBeforeWin { get; set; }

    private Vector2 target;
    private bool hasTarget;
    private int settleFrames;
    private int burnsMade;
    private bool tapped;

    public bool CanPlay(BaseGame level) => level is BakeIt;

    public void Reset()
    {
        hasTarget = false;
        settleFrames = 0;
        burnsMade = 0;
        tapped = false;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var bake = (BakeIt)level;
        if (bake.HasEnd()) return;
        if (bake.CurState == State.Flouring) Flour(bake, driver);
        else Bake(bake, driver);
    }

    // ---- flouring ----

    private void Flour(BakeIt bake, AutoplayDriver driver)
    {
        if (bake.BakeBtn != null && bake.BakeBtn.activeInHierarchy)
        {
            if (driver.IsPressed)
            {
                driver.Release();
                settleFrames = 12;
                return;
            }
            // Let the button finish popping in before pressing it.
            if (settleFrames-- > 0) return;
            var rect = bake.BakeBtn.GetComponent<RectTransform>();
            if (rect != null) driver.Tap(AutoplayDriver.ScreenCenter(rect));
            return;
        }

        if (!driver.IsPressed)
        {
            float reach = Screen.width / (bake.InputStrength * bake.Area.width);
            // Down where the whole pan stays in reach of the finger.
            driver.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.4f) + (bake.BagPosition - bake.Area.center) * reach);
            hasTarget = false;
            return;
        }

        var bag = bake.BagPosition;
        if (!hasTarget || !StillBare(bake, target) || ReachedAndSpreadOut(bake, bag))
        {
            hasTarget = NextTarget(bake, bag, out target);
            if (!hasTarget) return;
        }

        var to = target - bag;
        float dist = to.Length();
        float step = GlideSpeed * MathF.Max(Time.deltaTime, 1f / 120f);
        var move = dist <= step ? to : to / dist * step;
        float pixelsPerUnit = Screen.width / (bake.InputStrength * bake.Area.width);
        var finger = driver.Position + move * pixelsPerUnit;
        // Keep clear of the screen's edges and the HUD strip, whatever drift the level's clamping caused.
        finger = new Vector2(Math.Clamp(finger.X, 2f, Screen.width - 2f), Math.Clamp(finger.Y, 2f, Screen.height * 0.88f));
        driver.MoveTo(finger);
    }

    /// <summary>Whether the dough around the target still wants a dot there.</summary>
    private static bool StillBare(BakeIt bake, Vector2 point)
    {
        int c = CellOf(bake, point);
        return c >= 0 && c < bake.CompleteTracker.Length && bake.CompleteTracker[c];
    }

    /// <summary>Resting at the target while the rings have already swept past everything bare near it.</summary>
    private static bool ReachedAndSpreadOut(BakeIt bake, Vector2 bag)
        => Vector2.Distance(bag, bake.SpreadCentre) < 0.05f && bake.SpreadStep >= bake.MaxSpreadStep;

    private static int CellOf(BakeIt bake, Vector2 p)
    {
        float d = bake.MinSphereDistance;
        int gx = (int)MathF.Round((p.X - bake.Area.xMin) / d);
        int gz = (int)MathF.Round((p.Y - bake.Area.yMin) / d);
        if (gx < 0 || gz < 0) return -1;
        return gx / bake.CheckCompleteRatio + gz / bake.CheckCompleteRatio * bake.CompleteTrackerW;
    }

    /// <summary>
    /// Where to take the bag: while the rings still grow and bare cells lie within their reach, stay; else the
    /// bare cell nearest the bag.
    /// </summary>
    private static bool NextTarget(BakeIt bake, Vector2 bag, out Vector2 best)
    {
        best = bag;
        float d = bake.MinSphereDistance;
        int ratio = bake.CheckCompleteRatio;
        float cellSize = d * ratio;
        float bestDist = float.MaxValue, farthest = 0f;
        var tracker = bake.CompleteTracker;
        for (int c = 0; c < tracker.Length; c++)
        {
            if (!tracker[c]) continue;
            int cx = c % bake.CompleteTrackerW, cz = c / bake.CompleteTrackerW;
            if (!FirstValidPoint(bake, cx, cz, out var p)) continue;
            float dist = Vector2.Distance(p, bag);
            farthest = MathF.Max(farthest, dist);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = p;
            }
        }
        if (bestDist == float.MaxValue) return false;
        // Rings will still reach it from here: rest and let the dough spread.
        bool spreading = bake.IsSpread && bake.SpreadStep < bake.MaxSpreadStep;
        if (spreading && farthest < (bake.MaxSpreadStep - 2) * d && bestDist > bake.SpreadStep * d - cellSize)
        {
            best = bag;
            return true;
        }
        return true;
    }

    private static bool FirstValidPoint(BakeIt bake, int cx, int cz, out Vector2 p)
    {
        float d = bake.MinSphereDistance;
        int r = BakeIt.ReduceSphereRatio, ratio = bake.CheckCompleteRatio;
        for (int x = cx * ratio; x < (cx + 1) * ratio && x < bake.Rows.Length; x += r)
        {
            var row = bake.Rows[x].Point;
            for (int z = cz * ratio; z < (cz + 1) * ratio && z < row.Length; z += r)
            {
                if (!row[z].IsValid) continue;
                p = new Vector2(bake.Area.xMin + d * x, bake.Area.yMin + d * z);
                return true;
            }
        }
        p = default;
        return false;
    }

    // ---- baking ----

    private void Bake(BakeIt bake, AutoplayDriver driver)
    {
        if (driver.IsPressed)
        {
            driver.Release();
            return;
        }
        var gauge = bake.TimeTapUI;
        if (gauge == null) return;
        if (bake.IsDoneBake)
        {
            if (tapped)
            {
                tapped = false;
                // The routine after the stop decides: a burn counts once its toss begins.
                if (bake.Burns > burnsMade) burnsMade = bake.Burns;
            }
            return;
        }
        if (!gauge.IsRunning) return;
        if (bake.Burns > burnsMade) burnsMade = bake.Burns;
        bool burn = driver.Goal == AutoplayGoal.Lose || burnsMade < BurnsBeforeWin;
        var want = burn ? TimeTap.Result.Red : TimeTap.Result.Green;
        float dt = MathF.Max(Time.deltaTime, 1f / 120f);
        for (int i = 0; i <= LookAheadFrames; i++)
            if (gauge.PredictResult(dt * i) != want) return;
        driver.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.3f));
        tapped = true;
    }
}
