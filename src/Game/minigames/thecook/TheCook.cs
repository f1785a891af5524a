/*
 * Drives a cooking level as a small state machine: a dictionary holds one runner per phase,
 * UpdateGame passes the touch to the current one, and switchState ends one runner and starts the
 * next. OnDoneBtnPress moves from picking to cutting to the pan, carrying the picked bodies over
 * in CutPieces. The level ends through FinishLevel, or through a bomb or duck coroutine that sets
 * isEnd first and reports the loss after a pause.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The cooking level: pick items from the drawer, chop them on the board with the knife while dodging bombs
/// and the duck, then tip the pieces into the pan.
/// </summary>
public class TheCook : Level
{
    public const float Gravity = 50f;

    /// <summary>The physics gravity before the level began.</summary>
    protected Vector3 saveGravity;

    protected override void Awake()
    {
        base.Awake();
        runner = new Dictionary<State, IStateRunner>
        {
            [State.Select] = new SelectState(),
            [State.Cut] = new CuttingState(),
            [State.DropToPan] = new DropToPanState(),
        };
        if (BombSpawner != null) BombSpawner.enabled = false;
        cutArea = new Rect(CutAreaVector.X, CutAreaVector.Y, CutAreaVector.Z, CutAreaVector.W);
        CutPieces = new List<Rigidbody>(200);
    }

    protected override IEnumerator? StartRoutine() => FirstFrame();

    private IEnumerator FirstFrame()
    {
        // The base routine has to finish before the select runner starts; until then that runner
        // has no level and ignores touches.
        yield return BaseStartRoutine();
        switchState(State.Select);
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        // Gravity is global to the physics engine, so the old value is kept for EndGame to put
        // back. Calls must come in pairs: a second BeginGame in between would save 50 as the old
        // gravity.
        saveGravity = Physics.gravity;
        Physics.gravity = new Vector3(0f, -Gravity, 0f);
    }

    public override void EndGame(bool isRefresh)
    {
        base.EndGame(isRefresh);
        Physics.gravity = saveGravity;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        // Stops all phase input while a lose coroutine is still waiting to call SetLose.
        if (isEnd) return;
        var touch = Helper.GetTouch();
        GetRunner(curState)?.UpdateState(touch, dt);
    }

    protected void switchState(State next)
    {
        // Bombs spawn in the cut phase only, so each switch sets this again. curState changes
        // between EndState and StartState, so code called from StartState already sees the new
        // phase.
        if (BombSpawner != null) BombSpawner.enabled = next == State.Cut;
        GetRunner(curState)?.EndState();
        curState = next;
        GetRunner(next)?.StartState(this);
    }

    /// <summary>The "next" buttons: ends the current phase.</summary>
    public void OnDoneBtnPress()
    {
        // Other phases have no case, so a press there does nothing.
        switch (curState)
        {
            case State.Select:
                OnMoveTutorial();
                if (SelectFoodNextBtn != null) SelectFoodNextBtn.SetActive(false);
                if (GetRunner(State.Select) is SelectState select)
                {
                    foreach (var rb in select.SelectedFruit)
                    {
                        // Destroyed or hidden items are left out. The rest must be in CutPieces
                        // before switchState starts the next runner.
                        if (rb == null || !rb.gameObject.activeInHierarchy) continue;
                        CutPieces.Add(rb);
                        if (CuttingBoard?.RootFoodPiece != null) rb.transform.SetParent(CuttingBoard.RootFoodPiece, true);
                    }
                }
                switchState(State.Cut);
                PlaySFX(ExSoundIDs.SFX_POP_BUBBLE);
                break;
            case State.Cut:
                if (CutFoodNextBtn != null) CutFoodNextBtn.SetActive(false);
                PlaySFX(ExSoundIDs.SFX_POP_BUBBLE);
                switchState(State.DropToPan);
                // Runs after the switch has disabled the spawner, so the bombs still on the board
                // are cleared and not replaced.
                BombSpawner?.DestroyAllBomb();
                break;
        }
    }

    public void OnHideTutorial()
    {
        if (objTut != null) objTut.SetActive(false);
    }

    public void OnMoveTutorial()
    {
        if (objTut == null) return;
        // Picking has hidden the tutorial by now, so it is shown again before its animator gets
        // the trigger.
        objTut.SetActive(true);
        objTut.GetComponent<Animator>()?.SetTrigger("move");
    }

    /// <summary>Stops the bombs; an entry point for scene events.</summary>
    public void FinishCut()
    {
        if (BombSpawner != null) BombSpawner.ActiveBomb = false;
    }

    public void OnCutBomb(Vector3 position) => StartCoroutine(BombLose(position));

    public override void SliceToDuck() => StartCoroutine(DuckLose());

    /// <summary>The win step of the drop phase: the pieces stay where they landed.</summary>
    public void FinishLevel()
    {
        foreach (var rb in CutPieces)
        {
            if (rb == null) continue;
            rb.transform.SetParent(transform, true);
            // Kinematic bodies no longer answer to gravity or contacts, which holds the pieces
            // still for the win.
            rb.isKinematic = true;
        }
        SetWin();
    }

    private IEnumerator BombLose(Vector3 position)
    {
        // Set before the first yield, so input stops at once and not after the one-second wait.
        isEnd = true;
        if (Knife != null) Knife.IsSlicing = false;
        if (BombSpawner != null) BombSpawner.enabled = false;
        if (BombParticle != null)
        {
            BombParticle.transform.position = position;
            BombParticle.SetActive(true);
        }
        BombSpawner?.DestroyAllBomb();
        PlaySFX(ExSoundIDs.EXPLOSIVE);
        PlayHaptic(UIFeedbackType.ImpactMedium);
        yield return new WaitForSeconds(1f);
        SetLose();
    }

    private IEnumerator DuckLose()
    {
        isEnd = true;
        if (Knife != null) Knife.IsSlicing = false;
        if (BombSpawner != null) BombSpawner.enabled = false;
        if (Knife != null) Knife.Broken();
        PlayHaptic(UIFeedbackType.ImpactMedium);
        // Longer than the bomb's one second, as the knife breaks first.
        yield return new WaitForSeconds(4f);
        SetLose();
    }
}
