using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using SliceBox;

namespace WashIt;

/// <summary>
/// Drag to aim the hose at a dirty fruit: the cursor moves by the drag, the water paints the fruit's dirt mask
/// clean where it lands, and once enough of the mask's grid is clean the fruit puffs into a clean one and the
/// level is won. It cannot be lost.
/// </summary>
public class WashIt : Level
{
    public enum State
    {
        RUN = 0,
        WAIT_WIN = 1,
    }

    public const float HOSE_MAX_DIST = 50f;
    public const float MoveStrength = 1.4f;
    public const float HapticDelay = 0.1f;
    /// <summary>Reach of the ray from the hose towards the aimed point.</summary>
    public const float HOSE_RAY_DIST = 100f;

    public GameObject? SmokeExplosion;
    public Camera? WashCamera;
    public Hose? hose;
    public int maxScore = 60;
    public MousePainter? mousePainter;
    public GameObject? FruitToClean;
    public GameObject? FruitToSlice;

    private State state;
    private int hitLayerMask;
    private float screenWidth, screenHeight;
    private Vector2 screenPos;
    private Vector2 lastTouchPos;
    private float hapticDelayCounter;
    [NotCloned] private AudioSource? audioSrc;
    private int targetScore = 1;
    private int score;
    private int hapticPulses;
    private bool started;

    public State CurrentState => state;
    public Vector2 ScreenPos => screenPos;
    /// <summary>The coverage the wash needs: <see cref="maxScore"/>, kept to what the fruit's texture can reach.</summary>
    public int TargetScore => targetScore;
    public int Score => score;
    public float Progress => targetScore > 0 ? Math.Min(1f, score / (float)targetScore) : 0f;
    public bool IsWaterPlaying => audioSrc != null;
    /// <summary>Haptic pulses given while washing.</summary>
    public int HapticPulses => hapticPulses;
    /// <summary>The start routine has run: the cursor is centred and input is read.</summary>
    public bool IsStarted => started;

    protected override void Awake()
    {
        base.Awake();
        hitLayerMask = LayerMask.GetMask(WashingSet.FruitLayerName);
        if (mousePainter != null) mousePainter.OnScoreChange += OnScore;
        targetScore = WashCoverage.Goal(maxScore, FruitToClean);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopWater();
        if (mousePainter != null) mousePainter.OnScoreChange -= OnScore;
    }

    protected override IEnumerator? StartRoutine() => Begin();

    private IEnumerator Begin()
    {
        var b = BaseStartRoutine();
        while (b.MoveNext()) yield return b.Current;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        if (FruitToClean != null) FruitToClean.SetActive(true);
        if (FruitToSlice != null) FruitToSlice.SetActive(false);
        screenPos = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        state = State.RUN;
        started = true;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (hapticDelayCounter > 0f) hapticDelayCounter -= dt;
        if (state != State.RUN || !started) return;

        var touch = Helper.GetTouch();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastTouchPos = touch.position;
                hose?.SetActive(true);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                hose?.SetActive(false);
                StopWater();
                break;
            default:
                Drag(touch.position);
                break;
        }
    }

    private void Drag(Vector2 touchPos)
    {
        if (Helper.IsTouchAtTop(touchPos)) return;
        if (hapticDelayCounter <= 0f)
        {
            hapticDelayCounter = HapticDelay;
            hapticPulses++;
            HapticFeedback.Generate(UIFeedbackType.Soft);
        }
        audioSrc ??= SoundSystem.Instance?.PlayAmbience(ExSoundIDs.SLICEBOX_WATER);

        if (!WashCursor.Drag(ref screenPos, ref lastTouchPos, touchPos, MoveStrength, screenWidth, screenHeight)) return;
        if (WashCamera == null || hose == null) return;

        WashCursor.Cast(WashCamera, screenPos, HOSE_MAX_DIST, hitLayerMask, out _, out var aim);
        hose.SetTarget(aim);

        // The fruit is painted only where the water from the hose reaches it.
        var from = hose.transform.position;
        var dir = aim - from;
        if (dir.LengthSquared() < 1e-8f) return;
        if (Physics.Raycast(from, Vector3.Normalize(dir), out var water, HOSE_RAY_DIST, hitLayerMask))
        {
            mousePainter?.Process(water);
            hose.SetTarget(water.point);
        }
    }

    public void OnScore(int value)
    {
        score = value;
        gameView?.FillBar(Progress);
        if (value >= targetScore) SetState(State.WAIT_WIN);
    }

    public void SetState(State s)
    {
        if (state == s) return;
        state = s;
        if (s == State.WAIT_WIN)
        {
            StopWater();
            hose?.SetActive(false);
            StartCoroutine(WinRoutine());
        }
    }

    private IEnumerator WinRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        WashingSet.ShowClean(SmokeExplosion, FruitToClean, FruitToSlice);
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.COLLECT_01);
        yield return new WaitForSeconds(1f);
        WashingSet.Withdraw(hose);
        SetWin();
    }

    private void StopWater()
    {
        if (audioSrc == null) return;
        audioSrc.Stop();
        audioSrc = null;
    }
}
