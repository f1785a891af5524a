using Kitchenette;

namespace SliceBox;

/// <summary>The authored settings of one SliceBox level.</summary>
public sealed record SliceBoxSettings
{
    public required string Name { get; init; }
    public required FoodID Food { get; init; }
    /// <summary>Slices the fruit is built from; it is won after one cut fewer.</summary>
    public required int Slices { get; init; }
    /// <summary>Height of the whole fruit standing upright.</summary>
    public float Height { get; init; } = 2.3f;
    /// <summary>Drag gain of the fruit.</summary>
    public float MoveStrength { get; init; } = 1.8f;
    /// <summary>How far left of the blade the fruit's right side must be pulled before the next slice.</summary>
    public float ResetGap { get; init; } = 0.35f;
    /// <summary>Wash the dirty fruit before slicing.</summary>
    public bool Wash { get; init; }
    /// <summary>Coverage cells (of 100) that finish the wash.</summary>
    public int WashScore { get; init; } = 55;
    /// <summary>Radius of the hose's cleaning brush in texture units.</summary>
    public float BrushRadius { get; init; } = 0.09f;
    public float WashMoveStrength { get; init; } = 1.4f;
    /// <summary>Colour and opacity of the dirt.</summary>
    public string Dirt { get; init; } = "#66472AF7";
    public string Accent { get; init; } = "#7FC8A9";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly SliceBoxSettings[] Levels =
    [
        // A round orange in four thick rounds: three cuts to learn the push-and-pull.
        new() { Name = "SliceBox_1", Food = FoodID.Orange, Slices = 4, Height = 2.2f },
        // A muddy apple from the garden: hose it clean, then five rings.
        new() { Name = "SliceBox_2", Food = FoodID.Apple, Slices = 5, Height = 2.4f, Wash = true, WashScore = 50, Accent = "#F2A88B" },
        // A tall cucumber in eight thin rounds: many short strokes.
        new() { Name = "SliceBox_3", Food = FoodID.Cucumber, Slices = 8, Height = 3.2f, ResetGap = 0.3f, Accent = "#B7D36A" },
        // The return: a dusty kiwi, a narrow hose that must reach most of its fuzz, and a stiff carriage that
        // needs long pulls back past a wider gap before each of its seven slices.
        new() { Name = "SliceBox_4", Food = FoodID.Kiwi, Slices = 7, Height = 3.0f, MoveStrength = 1.25f, ResetGap = 0.9f,
            Wash = true, WashScore = 68, BrushRadius = 0.065f, WashMoveStrength = 1.1f, Dirt = "#C9C1B0F2", Accent = "#B9B4E8" },
    ];
}
