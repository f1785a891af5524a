namespace Kitchenette;

/// <summary>
/// What the shop remembers for the whole run, between openings of the screen: where it was opened from, the
/// last gift, the last tab and each category's last page. One per engine context, so separate runs in one
/// process (tests) never see each other's choices.
/// </summary>
public sealed class ShopSession : Kovalto.Utilities.Singleton<ShopSession>
{
    public ShopView.Location location = ShopView.Location.START;
    public string lastGift = "";
    public int lastActiveTab;
    public readonly Dictionary<string, int> pageCache = new(StringComparer.Ordinal);
}
