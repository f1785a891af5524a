/*
 * Carries one impression's data as plain fields with no logic;
 * KovaltoAdsServices.SendImpressionData passes the instance on to TrackingManager as it is, so
 * values must be filled in before that call.
 */
namespace Kovalto;

/// <summary>Body of "tracking/impression": one ad-revenue impression, filled by the ad wrapper.</summary>
public sealed class TrackingImpressionEvent
{
    public string adUnitId = "";
    public string adUnitName = "";
    public string adUnit = "";
    public string currency = "";
    public double revenue;
    public string adNetwork = "";
    public string placement = "";
    public int adgroupPriority;
    public string country = "";
    public string precision = "";
    public int impressions;
    public string date = "";
    public double timestamp;
    /// <summary>
    /// KovaltoAdsServices offers the ad wrapper DeviceInfo's AdvertisingID, and its KVUID as the
    /// user id.
    /// </summary>
    public string advertisingId = "";
    public string advertisingIdType = "";
    public string userId = "";
    public string mediation = "";
    public string platform = "";
    public string bundleId = "";
}
