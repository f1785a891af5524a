using System.Globalization;
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.Normalized();
    }

    public Vector3 origin;

    /// <summary>Unit direction; a zero vector stays zero.</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = value.Normalized();
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public readonly bool Equals(Ray other) => origin == other.origin && dir == other.dir;
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(origin, dir);
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "Origin: ({0:F2}, {1:F2}, {2:F2}), Dir: ({3:F3}, {4:F3}, {5:F3})",
            origin.X, origin.Y, origin.Z, dir.X, dir.Y, dir.Z);
}
