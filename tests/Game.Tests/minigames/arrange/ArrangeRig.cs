using System.Numerics;
using ArrangeGame;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Arrange;

/// <summary>
/// A small arrange scene for the rule tests: a camera looking along +z with the collider ray caster, the level
/// object, a sound system whose effects last long enough that every play takes a new player, and the items a
/// test builds (unit boxes spaced along x). Taps go through injected touches, like a player's finger.
/// </summary>
internal sealed class ArrangeRig : IDisposable
{
    private const string SceneName = "Arrange Rule Test";

    public ArrangeRig(Action<ArrangeRig> build, bool begin = true)
    {
        Engine = new TestEngine();
        Engine.Context.Log.MinimumLevel = LogLevel.Debug;
        Engine.Context.Log.MessageLogged += (_, m) =>
        {
            if (m.StartsWith("Haptic feedback: ", StringComparison.Ordinal)) Haptics.Add(m);
        };
        SceneManager.RegisterScene(SceneName, _ =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -12);
            Camera = camGo.AddComponent<Camera>();
            camGo.AddComponent<PhysicsRaycaster>().eventCamera = new CameraPointer(Camera);
            Level = new GameObject("Level").AddComponent<ArrangeGame.Game>();
            Sound = SoundSystemBuilder.Create(null, LongTones());
            build(this);
        });
        SceneManager.LoadScene(SceneName);
        Engine.Step();
        Engine.Step();
        if (begin) Level.BeginGame(false);
    }

    public TestEngine Engine { get; }
    public Camera Camera { get; private set; } = null!;
    public ArrangeGame.Game Level { get; private set; } = null!;
    public SoundSystem Sound { get; private set; } = null!;
    public List<string> Haptics { get; } = new();

    /// <summary>Collect sounds played so far: each one took its own player.</summary>
    public int SoundsPlayed => Sound.SfxPool.Count;

    /// <summary>An item on a unit box at a position (called from the scene build, before the item wakes).</summary>
    public T Item<T>(string name, Vector3 at) where T : Displacement, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        return go.AddComponent<T>();
    }

    /// <summary>A replace item: a wrong and a right child object and a puff, all three on the item's box.</summary>
    public Replace ReplaceItem(string name, Vector3 at)
    {
        var r = Item<Replace>(name, at);
        r.BaseObject = Child(r.transform, "Wrong");
        r.ReplaceObject = Child(r.transform, "Right");
        r.Particle = Child(r.transform, "Puff");
        r.Particle.AddComponent<ParticleSystem>().main.loop = false;
        return r;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Presses on the item's centre for one frame, then releases.</summary>
    public void Tap(Displacement item)
    {
        var s = Camera.WorldToScreenPoint(item.transform.position);
        Engine.Context.Input.Press(new Vector2(s.X, s.Y));
        Engine.Step();
        Engine.Context.Input.Release();
        Engine.Step();
    }

    /// <summary>Steps frames while watching how often the outstanding count changed from one frame to the next.</summary>
    public int StepCountingChanges(float seconds)
    {
        int changes = 0, last = Level.CorrectRemain;
        for (float t = 0; t < seconds; t += TestEngine.Frame)
        {
            Engine.Step();
            if (Level.CorrectRemain != last) changes++;
            last = Level.CorrectRemain;
        }
        return changes;
    }

    private static AudioClip?[] LongTones()
    {
        var clips = new AudioClip?[34];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = AudioClip.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 8000 * 30, 1, 8000);
        return clips;
    }

    public void Dispose() => Engine.Dispose();
}
