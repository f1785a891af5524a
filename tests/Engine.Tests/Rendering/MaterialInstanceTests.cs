/*
 * Checks who owns a material or mesh: the shared properties hand out the object that was assigned,
 * while material, materials and mesh give the component a copy of its own. The first read makes
 * the copy and puts it in the slot, so later reads return the same one, and sharedMaterial then
 * returns it too. Changes to a copy must never reach the shared asset or another renderer.
 */
namespace Kitchenette.Engine.Tests;

public class MaterialInstanceTests
{
    private static MeshRenderer Renderer(Material shared, string name = "r")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(1, 1, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Reading_material_gives_each_renderer_its_own_copy_once()
    {
        using var e = new TestEngine();
        var shared = new Material("Lit") { color = Color.red };
        shared.SetFloat("_CutPos", 0.5f);
        var a = Renderer(shared, "a");
        var b = Renderer(shared, "b");

        var mine = a.material;
        Assert.NotSame(shared, mine);
        // A second read must not copy again, or a colour set through the first reference would be
        // lost.
        Assert.Same(mine, a.material);
        Assert.Same(mine, a.sharedMaterial);
        Assert.Equal(0.5f, mine.GetFloat("_CutPos"));
        mine.color = Color.blue;
        // Colour and keywords are both changed, because a keyword set that was still shared with
        // the source would leak even when the colour doesn't.
        mine.EnableKeyword("ENABLE_DISSOLVE");
        Assert.Equal(Color.red, shared.color);
        Assert.False(shared.IsKeywordEnabled("ENABLE_DISSOLVE"));
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a shared material again drops the copy; the next read makes a new one.
        a.sharedMaterial = shared;
        Assert.Same(shared, a.sharedMaterial);
        Assert.NotSame(mine, a.material);
    }

    [Fact]
    public void Materials_copies_every_slot_and_assigned_materials_are_the_renderers_own()
    {
        using var e = new TestEngine();
        var m0 = new Material("Lit");
        var m1 = new Material("CutAway");
        var r = Renderer(m0);
        // Replaces the single slot with two, and reading materials has to copy both and not only
        // the first.
        r.sharedMaterials = [m0, m1];
        var copies = r.materials;
        Assert.Equal(2, copies.Length);
        Assert.NotSame(m0, copies[0]);
        Assert.NotSame(m1, copies[1]);
        Assert.Equal("CutAway", copies[1].shader);
        // The elements are compared, not the arrays, so handing out a new array on each read is
        // allowed.
        Assert.Same(copies[1], r.materials[1]);

        var own = new Material("Juice");
        r.material = own;
        // A material set through this property already counts as the renderer's own, so reading it
        // back makes no copy.
        Assert.Same(own, r.material);
    }

    [Fact]
    public void A_copied_object_shares_the_originals_copy_until_it_reads_its_own()
    {
        using var e = new TestEngine();
        var shared = new Material("Lit");
        var original = Renderer(shared);
        var originalCopy = original.material;
        // The clone takes over the reference to the material but not its ownership. If it took
        // both, its first read would make no copy, and painting the clone green would paint the
        // original as well.
        var clone = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(originalCopy, clone.sharedMaterial);
        var cloneCopy = clone.material;
        Assert.NotSame(originalCopy, cloneCopy);
        cloneCopy.color = Color.green;
        Assert.NotEqual(Color.green, originalCopy.color);
    }

    [Fact]
    public void A_renderer_without_material_makes_a_default_of_its_kind()
    {
        using var e = new TestEngine();
        var mesh = new GameObject("m").AddComponent<MeshRenderer>();
        // No material was assigned, so the read has to make one instead of giving null, and the
        // renderer's type decides the shader.
        Assert.Equal("Lit", mesh.material.shader);
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        Assert.Equal("Sprite", sprite.material.shader);
    }

    [Fact]
    public void Mesh_filter_mesh_is_a_private_copy()
    {
        using var e = new TestEngine();
        var shared = Primitives.Box(1, 1, 1);
        var f = new GameObject("f").AddComponent<MeshFilter>();
        f.sharedMesh = shared;
        var own = f.mesh!;
        Assert.NotSame(shared, own);
        // The copy is made once and kept, so edits to the vertices stay with this filter.
        Assert.Same(own, f.mesh);
        Assert.Equal(shared.vertexCount, own.vertexCount);
    }
}
