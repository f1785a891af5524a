using Kitchenette.Content;

namespace Frosting;

/// <summary>The authored settings of one level: its cake, its cream colours, how much cream it wants.</summary>
public sealed class FrostingSettings
{
    /// <summary>One cream colour of a level: the cream, and the bag it fills.</summary>
    public sealed record Cream(string Color, string Bag);

    /// <summary>One tier of a cake: its half-size and the height of its top.</summary>
    public sealed record Tier(float Half, float Top);

    /// <summary>How a cake looks: its outline, its tiers, its icing and the ribbon round its sides.</summary>
    public sealed record CakeDesign(CakeShape Shape, Tier[] Tiers, string Icing, string Ribbon);

    public required string Name { get; init; }
    public required CakeKind Cake { get; init; }
    public required Cream[] Creams { get; init; }
    public int RequireCream { get; init; } = 500;
    public float InputStrength { get; init; } = 1.5f;

    /// <summary>The cakes the levels stand on the table.</summary>
    public static readonly Dictionary<CakeKind, CakeDesign> Cakes = new()
    {
        [CakeKind.Round] = new(CakeShape.Round, [new(3.3f, 1.75f)], "#FCEBDD", "#FF8FB1"),
        [CakeKind.Square] = new(CakeShape.Square, [new(3.1f, 1.7f)], "#6B3E26", "#F2C14E"),
        [CakeKind.Heart] = new(CakeShape.Heart, [new(3.5f, 1.6f)], "#F7C6D0", "#E8334A"),
        [CakeKind.Tiered] = new(CakeShape.Round, [new(3.4f, 1.3f), new(2.1f, 2.7f)], "#DDF1FA", "#9F7BD6"),
    };

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly FrostingSettings[] Levels =
    [
        new()
        {
            Name = "Frosting_1",
            Cake = CakeKind.Round,
            RequireCream = 500,
            Creams = [new("#FF8FB1", "#FF6F9A"), new("#FFF3D6", "#F2D49B"), new("#9FE3C1", "#5FC79A")],
        },
        new()
        {
            Name = "Frosting_2",
            Cake = CakeKind.Square,
            RequireCream = 750,
            Creams = [new("#FFFFFF", "#D9DEE4"), new("#E8A85C", "#C97F2E"), new("#E0457B", "#B82C5C")],
        },
        new()
        {
            Name = "Frosting_3",
            Cake = CakeKind.Tiered,
            RequireCream = 950,
            Creams = [new("#C7A8F0", "#9F7BD6"), new("#FFE26E", "#F0BE2E"), new("#7CC8F2", "#3FA2D8"), new("#FF9EC4", "#F26FA2")],
        },
        new()
        {
            Name = "Frosting_4",
            Cake = CakeKind.Heart,
            RequireCream = 1150,
            // A twitchier bag: the same drag carries it further.
            InputStrength = 2f,
            Creams = [new("#E8334A", "#C21F36"), new("#FFFFFF", "#D9DEE4"), new("#F2C14E", "#D49A1C"), new("#6B3E26", "#4A2418")],
        },
    ];
}
