using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// Drag-to-slice: the fruit follows a horizontal drag; pushed right through the blade it loses its top slice,
/// pulled back left past the reset point it drops one slice height so the next slice lines up with the blade.
/// When only the bottom slice is left the level is won half a second later. A <see cref="Washer"/> under the
/// level runs a washing phase first and hands over to slicing when the fruit is clean.
/// </summary>
public class SliceBox : Level
{
    public enum State
    {
        Wash = 0,
        WashToSliceAnim = 1,
        SliceBox = 2,
    }

    private const float WinDelay = 0.5f;
    private const float SlideInDistance = 25f;

    public SliceFruit? Fruit;
    public Vector2 FruitMoveRangeX;
    public float XCutPoint;
    public float XResetPoint;
    public float CutForceStrength = 600f;
    public float MoveStrength = 1.8f;
    public GameObject? Box;

    protected State curState = State.Wash;
    private Vector2 lastTouchPos;
    private float xMoveLength;
    private float resultTimeCounter;
    private bool isOnTop;
    private bool isCutting;
    [NotCloned] private AudioSource? foodMoveAudio;
    [NotCloned] private Tween? slideIn;
    [NotCloned] private Washer? washer;
    [NotCloned] private bool washerFound;

    public State CurState => curState;
    public bool IsOnTop => isOnTop;
    public bool IsCutting => isCutting;
    public bool IsSliceLoopPlaying => foodMoveAudio != null;
    /// <summary>The washing phase under this level, if it has one.</summary>
    public Washer? Washer
    {
        get
        {
            if (!washerFound)
            {
                washer = GetComponentInChildren<Washer>(true);
                washerFound = true;
            }
            return washer;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        resultTimeCounter = 0f;
        isOnTop = false;
        xMoveLength = FruitMoveRangeX.Y - FruitMoveRangeX.X;
    }

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        var start = BaseStartRoutine();
        while (start.MoveNext()) yield return start.Current;
        // A scene that washes first stays in the washing state; the washer switches to slicing when it is done.
        if (Washer != null)
        {
            if (Fruit != null) Fruit.gameObject.SetActive(false);
            if (Box != null) Box.SetActive(false);
            switchState(State.Wash);
        }
        else
        {
            switchState(State.SliceBox);
        }
    }

    protected override void OnDestroy()
    {
        Stop(ref foodMoveAudio);
        base.OnDestroy();
    }

    public void WashComplete() => switchState(State.SliceBox);

    public void switchState(State s)
    {
        switch (s)
        {
            case State.SliceBox:
                FillProgress(0f);
                if (Fruit != null)
                {
                    Fruit.gameObject.SetActive(true);
                    var t = Fruit.transform;
                    float x = t.localPosition.X;
                    StopSlideIn();
                    t.localPosition = new Vector3(x - SlideInDistance, t.localPosition.Y, t.localPosition.Z);
                    slideIn = t.LocalMoveXTo(x, 1f).SetEase(Ease.OutCubic);
                }
                if (Box != null) Box.SetActive(true);
                break;
            case State.Wash:
                FillProgress(0f);
                break;
        }
        curState = s;
    }

    private void StopSlideIn()
    {
        if (slideIn != null && slideIn.IsActive()) slideIn.Kill();
        slideIn = null;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (Fruit == null) return;
        if (Fruit.IsEmpty)
        {
            // A fruit that has nothing to cut still waits for slicing to begin before the level is won.
            if (curState != State.SliceBox) return;
            Stop(ref foodMoveAudio);
            resultTimeCounter += dt;
            if (resultTimeCounter >= WinDelay)
            {
                FillProgress(1f);
                enabled = false;
                SetWin();
            }
            return;
        }
        if (curState == State.SliceBox) sliceBoxUpdate();
    }

    public void sliceBoxUpdate()
    {
        var touch = Helper.GetTouch();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastTouchPos = touch.position;
                return;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Stop(ref foodMoveAudio);
                return;
        }
        if (Helper.IsTouchAtTop(touch.position) || Fruit == null) return;
        if (slideIn != null && slideIn.IsActive())
        {
            // The fruit is still sliding in from off-screen: a drag now would snap it into its range.
            lastTouchPos = touch.position;
            return;
        }

        float dx = touch.position.X - lastTouchPos.X;
        lastTouchPos = touch.position;
        float move = MoveStrength * dx / Math.Max(1, Screen.width);
        if (isCutting) move *= 0.5f;
        isCutting = false;

        var t = Fruit.transform;
        var p = t.localPosition;
        float x = Mathf.Clamp(p.X + move * xMoveLength, FruitMoveRangeX.X, FruitMoveRangeX.Y);
        float y = p.Y;

        if (isOnTop)
        {
            Stop(ref foodMoveAudio);
            if (x <= XResetPoint - Fruit.CurOffsetRightX)
            {
                isOnTop = false;
                y -= Fruit.LayerHeight;
            }
        }
        else
        {
            // The blade meets the slice's leading side first and leaves it at its trailing side: the loop plays
            // while the blade is inside, the slice comes off once the blade is through.
            if (move > 0f && x >= XCutPoint - Fruit.CurOffsetX)
            {
                isCutting = true;
                foodMoveAudio ??= PlayLoop(ExSoundIDs.SLICEBOX_MOVE);
            }
            else
            {
                Stop(ref foodMoveAudio);
            }
            if (x >= XCutPoint + Fruit.CurOffsetX)
            {
                Haptic(UIFeedbackType.Success);
                PlaySFX(ExSoundIDs.SLICEBOX_END);
                Fruit.DropLayer(move * CutForceStrength);
                int total = Fruit.Slices.Length;
                FillProgress(total > 1 ? 1f - (Fruit.LayerCount - 1) / (float)(total - 1) : 1f);
                isOnTop = true;
            }
        }
        t.localPosition = new Vector3(x, y, p.Z);
    }
}
