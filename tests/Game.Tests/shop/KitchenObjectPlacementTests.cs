using System.Numerics;
using Kitchenette.Content.Shop;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>
/// Every kitchen object of the catalogue, bought alone, stands in the showcase room at its own size and place:
/// inside the walls, under the garland, clear of the circle the character walks, and no bigger than a room
/// object should be.
/// </summary>
public class KitchenObjectPlacementTests
{
    /// <summary>The widest an object may be across the floor (a rug is the biggest thing the room holds).</summary>
    private const float MaxFootprint = 3.6f;
    /// <summary>The garland hangs at this height; nothing the player buys reaches it.</summary>
    private const float MaxHeight = 4.1f;

    public static TheoryData<string> Objects()
    {
        var data = new TheoryData<string>();
        foreach (var name in ShopKitchen.Names) data.Add(name);
        return data;
    }

    [Fact]
    public void Every_object_of_the_catalogue_has_a_place_in_the_room()
    {
        using var f = new ShopFixture();
        var names = f.App.GetShopItemList("item")!.Select(i => i.name).ToList();
        Assert.NotEmpty(names);
        Assert.Equal(names.Order(), ShopKitchen.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void An_object_stands_inside_the_room_clear_of_the_character(string name)
    {
        using var f = new ShopFixture();
        f.App.SaveShopItemData(f.Item(name), false);
        f.Open(ShopView.Location.GAME);
        f.Step(2);

        var placed = EngineObject.FindObjectsOfType<ShopKitchenObject>().Where(o => o.objectName == name).ToList();
        var single = Assert.Single(placed);
        // The drawn points themselves, not boxes round them: objects stand turned to the room's middle.
        var points = new List<Vector3>();
        foreach (var mf in single.GetComponentsInChildren<MeshFilter>())
        {
            if (mf.sharedMesh == null || mf.name == "Shadow") continue;
            var m = mf.transform.localToWorldMatrix;
            foreach (var v in mf.sharedMesh.Vertices) points.Add(Vector3.Transform(v, m));
        }
        Assert.NotEmpty(points);
        var b = new Bounds(points[0], Vector3.Zero);
        foreach (var p in points) b.Encapsulate(p);
        var centre = new Vector3(b.center.X, 0f, b.center.Z);
        float span = points.Max(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z))) * 2f;
        Assert.InRange(b.min.Y, -0.01f, MaxHeight);
        Assert.InRange(b.max.Y, 0f, MaxHeight);
        Assert.True(span <= MaxFootprint, $"{name} spans {span:0.00} across the floor");
        float far = points.Max(p => new Vector2(p.X, p.Z).Length());
        float near = points.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.True(far <= HomeScene.WallRadius + 0.05f, $"{name} reaches {far:0.00} from the middle, through the wall");

        // The character (and its pet close by) walk a circle round the middle as the camera turns.
        float walk = new Vector2(HomeScene.CharacterOffset.X, HomeScene.CharacterOffset.Z).Length();
        // A disc round the middle counts from the middle itself.
        if (b.Contains(new Vector3(0f, b.center.Y, 0f))) near = 0f;
        Assert.False(near <= walk && walk <= far, $"{name} lies under the character's walk ({near:0.00} to {far:0.00}, walk {walk:0.00})");
    }
}
