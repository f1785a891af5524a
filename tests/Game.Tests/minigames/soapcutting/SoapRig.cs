/*
 * Loads an authored soap scene into a headless engine and gives tests a single finger to play it
 * with. The constructor installs the content, loads the scene, runs three frames and only then
 * begins the game. Each touch helper changes the input at a fixed x and steps one frame, so its
 * effect can be read on return.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SoapLevel = SoapCutting.SoapCutting;

namespace Kitchenette.Game.Tests.SoapCuttingGame;

/// <summary>An authored soap level loaded headless and begun, with a finger.</summary>
internal sealed class SoapRig : IDisposable
{
    public readonly TestEngine Engine;
    public readonly SoapLevel Level;

    public SoapRig(string scene = "SoapCutting_1")
    {
        Engine = new TestEngine();
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        Engine.Steps(3);
        Level = EngineObject.FindObjectOfType<SoapLevel>()!;
        Level.BeginGame(false);
        Engine.Step();
    }

    public Transform Knife => Level.Knife!;
    /// <summary>
    /// Local, because the knife's line is given in its parent's space. Z becomes the Y of the pair.
    /// </summary>
    public Vector2 KnifeXZ => new(Knife.localPosition.X, Knife.localPosition.Z);
    public float H => Screen.height;

    public void Press(float y) { Engine.Context.Input.Press(new Vector2(270f, y)); Engine.Step(); }
    public void Move(float y) { Engine.Context.Input.Move(new Vector2(270f, y)); Engine.Step(); }
    public void Release() { Engine.Context.Input.Release(); Engine.Step(); }

    /// <summary>Drags down from <paramref name="from"/> in steps the knife can follow until <paramref name="stop"/> holds.</summary>
    public float DragDownUntil(float from, Func<bool> stop, float step = 10f)
    {
        float y = from;
        // Also stops near the bottom of the screen, so a condition that is never met ends the drag
        // quietly. Callers that depend on it must check it themselves.
        while (!stop() && y > 10f)
        {
            y -= step;
            Move(y);
        }
        return y;
    }

    public void Dispose() => Engine.Dispose();
}
