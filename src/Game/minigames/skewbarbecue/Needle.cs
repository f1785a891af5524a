using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>
/// The skewer: a tap thrusts it forward and back; what its tip meets on the way out is taken. Foods stop and are
/// threaded onto the next free slot as the slot reaches them; a foreign object ends the level.
/// </summary>
public class Needle : LevelItem, ITriggerEnterHandler, ITriggerStayHandler
{
    public Action? OnSkew;
    public float[] FoodPositions = [];
    public Vector2 SkewPositionZ;
    public int RequireSkewItem = 1;
    public float SkewTime = 0.6f;

    private int indexFood;
    private bool isSkewing;
    private bool isSkewUp;
    private bool isFull;
    private float skewTimeCounter;
    [NotCloned] private readonly List<SkewItem2> skewedItem = new();
    // Contacts already handled in this thrust: a contact counts once, whether it began during the thrust or was
    // already there when the thrust started.
    [NotCloned] private readonly List<Collider> touched = new(16);

    public bool IsSkewing => isSkewing;
    public bool IsSkewUp => isSkewUp;
    public bool IsFull => isFull;
    public int IndexFood => indexFood;
    public float SkewTimeCounter => skewTimeCounter;
    public IReadOnlyList<SkewItem2> SkewedItems => skewedItem;
    /// <summary>Slots a win needs filled: the required count, or every slot when there are fewer.</summary>
    public int Capacity => Math.Min(RequireSkewItem, FoodPositions.Length);

    public void Skew()
    {
        skewTimeCounter = 0f;
        isSkewing = isSkewUp = true;
        touched.Clear();
        var lp = transform.localPosition;
        transform.KillTweens();
        transform.localPosition = new Vector3(lp.X, lp.Y, SkewPositionZ.X);
        transform.LocalMoveZTo(SkewPositionZ.Y, SkewTime).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo);
        OnSkew?.Invoke();
    }

    public void Reset()
    {
        isSkewing = false;
        indexFood = 0;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        Thread(false);

        if (!isSkewing) return;
        skewTimeCounter += dt;
        if (isSkewUp)
        {
            if (skewTimeCounter > SkewTime) isSkewUp = false;
        }
        else if (skewTimeCounter > 2f * SkewTime)
        {
            isSkewing = false;
        }
    }

    /// <summary>
    /// Puts each skewed food on its slot once the slot has reached it (<paramref name="all"/>: at once, as the
    /// finished skewer is laid on the grill).
    /// </summary>
    public void Thread(bool all)
    {
        float z = transform.position.Z;
        for (int i = 0; i < skewedItem.Count && i < FoodPositions.Length; i++)
        {
            var food = skewedItem[i];
            if (food == null || food.IsLockedParent) continue;
            if (!all && food.transform.position.Z > z + FoodPositions[i]) continue;
            var ft = food.transform;
            var was = ft.position;
            ft.SetParent(transform, true);
            ft.localPosition = new Vector3(0f, ft.localPosition.Y, FoodPositions[i]);
            food.IsLockedParent = true;
            food.Threaded(was);
        }
    }

    public void OnTriggerEnter(Collider other) => Contact(other);

    public void OnTriggerStay(Collider other) => Contact(other);

    private void Contact(Collider other)
    {
        if (!isSkewing || !isSkewUp || indexFood >= FoodPositions.Length || isFull) return;
        if (game == null || game.HasEnd() || touched.Contains(other)) return;
        // Only the level's sliding items take part: the grill, the rails and the other scenery never end a level.
        var item = other.GetComponentInParent<SkewItem2>();
        if (item == null || item.IsSkewed) return;
        touched.Add(other);
        Level.PlayRandomSFX(ExSoundIDs.SFX_COLLECT_ITEM_1, ExSoundIDs.SFX_COLLECT_ITEM_4);
        if (!item.IsFood)
        {
            Level.Haptic(UIFeedbackType.ImpactMedium);
            game.OnSkewToBogger(item.gameObject);
            return;
        }
        item.IsSkewed = true;
        skewedItem.Add(item);
        indexFood++;
        Level.Haptic(UIFeedbackType.Success);
        if (indexFood >= FoodPositions.Length || indexFood >= RequireSkewItem) isFull = true;
        game.FillProgress(RequireSkewItem > 0 ? Math.Min(1f, indexFood / (float)RequireSkewItem) : 1f);
        item.Disable();
    }
}
