/*
 * Builds a small matching level in code and turns world positions into touches for the tests. The
 * constructor creates everything under an inactive root, lets the caller's callback add items and
 * holders, then activates the root and begins the game. After that a test steps the public Engine
 * itself or calls DragTo, which presses, moves and releases over many steps. Disposing the rig
 * disposes the engine.
 */
using System.Numerics;
using FoodMatchingGame;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare matching table (no meshes): a floor at y = 0, a camera straight above looking down, unit boxes as
/// food on the layer "Fruit", and holders whose trigger volume reaches up from the floor.
/// </summary>
internal sealed class MatchingRig : IDisposable
{
    public const int FruitLayer = 8;

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the first
    /// layer name or game object is set up.
    /// </summary>
    public readonly TestEngine Engine = new();
    public readonly FoodMatching Level;
    public readonly Camera Camera;
    public readonly List<Holder> Holders = new();
    private readonly GameObject root;

    public MatchingRig(Action<MatchingRig> build, int pairs = 2)
    {
        Physics.SetLayerName(FruitLayer, "Fruit");
        root = new GameObject("FoodMatching");
        // Kept inactive until the callback has run, so that components have their fields filled in
        // before they are activated.
        root.SetActive(false);
        Level = root.AddComponent<FoodMatching>();
        Level.completeScore = pairs;
        Level.PlayArea = new Vector4(0f, 0f, 10f, 10f);
        Level.TableArea = new Rect(-8f, -8f, 16f, 16f);
        var floor = Child("Table", root, new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var cam = Child("Camera", root, new Vector3(0f, 30f, 0f));
        // Looking straight down makes the usual Y up vector parallel to the view, so Z serves as
        // up; world z then runs up the screen.
        cam.transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        Camera = cam.AddComponent<Camera>();
        Level.LevelCamera = Camera;
        build(this);
        root.SetActive(true);
        Engine.Steps(2);
        Level.BeginGame(false);
        Engine.Steps(30);
    }

    public Item AddItem(string name, Vector3 at, string kind = "")
    {
        var go = Child(name, root, at);
        go.layer = FruitLayer;
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        var item = go.AddComponent<Item>();
        item.Rigid = rb;
        item.Colliders = [box];
        item.Kind = kind;
        item.Table = Level;
        return item;
    }

    /// <summary>
    /// The trigger reaches one unit to each side and from y = 0 to 2 above the holder. With
    /// withHolder false the result is null and nothing is added to Holders.
    /// </summary>
    public Holder AddHolder(Vector3 at, string name = "Holder", bool withHolder = true)
    {
        var go = Child(name, root, at);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(2f, 2f, 2f);
        if (!withHolder) return null!;
        var holder = go.AddComponent<Holder>();
        holder._foodMatching = Level;
        holder.Holder1 = Child("Slot 1", go, new Vector3(-0.5f, 0.5f, 0f)).transform;
        holder.Holder2 = Child("Slot 2", go, new Vector3(0.5f, 0.5f, 0f)).transform;
        Holders.Add(holder);
        return holder;
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses on an item, drags it so that it ends over <paramref name="to"/> (world x, z) by the level's own
    /// finger-to-table scaling, and lets go.
    /// </summary>
    public void DragTo(Item item, Vector3 to)
    {
        var input = Engine.Context.Input;
        var from = Screen(item.transform.position);
        input.Press(from);
        Engine.Steps(20);
        // Measured after the lift, from where the item really is; the finger's path still starts
        // at the press point.
        var d = to - item.transform.position;
        // Inverts the level's drag scaling. With a PlayArea of 10, a distance of 7 units in x
        // needs 7 / (1.4 * 10) = half the screen width. The full name is needed because the rig's
        // own Screen method hides the class.
        var pixels = new Vector2(d.X * Kitchenette.Engine.Screen.width / (1.4f * Level.PlayArea.Z),
            d.Z * Kitchenette.Engine.Screen.height / (3.4f * Level.PlayArea.W));
        for (int i = 1; i <= 10; i++)
        {
            input.Move(from + pixels * (i / 10f));
            Engine.Step();
        }
        input.Release();
        Engine.Step();
    }

    public static GameObject Child(string name, GameObject parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    public void Dispose() => Engine.Dispose();
}
