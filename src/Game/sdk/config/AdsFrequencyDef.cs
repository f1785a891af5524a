namespace Kovalto;

/// <summary>Ad timing, in whole seconds except <see cref="NumOfRetry"/>; the game configuration carries one.</summary>
public sealed class AdsFrequencyDef
{
    /// <summary>Wait before the first banner request (0 = at once).</summary>
    public int DelayLoadBanner = 5;
    /// <summary>Wait before the first rewarded-video request.</summary>
    public int DelayLoadRV = 5;
    /// <summary>Wait before the first interstitial request.</summary>
    public int DelayLoadInt = 30;
    /// <summary>Cool-down after an interstitial closed before the next one is requested.</summary>
    public int Interstitial = 90;
    /// <summary>Wait before retrying a failed load.</summary>
    public int RetryTime = 10;
    /// <summary>Longer wait after a run of failed loads.</summary>
    public int WaitingTime = 10;
    /// <summary>Length of a run of failed loads.</summary>
    public int NumOfRetry = 3;
}
