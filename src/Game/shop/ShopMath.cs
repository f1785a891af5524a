using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Angles in degrees about the vertical axis, as the showcase turns its camera, character and pet.</summary>
public static class ShopMath
{
    /// <summary>Heading of a horizontal vector: 0 along +z, 90 along +x.</summary>
    public static float Heading(float x, float z) => MathF.Atan2(x, z) * Mathf.Rad2Deg;

    public static float Heading(System.Numerics.Vector3 v) => Heading(v.X, v.Z);

    /// <summary>Moves an angle towards another along the shorter arc by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = Mathf.DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return Mathf.MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Floating-point remainder with the sign of the dividend.</summary>
    public static float Mod(float value, float divisor) => value % divisor;
}
