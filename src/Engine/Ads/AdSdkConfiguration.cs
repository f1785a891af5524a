namespace Kitchenette.Engine;

/// <summary>What the game hands the ad network when it starts it.</summary>
public sealed class AdSdkConfiguration
{
    /// <summary>Any ad unit of the application; the network uses it to identify the application.</summary>
    public string AdUnitId { get; init; } = "";

    /// <summary>Log every request and notification of the network at information level.</summary>
    public bool Verbose { get; init; }
}
