using Kitchenette.Engine;

namespace FoodMatchingGame;

/// <summary>A two-slot holder: the second of a kind completes a pair, another kind sends the first one back.</summary>
public class Holder : LevelItem
{
    public FoodMatching? _foodMatching;
    public Transform? Holder1;
    public Transform? Holder2;

    [NotCloned] private Item? itemInHolder1;
    [NotCloned] private Item? itemInHolder2;

    public Item? ItemInHolder1 => itemInHolder1;
    public Item? ItemInHolder2 => itemInHolder2;
    public int Pairs { get; private set; }

    /// <summary>Takes the item into a slot; false when there is no room for it.</summary>
    public bool TryMoveToHolder(Item item)
    {
        if (itemInHolder1 == null)
        {
            itemInHolder1 = item;
            item.SetInHolder(Holder1);
            return true;
        }
        if (itemInHolder2 != null) return false;
        if (itemInHolder1.GetName() != item.GetName())
        {
            itemInHolder1.ReturnToWorld(default);
            itemInHolder1 = item;
            item.SetInHolder(Holder1);
            return true;
        }
        itemInHolder2 = item;
        item.SetInHolder(Holder2);
        itemInHolder1.OnCorrectAnim();
        item.OnCorrectAnim();
        itemInHolder1 = null;
        itemInHolder2 = null;
        Pairs++;
        _foodMatching?.OnScore();
        return true;
    }
}
