/*
 * Builds a small slicing level in code, with an optional washing phase in front of it, and offers
 * finger movements that each step the engine by one frame. The constructor makes the fruit, box
 * and settings under an inactive level, adds the washing set if asked, activates the level and
 * normally begins it. Tests then usually call Settle, press once, drag with Move or MoveTo, and
 * compare the fruit's X and Y with the constants. The rig owns the engine and disposes it.
 */
using System.Numerics;
using Kitchenette.Content.Washing;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SliceBox;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare SliceBox level (no meshes): a fruit of box slices 0.5 high whose cut and reset offsets are all
/// <see cref="Offset"/>, the blade at x = 0, the reset point at x = −0.5, a move range of −3..2, the fruit
/// standing at x = −2. With <c>wash</c> a washing phase on a 2 × 2 quad facing the washing camera.
/// </summary>
internal sealed class SliceBoxRig : IDisposable
{
    public const float Offset = 0.8f;
    public const float Layer = 0.5f;
    /// <summary>
    /// The blade enters a slice at x = -0.8, so the fruit has 1.2 of free travel from here before
    /// cutting starts.
    /// </summary>
    public const float StartX = -2f;
    public static readonly Vector2 RangeX = new(-3f, 2f);

    public readonly TestEngine Engine = new();
    public SliceBox.SliceBox Level = null!;
    public SliceFruit Fruit = null!;
    public GameObject Box = null!;
    public Washer? Washer;
    public PaintCanvas? Canvas;
    public Hose? Hose;
    public Camera? WashCamera, SliceCamera;
    public GameObject? ToClean, ToSlice;
    /// <summary>
    /// The last x sent to the input, which lets Move take a distance. It is not limited to the
    /// screen, so a long push may run past the edge.
    /// </summary>
    private float fingerX;

    /// <summary>
    /// The maxScore argument matters just with wash. Passing false for begin leaves the level built
    /// and stepped but not started, so a test can change it first.
    /// </summary>
    public SliceBoxRig(int slices, bool wash = false, int maxScore = 20, bool begin = true)
    {
        var levelGo = new GameObject("SliceBox");
        levelGo.SetActive(false);
        Level = levelGo.AddComponent<SliceBox.SliceBox>();

        var fruitGo = new GameObject("Fruit");
        fruitGo.transform.SetParent(levelGo.transform, false);
        fruitGo.transform.localPosition = new Vector3(StartX, 0f, 0f);
        Fruit = fruitGo.AddComponent<SliceFruit>();
        var bodies = new Rigidbody[slices];
        for (int i = 0; i < slices; i++)
        {
            var s = new GameObject("Slice " + i);
            s.transform.SetParent(fruitGo.transform, false);
            // Slice centres lie at 0.25, 0.75, 1.25 and so on, so index 0 is the bottom and the
            // last index is the top.
            s.transform.localPosition = new Vector3(0f, (i + 0.5f) * Layer, 0f);
            // A height of 0.45 in a layer of 0.5 leaves a gap of 0.05, so neighbouring slices do
            // not touch.
            s.AddComponent<BoxCollider>().size = new Vector3(1.4f, Layer * 0.9f, 1.4f);
            bodies[i] = s.AddComponent<Rigidbody>();
        }
        Fruit.Slices = bodies;
        // Equal offsets make the cutting positions the same for each slice: the blade enters at
        // -0.8, the slice comes off at 0.8, and the reset comes at -0.5 - 0.8 = -1.3.
        Fruit.OffsetX = Enumerable.Repeat(Offset, slices).ToArray();
        Fruit.OffsetRightX = Enumerable.Repeat(Offset, slices).ToArray();
        Fruit.LayerHeight = Layer;

        Box = new GameObject("Box");
        Box.transform.SetParent(levelGo.transform, false);
        Level.Fruit = Fruit;
        Level.Box = Box;
        // The range must hold both ends of a stroke, 0.8 for the cut and -1.3 for the reset, or
        // the cycle could not be completed.
        Level.FruitMoveRangeX = RangeX;
        Level.XCutPoint = 0f;
        Level.XResetPoint = -0.5f;

        // Built while the level is still inactive, so the washer starts with its references
        // assigned.
        if (wash) BuildWasher(levelGo.transform, maxScore);
        levelGo.SetActive(true);
        Engine.Steps(2);
        if (begin) Level.BeginGame(false);
    }

    private void BuildWasher(Transform parent, int maxScore)
    {
        int fruitLayer = WashingSet.FruitLayer();
        var washerGo = new GameObject("Washer");
        washerGo.transform.SetParent(parent, false);
        Washer = washerGo.AddComponent<Washer>();
        var painter = washerGo.AddComponent<MousePainter>();
        painter.brush = new PaintBrush(0.04f);

        ToClean = new GameObject("To Clean") { layer = fruitLayer };
        ToClean.transform.SetParent(parent, false);
        // The washing set stands around x = -20, apart from the fruit and blade near the origin.
        ToClean.transform.localPosition = new Vector3(-20f, 1f, 0f);
        var quad = Primitives.Quad(2f, 2f);
        ToClean.AddComponent<MeshFilter>().sharedMesh = quad;
        ToClean.AddComponent<MeshRenderer>().sharedMaterial = new Material("DirtyClean");
        // The renderer, the collider and the canvas share one quad, so a hit on the collider lies
        // on the surface that is painted.
        ToClean.AddComponent<MeshCollider>().sharedMesh = quad;
        Canvas = ToClean.AddComponent<PaintCanvas>();
        // A 32 by 32 texture has 1024 texels, which keeps painting cheap in a test.
        Canvas.textureWidth = Canvas.textureHeight = 32;
        Canvas.mesh = quad;

        ToSlice = new GameObject("To Slice");
        ToSlice.transform.SetParent(parent, false);
        // The fruit to slice starts hidden, like the slicing camera below, because the level opens
        // with washing.
        ToSlice.SetActive(false);

        var wc = new GameObject("Wash Camera") { tag = "MainCamera" };
        wc.transform.SetParent(parent, false);
        wc.transform.localPosition = new Vector3(-20f, 1f, -5f);
        WashCamera = wc.AddComponent<Camera>();
        WashCamera.fieldOfView = 40f;
        // Both cameras carry the MainCamera tag, so this one is switched off below to leave the
        // washing camera as the active one.
        var sc = new GameObject("Slice Camera") { tag = "MainCamera" };
        sc.transform.SetParent(parent, false);
        sc.transform.localPosition = new Vector3(0f, 5f, -10f);
        SliceCamera = sc.AddComponent<Camera>();
        SliceCamera.fieldOfView = 50f;
        sc.SetActive(false);

        var hoseGo = new GameObject("Hose");
        hoseGo.transform.SetParent(parent, false);
        hoseGo.transform.localPosition = new Vector3(-19f, 0f, -3f);
        var hole = new GameObject("Hole");
        hole.transform.SetParent(hoseGo.transform, false);
        hole.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var stream = new GameObject("Stream");
        // The stream becomes a sibling of the hole under the hose and takes the same local
        // position, so the water starts at the hole.
        stream.transform.SetParent(hole.transform.parent, false);
        stream.transform.localPosition = hole.transform.localPosition;
        stream.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(0.1f, 0.1f, 1f);
        stream.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit");
        var splash = new GameObject("Splash");
        splash.transform.SetParent(parent, false);
        Hose = hoseGo.AddComponent<Hose>();
        Hose.hole = hole.transform;
        Hose.stream = stream;
        Hose.splash = splash;
        Hose.waterSpeed = 3f;
        Hose.waterUVScale = 2f;

        // The washer receives both sides of the change-over: the camera and fruit used for
        // washing, and those used for slicing.
        Washer.SliceBox = Level;
        Washer.WashCamera = WashCamera;
        Washer.SliceCamera = SliceCamera;
        Washer.hose = Hose;
        Washer.maxScore = maxScore;
        Washer.mousePainter = painter;
        Washer.FruitToClean = ToClean;
        Washer.FruitToSlice = ToSlice;
    }

    /// <summary>
    /// Local to the level, which stands at the origin, so the values compare directly with the cut
    /// and reset points.
    /// </summary>
    public float X => Fruit.transform.localPosition.X;
    public float Y => Fruit.transform.localPosition.Y;
    public static float ScreenW => Screen.width;
    public static float ScreenH => Screen.height;

    /// <summary>Lets the slide-in finish.</summary>
    public void Settle() => Engine.Steps(70);

    /// <summary>
    /// Sets the starting point that later Move calls add to.
    /// </summary>
    public void Press(float x, float y = 400f)
    {
        fingerX = x;
        Engine.Context.Input.Press(new Vector2(x, y));
        Engine.Step();
    }

    /// <summary>
    /// Each call is one stroke and one frame, so a loop of n calls lasts n frames.
    /// </summary>
    public void Move(float dx, float y = 400f)
    {
        fingerX += dx;
        Engine.Context.Input.Move(new Vector2(fingerX, y));
        Engine.Step();
    }

    /// <summary>
    /// Jumps to an absolute point, for paths that also change y, and keeps fingerX in step so that
    /// Move can follow.
    /// </summary>
    public void MoveTo(Vector2 p)
    {
        fingerX = p.X;
        Engine.Context.Input.Move(p);
        Engine.Step();
    }

    public void Release()
    {
        Engine.Context.Input.Release();
        Engine.Step();
    }

    /// <summary>Finger pixels that move the fruit by a distance (before any halving while cutting).</summary>
    public float PixelsFor(float distance) => distance / (Level.MoveStrength * (RangeX.Y - RangeX.X)) * ScreenW;

    public void Dispose() => Engine.Dispose();
}
