using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace WashIt;

/// <summary>
/// Drifts its object back and forth along a straight path through the spot where it was placed, in one of four
/// directions picked when the level begins, easing in and out at the ends.
/// </summary>
public class AutoPath : LevelItem
{
    public enum DIRECTION
    {
        NONE = -1,
        HORIZONTAL = 0,
        VERTICAL = 1,
        TOP_LEFT_BOT_RIGHT = 2,
        TOP_RIGHT_BOT_LEFT = 3,
        COUNT = 4,
    }

    public float moveTimer = 5f;
    public float verticalRange = 3f;
    public float horizontalRange = 3f;

    private bool shouldMoving;
    private float ticker;
    private Vector3 startPos, endPos;
    private DIRECTION direction = DIRECTION.NONE;

    public bool ShouldMoving => shouldMoving;
    public DIRECTION Direction => direction;
    public Vector3 StartPos => startPos;
    public Vector3 EndPos => endPos;

    public override void BeginGame()
    {
        base.BeginGame();
        shouldMoving = true;
        direction = (DIRECTION)Rng.Range(0, (int)DIRECTION.COUNT);
        ticker = moveTimer * 0.5f;
        var p = transform.position;
        var h = horizontalRange;
        var v = verticalRange;
        var left = -Vector3.UnitX;
        var right = Vector3.UnitX;
        var up = Vector3.UnitY;
        var down = -Vector3.UnitY;
        (startPos, endPos) = direction switch
        {
            DIRECTION.HORIZONTAL => (p + left * h, p + right * h),
            DIRECTION.VERTICAL => (p + down * v, p + up * v),
            DIRECTION.TOP_LEFT_BOT_RIGHT => (p + left * h + up * v, p + right * h + down * v),
            _ => (p + left * h + down * v, p + right * h + up * v),
        };
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (!shouldMoving) return;
        ticker += dt;
        transform.position = PositionAt(ticker);
    }

    /// <summary>Where the item is after <paramref name="seconds"/> of travel counted from the start of the path.</summary>
    public Vector3 PositionAt(float seconds)
    {
        if (moveTimer <= 0f) return Vector3.Lerp(startPos, endPos, 0.5f);
        float t = Mathf.PingPong(seconds, moveTimer);
        float e = Helper.EaseEvaluate(Ease.InOutQuad, t, moveTimer, 1.70158f, 0f);
        return Vector3.Lerp(startPos, endPos, e);
    }

    /// <summary>Seconds of travel so far (the item begins half-way).</summary>
    public float Ticker => ticker;
}
