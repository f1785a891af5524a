namespace Frosting;

/// <summary>The kinds of cake the levels stand on the table.</summary>
public enum CakeKind
{
    Round,
    Square,
    Heart,
    Tiered,
}
