namespace BakeIt;

/// <summary>One column of the pour grid: <c>Rows[x].Point[z]</c>.</summary>
public sealed class SphereRow
{
    public ASpherePoint[] Point = [];

    public ASpherePoint this[int z] => Point[z];
}

/// <summary>A pour grid point: whether it can still take a dot (points off the pan's shape start false).</summary>
public sealed class ASpherePoint
{
    public bool IsValid;
    public object? Sphere;
}
