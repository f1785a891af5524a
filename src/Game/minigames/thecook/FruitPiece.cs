using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>A sliceable piece: the item it came from and its extents.</summary>
public sealed class FruitPiece : Behaviour
{
    public Fruit? BaseFruit;
    /// <summary>Extents of the piece (its fitted box times its scale).</summary>
    public Vector3 Size;
    public Rigidbody? Rigid;

    public float TotalSize => Size.X + Size.Y + Size.Z;
}
