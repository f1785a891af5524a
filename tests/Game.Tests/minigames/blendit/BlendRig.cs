/*
 * Assembles a playable blending level in code and moves it forward under a simulated finger. The
 * constructor wires the objects while the root is inactive, applies the caller's tweak, activates
 * the root, runs two frames and normally begins the game. After that a test alternates finger
 * calls with Step, or uses PushTo to cut down to a given remnant. The rig owns its engine, so
 * disposing the rig ends the simulation with it.
 */
using System.Numerics;
using BlendIt;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using BlendLevel = BlendIt.BlendIt;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare BlendIt level (no meshes): blade at height 0, a hand with the real animator, a glass, and fruits of the
/// given lengths. Drives frames with a finger held at a screen point or lifted.
/// </summary>
internal sealed class BlendRig : IDisposable
{
    /// <summary>
    /// Both points share the same x, so only the height decides: Low lies where a finger pushes,
    /// Top in the upper strip where it does not.
    /// </summary>
    public static readonly Vector2 Low = new(270, 300);
    public static readonly Vector2 Top = new(270, 900);

    /// <summary>
    /// A field initializer runs before the constructor body, so the engine exists before the first
    /// GameObject is created.
    /// </summary>
    public readonly TestEngine Engine = new();
    public BlendLevel Level = null!;
    public RobotHand Hand = null!;
    public BlendJuiceGlass Glass = null!;
    public BlendFruit[] Fruits = [];

    public BlendRig(float[] lengths, Action<BlendLevel, BlendFruit[]>? tweak = null, bool begin = true)
    {
        var root = new GameObject("BlendIt");
        // Stays inactive until all references and the tweak are in place. Activating earlier would
        // let the components start with fields that are still unset.
        root.SetActive(false);
        Level = root.AddComponent<BlendLevel>();

        // The transforms are nested so that movements add up: the root carries the height, and
        // shaking and turning act on inner transforms without overwriting it.
        var handRoot = Child(root, "HandRoot");
        var handGo = Child(handRoot, "Hand");
        var reach = Child(handGo, "Reach");
        var shake = Child(reach, "Shake");
        var rotate = Child(shake, "Rotate");
        var kl = Child(rotate, "KnuckleL");
        var kr = Child(rotate, "KnuckleR");
        var gl = Child(kl, "GrabLeft");
        var gr = Child(kr, "GrabRight");
        var fruitPos = Child(rotate, "FruitPos");
        var anim = handGo.AddComponent<Animator>();
        anim.runtimeAnimatorController = BlendItAnimations.HandController(3f);
        Hand = handGo.AddComponent<RobotHand>();
        Hand.Anim = anim;
        Hand.RootTrans = handRoot.transform;
        Hand.ShakeTrans = shake.transform;
        Hand.RotateTrans = rotate.transform;
        Hand.GrabLeft = gl.transform;
        Hand.GrabRight = gr.transform;
        Hand.FruitPos = fruitPos.transform;
        Hand.RobotModelY = new Vector2(-0.5f, 4.5f);
        Hand.GreyMaterial = new Material("CutAway");
        Hand.BlackMaterial = new Material("CutAway");

        var glassGo = Child(root, "Glass");
        Glass = glassGo.AddComponent<BlendJuiceGlass>();
        Glass.JuiceTrans = Child(glassGo, "Juice").transform;
        Glass.JuiceFromScale = 0.05f;
        Glass.JuiceMaxScale = 1f;

        Fruits = new BlendFruit[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            var f = Child(root, "Fruit" + i);
            var model = Child(f, "Model");
            var bf = f.AddComponent<BlendFruit>();
            bf.Length = lengths[i];
            bf.ModelLength = lengths[i];
            // The origin is the fruit's upper end, so the model reaches down by its length. A
            // fruit of 1.5 placed at 3.5 has its bottom at 2.
            bf.CutModelOffset = -lengths[i];
            bf.ChildTrans = model.transform;
            bf.OffsetGrabY = 0.1f;
            bf.ParticleColor = new Color(1f, 0.5f, 0.2f, 1f);
            Fruits[i] = bf;
        }
        Level.Fruits = Fruits;
        // With the blade at zero, a fruit's height minus its remaining length is directly its gap
        // above the blade.
        Level.BladePosition = Vector3.Zero;
        Level.Hand = Hand;
        Level.Glass = Glass;
        Level.HandOutOfScreenY = 8f;
        // Runs after the wiring and before activation, so a test can override any value set above
        // and the level starts with it.
        tweak?.Invoke(Level, Fruits);
        root.SetActive(true);

        // The start routine waits one frame in IDLE, then resets the level.
        Engine.Steps(2);
        if (begin) Level.BeginGame(false);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public float FruitY => Level.CurrentFruit!.transform.localPosition.Y;

    public void Press(Vector2 at) => Engine.Context.Input.Press(at);
    public void Release() => Engine.Context.Input.Release();
    public void Step() => Engine.Step();

    /// <summary>Holds the finger down until the remnant is at most <paramref name="length"/>.</summary>
    public void PushTo(float length, float maxSeconds = 20f)
    {
        Press(Low);
        // Also returns when a result comes first, so reaching this point does not prove the length
        // was reached. The finger is still down afterwards, and the remnant may be up to one frame
        // of cutting below the request.
        Engine.RunUntil(() => Level.FruitLength <= length || Level.IsResult, maxSeconds);
    }

    public void Dispose() => Engine.Dispose();
}
