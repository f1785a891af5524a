namespace Kitchenette.Engine;

/// <summary>Running totals of what the network delivered in this run (for reports and tests).</summary>
public sealed class AdNetworkStats
{
    /// <summary>Banner loaded notifications, refreshes included.</summary>
    public int BannersLoaded { get; internal set; }
    public int InterstitialsShown { get; internal set; }
    public int RewardedShown { get; internal set; }
    public int RewardsGranted { get; internal set; }
    public int Clicks { get; internal set; }
    public int Impressions { get; internal set; }
    public int LoadFailures { get; internal set; }
    public int PlayFailures { get; internal set; }
    public int Expired { get; internal set; }
    /// <summary>Publisher revenue of every impression reported.</summary>
    public double Revenue { get; internal set; }
}
