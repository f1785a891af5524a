namespace SoapCutting;

/// <summary>The outline of a soap bar seen from above.</summary>
public enum SoapShape
{
    /// <summary>A plain rectangular bar.</summary>
    Bar,
    /// <summary>An oval cake of soap.</summary>
    Oval,
    /// <summary>A rounded square, like a pebble.</summary>
    Pebble,
}

/// <summary>The toy hidden inside the bar.</summary>
public enum ToyKind
{
    Duck,
    Fish,
    Robot,
    Star,
}

/// <summary>The authored settings of one soap cutting level.</summary>
public sealed class SoapCuttingSettings
{
    public required string Name { get; init; }
    /// <summary>Rows of blocks from the dish up.</summary>
    public required int Rows { get; init; }
    /// <summary>Blocks across the blade and along the knife's line.</summary>
    public int Across { get; init; } = 4;
    public int Along { get; init; } = 8;
    public SoapShape Shape { get; init; } = SoapShape.Bar;
    /// <summary>Share of a row's blocks that must be cut before the rest of it pops.</summary>
    public float PassShare { get; init; } = 0.8f;
    public ToyKind Toy { get; init; } = ToyKind.Duck;
    /// <summary>Soap colours, bottom row first; the last one repeats for the rows above.</summary>
    public required string[] Colors { get; init; }
    public string Accent { get; init; } = "#8FC9B9";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly SoapCuttingSettings[] Levels =
    [
        new() { Name = "SoapCutting_1", Rows = 3, Across = 4, Along = 7, Shape = SoapShape.Bar, PassShare = 0.8f, Toy = ToyKind.Duck, Colors = ["#F7B7C8"] },
        new() { Name = "SoapCutting_2", Rows = 4, Shape = SoapShape.Oval, PassShare = 0.85f, Toy = ToyKind.Fish, Colors = ["#A8E6CF", "#DFF7EC"], Accent = "#F4B6A6" },
        new() { Name = "SoapCutting_3", Rows = 4, Shape = SoapShape.Pebble, PassShare = 0.85f, Toy = ToyKind.Robot, Colors = ["#C9B6F2", "#B6D8F2", "#F2E6B6", "#F2C1B6"], Accent = "#B9B4E8" },
        // The harder return: a tall bar of six layers, and nearly every block of a row has to be shaved.
        new() { Name = "SoapCutting_4", Rows = 6, Across = 5, Shape = SoapShape.Bar, PassShare = 0.95f, Toy = ToyKind.Star, Colors = ["#F6C453", "#FBE3A1", "#F6C453", "#FBE3A1", "#F6C453", "#FBE3A1"], Accent = "#F2C14E" },
    ];
}
