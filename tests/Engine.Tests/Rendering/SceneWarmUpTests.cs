/*
 * Checks how the things a scene needs are readied over several frames before it is shown.
 * UploadQueue hands out distinct items in order, up to a count or until time is up. SceneWarmUp is
 * fed by the ScenePrepared event, readies its items a slice per Step through a callback, and keeps
 * objects in Pinned until the scene is loaded or discarded. The tests collect what the callback
 * receives and compare it with what the scene builder made.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class SceneWarmUpTests
{
    [Fact]
    public void Queue_hands_out_at_most_its_share_per_frame_each_item_once()
    {
        var queue = new UploadQueue<string>();
        foreach (var item in new[] { "a", "b", "c", "a", "d", "e" }) queue.Enqueue(item);
        // Six were added, but the second "a" was still waiting and is not queued twice.
        Assert.Equal(5, queue.Count);

        var done = new List<string>();
        Assert.Equal(2, queue.Drain(2, done.Add));
        Assert.Equal(["a", "b"], done);
        // Out of time after the first item: the frame stops there.
        Assert.Equal(1, queue.Drain(2, done.Add, () => true));
        // Only "d" and "e" are left, so a share of 10 yields 2.
        Assert.Equal(2, queue.Drain(10, _ => { }, () => false));
        Assert.Equal(0, queue.Count);
        // Counts over all calls: 2 + 1 + 2.
        Assert.Equal(5, queue.Done);
        Assert.Equal(0, queue.Drain(4, done.Add));
        // Taken items may come again (a changed mesh is uploaded again).
        Assert.True(queue.Enqueue("a"));
    }

    /// <summary>
    /// Thirty pots with a mesh each share one material and its picture, so shared things must be
    /// counted once. The lid adds a mesh and a material on an inactive object.
    /// </summary>
    private static void BuildKitchen(Scene _)
    {
        var shared = new Material("Lit") { mainTexture = new Texture2D(4, 4) };
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("pot " + i);
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(Vector3.One);
            go.AddComponent<MeshRenderer>().sharedMaterial = shared;
        }
        var hidden = new GameObject("hidden lid");
        hidden.SetActive(false);
        hidden.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(Vector3.One);
        hidden.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit");
    }

    [Fact]
    public void A_scene_built_ahead_is_readied_in_slices_and_held_until_loaded()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("Kitchen", BuildKitchen);
        var warm = new SceneWarmUp();
        // Must be attached before PrepareScene, which raises the event.
        e.Context.Scenes.ScenePrepared += warm.Add;
        Assert.True(SceneManager.PrepareScene("Kitchen"));

        // 31 meshes, 2 materials and the shared picture, the inactive object's included.
        Assert.Equal(34, warm.Pending);
        // The 31 meshes and the picture; the 2 materials are readied but not held.
        Assert.Equal(32, warm.Pinned.Count);

        var ready = new List<object>();
        var perFrame = new List<int>();
        while (warm.Pending > 0)
        {
            int before = ready.Count;
            warm.Step(ready.Add);
            perFrame.Add(ready.Count - before);
        }
        // At least one item per Step, or this loop would not end.
        Assert.All(perFrame, n => Assert.InRange(n, 1, SceneWarmUp.ItemsPerFrame));
        Assert.True(perFrame.Count >= 2);
        Assert.Equal(34, ready.Distinct().Count());
        // Being readied does not release anything; the scene is not loaded yet.
        Assert.Equal(32, warm.Pinned.Count);

        SceneManager.LoadScene("Kitchen", LoadSceneMode.Additive);
        // The holds are checked after another Step, which is where the warm-up gets to notice the
        // load.
        warm.Step(ready.Add);
        Assert.Empty(warm.Pinned);
    }

    [Fact]
    public void A_discarded_scene_lets_go_of_what_was_held_for_it()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("Kitchen", BuildKitchen);
        var warm = new SceneWarmUp();
        e.Context.Scenes.ScenePrepared += warm.Add;
        SceneManager.PrepareScene("Kitchen");
        warm.Step(_ => { });
        // Makes sure something was held, so that the empty list at the end means a release.
        Assert.NotEmpty(warm.Pinned);
        SceneManager.DiscardPreparedScene("Kitchen");
        warm.Step(_ => { });
        Assert.Empty(warm.Pinned);
    }

    [Fact]
    public void The_lower_detail_copies_of_a_scene_built_ahead_are_readied_with_it()
    {
        using var e = new TestEngine();
        // Made outside the builder so the test can tell the original from its copies, and fine
        // enough to get lower levels.
        var ball = Primitives.Sphere(1f, 40, 20);
        SceneManager.RegisterScene("Bowl", _ =>
        {
            var go = new GameObject("ball");
            go.AddComponent<MeshFilter>().sharedMesh = ball;
            go.AddComponent<MeshRenderer>();
        });
        var warm = new SceneWarmUp { BuildDetail = true };
        e.Context.Scenes.ScenePrepared += warm.Add;
        SceneManager.PrepareScene("Bowl");

        var ready = new List<object>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Pending must stay above 0 while copies are still being built, or the loop would end
        // before they arrive. The time limit turns a build that never finishes into a failed check
        // below.
        while (warm.Pending > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            warm.Step(ready.Add);
            // Moves the engine on a frame between slices, as in a running game.
            e.Step();
        }
        Assert.Equal(0, warm.Pending);
        var copies = ready.OfType<Mesh>().Where(m => !ReferenceEquals(m, ball)).ToList();
        Assert.NotEmpty(copies);
        Assert.All(copies, m => Assert.True(m.TriangleCount < ball.TriangleCount));
        Assert.Contains(ball, ready);
        // Held like the mesh they stand in for until the scene is loaded.
        Assert.All(copies, m => Assert.Contains(m, warm.Pinned));
    }
}
