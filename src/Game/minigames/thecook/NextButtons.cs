using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// Brings in the phases' "next" buttons when they make sense: the select one once something is picked, the cut
/// one once the bar is half full. Pressing a button hides it (the level does that).
/// </summary>
public sealed class NextButtons : Behaviour
{
    public Level? Cook;
    public float CutShowsAt = 0.5f;
    [NotCloned] private bool selectShown, cutShown;

    protected override void Update()
    {
        if (Cook == null || Cook.HasEnd() || Cook.IsEnd) return;
        if (!selectShown && Cook.CurState == State.Select && Cook.TotalFruitSelect > 0 && Cook.SelectFoodNextBtn != null)
        {
            selectShown = true;
            Cook.SelectFoodNextBtn.SetActive(true);
        }
        if (!cutShown && Cook.CurState == State.Cut && Cook.Progress >= CutShowsAt && Cook.CutFoodNextBtn != null)
        {
            cutShown = true;
            Cook.CutFoodNextBtn.SetActive(true);
        }
    }
}
