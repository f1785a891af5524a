using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// The built-in player of the arrange rooms: once the previous repair has finished, it taps an object that is
/// still out of place, at a point of the screen where the object is the first thing a press would reach.
/// </summary>
public sealed class ArrangeAutoplay : IAutoplayStrategy
{
    /// <summary>Taps that reached nothing before an object is passed over for the others.</summary>
    private const int MaxMisses = 3;

    private readonly Dictionary<Displacement, int> misses = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaycastResult> hits = new();
    private Displacement? aimed;

    /// <summary>Taps queued so far (since the last reset).</summary>
    public int Taps { get; private set; }

    public bool CanPlay(BaseGame level) => level is Game;

    public void Reset()
    {
        misses.Clear();
        aimed = null;
        Taps = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        if (level is not Game game || level.runState != BaseGame.RunState.RUNNING || driver.Busy) return;
        var items = game.GameItems;
        if (aimed != null)
        {
            // The last tap is played out: count it as a miss when it did not reach its object.
            if (!aimed.IsCompleted) misses[aimed] = misses.GetValueOrDefault(aimed) + 1;
            aimed = null;
        }
        for (int i = 0; i < items.Count; i++)
            if (items[i] is Displacement { IsCompleted: true, IsRepaired: false }) return;
        var cam = Camera.main;
        if (cam == null) return;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i] is not Displacement d || d.IsCompleted || d.IsDeleted()) continue;
                if (pass == 0 && misses.GetValueOrDefault(d) >= MaxMisses) continue;
                if (!TryAim(d, cam, out var screen)) continue;
                aimed = d;
                Taps++;
                driver.Tap(screen);
                return;
            }
    }

    /// <summary>A screen point where a press lands on the object: its middle, else a point nearer its edges.</summary>
    public bool TryAim(Displacement item, Camera cam, out Vector2 screen)
    {
        screen = default;
        var collider = item.GetComponent<Collider>();
        var b = collider != null ? collider.bounds : new Bounds(item.transform.position, Vector3.One);
        var e = b.extents;
        ReadOnlySpan<Vector3> offsets =
        [
            Vector3.Zero, new(0, 0.5f, 0), new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 0, -0.5f), new(0, 0, 0.5f),
            new(0, -0.5f, 0), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        ];
        var events = EventSystem.current;
        var probe = new PointerEventData(events);
        foreach (var o in offsets)
        {
            var world = b.center + new Vector3(o.X * e.X, o.Y * e.Y, o.Z * e.Z);
            var s = cam.WorldToScreenPoint(world);
            if (s.Z <= 0f || s.X < 4f || s.Y < 4f || s.X > Screen.width - 4f || s.Y > Screen.height - 4f) continue;
            probe.position = new Vector2(s.X, s.Y);
            events.RaycastAll(probe, hits);
            if (hits.Count == 0) continue;
            var target = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hits[0].gameObject);
            if (target != null && ReferenceEquals(target, item.gameObject))
            {
                screen = probe.position;
                return true;
            }
        }
        return false;
    }
}
