/*
 * Checks the lower-detail copies of meshes. MeshSimplifier.Levels makes a list of ever coarser
 * meshes, each with an error, and the first tests measure their shape, vertex data and area.
 * MeshDetail decides when a mesh gets such levels and which one to draw: For is called with a
 * frame number and returns an empty result until they are built, and Pick chooses by size on
 * screen. Several of its tests wait on the real clock, since the building goes on outside the call
 * unless inline is set.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class MeshSimplifierTests
{
    /// <summary>
    /// Closed surfaces only, because a volume means nothing for an open one.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "sphere", "torus", "rounded box", "capsule" };

    private static Mesh Shape(string name) => name switch
    {
        "sphere" => Primitives.Sphere(0.5f, 24, 12),
        "torus" => Primitives.Torus(0.4f, 0.15f, 24, 12),
        "rounded box" => Primitives.RoundedBox(new Vector3(0.9f, 0.7f, 0.9f), 0.15f, 3),
        _ => Primitives.Capsule(0.35f, 1.2f, 16, 4),
    };

    /// <summary>
    /// The sign of a mesh's volume follows its winding, so dropping it hides a mesh turned inside
    /// out; the sphere's facing check covers that.
    /// </summary>
    private static float Volume(Mesh m) => MathF.Abs(m.Volume());

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_halve_per_level_keep_their_volume_and_face_outwards(string name)
    {
        var mesh = Shape(name);
        var levels = MeshSimplifier.Levels(mesh);
        Assert.NotEmpty(levels);
        int previous = mesh.TriangleCount;
        float previousError = 0f;
        var center = mesh.bounds.center;
        foreach (var level in levels)
        {
            var m = level.Mesh;
            // Measured against the level before, with a little slack over one half: 1,000
            // triangles may leave 550 at most.
            Assert.InRange(m.TriangleCount, 1, previous * 0.55f);
            Assert.True(level.Error >= previousError);
            // Must match exactly, even though the level has fewer corners.
            Assert.Equal(mesh.bounds, m.bounds);
            Assert.Equal(mesh.subMeshCount, m.subMeshCount);
            // Corners stay on the surface, so a convex shape only shrinks a little per level; nothing caves in.
            float least = level.Equals(levels[0]) ? 0.9f : 0.7f;
            // Measured against the original and not the level before, so the loss over all levels
            // together stays within 30 percent.
            Assert.InRange(Volume(m), Volume(mesh) * least, Volume(mesh) * 1.05f);
            previous = m.TriangleCount;
            previousError = level.Error;
        }
        // Only on a sphere does the direction from the middle tell outside from inside; the inner
        // side of a torus faces its middle.
        if (name != "sphere") return;
        // On a sphere every triangle must still face away from the middle, and every corner stay on the surface.
        foreach (var level in levels)
        {
            var m = level.Mesh;
            var v = m.Vertices;
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges points to the side the winding faces. Its dot
                // product with the direction from the middle to the triangle's centre turns
                // negative if the triangle flipped.
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(Vector3.Dot(n, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - center) > 0f);
            }
            // The sphere's radius is 0.5; a corner placed at the middle of an edge would lie
            // inside it.
            foreach (var p in v) Assert.InRange((p - center).Length(), 0.499f, 0.501f);
        }
    }

    [Fact]
    public void Vertex_data_is_taken_from_the_original_never_made_up()
    {
        var mesh = Primitives.Cylinder(0.4f, 1f, 32);
        // Sets compare exactly, so a normal or UV averaged from two neighbours would not be found.
        var normals = mesh.Normals.ToHashSet();
        var uvs = mesh.UV.ToHashSet();
        var levels = MeshSimplifier.Levels(mesh);
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            Assert.All(level.Mesh.Normals, n => Assert.Contains(n, normals));
            Assert.All(level.Mesh.UV, uv => Assert.Contains(uv, uvs));
            Assert.Equal(level.Mesh.vertexCount, level.Mesh.Normals.Length);
        }
    }

    [Fact]
    public void An_open_sheet_keeps_its_outline_and_area()
    {
        var mesh = Primitives.Plane(4f, 4f, 12);
        var levels = MeshSimplifier.Levels(mesh);
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            var v = level.Mesh.Vertices;
            var t = level.Mesh.Triangles;
            float area = 0f;
            // Half the cross product's length is a triangle's area, without a sign. Folded or
            // overlapping triangles push the sum above 4 * 4 = 16, a bitten outline brings it
            // below.
            for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
            Assert.Equal(16f, area, 0.01f);
            Assert.All(v, p => Assert.Equal(0f, p.Y, 1e-5f));
            // Removing corners from a flat sheet moves no surface, so even the coarsest level has
            // no error.
            Assert.Equal(0f, level.Error, 1e-4f);
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(40)]
    public void Meshes_with_few_triangles_get_no_levels(int segments)
    {
        var mesh = segments == 12 ? Primitives.Box(1f, 1f, 1f) : Primitives.Cone(0.5f, 1f, segments / 2);
        // The threshold equals the mesh's own count, so a mesh of exactly minTriangles already
        // gets no levels.
        Assert.Empty(MeshSimplifier.Levels(mesh, minTriangles: mesh.TriangleCount));
    }

    /// <summary>
    /// A level fits while error * scale is within the allowance. At scale 1 and 0.015, 0.01 fits
    /// but 0.02 does not; at scale 0.1 the third gives 0.004 and fits.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.001f, 0)] // nothing is coarse enough for a tiny allowance: the mesh itself
    [InlineData(1f, 0.015f, 1)]
    [InlineData(1f, 0.05f, 3)]
    [InlineData(0.1f, 0.015f, 3)] // ten times smaller on screen takes the coarsest
    public void The_coarsest_level_within_the_allowance_is_picked(float scale, float allowance, int expected)
    {
        var mesh = new Mesh { name = "original" };
        MeshLevel[] levels = [new(new Mesh { name = "1" }, 0.01f), new(new Mesh { name = "2" }, 0.02f), new(new Mesh { name = "3" }, 0.04f)];
        var picked = MeshDetail.Pick(mesh, levels, scale, allowance);
        Assert.Equal(expected == 0 ? "original" : expected.ToString(System.Globalization.CultureInfo.InvariantCulture), picked.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_wait_for_the_mesh_to_hold_still_unless_it_is_marked_final(bool final)
    {
        var mesh = Primitives.Sphere(0.5f, 24, 12);
        // Lets the levels be built without waiting for the mesh to settle.
        if (final) MeshDetail.MarkFinal(mesh);
        // Within the settle frames: only a final mesh gets its levels built.
        var deadline = DateTime.UtcNow.AddSeconds(final ? 10 : 0.3);
        bool ready = false;
        // Stops at frame 3, before an unmarked mesh has held still for long enough.
        for (int frame = 1; frame < 4 && !ready; frame++) ready = !MeshDetail.For(mesh, frame).IsEmpty;
        while (!ready && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            // The frame number stays at 3 while real time passes, so a background build can finish
            // but an unmarked mesh never settles.
            ready = !MeshDetail.For(mesh, 3).IsEmpty;
        }
        Assert.Equal(final, ready);
        // A change makes the mesh wait again.
        if (!final) return;
        // Assigning the same vertices back counts as a change.
        mesh.Vertices = mesh.Vertices;
        Assert.True(MeshDetail.For(mesh, 4).IsEmpty);
    }

    [Fact]
    public void Built_inline_the_levels_are_there_on_the_frame_they_are_due_and_not_before()
    {
        var mesh = Primitives.Sphere(0.5f, 24, 12);
        // Seen first at frame 1, the mesh must hold still for the settle frames; then the levels come at once.
        var readyAt = Enumerable.Range(1, 12).Select(frame => !MeshDetail.For(mesh, frame, inline: true).IsEmpty).ToList();
        // The list starts at 0 and the frames at 1. Had no frame been ready, this would give 0 and
        // fail below.
        int first = readyAt.IndexOf(true) + 1;
        // Seen in frame 1 and due six frames later.
        Assert.Equal(7, first);
        Assert.All(readyAt.Skip(first - 1), Assert.True);
    }

    [Fact]
    public void A_mesh_that_must_meet_another_edge_to_edge_is_always_drawn_whole()
    {
        var kept = Primitives.Sphere(0.5f, 24, 12);
        // Has to win over MarkFinal below, which would otherwise get this mesh its levels at once.
        kept.allowLowerDetail = false;
        // An equal mesh without the flag shows when levels would have been ready, so the test need
        // not guess how long to wait.
        var twin = Primitives.Sphere(0.5f, 24, 12);
        MeshDetail.MarkFinal(kept);
        MeshDetail.MarkFinal(twin);
        // By the time its twin has its levels, the kept mesh still has none.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        for (int frame = 1; MeshDetail.For(twin, frame).IsEmpty && DateTime.UtcNow < deadline; frame++)
        {
            Assert.True(MeshDetail.For(kept, frame).IsEmpty);
            Thread.Sleep(5);
        }
        // Fails if the loop ended by its deadline, in which case the kept mesh's empty result
        // would prove nothing.
        Assert.False(MeshDetail.For(twin, 100).IsEmpty);
        Assert.True(MeshDetail.For(kept, 100).IsEmpty);
    }
}
