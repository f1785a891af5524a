/*
 * Plays out the end of a level as a timed sequence. StartState stores the cook, starts the pan and
 * board moving and freezes the pieces in cook.CutPieces. UpdateState then adds up frame time and
 * clears four flags in order, the last one after calling cook.FinishLevel.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The drop phase: the pan slides in, the board tips, the pieces are let go into the pan, the board is put
/// away and the level is won. Each frame only the first pending step is looked at.
/// </summary>
public sealed class DropToPanState : IStateRunner
{
    /// <summary>
    /// All four limits count seconds from StartState, because the timer is not reset between steps.
    /// Hiding is due at 5.0; the win and end limits have passed by then, so those steps follow on
    /// the next two updates.
    /// </summary>
    public const float DropTime = 2.5f;
    public const float HideTime = 5.0f;
    public const float WinTime = 5.0f;
    public const float EndTime = 2.0f;

    private TheCook? cook;
    private float timer;
    private bool needDrop, needHide, needWin, needEnd;

    public float Timer => timer;
    public bool NeedDrop => needDrop;
    public bool NeedHide => needHide;
    public bool NeedWin => needWin;
    public bool NeedEnd => needEnd;

    public void StartState(TheCook cook)
    {
        this.cook = cook;
        timer = 0f;
        needDrop = needHide = needWin = needEnd = true;

        if (cook.Pan != null)
        {
            var pan = cook.Pan.transform;
            cook.Pan.gameObject.SetActive(true);
            var at = pan.position;
            // Where the pan was placed is its goal: it starts 30 away on x and z and arrives after
            // 2 seconds, before the pieces are let go at DropTime.
            pan.position = at + new Vector3(30f, 0f, -30f);
            pan.MoveTo(at, 2f).SetEase(Ease.OutQuad);
        }
        cook.CuttingBoard?.PlayDropAnim();
        if (cook.Knife != null) cook.Knife.gameObject.SetActive(false);
        if (cook.CuttingBoard?.Collider != null) cook.CuttingBoard.Collider.sharedMaterial = cook.PhysicMat;
        // Holds the pieces against physics until UpdateState lifts the constraints at DropTime.
        foreach (var rb in cook.CutPieces)
            if (rb != null) rb.constraints = RigidbodyConstraints.FreezeAll;
    }

    public void EndState() { }

    public void UpdateState(Touch touch, float dt)
    {
        if (cook == null) return;
        timer += dt;
        if (needDrop)
        {
            if (timer < DropTime) return;
            foreach (var rb in cook.CutPieces)
                if (rb != null) rb.constraints = RigidbodyConstraints.None;
            needDrop = false;
        }
        else if (needHide)
        {
            if (timer < HideTime) return;
            if (cook.CuttingBoard != null) cook.CuttingBoard.gameObject.SetActive(false);
            needHide = false;
        }
        else if (needWin)
        {
            if (timer < WinTime) return;
            needWin = false;
        }
        else if (needEnd)
        {
            if (timer < EndTime) return;
            cook.FinishLevel();
            needEnd = false;
        }
    }
}
