using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// A tidy scene has been disarranged: tap each misplaced object to put it back, with the objects linked to it.
/// Won when nothing is left to repair; it cannot be lost.
/// </summary>
public class Game : Kitchenette.Game<Game, GameItem>
{
    private int correctRemain;
    private int lastCorrectRemain = -1;
    private bool isResult;
    private int totalRepairs;

    /// <summary>Repairs still outstanding: one per registered item, less one per finished repair.</summary>
    public int CorrectRemain
    {
        get => correctRemain;
        set => correctRemain = value;
    }

    public bool IsResult => isResult;

    /// <summary>The room fills the screen from the top down; its cupboards at the bottom hide nothing to fix.</summary>
    public override bool BubbleAtBottom => true;

    /// <summary>Taps that found nothing to put right (each got its "no").</summary>
    public int MissedTaps { get; private set; }

    /// <summary>Outstanding repairs when the level was first driven (the progress bar's whole).</summary>
    public int TotalRepairs => totalRepairs;

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isResult) return;
        CheckMiss();
        if (lastCorrectRemain < 0)
        {
            lastCorrectRemain = CorrectRemain;
            totalRepairs = Math.Max(0, CorrectRemain);
            if (totalRepairs > 0)
            {
                gameView?.ShowProgressText();
                gameView?.SetProgressText(0, totalRepairs);
            }
        }
        else if (CorrectRemain != lastCorrectRemain)
        {
            Kitchenette.SoundSystem.Instance?.PlayRandomSFX(Kitchenette.ExSoundIDs.SFX_COLLECT_ITEM_1, Kitchenette.ExSoundIDs.SFX_COLLECT_ITEM_4);
            Kitchenette.HapticFeedback.Generate(Kitchenette.UIFeedbackType.ImpactMedium);
            lastCorrectRemain = CorrectRemain;
            ReportProgress();
        }
        if (CorrectRemain <= 0)
        {
            isResult = true;
            SetWin();
        }
    }

    /// <summary>
    /// A tap that lands on none of the puzzle's objects (on the room around them) gets a small red cross and a
    /// soft "no", so the player knows the tap was read and that this spot is fine.
    /// </summary>
    private void CheckMiss()
    {
        var touch = Kitchenette.Helper.GetTouch();
        if (touch.phase != TouchPhase.Began || Kitchenette.Helper.IsTouchAtTop(touch.position)) return;
        var cam = Camera.main;
        if (cam == null) return;
        // Any object of the puzzle counts as aimed at (its own press handles it, also while it is being put right).
        if (Physics.Raycast(cam.ScreenPointToRay(touch.position), out var hit)
            && hit.collider != null && hit.collider.GetComponentInParent<Displacement>() != null)
            return;
        MissedTaps++;
        Kitchenette.TapFeedback.Miss(touch.position);
    }

    public override void EndGame(bool isRefresh)
    {
        base.EndGame(isRefresh);
        gameView?.HideProgressText();
    }

    private void ReportProgress()
    {
        if (totalRepairs <= 0) return;
        int done = Math.Clamp(totalRepairs - CorrectRemain, 0, totalRepairs);
        gameView?.FillBar(done / (float)totalRepairs);
        gameView?.SetProgressText(done, totalRepairs);
    }
}
