using System.Numerics;

namespace ArrangeGame;

/// <summary>One arrange room: how it is lit and seen, and the builder that furnishes and disarranges it.</summary>
internal sealed record ArrangeSettings(RoomLook Look, Action<Room> Furnish)
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The authored rooms, easiest first; the n-th is the level "Arrange_n".</summary>
    public static readonly ArrangeSettings[] Levels =
    [
        new(new(V(0, 8.6f, -19f), V(0, 3.7f, 1f), 42f, V(48f, -28f, 0), "#BFE0F5", "#FFF3E6", "#F6E1D3", SunIntensity: 1.0f), ArrangeLevels.KitchenCounter),
        new(new(V(0, 17.5f, -10.5f), V(0, 0, 0.4f), 40f, V(55f, -35f, 0), "#CFE6F7", "#FFF4EA", "#F3E2D6", AmbientIntensity: 0.65f), ArrangeLevels.DiningTable),
        new(new(V(0, 9.0f, -20.5f), V(0, 5.0f, 1f), 42f, V(40f, -25f, 0), "#D4ECF5", "#F7FBFC", "#E7EEF2", AmbientSky: "#E2EEF8", AmbientGround: "#C3B8B2", AmbientIntensity: 0.68f), ArrangeLevels.BathroomShelf),
        new(new(V(0, 13.6f, -10.6f), V(0, 0, 0.45f), 42f, V(58f, -40f, 0), "#8CC8F2", "#E9F6FF", "#CFE9C9", AmbientSky: "#D9ECFF", AmbientGround: "#9FC48A", AmbientIntensity: 0.66f, SunColor: "#FFF6E0", SunIntensity: 1.05f), ArrangeLevels.Picnic),
        new(new(V(0, 12.2f, -20f), V(0, 6.7f, 1f), 42f, V(42f, -22f, 0), "#FFE3C7", "#FFF6EC", "#F5E0CF", AmbientSky: "#FBEFE4", AmbientGround: "#C9AE98", AmbientIntensity: 0.64f, SunColor: "#FFF1DD"), ArrangeLevels.BakeryDisplay),
    ];
}

/// <summary>How a room is lit and seen.</summary>
internal sealed record RoomLook(
    Vector3 CameraPosition,
    Vector3 LookAt,
    float FieldOfView,
    Vector3 SunEuler,
    string SkyTop,
    string SkyHorizon,
    string SkyBottom,
    string AmbientSky = "#DCE6F5",
    string AmbientGround = "#B8A79A",
    float AmbientIntensity = 0.62f,
    string SunColor = "#FFF3E3",
    float SunIntensity = 0.95f,
    float ShadowStrength = 0.55f);
