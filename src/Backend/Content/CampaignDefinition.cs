using System.Text.Json.Serialization;

namespace Kitchenette.Backend.Content;

/// <summary>
/// One campaign as the operator writes it in "campaigns.json": the image is a file name in the
/// content folder's "images" folder; the links the game needs are built from it when served.
/// </summary>
public sealed class CampaignDefinition
{
    [JsonPropertyName("campaignId")] public string? CampaignId { get; set; } = "";
    [JsonPropertyName("name")] public string? Name { get; set; } = "";
    [JsonPropertyName("bundleId")] public string? BundleId { get; set; } = "";
    [JsonPropertyName("appId")] public string? AppId { get; set; } = "";
    [JsonPropertyName("image")] public string? Image { get; set; } = "";
    [JsonPropertyName("resolution")] public string? Resolution { get; set; } = "";
}
