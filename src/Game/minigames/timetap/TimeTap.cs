using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TimeTapGauge;

/// <summary>
/// A timing gauge: a needle sweeps back and forth over a dial with red, yellow and green zones; the owner starts
/// the sweep and, on the player's tap, stops it and reads the zone the needle is in.
/// </summary>
public sealed class TimeTap : Behaviour
{
    public enum Result
    {
        Red = 0,
        Yellow = 1,
        Green = 2,
    }

    /// <summary>The needle; hidden until the gauge first starts.</summary>
    public RectTransform? RotateMain;
    public float RotateZFrom = 0f;
    public float RotateZTo = -110f;
    /// <summary>Seconds for one sweep from end to end.</summary>
    public float TotalTime = 1f;
    public Label? txtScore;
    public Vector2 YellowRange = new(-96.8f, -12.72f);
    public Vector2 GreenRange = new(-77.4f, -31.7f);

    [NotCloned] private float timeCounter;
    [NotCloned] private int movingDir = 1;
    [NotCloned] private float timePosition;
    [NotCloned] private bool isRunning;
    [NotCloned] private Vector3 baseRotateMain;
    [NotCloned] private bool isWaitingRuning;

    public float TimePosition => timePosition;
    public float TimePercent => TotalTime > 0f ? timeCounter / TotalTime : 0f;
    public bool IsRunning => isRunning;
    public int MovingDir => movingDir;
    public float TimeCounter => timeCounter;

    protected override void Awake()
    {
        if (RotateMain != null)
        {
            baseRotateMain = RotateMain.transform.localEulerAngles;
            RotateMain.gameObject.SetActive(false);
        }
        if (txtScore != null) txtScore.text = "";
    }

    public void StartRunning()
    {
        if (RotateMain != null) RotateMain.gameObject.SetActive(true);
        isRunning = true;
        if (Rng.Value < 0.5f)
        {
            timeCounter = 0f;
            movingDir = 1;
        }
        else
        {
            timeCounter = TotalTime;
            movingDir = -1;
        }
        timePosition = 0f;
        ApplyNeedle(timeCounter / MathF.Max(TotalTime, 1e-6f));
    }

    public Result StopRunning()
    {
        isRunning = false;
        float a = RotateMain != null ? RotateMain.transform.localEulerAngles.Z : NeedleAngle;
        return Grade(a);
    }

    /// <summary>The needle's angle the sweep has reached, in the sweep's own range.</summary>
    public float NeedleAngle => RotateZFrom + (RotateZTo - RotateZFrom) * timePosition;

    /// <summary>
    /// The zone of a needle angle as the transform reports it (any turn): the angle is first brought into the
    /// sweep's range, whichever of its two ends is the larger.
    /// </summary>
    public Result Grade(float angle)
    {
        float hi = MathF.Max(RotateZFrom, RotateZTo), lo = MathF.Min(RotateZFrom, RotateZTo);
        while (angle > hi) angle -= 360f;
        while (angle < lo) angle += 360f;
        // An angle read back from a rotation carries a few millionths of a degree of noise; the zones' bounds
        // are authored to the thousandth and belong to their zones.
        angle = MathF.Round(angle, 3);
        if (GreenRange.X <= angle && angle <= GreenRange.Y) return Result.Green;
        if (YellowRange.X <= angle && angle <= YellowRange.Y) return Result.Yellow;
        return Result.Red;
    }

    public void UpdateScore(int score)
    {
        if (txtScore != null)
        {
            var t = txtScore.transform;
            t.localScale = Vector3.Zero;
            txtScore.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.KillTweens();
            t.ScaleTo(1f, 0.2f).SetEase(Ease.OutCubic);
        }
        if (score > 0 && !isWaitingRuning)
        {
            isWaitingRuning = true;
            StartCoroutine(RestartLater());
        }
    }

    private IEnumerator RestartLater()
    {
        yield return new WaitForSeconds(0.5f);
        StartRunning();
        isWaitingRuning = false;
    }

    protected override void Update()
    {
        if (!isRunning) return;
        Advance(Time.deltaTime);
    }

    /// <summary>Moves the sweep on by dt seconds, bouncing off its ends.</summary>
    public void Advance(float dt)
    {
        if (TotalTime <= 0f) return;
        timeCounter += dt * movingDir;
        // A frame longer than a sweep would bounce more than once: fold until the counter is back in range.
        while (timeCounter >= TotalTime || timeCounter <= 0f)
        {
            if (timeCounter >= TotalTime)
            {
                timeCounter = 2f * TotalTime - timeCounter;
                movingDir = -1;
            }
            else
            {
                timeCounter = -timeCounter;
                movingDir = 1;
            }
            if (timeCounter == 0f || timeCounter == TotalTime) break;
        }
        ApplyNeedle(timeCounter / TotalTime);
    }

    private void ApplyNeedle(float x)
    {
        timePosition = InOutCubic(x);
        if (RotateMain != null)
            RotateMain.transform.localRotation = Quat.Euler(baseRotateMain.X, baseRotateMain.Y, NeedleAngle);
    }

    /// <summary>The sweep's easing: slow at both ends, fast through the middle.</summary>
    public static float InOutCubic(float x)
    {
        float u = 2f * x;
        if (u < 1f) return 0.5f * u * u * u;
        u -= 2f;
        return 0.5f * (u * u * u + 2f);
    }

    /// <summary>The sweep position (0..1, eased) after dt more seconds, for look-ahead.</summary>
    public float PredictPosition(float dt)
    {
        if (TotalTime <= 0f) return timePosition;
        float c = timeCounter + dt * movingDir;
        float period = 2f * TotalTime;
        c %= period;
        if (c < 0f) c += period;
        if (c > TotalTime) c = period - c;
        return InOutCubic(c / TotalTime);
    }

    /// <summary>The zone the needle would be graded in after dt more seconds.</summary>
    public Result PredictResult(float dt) => Grade(RotateZFrom + (RotateZTo - RotateZFrom) * PredictPosition(dt));
}
