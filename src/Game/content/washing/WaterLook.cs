using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Washing;

/// <summary>How a hose's water looks: the stream's tint, how its texture runs, and the splash where it lands.</summary>
public sealed record WaterLook
{
    public required Texture2D Texture { get; init; }
    public Color Tint { get; init; } = Color.white;
    /// <summary>Texture repeats a second and per unit of stream length.</summary>
    public required float Speed { get; init; }
    public required float UVScale { get; init; }
    public required ParticleLook Splash { get; init; }
    public required Color FoamColor { get; init; }
    public int FoamSegments { get; init; } = 12;
    public Vector3 FoamScale { get; init; } = Vector3.One;
}
