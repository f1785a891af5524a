/*
 * Checks which renderers RenderSystem collects for a camera, and the bounds that an instanced
 * renderer reports. A renderer is collected when it is enabled, its object is active, its layer's
 * bit is set in the camera's culling mask and it lies in the view. The cameras stand at the origin
 * looking along +Z, so objects with positive Z near the axis are in sight. One result list is used
 * again for several queries.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class CullingTests
{
    /// <summary>
    /// The mesh comes from the MeshFilter beside the renderer; without it there would be no box to
    /// test against the view.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(1, 1, 1);
        return go.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void A_camera_sees_only_enabled_renderers_on_its_layers_inside_its_view()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Bit n stands for layer n, so this mask lets layers 0 and 5 through and keeps out 8.
        cam.cullingMask = (1 << 0) | (1 << 5);
        var onDefault = Cube("default", new Vector3(0, 0, 10), 0);
        var onFive = Cube("five", new Vector3(1, 0, 12), 5);
        var onEight = Cube("eight", new Vector3(-1, 0, 10), 8);
        var behind = Cube("behind", new Vector3(0, 0, -10), 0);
        // At 60 to the side and 10 ahead it lies about 80 degrees off the axis, while its layer is
        // drawn; only the view test can reject it.
        var farAside = Cube("aside", new Vector3(60, 0, 10), 0);
        var disabled = Cube("disabled", new Vector3(0, 1, 10), 0);
        disabled.enabled = false;
        var inactive = Cube("inactive", new Vector3(0, -1, 10), 0);
        inactive.gameObject.SetActive(false);

        var seen = new List<Renderer>();
        e.Context.GetSystem<RenderSystem>().CollectVisibleRenderers(cam, seen);
        // Compared as sets, so the order of collection is left open.
        Assert.Equal(new HashSet<Renderer> { onDefault, onFive }, seen.ToHashSet());

        // A second camera drawing one layer into a texture sees only that layer.
        var preview = new GameObject("preview").AddComponent<Camera>();
        preview.cullingMask = 1 << 8;
        preview.targetTexture = new RenderTexture(128, 128);
        e.Context.GetSystem<RenderSystem>().CollectVisibleRenderers(preview, seen);
        // The list still held two renderers from the query before, so collecting has to clear it
        // first.
        Assert.Equal([onEight], seen);
        Assert.False(preview.DrawsLayer(0));
        Assert.True(preview.DrawsLayer(8));

        // Moving a renderer to another layer changes which camera draws it.
        onEight.gameObject.layer = 0;
        // The mask is checked against the layer as it is now, with no step needed after the
        // change.
        e.Context.GetSystem<RenderSystem>().CollectVisibleRenderers(cam, seen);
        Assert.Contains(onEight, seen);
        Assert.DoesNotContain(behind, seen);
        Assert.DoesNotContain(farAside, seen);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_registry()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var a = Cube("a", new Vector3(0, 0, 5), 0);
        var b = Cube("b", new Vector3(0.5f, 0, 6), 0);
        EngineObject.Destroy(a.gameObject);
        // Looking only after a step gives the destruction time to take effect.
        e.Step();
        var seen = new List<Renderer>();
        e.Context.GetSystem<RenderSystem>().CollectVisibleRenderers(cam, seen);
        Assert.Equal([b], seen);
    }

    [Fact]
    public void Instanced_renderer_bounds_cover_every_instance()
    {
        using var e = new TestEngine();
        var go = new GameObject("dots");
        go.transform.position = new Vector3(10, 0, 0);
        var inst = go.AddComponent<InstancedMeshRenderer>();
        inst.mesh = Primitives.Sphere(0.5f, 8, 4);
        inst.Add(new Vector3(-2, 0, 0), 1f, Color.white);
        inst.Add(new Vector3(3, 1, 0), 1f, Color.white);
        var b = inst.bounds;
        // Object at 10, instance at -2, sphere radius 0.5: 10 - 2 - 0.5 = 7.5. On the far side 10
        // + 3 + 0.5 = 13.5, and upwards 1 + 0.5 = 1.5.
        Assert.Equal(7.5f, b.min.X, 3);
        Assert.Equal(13.5f, b.max.X, 3);
        Assert.Equal(1.5f, b.max.Y, 3);
        inst.useWorldSpace = true;
        // Instance positions now count as world positions, so the object's 10 falls away: -2 - 0.5
        // = -2.5. The bounds must be asked for again, as b holds the earlier value.
        Assert.Equal(-2.5f, inst.bounds.min.X, 3);
    }
}
