using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>How much of a shadow map a frame must draw again.</summary>
internal enum ShadowRedrawKind { None, Region, Whole }

/// <summary>
/// Works out which part of a shadow map is out of date: the whole map when the light's view of the scene moved (or
/// the map is new), else the area, in the light's view, that the casters which moved, changed, came or went
/// covered before and cover now. Each texel of the map holds the nearest caster over it whatever the others do, so
/// drawing only that area again gives the same map as drawing all of it: a turning cake or one object carried
/// across a room no longer costs a whole map of texels every frame.
/// </summary>
internal sealed class ShadowRedraw
{
    private struct Caster
    {
        public int State;
        public Vector2 Min, Max;
        public int Seen;
    }

    private readonly Dictionary<long, Caster> casters = new();
    private readonly List<long> gone = new();
    private int stamp;
    private int view;
    private bool valid, whole, any;
    private Vector2 min, max;

    /// <summary>Starts a frame's list of casters, seen through a light view of this signature.</summary>
    public void Begin(int viewSignature)
    {
        stamp++;
        whole = !valid || viewSignature != view;
        view = viewSignature;
        any = false;
    }

    /// <summary>
    /// A caster by a key of its own, the signature of what shapes its shadow (transform, mesh, material) and the
    /// rectangle it covers in the light's view.
    /// </summary>
    public void Add(long key, int state, Vector2 rectMin, Vector2 rectMax)
    {
        if (casters.TryGetValue(key, out var c))
        {
            if (c.State != state || c.Min != rectMin || c.Max != rectMax)
            {
                Grow(c.Min, c.Max);
                Grow(rectMin, rectMax);
            }
        }
        else Grow(rectMin, rectMax);
        casters[key] = new Caster { State = state, Min = rectMin, Max = rectMax, Seen = stamp };
    }

    /// <summary>Ends the list: what to draw, and for a region its rectangle in the light's view.</summary>
    public ShadowRedrawKind End(out Vector2 regionMin, out Vector2 regionMax)
    {
        foreach (var (key, c) in casters)
        {
            if (c.Seen == stamp) continue;
            gone.Add(key);
            Grow(c.Min, c.Max);
        }
        foreach (var key in gone) casters.Remove(key);
        gone.Clear();
        valid = true;
        regionMin = min;
        regionMax = max;
        if (whole) return ShadowRedrawKind.Whole;
        return any ? ShadowRedrawKind.Region : ShadowRedrawKind.None;
    }

    /// <summary>Forgets the map's contents (it was not drawn as planned): the next frame draws all of it.</summary>
    public void Invalidate() => valid = false;

    private void Grow(Vector2 a, Vector2 b)
    {
        if (!any)
        {
            min = a;
            max = b;
            any = true;
            return;
        }
        min = Vector2.Min(min, a);
        max = Vector2.Max(max, b);
    }
}
