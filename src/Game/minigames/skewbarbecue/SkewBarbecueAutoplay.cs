using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>
/// Taps when a thrust started now would meet food and nothing else: it runs the skewer's stroke forward in small
/// steps and, at each, the sliding items to where they will be, and checks the tip against them. Playing to lose,
/// it taps when the tip will surely meet a foreign object.
/// </summary>
public sealed class SkewBarbecueAutoplay : IAutoplayStrategy
{
    private const float Step = 1f / 60f;
    private const float SimStep = 1f / 120f;
    /// <summary>Extra room kept around foreign objects, and taken off foods, for the forecasts' errors.</summary>
    private const float Safety = 0.28f;

    private readonly List<(SkewItem2 item, SlideForecast forecast)> items = new();
    private SkewBarbecue2? seen;
    private Vector3 tipMin, tipMax;
    private int cooldown;
    private float waited;

    public bool CanPlay(BaseGame level) => level is SkewBarbecue2;

    public void Reset()
    {
        items.Clear();
        seen = null;
        cooldown = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var skew = (SkewBarbecue2)level;
        var needle = skew.Skewer;
        if (needle == null) return;
        if (!ReferenceEquals(skew, seen))
        {
            seen = skew;
            waited = 0f;
            items.Clear();
            foreach (var item in skew.Items)
                if (item != null && item.MoveHorizontal != null) items.Add((item, new SlideForecast(item.MoveHorizontal)));
            var tip = needle.GetComponent<BoxCollider>()!;
            var b = tip.bounds;
            tipMin = b.min - needle.transform.position;
            tipMax = b.max - needle.transform.position;
        }
        foreach (var (_, f) in items) f.Observe();
        if (driver.Busy || skew.IsEnd || skew.HasEnd() || needle.IsSkewing || needle.IsFull) return;
        if (cooldown > 0)
        {
            cooldown--;
            return;
        }
        foreach (var (item, f) in items)
            if (!item.IsSkewed && !f.Ready) return;

        bool lose = driver.Goal == AutoplayGoal.Lose;
        // Rows that slide in step can leave only narrow gaps: the longer no safe thrust shows up, the closer to a
        // foreign object it dares to pass (the forecast itself is exact; the room is for a late finger).
        waited += Time.deltaTime;
        float safety = waited < 3f ? Safety : waited < 6f ? Safety * 0.5f : Safety * 0.15f;
        // The finger reaches the level a frame or two after the decision: the thrust must work for each.
        bool go = true;
        for (int lag = 1; lag <= 2 && go; lag++)
        {
            var (foods, foreign) = Forecast(skew, needle, lag * Step, lose ? -Safety : safety);
            go = lose ? foreign : foods > 0 && !foreign;
        }
        if (!go) return;
        driver.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.25f));
        cooldown = 4;
        waited = 0f;
    }

    /// <summary>
    /// Runs a thrust starting after <paramref name="lag"/> seconds: the foods it would take before the skewer is
    /// full, and whether a foreign object is met first.
    /// </summary>
    private (int foods, bool foreign) Forecast(SkewBarbecue2 level, Needle needle, float lag, float safety)
    {
        var t = needle.transform;
        var parent = t.parent;
        float z0 = needle.SkewPositionZ.X, z1 = needle.SkewPositionZ.Y;
        int room = needle.Capacity - needle.IndexFood;
        int foods = 0;
        Span<bool> taken = stackalloc bool[items.Count];
        for (float s = 0f; s <= needle.SkewTime; s += SimStep)
        {
            float e = EaseFunctions.Evaluate(Ease.OutSine, s, needle.SkewTime, EaseFunctions.DefaultOvershoot, 0f);
            var local = new Vector3(t.localPosition.X, t.localPosition.Y, z0 + (z1 - z0) * e);
            var at = parent != null ? parent.TransformPoint(local) : local;
            var tMin = at + tipMin;
            var tMax = at + tipMax;
            for (int i = 0; i < items.Count; i++)
            {
                var (item, forecast) = items[i];
                if (taken[i] || item.IsSkewed || item.ItemCollider == null || !item.ItemCollider.enabled) continue;
                var ext = item.ItemCollider.bounds.extents;
                var p = item.transform.position;
                float x = forecast.LocalXIn(lag + s) - item.transform.localPosition.X + p.X;
                float grow = item.IsFood ? -Math.Abs(safety) * 0.4f : safety;
                bool hit = tMin.X < x + ext.X + grow && tMax.X > x - ext.X - grow
                    && tMin.Z < p.Z + ext.Z + grow && tMax.Z > p.Z - ext.Z - grow;
                if (!hit) continue;
                taken[i] = true;
                if (!item.IsFood) return (foods, true);
                if (++foods >= room) return (foods, false);
            }
        }
        return (foods, false);
    }
}
