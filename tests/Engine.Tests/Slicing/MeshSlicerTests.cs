/*
 * Tests cutting a mesh by a plane into an upper part, on the side the normal points to, and a
 * lower part, each sealed by a cap. The recurring proof is that both parts are closed and that
 * their volumes add up to the whole, which exposes missing, doubled or wrongly filled faces. The
 * first class checks hand-picked planes together with cap areas, normals and texture coordinates.
 * The other two send seeded random planes through test shapes and through the engine's own
 * primitives. A null result from Slice means the plane did not cut.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class MeshSlicerTests
{
    /// <summary>
    /// Position and size, not two corners: x runs from 0.25 to 0.5 and y from 0.5 to 1. Being
    /// off-centre and not square, it shows up swapped or ignored axes.
    /// </summary>
    private static readonly Rect Region = new(0.25f, 0.5f, 0.25f, 0.5f);

    public static TheoryData<Vector3, Vector3> BoxPlanes => new()
    {
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(0, 0, 0.3f), -Vector3.UnitZ },
        { new Vector3(0.1f, 0.05f, -0.2f), Vector3.Normalize(new Vector3(1, 2, 0.5f)) },
        { Vector3.Zero, Vector3.Normalize(new Vector3(1, 1, 0)) },   // through two opposite edges of the box
        { new Vector3(0.3f, 0.3f, 0.3f), Vector3.Normalize(new Vector3(1, 1, 1)) }, // cutting off a corner
    };

    [Theory]
    [MemberData(nameof(BoxPlanes))]
    public void Cutting_a_box_gives_two_closed_parts_whose_volumes_add_up(Vector3 point, Vector3 normal)
    {
        var box = TestMeshes.Box(Vector3.One);
        Assert.Equal(1f, box.Volume(), 4);
        var r = MeshSlicer.Slice(box, point, normal, Region);
        Assert.NotNull(r);
        Assert.NotNull(r.upper);
        Assert.NotNull(r.lower);
        Assert.True(TestMeshes.IsClosed(r.upper, out var p1), "upper: " + p1);
        Assert.True(TestMeshes.IsClosed(r.lower, out var p2), "lower: " + p2);
        float vu = r.upper.Volume(), vl = r.lower.Volume();
        // Both must be positive, because a correct sum alone would also be reached by an empty
        // part next to the whole box.
        Assert.True(vu > 0 && vl > 0, $"volumes {vu} {vl}");
        Assert.Equal(1f, vu + vl, 4);
        // Every upper vertex lies on the normal's side, every lower one on the other.
        Assert.All(r.upper.Vertices, v => Assert.True(Vector3.Dot(v - point, normal) > -1e-4f));
        Assert.All(r.lower.Vertices, v => Assert.True(Vector3.Dot(v - point, normal) < 1e-4f));
    }

    [Fact]
    public void The_caps_sit_in_their_own_sub_mesh_facing_out_of_each_part_with_uvs_in_the_region()
    {
        // The box is 2 long in x and the cut is across x, so the cross-section is a 1 by 1 square,
        // which gives the cap area of 1 expected below.
        var r = MeshSlicer.Slice(TestMeshes.Box(new Vector3(2, 1, 1)), new Vector3(0.3f, 0, 0), Vector3.UnitX, Region)!;
        Assert.Equal(1, r.capSubMesh);
        Assert.Equal(1, r.capLoops);
        // A cap faces away from the material of its part. The upper part lies on the +x side of
        // the plane, so its cap looks towards -x, and the lower one the opposite way.
        foreach (var (part, outward) in new[] { (r.upper!, -Vector3.UnitX), (r.lower!, Vector3.UnitX) })
        {
            Assert.Equal(2, part.subMeshCount);
            var (area, n) = TestMeshes.AreaOf(part, 1);
            Assert.Equal(1f, area, 4);
            Assert.True(Vector3.Dot(n, outward) > 0.999f);
            foreach (int i in part.GetTriangles(1))
            {
                Assert.Equal(outward, part.Normals[i]);
                var uv = part.UV[i];
                Assert.InRange(uv.X, Region.xMin - 1e-5f, Region.xMax + 1e-5f);
                Assert.InRange(uv.Y, Region.yMin - 1e-5f, Region.yMax + 1e-5f);
            }
        }
        // The cap spans the whole region.
        var capUv = r.upper!.GetTriangles(1).Select(i => r.upper.UV[i]).ToArray();
        // The range checks above would also pass for a cap squeezed into one spot; reaching the
        // region's edges shows that the mapping fills it.
        Assert.Equal(Region.xMin, capUv.Min(u => u.X), 4);
        Assert.Equal(Region.yMax, capUv.Max(u => u.Y), 4);
    }

    [Fact]
    public void Cut_edges_interpolate_positions_normals_and_uvs()
    {
        var box = TestMeshes.Box(Vector3.One);
        var r = MeshSlicer.Slice(box, new Vector3(0, 0.25f, 0), Vector3.UnitY, Region)!;
        var upper = r.upper!;
        // Sub-mesh 0 leaves out the cap, and the exact normal picks the cut vertices of the +x
        // face. Blending two equal normals must therefore return that same normal.
        var side = upper.GetTriangles(0).Distinct()
            .Where(i => MathF.Abs(upper.Vertices[i].Y - 0.25f) < 1e-5f && upper.Normals[i] == Vector3.UnitX).ToArray();
        Assert.NotEmpty(side);
        foreach (int i in side)
        {
            Assert.Equal(0.5f, upper.Vertices[i].X, 5);
            // The +x face maps y in [-0.5, 0.5] to u in [0, 1] (see the box's layout): y = 0.25 sits at 0.75.
            Assert.Equal(0.75f, upper.UV[i].X, 4);
        }
    }

    [Fact]
    public void Cutting_a_sphere_gives_two_closed_parts_whose_volumes_add_up()
    {
        var sphere = TestMeshes.Sphere(1f, 26, 20);
        Assert.InRange(sphere.TriangleCount, 950, 1050);
        // Measured from the mesh, because a faceted sphere encloses less than the ideal 4/3 pi.
        float whole = sphere.Volume();
        // The planes pass through the centre, obliquely off-centre, and close to a pole, where the
        // lower part is a sliver at most 0.1 thick.
        foreach (var (p, n) in new[] { (Vector3.Zero, Vector3.UnitY), (new Vector3(0.2f, 0.4f, 0), Vector3.Normalize(new Vector3(0.3f, 1, -0.7f))), (new Vector3(0, 0, -0.9f), Vector3.UnitZ) })
        {
            var r = MeshSlicer.Slice(sphere, p, n, Region)!;
            Assert.True(TestMeshes.IsClosed(r.upper!, out var e1), e1);
            Assert.True(TestMeshes.IsClosed(r.lower!, out var e2), e2);
            Assert.Equal(whole, r.upper!.Volume() + r.lower!.Volume(), 3);
            Assert.Equal(1, r.capLoops);
        }
    }

    [Fact]
    public void A_torus_cut_across_its_hole_gets_a_ring_cap_and_lengthwise_two_discs()
    {
        var torus = TestMeshes.Torus(1f, 0.3f, 32, 16);
        float whole = torus.Volume();

        var ring = MeshSlicer.Slice(torus, new Vector3(0, 0.05f, 0), Vector3.UnitY, Region)!;
        // The two loops are the outer and inner outlines of one ring, so the cap has to pair them
        // instead of filling each separately.
        Assert.Equal(2, ring.capLoops);
        Assert.True(TestMeshes.IsClosed(ring.upper!, out var e1), e1);
        Assert.True(TestMeshes.IsClosed(ring.lower!, out var e2), e2);
        Assert.Equal(whole, ring.upper!.Volume() + ring.lower!.Volume(), 3);
        // An annulus: the hole is not covered.
        var (ringArea, _) = TestMeshes.AreaOf(ring.upper, 1);
        // At height 0.05 the tube's half-width is sqrt(0.09 - 0.0025), about 0.296, so the ring's
        // ideal area is about 3.72. Covering the hole would give about 5.28.
        float r = MathF.Sqrt(0.3f * 0.3f - 0.05f * 0.05f);
        // The lower bound is looser because the outlines are polygons, which cover slightly less
        // than true circles.
        Assert.InRange(ringArea, MathF.PI * ((1 + r) * (1 + r) - (1 - r) * (1 - r)) * 0.97f, MathF.PI * ((1 + r) * (1 + r) - (1 - r) * (1 - r)) * 1.01f);

        var discs = MeshSlicer.Slice(torus, new Vector3(0.1f, 0, 0), Vector3.UnitX, Region)!;
        // Again two loops, but here they lie side by side where the plane crosses the tube twice,
        // so each is filled on its own.
        Assert.Equal(2, discs.capLoops);
        Assert.True(TestMeshes.IsClosed(discs.upper!, out var e3), e3);
        Assert.True(TestMeshes.IsClosed(discs.lower!, out var e4), e4);
        Assert.Equal(whole, discs.upper!.Volume() + discs.lower!.Volume(), 3);
    }

    [Fact]
    public void A_concave_outline_is_capped_without_covering_its_notch()
    {
        var l = TestMeshes.LPrism();
        Assert.Equal(3f, l.Volume(), 4);
        var r = MeshSlicer.Slice(l, new Vector3(0, 0, 0.4f), Vector3.UnitZ, Region)!;
        Assert.True(TestMeshes.IsClosed(r.upper!, out var e1), e1);
        Assert.True(TestMeshes.IsClosed(r.lower!, out var e2), e2);
        Assert.Equal(3f * 0.6f, r.upper!.Volume(), 4);
        Assert.Equal(3f * 0.4f, r.lower!.Volume(), 4);
        // The L-shaped section has an area of 3; a cap that also bridged the notch would measure
        // more.
        Assert.Equal(3f, TestMeshes.AreaOf(r.lower, 1).area, 4);
    }

    /// <summary>
    /// The unit box reaches from -0.5 to 0.5 on each axis, so y = 0.6 is just outside it and (0.5,
    /// 0.5, 0.5) is a corner. In all these cases Slice returns null, not a result with one part
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0f, 0f, 1f, 0f)]     // above the box
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f)]     // below it
    [InlineData(0f, 0.5f, 0f, 0f, 1f, 0f)]    // on its top face: touching is not cutting
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f)] // through one corner only
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]      // no normal
    public void A_plane_that_misses_gives_nothing(float px, float py, float pz, float nx, float ny, float nz)
        => Assert.Null(MeshSlicer.Slice(TestMeshes.Box(Vector3.One), new Vector3(px, py, pz), new Vector3(nx, ny, nz), Region));

    [Fact]
    public void Slicing_a_part_again_can_reuse_its_cap_sub_mesh()
    {
        var first = MeshSlicer.Slice(TestMeshes.Sphere(1, 16, 12), Vector3.Zero, Vector3.UnitX, Region)!;
        var second = MeshSlicer.Slice(first.upper!, new Vector3(0.5f, 0, 0), Vector3.UnitY, Region, capSubMesh: first.capSubMesh)!;
        // Handing back the first cut's capSubMesh puts the new cap beside the old one, so repeated
        // cuts stay at two sub-meshes. The second plane also crosses the first cap, which must be
        // split like any other face.
        Assert.Equal(2, second.upper!.subMeshCount);
        Assert.True(TestMeshes.IsClosed(second.upper, out var e1), e1);
        Assert.True(TestMeshes.IsClosed(second.lower!, out var e2), e2);
        Assert.Equal(first.upper!.Volume(), second.upper.Volume() + second.lower!.Volume(), 4);
    }

    [Theory]
    [InlineData(128f, 64f, 256f, 128f, 512, 256, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(-128f, 64.9f, 256.7f, 128f, 512, 256, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 9999f, 9999f, 100, 50, 0f, 0f, 1f, 1f)]
    public void Texture_regions_come_from_whole_pixel_rectangles(float x, float y, float w, float h, int tw, int th, float ex, float ey, float ew, float eh)
    {
        // Pixels are divided by the texture size: 128 / 512 = 0.25 and 64 / 256 = 0.25. The second
        // case shows the sign of x and the fractions being dropped, the third an oversized width
        // and height being limited to the texture.
        var r = MeshSlicer.TextureRegion(new Vector4(x, y, w, h), tw, th);
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }
}

public class MeshSlicerRandomPlaneTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "torus", "L" };

    /// <summary>
    /// The last arm catches any other name, so a new entry in Shapes without its own arm would
    /// silently test the L prism again.
    /// </summary>
    private static Mesh ShapeOf(string name) => name switch
    {
        "box" => TestMeshes.Box(new Vector3(1, 2, 0.5f)),
        "sphere" => TestMeshes.Sphere(1f, 26, 20),
        "torus" => TestMeshes.Torus(1f, 0.35f, 24, 12),
        _ => TestMeshes.LPrism(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Random_planes_always_leave_closed_parts_that_keep_the_volume(string shape)
    {
        var mesh = ShapeOf(shape);
        float whole = mesh.Volume();
        var b = mesh.bounds;
        // A fixed seed gives the same planes on each run, so the plane number in a failure message
        // can be reproduced.
        var random = new Random(7);
        int cuts = 0;
        for (int i = 0; i < 300; i++)
        {
            // The multiplication is per component, which spreads the points over the mesh's
            // bounding box.
            var p = b.min + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (b.max - b.min);
            var n = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            // Every tenth plane is horizontal, a direction that random normals practically never
            // hit and that can run along mesh edges. It replaces the normal after the draws, so
            // the random sequence stays the same.
            if (i % 10 == 0) n = new Vector3(0, 1, 0);
            // Skips normals shorter than 0.01, whose direction is poorly defined. The others are
            // passed on without being normalized, so Slice has to accept any length.
            if (n.LengthSquared() < 1e-4f) continue;
            var r = MeshSlicer.Slice(mesh, p, n, new Rect(0, 0, 1, 1));
            // A plane through the bounding box can still miss the shape, for instance near a
            // corner of the sphere's box.
            if (r == null) continue;
            cuts++;
            Assert.NotNull(r.upper);
            Assert.NotNull(r.lower);
            Assert.True(TestMeshes.IsClosed(r.upper, out var e1), $"plane {i}: upper {e1}");
            Assert.True(TestMeshes.IsClosed(r.lower, out var e2), $"plane {i}: lower {e2}");
            Assert.Equal(whole, r.upper.Volume() + r.lower.Volume(), 3);
        }
        // Guards against an empty success: if Slice returned null too often, the loop would skip
        // its checks and still pass.
        Assert.True(cuts > 150, $"only {cuts} cuts");
    }
}

public class MeshSlicerPrimitiveTests
{
    public static TheoryData<string> Names => new() { "box", "sphere", "cylinder", "cone", "capsule", "torus", "rounded", "lathe" };

    /// <summary>
    /// As the fallback arm, the lathe also serves any unlisted name. Its profile starts and ends at
    /// x = 0.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(1f, 0.5f, 2f),
        "sphere" => Primitives.Sphere(0.8f),
        "cylinder" => Primitives.Cylinder(0.5f, 1.5f),
        "cone" => Primitives.Cone(0.6f, 1.2f),
        "capsule" => Primitives.Capsule(0.4f, 1.6f),
        "torus" => Primitives.Torus(1f, 0.3f),
        "rounded" => Primitives.RoundedBox(new Vector3(1, 0.6f, 0.8f), 0.15f),
        _ => Primitives.Lathe([new(0, -0.5f), new(0.4f, -0.5f), new(0.5f, 0f), new(0.3f, 0.4f), new(0, 0.5f)]),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_engine_primitives_cut_into_closed_parts_that_keep_their_volume(string name)
    {
        var mesh = Make(name);
        float whole = mesh.Volume();
        Assert.True(whole > 0f);
        var b = mesh.bounds;
        var random = new Random(11);
        int cuts = 0;
        for (int i = 0; i < 60; i++)
        {
            // The random offset of up to half the size is scaled by 0.8, which keeps points within
            // the middle 80 percent of the bounds, so more planes really cut.
            var p = b.center + (new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - new Vector3(0.5f)) * (b.max - b.min) * 0.8f;
            // Horizontal planes draw no random numbers for the normal, so changing the 6 would
            // also shift all the planes that come after.
            var n = i % 6 == 0 ? Vector3.UnitY : new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var r = MeshSlicer.Slice(mesh, p, n, new Rect(0, 0, 1, 1));
            if (r == null) continue;
            cuts++;
            Assert.True(TestMeshes.IsClosed(r.upper!, out var e1), $"{name} plane {i}: upper {e1}");
            Assert.True(TestMeshes.IsClosed(r.lower!, out var e2), $"{name} plane {i}: lower {e2}");
            Assert.Equal(whole, r.upper!.Volume() + r.lower!.Volume(), 3);
        }
        // More than half of the 60 planes must cut, so that skipped misses cannot hollow out the
        // test.
        Assert.True(cuts > 30);
    }
}
