using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace FoodMatchingGame;

/// <summary>
/// Picks the partner of whatever waits in a holder, or else one of a kind it can see twice, and drags it over a
/// holder with the level's own finger-to-table scaling; then waits for the drop to settle.
/// </summary>
public sealed class FoodMatchingAutoplay : IAutoplayStrategy
{
    private const int DragFrames = 24;
    private const int SettleFrames = 75;

    private readonly List<Item> free = new();
    private readonly List<Holder> holders = new();
    private FoodMatching? seen;
    private float idle;

    public bool CanPlay(BaseGame level) => level is FoodMatching;

    public void Reset()
    {
        seen = null;
        holders.Clear();
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var match = (FoodMatching)level;
        if (!ReferenceEquals(seen, match))
        {
            seen = match;
            idle = 0f;
            holders.Clear();
            holders.AddRange(match.GetComponentsInChildren<Holder>());
        }
        if (driver.Busy || match.HasEnd() || holders.Count == 0) return;

        free.Clear();
        foreach (var item in match.GetComponentsInChildren<Item>())
        {
            if (item.IsInBacket || item.IsWin || item.IsMoving || item.IsUp || item.Rigid == null || item.Rigid.isKinematic) continue;
            // Still rolling: wait for it to come to rest.
            if (item.Rigid.velocity.LengthSquared() > 0.3f) return;
            free.Add(item);
        }

        // A holder already waiting for a partner comes first.
        foreach (var holder in holders)
        {
            var waiting = holder.ItemInHolder1;
            if (waiting == null) continue;
            if (TryDrag(match, driver, waiting.GetName(), holder)) return;
        }
        // Else start a pair in an empty holder (or over a decoy, which it throws back).
        var target = holders.Find(h => h.ItemInHolder1 == null) ?? holders.Find(h => !HasPartner(h.ItemInHolder1!.GetName(), 1));
        if (target != null)
            foreach (var item in free)
                if (HasPartner(item.GetName(), 2) && TryDrag(match, driver, item.GetName(), target)) return;
        // Nothing sensible to do (a partner buried under another food, say): move whatever can be picked to a
        // holder; a wrong kind is thrown back onto the table, which stirs the heap.
        idle += Time.deltaTime;
        if (idle < 3f) return;
        foreach (var item in free)
            if (TryDrag(match, driver, item.GetName(), holders[0])) return;
    }

    private bool HasPartner(string kind, int count)
    {
        int n = 0;
        foreach (var item in free)
            if (item.GetName() == kind && ++n >= count) return true;
        return false;
    }

    /// <summary>Drags a visible, free item of <paramref name="kind"/> over the holder; false when none can be picked.</summary>
    private bool TryDrag(FoodMatching match, AutoplayDriver driver, string kind, Holder holder)
    {
        foreach (var item in free)
        {
            if (item.GetName() != kind) continue;
            var grab = AutoplayDriver.WorldToScreen(item.Colliders[0].bounds.center);
            if (grab == null || Helper.IsTouchAtTop(grab.Value) || !ReferenceEquals(match.Pick(grab.Value), item)) continue;
            var over = holder.transform.position;
            var d = over - item.transform.position;
            var pixels = new Vector2(d.X * Screen.width / (1.4f * match.PlayArea.Z), d.Z * Screen.height / (3.4f * match.PlayArea.W));
            driver.Drag(grab.Value, grab.Value + pixels, DragFrames);
            driver.Wait(SettleFrames);
            idle = 0f;
            return true;
        }
        return false;
    }
}
