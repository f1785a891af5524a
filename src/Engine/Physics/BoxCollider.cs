using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kitchenette.Engine;

/// <summary>A box collider: <see cref="size"/> is the full size in local units, <see cref="center"/> its middle.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkGeometryDirty(); }
    }

    /// <summary>Full size along local x, y and z; a zero axis makes a flat box.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = Vector3.Abs(value); MarkGeometryDirty(); }
    }

    internal override void AppendShapes(List<RigidBodyShape> into, in ShapePlacement place, bool forDynamicBody)
    {
        var s = place.Scale;
        var box = new BoxShape(Positive(sizeValue.X * s.X), Positive(sizeValue.Y * s.Y), Positive(sizeValue.Z * s.Z));
        into.Add(Place(box, centerValue * s, Quaternion.Identity, place));
    }
}
