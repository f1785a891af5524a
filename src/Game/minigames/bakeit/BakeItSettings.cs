using Kitchenette.Content;
using TimeTapGauge;

namespace BakeIt;

/// <summary>The authored settings of one level: its pan, how much of it to cover, its batter and pan colours and its gauge.</summary>
public sealed class BakeItSettings
{
    public required string Name { get; init; }
    public required CakeShape Shape { get; init; }
    /// <summary>Share of the pan to cover before the bake button shows.</summary>
    public float CoverShare { get; init; } = 0.9f;
    public required TimeTapSettings Gauge { get; init; }
    public string Batter { get; init; } = "#FBEFC8";
    public string PanCold { get; init; } = "#C9CED6";
    public string PanHot { get; init; } = "#F2633F";
    /// <summary>Grid spacing: half the distance between two dots.</summary>
    public float Spacing { get; init; } = 0.08f;
    public float BakedScale { get; init; } = 1.22f;
    public float BakedMoveY { get; init; } = 0.45f;

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly BakeItSettings[] Levels =
    [
        new()
        {
            Name = "BakeIt_1",
            Shape = CakeShape.Round,
            CoverShare = 0.85f,
            Gauge = new(95f, -95f, 1.5f, new(-48f, 48f), new(-26f, 26f)),
        },
        new()
        {
            Name = "BakeIt_2",
            Shape = CakeShape.Square,
            CoverShare = 0.9f,
            Batter = "#C98F63",
            PanCold = "#B7BCC4",
            Gauge = new(95f, -95f, 1.15f, new(-40f, 44f), new(-14f, 20f)),
        },
        new()
        {
            Name = "BakeIt_3",
            Shape = CakeShape.Heart,
            CoverShare = 0.9f,
            Batter = "#F9C9CF",
            PanCold = "#E9C7A6",
            BakedScale = 1.26f,
            Gauge = new(100f, -100f, 1.05f, new(22f, 90f), new(46f, 76f)),
        },
        new()
        {
            Name = "BakeIt_4",
            Shape = CakeShape.Ring,
            CoverShare = 0.93f,
            Batter = "#FFE58A",
            PanCold = "#D8B46A",
            BakedScale = 1.3f,
            BakedMoveY = 0.6f,
            Gauge = new(100f, -100f, 0.85f, new(-96f, -44f), new(-86f, -64f)),
        },
    ];
}
