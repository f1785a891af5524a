namespace Kitchenette;

/// <summary>
/// Ad timing: the delays before the first request of each format, the interstitial cool-down and the
/// retry schedule of failed loads. Whole seconds, except <see cref="NumOfRetry"/>. The game configuration
/// carries one that replaces the values below at start-up.
/// </summary>
[Serializable]
public class AdsFrequencyDef
{
    /// <summary>Wait before the first banner request (0: request at once).</summary>
    public int DelayLoadBanner = 5;
    /// <summary>Wait before the first rewarded-video request.</summary>
    public int DelayLoadRV = 5;
    /// <summary>Wait before the first interstitial request.</summary>
    public int DelayLoadInt = 30;
    /// <summary>Cool-down after an interstitial has closed (or expired) before the next one is requested.</summary>
    public int Interstitial = 90;
    /// <summary>Wait before retrying a failed load.</summary>
    public int RetryTime = 10;
    /// <summary>Longer wait after a run of failed loads.</summary>
    public int WaitingTime = 10;
    /// <summary>Length of a run of failed loads.</summary>
    public int NumOfRetry = 3;
}
