/*
 * Stacks randomly ordered fruits, then drives the knife and camera down through them from the
 * player's touch. BeginGame builds the column, parks the knife above it and adds obstacles;
 * UpdateGame then moves things frame by frame unless isResult or isWaiting holds it. Both endings
 * come back through the knife: it sets isResult by calling Done, and its clip events later call
 * FinishCut for a win or FinishFail for a break. After a break, BreakPause clears isResult, so
 * play goes on in the same column.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;
using Kovalto;

namespace VerticalSliceGame;

/// <summary>
/// Hold-to-chop down a column of fruits: the knife chops and descends while a finger is down, faster the longer
/// it stays down, with the camera following. Obstacles break the knife for a short pause; splitting the bottom
/// fruit (or reaching the end of the column) wins.
/// </summary>
public class VerticalSlice : Level
{
    /// <summary>
    /// Index of the lowest fruit that may get an obstacle; indices 0 to 5, counted from the bottom,
    /// stay free.
    /// </summary>
    public const int OffsetObstacle = 6;

    public float MinYCamera = 6.5f;
    public float Height = 20f;
    public Fruit[] FruitTemplates = [];
    public int NumberOfObstacle;

    private float offsetKnifeCam;
    /// <summary>
    /// Seconds held so far, from 0 to maxMoveSpeedTime; lifting the finger puts it back to 0.
    /// </summary>
    private float moveSpeedRangeCounter;
    private float maxMoveSpeedTime = 2f;
    private float startY;
    private int[] randomIDs = [];
    private int randomID;
    private bool isWaiting;
    [NotCloned] private List<GameObject>? spawned;
    [NotCloned] private List<Fruit> column = new();

    public float StartY => startY;
    public bool IsWaiting => isWaiting;
    public float MoveSpeedRangeCounter => moveSpeedRangeCounter;
    public float MaxMoveSpeedTime => maxMoveSpeedTime;
    /// <summary>The column's fruits from the bottom up.</summary>
    public IReadOnlyList<Fruit> Column => column;
    /// <summary>The descent speed the knife has right now while held (the ramp's current point).</summary>
    public float CurrentSpeed => Mathf.Lerp(MoveSpeedRange.X, MoveSpeedRange.Y, moveSpeedRangeCounter / maxMoveSpeedTime);

    protected override void Awake()
    {
        base.Awake();
        if (LevelCamera != null && Knife != null)
            offsetKnifeCam = LevelCamera.transform.position.Y - Knife.transform.position.Y;
    }

    private void InitRandomizeIDs(int length)
    {
        randomIDs = new int[length];
        for (int i = 0; i < length; i++) randomIDs[i] = i;
        // Starting past the last index makes the first draw shuffle.
        randomID = length;
    }

    private int GetRandomizeID()
    {
        if (randomID >= randomIDs.Length)
        {
            UtilsExt.Randomize(randomIDs);
            randomID = 0;
        }
        if (randomIDs.Length == 0) return 0;
        return randomIDs[randomID++];
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        // Null when the level has no obstacles, which skips PlaceObstacles and its division by
        // NumberOfObstacle.
        spawned = NumberOfObstacle > 0 ? new List<GameObject>(100) : null;
        column.Clear();

        InitRandomizeIDs(FruitTemplates.Length);
        // 0.5 is the top of the board. The pile grows until h reaches Height, so the top fruit may
        // overshoot it; a template's Size must be above zero or the loop would not end.
        float h = 0.5f;
        while (h < Height && FruitTemplates.Length > 0)
        {
            var template = FruitTemplates[GetRandomizeID()];
            var go = Instantiate(template.gameObject, transform);
            var p = go.transform.position;
            go.transform.position = new Vector3(p.X, h, p.Z);
            h += template.Size;
            var fruit = go.GetComponent<Fruit>()!;
            AddObject(fruit);
            if (column.Count == 0) fruit.IsLastFruit = true;
            column.Add(fruit);
            spawned?.Add(go);
        }

        if (Knife != null)
        {
            var kp = Knife.transform.position;
            Knife.transform.position = new Vector3(kp.X, h + 5f, kp.Z);
            // Read after the knife is lifted, because this height is the zero point of the
            // progress bar.
            startY = Knife.transform.localPosition.Y;
            if (LevelCamera != null)
            {
                var cp = LevelCamera.transform.position;
                LevelCamera.transform.position = new Vector3(cp.X, startY + offsetKnifeCam, cp.Z);
            }
        }

        if (spawned != null) PlaceObstacles(spawned);
    }

    private void PlaceObstacles(List<GameObject> fruits)
    {
        // Splits the fruits above the free ones into equal bands, one per obstacle: 18 fruits and
        // 4 obstacles give (18 - 6) / 4 = 3, so bands start at 6, 9, 12 and 15.
        int step = (fruits.Count - OffsetObstacle) / NumberOfObstacle;
        // A column with no fruit above the protected bottom ones has no place for obstacles.
        if (fruits.Count <= OffsetObstacle) return;
        int k = OffsetObstacle;
        for (int i = 0; i < NumberOfObstacle; i++)
        {
            // With fewer free places than obstacles, step is 0 and the passes land on index 6
            // again; the HaveObstacle check then avoids a second spawn.
            int index = k + (step > 0 ? Rng.Range(0, step) : 0);
            if (index >= fruits.Count) break;
            var fruit = fruits[index].GetComponent<Fruit>()!;
            AddObject(fruit);
            if (!fruit.HaveObstacle) fruit.SpawnPipe();
            k += step;
        }
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isResult || isWaiting || Knife == null) return;

        var touch = Helper.GetTouch();
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Knife.IsCut = false;
            Knife.SetCutSpeedPercent(0f);
            moveSpeedRangeCounter = 0f;
            return;
        }
        if (Helper.IsTouchAtTop(touch.position)) return;

        // The knife ignores contacts until this is set, so it comes before the first descent.
        isReady = true;
        Knife.IsCut = true;

        // With speeds 3 to 8 and a 2 second ramp, one second of holding gives p = 0.5 and a speed
        // of 5.5.
        moveSpeedRangeCounter = MathF.Min(moveSpeedRangeCounter + dt, maxMoveSpeedTime);
        float p = moveSpeedRangeCounter / maxMoveSpeedTime;
        Knife.SetCutSpeedPercent(p);
        float speed = Mathf.Lerp(MoveSpeedRange.X, MoveSpeedRange.Y, p);

        var kt = Knife.transform;
        kt.localPosition = kt.localPosition - new Vector3(0f, speed * dt, 0f);
        if (LevelCamera != null)
        {
            var ct = LevelCamera.transform;
            var c = ct.localPosition;
            ct.localPosition = new Vector3(c.X, MathF.Max(c.Y - speed * dt, MinYCamera), c.Z);
        }
        // From startY 20, a knife at height 5 shows 1 - 5 / 20 = 0.75. LastFruitCut fills the
        // rest, as the knife finishes slightly above 0.
        FillBar(startY != 0f ? Mathf.Clamp01(1f - kt.localPosition.Y / startY) : 0f);
    }

    public override void LastFruitCut()
    {
        FillBar(1f);
        Knife?.LastFruitCut();
    }

    public override void FinishCut()
    {
        SetWin();
        var shake = LevelCamera != null ? LevelCamera.GetComponent<CameraShake>() : null;
        if (shake != null)
        {
            shake.enabled = true;
            shake.shakeDuration = 0.5f;
        }
    }

    public override void FinishFail()
    {
        if (isWaiting) return;
        isWaiting = true;
        StartCoroutine(BreakPause());
    }

    private IEnumerator BreakPause()
    {
        // isWaiting is already true here, so UpdateGame stays blocked although isResult is
        // cleared.
        isResult = false;
        yield return new WaitForSeconds(0.5f);
        // Also clears the knife's chopping flag, so the next held frame can switch chopping on
        // again.
        Knife?.OnContinue();
        yield return new WaitForSeconds(0.25f);
        isWaiting = false;
    }
}
