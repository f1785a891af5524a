using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>The select phase: each tapped item in the drawer hops onto the cutting board.</summary>
public sealed class SelectState : IStateRunner
{
    /// <summary>How far above the board a picked item is dropped from.</summary>
    public const float DropCuttingBoardY = 5.0f;
    private const float PickRayLength = 50f;

    private TheCook? cook;
    private int fruitLayer;
    private readonly List<Rigidbody> selectedFruit = new(10);

    /// <summary>The picked items, in the order they were picked.</summary>
    public List<Rigidbody> SelectedFruit => selectedFruit;

    public void StartState(TheCook cook)
    {
        this.cook = cook;
        fruitLayer = LayerMask.GetMask("Fruit");
        cook.TotalFruitSelect = 0;
        cook.FillProgress(0f);
        cook.ShowProgressText();
    }

    /// <summary>
    /// The level is null before StartState has run, so ending a phase that never started does
    /// nothing.
    /// </summary>
    public void EndState() => cook?.HideProgressText();

    public void UpdateState(Touch touch, float dt)
    {
        if (touch.phase != TouchPhase.Began) return;
        if (cook == null || cook.LevelCamera == null) return;
        var ray = cook.LevelCamera.ScreenPointToRay(touch.position);
        if (!Physics.Raycast(ray, out var hit, PickRayLength, fruitLayer)) return;
        var fruit = hit.transform?.GetComponent<Fruit>();
        if (fruit == null || fruit.IsSelected) return;
        Pick(cook, fruit);
    }

    /// <summary>
    /// Where the <paramref name="index"/>-th of <paramref name="count"/> picked items lands: a place of its own
    /// in the middle of the cutting area (a row, two rows for more than three), with a little jitter. Random
    /// spots over the whole area piled items on one another at the board's edge, and they rolled off.
    /// </summary>
    public static (float x, float z) Slot(Rect area, int index, int count)
    {
        int rows = count > 3 ? 2 : 1;
        int perRow = (count + rows - 1) / rows;
        int row = Math.Min(index / perRow, rows - 1);
        int col = index - row * perRow;
        float spacingX = MathF.Min(5.5f, area.width * 0.7f / Math.Max(1, perRow));
        float spacingZ = MathF.Min(5f, area.height * 0.35f);
        float x = area.center.X + (col - (perRow - 1) * 0.5f) * spacingX + Rng.Range(-0.6f, 0.6f);
        float z = area.center.Y + (row - (rows - 1) * 0.5f) * spacingZ + Rng.Range(-0.6f, 0.6f);
        return (x, z);
    }

    private void Pick(TheCook cook, Fruit fruit)
    {
        fruit.IsSelected = true;
        var t = fruit.transform;
        t.SetParent(cook.transform, true);
        var (x, z) = Slot(cook.CutArea, cook.TotalFruitSelect, Math.Max(cook.SelectMin, cook.TotalFruitSelect + 1));
        t.LocalMoveXTo(x, 0.75f).SetEase(Ease.Linear);
        t.LocalMoveYTo(cook.CuttingBoardY + DropCuttingBoardY, 0.75f).SetEase(Ease.OutBack);
        t.LocalMoveZTo(z, 0.75f).SetEase(Ease.Linear).OnComplete(fruit.ActivePhysic);

        cook.TotalFruitSelect += 1;
        if (fruit.Rigid != null) selectedFruit.Add(fruit.Rigid);
        cook.OnHideTutorial();
        cook.PlayHaptic(UIFeedbackType.Success);
        cook.PlaySFX(ExSoundIDs.HIGH_WHOOSH);
        cook.FillProgress((float)cook.TotalFruitSelect / cook.SelectMin);
        cook.SetProgressText(cook.TotalFruitSelect, cook.SelectMin);
        if (cook.TotalFruitSelect >= cook.SelectMin) cook.OnDoneBtnPress();
    }
}
