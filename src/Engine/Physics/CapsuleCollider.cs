using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kitchenette.Engine;

/// <summary>
/// A capsule collider: a cylinder with half-sphere caps. <see cref="height"/> is the full length including the
/// caps, along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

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

    public float height
    {
        get => heightValue;
        set { heightValue = MathF.Abs(value); MarkGeometryDirty(); }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The direction is 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            MarkGeometryDirty();
        }
    }

    internal override void AppendShapes(List<RigidBodyShape> into, in ShapePlacement place, bool forDynamicBody)
    {
        var s = place.Scale;
        float axisScale = directionValue == 0 ? s.X : directionValue == 1 ? s.Y : s.Z;
        float radial = directionValue == 0 ? MathF.Max(s.Y, s.Z) : directionValue == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = Positive(radiusValue * radial);
        float length = MathF.Max(0f, heightValue * axisScale - 2f * r);
        // The primitive lies along its local y; turn it onto the chosen axis.
        var turn = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, length), centerValue * s, turn, place));
    }
}
