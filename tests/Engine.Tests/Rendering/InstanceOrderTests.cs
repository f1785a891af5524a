using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class InstanceOrderTests
{
    private static int[] Order(Matrix4x4 parent, Vector3 eye, Vector3 forward, params float[] localZ)
    {
        var copies = localZ.Select(z => Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.3f, 0f, z)).ToList();
        var depth = new float[copies.Count];
        var order = new int[copies.Count];
        InstanceOrder.NearToFar(copies, parent, eye, forward, depth, order);
        for (int k = 1; k < copies.Count; k++) Assert.True(depth[k - 1] <= depth[k]);
        return order;
    }

    private static Matrix4x4 Parent(string name) => name switch
    {
        "turned half round" => Matrix4x4.CreateRotationY(MathF.PI),
        "moved and scaled" => Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0f, 2f, 40f),
        _ => Matrix4x4.Identity,
    };

    // The camera at z = -10 looks along +z, so smaller world z is nearer. A parent turned half round puts the
    // largest local z nearest; moving the parent along the view or scaling it keeps the order.
    [Theory]
    [InlineData("none", new[] { 1, 3, 0, 2 })]
    [InlineData("turned half round", new[] { 2, 0, 3, 1 })]
    [InlineData("moved and scaled", new[] { 1, 3, 0, 2 })]
    public void Copies_go_nearest_first_where_their_parent_places_them(string parent, int[] expected)
    {
        Assert.Equal(expected, Order(Parent(parent), new Vector3(0f, 0f, -10f), Vector3.UnitZ, 2f, -4f, 5f, 0f));
    }

    [Fact]
    public void A_camera_looking_the_other_way_reverses_the_order()
    {
        Assert.Equal([2, 0, 3, 1], Order(Matrix4x4.Identity, new Vector3(0f, 0f, 10f), -Vector3.UnitZ, 2f, -4f, 5f, 0f));
    }
}
