using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// Presses the button when every line's pieces will come to rest over something safe and at least one over a
/// plate: it finds what each hand would push, where those pieces end up, and what the sliding trays will have
/// moved under them by the end of the stroke. Playing to lose, it presses when a piece will end over a bin.
/// </summary>
public sealed class PressASandwichAutoplay : IAutoplayStrategy
{
    private const float Step = 1f / 60f;
    // From the decision to the stroke's end: the finger lands next frame, the stroke takes 0.25 s.
    private const float Lead = Hand.pushTime + 2f * Step;
    /// <summary>How far either side of a piece's centre must be the same kind of cell (the trays' prediction may be off).</summary>
    private const float Margin = 0.3f;

    private readonly List<SlideForecast> trays = new();
    private readonly Piece?[] chain = new Piece?[Hand.MaxHits];
    private readonly float[] distances = new float[Hand.MaxHits];
    private readonly RaycastHit[] hits = new RaycastHit[16];
    private PressASandwich? seen;
    private int cooldown;
    private int obstacles;

    public bool CanPlay(BaseGame level) => level is PressASandwich;

    public void Reset()
    {
        trays.Clear();
        seen = null;
        cooldown = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var press = (PressASandwich)level;
        if (!ReferenceEquals(press, seen))
        {
            seen = press;
            obstacles = LayerMask.GetMask("Obstacle");
            trays.Clear();
            foreach (var slide in press.GetComponentsInChildren<MoveHorizontal>()) trays.Add(new SlideForecast(slide));
        }
        foreach (var t in trays) t.Observe();
        if (driver.Busy || press.IsResult || press.IsPushing || press.HasEnd()) return;
        if (cooldown > 0)
        {
            cooldown--;
            return;
        }
        foreach (var t in trays)
            if (!t.Ready) return;
        var pusher = press.GetComponentInChildren<Pusher>();
        if (pusher == null) return;

        // The press reaches the level one to three frames after the decision: it must work for each of them.
        bool lose = driver.Goal == AutoplayGoal.Lose;
        bool go = true;
        for (int lag = -1; lag <= 3 && go; lag++)
        {
            var verdict = Judge(pusher, Lead + lag * Step);
            go = lose ? verdict == Verdict.Fails : verdict == Verdict.Lands;
        }
        if (!go) return;
        var at = ButtonPoint(pusher);
        if (at == null) return;
        driver.Tap(at.Value);
        cooldown = 6;
    }

    private static Vector2? ButtonPoint(Pusher pusher)
    {
        var centre = pusher.PressArea != null ? pusher.PressArea.bounds.center : pusher.transform.position;
        return AutoplayDriver.WorldToScreen(centre + new Vector3(0f, 0.3f, 0f));
    }

    private enum Verdict { Nothing, Lands, Fails }

    /// <summary>
    /// What a press now would do, looking <paramref name="ahead"/> seconds to the end of the stroke: it lands when
    /// some piece ends squarely over a plate and none near a bin; it fails when some piece ends squarely over a bin.
    /// </summary>
    private Verdict Judge(Pusher pusher, float ahead)
    {
        bool lands = false, risky = false, fails = false;
        foreach (var hand in pusher.Hand)
        {
            int n = hand.FindChain(chain, distances);
            var o = hand.transform.position;
            var m = hand.Direction;
            float stroke = hand.Reach + hand.MoveLength;
            var side = Vector3.Cross(Vector3.UnitY, m) * Margin;
            for (int k = 0; k < n; k++)
            {
                var piece = chain[k]!;
                float d = MathF.Max(distances[k], stroke + k + 0.5f);
                var end = new Vector3(o.X + m.X * d, piece.transform.position.Y, o.Z + m.Z * d);
                var c = Below(end, ahead);
                var l = Below(end - side, ahead);
                var r = Below(end + side, ahead);
                if (c == Cell.Bin && l == Cell.Bin && r == Cell.Bin) fails = true;
                if (c == Cell.Bin || l == Cell.Bin || r == Cell.Bin) risky = true;
                else if (c == Cell.Plate && l == Cell.Plate && r == Cell.Plate) lands = true;
                else if (c == Cell.Plate || l == Cell.Plate || r == Cell.Plate) risky = true;
                chain[k] = null;
            }
        }
        if (fails) return Verdict.Fails;
        return lands && !risky ? Verdict.Lands : Verdict.Nothing;
    }

    private enum Cell { Nothing, Plate, Bin, Other }

    /// <summary>
    /// What will be straight below a world point in <paramref name="ahead"/> seconds: the nearest of what stands
    /// still under the point and of each tray's cells under the point where that tray will have slid to.
    /// </summary>
    private Cell Below(Vector3 point, float ahead)
    {
        Collider? best = null;
        float bestDistance = float.MaxValue;
        int n = Physics.RaycastNonAlloc(point, -Vector3.UnitY, hits, Piece.RayLength, obstacles);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].collider;
            if (c == null || OnTray(c) != null || hits[i].distance >= bestDistance) continue;
            best = c;
            bestDistance = hits[i].distance;
        }
        foreach (var t in trays)
        {
            var tray = t.Slide.transform;
            float dx = t.LocalXIn(ahead) - tray.localPosition.X;
            var parent = tray.parent;
            var shift = parent != null ? parent.TransformVector(new Vector3(dx, 0f, 0f)) : new Vector3(dx, 0f, 0f);
            n = Physics.RaycastNonAlloc(point - shift, -Vector3.UnitY, hits, Piece.RayLength, obstacles);
            for (int i = 0; i < n; i++)
            {
                var c = hits[i].collider;
                if (c == null || hits[i].distance >= bestDistance || !c.transform.IsChildOf(tray)) continue;
                best = c;
                bestDistance = hits[i].distance;
            }
        }
        return best == null ? Cell.Nothing : Kind(best);
    }

    private Transform? OnTray(Collider c)
    {
        foreach (var t in trays)
            if (c.transform.IsChildOf(t.Slide.transform)) return t.Slide.transform;
        return null;
    }

    private static Cell Kind(Collider c)
    {
        if (c.CompareTag("Destroyer")) return Cell.Bin;
        return c.GetComponentInParent<Plate>() != null ? Cell.Plate : Cell.Other;
    }
}
