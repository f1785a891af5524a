/*
 * Checks the scene queries: rays, box and sphere sweeps, overlaps, closest points and bounds. A
 * test first creates a TestEngine, which is disposed when the test ends, then places colliders
 * with the PhysicsScene builders and asks the static Physics class about them. No test here runs a
 * simulation step, so a query must see colliders as they stand at the moment of the call, even
 * just after they were created, moved, scaled or switched off. Expected distances follow from the
 * geometry: centre minus half the size along the ray.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// A layer index, as given to GameObject.layer. Queries take a bit mask instead, which the
    /// tests get from LayerMask.GetMask by name.
    /// </summary>
    private const int Fruit = 8;

    /// <summary>
    /// Must run before GetMask("Fruit") or NameToLayer("Fruit"), since both look the layer up by
    /// this name. Tests call it after creating the engine.
    /// </summary>
    private static void NameLayers() => Physics.SetLayerName(Fruit, "Fruit");

    [Fact]
    public void Ray_cast_returns_point_normal_distance_and_collider()
    {
        using var e = new TestEngine();
        // Centre z 10 and full size 2 put the near face at z = 9, which gives the distance and
        // point expected below.
        var box = PhysicsScene.Box("crate", new Vector3(0, 0, 10), new Vector3(2, 2, 2));

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Same(box, hit.collider);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(box.transform, hit.transform);
        // The box has no Rigidbody, so the hit carries a collider and a transform but no body.
        Assert.Null(hit.rigidbody);
        // The maximum distance counts: 8.5 ends half a unit short of the face at 9. The next line
        // points the ray away from the box.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.5f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_sees()
    {
        using var e = new TestEngine();
        NameLayers();
        // Near faces lie at 4.5 for "near", 9.5 for "far" and 1.5 for "hidden". The nearest box
        // therefore differs with the mask, and each result shows which layers were searched.
        var near = PhysicsScene.Box("near", new Vector3(0, 0, 5), Vector3.One);
        var far = PhysicsScene.Box("far", new Vector3(0, 0, 10), Vector3.One, Fruit);
        var hidden = PhysicsScene.Box("hidden", new Vector3(0, 0, 2), Vector3.One, 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var any));
        Assert.Same(near, any.collider); // "Ignore Raycast" is left out of the default mask
        Assert.True(Physics.Raycast(ray, out var fruit, 50f, LayerMask.GetMask("Fruit")));
        Assert.Same(far, fruit.collider);
        // With all layers in the mask, layer 2 counts as well, so the box at 1.5 now wins over the
        // one at 4.5.
        Assert.True(Physics.Raycast(ray, out var all, 50f, Physics.AllLayers));
        Assert.Same(hidden, all.collider);
        Assert.False(Physics.Raycast(ray, 50f, LayerMask.GetMask("Water")));
        Assert.Equal(Fruit, LayerMask.NameToLayer("Fruit"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // An unknown name gives -1 rather than an exception, so check the result before using it
        // as a layer index.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
    }

    [Fact]
    public void Ray_all_lists_each_collider_once_nearest_first_and_non_alloc_keeps_the_nearest()
    {
        using var e = new TestEngine();
        // Created in the order c, a, b while the surfaces lie at 8.5, 2.5 and 5.5, so a list in
        // creation order would fail.
        var c = PhysicsScene.Box("c", new Vector3(0, 0, 9), Vector3.One);
        var a = PhysicsScene.Box("a", new Vector3(0, 0, 3), Vector3.One);
        var b = PhysicsScene.Sphere("b", new Vector3(0, 0, 6), 0.5f);

        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 20f);
        Assert.Equal(new Collider[] { a, b, c }, hits.Select(h => h.collider!).ToArray());

        // Room for two of the three hits. The return value counts the entries written, and the
        // farthest collider is the one dropped.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, 20f));
        Assert.Same(a, buffer[0].collider);
        Assert.Same(b, buffer[1].collider);
    }

    [Fact]
    public void Triggers_are_hit_or_ignored_as_the_query_asks()
    {
        using var e = new TestEngine();
        var trigger = PhysicsScene.Box("zone", new Vector3(0, 0, 4), Vector3.One);
        trigger.isTrigger = true;
        var wall = PhysicsScene.Box("wall", new Vector3(0, 0, 8), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // With no trigger argument, the global setting applies and the trigger at 3.5 hides the
        // wall at 7.5.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(trigger, hit.collider);
        // The explicit Ignore overrides the global setting, which is still on at this point.
        Assert.True(Physics.Raycast(ray, out hit, 50f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.collider);
        // Changes the default for calls that pass no trigger argument, so the same call as the
        // first one now reaches the wall.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var e = new TestEngine();
        // Spans -2 to 2 on each axis, so the ray starts at its centre. Neither that start nor the
        // way out through the face at z = 2 may count as a hit.
        PhysicsScene.Box("around", Vector3.Zero, new Vector3(4, 4, 4));
        var next = PhysicsScene.Box("next", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(next, hit.collider);
    }

    /// <summary>
    /// u and v are fractions across the plate, sx and sz its scale. The last row shows that scale
    /// must not leak into texture coordinates: the target is (10 + 2, 1, -3 + 1) = (12, 1, -2), yet
    /// the result stays (0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 1f, 1f)]
    [InlineData(0.9f, 0.1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 4f, 2f)]
    public void Ray_on_a_mesh_collider_reports_the_texture_coordinate(float u, float v, float sx, float sz)
    {
        using var e = new TestEngine();
        // The quad has a corner, not its centre, at its local origin, so the target below is
        // measured from this corner.
        var origin = new Vector3(10, 1, -3);
        var mc = PhysicsScene.MeshObject("plate", PhysicsScene.Quad(), origin, new Vector3(sx, 1, sz));
        var target = origin + new Vector3(u * sx, 0, v * sz);

        Assert.True(Physics.Raycast(target + Vector3.UnitY * 5, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(mc, hit.collider);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        // u + v is 1 in all three rows, which puts the hit on the diagonal shared by the two
        // triangles. Either index is acceptable, and both triangles give the same texture
        // coordinate there.
        Assert.InRange(hit.triangleIndex, 0, 1);
        Assert.Equal(Vector3.UnitY, hit.normal);
        // Triangles are one-sided: from below the plate is not there.
        Assert.False(Physics.Raycast(target - Vector3.UnitY * 5, Vector3.UnitY, 10f));
    }

    [Fact]
    public void Mesh_collider_follows_a_turned_object_and_a_changed_mesh()
    {
        using var e = new TestEngine();
        var cube = PhysicsScene.Cube();
        var mc = PhysicsScene.MeshObject("cube", cube, new Vector3(0, 0, 5), Vector3.One);
        // Half the diagonal of a unit square is sqrt(0.5), about 0.707, so the turned edge stands
        // at z = 4.293 instead of the flat face at 4.5.
        mc.transform.rotation = Quat.Euler(0, 45, 0);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 3); // the edge of the turned cube faces the ray
        var uv = hit.textureCoord;
        // The ray meets an edge between two side faces, so X may be either end of the range,
        // depending on which face reports the hit. Y is 0.5 because the side faces of the cube map
        // it to height and the ray runs at mid-height.
        Assert.InRange(uv.X, 0f, 1f);
        Assert.Equal(0.5f, uv.Y, 3);

        var verts = cube.Vertices;
        for (int i = 0; i < verts.Length; i++) verts[i] *= 2f;
        // Doubling moves the edge to 5 - 1.414 = 3.586. The collider is not touched and the mesh
        // bounds are not recalculated here, so the next query has to notice the new vertices by
        // itself.
        cube.Vertices = verts;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(5f - 2f * MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void Box_sweep_lists_hits_nearest_first_and_stops_at_the_buffer_size()
    {
        using var e = new TestEngine();
        // Blocks in a row along -z, inserted out of order.
        var blocks = new List<Collider>();
        // Block i has its centre at z = -2 - 2i and its near face at -1.5 - 2i, so the sweep
        // distances are 1.5, 3.5, 5.5 and so on.
        foreach (int i in new[] { 4, 1, 3, 0, 2, 5 })
            blocks.Add(PhysicsScene.Box("block" + i, new Vector3(0, 0, -2 - i * 2), new Vector3(1, 1, 1)));
        // Starts at x = 4.5, well outside the blade, which reaches only to x = 1. It must be
        // missing from the results.
        PhysicsScene.Box("aside", new Vector3(5, 0, -5), Vector3.One);

        // A flat blade: zero thickness along the sweep.
        var hits = Physics.BoxCastAll(Vector3.Zero, new Vector3(1, 1, 0), -Vector3.UnitZ, Quaternion.Identity, 50f);
        Assert.Equal(["block0", "block1", "block2", "block3", "block4", "block5"], hits.Select(h => h.collider!.name).ToArray());
        Assert.Equal(1.5f, hits[0].distance, 2);
        // The normal faces back against the sweep, which runs along -z.
        Assert.Equal(Vector3.UnitZ, hits[0].normal);

        var buffer = new RaycastHit[3];
        // Six blocks lie in the path but the buffer holds three. The nearest three must be kept,
        // whatever order they are found in.
        int n = Physics.BoxCastNonAlloc(Vector3.Zero, new Vector3(1, 1, 0), -Vector3.UnitZ, buffer, Quaternion.Identity, 50f);
        Assert.Equal(3, n);
        Assert.Equal(["block0", "block1", "block2"], buffer.Select(h => h.collider!.name).ToArray());

        // A limit of 4.5 admits the blocks at 1.5 and 3.5 and leaves out the one at 5.5. The
        // rotation passed is default, an all-zero quaternion and not Identity, and the query must
        // treat it as no turn.
        Assert.Equal(2, Physics.BoxCastAll(Vector3.Zero, new Vector3(1, 1, 0), -Vector3.UnitZ, default, 4.5f).Length);
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.2f, 3, 0.2f), -Vector3.UnitZ, out var first, default, 50f));
        Assert.Equal("block0", first.collider!.name);
    }

    [Fact]
    public void Box_sweep_reports_colliders_inside_it_at_the_start_with_distance_zero_and_respects_turn()
    {
        using var e = new TestEngine();
        var inside = PhysicsScene.Box("inside", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // Occupies x from 2.5 to 3.5, while the first sweep reaches only to x = 0.5 and so misses
        // it.
        var offAxis = PhysicsScene.Box("off", new Vector3(3, 0, 5), Vector3.One);

        var hits = Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ, Quaternion.Identity, 10f);
        Assert.Single(hits);
        Assert.Same(inside, hits[0].collider);
        // A sweep reports a collider it already overlaps, at distance 0. A ray starting inside a
        // collider skips it instead.
        Assert.Equal(0f, hits[0].distance);

        // A long thin box turned 90° about y reaches sideways to the off-axis block.
        var turned = Physics.BoxCastAll(new Vector3(0, 0, -2), new Vector3(0.1f, 0.1f, 4f), Vector3.UnitZ, Quat.Euler(0, 90, 0), 10f);
        // The vector gives half extents: turned, the box covers x from -4 to 4 and meets the block
        // at z = 4.5. If 4 were the full length it would stop at x = 2 and miss. The check is
        // Contains because the small box at the origin lies in the path too.
        Assert.Contains(turned, h => h.collider == offAxis);
    }

    [Fact]
    public void Sphere_overlap_finds_colliders_touching_the_sphere_by_mask()
    {
        using var e = new TestEngine();
        NameLayers();
        var inside = PhysicsScene.Box("inside", new Vector3(1, 0, 0), Vector3.One, Fruit);
        // Its nearest point is at z = 1.9, just within the radius of 2 used below, although its
        // centre is outside.
        var touching = PhysicsScene.Sphere("touching", new Vector3(0, 0, 2.4f), 0.5f, Fruit);
        var otherLayer = PhysicsScene.Box("other", new Vector3(-1, 0, 0), Vector3.One);
        PhysicsScene.Box("far", new Vector3(0, 0, 4), Vector3.One, Fruit);
        // A corner case: the box's bounds meet the sphere but its corner lies just outside.
        PhysicsScene.Box("corner", new Vector3(2f, 2f, 0), Vector3.One, Fruit);

        // The nearest edge of the "corner" box passes (1.5, 1.5, 0), about 2.12 from the centre,
        // so comparing bounds alone would wrongly include it.
        var all = Physics.OverlapSphere(Vector3.Zero, 2f);
        // Compared as sets, because the order of overlap results is not part of what is checked.
        Assert.Equal(new HashSet<Collider> { inside, touching, otherLayer }, all.ToHashSet());
        var fruit = Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.GetMask("Fruit"));
        Assert.Equal(new HashSet<Collider> { inside, touching }, fruit.ToHashSet());

        // Two colliders match the mask but there is room for one, so the count returned is limited
        // by the buffer.
        var buffer = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer, LayerMask.GetMask("Fruit")));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 4), 0.6f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 10, 0), 1f));
        // Half extents of 0.2 around x = -1 stay within "other" and do not reach "inside", which
        // begins at x = 0.5.
        Assert.Single(Physics.OverlapBox(new Vector3(-1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f)));
    }

    [Fact]
    public void Sphere_cast_finds_what_a_ray_would_miss()
    {
        using var e = new TestEngine();
        // Covers x from 0.7 to 0.9 with its front at z = 5.9: beside the ray, but within a sphere
        // of radius 1.
        var pillar = PhysicsScene.Box("pillar", new Vector3(0.8f, 0, 6), new Vector3(0.2f, 4, 0.2f));

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(pillar, hit.collider);
        // The distance is the travel of the sphere's centre. At x = 0.7 the sphere's surface is
        // sqrt(1 - 0.49), about 0.714, ahead of its centre, so contact comes at about 5.186.
        Assert.InRange(hit.distance, 5f, 6f);
    }

    [Fact]
    public void Queries_see_moved_static_colliders_at_once_and_disabled_ones_not_at_all()
    {
        using var e = new TestEngine();
        var box = PhysicsScene.Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        // The box now spans y from 4.5 to 5.5. Both rays are needed: one shows the old place is
        // empty, the other that the new place is filled.
        box.transform.position = new Vector3(0, 5, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 10f));

        // Switching off the collider and switching off its object are tested apart, since either
        // one must hide it. Switching back on must restore it at the moved position.
        box.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 10f));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 10f));
        box.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Scaled_objects_resize_their_colliders()
    {
        using var e = new TestEngine();
        var sphere = PhysicsScene.Sphere("ball", new Vector3(0, 0, 10), 0.5f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);

        // The radius becomes 0.5 * 4 = 2, so the near side moves from 9.5 to 8.
        sphere.transform.localScale = new Vector3(4, 4, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8f, hit.distance, 3);

        // A parent's scale counts too.
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(1, 1, 0.5f);
        var box = PhysicsScene.Box("child", new Vector3(0, 3, 10), new Vector3(1, 1, 4));
        // With false the local values are kept, so the parent's scale acts on the child. Local z
        // 20 becomes 10 in the world and depth 4 becomes 2, which puts the near face at 9.
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = new Vector3(0, 3, 20);
        // Cast at y = 3 to pass over the enlarged ball, whose top is at y = 2.
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out hit));
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(1, 1, 2), box.bounds.size);
    }

    [Fact]
    public void Closest_point_and_bounds_of_colliders()
    {
        using var e = new TestEngine();
        var box = PhysicsScene.Box("box", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var plate = PhysicsScene.MeshObject("plate", PhysicsScene.Quad(), new Vector3(5, 0, 0), new Vector3(2, 1, 2));

        // Clamped to the face at x = 1, while y is already within the box and stays 0.5. The next
        // query starts inside the box and must come back unchanged.
        var p = box.ClosestPoint(new Vector3(5, 0.5f, 0));
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), box.ClosestPoint(new Vector3(0.2f, 0.1f, 0)));
        // The scaled plate covers x from 5 to 7 and z from 0 to 2 at height 0, so the point drops
        // straight down onto it.
        var q = plate.ClosestPoint(new Vector3(6, 3, 1));
        Assert.Equal(new Vector3(6, 0, 1), q);
        Assert.Equal(new Vector3(2, 2, 2), box.bounds.size);
        Assert.Equal(new Vector3(6, 0, 1), plate.bounds.center);
    }
}
