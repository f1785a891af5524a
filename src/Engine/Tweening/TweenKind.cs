namespace Kitchenette.Engine;

/// <summary>What a <see cref="Tweener"/> animates and how it reads and writes it.</summary>
internal enum TweenKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
    /// <summary>The alpha of a colour read and written through a getter and setter.</summary>
    Alpha,
    ColorTarget,
    AlphaTarget,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Euler,
    LocalEuler,
    Rotation,
    LocalRotation,
    Scale,
    ScaleAxis,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
}
