/*
 * Carries the identity strings posted to fetch a campaign, each empty until set.
 */
namespace Kovalto;

/// <summary>Body of "player/promo/fetch/v2".</summary>
public sealed class CrossPromoRequest
{
    public string kvUid = "";
    public string platform = "";
    public string bundleId = "";
}
