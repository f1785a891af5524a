/*
 * Builds a small skewer level in code for the tests: a kinematic skewer with a trigger at its tip,
 * and one sliding item for each tag given. The constructor wires everything under an inactive
 * root, runs the caller's callback, activates the root, steps two frames and begins the game.
 * Tests then place items with Park, start thrusts with Tap and read the public objects. Disposing
 * the rig disposes its engine.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SkewBarbecue;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>
/// A bare skewer level (no meshes): a skewer along +z resting at z = 0 whose tip trigger sits 1 unit in front of
/// it, thrusting to z = 6; items one unit wide placed by hand (or by the level when <c>place</c>).
/// </summary>
internal sealed class SkewerRig : IDisposable
{
    public static readonly Vector2 Low = new(270, 300);

    public readonly TestEngine Engine;
    public readonly SkewBarbecue2 Level;
    public readonly Needle Skewer;
    public readonly List<SkewItem2> Items = new();
    private readonly GameObject root;

    public SkewerRig(string[] tags, int require, float[]? slots = null, int seed = 1, Action<SkewerRig>? build = null)
    {
        // Created before any object, and seeded so that a test's random rows repeat from run to
        // run.
        Engine = new TestEngine(seed);
        root = new GameObject("SkewBarbecue");
        root.SetActive(false);
        Level = root.AddComponent<SkewBarbecue2>();
        // The rectangle's y and height are used along z: x runs from -4 to 4 and z from 2 to 6.
        Level.FoodArea = new Rect(-4f, 2f, 8f, 4f);
        Level.FoodY = 0.5f;
        Level.RandomXLength = 1f;

        var needleGo = Child("Skewer", root, new Vector3(0f, 0.5f, 0f));
        needleGo.AddComponent<Rigidbody>().isKinematic = true;
        var tip = needleGo.AddComponent<BoxCollider>();
        tip.isTrigger = true;
        // At rest the trigger covers z = 0.7 to 1.3, and at full thrust 6.7 to 7.3, beyond the far
        // edge of the food area.
        tip.center = new Vector3(0f, 0f, 1f);
        tip.size = new Vector3(0.2f, 0.4f, 0.6f);
        Skewer = needleGo.AddComponent<Needle>();
        Skewer.SkewPositionZ = new Vector2(0f, 6f);
        Skewer.RequireSkewItem = require;
        // Slots are filled in array order, from 0.8 near the tip backwards in steps of 0.6.
        Skewer.FoodPositions = slots ?? [0.8f, 0.2f, -0.4f, -1f, -1.6f];
        Level.Skewer = Skewer;

        foreach (var tag in tags) Items.Add(AddItem(tag));
        Level.Items = Items.ToArray();
        build?.Invoke(this);
        root.SetActive(true);
        Engine.Steps(2);
        Level.BeginGame(false);
    }

    private SkewItem2 AddItem(string tag)
    {
        var go = Child("Item", root, Vector3.Zero);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 1f, 1f);
        var item = go.AddComponent<SkewItem2>();
        item.ItemCollider = box;
        item.MoveHorizontal = go.AddComponent<MoveHorizontal>();
        return item;
    }

    /// <summary>Stops an item's sliding and puts it at a local position.</summary>
    public void Park(int item, Vector3 at)
    {
        // The slide has to stop first, or it would move the item away from the given position
        // again.
        Items[item].StopAnim();
        Items[item].transform.localPosition = at;
    }

    /// <summary>
    /// Steps once with the finger down and once after lifting it, so the next Tap counts as a new
    /// press.
    /// </summary>
    public void Tap()
    {
        Engine.Context.Input.Press(Low);
        Engine.Step();
        Engine.Context.Input.Release();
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
