/*
 * Drives the level one tick at a time through the driver's finger. Tick first refreshes the bomb
 * tracks, then hands over to Select or Cut by the level's phase, and lifts the finger in other
 * phases or once the level has ended. Cut is a small state machine kept in fields, so one flick
 * spans several ticks. Its aim comes from WinTarget, ClearSpot or LoseTarget; the first two accept
 * only positions that PoseIsSafe passes, and that check reads the bomb positions and velocities
 * TrackBombs has just stored.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// Plays a cooking level with injected touches. Picking: taps the items in the drawer, nearest first. Cutting:
/// lifts the finger, presses again and flicks the knife in one motion onto a piece that can still be split,
/// holds it there for a chop or two, and lifts it again; a flick lands only where the blade keeps clear of the
/// duck and of every bomb's path for the next second. To lose on purpose it parks the blade on the duck or in
/// front of a rolling bomb instead.
/// </summary>
public sealed class TheCookAutoplay : IAutoplayStrategy
{
    /// <summary>
    /// Clearance kept from a bomb's surface: PoseIsSafe adds it to the bomb radius before comparing
    /// with the distance to the blade.
    /// </summary>
    private const float BombDanger = 3.2f;
    private const float DuckDanger = 1.6f;
    /// <summary>
    /// Seconds of bomb travel that must stay clear before a new flick; a blade already down is
    /// checked over a shorter 0.45 s.
    /// </summary>
    private const float Horizon = 1.1f;
    private const float MaxHold = 0.75f;

    /// <summary>
    /// Lifted chooses a target and presses, Pressed makes the flick on the following tick, and
    /// Holding keeps the finger down until the cut is done or unsafe.
    /// </summary>
    private enum Step { Lifted, Pressed, Holding }

    private Step step;
    /// <summary>
    /// Ticks to sit out, shared by picking and cutting. Select can leave it at -1, which Cut treats
    /// the same as zero.
    /// </summary>
    private int waitFrames;
    private float holdTime;
    private int cutsAtHold;
    private Vector2 pressAt;
    /// <summary>
    /// Last seen world position of each live bomb by instance id. A bomb is in here one tick before
    /// it appears in bombVelocity, since a velocity needs two sightings.
    /// </summary>
    private readonly Dictionary<int, Vector3> lastBombPos = new();
    private readonly Dictionary<int, Vector3> bombVelocity = new();
    /// <summary>
    /// Items already tapped, so that one whose tap did not register is not tried over and over. An
    /// entry stays until Reset.
    /// </summary>
    private readonly HashSet<int> tapped = new();
    /// <summary>
    /// Starts at -1, which no real count equals, so the first Select call also begins with the
    /// settling wait.
    /// </summary>
    private int lastSelectCount = -1;
    /// <summary>
    /// Seconds spent lifted without a safe cut; compared with DuckPatience and zeroed when a target
    /// is found or the duck is tapped.
    /// </summary>
    private float noTargetFor;

    /// <summary>How long the blade waits for a safe cut before it moves the duck out of the way.</summary>
    private const float DuckPatience = 0.5f;

    public bool CanPlay(BaseGame level) => level is TheCook;

    /// <summary>
    /// The cut count and press position are left alone because each is written again before Holding
    /// reads it.
    /// </summary>
    public void Reset()
    {
        step = Step.Lifted;
        waitFrames = 0;
        holdTime = 0f;
        lastBombPos.Clear();
        bombVelocity.Clear();
        tapped.Clear();
        lastSelectCount = -1;
        noTargetFor = 0f;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        if (level is not TheCook cook) return;
        // Runs ahead of the phase switch so that velocities are measured on every tick, including
        // those where Cut returns early to wait.
        TrackBombs(cook);
        if (cook.HasEnd() || cook.IsEnd)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        switch (cook.CurState)
        {
            case State.Select:
                Select(cook, driver);
                break;
            case State.Cut:
                Cut(cook, driver);
                break;
            default:
                if (driver.IsPressed) driver.Release();
                break;
        }
    }

    // ---- picking ------------------------------------------------------------------------------------------

    private void Select(TheCook cook, AutoplayDriver driver)
    {
        if (driver.Busy || cook.LevelCamera == null || cook.Drawer == null) return;
        // A changed count means a pick was just registered, so the next tap is held back for 8
        // ticks.
        if (cook.TotalFruitSelect != lastSelectCount)
        {
            lastSelectCount = cook.TotalFruitSelect;
            waitFrames = 8;
        }
        if (waitFrames-- > 0) return;
        var camera = cook.LevelCamera;
        Fruit? best = null;
        Vector2 bestAt = default;
        foreach (var t in cook.Drawer.Children)
        {
            var fruit = t.GetComponent<Fruit>();
            if (fruit == null || fruit.IsSelected || !fruit.gameObject.activeInHierarchy) continue;
            if (tapped.Contains(fruit.GetInstanceID())) continue;
            // Aims at the middle of the collider, as the object's own position may lie off the
            // visible body; without a collider the position has to do.
            var centre = fruit.GetComponent<Collider>()?.bounds.center ?? fruit.transform.position;
            var screen = camera.WorldToScreenPoint(centre);
            var at = new Vector2(screen.X, screen.Y);
            // Skips points behind the camera, within 10 pixels of the left, right or bottom edge,
            // or in the top 12% of the screen. On a screen 1000 pixels high, anything above 880 is
            // ignored.
            if (screen.Z <= 0f || at.X < 10f || at.Y < 10f || at.X > Screen.width - 10f || at.Y > Screen.height * 0.88f) continue;
            if (!FirstHitIs(camera, at, fruit.gameObject)) continue;
            // The smallest screen Y wins, which is what stands for nearest here.
            if (best == null || at.Y < bestAt.Y)
            {
                best = fruit;
                bestAt = at;
            }
        }
        if (best == null) return;
        tapped.Add(best.GetInstanceID());
        driver.Tap(bestAt);
        waitFrames = 6;
    }

    /// <summary>
    /// True only if the target's own collider is the first one struck, so an item hidden behind
    /// another is rejected. Triggers are ignored.
    /// </summary>
    private static bool FirstHitIs(Camera camera, Vector2 screen, GameObject target)
    {
        var ray = camera.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out var hit, 200f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider != null && hit.collider.gameObject == target;
    }

    // ---- cutting ------------------------------------------------------------------------------------------

    private void Cut(TheCook cook, AutoplayDriver driver)
    {
        var knife = cook.Knife;
        if (knife?.RootTrans == null || cook.GetRunner(State.Cut) is not CuttingState cutting) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            if (driver.IsPressed && step == Step.Holding) driver.MoveTo(driver.Position);
            return;
        }
        // Losing on purpose skips the safety checks below and takes its aim from LoseTarget.
        bool lose = driver.Goal == AutoplayGoal.Lose;
        var duck = FindDuck(cook);
        switch (step)
        {
            case Step.Lifted:
            {
                if (driver.IsPressed) driver.Release();
                // A new press waits until the blade has risen, so it does not sweep sideways
                // through things at board height.
                if (!BladeIsUp(knife)) return;
                // With a bomb due in under 0.6 s, holds off: its path is not known yet, so no pose
                // could be checked against it.
                if (!lose && cook.BombSpawner is { enabled: true, ActiveBomb: true } spawner && spawner.NextBombTime < 0.6f) return;
                Vector2? target = lose ? LoseTarget(cook, duck) : WinTarget(cook, cutting, duck);
                if (target == null && !lose)
                {
                    // Every reachable piece may lie by the duck, which stays put until pressed: press it so it hops
                    // elsewhere, after taking the blade clear of it if need be.
                    noTargetFor += Time.deltaTime;
                    // A duck that is already awake is left alone; only a resting one is worth
                    // moving.
                    if (noTargetFor < DuckPatience || duck == null || duck.IsWakeUp) return;
                    // If the blade's present pose is unsafe, the next flick only carries it to a
                    // clear spot. That resets the patience timer, so the duck is tapped after a
                    // further wait if there is still nothing to cut.
                    if (!PoseIsSafe(cook, knife, cutting.LastSpillPosition, duck, Horizon)) target = ClearSpot(cook, cutting, duck);
                    else if (TapDuck(cook, duck, driver)) return;
                }
                if (target == null) return;
                noTargetFor = 0f;
                // Turns the move from board units into pixels. With a screen 1000 wide, strength 1
                // and an area 20 wide, one unit is 50 pixels, so a move of 4 units is a drag of
                // 200.
                var delta = (target.Value - cutting.LastSpillPosition) * (Screen.width / (cook.InputStrength * cook.CutArea.width));
                // Starts half the drag before the screen centre so that it ends half beyond, which
                // keeps both ends as far from the edges as possible.
                var press = new Vector2(Screen.width / 2f, Screen.height * 0.5f) - delta / 2f;
                // Pressing on the duck would make it hop, so the start is shifted. The end is
                // worked out afterwards from the shifted start, which leaves the drag itself
                // unchanged.
                if (duck != null && cook.LevelCamera != null && FirstHitIs(cook.LevelCamera, press, duck.gameObject))
                    press.Y += 60f;
                driver.Press(press);
                pressAt = press + delta;
                step = Step.Pressed;
                return;
            }
            case Step.Pressed:
                driver.MoveTo(pressAt);
                step = Step.Holding;
                holdTime = 0f;
                cutsAtHold = cutting.TotalCutCount;
                return;
            case Step.Holding:
            {
                holdTime += Time.deltaTime;
                bool done = holdTime > MaxHold || cutting.TotalCutCount >= cutsAtHold + 2;
                // Lifts early when the duck or a bomb comes too near the knife's actual position,
                // which may differ from the aimed one.
                if (!lose && !PoseIsSafe(cook, knife, new Vector2(knife.RootTrans.localPosition.X, knife.RootTrans.localPosition.Z), duck, 0.45f)) done = true;
                // Replaces the result above instead of adding to it: when losing, neither finished
                // cuts nor danger end the hold, only 4 seconds do.
                if (lose) done = holdTime > 4f;
                if (done)
                {
                    driver.Release();
                    step = Step.Lifted;
                    waitFrames = 4;
                }
                else driver.MoveTo(pressAt);
                return;
            }
        }
    }

    /// <summary>Taps the duck where it shows (a press makes it hop to another spot); false when it cannot be reached.</summary>
    private bool TapDuck(TheCook cook, Duck duck, AutoplayDriver driver)
    {
        var camera = cook.LevelCamera;
        if (camera == null) return false;
        var centre = duck.GetComponent<Collider>()?.bounds.center ?? duck.transform.position;
        var screen = camera.WorldToScreenPoint(centre);
        var at = new Vector2(screen.X, screen.Y);
        // Returning false leaves the timer running, so Cut tries again on the next tick.
        if (screen.Z <= 0f || !FirstHitIs(camera, at, duck.gameObject)) return false;
        driver.Tap(at);
        noTargetFor = 0f;
        // The hop takes 0.75 s; the pieces are looked at again once the duck has landed.
        waitFrames = 60;
        return true;
    }

    /// <summary>The blade position in reach that is safe and farthest from the duck, or null.</summary>
    private Vector2? ClearSpot(TheCook cook, CuttingState cutting, Duck duck)
    {
        // Tries a 7 by 7 grid over the knife's reach, edges included. Distance is compared first,
        // so the costlier safety check runs only for points that would beat the best so far.
        var knife = cook.Knife!;
        var parent = knife.RootTrans!.parent;
        var c = duck.transform.position;
        var local = parent != null ? parent.InverseTransformPoint(c) : c;
        var duckAt = new Vector2(local.X, local.Z);
        Vector2? best = null;
        float bestDistance = 0f;
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
        {
            for (int j = 0; j <= steps; j++)
            {
                var at = new Vector2(
                    cutting.KnifeMin.X + (cutting.KnifeMax.X - cutting.KnifeMin.X) * i / steps,
                    cutting.KnifeMin.Y + (cutting.KnifeMax.Y - cutting.KnifeMin.Y) * j / steps);
                float d = Vector2.Distance(at, duckAt);
                if (d <= bestDistance || !PoseIsSafe(cook, knife, at, duck, Horizon)) continue;
                best = at;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Measures the cutting point's height above the knife root; a knife lacking either transform
    /// counts as raised, so it cannot block cutting for good.
    /// </summary>
    private static bool BladeIsUp(Knife knife)
        => knife.ToCut == null || knife.RootTrans == null || knife.ToCut.position.Y - knife.RootTrans.position.Y > 3.6f;

    private static Duck? FindDuck(TheCook cook)
    {
        foreach (var item in cook.GameItems)
            if (item is Duck d && d != null && d.gameObject.activeInHierarchy) return d;
        return null;
    }

    /// <summary>
    /// Scores each piece that is big enough, low and slow enough, in reach and safe. Size and
    /// thickness across the blade raise the score, travel lowers it: size 10, thickness 3 and
    /// distance 4 give 6 + 3 - 0.6 = 8.4. Null means nothing qualifies.
    /// </summary>
    private Vector2? WinTarget(TheCook cook, CuttingState cutting, Duck? duck)
    {
        var knife = cook.Knife!;
        var parent = knife.RootTrans!.parent;
        var current = cutting.LastSpillPosition;
        var forward = knife.RootTrans.forward;
        Vector2? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var rb in cook.CutPieces)
        {
            if (rb == null || !rb.gameObject.activeInHierarchy) continue;
            var piece = rb.GetComponent<FruitPiece>();
            if (piece == null || piece.TotalSize <= cutting.MinCutSize) continue;
            var world = rb.GetComponent<Collider>()?.bounds.center ?? rb.transform.position;
            // The velocity is compared squared, so 9 means a speed of 3; faster pieces would have
            // moved on before the blade lands.
            if (world.Y > CookLayout.BoardTop + 3.5f || rb.velocity.LengthSquared() > 9f) continue;
            var local = parent != null ? parent.InverseTransformPoint(world) : world;
            var at = new Vector2(local.X, local.Z);
            if (at.X < cutting.KnifeMin.X || at.X > cutting.KnifeMax.X || at.Y < cutting.KnifeMin.Y || at.Y > cutting.KnifeMax.Y) continue;
            // A piece already thin across the blade would fall apart into halves too small to count.
            float across = Across(rb.transform, piece.Size, forward);
            if (across < 0.9f) continue;
            if (!PoseIsSafe(cook, knife, at, duck, Horizon)) continue;
            float score = piece.TotalSize * 0.6f + across - Vector2.Distance(at, current) * 0.15f;
            if (score > bestScore)
            {
                bestScore = score;
                best = at;
            }
        }
        return best;
    }

    /// <summary>
    /// Extent of a rotated box along a direction, summed from each axis's share. A box of size (4,
    /// 1, 2) lying square to a normal along its z axis gives 2.
    /// </summary>
    private static float Across(Transform t, Vector3 size, Vector3 normal)
        => MathF.Abs(Vector3.Dot(t.right, normal)) * size.X + MathF.Abs(Vector3.Dot(t.up, normal)) * size.Y + MathF.Abs(Vector3.Dot(t.forward, normal)) * size.Z;

    /// <summary>Whether the blade at <paramref name="at"/> (the knife's parent space) keeps clear of the duck and the bombs.</summary>
    private bool PoseIsSafe(TheCook cook, Knife knife, Vector2 at, Duck? duck, float horizon)
    {
        var parent = knife.RootTrans!.parent;
        // Tests the present yaw together with the current and next entries of KnifeRotate, because
        // the knife may turn while it is in use; one unsafe angle fails the pose.
        var angles = new List<float>(3) { knife.RootTrans.localEulerAngles.Y };
        if (cook.KnifeRotate.Length > 0 && cook.GetRunner(State.Cut) is CuttingState cs)
        {
            angles.Add(cook.KnifeRotate[cs.KnifeRotateIndex]);
            angles.Add(cook.KnifeRotate[(cs.KnifeRotateIndex + 1) % cook.KnifeRotate.Length]);
        }
        float tip = knife.ToCut != null ? knife.ToCut.localPosition.X : CookLayout.KnifeTipX;
        float heel = knife.ToCut2 != null ? knife.ToCut2.localPosition.X : CookLayout.KnifeHeelX;
        foreach (float yaw in angles)
        {
            var right = Vector3.Transform(Vector3.UnitX, Quat.Euler(0f, yaw, 0f));
            var r2 = new Vector2(right.X, right.Z);
            var a = at + r2 * (tip - 0.6f);
            var b = at + r2 * (heel + 0.6f);
            if (duck != null)
            {
                var box = duck.GetComponent<Collider>();
                var c = box != null ? box.bounds.center : duck.transform.position;
                var ext = box != null ? box.bounds.extents : new Vector3(2f);
                var local = parent != null ? parent.InverseTransformPoint(c) : c;
                // Treats the duck as a circle of its larger horizontal half-size. A half-size of 2
                // plus DuckDanger means the blade must stay 3.6 away.
                float radius = MathF.Max(ext.X, ext.Z);
                if (SegmentDistance(new Vector2(local.X, local.Z), a, b) < radius + DuckDanger) return false;
            }
            foreach (var (id, pos) in lastBombPos)
            {
                // A bomb seen for the first time has no known heading yet: wait a frame for it.
                if (!bombVelocity.TryGetValue(id, out var v)) return false;
                // Steps the bomb along a straight line at its last velocity in 0.05 s strides; the
                // wide BombDanger margin covers the gaps between samples.
                for (float t = 0f; t <= horizon; t += 0.05f)
                {
                    var p = pos + v * t;
                    var local = parent != null ? parent.InverseTransformPoint(p) : p;
                    if (SegmentDistance(new Vector2(local.X, local.Z), a, b) < CookLayout.BombRadius + BombDanger) return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Prefers the duck; otherwise picks a spot 0.35 s ahead of a moving bomb, so one rolling at 4
    /// units a second is met 1.4 units on. Bombs slower than 1 are passed over, and null makes Cut
    /// wait.
    /// </summary>
    private Vector2? LoseTarget(TheCook cook, Duck? duck)
    {
        var parent = cook.Knife!.RootTrans!.parent;
        if (duck != null)
        {
            var c = duck.transform.position;
            var local = parent != null ? parent.InverseTransformPoint(c) : c;
            return new Vector2(local.X, local.Z);
        }
        foreach (var (id, pos) in lastBombPos)
        {
            var v = bombVelocity.TryGetValue(id, out var vv) ? vv : Vector3.Zero;
            if (v.LengthSquared() < 1f) continue;
            var ahead = pos + v * 0.35f;
            var local = parent != null ? parent.InverseTransformPoint(ahead) : ahead;
            return new Vector2(local.X, local.Z);
        }
        return null;
    }

    private void TrackBombs(TheCook cook)
    {
        var spawner = cook.BombSpawner;
        var seen = new HashSet<int>();
        if (spawner != null)
        {
            foreach (var bomb in spawner.Bombs)
            {
                if (bomb == null || !bomb.gameObject.activeInHierarchy) continue;
                int id = bomb.GetInstanceID();
                seen.Add(id);
                var p = bomb.transform.position;
                // The floor on the time step keeps the division finite when no time has passed.
                float dt = MathF.Max(1e-4f, Time.deltaTime);
                // Must come before the stored position is overwritten, or the velocity would
                // always be zero.
                if (lastBombPos.TryGetValue(id, out var before)) bombVelocity[id] = (p - before) / dt;
                lastBombPos[id] = p;
            }
        }
        // Forgets bombs that are gone, so they no longer block cuts. The keys are copied because
        // entries are removed during the loop.
        foreach (var id in lastBombPos.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            lastBombPos.Remove(id);
            bombVelocity.Remove(id);
        }
    }

    /// <summary>
    /// Projects the point onto the segment and clamps to its ends. From (0, 0) to (10, 0), point
    /// (3, 4) is 4 away and (13, 4) is 5 away; a segment of zero length gives the distance to a.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
