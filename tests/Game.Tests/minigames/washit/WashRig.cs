/*
 * Builds the engine, installs the content, loads the scene and begins the level in the
 * constructor, so a test can drag at once. Press, Move and Release each change the input and then
 * run one engine step, so a drag is one Press, some Moves and a Release.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using WashIt;
using Hose = SliceBox.Hose;
using MousePainter = SliceBox.MousePainter;
using WashLevel = WashIt.WashIt;

namespace Kitchenette.Game.Tests.WashItGame;

/// <summary>An authored washing level loaded headless, begun as the game view begins it, with a finger to drag.</summary>
internal sealed class WashRig : IDisposable
{
    public readonly TestEngine Engine;
    public readonly WashLevel Level;

    public WashRig(string scene = "WashIt_1", int seed = 1)
    {
        Engine = new TestEngine(seed);
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        // The level is looked up and begun only after these steps have run on the loaded scene.
        Engine.Steps(3);
        Level = EngineObject.FindObjectOfType<WashLevel>()!;
        Level.BeginGame(false);
        Engine.Step();
    }

    public Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);
    public Hose Hose => Level.hose!;

    public void Press(Vector2 at) { Engine.Context.Input.Press(at); Engine.Step(); }
    public void Move(Vector2 at) { Engine.Context.Input.Move(at); Engine.Step(); }
    public void Release() { Engine.Context.Input.Release(); Engine.Step(); }

    public void Dispose() => Engine.Dispose();
}
