using System.Numerics;

namespace SkewBarbecue;

/// <summary>What slides along a row: barbecue food, or something that has no business on a grill.</summary>
public enum Slider
{
    Meat,
    Sausage,
    RedPepper,
    GreenPepper,
    Mushroom,
    Tomato,
    Sponge,
    RubberDuck,
    Nut,
}

/// <summary>The authored settings of one level.</summary>
public sealed class SkewBarbecueSettings
{
    public required string Name { get; init; }
    /// <summary>The rows from the skewer's side of the grill outwards.</summary>
    public required Slider[] Rows { get; init; }
    public required int Require { get; init; }
    public Vector2 RandomTimeAt0 { get; init; } = new(0.3f, 0.7f);
    /// <summary>How far in from the grill's side edges an item may start (a small value keeps all of them fast).</summary>
    public float RandomXLength { get; init; } = 1.5f;
    public string Accent { get; init; } = "#E07A5F";

    public static bool IsFood(Slider s) => s < Slider.Sponge;

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly SkewBarbecueSettings[] Levels =
    [
        // Slow rows, a single sponge among the food.
        new()
        {
            Name = "SkewBarbecue_1",
            Rows = [Slider.Meat, Slider.RedPepper, Slider.Sponge, Slider.Mushroom, Slider.Meat],
            Require = 3,
            RandomTimeAt0 = new(0.7f, 1.1f),
        },
        // Two foreign objects, quicker rows.
        new()
        {
            Name = "SkewBarbecue_2",
            Rows = [Slider.Sausage, Slider.RubberDuck, Slider.GreenPepper, Slider.Tomato, Slider.Sponge, Slider.Meat],
            Require = 4,
            RandomTimeAt0 = new(0.5f, 0.9f),
            Accent = "#81B29A",
        },
        // As many foreign objects as food spare: most thrusts must slip between two of them.
        new()
        {
            Name = "SkewBarbecue_3",
            Rows = [Slider.Nut, Slider.Meat, Slider.Sponge, Slider.Mushroom, Slider.RubberDuck, Slider.Sausage, Slider.RedPepper],
            Require = 4,
            RandomTimeAt0 = new(0.35f, 0.65f),
            RandomXLength = 1f,
            Accent = "#F2CC8F",
        },
        // Every food is needed and the nearest rows are all hazards: each thrust has to cross them first.
        new()
        {
            Name = "SkewBarbecue_4",
            Rows = [Slider.Sponge, Slider.Nut, Slider.Meat, Slider.RubberDuck, Slider.GreenPepper, Slider.Tomato, Slider.Sausage, Slider.Mushroom],
            Require = 5,
            RandomTimeAt0 = new(0.3f, 0.55f),
            RandomXLength = 0.8f,
            Accent = "#9C89B8",
        },
    ];
}
