using Kitchenette;

namespace FoodMatchingGame;

/// <summary>The authored settings of one level.</summary>
public sealed class FoodMatchingSettings
{
    public required string Name { get; init; }
    /// <summary>Foods that come in pairs; each pair is one point.</summary>
    public required FoodID[] Pairs { get; init; }
    /// <summary>Foods that come alone: they never pair and only clog a holder.</summary>
    public FoodID[] Decoys { get; init; } = [];
    public int Holders { get; init; } = 1;
    public string Accent { get; init; } = "#E07A5F";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly FoodMatchingSettings[] Levels =
    [
        // Two pairs and one lone lemon, one holder.
        new() { Name = "FoodMatching_1", Pairs = [FoodID.Apple, FoodID.Orange], Decoys = [FoodID.Lemon] },
        // Three pairs, two decoys, two holders to work with.
        new() { Name = "FoodMatching_2", Pairs = [FoodID.Kiwi, FoodID.Tomato, FoodID.Pear], Decoys = [FoodID.Apple, FoodID.Avocado], Holders = 2, Accent = "#81B29A" },
        // Four pairs among look-alikes: a lone orange beside the lemons, a lone pear beside the avocados.
        new() { Name = "FoodMatching_3", Pairs = [FoodID.Lemon, FoodID.Avocado, FoodID.Banana, FoodID.Pomegranate], Decoys = [FoodID.Orange, FoodID.Pear, FoodID.Kiwi], Holders = 2, Accent = "#F2CC8F" },
        // One holder for a big heap: every wrong drop throws the last food back.
        new() { Name = "FoodMatching_4", Pairs = [FoodID.Apple, FoodID.Tomato, FoodID.Carrot, FoodID.Cucumber, FoodID.PineApple], Decoys = [FoodID.Orange, FoodID.Lemon, FoodID.Pear, FoodID.Kiwi], Accent = "#9C89B8" },
    ];
}
