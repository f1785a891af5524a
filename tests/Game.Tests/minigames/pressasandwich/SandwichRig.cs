/*
 * Builds a small sandwich press level in code so that tests can drive it with simulated touches
 * and read the outcome from positions and log text. The constructor assembles the hierarchy under
 * an inactive root, lets the caller add plates or hazards through a callback, then activates the
 * root, runs two frames and begins the game. From then on a test taps the button, steps the engine
 * and looks at the exposed objects. The rig owns its engine, so disposing the rig ends both.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using PressASandwichGame;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare sandwich press (no meshes): one hand at the origin pushing along +x, pieces one unit long lying at
/// height 1, plates and hazards below at height 0, a button under a camera looking down at it.
/// </summary>
internal sealed class SandwichRig : IDisposable
{
    public const int FruitLayer = 8;
    public const int ObstacleLayer = 9;
    /// <summary>
    /// Has to fall on the button's collider as the rig's camera sees it, so it depends on where the
    /// constructor puts the camera and the button.
    /// </summary>
    public static readonly Vector2 ButtonPoint = new(270, 480);

    /// <summary>
    /// The initialiser runs before the constructor body, so the engine exists by the time layers
    /// are named and objects are made.
    /// </summary>
    public readonly TestEngine Engine = new();
    public readonly PressASandwich Level;
    public readonly Hand Hand;
    public readonly Pusher Pusher;
    public readonly List<Piece> Pieces = new();
    public readonly List<string> Log = new();
    private readonly GameObject root;

    public SandwichRig(float[] pieces, int require, Action<SandwichRig>? build = null, bool duckPlates = false)
    {
        Physics.SetLayerName(FruitLayer, "Fruit");
        Physics.SetLayerName(ObstacleLayer, "Obstacle");
        // Lowered before the handler is attached, so debug messages reach the list that Haptics
        // searches.
        Engine.Context.Log.MinimumLevel = LogLevel.Debug;
        Engine.Context.Log.MessageLogged += (_, m) => Log.Add(m);

        root = new GameObject("PressASandwich");
        // Inactive until the references below are assigned, so the level first runs with its hand,
        // pieces and button in place.
        root.SetActive(false);
        Level = root.AddComponent<PressASandwich>();
        Level.RequireCount = require;

        var handGo = Child("Hand", root, new Vector3(0f, 1f, 0f));
        var arm = Child("Arm", handGo, Vector3.Zero);
        var palm = Child("Palm", handGo, Vector3.Zero);
        Hand = handGo.AddComponent<Hand>();
        Hand.HandObj = arm;
        Hand.PalmObj = palm;

        foreach (var x in pieces) Pieces.Add(AddPiece(x));

        // The camera and button stand at x = 50, well away from the hand at x = 0 and pieces
        // placed near it.
        var cam = Child("Camera", root, new Vector3(50f, 10f, 0f));
        cam.transform.LookAt(new Vector3(50f, 0f, 0f));
        Level.LevelCamera = cam.AddComponent<Camera>();
        var button = Child("Button", root, new Vector3(50f, 0f, 0f));
        var area = button.AddComponent<BoxCollider>();
        area.size = new Vector3(3f, 0.5f, 3f);
        Pusher = button.AddComponent<Pusher>();
        Pusher.Hand = [Hand];
        Pusher.PressArea = area;
        Pusher.CoreBtn = button.AddComponent<CoreButton>();

        // Runs before activation, so whatever the callback adds starts up together with the rest
        // of the level.
        build?.Invoke(this);
        root.SetActive(true);
        Engine.Steps(2);
        Level.BeginGame(false);
    }

    /// <summary>
    /// Gives the piece a trigger on its root and a solid collider on a child, both 0.9 wide, so
    /// pieces placed 1 apart leave a gap of 0.1. The result is not added to Pieces; a caller that
    /// wants to use X on it must do that.
    /// </summary>
    public Piece AddPiece(float x, float z = 0f)
    {
        var go = Child("Piece", root, new Vector3(x, 1f, z));
        go.layer = FruitLayer;
        var rb = go.AddComponent<Rigidbody>();
        var check = go.AddComponent<BoxCollider>();
        check.size = new Vector3(0.9f, 0.3f, 0.9f);
        check.isTrigger = true;
        var body = Child("Body", go, Vector3.Zero);
        var phys = body.AddComponent<BoxCollider>();
        phys.size = new Vector3(0.9f, 0.3f, 0.9f);
        var piece = go.AddComponent<Piece>();
        piece.Rigid = rb;
        piece.CheckCollider = check;
        piece.PhysicCollider = phys;
        return piece;
    }

    /// <summary>A plate (or a hazard with <paramref name="tag"/> "Destroyer") centred at x on the floor.</summary>
    public GameObject AddBelow(string name, float x, float width = 0.8f, string? tag = null, bool plate = true)
    {
        var go = Child(name, root, new Vector3(x, 0f, 0f));
        go.layer = ObstacleLayer;
        if (tag != null) go.tag = tag;
        // The default width of 0.8 covers 0.4 to each side: at x = 3 the box spans 2.6 to 3.4.
        go.AddComponent<BoxCollider>().size = new Vector3(width, 0.2f, 2f);
        // A tag rules out the plate whatever the plate argument says; with neither, the object is
        // a bare collider.
        if (plate && tag == null)
        {
            var p = go.AddComponent<Plate>();
            var fire = Child("Fire", go, Vector3.Zero);
            fire.transform.localScale = new Vector3(0.01f);
            p.objFire = fire;
        }
        return go;
    }

    public float X(int piece) => Pieces[piece].transform.position.X;

    /// <summary>
    /// Counts from construction onwards by the start of the message, so a change in that wording
    /// would bring the count to 0.
    /// </summary>
    public int Haptics => Log.Count(l => l.StartsWith("Haptic feedback", StringComparison.Ordinal));

    /// <summary>
    /// The step between press and release lets the level see the finger down; the release itself is
    /// seen in the next step the caller runs.
    /// </summary>
    public void Tap()
    {
        Engine.Context.Input.Press(ButtonPoint);
        Engine.Step();
        Engine.Context.Input.Release();
    }

    /// <summary>Taps and runs until the push is over.</summary>
    public void TapAndWait()
    {
        Tap();
        Engine.RunUntil(() => !Hand.IsPushing, 2f);
        // One more frame after the flag drops, so that reactions to the end of the push have run
        // before the test looks.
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
