using System.Text.Json.Serialization;
using Kitchenette;

namespace Kovalto;

/// <summary>
/// Compiled JSON descriptions of the records the game reads and writes. The natively compiled executable cannot make
/// the generic converters for a record's lists at run time; these are made when the game is built. A record missing
/// here is still handled by reflection, which is enough for flat records but not for a list read back from disk.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(GameInfo))]
[JsonSerializable(typeof(ResponseData))]
[JsonSerializable(typeof(CrossPromoResponse))]
[JsonSerializable(typeof(JsonHelper.Wrapper<CrossPromoResponse>))]
[JsonSerializable(typeof(CrossPromoRequest))]
[JsonSerializable(typeof(List<TrackingEvent>))]
[JsonSerializable(typeof(List<TrackingImpressionEvent>))]
[JsonSerializable(typeof(TrackingImpressionEvent))]
[JsonSerializable(typeof(TrackingMessage))]
[JsonSerializable(typeof(AuthenInfo))]
[JsonSerializable(typeof(RemoteConfigRequestInfo))]
[JsonSerializable(typeof(VersionData))]
[JsonSerializable(typeof(PushRegisterParams))]
[JsonSerializable(typeof(AudioSetting))]
internal sealed partial class JsonRecordTypes : JsonSerializerContext;
