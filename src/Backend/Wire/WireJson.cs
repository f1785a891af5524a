/*
 * Supplies the serializer with metadata generated at compile time for the listed types; types
 * nested in them, such as TrackingEvent inside TrackingMessage, are picked up through them.
 * Reading is strict: names must match by case, and comments, trailing commas and quoted numbers
 * are rejected. Default writes compact text, while Indented keeps the same reading rules and
 * changes only the layout.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kitchenette.Backend.Content;
using Kitchenette.Backend.Storage;

namespace Kitchenette.Backend.Wire;

/// <summary>Source-generated JSON metadata for everything the server reads and writes.</summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Default,
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(AuthenInfo))]
[JsonSerializable(typeof(AuthResponse))]
[JsonSerializable(typeof(TrackingMessage))]
[JsonSerializable(typeof(TrackingImpressionEvent))]
[JsonSerializable(typeof(RemoteConfigRequestInfo))]
[JsonSerializable(typeof(ResponseData))]
[JsonSerializable(typeof(CrossPromoRequest))]
[JsonSerializable(typeof(List<CrossPromoResponse>))]
[JsonSerializable(typeof(PushRegisterParams))]
[JsonSerializable(typeof(VersionData))]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(List<CampaignDefinition?>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(BackendStats))]
internal sealed partial class WireJson : JsonSerializerContext
{
    /// <summary>
    /// Made on first use from a copy of Default's options, since options already bound to a context
    /// can no longer be changed.
    /// </summary>
    private static WireJson? indented;

    /// <summary>The same metadata, writing indented text (files meant for people to edit).</summary>
    public static WireJson Indented => indented ??= new WireJson(new JsonSerializerOptions(Default.Options) { WriteIndented = true });
}
