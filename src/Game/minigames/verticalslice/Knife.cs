using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>
/// The chopping knife above the column. Its animator chops while "IsCut" is on, plays "Ending" for the final
/// chop and breaks on the "Fail" trigger; the clips' end events call <see cref="AnimEnd"/> and
/// <see cref="OnFailAnimEnd"/>.
/// </summary>
public class Knife : LevelItem, ITriggerEnterHandler
{
    public const string EndingState = "Ending";
    public const string FailTrigger = "Fail";
    public const string RestartTrigger = "restart";
    public const string IsCutParameter = "IsCut";

    public Animator? Anim;
    public Vector2 CutSpeedRange = new(1f, 2f);

    private bool isCut;
    private int isCutId;
    private bool isDone;
    [NotCloned] private AudioSource? cuttingLoop;

    public bool IsDone => isDone;
    public bool IsChopping => isCut;
    public bool IsLoopPlaying => cuttingLoop != null;

    public bool IsCut
    {
        set
        {
            if (isCut == value) return;
            isCut = value;
            Anim?.SetBool(isCutId, value);
            if (value)
            {
                cuttingLoop ??= Level.PlaySFX(ExSoundIDs.SFX_SLICE_LOOP, true);
            }
            else if (cuttingLoop != null)
            {
                Level.StopSound(cuttingLoop);
                cuttingLoop = null;
            }
        }
    }

    protected override void Awake() => ResetAnimator();

    private void ResetAnimator()
    {
        isCutId = Animator.StringToHash(IsCutParameter);
        isCut = false;
        if (Anim != null)
        {
            Anim.SetBool(isCutId, false);
            Anim.speed = 1f;
        }
    }

    public void SetCutSpeedPercent(float percent)
    {
        if (isDone || Anim == null) return;
        Anim.speed = Mathf.Lerp(CutSpeedRange.X, CutSpeedRange.Y, percent);
    }

    public void OnContinue()
    {
        ResetAnimator();
        Anim?.SetTrigger(RestartTrigger);
        isDone = false;
    }

    private void Finish()
    {
        isDone = true;
        if (Anim != null) Anim.speed = 1f;
        game?.Done();
        if (cuttingLoop != null)
        {
            Level.StopSound(cuttingLoop);
            cuttingLoop = null;
        }
    }

    public void LastFruitCut()
    {
        Finish();
        Anim?.Play(EndingState, 0, 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isDone || game == null || !game.IsReady) return;
        if (other.CompareTag("Obstacle"))
        {
            // The end of the column: finish as the bottom fruit's split would, progress bar included.
            game.LastFruitCut();
        }
        else if (other.CompareTag("Destroyer"))
        {
            Finish();
            Level.Haptic(UIFeedbackType.ImpactHeavy);
            Level.PlaySFX(ExSoundIDs.SFX_SLICE_CLANK);
            Anim?.SetTrigger(FailTrigger);
        }
    }

    /// <summary>Animation event at the end of "Ending".</summary>
    public void AnimEnd() => game?.FinishCut();

    /// <summary>Animation event at the end of the break animation.</summary>
    public void OnFailAnimEnd() => game?.FinishFail();

    protected override void OnDestroy()
    {
        if (cuttingLoop != null)
        {
            Level.StopSound(cuttingLoop);
            cuttingLoop = null;
        }
    }
}
