/*
 * Runs the soap level from the first stroke to the win. Awake starts at the highest row index and
 * the game counts down to row 0. Each frame UpdateGame turns the touch into a knife move,
 * MoveKnife slides the knife and calls checkCut, and checkCut pops the blocks it hits and calls
 * nextRow once enough are cut. nextRow either prepares the row below or starts the win. Between
 * rows increaseRowNextEndMouse blocks cutting until the knife has gone back to its start.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SoapCutting;

/// <summary>
/// Drag down to shave a soap bar row by row with a knife that slides along a fixed line: every block the blade
/// sweeps pops off; once enough of a row is cut the rest of it pops too and the knife, brought back, drops to the
/// next row. When the last row is gone the toy hidden inside glides out and the level is won. It cannot be lost.
/// Knife positions and heights are in the space of the knife's parent.
/// </summary>
public class SoapCutting : Level
{
    public const float MaxMoveSpeed = 20f;
    /// <summary>
    /// One sweep reports at most this many hits, blocks already cut and other colliders included.
    /// </summary>
    public const int HitBufferSize = 200;
    /// <summary>
    /// Block.CutForce draws its upward push between these two and applies it as an acceleration, so
    /// a block's mass does not matter.
    /// </summary>
    public static readonly Vector3 BlockForceRandomFrom = new(0f, 700f, 0f);
    public static readonly Vector3 BlockForceRandomTo = new(0f, 900f, 0f);

    public Transform? Toy;
    public Transform? ShowToy;
    /// <summary>
    /// Knife height for each row index, so the last entry is used first. A row without an entry
    /// leaves the knife at its present height.
    /// </summary>
    public float[] HeightRow = [];
    public Transform? Knife;
    /// <summary>
    /// X is the knife's local x, but Y is its local z; the same holds for EndKnife and
    /// KnifeBladeCutDir. EndKnife.Y has to be the smaller of the two, since a falling z is what
    /// counts as cutting.
    /// </summary>
    public Vector2 StartKnife = new(5f, 3.25f);
    public Vector2 EndKnife = new(-0.96f, -10.43f);
    /// <summary>
    /// Comes to (-1.76, 0.77). Only the direction matters, because checkCut normalizes it.
    /// </summary>
    public Vector2 KnifeBladeCutDir = new Vector2(2.59f, 2.52f) - new Vector2(4.35f, 1.75f);
    public Collider? KnifeCollider;
    public float RotateXCut = 0f;
    public float RotateXSweep = 8f;
    public float BladeLength = 25f;
    public float MoveStrength = 1.4f;
    public SoapModel? Models;
    public CollisionLayer? CollisionLayer;
    public float ChangeKnifeAngleSpeed = 20f;
    /// <summary>
    /// The cutting sound stops once the knife's local z is below this. The default is so low that
    /// it has no effect.
    /// </summary>
    public float StopSoundZ = -1e9f;
    /// <summary>Layers the blade's sweep looks at.</summary>
    public int SweepMask = Physics.AllLayers;

    /// <summary>
    /// Counts down, and is -1 once the last row is finished.
    /// </summary>
    private int currentRow;
    private Vector2 lastTouchPos;
    private Vector2 knifeMoveDirection;
    [NotCloned] private RaycastHit[] result = [];
    private int blockThisRow;
    private int countThisRow;
    /// <summary>
    /// Set when a row is finished while the knife is still at that row's height. It is cleared by
    /// lifting the finger or by pulling the knife back past its start, and either one moves the
    /// knife to the new row's height.
    /// </summary>
    private bool increaseRowNextEndMouse;
    /// <summary>
    /// Lowest knife progress reached in this row, from 1 at the start of the line to 0 at its end.
    /// </summary>
    private float lastCollideLayer;
    private float targetAngleKnife, curAngleKnife;
    [NotCloned] private AudioSource? knifeMoveAudio;
    private bool isDone;
    private bool winStarted;

    public int CurrentRow => currentRow;
    public int BlockThisRow => blockThisRow;
    public int CountThisRow => countThisRow;
    public bool IncreaseRowNextEndMouse => increaseRowNextEndMouse;
    public bool IsDone => isDone;
    public float CurAngleKnife => curAngleKnife;
    public float TargetAngleKnife => targetAngleKnife;
    public float LastCollideLayer => lastCollideLayer;
    public bool IsCuttingSoundPlaying => knifeMoveAudio != null;
    public int RowCount => Models?.Rows.Count ?? 0;
    /// <summary>Rows finished, and the share of the current row cut, as a share of all rows.</summary>
    public float Progress
    {
        get
        {
            if (RowCount == 0 || isDone) return 1f;
            float row = blockThisRow > 0 && !increaseRowNextEndMouse ? Math.Min(1f, countThisRow / (float)blockThisRow) : 0f;
            // With 3 rows, currentRow 1 and 5 of 10 needed blocks cut, this is (3 - 1 - 1 + 0.5) /
            // 3 = 0.5.
            return Math.Clamp((RowCount - 1 - currentRow + row) / RowCount, 0f, 1f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        currentRow = RowCount - 1;
        // Covers the whole line, not a unit vector: (-5.96, -13.68) by default, about 14.9 long.
        knifeMoveDirection = EndKnife - StartKnife;
        countThisRow = 0;
        increaseRowNextEndMouse = false;
        result = new RaycastHit[HitBufferSize];
        lastCollideLayer = 1f;
        targetAngleKnife = curAngleKnife = RotateXCut;
        if (currentRow < 0)
        {
            // A bar without rows has nothing to cut: it is done as soon as the level runs.
            isDone = true;
            return;
        }
        blockThisRow = PassCountOf(currentRow);
        PlaceKnife(StartKnife.X, HeightAt(currentRow), StartKnife.Y);
        ShowRowBlocks(currentRow);
        RefreshLayers();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopCuttingSound();
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        // Covers a bar that was done in Awake. winStarted keeps a later call from running the win
        // a second time.
        if (isDone && !winStarted) StartWin();
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isDone || Knife == null) return;

        if (curAngleKnife != targetAngleKnife)
        {
            // Eases the tilt: the default 8 degrees at 20 degrees per second take 0.4 seconds.
            // Only the x angle is replaced; y and z are read back from the knife.
            curAngleKnife = Mathf.MoveTowards(curAngleKnife, targetAngleKnife, ChangeKnifeAngleSpeed * dt);
            var e = Knife.localEulerAngles;
            Knife.localRotation = Quat.Euler(curAngleKnife, e.Y, e.Z);
        }

        var touch = Helper.GetTouch();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastTouchPos = touch.position;
                break;
            // Lifting the finger sends the knife back to its start. countThisRow is kept, so the
            // next stroke carries on with an unfinished row. A cancelled touch only stops the
            // sound and leaves the knife where it is.
            case TouchPhase.Ended:
                StopCuttingSound();
                if (increaseRowNextEndMouse)
                {
                    increaseRowNextEndMouse = false;
                    PlaceKnife(StartKnife.X, HeightAt(currentRow), StartKnife.Y);
                }
                else
                {
                    PlaceKnife(StartKnife.X, Knife.localPosition.Y, StartKnife.Y);
                }
                break;
            case TouchPhase.Canceled:
                StopCuttingSound();
                break;
            default:
                if (!Helper.IsTouchAtTop(touch.position)) MoveKnife(touch.position, dt);
                break;
        }
    }

    private void MoveKnife(Vector2 touchPos, float dt)
    {
        float screenHeight = Math.Max(1f, Screen.height);
        // Dragging down lowers touchPos.Y, so the minus sign moves the knife towards EndKnife. A
        // drag over a tenth of the screen gives 0.14 of the line, about 2.1 units.
        var move = knifeMoveDirection * (MoveStrength * -(touchPos.Y - lastTouchPos.Y) / screenHeight);
        float limit = dt * MaxMoveSpeed;
        // At 60 frames per second the limit is about 0.33 units a frame. Whatever is cut off is
        // lost rather than caught up, because lastTouchPos still moves to the finger.
        if (move.Length() > limit) move = move.Length() > 0f ? Vector2.Normalize(move) * limit : move;

        // A finger held still gives a move of zero and so counts as not cutting: the sound stops
        // and the knife tilts to its sweep angle.
        bool forward = move.Y < 0f;
        if (forward)
        {
            // The cut is found by the box cast in checkCut, so it works with the knife's own
            // collider switched off.
            if (KnifeCollider != null) KnifeCollider.enabled = false;
            targetAngleKnife = RotateXCut;
            knifeMoveAudio ??= SoundSystem.Instance?.PlayAmbience(ExSoundIDs.SOAP_CUTTING);
        }
        else
        {
            StopCuttingSound();
            if (KnifeCollider != null) KnifeCollider.enabled = true;
            targetAngleKnife = RotateXSweep;
        }

        Knife!.localPosition += new Vector3(move.X, 0f, move.Y);
        lastTouchPos = touchPos;

        if (forward)
        {
            if (Knife.localPosition.Z < StopSoundZ) StopCuttingSound();
            else knifeMoveAudio ??= SoundSystem.Instance?.PlayAmbience(ExSoundIDs.SOAP_CUTTING);
        }
        else StopCuttingSound();

        if (increaseRowNextEndMouse)
        {
            // Returns even in the frame that lowers the knife, so cutting begins with the next
            // move.
            if (Knife.localPosition.Z > StartKnife.Y)
            {
                increaseRowNextEndMouse = false;
                var p = Knife.localPosition;
                Knife.localPosition = new Vector3(p.X, HeightAt(currentRow), p.Z);
            }
            return;
        }

        float span = StartKnife.Y - EndKnife.Y;
        float progress = span != 0f ? (Knife.localPosition.Z - EndKnife.Y) / span : 0f;
        // Only a new low shrinks the body, so pulling the knife back does not regrow the soap.
        // With the default line z = -3.59 gives 6.84 / 13.68 = 0.5. Past the end the value is
        // negative, and UpdatePercent clamps it.
        if (progress < lastCollideLayer)
        {
            lastCollideLayer = progress;
            CollisionLayer?.UpdatePercent(progress);
        }
        checkCut();
    }

    public void checkCut()
    {
        if (Knife == null) return;
        var frame = Knife.parent;
        // Starts the sweep 5 units along x from the knife, so that by default it runs back across
        // the blade. Start and direction are then taken from the parent's space to world space,
        // which the cast works in.
        var from = Knife.localPosition + new Vector3(5f, 0f, 0f);
        var dir = Vector3.Normalize(new Vector3(KnifeBladeCutDir.X, 0f, KnifeBladeCutDir.Y));
        if (frame != null)
        {
            from = frame.TransformPoint(from);
            dir = Vector3.Normalize(frame.TransformDirection(dir));
        }
        // The box has no thickness along x and is not turned with the knife. Only the first n
        // entries of result belong to this cast; the rest are left from earlier ones.
        int n = Physics.BoxCastNonAlloc(from, new Vector3(0f, 1f, 1f), dir, result, Quaternion.Identity, BladeLength, SweepMask);
        int cut = 0;
        for (int i = 0; i < n; i++)
        {
            var block = result[i].collider?.GetComponent<Block>();
            // CutForce sets IsCutted, so a block that is hit again in this or a later sweep is not
            // counted twice.
            if (block == null || block.IsCutted) continue;
            block.CutForce();
            countThisRow++;
            cut++;
            HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
            block.transform.SetParent(transform, true);
        }
        // nextRow runs before the bar is filled, so the bar already counts the finished row.
        if (cut > 0 && countThisRow >= blockThisRow) nextRow();
        // The bar in the game view shows the shaving's progress.
        if (cut > 0) gameView?.FillBar(Progress);
    }

    public void nextRow()
    {
        var model = Models;
        if (model != null && currentRow >= 0 && currentRow < model.Rows.Count)
        {
            // Pops what the blade left over, without adding to countThisRow, which is reset below.
            foreach (var b in model.Rows[currentRow].Blocks)
            {
                if (b == null || b.IsCutted) continue;
                b.CutForce();
                b.transform.SetParent(transform, true);
            }
        }
        // The shrinking body is reused for the next row, so it goes back to full size together
        // with its recorded low.
        CollisionLayer?.UpdatePercent(1f);
        countThisRow = 0;
        lastCollideLayer = 1f;
        currentRow--;
        // A row without blocks could never be cut: pass over it.
        while (currentRow >= 0 && CountBlocks(currentRow) == 0) currentRow--;
        if (currentRow < 0)
        {
            StopCuttingSound();
            isDone = true;
            StartWin();
            return;
        }
        ShowRowBlocks(currentRow);
        blockThisRow = PassCountOf(currentRow);
        increaseRowNextEndMouse = true;
        RefreshLayers();
    }

    private void StartWin()
    {
        winStarted = true;
        // currentRow is -1 by now, so this hides all the layers and their bodies.
        RefreshLayers();
        StartCoroutine(WinRoutine());
    }

    private IEnumerator WinRoutine()
    {
        // The knife stops wherever the last row finished; lift it out of the toy's way.
        if (Knife != null) Knife.LocalMoveYTo(Knife.localPosition.Y + 9f, 0.7f).SetEase(Ease.InCubic);
        if (Toy != null && ShowToy != null)
        {
            Toy.MoveTo(ShowToy.position, 1f).SetEase(Ease.OutCubic);
            Toy.RotateTo(ShowToy.eulerAngles, 1f).SetEase(Ease.OutCubic);
        }
        // Leaves the toy half a second at rest after its one-second glide.
        yield return new WaitForSeconds(1.5f);
        SetWin();
    }

    /// <summary>
    /// Blocks that must be cut to finish a row: the authored pass count, but never more than the row has (such a
    /// row could never be finished) and at least one.
    /// </summary>
    private int PassCountOf(int row)
    {
        int blocks = CountBlocks(row);
        int pass = Models != null && row < Models.PassCount.Count ? Models.PassCount[row] : blocks;
        // With 10 blocks, an authored 12 becomes 10 and an authored 0 becomes 1. The inner Max
        // keeps the upper bound at 1 for an empty row, as Clamp throws when it is below the lower
        // one.
        return Math.Clamp(pass, 1, Math.Max(1, blocks));
    }

    private int CountBlocks(int row)
    {
        if (Models == null || row < 0 || row >= Models.Rows.Count) return 0;
        int n = 0;
        foreach (var b in Models.Rows[row].Blocks)
            if (b != null) n++;
        return n;
    }

    private float HeightAt(int row) => row >= 0 && row < HeightRow.Length ? HeightRow[row] : Knife?.localPosition.Y ?? 0f;

    private void PlaceKnife(float x, float y, float z)
    {
        if (Knife != null) Knife.localPosition = new Vector3(x, y, z);
    }

    private void ShowRowBlocks(int row)
    {
        if (Models == null || row < 0 || row >= Models.Rows.Count) return;
        foreach (var b in Models.Rows[row].Blocks)
            if (b != null) b.gameObject.SetActive(true);
    }

    /// <summary>
    /// The row being cut is drawn by its own blocks, so its solid layer is hidden while its body
    /// stays on. With currentRow 2, layers 0 and 1 are shown and bodies 0 to 2 are active.
    /// </summary>
    private void RefreshLayers()
    {
        if (Models != null)
            for (int i = 0; i < Models.LayerRaw.Count; i++)
                Models.LayerRaw[i]?.SetActive(i < currentRow);
        if (CollisionLayer != null)
            for (int i = 0; i < CollisionLayer.LayersCollide.Length; i++)
                CollisionLayer.LayersCollide[i]?.gameObject.SetActive(i <= currentRow);
    }

    private void StopCuttingSound()
    {
        if (knifeMoveAudio == null) return;
        knifeMoveAudio.Stop();
        // Clearing the field lets the next forward move start the sound again, and makes a
        // repeated stop do nothing.
        knifeMoveAudio = null;
    }
}
