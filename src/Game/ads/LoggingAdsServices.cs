using Kovalto;

namespace Kitchenette;

/// <summary>Tracking that only logs, until the tracking manager and the boot component take over; identity from <see cref="DeviceInfo"/>.</summary>
public sealed class LoggingAdsServices : IAdsServices
{
    private const string Tag = "[MoPub Mediation]";

    public void SendEvent(string eventName, string? eventValue = null, string? level = null)
        => Logger.Info("Event " + eventName + " value=" + (eventValue ?? "") + " level=" + (level ?? ""), Tag);

    public void SendImpressionData(TrackingImpressionEvent eventData)
        => Logger.Info("Impression " + eventData.adUnitId + " revenue=" + eventData.revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture), Tag);

    public void MarkDirtyLTV() { }

    public string AdvertisingId => DeviceInfo.Existing?.AdvertisingID ?? "";

    public string UserId => DeviceInfo.Existing?.KVUID ?? "";
}
