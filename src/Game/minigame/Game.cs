/*
 * Runs a level's items from registration to removal. BeginGame sets the level running and, with
 * autoAddItems on, registers the items it finds; SpawnItem registers later ones. Both go through
 * AddObject, which ties the item to the level and lists it in gameItems. While the level runs, the
 * base class drives the three update passes over that list. Delete on an item only sets a flag:
 * the next UpdateGame ends, destroys and unlists the item.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Generic level base: P is the mini-game's level class, C its item base. Owns the item list (driven in
/// registration order), the template cache, and forwards pointer input once the level runs.
/// </summary>
public abstract class Game<P, C> : BaseGame where P : Game<P, C> where C : GameItem<P, C>
{
    protected string templatePath = "";
    protected Dictionary<string, GameObject?>? templateCache;
    protected List<C>? gameItems;
    public bool autoAddItems = true;
    protected bool processTouch;

    public IReadOnlyList<C> GameItems => gameItems ?? (IReadOnlyList<C>)Array.Empty<C>();

    protected override void Awake()
    {
        gameItems = new List<C>();
        templateCache = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
    }

    protected override void OnDestroy() => gameItems = null;

    public override void BeginGame(bool isRefresh)
    {
        // Set before any item begins, because SetWin and SetLose do nothing unless the level is
        // running, and an item may call them from its BeginGame.
        runState = RunState.RUNNING;
        if (autoAddItems)
            foreach (var item in FindObjectsOfType<C>()) AddObject(item);
        processTouch = true;
    }

    public override void EndGame(bool isRefresh) { }

    public void AddObject(C item)
    {
        // The level is set before BeginGame so that the item can already use it there. An item
        // added twice begins again, which clears its deleted flag, but keeps its single place in
        // the list.
        item.SetGame((P)this);
        item.BeginGame();
        gameItems ??= new List<C>();
        if (!gameItems.Contains(item)) gameItems.Add(item);
    }

    public void RemoveObject(C item)
    {
        item.SetGame(null);
        gameItems?.Remove(item);
    }

    public override void UpdateGame(float dt)
    {
        if (gameItems == null) return;
        int n = gameItems.Count;
        if (n == 0) return;
        // Compacts the list in place and in order: w is the slot for the next kept item. With 5
        // items, 2 of them deleted, w ends at 3 and RemoveRange(3, 2) drops the tail. Items added
        // during the loop land at index n or later and get their first update in the next pass.
        // Nothing may shorten the list meanwhile.
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var item = gameItems[i];
            if (item.IsDeleted())
            {
                // Cleared first, so during the item's EndGame its Level is null and its HasEnd
                // returns true.
                item.SetGame(null);
                item.EndGame();
                item.Destroy();
            }
            else
            {
                item.UpdateGame(dt);
                gameItems[w++] = item;
            }
        }
        if (w < n) gameItems.RemoveRange(w, n - w);
    }

    public override void FixedUpdateGame(float dt)
    {
        if (gameItems == null) return;
        for (int i = 0; i < gameItems.Count; i++)
            if (!gameItems[i].IsDeleted()) gameItems[i].FixedUpdateGame(dt);
    }

    public override void LateUpdateGame(float dt)
    {
        if (gameItems == null) return;
        for (int i = 0; i < gameItems.Count; i++)
            if (!gameItems[i].IsDeleted()) gameItems[i].LateUpdateGame(dt);
    }

    /// <summary>
    /// Called by SetWin and SetLose, after which no further UpdateGame pass starts that would
    /// destroy flagged items. The list itself stays untouched, since the call can come from inside
    /// UpdateGame's loop.
    /// </summary>
    public override void Cleanup()
    {
        if (gameItems == null) return;
        foreach (var item in gameItems.ToArray())
            if (item.IsDeleted()) item.Destroy();
    }

    public void SetTemplatePath(string path) => templatePath = path ?? "";

    public GameObject? GetTemplate(string path)
    {
        templateCache ??= new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        // The key is the path as passed, without templatePath, so a later change of prefix does
        // not affect paths already looked up. A null result is stored too and not loaded again.
        if (templateCache.TryGetValue(path, out var t)) return t;
        var full = string.IsNullOrEmpty(templatePath) ? path : templatePath + "/" + path;
        t = Resources.Load<GameObject>(full);
        templateCache[path] = t;
        return t;
    }

    public GameObject? SpawnObject(string path, Transform? parent) => SpawnObject(GetTemplate(path), parent);

    public GameObject? SpawnObject(string path, Vector3 position, Quaternion rotation, Transform? parent)
        => SpawnObject(GetTemplate(path), position, rotation, parent);

    public GameObject? SpawnObject(GameObject? template, Transform? parent)
        => template == null ? null : Instantiate(template, parent);

    public GameObject? SpawnObject(GameObject? template, Vector3 position, Quaternion rotation, Transform? parent)
        => template == null ? null : Instantiate(template, position, rotation, parent);

    public T? SpawnItem<T>(string path, Transform? parent) where T : C => SpawnItem<T>(GetTemplate(path), parent);

    public T? SpawnItem<T>(string path, Vector3 position, Quaternion rotation, Transform? parent) where T : C
        => SpawnItem<T>(GetTemplate(path), position, rotation, parent);

    public T? SpawnItem<T>(GameObject? template, Transform? parent) where T : C => Register<T>(SpawnObject(template, parent));

    public T? SpawnItem<T>(GameObject? template, Vector3 position, Quaternion rotation, Transform? parent) where T : C
        => Register<T>(SpawnObject(template, position, rotation, parent));

    private T? Register<T>(GameObject? go) where T : C
    {
        var item = go?.GetComponent<T>();
        if (item != null) AddObject(item);
        return item;
    }
}

/// <summary>Non-generic face of a running level's items, for the game view and the autoplayer.</summary>
public abstract class GameItem<P, C> : BaseGameItem where P : Game<P, C> where C : GameItem<P, C>
{
    protected P? game;
    protected bool isDeleted;

    public P? Level => game;

    public void SetGame(P? g) => game = g;

    public void SetWin() => game?.SetWin();
    public void SetLose() => game?.SetLose();
    public bool HasEnd() => game == null || game.HasEnd();

    public virtual void BeginGame() => isDeleted = false;
    public virtual void EndGame() { }
    public virtual void UpdateGame(float dt) { }
    public virtual void FixedUpdateGame(float dt) { }
    public virtual void LateUpdateGame(float dt) { }

    public void Delete() => isDeleted = true;
    public bool IsDeleted() => isDeleted;

    public void Destroy()
    {
        if (isDeleted) Destroy(gameObject);
    }
}
