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

    public int CorrectRemain
    {
        get => correctRemain;
        set => correctRemain = value;
    }

    public bool IsResult => isResult;

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (isResult) return;
        if (lastCorrectRemain < 0) lastCorrectRemain = CorrectRemain;
        else if (CorrectRemain != lastCorrectRemain)
        {
            Kitchenette.SoundSystem.Instance?.PlayRandomSFX(Kitchenette.ExSoundIDs.SFX_COLLECT_ITEM_1, Kitchenette.ExSoundIDs.SFX_COLLECT_ITEM_4);
            Kitchenette.HapticFeedback.Generate(Kitchenette.UIFeedbackType.ImpactMedium);
            lastCorrectRemain = CorrectRemain;
        }
        if (CorrectRemain <= 0)
        {
            isResult = true;
            SetWin();
        }
    }
}

public abstract class GameItem : Kitchenette.GameItem<Game, GameItem>;

/// <summary>An object shown in a wrong state until the player taps it.</summary>
public abstract class Displacement : GameItem, IPointerDownHandler
{
    public Displacement[] Together = [];
    protected bool isCompleted;

    public bool IsCompleted => isCompleted;

    protected override void Start() => isCompleted = false;

    public override void BeginGame()
    {
        base.BeginGame();
        if (game != null) game.CorrectRemain += 1;
    }

    public void OnPointerDown(PointerEventData eventData) => Fix(true);

    public virtual void Fix(bool callOther)
    {
        if (isCompleted) return;
        isCompleted = true;
        if (callOther)
            foreach (var other in Together)
                if (other != null) other.Fix(false);
        Repair();
    }

    protected abstract void Repair();

    protected void RepairDone()
    {
        if (game != null) game.CorrectRemain -= 1;
    }
}

/// <summary>Shifted (or swapped with another Move): slides back.</summary>
public sealed class Move : Displacement
{
    public Vector3 MoveAmount = new(2, 0, 0);
    private Vector3 basePos;

    public Vector3 BasePos => basePos;

    protected override void Awake() => basePos = transform.localPosition;

    protected override void Start()
    {
        base.Start();
        var swap = Together.Length > 0 ? Together[0] as Move : null;
        transform.localPosition = swap != null ? swap.basePos : basePos + MoveAmount;
    }

    protected override void Repair()
        => transform.DOLocalMove(basePos, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>Turned: turns back.</summary>
public sealed class Rotate : Displacement
{
    public Vector3 RotateAmount = new(0, 30, 0);
    private Vector3 baseRotate;

    protected override void Awake()
    {
        baseRotate = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(baseRotate + RotateAmount);
    }

    protected override void Repair()
        => transform.DOLocalRotate(baseRotate, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>Enlarged: shrinks back.</summary>
public sealed class Scale : Displacement
{
    public Vector3 ScaleAmount = new(2, 2, 2);
    private Vector3 baseScale;

    protected override void Awake()
    {
        baseScale = transform.localScale;
        transform.localScale = baseScale + ScaleAmount;
    }

    protected override void Repair()
        => transform.DOScale(baseScale, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>The wrong object: a puff, then the right one appears.</summary>
public sealed class Replace : Displacement
{
    public GameObject? BaseObject;
    public GameObject? ReplaceObject;
    public GameObject? Particle;

    protected override void Awake()
    {
        BaseObject?.SetActive(true);
        ReplaceObject?.SetActive(false);
        Particle?.SetActive(false);
    }

    protected override void Repair()
    {
        Particle?.SetActive(true);
        DOTween.Sequence()
            .AppendInterval(0.15f)
            .AppendCallback(() =>
            {
                BaseObject?.SetActive(false);
                ReplaceObject?.SetActive(true);
            })
            .AppendInterval(0.25f)
            .AppendCallback(RepairDone)
            .SetTarget(this);
    }
}
