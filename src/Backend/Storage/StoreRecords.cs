using System.Text.Json.Serialization;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Storage;

/// <summary>One authentication of a device.</summary>
public sealed record PlayerAuthentication(
    string KvUid,
    string AdvertisingId,
    string DeveloperDeviceId,
    string BundleId,
    string Platform,
    string Country,
    string Device,
    string OsVersion,
    long ReceivedMs);

/// <summary>Which tracking endpoint a batch came through.</summary>
public enum EventChannel
{
    General,
    CrossPromo,
}

/// <summary>One received batch of events with the device data of its message.</summary>
public sealed record EventBatch(
    EventChannel Channel,
    string KvUid,
    string BundleId,
    string Country,
    string Device,
    string Platform,
    string OsVersion,
    string SdkVersion,
    long ReceivedMs,
    IReadOnlyList<TrackingEvent> Events);

/// <summary>One ad-revenue impression.</summary>
public sealed record ImpressionRecord(TrackingImpressionEvent Impression, long ReceivedMs);

/// <summary>A device's push registration; a newer one for the same device and game replaces it.</summary>
public sealed record PushRegistration(
    string KvUid,
    string BundleId,
    string Platform,
    string Token,
    string Country,
    long ReceivedMs);

/// <summary>The pings a campaign's impression and click links receive.</summary>
public enum PromoPingKind
{
    Impression,
    Click,
}

/// <summary>The operator's summary, answered by GET /stats.</summary>
public sealed class BackendStats
{
    [JsonPropertyName("players")] public long Players { get; set; }
    [JsonPropertyName("events")] public long Events { get; set; }
    [JsonPropertyName("eventsByName")] public Dictionary<string, long> EventsByName { get; set; } = [];
    [JsonPropertyName("impressions")] public long Impressions { get; set; }
    [JsonPropertyName("pushRegistrations")] public long PushRegistrations { get; set; }
    [JsonPropertyName("revenue")] public double Revenue { get; set; }
    [JsonPropertyName("authentications")] public long Authentications { get; set; }
    [JsonPropertyName("promoImpressions")] public long PromoImpressions { get; set; }
    [JsonPropertyName("promoClicks")] public long PromoClicks { get; set; }
}

/// <summary>A count over one time bucket.</summary>
public readonly record struct TimeBucket(long StartMs, long Count, double Sum);

/// <summary>What the dashboard shows beyond the summary.</summary>
public sealed record DashboardData(
    BackendStats Stats,
    long BucketMs,
    IReadOnlyList<TimeBucket> EventsOverTime,
    IReadOnlyList<TimeBucket> RevenueByDay,
    IReadOnlyList<KeyValuePair<string, long>> EventsByConfiguration);
