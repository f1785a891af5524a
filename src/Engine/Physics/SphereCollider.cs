/*
 * Gives the physics body a sphere shape built from a local centre and radius; both setters mark
 * the geometry dirty, and AppendShapes turns the current values into a scaled shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kitchenette.Engine;

/// <summary>A sphere collider; under a non-uniform scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkGeometryDirty(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = MathF.Abs(value); MarkGeometryDirty(); }
    }

    internal override void AppendShapes(List<RigidBodyShape> into, in ShapePlacement place, bool forDynamicBody)
    {
        var s = place.Scale;
        // Only the radius takes the largest axis, while the centre scales per axis: radius 0.5
        // under scale (1, 3, 2) gives 1.5.
        float r = Positive(radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        into.Add(Place(new SphereShape(r), centerValue * s, Quaternion.Identity, place));
    }
}
