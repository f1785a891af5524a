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

    /// <summary>Outstanding repairs when the level was first driven (the progress bar's whole).</summary>
    public int TotalRepairs => totalRepairs;

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isResult) return;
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
