using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>The sandwich layers a line can hold.</summary>
public enum Layer
{
    Bread,
    Ham,
    Cheese,
    Lettuce,
    Tomato,
}

/// <summary>One line of pieces: its layers from the hand outwards.</summary>
public sealed class LaneSettings
{
    public required Layer[] Layers { get; init; }
    /// <summary>How many extra units of chute the line starts behind (lines of one level may land on different rows).</summary>
    public int Back { get; init; }
}

/// <summary>
/// A sliding tray of plates ('P') and bins ('B'), one cell per 1.6 units, under the landing row
/// <paramref name="Row"/> steps in front of the hands.
/// </summary>
public sealed class TraySettings
{
    public required string Cells { get; init; }
    public required int Row { get; init; }
    public float Travel { get; init; } = 1.6f;
    public float TimeMove { get; init; } = 1.5f;
    public Ease Easing { get; init; } = Ease.Linear;
    public bool StartRight { get; init; } = true;
}

/// <summary>The authored settings of one level.</summary>
public sealed class PressASandwichSettings
{
    public required string Name { get; init; }
    public required LaneSettings[] Lanes { get; init; }
    public required TraySettings[] Trays { get; init; }
    public float LaneSpacing { get; init; } = 1.6f;
    public bool Duck { get; init; }
    public string Accent { get; init; } = "#F2A541";

    public int RequireCount => Lanes.Sum(l => l.Layers.Length);

    private static readonly Layer[] Cheese = [Layer.Bread, Layer.Cheese, Layer.Bread];
    private static readonly Layer[] Club = [Layer.Bread, Layer.Ham, Layer.Lettuce, Layer.Bread];
    private static readonly Layer[] Blt = [Layer.Bread, Layer.Tomato, Layer.Bread];

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly PressASandwichSettings[] Levels =
    [
        // One line, one slow tray: learn that a press lands a layer a quarter of a second later.
        new()
        {
            Name = "PressASandwich_1",
            Lanes = [new() { Layers = Cheese }],
            Trays = [new() { Cells = "BPBPB", Row = 3, Travel = 2.4f, TimeMove = 2.6f }],
        },
        // Two lines over one tray with its plates in pairs: both lines must be over a pair at once, which only
        // happens near the ends of the tray's travel.
        new()
        {
            Name = "PressASandwich_2",
            Lanes = [new() { Layers = Club }, new() { Layers = Club }],
            Trays = [new() { Cells = "BPPBPPB", Row = 4, Travel = 2.4f, TimeMove = 2.2f, Easing = Ease.InOutSine }],
            Accent = "#7FB7BE",
        },
        // Three lines and a quick tray with a single row of plates: press as it passes the middle; the duck
        // celebrates.
        new()
        {
            Name = "PressASandwich_3",
            Lanes = [new() { Layers = Blt }, new() { Layers = Blt }, new() { Layers = Blt }],
            Trays = [new() { Cells = "BPPPB", Row = 3, Travel = 1.6f, TimeMove = 1.0f }],
            Duck = true,
            Accent = "#E07A5F",
        },
        // Lines of different lengths landing on two trays that slide against each other at different paces.
        new()
        {
            Name = "PressASandwich_4",
            Lanes = [new() { Layers = [Layer.Bread, Layer.Ham, Layer.Cheese, Layer.Bread] }, new() { Layers = [Layer.Bread, Layer.Lettuce, Layer.Tomato, Layer.Ham, Layer.Bread] }],
            LaneSpacing = 2.2f,
            Trays =
            [
                new() { Cells = "PBPBPB", Row = 4, Travel = 1.6f, TimeMove = 1.3f, Easing = Ease.InOutCubic },
                new() { Cells = "BPBPBP", Row = 5, Travel = 1.6f, TimeMove = 0.95f, StartRight = false },
            ],
            Accent = "#9C89B8",
        },
    ];
}
