/*
 * Checks how the singleton bases create, register and drop their instance, and what the logger
 * writes. The small sealed types each close one base over themselves and add nothing, so the tests
 * see the base's behaviour alone. The auto-create bases look for an object or make one when
 * Instance is read, the persistent one registers itself when its component starts, and the scene
 * one goes with its scene. Each test runs in its own TestEngine, so an instance from one run must
 * not show up in the next.
 */
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;
using Kovalto.Utilities;

namespace Kitchenette.Game.Tests;

public sealed class AutoThing : SingletonPersistentAutoCreate<AutoThing>;
public sealed class PersistentThing : SingletonPersistent<PersistentThing>;
public sealed class SceneThing : SingletonMonoBehavior<SceneThing>;
public sealed class SceneAutoThing : SingletonMonoAutoCreate<SceneAutoThing>;
public sealed class PlainThing : Singleton<PlainThing>;

public class SingletonTests
{
    /// <summary>
    /// Collects from the moment of the call, so it must come before the action under test. The
    /// returned list keeps growing as lines are logged.
    /// </summary>
    private static List<(LogLevel, string)> Capture(TestEngine e)
    {
        var lines = new List<(LogLevel, string)>();
        e.Context.Log.MessageLogged += (l, m) => lines.Add((l, m));
        return lines;
    }

    [Fact]
    public void Auto_create_with_two_objects_present_uses_the_first_and_logs_the_error()
    {
        using var e = new TestEngine();
        var lines = Capture(e);
        var first = new GameObject("one").AddComponent<AutoThing>();
        new GameObject("two").AddComponent<AutoThing>();
        // Reading Instance triggers the search. Nothing is registered at this point although two
        // objects exist, which is why the info line appears along with the error.
        Assert.Same(first, AutoThing.Instance);
        Assert.Contains((LogLevel.Info, "[Kovalto]Don't have AutoThing on Scene"), lines);
        Assert.Contains((LogLevel.Error, "[Kovalto]There is more than one AutoThing in the scene."), lines);
    }

    [Fact]
    public void Auto_create_object_in_a_scene_registers_only_on_first_access_then_survives_loads()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("A", _ => new GameObject("placed").AddComponent<AutoThing>());
        SceneManager.RegisterScene("B", _ => { });
        SceneManager.LoadScene("A");
        // HasInstance asks without searching or creating. Reading Instance here would register the
        // object and defeat the check.
        Assert.False(AutoThing.HasInstance);
        var placed = AutoThing.Instance;
        Assert.Equal("placed", placed.name);
        SceneManager.LoadScene("B");
        // The engine's truth test is false for a destroyed object even while the C# reference is
        // still set, so this shows that the object survived the load.
        Assert.True(placed);
        Assert.Same(placed, AutoThing.Instance);
    }

    [Fact]
    public void Auto_create_makes_an_object_named_after_the_type_when_none_exists()
    {
        using var e = new TestEngine();
        var made = AutoThing.Instance;
        Assert.Equal("AutoThing", made.gameObject.name);
        var late = new GameObject("late").AddComponent<AutoThing>();
        // The surplus object is gone after a step, so its state is read after this one.
        e.Step();
        Assert.False(late);
        Assert.Same(made, AutoThing.Instance);
    }

    [Fact]
    public void Persistent_registers_itself_moves_to_the_root_and_a_second_destroys_itself()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("A", _ =>
        {
            var parent = new GameObject("parent");
            var child = new GameObject("first");
            // The parent makes the move visible: registering must detach the child, which then
            // outlives scene A while the parent goes with it.
            child.transform.SetParent(parent.transform);
            child.AddComponent<PersistentThing>();
        });
        SceneManager.RegisterScene("B", _ => new GameObject("second").AddComponent<PersistentThing>());
        SceneManager.LoadScene("A");
        var first = PersistentThing.Instance!;
        Assert.Null(first.transform.parent);
        SceneManager.LoadScene("B");
        e.Step();
        Assert.Same(first, PersistentThing.Instance);
        Assert.Null(GameObject.Find("second"));
        Assert.Null(GameObject.Find("parent"));
    }

    [Fact]
    public void Scene_singleton_reads_as_none_once_destroyed_and_dies_with_its_scene()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("A", _ => new GameObject("s").AddComponent<SceneThing>());
        SceneManager.RegisterScene("B", _ => { });
        SceneManager.LoadScene("A");
        Assert.NotNull(SceneThing.Instance);
        SceneManager.LoadScene("B");
        // Assert.Null looks at the reference itself, so Instance must return a real null and not a
        // destroyed object that merely compares equal to null.
        Assert.Null(SceneThing.Instance);
    }

    [Fact]
    public void Scene_auto_create_is_cleared_on_destruction()
    {
        using var e = new TestEngine();
        var a = SceneAutoThing.Instance;
        EngineObject.Destroy(a.gameObject);
        // Destruction takes effect during the step. The next read of Instance must then build a
        // new object instead of handing back the dead one.
        e.Step();
        var b = SceneAutoThing.Instance;
        Assert.NotSame(a, b);
        Assert.True(b);
    }

    [Fact]
    public void Plain_singleton_is_made_once_per_run()
    {
        // The block ends the first engine before the second starts. Existing then reads the slot
        // without filling it, whereas Instance would make a new object.
        using (var e = new TestEngine())
        {
            Assert.Same(PlainThing.Instance, PlainThing.Instance);
        }
        using var e2 = new TestEngine();
        Assert.Null(PlainThing.Existing);
    }

    [Fact]
    public void Logger_writes_the_tag_then_the_user_id_once_it_exists_then_the_message()
    {
        using var e = new TestEngine();
        var lines = Capture(e);
        Logger.Error("no id yet", "[Boot]");
        DeviceInfo.Instance.kvUID = "u42";
        Logger.Important("hello");
        Logger.Info("hidden");
        Logger.Warning("hidden too");
        // The exact list also proves that Info and Warning wrote nothing. Important comes out at
        // Info level with the default tag, and the id set in between appears from the second line
        // on.
        Assert.Equal([(LogLevel.Error, "[Boot]no id yet"), (LogLevel.Info, "[Kovalto][u42]hello")], lines);
    }

    [Fact]
    public void The_lines_this_build_drops_are_never_built()
    {
        using var e = new TestEngine();
        int built = 0;
        // A string argument is evaluated before a call is made, so a count of zero means the whole
        // call is left out. Arguments to Info and Warning must therefore not carry side effects
        // that the game needs.
        string Costly() { built++; return "costly"; }
        Logger.Info(Costly());
        Logger.Warning(Costly());
        Assert.Equal(0, built);
    }
}
