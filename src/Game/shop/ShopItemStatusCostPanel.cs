using System.Globalization;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>A status panel that shows the item's price.</summary>
public class ShopItemStatusCostPanel : ShopItemStatusPanel
{
    public Label? costText;

    public override void Init(ShopItemData data)
    {
        if (costText != null) costText.text = data.cost.ToString(CultureInfo.InvariantCulture);
    }
}
