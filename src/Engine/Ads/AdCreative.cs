/*
 * Holds the fixed table of invented ads, AdCreative.All, that the simulated network can show. Each
 * entry bundles the texts, the colours and the AdIcon that one ad needs. All members are required
 * and init-only, so an entry missing one does not compile and a finished entry does not change.
 */
namespace Kitchenette.Engine;

/// <summary>The picture an ad is drawn from: a made-up game advertised by a made-up studio.</summary>
internal sealed class AdCreative
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required string Tagline { get; init; }
    public required string CallToAction { get; init; }
    public required string Studio { get; init; }
    /// <summary>The mediated network said to have served it.</summary>
    public required string Network { get; init; }
    /// <summary>
    /// Belongs to the ad, not to its network: the two "Pebble Ads" entries have 3 and 4.
    /// </summary>
    public required int Priority { get; init; }
    public required float Rating { get; init; }
    public required AdIcon Icon { get; init; }
    /// <summary>Colours as 0xRRGGBB: background top and bottom, accent (button), ink (text on the background).</summary>
    public required uint Top { get; init; }
    /// <summary>
    /// Like Top, it leaves the highest byte zero and so carries no opacity: 0xFF6FB5 is red 255,
    /// green 111, blue 181.
    /// </summary>
    public required uint Bottom { get; init; }
    public required uint Accent { get; init; }
    /// <summary>
    /// Has to stand out against both Top and Bottom. The pale "Pocket Patisserie" background takes
    /// the dark 0x5A2340, while the other entries use white.
    /// </summary>
    public required uint Ink { get; init; }

    /// <summary>
    /// Built once and shared by all readers, so treat the array as read-only: readonly protects the
    /// reference, not the elements.
    /// </summary>
    public static readonly AdCreative[] All =
    [
        new()
        {
            // Ids differ between entries; nothing checks this, so keep a new one distinct.
            Id = "gem-garden-07", Title = "Gem Garden", Tagline = "Match gems, grow a garden!", CallToAction = "PLAY FREE",
            Studio = "Petalpop Games", Network = "Brightside Media", Priority = 2, Rating = 4.8f, Icon = AdIcon.Gem,
            Top = 0x8E44F0, Bottom = 0xFF6FB5, Accent = 0xFFD23F, Ink = 0xFFFFFF,
        },
        new()
        {
            Id = "tugboat-tales-03", Title = "Tugboat Tales", Tagline = "Tow giant ships across a stormy bay", CallToAction = "INSTALL",
            Studio = "Harbour Owl", Network = "Pebble Ads", Priority = 3, Rating = 4.6f, Icon = AdIcon.Boat,
            Top = 0x1E88E5, Bottom = 0x26C6DA, Accent = 0xFF7043, Ink = 0xFFFFFF,
        },
        new()
        {
            Id = "pocket-patisserie-12", Title = "Pocket Patisserie", Tagline = "Bake, frost and run your own cafe", CallToAction = "PLAY NOW",
            Studio = "Sugarloaf Studio", Network = "Lumen Exchange", Priority = 1, Rating = 4.9f, Icon = AdIcon.Cupcake,
            Top = 0xFFB3C7, Bottom = 0xFFF1D6, Accent = 0xE5397A, Ink = 0x5A2340,
        },
        new()
        {
            Id = "sky-sheep-21", Title = "Sky Sheep", Tagline = "Bounce fluffy sheep over the clouds", CallToAction = "GET IT",
            Studio = "Woolly Mammoth", Network = "Brightside Media", Priority = 2, Rating = 4.7f, Icon = AdIcon.Sheep,
            Top = 0x6EC6FF, Bottom = 0x9CCC65, Accent = 0x43A047, Ink = 0xFFFFFF,
        },
        new()
        {
            Id = "rocket-rally-05", Title = "Rocket Rally", Tagline = "Race your rocket to the moon!", CallToAction = "LAUNCH",
            Studio = "Orbit Kids", Network = "Pebble Ads", Priority = 4, Rating = 4.5f, Icon = AdIcon.Rocket,
            Top = 0x1A1446, Bottom = 0x5C2A9D, Accent = 0xFF9800, Ink = 0xFFFFFF,
        },
    ];
}

/// <summary>
/// Names the picture of an ad; each value is used by exactly one entry of AdCreative.All.
/// </summary>
internal enum AdIcon
{
    Gem,
    Boat,
    Cupcake,
    Sheep,
    Rocket,
}
