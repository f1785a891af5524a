namespace Kitchenette.Engine;

/// <summary>
/// What the network reports about one paid impression. Any member may be missing; an impression
/// whose members are all missing is empty.
/// </summary>
public sealed class AdImpressionData
{
    public string? AdUnitId { get; init; }
    public string? AdUnitName { get; init; }
    /// <summary>"Banner", "Fullscreen" or "Rewarded Video".</summary>
    public string? AdUnitFormat { get; init; }
    public string? ImpressionId { get; init; }
    public string? Currency { get; init; }
    /// <summary>What the publisher earns for this impression, in <see cref="Currency"/>.</summary>
    public double? PublisherRevenue { get; init; }
    public string? AdGroupId { get; init; }
    public string? AdGroupName { get; init; }
    public string? AdGroupType { get; init; }
    public int? AdGroupPriority { get; init; }
    /// <summary>Two-letter country code, upper case.</summary>
    public string? Country { get; init; }
    /// <summary>"publisher_defined", "exact" or "estimated".</summary>
    public string? Precision { get; init; }
    public string? NetworkName { get; init; }
    public string? NetworkPlacementId { get; init; }

    public bool IsEmpty =>
        string.IsNullOrEmpty(AdUnitId) && string.IsNullOrEmpty(AdUnitName) && string.IsNullOrEmpty(AdUnitFormat)
        && string.IsNullOrEmpty(ImpressionId) && string.IsNullOrEmpty(Currency) && PublisherRevenue == null
        && string.IsNullOrEmpty(AdGroupId) && string.IsNullOrEmpty(AdGroupName) && string.IsNullOrEmpty(AdGroupType)
        && AdGroupPriority == null && string.IsNullOrEmpty(Country) && string.IsNullOrEmpty(Precision)
        && string.IsNullOrEmpty(NetworkName) && string.IsNullOrEmpty(NetworkPlacementId);
}
