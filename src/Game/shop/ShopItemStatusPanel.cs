using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>One of an item button's status panels (price, not enough cash, equipped, owned).</summary>
public class ShopItemStatusPanel : Behaviour
{
    public virtual void Init(ShopItemData data) { }

    public void SetActive(bool value) => gameObject.SetActive(value);
}
