using System.Numerics;

namespace TheCook;

/// <summary>Where things stand in a cooking level (the level object sits at the origin, unturned).</summary>
internal static class CookLayout
{
    public const float BoardTop = 0.33f;
    public const float CounterTop = BoardTop - 1.2f;

    /// <summary>The cutting area: x and z of its corner, width and depth; it matches the knife's travel limits.</summary>
    public static readonly Vector4 CutArea = new(-7.66f, 14.83f, 19.46f, 17.39f);
    public static readonly Vector3 BoardCentre = new(2.07f, BoardTop, 23.53f);
    public static readonly Vector3 BoardSize = new(25f, 1.2f, 22.5f);
    public static float BoardFront => BoardCentre.Z - BoardSize.Z / 2f;

    public static readonly Vector3 DrawerInner = new(18.5f, 4.2f, 13f);
    public const float DrawerWall = 0.45f;
    /// <summary>The open drawer's floor centre; it slides in along z by <see cref="DrawerTravel"/>.</summary>
    public static readonly Vector3 DrawerOpen = new(2.07f, -8.4f, -14.8f);
    public const float DrawerTravel = 14.4f;
    public const float CabinetFront = -7f;

    public static readonly Vector3 PanPosition = new(2.07f, CounterTop, 3.2f);
    public const float PanRadius = 8.4f;
    public const float PanHeight = 1.6f;

    public const float KnifeTipX = -4.9f;
    public const float KnifeHeelX = 4.6f;
    public const float KnifeRaised = 4.4f;

    public const float BombRadius = 1.3f;
    public static readonly Vector2 BombEdge1Top = new(-16f, 17.5f), BombEdge1End = new(-13.5f, 30f);
    public static readonly Vector2 BombEdge2Top = new(17.5f, 17.5f), BombEdge2End = new(20f, 30f);

    /// <summary>The camera looks down at this pitch in both phases; it only moves.</summary>
    public const float CameraPitch = 42f;
    public const float CameraFov = 58f;
    public static readonly Vector3 SelectLookAt = new(2.07f, -5.5f, -6.5f);
    public const float SelectDistance = 37f;
    public static readonly Vector3 CutLookAt = new(2.07f, BoardTop, 20.5f);
    public const float CutDistance = 35f;

    public static Vector3 CameraAt(Vector3 lookAt, float distance)
    {
        float p = CameraPitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(p), MathF.Cos(p));
        return lookAt - forward * distance;
    }
}
