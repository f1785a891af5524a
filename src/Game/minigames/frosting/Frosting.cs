/*
 * Runs one cake level from the first drag to the win. BeginGame puts the cake under a holder that
 * survives a replay, and UpdateGame then reads the touch: a drag goes to Steer, which moves the
 * bag and finds the surface height, then to creamingPos, which spaces points along the path, then
 * to trySpawnOneCream, which claims a grid cell and adds a blob. Awake must size the grid first.
 * Claimed cells drive the count, the bar and the done button.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace Frosting;

/// <summary>
/// A cake-decorating level: the player picks a cream colour and steers the piping bag over the cake by dragging;
/// after a short aiming delay the bag pipes blobs along the finger's path onto the cake's surface. Once enough
/// cream is on, the done button shows, and pressing it wins. The level cannot be lost.
/// </summary>
public class Frosting : Level
{
    public Spiller? Spiller;
    public Transform? CrosshairUI;
    public ColorPalette? Palette;
    public GameObject? DoneBtn;
    public GameObject? CanvasUI;
    public int RequireCream = 100;
    public string PresetObjPath = "";
    /// <summary>
    /// X and Y are the low corner, Z and W the width and height, so the default spans -4 to 3.9
    /// both ways. The area lies flat: its y axis is world Z.
    /// </summary>
    public Vector4 CreamSpawnArea = new(-4f, -4f, 7.9f, 7.9f);
    public float objectScaleFactor = 1f;
    public float MinCreamDistance = 0.025f;
    private const int reduceSphereRatio = 2;
    public float InputStrength = 1.5f;
    public float DelaySpill = 0.6f;
    private const float soundDelay = 0.5f;
    public float HapticDelay = 0.1f;

    [NotCloned] private Rect spawnArea;
    [NotCloned] private bool[] creamTracker = [];
    [NotCloned] private int creamTrackerWidth, creamTrackerHeight;
    [NotCloned] private int flourLayer;
    [NotCloned] public Transform? SphereRoot;
    [NotCloned] private int creamCount;
    /// <summary>
    /// The touch position is on the screen, the other two are points in the spawn area.
    /// lastSpillPosition follows the bag, while lastSpawnPosition moves only when cream is tried.
    /// </summary>
    [NotCloned] private Vector2 lastTouchPos, lastSpillPosition, lastSpawnPosition;
    [NotCloned] private float delaySpillCounter, soundDelayCounter, hapticDelayCounter;
    [NotCloned] private float curYCreamPos;
    [NotCloned] private bool firstSpawn = true;
    [NotCloned] private CreamBlobs? blobs;

    public int CreamCount => creamCount;
    public Rect Area => spawnArea;
    public int TrackerWidth => creamTrackerWidth;
    public int TrackerHeight => creamTrackerHeight;
    public int TrackerLength => creamTracker.Length;
    public Vector2 BagPosition => lastSpillPosition;
    public float DelaySpillCounter => delaySpillCounter;
    public float SurfaceHeight => curYCreamPos;
    public CreamBlobs? Blobs => blobs;
    /// <summary>The cake under the holder, once begun.</summary>
    public GameObject? Cake { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Has to come before the grid is sized: 0.025 becomes 0.1 here, so a width of 7.9 gives 79
        // steps and, with one more cell for the far edge, 80 columns. Piping later uses the same
        // changed value as its spacing.
        MinCreamDistance *= reduceSphereRatio * 2;
        spawnArea = new Rect(CreamSpawnArea.X, CreamSpawnArea.Y, CreamSpawnArea.Z, CreamSpawnArea.W);
        creamTrackerWidth = Mathf.RoundToInt(spawnArea.width / MinCreamDistance) + 1;
        creamTrackerHeight = Mathf.RoundToInt(spawnArea.height / MinCreamDistance) + 1;
        creamTracker = new bool[creamTrackerWidth * creamTrackerHeight];
        // The layer must already have its name when this runs, and the text has to match
        // FrostingContent.SurfaceLayerName.
        flourLayer = LayerMask.GetMask("Raycast");
        blobs = gameObject.GetComponent<CreamBlobs>();
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        Spiller?.SetCreamSize();
        Palette?.ActivePalette();
        creamCount = 0;
        firstSpawn = true;
        DoneBtn?.SetActive(false);
        var holder = GetHolderObject();
        SphereRoot = holder.transform;
        // Set, not multiplied: a replay must not grow or shrink the cake it keeps.
        SphereRoot.localScale = new Vector3(objectScaleFactor);
        // An empty holder means a first start, so the cake is spawned from its template. A replay
        // reuses child 0, so the cake has to stay the first child.
        if (SphereRoot.childCount == 0)
        {
            var cake = SpawnObject(PresetObjPath, SphereRoot);
            if (cake != null)
            {
                cake.transform.localPosition = Vector3.Zero;
                Cake = cake;
            }
        }
        else
        {
            holder.SetActive(true);
            Cake = SphereRoot.GetChild(0).gameObject;
        }
        FillBar(0f);
    }

    public override void EndGame(bool isRefresh)
    {
        base.EndGame(isRefresh);
        // A refresh keeps the holder for the next BeginGame. Otherwise it has to be deleted here,
        // because it does not unload with the scene.
        if (!isRefresh) DeleteGlobalHolder();
    }

    public void OnDoneBtnPress()
    {
        CanvasUI?.SetActive(false);
        SetWin();
        // The bag lifts out of the picture so the finished cake shows whole.
        if (Spiller != null) Spiller.transform.LocalMoveYTo(Spiller.transform.localPosition.Y + 9f, 0.6f).SetEase(Ease.OutQuad);
    }

    /// <summary>A palette button: the cream colour of entry i.</summary>
    public void OnColorButton(int index) => Palette?.OnColorChange(index);

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (hapticDelayCounter >= 0f) hapticDelayCounter -= dt;
        if (soundDelayCounter >= 0f) soundDelayCounter -= dt;
        UpdatePiping(dt);
    }

    private void setDelaySpill(float time, bool force)
    {
        delaySpillCounter = time;
        Spiller?.Aim(time, DelaySpill, force);
    }

    private void UpdatePiping(float dt)
    {
        var touch = Helper.GetTouch();
        switch (Spiller.ReadGesture(touch, ref lastTouchPos))
        {
            case BagGesture.Drag:
                Steer(touch.position, dt);
                break;
            case BagGesture.Release:
                // Lifting the finger rearms the aiming delay, and firstSpawn makes the next stroke
                // start afresh instead of drawing a line of cream from where the last one ended.
                setDelaySpill(DelaySpill, false);
                firstSpawn = true;
                break;
        }
    }

    private void Steer(Vector2 finger, float dt)
    {
        var p = Spiller.DragTarget(lastSpillPosition, lastTouchPos, finger, Screen.width, InputStrength, spawnArea);
        // Looks straight down from height 5 to -5 for the cake. On a top at 1.75 the cream height
        // becomes 1.55, which sinks the blobs into the icing; off the cake it is 0.
        curYCreamPos = Physics.Raycast(new Vector3(p.X, 5f, p.Y), new Vector3(0f, -1f, 0f), out var hit, 10f, flourLayer)
            ? hit.point.Y - 0.2f
            : 0f;
        if (Spiller != null) Spiller.EndDropFloor = curYCreamPos;
        if (CrosshairUI != null)
        {
            var c = CrosshairUI.localPosition;
            CrosshairUI.localPosition = new Vector3(c.X, curYCreamPos, c.Z);
        }
        lastTouchPos = finger;
        if (spawnArea.Contains(p))
        {
            Spiller?.SetPosition(p);
            lastSpillPosition = p;
        }
        // The delay runs down only while dragging, and a frame that finds it above zero pipes
        // nothing.
        if (delaySpillCounter > 0f) setDelaySpill(delaySpillCounter - dt, false);
        else creamingPos(p);
    }

    private void creamingPos(Vector2 p)
    {
        float d = MinCreamDistance;
        if (soundDelayCounter <= 0f)
        {
            soundDelayCounter = soundDelay;
            PlaySFX(ExSoundIDs.CREAM_2);
        }
        if (!spawnArea.Contains(p)) return;
        if (hapticDelayCounter <= 0f)
        {
            hapticDelayCounter = HapticDelay;
            Haptic(UIFeedbackType.ImpactMedium);
        }
        if (firstSpawn)
        {
            firstSpawn = false;
            trySpawnOneCream(p);
            lastSpawnPosition = p;
        }
        else
        {
            var v = p - lastSpawnPosition;
            float m = v.Length();
            // Shorter moves add up over frames, since lastSpawnPosition stays put. With d at 0.1,
            // a move of 0.37 gives n = 3: tries at 0.1, 0.2 and 0.3 along the line, then one at
            // the finger.
            if (m >= d)
            {
                // Whole steps only: a step past the finger would pipe cream where it has not been yet.
                int n = Mathf.FloorToInt(m / d);
                var step = v / m * d;
                var from = lastSpawnPosition;
                for (int i = 1; i <= n; i++) trySpawnOneCream(from + step * i);
                trySpawnOneCream(p);
                lastSpawnPosition = p;
            }
        }
        Spiller?.Drop();
    }

    /// <summary>Pipes a blob at q when the area and the tracker take it; true when one was placed.</summary>
    public bool trySpawnOneCream(Vector2 q)
    {
        if (!spawnArea.Contains(q)) return false;
        float d = MinCreamDistance;
        int gx = Mathf.RoundToInt((q.X - spawnArea.xMin) / d);
        int gz = Mathf.RoundToInt((q.Y - spawnArea.yMin) / d);
        // Snaps to the grid: with a spacing of 0.1, X = 0.03 lies 40.3 steps from -4, so gx is 40
        // and the blob goes to X = 0.
        q = new Vector2(spawnArea.xMin + d * gx, spawnArea.yMin + d * gz);
        if (gx < 0 || gx >= creamTrackerWidth || gz < 0 || gz >= creamTrackerHeight) return false;
        int cell = gx + gz * creamTrackerWidth;
        if (creamTracker[cell]) return false;
        creamTracker[cell] = true;

        var material = Palette?.SelectedCreamMaterial;
        // CreamBlobs sits on this same object and takes local positions, so the world point is
        // converted first.
        if (blobs != null && material != null)
            blobs.Add(transform.InverseTransformPoint(new Vector3(q.X, curYCreamPos, q.Y)), material);
        creamCount += 1;
        // The cast keeps the fraction: 125 of 500 gives 0.25, not 0. A target of zero counts as
        // full rather than being divided by.
        FillBar(RequireCream > 0 ? (float)creamCount / RequireCream : 1f);
        if (creamCount >= RequireCream) DoneBtn?.SetActive(true);
        return true;
    }

    /// <summary>Whether the tracker cell at grid position (gx, gz) is taken.</summary>
    public bool IsTaken(int gx, int gz) => creamTracker[gx + gz * creamTrackerWidth];
}
