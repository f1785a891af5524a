/*
 * A scene can be built ahead of its load, and these tests fix what may be noticed of that before,
 * during and after. RegisterLevel registers a builder that counts its runs, and Probe logs the
 * callbacks of the objects built, so a test can tell building from waking. PrepareScene builds and
 * sets aside, a load uses the result up, and DiscardPreparedScene or a newer preparation drops it.
 * Both counters are static, so a test that relies on them resets them first.
 */
namespace Kitchenette.Engine.Tests;

public class ScenePreparationTests
{
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add(name + ".Awake");
        protected override void OnEnable() => Calls.Add(name + ".OnEnable");
        protected override void OnDestroy() => Calls.Add(name + ".OnDestroy");
    }

    private static int builds;

    /// <summary>
    /// The count goes up before anything is built, so a build that is later thrown away is counted
    /// too. With drawsRandom the root's x takes one number from the engine's random source.
    /// </summary>
    private static void RegisterLevel(string name, bool drawsRandom = false)
        => SceneManager.RegisterScene(name, _ =>
        {
            builds++;
            var root = new GameObject(name + " root");
            new GameObject(name + " child").transform.SetParent(root.transform);
            root.AddComponent<Probe>();
            if (drawsRandom) root.transform.position = new System.Numerics.Vector3(Rng.Range(-1f, 1f), 0, 0);
        });

    [Fact]
    public void A_prepared_scene_is_built_once_and_wakes_only_when_loaded()
    {
        using var e = new TestEngine();
        builds = 0;
        Probe.Calls.Clear();
        RegisterLevel("Level");
        var scenes = e.Context.Scenes;

        Assert.True(SceneManager.PrepareScene("Level"));
        Assert.True(SceneManager.IsScenePrepared("Level"));
        // Preparing again reports success without running the builder, as the count of 1 shows.
        Assert.True(SceneManager.PrepareScene("Level"));
        Assert.Equal(1, builds);
        // Built, but nothing of it runs or can be found before its load.
        Assert.Empty(Probe.Calls);
        // The built objects must stay hidden from each kind of lookup: by name, by type and in the
        // scene count.
        Assert.Null(GameObject.Find("Level root"));
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.Equal(0, SceneManager.sceneCount);
        e.Step();
        Assert.Empty(Probe.Calls);

        var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive)!;
        e.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, builds);
        Assert.False(SceneManager.IsScenePrepared("Level"));
        Assert.Equal(0, scenes.PreparedCount);
        var scene = SceneManager.GetSceneByName("Level")!;
        Assert.True(scene.isLoaded);
        Assert.False(scene.isPrepared);
        Assert.Equal(["Level root"], scene.GetRootGameObjects().Select(r => r.name));
        Assert.NotNull(GameObject.Find("Level child"));
        // Both callbacks come once and in this order, at the load and not at the build.
        Assert.Equal(["Level root.Awake", "Level root.OnEnable"], Probe.Calls);

        // The preparation was used up: loading the scene again builds it afresh.
        SceneManager.LoadScene("Level", LoadSceneMode.Additive);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_builder_that_draws_from_the_random_source_is_built_at_its_load_with_the_seeded_numbers()
    {
        // Plays the same level without preparation and disposes of that engine before the real
        // test starts its own with the same seed.
        float Expected()
        {
            using var plain = new TestEngine(seed: 7);
            RegisterLevel("Level", drawsRandom: true);
            SceneManager.LoadScene("Level");
            // Adding the next random value to the position also tests the stream after the load: a
            // number used up by the failed preparation would shift both parts.
            return GameObject.Find("Level root")!.transform.position.X + Rng.Value;
        }

        float expected = Expected();
        using var e = new TestEngine(seed: 7);
        builds = 0;
        Probe.Calls.Clear();
        RegisterLevel("Level", drawsRandom: true);

        // The builder does run here, and its draw from the random source makes the result
        // unusable. The numbers it took must be given back, since the load has to see the seeded
        // sequence from its start.
        Assert.False(SceneManager.PrepareScene("Level"));
        Assert.False(SceneManager.IsScenePrepared("Level"));
        // Known now: it is not built ahead a second time.
        Assert.False(SceneManager.PrepareScene("Level"));
        Assert.Equal(1, builds);
        Assert.Empty(Probe.Calls);

        SceneManager.LoadScene("Level");
        // One run for the refused preparation and one for the load; the second PrepareScene added
        // none.
        Assert.Equal(2, builds);
        Assert.Equal(expected, GameObject.Find("Level root")!.transform.position.X + Rng.Value);
    }

    [Fact]
    public void A_preparation_not_used_is_released()
    {
        using var e = new TestEngine();
        builds = 0;
        Probe.Calls.Clear();
        RegisterLevel("A");
        RegisterLevel("B");
        RegisterLevel("C");
        var scenes = e.Context.Scenes;

        // Nothing is prepared yet, so there is nothing to discard and the answer is false.
        Assert.False(SceneManager.DiscardPreparedScene("A"));
        SceneManager.PrepareScene("A");
        Assert.True(SceneManager.DiscardPreparedScene("A"));
        Assert.False(SceneManager.IsScenePrepared("A"));

        // Kept ahead: the next level and one more; a third drops the oldest.
        SceneManager.PrepareScene("A");
        SceneManager.PrepareScene("B");
        SceneManager.PrepareScene("C");
        Assert.Equal(SceneSystem.MaxPrepared, scenes.PreparedCount);
        Assert.False(SceneManager.IsScenePrepared("A"));
        Assert.True(SceneManager.IsScenePrepared("B"));
        Assert.True(SceneManager.IsScenePrepared("C"));
        // Never woken, so never told of its end either.
        Assert.Empty(Probe.Calls);

        SceneManager.LoadScene("A", LoadSceneMode.Additive);
        // A was built and discarded, then A, B and C were built, and A was built again for its
        // load because C had pushed it out: 1 + 3 + 1 = 5.
        Assert.Equal(5, builds);
        Assert.Equal(["A root"], SceneManager.GetSceneByName("A")!.GetRootGameObjects().Select(r => r.name));
        Assert.Null(GameObject.Find("B root"));
    }

    [Fact]
    public void A_builder_that_throws_is_not_kept()
    {
        using var e = new TestEngine();
        int runs = 0;
        SceneManager.RegisterScene("Broken", _ =>
        {
            runs++;
            // An object is left behind before the throw, to see what becomes of a half-built
            // scene.
            new GameObject("half built");
            throw new InvalidOperationException("no kitchen");
        });
        Assert.False(SceneManager.PrepareScene("Broken"));
        Assert.False(SceneManager.IsScenePrepared("Broken"));
        Assert.False(SceneManager.PrepareScene("Unknown"));
        var scene = SceneManager.LoadScene("Broken", LoadSceneMode.Additive)!;
        Assert.Equal(2, runs);
        // Loading does not throw either; the scene comes back with the exception recorded on it.
        Assert.IsType<InvalidOperationException>(scene.buildException);
        // The builder ran twice but the scene has one root, so the object from the failed
        // preparation did not slip into it.
        Assert.Single(scene.GetRootGameObjects());
    }

    [Fact]
    public void The_look_a_builder_sets_waits_for_its_load()
    {
        using var e = new TestEngine();
        // The builder sets two values and leaves rimLight alone; the test depends on that
        // difference.
        SceneManager.RegisterScene("Dusk", _ =>
        {
            RenderSettings.ambientIntensity = 0.2f;
            RenderSettings.shadowDistance = 75f;
        });
        RenderSettings.ambientIntensity = 0.9f;
        Assert.True(SceneManager.PrepareScene("Dusk"));
        // The scene on screen keeps its look while the next one waits.
        Assert.Equal(0.9f, RenderSettings.ambientIntensity);
        // The test has not set this value itself: 40 is what the engine started with, so the
        // builder's 75 must have been held back.
        Assert.Equal(40f, RenderSettings.shadowDistance);

        RenderSettings.rimLight = 0.5f;
        // Changed while the scene waits, to show which value wins: the load replaces 60 with the
        // builder's 75, but keeps the rimLight set just before.
        RenderSettings.shadowDistance = 60f;
        SceneManager.LoadScene("Dusk", LoadSceneMode.Additive);
        Assert.Equal(0.2f, RenderSettings.ambientIntensity);
        Assert.Equal(75f, RenderSettings.shadowDistance);
        // What the builder left alone stays as it was set meanwhile.
        Assert.Equal(0.5f, RenderSettings.rimLight);
    }
}
