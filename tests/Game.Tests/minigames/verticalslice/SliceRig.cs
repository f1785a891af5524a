/*
 * Builds a small level by hand so that tests can steer a knife down a column of fruits without the
 * real assets. The constructor registers templates, assembles the level while it is inactive,
 * wires its fields, activates it and then starts the game unless told not to. After that a test
 * presses or releases a screen point, steps the engine and reads KnifeY or the level's own state.
 * Disposing the rig disposes the engine it created.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using VerticalSliceGame;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare VerticalSlice level (no meshes): box fruits of the given sizes, a knife with the real animator and a
/// blade trigger 5 wide and 0.6 tall, pipe obstacles, a camera 2 above the knife and the end marker on the board.
/// </summary>
internal sealed class SliceRig : IDisposable
{
    /// <summary>
    /// A press at Low drives the knife. Top lies in the strip at the upper edge where the level
    /// ignores touches.
    /// </summary>
    public static readonly Vector2 Low = new(270, 300);
    public static readonly Vector2 Top = new(270, 900);

    /// <summary>
    /// Created by a field initializer, which runs before the constructor body, so the engine exists
    /// before the first template or game object is made.
    /// </summary>
    public readonly TestEngine Engine = new();
    public VerticalSlice Level = null!;
    public Knife Knife = null!;
    public Camera Camera = null!;
    public CameraShake Shake = null!;

    /// <summary>
    /// Pass begin as false to do something before BeginGame, such as seeding the random numbers.
    /// The tweak runs after the defaults are set and before activation, so it can override any of
    /// them.
    /// </summary>
    public SliceRig(float height, float[] sizes, int obstacles = 0, Action<VerticalSlice>? tweak = null, bool marker = true, bool begin = true)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            // Copied to a local because the lambda captures variables, not values. Using sizes[i]
            // in it would read past the end if the template were built after the loop.
            float size = sizes[i];
            Resources.RegisterTemplate("Test/Fruit" + i, root => BuildFruit(root, size));
        }
        Resources.RegisterTemplate("Test/Pipe", root =>
        {
            root.tag = "Destroyer";
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            root.AddComponent<BoxCollider>().size = new Vector3(1f, 0.8f, 1f);
        });

        var levelGo = new GameObject("VerticalSlice");
        // Stays inactive until all fields are set, so that code run on activation finds the level
        // complete.
        levelGo.SetActive(false);
        Level = levelGo.AddComponent<VerticalSlice>();

        var knifeGo = new GameObject("Knife");
        knifeGo.transform.SetParent(levelGo.transform, false);
        knifeGo.transform.localPosition = new Vector3(0f, 10f, 0f);
        var anim = knifeGo.AddComponent<Animator>();
        anim.runtimeAnimatorController = VerticalSliceAnimations.KnifeController();
        var body = knifeGo.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var model = new GameObject("Model");
        model.transform.SetParent(knifeGo.transform, false);
        var crack = new GameObject("Crack");
        crack.transform.SetParent(model.transform, false);
        var blade = new GameObject("Blade") { tag = "Slice" };
        blade.transform.SetParent(model.transform, false);
        // With a height of 0.6 and its centre at 0.3, the blade reaches from the knife's own
        // height to 0.6 above it.
        blade.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var bc = blade.AddComponent<BoxCollider>();
        bc.size = new Vector3(5f, 0.6f, 1f);
        bc.isTrigger = true;
        Knife = knifeGo.AddComponent<Knife>();
        Knife.Anim = anim;

        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(levelGo.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 12f, -20f);
        Camera = camGo.AddComponent<Camera>();
        Shake = camGo.AddComponent<CameraShake>();
        Shake.camTransform = camGo.transform;
        // Switched off here so that a test can tell when the level turns the shake on.
        Shake.enabled = false;

        if (marker)
        {
            var end = new GameObject("EndOfColumn") { tag = "Obstacle" };
            end.transform.SetParent(levelGo.transform, false);
            // The marker spans 0.1 to 0.3 in height, below the 0.5 at which the lowest fruit
            // starts, so the blade meets it last.
            end.transform.localPosition = new Vector3(0f, 0.2f, 0f);
            var ec = end.AddComponent<BoxCollider>();
            ec.size = new Vector3(10f, 0.2f, 2f);
            ec.isTrigger = true;
        }

        Level.LevelCamera = Camera;
        Level.Knife = Knife;
        Level.MoveSpeedRange = new Vector2(3f, 8f);
        Level.Height = height;
        Level.NumberOfObstacle = obstacles;
        Level.Obstacle = Resources.Load<GameObject>("Test/Pipe");
        Level.FruitTemplates = Enumerable.Range(0, sizes.Length)
            .Select(i => Resources.Load<GameObject>("Test/Fruit" + i)!.GetComponent<Fruit>()!).ToArray();
        tweak?.Invoke(Level);
        levelGo.SetActive(true);

        Engine.Steps(2);
        if (begin) Level.BeginGame(false);
    }

    /// <summary>
    /// Puts the fruit's origin at its base: a fruit of size 1.6 fills 0 to 1.6. Stacking can
    /// therefore add up sizes to get the next position.
    /// </summary>
    private static void BuildFruit(GameObject root, float size)
    {
        var fruit = root.AddComponent<Fruit>();
        fruit.Size = size;
        fruit.ID = FoodID.Orange;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, size, 1.6f);
        trigger.center = new Vector3(0f, size * 0.5f, 0f);
        trigger.isTrigger = true;
        fruit.Collider = trigger;
        fruit.LeftPart = Half(root, "Left", -0.5f, size);
        fruit.RightPart = Half(root, "Right", 0.5f, size);
    }

    /// <summary>
    /// The boxes are 0.9 wide around -0.5 and 0.5, which leaves a gap of 0.1 between the halves.
    /// Both start kinematic and without gravity, so they stay in place until something releases
    /// them.
    /// </summary>
    private static Rigidbody Half(GameObject root, string name, float x, float size)
    {
        var go = new GameObject(name) { layer = 8 };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(x, size * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(0.9f, size * 0.9f, 1.4f);
        return rb;
    }

    public float KnifeY => Knife.transform.localPosition.Y;

    public void Press(Vector2 at) => Engine.Context.Input.Press(at);
    public void Release() => Engine.Context.Input.Release();
    public void Step() => Engine.Step();

    public void Dispose() => Engine.Dispose();
}
