using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// The washing phase before slicing: the finger steers an aiming cursor (relative drags, like a trackpad) over
/// the dirty fruit, the hose sprays where it points and the painter clears the dirt mask there. Once the
/// coverage reaches <see cref="maxScore"/> cells the clean fruit replaces the dirty one, the hose pulls back and
/// the camera flies over to the slicing box.
/// </summary>
public class Washer : LevelItem
{
    public enum State
    {
        RUN = 0,
        WAIT_WIN = 1,
    }

    public const float HOSE_MAX_DIST = 50f;

    public SliceBox? SliceBox;
    public GameObject? SmokeExplosion;
    public Camera? WashCamera;
    public Camera? SliceCamera;
    public Hose? hose;
    public int maxScore = 60;
    public MousePainter? mousePainter;
    public GameObject? FruitToClean;
    public GameObject? FruitToSlice;
    public float MoveStrength = 1.4f;

    private State state = State.RUN;
    private int hitLayerMask;
    private float screenWidth, screenHeight;
    private Vector2 screenPos;
    private Vector2 lastTouchPos;
    private int goal = 1;
    [NotCloned] private AudioSource? audioSrc;

    public State CurrentState => state;
    public Vector2 ScreenPos => screenPos;
    /// <summary>The finger position the cursor last moved from.</summary>
    public Vector2 LastTouchPos => lastTouchPos;
    /// <summary>The coverage that completes the wash: <see cref="maxScore"/> kept within what the fruit can show.</summary>
    public int Goal => goal;
    public int Score => mousePainter != null ? mousePainter.TotalNumber : 0;
    public bool IsWaterPlaying => audioSrc != null;

    protected override void Awake()
    {
        base.Awake();
        hitLayerMask = LayerMask.GetMask(WashingSet.FruitLayerName);
        if (mousePainter != null) mousePainter.OnScoreChange += OnScore;
    }

    protected override void OnDestroy()
    {
        Level.Stop(ref audioSrc);
        if (mousePainter != null) mousePainter.OnScoreChange -= OnScore;
        base.OnDestroy();
    }

    protected override void Start()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        screenPos = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        state = State.RUN;
        goal = WashCoverage.Goal(maxScore, FruitToClean);
    }

    protected override void Update()
    {
        if (state != State.RUN) return;
        var touch = Helper.GetTouch();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastTouchPos = touch.position;
                hose?.SetActive(true);
                // The stream shows laid towards the cursor, not where it last pointed.
                Aim(paint: false);
                return;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                hose?.SetActive(false);
                Level.Stop(ref audioSrc);
                return;
        }
        if (Helper.IsTouchAtTop(touch.position)) return;
        audioSrc ??= Level.PlayLoop(ExSoundIDs.SLICEBOX_WATER);
        if (!WashCursor.Drag(ref screenPos, ref lastTouchPos, touch.position, MoveStrength, screenWidth, screenHeight)) return;
        Aim(paint: true);
    }

    /// <summary>The cursor stays clear of the screen's sides, the bottom fifth and the top tenth.</summary>
    public bool InBand(Vector2 c) => WashCursor.InBand(c, screenWidth, screenHeight);

    private void Aim(bool paint)
    {
        if (WashCamera == null) return;
        if (WashCursor.Cast(WashCamera, screenPos, HOSE_MAX_DIST, hitLayerMask, out var hit, out var aim) && paint)
            mousePainter?.Process(hit);
        hose?.SetTarget(aim);
    }

    public void OnScore(int score)
    {
        Kovalto.Logger.Info("Score:" + score);
        SliceBox?.FillProgress(Mathf.Clamp01(score / (float)goal));
        if (score >= goal) SetState(State.WAIT_WIN);
    }

    public void SetState(State s)
    {
        if (state == s) return;
        state = s;
        if (s != State.WAIT_WIN) return;
        Level.Stop(ref audioSrc);
        hose?.SetActive(false);
        StartCoroutine(WinRoutine());
    }

    private IEnumerator WinRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        WashingSet.ShowClean(SmokeExplosion, FruitToClean, FruitToSlice);
        yield return new WaitForSeconds(2f);
        WashingSet.Withdraw(hose);
        SliceBox?.switchState(global::SliceBox.SliceBox.State.SliceBox);
        if (WashCamera != null && SliceCamera != null)
        {
            var wash = WashCamera;
            var slice = SliceCamera;
            var wt = wash.transform;
            var st = slice.transform;
            wt.MoveTo(st.position, 1.5f).SetEase(Ease.InOutQuad);
            Tweens.To(() => wash.fieldOfView, v => wash.fieldOfView = v, slice.fieldOfView, 1.5f).SetEase(Ease.OutQuad).SetTarget(wash);
            wt.RotateToQuaternion(st.rotation, 1.5f).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                wash.gameObject.SetActive(false);
                slice.gameObject.SetActive(true);
            });
        }
    }
}
