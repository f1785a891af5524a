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

    private void Pick(TheCook cook, Fruit fruit)
    {
        fruit.IsSelected = true;
        var t = fruit.transform;
        t.SetParent(cook.transform, true);
        var area = cook.CutArea;
        float x = Rng.Range(area.xMin + 3f, area.xMax - 3f);
        float z = Rng.Range(area.yMin, area.yMax);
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
