using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Presses on the room's colliders are cast from this camera (the room's main camera).</summary>
public sealed class CameraPointer : ICanvasCamera
{
    private readonly Camera camera;

    public CameraPointer(Camera camera) => this.camera = camera;

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => camera.WorldToScreenPoint(worldPoint);

    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        origin = ray.origin;
        direction = ray.direction;
    }
}

/// <summary>
/// A sparkle where each object's repair finishes. A plain component of the room: it watches the level's items
/// and does not take part in the game's rules.
/// </summary>
public sealed class RepairSparkle : Behaviour
{
    public Game? level;
    public ParticleSystem? sparkle;
    [NotCloned] private readonly HashSet<Displacement> seen = new();

    protected override void LateUpdate()
    {
        if (level == null || sparkle == null) return;
        var items = level.GameItems;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not Displacement d || !d.IsRepaired || !seen.Add(d)) continue;
            var c = d.GetComponent<Collider>();
            var at = c != null ? c.bounds.center + new Vector3(0, c.bounds.extents.Y * 0.6f, 0) : d.transform.position;
            sparkle.transform.position = at;
            sparkle.Emit(18);
        }
    }
}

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
