/*
 * Slices a scaled, rotated box through MeshSlicer and checks the two halves both as game objects
 * and as meshes. Scene builds the setup anew for each test: a fruit with one material under a
 * moved and scaled parent, so that local and world space differ. SliceObject takes its plane in
 * world space and gives back two placed objects, while Cut takes it in the object's local space
 * and gives back meshes and materials. Every test creates its TestEngine before it builds any
 * object.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class SliceObjectTests
{
    /// <summary>
    /// The fruit ends up at world (12, 1, 0): 10 + 2 * 1 along x and 2 * 0.5 along y. Its unit box
    /// is 1 * 3 * 2 = 6 world units tall, so changing these scales changes which planes hit it.
    /// </summary>
    private static (GameObject parent, GameObject fruit, Material skin) Scene()
    {
        var parent = new GameObject("Board");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var fruit = new GameObject("Apple") { layer = 9, tag = "Fruit" };
        fruit.transform.SetParent(parent.transform, false);
        fruit.transform.localPosition = new Vector3(1, 0.5f, 0);
        fruit.transform.localRotation = Quat.Euler(0, 30, 0);
        fruit.transform.localScale = new Vector3(1, 3, 1);
        var skin = new Material("Lit") { name = "Skin" };
        fruit.AddComponent<MeshFilter>().sharedMesh = TestMeshes.Box(Vector3.One);
        var r = fruit.AddComponent<MeshRenderer>();
        r.sharedMaterials = [skin];
        r.castShadows = false;
        return (parent, fruit, skin);
    }

    [Fact]
    public void Both_parts_are_placed_parented_and_rendered_like_the_original()
    {
        using var e = new TestEngine();
        var (parent, fruit, skin) = Scene();
        var inside = new Material("Unlit") { name = "Inside" };
        var world = fruit.transform.position;

        var parts = MeshSlicer.SliceObject(fruit, world, Vector3.UnitY, inside, new Rect(0, 0, 0.5f, 0.5f));
        Assert.NotNull(parts);
        var (upper, lower) = parts.Value;
        foreach (var part in new[] { upper, lower })
        {
            Assert.Same(parent.transform, part.transform.parent);
            Assert.Equal(fruit.transform.localPosition, part.transform.localPosition);
            Assert.Equal(fruit.transform.localRotation, part.transform.localRotation);
            Assert.Equal(fruit.transform.localScale, part.transform.localScale);
            Assert.Equal(9, part.layer);
            Assert.Equal("Fruit", part.tag);
            var r = part.GetComponent<MeshRenderer>()!;
            // The original material stays first and the cap material is appended, one for each of
            // the two sub-meshes checked below.
            Assert.Equal([skin, inside], r.sharedMaterials);
            Assert.False(r.castShadows);
            Assert.True(r.enabled);
            Assert.Equal(2, part.GetComponent<MeshFilter>()!.sharedMesh!.subMeshCount);
        }
        // The world plane through the centre halves the stretched box in the world too.
        Assert.Equal(upper.GetComponent<MeshFilter>()!.sharedMesh!.Volume(), lower.GetComponent<MeshFilter>()!.sharedMesh!.Volume(), 4);
        // Slicing leaves the source active, so hiding or destroying it is up to the caller.
        Assert.True(fruit.activeSelf);
        Assert.Equal("Apple_upper", upper.name);
    }

    [Fact]
    public void A_tilted_world_plane_is_mapped_into_the_scaled_object()
    {
        using var e = new TestEngine();
        var (_, fruit, _) = Scene();
        var t = fruit.transform;
        // World points of a plane 0.25 local units above the centre along the object's (stretched) up axis.
        var worldPoint = t.TransformPoint(new Vector3(0, 0.25f, 0));
        // The point above lies at world height 1 + 0.25 * 6 = 2.5. Normalizing drops any length
        // the scale may give the direction.
        var worldNormal = Vector3.Normalize(t.TransformDirection(Vector3.UnitY));
        var cut = MeshSlicer.Cut(fruit, new Vector3(0, 0.25f, 0), Vector3.UnitY, new Rect(0, 0, 1, 1), new Material("Unlit"))!;
        var parts = MeshSlicer.SliceObject(fruit, worldPoint, worldNormal, new Material("Unlit"), new Rect(0, 0, 1, 1))!.Value;
        Assert.Equal(cut.upperMesh!.Volume(), parts.upper.GetComponent<MeshFilter>()!.sharedMesh!.Volume(), 4);
        // Mesh volume is in local units: 0.5 - 0.25 = 0.25 of the unit box's height is left above
        // the cut. Measured in world units the piece would be 24 times as large.
        Assert.Equal(0.25f, parts.upper.GetComponent<MeshFilter>()!.sharedMesh!.Volume(), 4);
    }

    [Fact]
    public void Cutting_a_piece_again_keeps_one_cap_material()
    {
        using var e = new TestEngine();
        var (_, fruit, skin) = Scene();
        var inside = new Material("Unlit");
        var first = MeshSlicer.Cut(fruit, Vector3.Zero, Vector3.UnitX, new Rect(0, 0, 1, 1), inside)!;
        var piece = first.CreateLower()!;
        // The piece already carries skin and inside, so passing the same inside again must reuse
        // its slot instead of adding a third.
        var second = MeshSlicer.Cut(piece, new Vector3(-0.2f, 0, 0), Vector3.UnitZ, new Rect(0, 0, 1, 1), inside)!;
        Assert.Equal([skin, inside], second.materials);
        Assert.Equal(2, second.upperMesh!.subMeshCount);
    }

    [Fact]
    public void Nothing_happens_when_the_plane_misses_or_the_object_draws_no_mesh()
    {
        using var e = new TestEngine();
        var (_, fruit, _) = Scene();
        // The box reaches only 3 world units above its centre, so a plane 50 above it cannot touch
        // it.
        Assert.Null(MeshSlicer.SliceObject(fruit, fruit.transform.position + new Vector3(0, 50, 0), Vector3.UnitY, new Material("Unlit"), new Rect(0, 0, 1, 1)));
        Assert.Null(MeshSlicer.Cut(new GameObject("empty"), Vector3.Zero, Vector3.UnitY, new Rect(0, 0, 1, 1), new Material("Unlit")));
        // The fruit is still the only child, so the failed slice left no half behind.
        Assert.Equal(1, fruit.transform.parent!.childCount);
    }
}
