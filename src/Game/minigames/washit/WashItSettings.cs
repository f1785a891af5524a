using Kitchenette;

namespace WashIt;

/// <summary>The authored settings of one washing level.</summary>
public sealed class WashItSettings
{
    public required string Name { get; init; }
    public required FoodID Food { get; init; }
    /// <summary>Coverage cells (of the 10 × 10 grid) that complete the wash.</summary>
    public required int MaxScore { get; init; }
    /// <summary>Degrees per second the fruit turns on its stand or hook, so every side comes round to the hose.</summary>
    public float Spin { get; init; } = 24f;
    /// <summary>Whether the fruit hangs from a hook and drifts along a random straight path.</summary>
    public bool Drift { get; init; }
    public float DriftSeconds { get; init; } = 5f;
    public float DriftHorizontal { get; init; } = 0.9f;
    public float DriftVertical { get; init; } = 1.1f;
    /// <summary>Colour of the dirt and how thickly it covers the fruit.</summary>
    public string Dirt { get; init; } = "#6B4A2B";
    public float DirtOpacity { get; init; } = 0.92f;
    public string Accent { get; init; } = "#8FC9B9";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly WashItSettings[] Levels =
    [
        new() { Name = "WashIt_1", Food = FoodID.Apple, MaxScore = 45, Spin = 22f },
        new() { Name = "WashIt_2", Food = FoodID.Tomato, MaxScore = 55, Spin = 28f, Dirt = "#5A4632", Accent = "#F4B6A6" },
        new() { Name = "WashIt_3", Food = FoodID.Pear, MaxScore = 50, Spin = 20f, Drift = true, DriftSeconds = 5f, Dirt = "#4E3B26", Accent = "#B9B4E8" },
        // The harder return: a faster, wider drift, a quicker turn and more of the fruit to reach.
        new() { Name = "WashIt_4", Food = FoodID.Pomegranate, MaxScore = 64, Spin = 34f, Drift = true, DriftSeconds = 3.4f, DriftHorizontal = 1.2f, DriftVertical = 1.4f, Dirt = "#3F3022", DirtOpacity = 0.97f, Accent = "#F2C14E" },
    ];
}
