using Kitchenette;

namespace Kovalto;

/// <summary>What the ad wrapper needs, served by the service layer: tracking, impressions and the device identity.</summary>
public sealed class KovaltoAdsServices : IAdsServices
{
    private readonly Action? markDirtyLTV;

    /// <param name="markDirtyLTV">the boot's reaction to a change of the accumulated ad revenue.</param>
    public KovaltoAdsServices(Action? markDirtyLTV = null) => this.markDirtyLTV = markDirtyLTV;

    public void SendEvent(string eventName, string? eventValue = null, string? level = null)
        => TrackingManager.Instance.SendEvent(eventName, eventValue, level);

    public void SendImpressionData(TrackingImpressionEvent eventData) => TrackingManager.Instance.SendImpressionData(eventData);

    public void MarkDirtyLTV() => markDirtyLTV?.Invoke();

    public string AdvertisingId => DeviceInfo.Instance.AdvertisingID;

    public string UserId => DeviceInfo.Instance.KVUID;
}
