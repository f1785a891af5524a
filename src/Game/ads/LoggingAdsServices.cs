using Kovalto;

namespace Kitchenette;

/// <summary>Stand-in services that only log, until the tracking manager and the boot component take over.</summary>
public sealed class LoggingAdsServices : IAdsServices
{
    private const string Tag = "[MoPub Mediation]";

    public void SendEvent(string eventName, string? eventValue = null, string? level = null)
        => Logger.Info("Event " + eventName + " value=" + (eventValue ?? "") + " level=" + (level ?? ""), Tag);

    public void SendImpressionData(TrackingImpressionEvent eventData)
        => Logger.Info("Impression " + eventData.adUnitId + " revenue=" + eventData.revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture), Tag);

    public void MarkDirtyLTV() { }

    public string AdvertisingId => "";

    public string UserId => DeviceInfo.Existing?.kvUID ?? "";
}
