using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TheCook;
using CookLevel = TheCook.TheCook;

namespace Kitchenette.Game.Tests.TheCookGame;

/// <summary>A cooking level that writes down the sounds and haptics it plays.</summary>
public sealed class RecordingCook : CookLevel
{
    public readonly List<ExSoundIDs> Sounds = new();
    public readonly List<UIFeedbackType> Haptics = new();

    public override void PlaySFX(ExSoundIDs id) => Sounds.Add(id);
    public override void PlayHaptic(UIFeedbackType type) => Haptics.Add(type);
}

/// <summary>A headless engine with the cooking content installed and one level loaded and begun.</summary>
public sealed class CookFixture : IDisposable
{
    public CookFixture(string level = "TheCook_1", int seed = 1, Action<RecordingCook>? configure = null, float dt = TestEngine.Frame)
    {
        Engine = new TestEngine(seed);
        Engine.Context.Log.MessageLogged += (level, message) =>
        {
            if (level >= LogLevel.Error) Errors.Add(message);
        };
        TheCookContent.Install();
        const string name = "TheCook_test";
        SceneManager.RegisterScene(name, _ =>
        {
            var cook = TheCookContent.BuildLevel<RecordingCook>(level);
            configure?.Invoke(cook);
        });
        SceneManager.LoadScene(name);
        Cook = EngineObject.FindObjectOfType<RecordingCook>()!;
        Assert.Empty(Errors);
        // The game view begins a level once its first frames have run (its start routine enters the select phase).
        Engine.Steps(2, dt);
        Cook.BeginGame(false);
        Driver = new AutoplayDriver(Engine.Context.Input);
    }

    public TestEngine Engine { get; }
    /// <summary>Errors written to the log (a scene builder that throws is only logged by the engine).</summary>
    public List<string> Errors { get; } = new();
    public RecordingCook Cook { get; }
    public AutoplayDriver Driver { get; }

    public CuttingState Cutting => (CuttingState)Cook.GetRunner(State.Cut)!;

    public void Step(int frames = 1, float dt = TestEngine.Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Driver.StepScript();
            Engine.Step(dt);
        }
    }

    /// <summary>Steps until the condition holds; fails after the given simulated time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (!condition())
        {
            if (t > maxSeconds) throw new TimeoutException($"not met within {maxSeconds} s");
            Step();
            t += TestEngine.Frame;
        }
    }

    public List<Fruit> DrawerFruits()
    {
        var list = new List<Fruit>();
        foreach (var t in Cook.Drawer!.Children)
            if (t.GetComponent<Fruit>() is { } f && !f.IsSelected && f.gameObject.activeInHierarchy) list.Add(f);
        return list;
    }

    /// <summary>Taps where the fruit shows on the screen and waits for the tap to finish.</summary>
    public void Tap(Fruit fruit)
    {
        var centre = fruit.GetComponent<Collider>()!.bounds.center;
        var s = Cook.LevelCamera!.WorldToScreenPoint(centre);
        Driver.Tap(new Vector2(s.X, s.Y));
        while (Driver.Busy) Step();
    }

    /// <summary>Picks the drawer's items nearest the camera first, as many as asked.</summary>
    public void Pick(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var fruit = DrawerFruits().OrderBy(f => Cook.LevelCamera!.WorldToScreenPoint(f.transform.position).Y).First();
            Tap(fruit);
        }
    }

    /// <summary>A fresh whole item of a kind, lying on the board right under the knife.</summary>
    public FruitPiece FreshPieceUnderKnife(FoodID kind = FoodID.Apple)
    {
        var template = Resources.Load<GameObject>("TheCook/Food/" + kind)!;
        var go = EngineObject.Instantiate(template, Cook.CuttingBoard!.RootFoodPiece);
        var root = Cook.Knife!.RootTrans!;
        go.transform.position = new Vector3(root.position.X, Cook.CuttingBoardY, root.position.Z);
        var fruit = go.GetComponent<Fruit>()!;
        fruit.IsSelected = true;
        Cook.CutPieces.Add(fruit.Rigid!);
        return go.GetComponent<FruitPiece>()!;
    }

    /// <summary>What a chop hands the cut phase: these objects were under the blade.</summary>
    public void Chop(params GameObject[] objects) => Cook.Knife!.OnKnifeCut!(objects.ToList());

    public void Dispose()
    {
        Engine.Dispose();
        Assert.Empty(Errors);
    }
}
