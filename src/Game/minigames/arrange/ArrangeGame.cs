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

public abstract class GameItem : Kitchenette.GameItem<Game, GameItem>;

/// <summary>An object shown in a wrong state until the player taps it.</summary>
public abstract class Displacement : GameItem, IPointerDownHandler
{
    /// <summary>The objects repaired together with this one (followed one link deep).</summary>
    public Displacement[] Together = [];
    protected bool isCompleted;
    private bool isRepaired;

    /// <summary>Repaired or being repaired.</summary>
    public bool IsCompleted => isCompleted;

    /// <summary>The repair has finished (its animation has ended and it has been counted).</summary>
    public bool IsRepaired => isRepaired;

    protected override void Start()
    {
        isCompleted = false;
        isRepaired = false;
    }

    public override void BeginGame()
    {
        base.BeginGame();
        if (game != null) game.CorrectRemain += 1;
    }

    /// <summary>
    /// A press on the object's collider. Ignored unless the object's level is running: a repair made before the
    /// level counts its items, or after it has ended, would never be counted.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (HasEnd()) return;
        Fix(true);
    }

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
        isRepaired = true;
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
        // Two Moves that name each other first swap places.
        var swap = Together.Length > 0 && Together[0] != null ? Together[0].GetComponent<Move>() : null;
        transform.localPosition = swap != null ? swap.basePos : basePos + MoveAmount;
    }

    protected override void Repair()
        => transform.LocalMoveTo(basePos, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>Turned: turns back.</summary>
public sealed class Rotate : Displacement
{
    public Vector3 RotateAmount = new(0, 30, 0);
    private Vector3 baseRotate;

    public Vector3 BaseRotate => baseRotate;

    protected override void Awake()
    {
        baseRotate = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(baseRotate + RotateAmount);
    }

    protected override void Repair()
        => transform.LocalRotateTo(baseRotate, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>Enlarged: shrinks back.</summary>
public sealed class Scale : Displacement
{
    public Vector3 ScaleAmount = new(2, 2, 2);
    private Vector3 baseScale;

    public Vector3 BaseScale => baseScale;

    protected override void Awake()
    {
        baseScale = transform.localScale;
        transform.localScale = baseScale + ScaleAmount;
    }

    protected override void Repair()
        => transform.ScaleTo(baseScale, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}

/// <summary>The wrong object: a puff, then the right one appears.</summary>
public sealed class Replace : Displacement
{
    /// <summary>Shown while misplaced: the wrong object.</summary>
    public GameObject? BaseObject;
    /// <summary>Shown once repaired: the right object.</summary>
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
        Tweens.Sequence()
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
