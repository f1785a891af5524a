using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// Lets a room be played on its own (the application started straight in a level scene): when no game view
/// has taken the level after its first frames, the level begins by itself, and a won level leads to the next
/// room of the set.
/// </summary>
public sealed class StandaloneStart : Behaviour
{
    public Game? level;
    public string? nextScene;

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        yield return null;
        yield return null;
        if (level == null || level.runState != BaseGame.RunState.IDLE) yield break;
        if (GameApplication.HasInstance || FindObjectOfType<GameView>() != null) yield break;
        level.BeginGame(false);
        while (!level.HasEnd()) yield return null;
        yield return new WaitForSeconds(1.8f);
        if (nextScene != null && SceneManager.HasScene(nextScene)) SceneManager.LoadSceneAsync(nextScene);
    }
}
