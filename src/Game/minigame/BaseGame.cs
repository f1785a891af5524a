using System.Collections;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Base of every level: the run state the game view polls, and the driving of the level from the engine's
/// frame, physics step and late update while it runs.
/// </summary>
public abstract class BaseGame : Behaviour
{
    public enum RunState
    {
        IDLE = -2,
        RUNNING = -1,
        WIN = 0,
        LOSE = 1,
    }

    protected float deltaTime;
    protected float fixedDeltaTime;
    protected GameView? gameView;
    public RunState runState = RunState.IDLE;
    protected Action<string>? dialogTriggerAction;

    public float GetDeltaTime() => deltaTime;
    public float GetFixedDeltaTime() => fixedDeltaTime;
    public void SetGameView(GameView? view) => gameView = view;
    public void SetDialogAction(Action<string>? action) => dialogTriggerAction = action;

    public virtual void ToggleInternalHUD(bool isVisible) { }

    /// <summary>
    /// Whether the level's speech bubble opens near the bottom of the screen instead of under the top strip:
    /// for levels whose play happens at the top (a room to look over), so the bubble hides none of it.
    /// </summary>
    public virtual bool BubbleAtBottom => false;

    protected override IEnumerator? StartRoutine() => BaseStartRoutine();

    /// <summary>The base start routine: the level waits in IDLE for one frame.</summary>
    protected IEnumerator BaseStartRoutine()
    {
        runState = RunState.IDLE;
        yield return null;
    }

    public virtual void BeginGame(bool isRefresh) => deltaTime = Time.deltaTime;
    public virtual void EndGame(bool isRefresh) { }
    public virtual void UpdateGame(float dt) { }
    public virtual void FixedUpdateGame(float dt) { }
    public virtual void LateUpdateGame(float dt) { }
    public virtual void Cleanup() { }

    public bool HasEnd() => runState is RunState.WIN or RunState.LOSE;
    public bool HasWon() => runState == RunState.WIN;
    public bool HasLost() => runState == RunState.LOSE;

    public void SetWin()
    {
        if (runState != RunState.RUNNING) return;
        runState = RunState.WIN;
        Cleanup();
    }

    public void SetLose()
    {
        if (runState != RunState.RUNNING) return;
        runState = RunState.LOSE;
        Cleanup();
    }

    protected override void Update()
    {
        deltaTime = Time.deltaTime;
        if (runState == RunState.RUNNING) UpdateGame(deltaTime);
    }

    protected override void FixedUpdate()
    {
        fixedDeltaTime = Time.fixedDeltaTime;
        if (runState == RunState.RUNNING) FixedUpdateGame(fixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (runState == RunState.RUNNING) LateUpdateGame(Time.deltaTime);
    }
}

/// <summary>Non-generic base of every level item.</summary>
public abstract class BaseGameItem : Behaviour;
