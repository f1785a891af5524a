using System.Text.Json.Serialization;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Storage;

/// <summary>
/// One authentication of a device. <paramref name="PresentedSecretHash"/> is the hash of the secret
/// the device sent (null when it sent none); <paramref name="IssuedSecretHash"/> the hash of a new
/// secret, stored when the device gets one with this answer.
/// </summary>
public sealed record PlayerAuthentication(
    string KvUid,
    string AdvertisingId,
    string DeveloperDeviceId,
    string BundleId,
    string Platform,
    string Country,
    string Device,
    string OsVersion,
    long ReceivedMs,
    byte[]? PresentedSecretHash,
    byte[] IssuedSecretHash);

/// <summary>What an authentication did.</summary>
public enum AuthenticationOutcome
{
    /// <summary>A device not known before; the issued secret is its own.</summary>
    Created,
    /// <summary>A known device whose secret was not yet in use; the issued secret replaces it.</summary>
    SecretIssued,
    /// <summary>A known device that presented its secret; nothing new is issued.</summary>
    Confirmed,
    /// <summary>The id belongs to a device that uses its secret, and the request did not carry it.</summary>
    Refused,
}

/// <summary>The stored secret of a device: its hash, and whether the device has used it since.</summary>
public sealed record DeviceSecret(byte[]? Hash, bool Confirmed);

/// <summary>One piece of published content ("config.json", "images/NAME.png", …) with its version.</summary>
public sealed record PublishedContent(long Version, string Name, byte[] Body, long PublishedMs);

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

/// <summary>The one rule both stores apply when a device authenticates.</summary>
public static class DeviceSecretRules
{
    public static AuthenticationOutcome Decide(DeviceSecret? stored, byte[]? presentedHash)
    {
        if (stored is null) return AuthenticationOutcome.Created;
        if (stored.Hash is null) return AuthenticationOutcome.SecretIssued;
        if (presentedHash is not null && Matches(stored.Hash, presentedHash)) return AuthenticationOutcome.Confirmed;
        // A secret the device never used may have been lost with its answer: the device may get a new one.
        return stored.Confirmed ? AuthenticationOutcome.Refused : AuthenticationOutcome.SecretIssued;
    }

    public static bool Matches(byte[] storedHash, byte[] presentedHash) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(storedHash, presentedHash);
}
