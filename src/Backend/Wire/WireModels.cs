/*
 * Plain data holders that System.Text.Json fills from request bodies and turns into answers; apart
 * from one convenience constructor they hold no logic and check nothing. On the way in, a body
 * such as AuthenInfo or TrackingMessage is deserialized, and its values then have to be carried
 * into the non-nullable storage records, such as PlayerAuthentication and EventBatch.
 * TrackingEvent and TrackingImpressionEvent are the exceptions, since the storage records hold
 * those objects themselves. Request strings are nullable because an explicit JSON null overwrites
 * the empty default, so code that reads them must handle both null and "". Answer types use
 * non-nullable strings, so a member left unset goes out as "".
 */
using System.Text.Json.Serialization;

namespace Kitchenette.Backend.Wire;

// The records the game's service layer sends and reads. Member names and their
// declaration order are the wire format: the game writes one member per field in
// this order, and reads what we answer in the same shape. Absent members keep
// their defaults (strings stay empty).

/// <summary>Body of "player/auth/v2".</summary>
public sealed class AuthenInfo
{
    [JsonPropertyName("advertisingId")] public string? AdvertisingId { get; set; } = "";
    [JsonPropertyName("developerDeviceId")] public string? DeveloperDeviceId { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("country")] public string? Country { get; set; } = "";
    [JsonPropertyName("device")] public string? Device { get; set; } = "";
    [JsonPropertyName("osVersion")] public string? OsVersion { get; set; } = "";
    [JsonPropertyName("kvUid")] public string? KvUid { get; set; } = "";
    /// <summary>
    /// PlayerAuthentication has a parameter for each of the other members here but none for this
    /// one, so the value does not travel with that record. The body has no member for a device
    /// secret either; the hash in PresentedSecretHash must be made from something sent outside it.
    /// </summary>
    [JsonPropertyName("facebookId")] public string? FacebookId { get; set; } = "";
}

/// <summary>
/// Answer of "player/auth/v2": the member "kvuid", and "deviceSecret" when the device gets a new
/// secret (left out otherwise).
/// </summary>
public sealed class AuthResponse
{
    /// <summary>
    /// The name is all lower case here, while the request bodies spell it "kvUid". The two
    /// spellings are separate wire names and must not be unified.
    /// </summary>
    [JsonPropertyName("kvuid")] public string Kvuid { get; set; } = "";

    /// <summary>
    /// Only null suppresses the member; an empty string would still be written as
    /// "deviceSecret":"". Leave it null for the Confirmed outcome, where nothing new is issued, and
    /// set it for Created and SecretIssued. It carries the secret itself, whereas storage receives
    /// only the hash.
    /// </summary>
    [JsonPropertyName("deviceSecret")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceSecret { get; set; }
}

/// <summary>One analytics event inside a batch.</summary>
public sealed class TrackingEvent
{
    [JsonPropertyName("eventName")] public string? EventName { get; set; } = "";
    [JsonPropertyName("value")] public string? Value { get; set; } = "";
    /// <summary>
    /// Each event carries its own time, separate from the single ReceivedMs of its EventBatch. An
    /// absent member reads as 0, which cannot be told apart from a sent 0.
    /// </summary>
    [JsonPropertyName("timeInMs")] public long TimeInMs { get; set; }
    [JsonPropertyName("id")] public string? Id { get; set; } = "";
    [JsonPropertyName("cfgId")] public string? CfgId { get; set; } = "";
    [JsonPropertyName("appVersion")] public string? AppVersion { get; set; } = "";
    [JsonPropertyName("level")] public string? Level { get; set; } = "";
}

/// <summary>Body of the general tracking endpoint and of "tracking/xpromo".</summary>
public sealed class TrackingMessage
{
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("country")] public string? Country { get; set; } = "";
    [JsonPropertyName("device")] public string? Device { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("kvUid")] public string? KvUid { get; set; } = "";
    [JsonPropertyName("osVersion")] public string? OsVersion { get; set; } = "";
    [JsonPropertyName("kvSdkVersion")] public string? KvSdkVersion { get; set; } = "";
    /// <summary>
    /// Three shapes can arrive: an absent member gives an empty list, "subMessages":null gives
    /// null, and [null,{}] gives two entries of which the first is null. EventBatch.Events takes
    /// non-null entries, so nulls have to be dropped before a batch is built.
    /// </summary>
    [JsonPropertyName("subMessages")] public List<TrackingEvent?>? SubMessages { get; set; } = [];
}

/// <summary>Body of "tracking/impression": one ad-revenue impression.</summary>
public sealed class TrackingImpressionEvent
{
    [JsonPropertyName("adUnitId")] public string? AdUnitId { get; set; } = "";
    [JsonPropertyName("adUnitName")] public string? AdUnitName { get; set; } = "";
    [JsonPropertyName("adUnit")] public string? AdUnit { get; set; } = "";
    [JsonPropertyName("currency")] public string? Currency { get; set; } = "";
    [JsonPropertyName("revenue")] public double Revenue { get; set; }
    [JsonPropertyName("adNetwork")] public string? AdNetwork { get; set; } = "";
    [JsonPropertyName("placement")] public string? Placement { get; set; } = "";
    [JsonPropertyName("adgroupPriority")] public int AdgroupPriority { get; set; }
    [JsonPropertyName("country")] public string? Country { get; set; } = "";
    [JsonPropertyName("precision")] public string? Precision { get; set; } = "";
    [JsonPropertyName("impressions")] public int Impressions { get; set; }
    [JsonPropertyName("date")] public string? Date { get; set; } = "";
    /// <summary>
    /// A double accepts a fractional number such as 12.5, which the long TimeInMs of TrackingEvent
    /// would reject.
    /// </summary>
    [JsonPropertyName("timestamp")] public double Timestamp { get; set; }
    [JsonPropertyName("advertisingId")] public string? AdvertisingId { get; set; } = "";
    [JsonPropertyName("advertisingIdType")] public string? AdvertisingIdType { get; set; } = "";
    [JsonPropertyName("userId")] public string? UserId { get; set; } = "";
    [JsonPropertyName("mediation")] public string? Mediation { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
}

/// <summary>Body of the remote-configuration endpoint.</summary>
public sealed class RemoteConfigRequestInfo
{
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("kvUid")] public string? KvUid { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    /// <summary>
    /// An absent build number reads as 0, the same as a sent 0.
    /// </summary>
    [JsonPropertyName("buildNumber")] public int BuildNumber { get; set; }
}

/// <summary>The general answer: one text member.</summary>
public sealed class ResponseData
{
    /// <summary>
    /// System.Text.Json picks the public parameterless constructor and then sets Message, so a body
    /// without "message" keeps "". With only the constructor below, the missing argument would by
    /// default arrive as null.
    /// </summary>
    public ResponseData() { }
    public ResponseData(string message) => Message = message;

    [JsonPropertyName("message")] public string Message { get; set; } = "";
}

/// <summary>Body of "player/promo/fetch/v2".</summary>
public sealed class CrossPromoRequest
{
    [JsonPropertyName("kvUid")] public string? KvUid { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
}

/// <summary>One campaign as the game reads it; the endpoint answers an array of these.</summary>
public sealed class CrossPromoResponse
{
    [JsonPropertyName("imageLink")] public string ImageLink { get; set; } = "";
    [JsonPropertyName("clickedLink")] public string ClickedLink { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("impressionLink")] public string ImpressionLink { get; set; } = "";
    [JsonPropertyName("campaignId")] public string CampaignId { get; set; } = "";
    [JsonPropertyName("bundleId")] public string BundleId { get; set; } = "";
    [JsonPropertyName("appId")] public string AppId { get; set; } = "";
    [JsonPropertyName("resolution")] public string Resolution { get; set; } = "";
}

/// <summary>Body of "player/push/registration".</summary>
public sealed class PushRegisterParams
{
    [JsonPropertyName("token")] public string? Token { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
    [JsonPropertyName("kvUid")] public string? KvUid { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("country")] public string? Country { get; set; } = "";
}

/// <summary>Body of "rc/build".</summary>
public sealed class VersionData
{
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("platform")] public string? Platform { get; set; } = "";
}

/// <summary>Ad timing, whole seconds except <see cref="NumOfRetry"/>.</summary>
public sealed class AdsFrequencyDef
{
    /// <summary>
    /// These members have no JsonPropertyName, so their wire names are the property names as
    /// written, unless the serializer options set a naming policy. A camel-case policy would turn
    /// this one into "delayLoadBanner", while the attributed names in the other types would stay
    /// unchanged.
    /// </summary>
    public int DelayLoadBanner { get; set; } = 5;
    public int DelayLoadRV { get; set; } = 5;
    public int DelayLoadInt { get; set; } = 30;
    public int Interstitial { get; set; } = 90;
    public int RetryTime { get; set; } = 10;
    public int WaitingTime { get; set; } = 10;
    public int NumOfRetry { get; set; } = 3;
}

/// <summary>Cash tuning.</summary>
public sealed class GameParam
{
    /// <summary>
    /// With no initializers in this type, a member left out reads as 0.
    /// </summary>
    [JsonPropertyName("levelCash")] public int LevelCash { get; set; }
    [JsonPropertyName("shopVideoCash")] public int ShopVideoCash { get; set; }
    [JsonPropertyName("multiplier")] public int Multiplier { get; set; }
    [JsonPropertyName("giftProgressLevelInc")] public int GiftProgressLevelInc { get; set; }
}

/// <summary>The game configuration file served to the game.</summary>
public sealed class GameConfig
{
    /// <summary>
    /// A configuration without "cfgId" reads as "localConfig", but an explicit null stays null.
    /// </summary>
    [JsonPropertyName("cfgId")] public string? CfgId { get; set; } = "localConfig";
    [JsonPropertyName("pushNotificationMinLevel")] public int PushNotificationMinLevel { get; set; } = 15;
    [JsonPropertyName("debugCode")] public string? DebugCode { get; set; } = "";
    [JsonPropertyName("reviewLevel")] public int ReviewLevel { get; set; } = 5;
    [JsonPropertyName("showCrossPromote")] public bool ShowCrossPromote { get; set; }
    [JsonPropertyName("levelsData")] public List<string?>? LevelsData { get; set; } = [];
    /// <summary>
    /// There is no initializer, so an absent member leaves null and the timing defaults do not
    /// apply. They apply once an object is present: {"Interstitial":60} gives 60 there and keeps 5,
    /// 5, 30, 10, 10 and 3 for the rest.
    /// </summary>
    [JsonPropertyName("adsFrequencyDef")] public AdsFrequencyDef? AdsFrequencyDef { get; set; }
    /// <summary>
    /// Unlike the ad timing, an absent member here gives an object whose values are all 0; only an
    /// explicit null gives null.
    /// </summary>
    [JsonPropertyName("gameParams")] public GameParam? GameParams { get; set; } = new();
}
