using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>
/// Tap to thrust the skewer through the rows of sliding food; a full skewer wins half a second later, a foreign
/// object on the tip swells, vanishes and loses the level.
/// </summary>
public class SkewBarbecue2 : Level
{
    public const float WinDelay = 0.5f;
    public const float LoseDelay = 0.6f;

    private float resultTimeCounter;
    private bool isEnd;

    public bool IsEnd => isEnd;
    public int Thrusts { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        resultTimeCounter = 0f;
        int n = Items.Length;
        Span<float> times = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var item = Items[i];
            if (item == null) continue;
            float z = FoodArea.yMin + FoodArea.height / n * i;
            float r = Rng.Range(0f, RandomXLength);
            float x = Rng.Range(0, 2) == 0 ? FoodArea.xMax - r : FoodArea.xMin + r;
            float t = DistinctTime(times, i);
            times[i] = t;
            item.SetStartPosition(0f, t, new Vector3(x, FoodY, z));
        }
        if (Skewer != null)
        {
            var lp = Skewer.transform.localPosition;
            Skewer.transform.localPosition = new Vector3(0f, lp.Y, Skewer.SkewPositionZ.X);
        }
    }

    /// <summary>
    /// A crossing time unlike the ones drawn before it: two rows sliding at the same pace keep the same gap for
    /// ever, and a food locked in step behind a foreign object could never be reached.
    /// </summary>
    private float DistinctTime(ReadOnlySpan<float> drawn, int count)
    {
        float t = Rng.Range(RandomTimeAt0.X, RandomTimeAt0.Y);
        for (int attempt = 0; attempt < 12; attempt++)
        {
            bool near = false;
            for (int j = 0; j < count && !near; j++) near = MathF.Abs(drawn[j] - t) < 0.06f * t;
            if (!near) break;
            t = Rng.Range(RandomTimeAt0.X, RandomTimeAt0.Y);
        }
        return t;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isEnd || Skewer == null) return;
        if (Skewer.IsFull)
        {
            resultTimeCounter += dt;
            if (resultTimeCounter >= WinDelay)
            {
                enabled = false;
                isEnd = true;
                SetWin();
            }
            return;
        }
        var touch = Helper.GetTouch();
        if (touch.phase != TouchPhase.Began || Helper.IsTouchAtTop(touch.position) || Skewer.IsSkewing) return;
        Thrusts++;
        PlaySFX(ExSoundIDs.HIGH_WHOOSH);
        Skewer.Skew();
    }

    public override void OnSkewToBogger(GameObject bogger)
    {
        if (isEnd) return;
        StartCoroutine(Fail(bogger));
    }

    private IEnumerator Fail(GameObject bogger)
    {
        isEnd = true;
        var t = bogger.transform;
        t.KillTweens();
        t.ScaleTo(new Vector3(6f, 6f, 6f), 1f).SetEase(Ease.OutQuart).OnComplete(() => bogger.SetActive(false));
        yield return new WaitForSeconds(LoseDelay);
        SetLose();
    }
}
