/*
 * Moves a tutorial hand along a path with a small state machine, and also holds a material
 * dissolve and a helper that places interface elements over world points. For the hand, SetState
 * does the work of entering a state and Update advances the current one, moving on through
 * SetState when a fade or the path ends. Awake must have read the points before the tutorial is
 * triggered. The dissolve has no update of its own: its owner calls StartDissolver, then
 * UpdateDissolveStatus with each time step until it returns true.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A tutorial hand that fades in at the first point of a path, runs along it, fades out, waits, and starts again
/// until dismissed.
/// </summary>
public sealed class HandTutorialPath : Behaviour
{
    public enum STATE { NONE = 0, HIDE = 1, SHOW = 2, FADE_IN = 3, FADE_OUT = 4, PLAYING = 5, WAIT = 6 }

    public const float FADE_TIMER = 0.25f;

    public Transform? displayTransform;
    public SpriteRenderer? handDisplay;
    public Transform? pointsRoot;
    public float waitTime = 0.5f;
    public float baseSpeed = 1f;
    public float handSize = 1f;
    /// <summary>
    /// When set, the hand jumps back to the first point at the end of the path and runs on without
    /// fading; otherwise each run goes through FADE_OUT, WAIT and FADE_IN.
    /// </summary>
    public bool IsLoop;

    private Vector3[] points = [];
    private int pointCount;
    private STATE state = STATE.NONE, nextState;
    /// <summary>
    /// Seconds spent in the current fade or wait; entering either one sets it back to zero.
    /// </summary>
    private float ticker;
    private int currentIndex;
    private Vector3 startPos, nextPos;
    private float speed = 1f;
    private float deltaTicker, segmentTicker, delta, oldDelta;
    private Color displayColor = Color.white;
    private float startScale = 1f, nextScale = 1f, startAlpha = 1f, nextAlpha = 1f;

    public STATE State => state;
    public int PointCount => pointCount;

    protected override void Awake()
    {
        if (displayTransform == null) displayTransform = handDisplay != null ? handDisplay.transform : transform;
        if (handDisplay != null) displayColor = handDisplay.color;
        if (pointsRoot != null)
        {
            pointCount = pointsRoot.childCount;
            points = new Vector3[pointCount];
            // Positions are copied once, so moving the point objects later has no effect. They are
            // local to pointsRoot but are applied as the hand's local position, so both parents
            // need the same space for the path to line up.
            for (int i = 0; i < pointCount; i++) points[i] = pointsRoot.GetChild(i).localPosition;
        }
        SetState(STATE.HIDE);
    }

    public void TriggerTutorial() => SetState(STATE.SHOW);
    public void Resume() => SetState(STATE.SHOW);
    public void Dismiss() => SetState(STATE.HIDE);

    private void SetState(STATE s)
    {
        if (state == s) return;
        state = s;
        switch (s)
        {
            case STATE.HIDE:
                displayTransform?.gameObject.SetActive(false);
                break;
            case STATE.SHOW:
                // SHOW is never a resting state: it passes straight on to FADE_IN. Because it
                // differs from every state the hand can rest in, triggering again in the middle of
                // a run gets past the check for an unchanged state and restarts from the first
                // point.
                SetState(STATE.FADE_IN);
                break;
            case STATE.FADE_IN:
                // Without points there is no place to show the hand, so it is not activated.
                if (pointCount == 0) break;
                if (displayTransform != null)
                {
                    displayTransform.localPosition = points[0];
                    displayTransform.gameObject.SetActive(true);
                }
                // Applied at once, so the hand does not appear for a frame with the look left by
                // the previous fade.
                ApplyLook(0f, 2f * handSize);
                startAlpha = 0f;
                nextAlpha = 1f;
                startScale = 2f * handSize;
                nextScale = handSize;
                ticker = 0f;
                nextState = STATE.PLAYING;
                break;
            case STATE.PLAYING:
                ResetPath();
                // With fewer than two points there is no segment to run, so the hand fades out
                // where it appeared.
                if (!NextSegment()) SetState(STATE.FADE_OUT);
                break;
            case STATE.FADE_OUT:
                startAlpha = 1f;
                nextAlpha = 0f;
                startScale = handSize;
                nextScale = 2f * handSize;
                ticker = 0f;
                nextState = STATE.WAIT;
                break;
            case STATE.WAIT:
                ticker = 0f;
                break;
        }
    }

    private void ResetPath()
    {
        currentIndex = 0;
        speed = baseSpeed;
        deltaTicker = segmentTicker = delta = oldDelta = 0f;
    }

    private bool NextSegment()
    {
        if (pointCount < 2) return false;
        currentIndex++;
        if (currentIndex >= pointCount) return false;
        startPos = points[currentIndex - 1];
        nextPos = points[currentIndex];
        float d = Vector3.Distance(startPos, nextPos);
        // Progress per second, scaled so that long and short segments run at the same average
        // pace. A segment takes 1/pointCount of the progress: with 3 points, baseSpeed 1 and a
        // distance of 2, speed is 0.5 and the segment lasts 2/3 of a second. A zero distance uses
        // baseSpeed to avoid dividing by zero.
        speed = d > 0f ? baseSpeed / d : baseSpeed;
        return true;
    }

    /// <summary>
    /// Fast at first and slowing towards the end: f = 0 gives start, f = 1 gives end, and f = 0.5
    /// is already 75% of the way.
    /// </summary>
    private static float OutQuad(float start, float end, float f) => start - (end - start) * f * (f - 2f);

    private void ApplyLook(float alpha, float scale)
    {
        if (handDisplay != null) handDisplay.color = displayColor.WithAlpha(alpha);
        if (displayTransform != null) displayTransform.localScale = new Vector3(scale, scale, scale);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case STATE.FADE_IN:
            case STATE.FADE_OUT:
                if (ticker < FADE_TIMER)
                {
                    bool done = ticker + dt >= FADE_TIMER;
                    ticker = MathF.Min(ticker + dt, FADE_TIMER);
                    float f = ticker / FADE_TIMER;
                    ApplyLook(OutQuad(startAlpha, nextAlpha, f), OutQuad(startScale, nextScale, f));
                    if (done) SetState(nextState);
                }
                break;
            case STATE.WAIT:
                if (ticker < waitTime)
                {
                    ticker += dt;
                    if (ticker > waitTime) SetState(STATE.FADE_IN);
                }
                break;
            case STATE.PLAYING:
                if (displayTransform == null) break;
                var current = displayTransform.localPosition;
                var next = NextPosition(current, dt);
                // NextPosition signals the end of the path by returning the position it was given,
                // so an unchanged position means the run is over.
                if (next != current) displayTransform.localPosition = next;
                else if (IsLoop)
                {
                    ResetPath();
                    if (!NextSegment()) SetState(STATE.FADE_OUT);
                }
                else SetState(STATE.FADE_OUT);
                break;
        }
    }

    private Vector3 NextPosition(Vector3 current, float dt)
    {
        if (pointCount == 0) return current;
        if (pointCount == 1) return points[0];
        if (deltaTicker >= 1f) return current;
        deltaTicker += speed * dt;
        float l = Math.Clamp(deltaTicker, 0f, 1f);
        // Turns progress over the whole path (0 to 1) into progress within a segment. With 3
        // points, going from 0.3 to 0.5 raises segmentTicker from 0.9 to 1.5; the loop below then
        // enters the second segment and keeps the remaining 0.5. One long frame can cross several
        // segments this way.
        segmentTicker += (l - oldDelta) * pointCount;
        oldDelta = delta = l;
        if (segmentTicker < 0f) segmentTicker = 0f;
        while (segmentTicker >= 1f)
        {
            if (!NextSegment()) return current;
            segmentTicker -= 1f;
        }
        if (deltaTicker >= 1f) deltaTicker -= 1f;
        return new Vector3(
            OutQuad(startPos.X, nextPos.X, segmentTicker),
            OutQuad(startPos.Y, nextPos.Y, segmentTicker),
            OutQuad(startPos.Z, nextPos.Z, segmentTicker));
    }
}

/// <summary>Dissolves a renderer's materials away when its owner asks, frame by frame.</summary>
public sealed class Dissolver : Behaviour
{
    public const float DISAPPEAR_TIMER = 0.5f;

    public Renderer? meshRenderer;
    public Texture? dissolveTexture;
    private Material[] materials = [];
    private float ticker;
    private bool canStart;

    protected override void Start()
    {
        if (meshRenderer == null) return;
        materials = meshRenderer.materials;
        foreach (var m in materials)
        {
            m.EnableKeyword("ENABLE_DISSOLVE");
            m.SetTexture("_DissolveTex", dissolveTexture);
            m.SetFloat("_Amount", 0f);
        }
    }

    public void StartDissolver()
    {
        // A request during a running dissolve is ignored; one made after it has finished starts
        // again from zero.
        if (canStart && ticker < DISAPPEAR_TIMER) return;
        ticker = 0f;
        canStart = true;
    }

    /// <summary>
    /// Returns false before StartDissolver and while dissolving, then true on every call until the
    /// dissolve is started again.
    /// </summary>
    public bool UpdateDissolveStatus(float dt)
    {
        if (!canStart) return false;
        if (ticker >= DISAPPEAR_TIMER) return true;
        ticker += dt;
        // The factor 2 is 1 / DISAPPEAR_TIMER, so the amount reaches 1 just as the time runs out
        // (0.25 s gives 0.5). Change the two together.
        foreach (var m in materials) m.SetFloat("_Amount", MathF.Min(2f * ticker, 1f));
        return ticker >= DISAPPEAR_TIMER;
    }
}

public static partial class Helper
{
    /// <summary>Places an interface element over a world point: the point in screen pixels, divided by the canvas's scale.</summary>
    public static void SetCanvasByWorld(RectTransform rect, Camera camera, Canvas canvas, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        // A scale of zero or less counts as 1, which keeps the division valid. At scale 2, pixel
        // 960 becomes 480.
        float scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        rect.anchoredPosition = new Vector2(screen.X / scale, screen.Y / scale);
    }
}
