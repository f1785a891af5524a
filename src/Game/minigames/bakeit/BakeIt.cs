/*
 * Runs the level as a small state machine: UpdateGame ticks the feedback timers, then hands the
 * frame to UpdateFlouring or UpdateBaking. A drag goes through Steer to flouringPos, which lays
 * strokes or, through Spread, rings; both place dots with trySpawnOneFlour and bookFlourPosition,
 * where the fill count grows. Reaching Goal shows the bake button, whose press starts baking. A
 * tap on the gauge then starts SuccessRoutine or BurnRoutine, and isDoneBake keeps UpdateBaking
 * idle until BurnRoutine clears it. BeginGame must run before dots can be placed, as it sets
 * SphereRoot and dots.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Content;
using Kitchenette.Engine;
using TimeTapGauge;

namespace BakeIt;

/// <summary>
/// A two-phase baking level. Flouring: the player steers the bag over the pan by dragging; after a short aiming
/// delay it pours dough dots onto a grid, which spread in rings while the finger rests. Once enough of the pan is
/// covered the bake button shows. Baking: the fire grows, the gauge sweeps, and a tap stops it: green or yellow
/// bakes the cake and wins, red burns it, tosses it away and bakes a fresh one. The level cannot be lost.
/// </summary>
public class BakeIt : Level
{
    public Mesh? Sphere;
    /// <summary>
    /// Grid pitch in world units; also the shortest bag move that counts as a stroke, and the width
    /// of one ring.
    /// </summary>
    public float MinSphereDistance = 0.1f;
    /// <summary>
    /// Left, bottom, width and height: the defaults span -4 to 3.9 on both axes, Y being world z.
    /// </summary>
    public Vector4 SpawnArea = new(-4f, -4f, 7.9f, 7.9f);
    public float SpreadTime = 0.1f;
    public int MaxSpreadStep = 128;
    public float WinRatio = 0.9f;
    public int TotalValidPos;
    public int CheckCompleteRatio = 4;
    public SphereRow[] Rows = [];
    /// <summary>
    /// True marks a cell that is still bare; its first dot turns it false.
    /// </summary>
    public bool[] CompleteTracker = [];
    public int CompleteTrackerW, CompleteTrackerH;
    public Spiller? Spiller;
    public float InputStrength = 1.5f;
    public float DelaySpill = 0.6f;
    public Material? FlourMat;
    public float BaseScale = 1f, BakedScale = 1.2f;
    public Color FlourColor = new(0.98f, 0.93f, 0.78f, 1f);
    public float BaseMoveY = 0f, BakedMoveY = 0.5f;
    public static readonly Color BakedFlourColor = new(135f / 255f, 85f / 255f, 60f / 255f, 1f);
    public static readonly Color LoseFlourColor = new(25f / 255f, 20f / 255f, 10f / 255f, 1f);
    public Color BasePanColor = Color.white, BakedPanColor = Color.red;
    public Material? PanMat;
    public Transform? PanRoot;
    public Transform? Plane;
    public Transform? FireObj;
    /// <summary>
    /// Y is the fire's size at either end of the gauge, X its size in the middle.
    /// </summary>
    public Vector2 FireScale = new(0.5f, 1.15f);
    public float BakeTime = 2f;
    public GameObject? BakeBtn;
    public GameObject? RootCanvas;
    public GameObject? PreviewObject;
    public TimeTap? TimeTapUI;
    public ColorPalette? Palette;
    public float HapticDelay = 0.1f;

    [NotCloned] public Transform? SphereRoot;
    [NotCloned] private Rect spawnArea;
    [NotCloned] private State curState = State.Flouring;
    [NotCloned] private int fillPointCount;
    [NotCloned] private Vector2 lastTouchPos, lastSpillPosition;
    [NotCloned] private float delaySpillCounter;
    [NotCloned] private bool firstSpawn = true;
    [NotCloned] private Vector2 lastSpawnPosition;
    [NotCloned] private bool isSpread;
    /// <summary>
    /// Radius of the current ring in grid pitches: resting raises it, moving lowers it.
    /// </summary>
    [NotCloned] private int spreadStep;
    [NotCloned] private float spreadTimeCounter;
    /// <summary>
    /// Dots go only on grid indices that are multiples of this, so at a pitch of 0.1 they sit 0.2
    /// apart.
    /// </summary>
    private const int reduceSphereRatio = 2;
    private const float soundDelay = 0.5f;
    [NotCloned] private float soundDelayCounter;
    [NotCloned] private float hapticDelayCounter;
    [NotCloned] private float bakeStartTimer, bakeTimeCounter;
    [NotCloned] private bool isDoneBake;
    [NotCloned] private FlourDots? dots;
    [NotCloned] private int burns;
    [NotCloned] private bool baked;

    public State CurState => curState;
    public int FillPointCount => fillPointCount;
    /// <summary>
    /// With 1000 valid points and a ratio of 0.9 the goal is 900, met after 225 cells because each
    /// newly covered cell adds 4.
    /// </summary>
    public float Goal => WinRatio * TotalValidPos;
    public Rect Area => spawnArea;
    public Vector2 BagPosition => lastSpillPosition;
    public float DelaySpillCounter => delaySpillCounter;
    public bool IsSpread => isSpread;
    public int SpreadStep => spreadStep;
    public bool FirstSpawn => firstSpawn;
    public bool IsDoneBake => isDoneBake;
    public float BakeStartTimer => bakeStartTimer;
    /// <summary>Times the cake was burnt in this level.</summary>
    public int Burns => burns;
    /// <summary>True once a bake succeeded.</summary>
    public bool Baked => baked;
    public FlourDots? Dots => dots;
    /// <summary>Where strokes and rings measure from.</summary>
    public Vector2 SpreadCentre => lastSpawnPosition;
    public static int ReduceSphereRatio => reduceSphereRatio;

    protected override void Awake()
    {
        base.Awake();
        spawnArea = new Rect(SpawnArea.X, SpawnArea.Y, SpawnArea.Z, SpawnArea.W);
        curState = State.Flouring;
        isSpread = false;
        firstSpawn = true;
        fillPointCount = 0;
        if (Spiller != null)
        {
            var lp = Spiller.transform.localPosition;
            lastSpillPosition = new Vector2(lp.X, lp.Z);
        }
        setDelaySpill(DelaySpill, true);
    }

    protected override IEnumerator? StartRoutine() => StartFlow();

    private IEnumerator StartFlow()
    {
        // Steps the base routine by hand, passing on what it yields, so the flouring setup is
        // applied only after it has finished.
        var b = BaseStartRoutine();
        while (b.MoveNext()) yield return b.Current;
        SwitchState(State.Flouring);
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        // The root is the level's own transform, so the later toss, spin and scaling act on the
        // level object itself, and EndGame deactivates it.
        SphereRoot = transform;
        dots = gameObject.GetComponent<FlourDots>() ?? gameObject.AddComponent<FlourDots>();
        // Skipped when the component already has Instances, so beginning again does not set it up
        // twice.
        if (Sphere != null && FlourMat != null && dots.Instances == null) dots.Setup(Sphere, FlourMat);
    }

    public override void EndGame(bool isRefresh)
    {
        base.EndGame(isRefresh);
        if (SphereRoot != null) SphereRoot.gameObject.SetActive(false);
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (hapticDelayCounter >= 0f) hapticDelayCounter -= dt;
        if (soundDelayCounter >= 0f) soundDelayCounter -= dt;
        if (curState == State.Flouring) UpdateFlouring(dt);
        else if (curState == State.Baking) UpdateBaking(dt);
    }

    /// <summary>The bake button.</summary>
    public void OnBakeBtnPress()
    {
        // The fill count is not checked here; UpdateFlouring shows the button only at the goal.
        // The state test makes a second press do nothing.
        if (curState != State.Flouring || HasEnd()) return;
        SwitchState(State.Baking);
    }

    public void OnDoneBtnPress()
    {
        if (runState == RunState.RUNNING) SetWin();
        if (RootCanvas != null) RootCanvas.SetActive(false);
    }

    /// <summary>
    /// Leaves bakeStartTimer and isDoneBake alone, so a caller that restarts baking must reset them
    /// itself, as BurnRoutine does.
    /// </summary>
    private void SwitchState(State state)
    {
        curState = state;
        if (state == State.Flouring)
        {
            BakeBtn?.SetActive(false);
            FlourLook(0f);
            Spiller?.gameObject.SetActive(true);
            PanMat?.SetColor("_Color", BasePanColor);
            Palette?.gameObject.SetActive(false);
            Spiller?.SetFlourSize();
            PreviewObject?.SetActive(true);
            TimeTapUI?.gameObject.SetActive(false);
            FireObj?.gameObject.SetActive(false);
        }
        else if (state == State.Baking)
        {
            PanMat?.SetColor("_Color", BasePanColor);
            BakeBtn?.SetActive(false);
            Spiller?.gameObject.SetActive(false);
            if (FireObj != null)
            {
                FireObj.gameObject.SetActive(true);
                FireObj.localScale = Vector3.Zero;
            }
            TimeTapUI?.gameObject.SetActive(true);
            bakeTimeCounter = 0f;
            Palette?.gameObject.SetActive(false);
            PreviewObject?.SetActive(false);
        }
    }

    // ---- looks ----

    private void FlourLook(float f) => ApplyLook(f, f, BakedFlourColor);

    /// <summary>
    /// Halving the shape keeps a burnt cake lower: the easing gives 0.75 at 0.5, so with default
    /// scales of 1 and 1.2 it ends at 1.15, while the colour goes all the way.
    /// </summary>
    private void BurntLook(float f) => ApplyLook(f / 2f, f, LoseFlourColor);

    private void ApplyLook(float shape, float colour, Color target)
    {
        if (FlourMat == null) return;
        FlourMat.SetFloat("_Scale", OutQuad(BaseScale, BakedScale, shape));
        FlourMat.SetColor("_Color", Color.Lerp(FlourColor, target, Mathf.Clamp01(colour)));
        FlourMat.SetFloat("_MoveY", OutQuad(BaseMoveY, BakedMoveY, shape));
    }

    /// <summary>
    /// Quadratic ease-out: 0 gives start, 0.5 three quarters of the way, 1 gives end. t is not
    /// clamped, but the curve is flat near 1, so a small overshoot hardly shows.
    /// </summary>
    private static float OutQuad(float start, float end, float t) => start - (end - start) * t * (t - 2f);

    // ---- aiming ----

    private void setDelaySpill(float time, bool force)
    {
        delaySpillCounter = time;
        Spiller?.Aim(time, DelaySpill, force);
    }

    // ---- flouring ----

    private void UpdateFlouring(float dt)
    {
        // Reaching the goal only offers the button; pouring can go on until it is pressed.
        float goal = Goal;
        if (fillPointCount >= goal)
        {
            if (BakeBtn != null && !BakeBtn.activeSelf) BakeBtn.SetActive(true);
            FillBar(1f);
        }
        else FillBar(goal > 0f ? fillPointCount / goal : 1f);

        var touch = Helper.GetTouch();
        switch (Spiller.ReadGesture(touch, ref lastTouchPos))
        {
            case BagGesture.Drag:
                Steer(touch.position, dt);
                break;
            case BagGesture.Release:
                // Lifting the finger restarts the aiming delay and forgets the stroke, so the next
                // drag begins with a single dot instead of a line from the old place.
                setDelaySpill(DelaySpill, false);
                isSpread = false;
                firstSpawn = true;
                spreadStep = 0;
                spreadTimeCounter = 0f;
                break;
        }
    }

    private void Steer(Vector2 finger, float dt)
    {
        var p = Spiller.DragTarget(lastSpillPosition, lastTouchPos, finger, Screen.width, InputStrength, spawnArea);
        // Stored even when the bag stays put, so the next drag is measured from this finger
        // position.
        lastTouchPos = finger;
        if (spawnArea.Contains(p))
        {
            Spiller?.SetPosition(p);
            lastSpillPosition = p;
        }
        // During the delay the bag moves but pours nothing; pouring starts on the frame after the
        // counter runs out.
        if (delaySpillCounter > 0f) setDelaySpill(delaySpillCounter - dt, false);
        else flouringPos(p, dt);
    }

    private void flouringPos(Vector2 p, float dt)
    {
        float d = MinSphereDistance;
        if (soundDelayCounter <= 0f)
        {
            soundDelayCounter = soundDelay;
            PlaySFX(ExSoundIDs.CREAM_2);
        }
        if (!spawnArea.Contains(p))
        {
            // Outside the area no dot is laid, and the ring radius shrinks by one step a frame,
            // down to zero.
            spreadStep = Math.Max(spreadStep - 1, 0);
            return;
        }
        if (hapticDelayCounter <= 0f)
        {
            hapticDelayCounter = HapticDelay;
            Haptic(UIFeedbackType.ImpactMedium);
        }
        if (firstSpawn)
        {
            // A refused first dot leaves firstSpawn set, so the next frame tries again from
            // wherever the bag is then.
            if (trySpawnOneFlour(p) >= 0)
            {
                firstSpawn = false;
                lastSpawnPosition = p;
            }
            Spiller?.Drop();
            return;
        }

        var v = p - lastSpawnPosition;
        float m = v.Length();
        bool stroke = true;
        // While spreading, a move shorter than the pitch keeps the centre. A longer one shifts the
        // centre and costs rings: at step 5 and pitch 0.1, a move of 0.2 leaves step 3 and
        // spreading goes on. If no steps are left, this frame lays nothing, and the stroke branch
        // turns spreading on again around the new centre.
        if (isSpread)
        {
            if (m < d) stroke = false;
            else
            {
                lastSpawnPosition = p;
                spreadStep -= Mathf.RoundToInt(m / d);
                if (spreadStep <= 0)
                {
                    isSpread = false;
                    spreadStep = 0;
                    // The stroke step below measures from the new last point.
                    v = Vector2.Zero;
                    m = 0f;
                }
                else stroke = false;
            }
        }

        if (stroke)
        {
            if (m >= d)
            {
                // Fills the path in steps of one pitch, so a fast drag leaves no gap: a move of
                // 0.25 at pitch 0.1 tries 0.1, 0.2 and 0.3, then the exact end. A step may pass
                // the end; trySpawnOneFlour refuses points outside the area.
                var s = v / m * d;
                int n = Mathf.CeilToInt(m / d);
                var from = lastSpawnPosition;
                for (int i = 1; i <= n; i++) trySpawnOneFlour(from + s * i);
                trySpawnOneFlour(p);
                lastSpawnPosition = p;
                isSpread = false;
                spreadStep = 0;
                spreadTimeCounter = 0f;
            }
            else isSpread = true;
        }
        else Spread(dt);
        Spiller?.Drop();
    }

    private void Spread(float dt)
    {
        spreadTimeCounter += dt;
        // Grows at most one ring per call and carries the leftover time: with SpreadTime 0.1, a
        // counter of 0.13 gives a ring and keeps 0.03.
        if (spreadTimeCounter < SpreadTime) return;
        spreadStep += 1;
        isSpread = true;
        spreadTimeCounter -= SpreadTime;
        // While the bag rests the step keeps rising past the limit without trying dots, and a
        // later move is subtracted from that larger number.
        if (spreadStep > MaxSpreadStep) return;
        // Ring n is 2 * pi * n pitches around, so its candidates lie about one pitch apart: 6 on
        // ring 1, 12 on ring 2, 18 on ring 3.
        int k = RingCount(spreadStep);
        // A fresh random angle for each ring keeps the candidates from lining up on the same
        // spokes.
        float r = Rng.Range(0f, MathF.PI);
        float d = MinSphereDistance;
        for (int j = 0; j < k; j++)
        {
            float a = r + j * 2f * MathF.PI / k;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var q = lastSpawnPosition + dir * d * spreadStep;
            trySpawnOneFlour(q, new Vector3(dir.X, 0f, dir.Y) * d * reduceSphereRatio);
        }
    }

    /// <summary>Candidate dots of spreading ring n.</summary>
    public static int RingCount(int ring) => (int)MathF.Floor(2f * ring * MathF.PI);

    /// <summary>Places a dot at q if the area and the grid take it; returns its index, or -1.</summary>
    private int trySpawnOneFlour(Vector2 q, Vector3? slideFrom = null)
    {
        if (!spawnArea.Contains(q)) return -1;
        // Booking moves q onto the grid, so the dot lands there and not exactly where it was asked
        // for.
        if (!bookFlourPosition(ref q)) return -1;
        if (dots == null) return -1;
        var world = new Vector3(q.X, 0f, q.Y);
        var local = SphereRoot != null ? SphereRoot.InverseTransformPoint(world) : world;
        // A ring's dot starts two pitches nearer the centre and slides out over two ring
        // intervals; the offset is taken in local space.
        if (slideFrom is { } back) return dots.AddSliding(local - back, local, 2f * SpreadTime);
        return dots.Add(local);
    }

    /// <summary>Books the grid point nearest q (snapping q to it); false when the point cannot take a dot.</summary>
    public bool bookFlourPosition(ref Vector2 q)
    {
        float d = MinSphereDistance;
        int gx = Mathf.RoundToInt((q.X - spawnArea.xMin) / d);
        int gz = Mathf.RoundToInt((q.Y - spawnArea.yMin) / d);
        // Drops an odd index to the even one below: an offset of 0.52 at pitch 0.1 rounds to 5,
        // then becomes 4, which puts q at 0.4. q is changed even when the method then returns
        // false.
        gx -= gx % reduceSphereRatio;
        gz -= gz % reduceSphereRatio;
        q = new Vector2(spawnArea.xMin + d * gx, spawnArea.yMin + d * gz);
        if (gx < 0 || gx >= Rows.Length || gz < 0 || gz >= Rows[gx].Point.Length) return false;
        var point = Rows[gx].Point[gz];
        if (!point.IsValid) return false;
        // Completion cells are stored row by row: CompleteTrackerW cells along x for each row along z.
        int c = gx / CheckCompleteRatio + gz / CheckCompleteRatio * CompleteTrackerW;
        // Only a cell's first dot counts. With a ratio of 4, gx 6 and gz 8 fall in cell 1 + 2 *
        // CompleteTrackerW; a later dot there finds false and adds nothing.
        if (c >= 0 && c < CompleteTracker.Length && CompleteTracker[c])
        {
            fillPointCount += reduceSphereRatio * reduceSphereRatio;
            CompleteTracker[c] = false;
        }
        point.IsValid = false;
        return true;
    }

    // ---- baking ----

    private void UpdateBaking(float dt)
    {
        if (isDoneBake) return;
        // One second of warm-up: the pan has its full colour after a quarter of it, and the fire
        // nears FireScale.Y at the end. The early return means a tap in this time cannot stop the
        // gauge.
        if (bakeStartTimer < 1f)
        {
            bakeStartTimer += dt;
            if (bakeStartTimer < 1f)
            {
                PanMat?.SetColor("_Color", Color.Lerp(BasePanColor, BakedPanColor, Mathf.Clamp01(4f * bakeStartTimer)));
                if (FireObj != null) FireObj.localScale = new Vector3(FireScale.Y * bakeStartTimer);
                return;
            }
            PanMat?.SetColor("_Color", BakedPanColor);
            // Reached once per bake, as the timer stays at 1 or above until BurnRoutine resets it.
            TimeTapUI?.StartRunning();
        }
        float t = TimeTapUI != null ? TimeTapUI.TimePercent : 0f;
        // With the defaults, TimePercent 0 gives 1.15, 0.25 gives 0.825, 0.5 gives 0.5 and 1 gives
        // 1.15 again, so the sweep picks up from the warm-up's final size.
        if (FireObj != null) FireObj.localScale = new Vector3(FireScale.X + (FireScale.Y - FireScale.X) * MathF.Abs(2f * t - 1f));

        var touch = Helper.GetTouch();
        // The HUD strip (home, skip) takes its own taps; they must not also stop the gauge.
        if (touch.phase != TouchPhase.Began || Helper.IsTouchAtTop(touch.position)) return;
        // Set before either routine starts, so another tap cannot start a second one; after a
        // success it stays set.
        isDoneBake = true;
        // Without a gauge, the tap counts as green.
        var result = TimeTapUI != null ? TimeTapUI.StopRunning() : TimeTap.Result.Green;
        if (result == TimeTap.Result.Red) StartCoroutine(BurnRoutine());
        else StartCoroutine(SuccessRoutine());
    }

    private IEnumerator SuccessRoutine()
    {
        bakeTimeCounter = 0f;
        while (bakeTimeCounter < BakeTime)
        {
            bakeTimeCounter += Time.deltaTime;
            FlourLook(bakeTimeCounter / BakeTime);
            yield return null;
        }
        FlourLook(1f);
        baked = true;
        FireObj?.gameObject.SetActive(false);
        if (SphereRoot != null)
        {
            // Two yoyo loops of a second each go up and back down, so the win after 1.5 seconds
            // falls during the descent.
            SphereRoot.LocalMoveYTo(SphereRoot.localPosition.Y + 4f, 1f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo);
            var e = SphereRoot.localEulerAngles;
            // FastBeyond360 keeps the added 360 degrees as a full turn; by the shortest way the
            // angle would not change.
            SphereRoot.LocalRotateTo(new Vector3(e.X, e.Y + 360f, e.Z), 1f, RotateMode.FastBeyond360).SetEase(Ease.InOutSine);
        }
        PanRoot?.LocalMoveZTo(PanRoot.localPosition.Z - 20f, 1f).SetEase(Ease.OutCubic);
        Plane?.LocalMoveYTo(1.69f, 1f).SetEase(Ease.Linear);
        yield return new WaitForSeconds(1.5f);
        TimeTapUI?.gameObject.SetActive(false);
        // The level may have ended during the waits, for example through OnDoneBtnPress, so it is
        // won only if still running.
        if (runState == RunState.RUNNING) SetWin();
    }

    private IEnumerator BurnRoutine()
    {
        burns++;
        bakeTimeCounter = 0f;
        while (bakeTimeCounter < BakeTime)
        {
            bakeTimeCounter += Time.deltaTime;
            BurntLook(bakeTimeCounter / BakeTime);
            yield return null;
        }
        BurntLook(1f);
        yield return new WaitForSeconds(0.6f);

        var root = SphereRoot;
        if (root != null)
        {
            var b = root.localPosition;
            root.LocalMoveTo(b + new Vector3(10f, 6f, 0f), 1f).SetEase(Ease.OutQuad);
            root.LocalRotateTo(new Vector3(0f, 0f, -50f), 1f).SetEase(Ease.OutQuad);
            // As long as the two tweens above, so they are over before the position and rotation
            // are set below.
            yield return new WaitForSeconds(1f);
            // The dots and booked points are kept: the fresh cake is the same dough with its look
            // reset, so no new flouring is needed.
            FlourLook(0f);
            // Zero size hides the jump back to the saved place, and the cake then grows in from
            // there.
            root.localScale = Vector3.Zero;
            root.localPosition = b;
            root.localRotation = Quaternion.Identity;
            root.ScaleTo(1f, 1f).SetEase(Ease.OutQuad);
            yield return new WaitForSeconds(1f);
        }
        // Both resets are needed: with isDoneBake set UpdateBaking would return at once, and with
        // the old timer it would skip the warm-up and not restart the gauge.
        bakeStartTimer = 0f;
        isDoneBake = false;
        SwitchState(State.Baking);
    }
}
