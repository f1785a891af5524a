/*
 * Holds one impression's values in public fields with no logic or checks of its own, so whoever
 * fills it answers for their consistency; renaming or moving a field changes the JSON.
 */
namespace Kovalto;

/// <summary>One ad-revenue impression as the tracking backend receives it (JSON members in this order).</summary>
[Serializable]
public class TrackingImpressionEvent
{
    /// <summary>
    /// Text fields start empty, not null, so one left unset still holds a string.
    /// </summary>
    public string adUnitId = "";
    public string adUnitName = "";
    public string adUnit = "";
    public string currency = "";
    /// <summary>
    /// Left unset, this reads 0, the same as a real zero.
    /// </summary>
    public double revenue;
    public string adNetwork = "";
    public string placement = "";
    public int adgroupPriority;
    public string country = "";
    public string precision = "";
    public int impressions;
    public string date = "";
    public double timestamp;
    public string advertisingId = "";
    public string advertisingIdType = "";
    public string userId = "";
    public string mediation = "";
    public string platform = "";
    public string bundleId = "";
}
