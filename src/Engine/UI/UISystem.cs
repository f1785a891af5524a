/*
 * Turns the registered canvases into depth-ordered draw lists, then answers ray casts and renders
 * from those lists. LateSystem calls UpdateLayout, which walks each active root canvas top-down
 * through ProcessNode, adding one UiDrawItem per active graphic to a pooled DrawLayer and one
 * screen rectangle per masking node to a shared clip list. The layers are then sorted and every
 * item gets a depth. Raycast and Render read the sorted layers and clips as the last layout left
 * them, so both depend on UpdateLayout having run and work with the positions it computed.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>One graphic as the last layout left it: where it is on the screen and how it is drawn.</summary>
internal struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>Local rectangle space to world space.</summary>
    public Matrix4x4 matrix;
    public Rect rect;
    /// <summary>
    /// Product of the canvas group alphas from the root down to this object; a group that ignores
    /// its parents starts the product afresh.
    /// </summary>
    public float alpha;
    /// <summary>Index of the clip rectangle (screen pixels), -1 for none.</summary>
    public int clip;
    /// <summary>Groups above let ray casts hit it.</summary>
    public bool blocks;
    /// <summary>Drawn invisibly (a mask's graphic that is not shown): still hit by ray casts.</summary>
    public bool hidden;
    /// <summary>All corners are in front of the camera (always true on screen-space canvases).</summary>
    public bool visible;
    /// <summary>
    /// Null on screen-space canvases, where world coordinates already are pixels. A world canvas
    /// may also have none, and its items are then marked not visible.
    /// </summary>
    public ICanvasCamera? camera;
    /// <summary>
    /// Corners in order round the rectangle: (xMin, yMin), (xMin, yMax), (xMax, yMax), (xMax,
    /// yMin). PointInQuad needs this order, because it treats consecutive points as edges.
    /// </summary>
    public Vector2 c0, c1, c2, c3;
    public int depth;
}

/// <summary>Graphics of one canvas (or nested canvas with its own sorting), in draw order.</summary>
internal sealed class DrawLayer
{
    public Canvas canvas = null!;
    public int sortingOrder;
    public int order;
    public bool world;
    public readonly List<UiDrawItem> items = new();
}

/// <summary>
/// Lays out every canvas after the late updates (top-down: rectangles, groups, masks, layout groups, text),
/// keeps the result as draw lists that the event system ray-casts against, and draws them in the window.
/// </summary>
internal sealed class UISystem : ILateSystem, IRenderSystem
{
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Layers are reused from one layout to the next; just the first layerCount entries belong to
    /// the current one.
    /// </summary>
    private readonly List<DrawLayer> layerPool = new();
    private int layerCount;
    private readonly List<DrawLayer> sorted = new();
    private readonly List<Rect> clips = new();
    /// <summary>
    /// Counts up and is not reduced by Unregister, so a canvas that is removed and registered again
    /// gets a higher number and sorts later in ties.
    /// </summary>
    private int nextOrder;
    private UIRenderer? renderer;
    private float frameDt, frameUnscaledDt;

    public int Order => 100;

    public Func<ICanvasCamera?>? DefaultWorldCamera { get; set; }

    /// <summary>The material of graphics that have none of their own.</summary>
    public Material DefaultMaterial { get; } = new("UI/Default") { name = "Default UI Material" };

    internal IReadOnlyList<DrawLayer> Layers => sorted;
    internal IReadOnlyList<Rect> Clips => clips;

    public void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = nextOrder++;
        canvases.Add(c);
    }

    public void Unregister(Canvas c) => canvases.Remove(c);

    public void LateSystem(float dt) => UpdateLayout(dt, EngineContext.Current.Time.unscaledDeltaTime);

    /// <summary>
    /// What a node inherits from its ancestors. It is a struct passed by value, so a change made at
    /// one node reaches its descendants but not its siblings.
    /// </summary>
    private struct NodeState
    {
        public float alpha;
        public bool blocks;
        public int clip;
        public DrawLayer layer;
        public bool world;
        public ICanvasCamera? camera;
    }

    /// <summary>Lays every canvas out; fades advance by the given times (0 for a forced update).</summary>
    public void UpdateLayout(float dt, float unscaledDt)
    {
        frameDt = dt;
        frameUnscaledDt = unscaledDt;
        layerCount = 0;
        clips.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are skipped here because the walk from their root reaches them;
            // laying them out twice would duplicate their items.
            if (!c || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            LayoutRoot(c);
        }
        sorted.Clear();
        for (int i = 0; i < layerCount; i++) sorted.Add(layerPool[i]);
        // World canvases come first, and so lie beneath the screen ones whatever their sorting
        // order: a world canvas at 50 still precedes a screen canvas at 0. Within each kind the
        // sorting order decides, then the layer's own order number, which is needed because
        // List.Sort does not keep equal elements in place.
        sorted.Sort(static (a, b) =>
        {
            int w = (a.world ? 0 : 1).CompareTo(b.world ? 0 : 1);
            if (w != 0) return w;
            int s = a.sortingOrder.CompareTo(b.sortingOrder);
            return s != 0 ? s : a.order.CompareTo(b.order);
        });
        int depth = 0;
        foreach (var layer in sorted)
        {
            var items = layer.items;
            for (int i = 0; i < items.Count; i++)
            {
                // Items are structs, so this is a copy: the new depth must be written back into
                // the list below. Depth runs on across layers, making it comparable between
                // canvases.
                var it = items[i];
                it.depth = depth++;
                it.graphic.lastDepth = it.depth;
                items[i] = it;
            }
        }
    }

    private DrawLayer NewLayer(Canvas canvas, bool world)
    {
        if (layerCount == layerPool.Count) layerPool.Add(new DrawLayer());
        var l = layerPool[layerCount];
        l.canvas = canvas;
        l.sortingOrder = canvas.sortingOrder;
        // Registration decides first and creation within this layout second. A canvas with
        // registration number 1 that takes pool slot 3 gets 1 * 1024 + 3 = 1027, after one with
        // number 0 in slot 2, which gets 2.
        l.order = canvas.registrationOrder * 1024 + layerCount;
        l.world = world;
        l.items.Clear();
        layerCount++;
        return l;
    }

    private void LayoutRoot(Canvas canvas)
    {
        var rt = canvas.rectTransform;
        bool world = canvas.renderMode == RenderMode.WorldSpace;
        // Must happen before the walk, which reads the matrix and rectangle of the root. World
        // canvases keep the transform they have in the scene.
        if (!world) rt.PlaceAsScreenCanvas(canvas.scaleFactor, new Vector2(Screen.width, Screen.height));
        var state = new NodeState
        {
            alpha = 1f,
            blocks = true,
            clip = -1,
            layer = NewLayer(canvas, world),
            world = world,
            camera = world ? canvas.EffectiveCamera : null,
        };
        ProcessNode(rt, default, state, true);
    }

    private void ProcessNode(RectTransform rt, in Rect parentRect, NodeState state, bool isRoot)
    {
        var go = rt.gameObject;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        LayoutGroup? layoutGroup = null;
        ContentSizeFitter? fitter = null;
        Canvas? nested = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The first graphic on an object wins, while for the other kinds a later component
                // replaces an earlier one. Selectables are refreshed during this scan, before the
                // graphic of this object is laid out and recorded.
                case Graphic g when graphic == null: graphic = g; break;
                case CanvasGroup cg: group = cg; break;
                case Mask m: mask = m; break;
                case RectMask2D rm: rectMask = rm; break;
                case LayoutGroup lg: layoutGroup = lg; break;
                case ContentSizeFitter f: fitter = f; break;
                case Canvas c: nested = c; break;
                case Selectable s when s.isActiveAndEnabled: s.RefreshTransition(); break;
            }
        }
        // The fitter goes before Layout so that the rectangle computed next already has the fitted
        // size.
        if (fitter != null && fitter.isActiveAndEnabled && !isRoot) fitter.Fit(rt, parentRect);
        var rect = rt.Layout(parentRect);
        if (group != null && group.enabled)
        {
            // A group at 0.5 under a parent at 0.5 yields 0.25, or 0.5 when it ignores its
            // parents. This runs before AddItem, so the group also applies to the graphic on its
            // own object.
            state.alpha = group.ignoreParentGroups ? group.alpha : state.alpha * group.alpha;
            state.blocks = group.ignoreParentGroups ? group.blocksRaycasts : state.blocks && group.blocksRaycasts;
        }
        // A nested canvas that overrides sorting moves itself and its descendants to a layer of
        // their own; any other nested canvas keeps drawing into its parent's layer. Clip, alpha
        // and camera are still inherited.
        if (!isRoot && nested != null && nested.enabled && nested.overrideSorting) state.layer = NewLayer(nested, state.world);
        var matrix = rt.transform.localToWorldMatrix;
        bool maskOn = mask != null && mask.enabled;
        if (graphic != null && graphic.isActiveAndEnabled)
        {
            graphic.TickFade(frameDt, frameUnscaledDt);
            graphic.OnLayout(rect);
            AddItem(state, graphic, matrix, rect, maskOn && !mask!.showMaskGraphic);
        }
        // Pushed after AddItem, so the mask's own graphic is clipped by the masks above it but not
        // by itself; the children get the new, narrower clip.
        if (maskOn || (rectMask != null && rectMask.enabled))
            state.clip = PushClip(state.clip, ScreenBounds(matrix, rect, state.camera));
        // Arranges the children before the loop below computes their rectangles; the other way
        // round they would show the previous arrangement.
        if (layoutGroup != null && layoutGroup.enabled) layoutGroup.Arrange(rt, rect);
        var children = rt.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            // A plain object under a canvas is given a rectangle for good, so the next layout
            // finds it through GetComponent.
            var crt = child.GetComponent<RectTransform>() ?? UIUtil.EnsureStretchedRect(child);
            ProcessNode(crt, rect, state, false);
        }
    }

    private void AddItem(in NodeState state, Graphic g, in Matrix4x4 m, in Rect rect, bool hidden)
    {
        var item = new UiDrawItem
        {
            graphic = g,
            matrix = m,
            rect = rect,
            alpha = state.alpha,
            clip = state.clip,
            blocks = state.blocks,
            hidden = hidden,
            camera = state.camera,
            visible = true,
        };
        // The compound & does not short-circuit, so all four corners are computed even after one
        // has failed; a single corner behind the camera makes the whole item not visible.
        item.visible &= ToScreen(new Vector2(rect.xMin, rect.yMin), m, state.camera, state.world, out item.c0);
        item.visible &= ToScreen(new Vector2(rect.xMin, rect.yMax), m, state.camera, state.world, out item.c1);
        item.visible &= ToScreen(new Vector2(rect.xMax, rect.yMax), m, state.camera, state.world, out item.c2);
        item.visible &= ToScreen(new Vector2(rect.xMax, rect.yMin), m, state.camera, state.world, out item.c3);
        state.layer.items.Add(item);
    }

    /// <summary>Local point to screen pixels; false when it lies behind the camera (or a world canvas has no camera).</summary>
    internal static bool ToScreen(Vector2 local, in Matrix4x4 m, ICanvasCamera? camera, bool world, out Vector2 screen)
    {
        var w = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        if (!world)
        {
            screen = new Vector2(w.X, w.Y);
            return true;
        }
        if (camera == null)
        {
            screen = default;
            return false;
        }
        var s = camera.WorldToScreenPoint(w);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0;
    }

    /// <summary>
    /// Axis-aligned box round the projected corners, so a mask rotated by 45 degrees clips to the
    /// larger upright box that encloses it. Corners behind the camera are left out, and if none
    /// remains the extremes stay inverted and an empty rectangle is returned.
    /// </summary>
    private Rect ScreenBounds(in Matrix4x4 m, in Rect rect, ICanvasCamera? camera)
    {
        bool world = camera != null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(i < 2 ? rect.xMin : rect.xMax, i == 0 || i == 3 ? rect.yMin : rect.yMax);
            if (!ToScreen(p, m, camera, world, out var s)) continue;
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return x1 < x0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Clips are stored already intersected with their parent, so one index is enough to test
    /// against every enclosing mask. A parent spanning 0 to 100 and a child spanning 80 to 150 give
    /// 80 to 100; with a child from 120 to 150 the width is held at 0 instead of going negative.
    /// </summary>
    private int PushClip(int parent, Rect r)
    {
        if (parent >= 0)
        {
            var p = clips[parent];
            float x0 = MathF.Max(p.xMin, r.xMin), y0 = MathF.Max(p.yMin, r.yMin);
            float x1 = MathF.Min(p.xMax, r.xMax), y1 = MathF.Min(p.yMax, r.yMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Add(r);
        return clips.Count - 1;
    }

    /// <summary>Graphics under a screen point that catch ray casts, top-most first.</summary>
    public void Raycast(Vector2 point, List<RaycastResult> results)
    {
        // Layers and items are walked backwards because they are stored in draw order, last on
        // top.
        for (int li = sorted.Count - 1; li >= 0; li--)
        {
            var layer = sorted[li];
            var items = layer.items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var g = it.graphic;
                // The graphic is checked again here because it may have been destroyed or disabled
                // since the layout. Hidden items are deliberately not excluded, and the cheap
                // tests come before the matrix inversion.
                if (!it.visible || !it.blocks || !g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (it.clip >= 0 && !clips[it.clip].Contains(point)) continue;
                if (!PointInQuad(point, it.c0, it.c1, it.c2, it.c3)) continue;
                if (!ScreenToLocal(point, it.matrix, it.camera, layer.world, out var local)) continue;
                if (!g.IsRaycastLocationValid(local)) continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    module = this,
                    depth = it.depth,
                    sortingOrder = layer.sortingOrder,
                    screenPosition = point,
                    worldPosition = Vector3.Transform(new Vector3(local, 0), it.matrix),
                    index = results.Count,
                });
            }
        }
    }

    /// <summary>Screen point to the local plane of a rectangle (z = 0), along the view ray.</summary>
    internal static bool ScreenToLocal(Vector2 point, in Matrix4x4 m, ICanvasCamera? camera, bool world, out Vector2 local)
    {
        local = default;
        // A matrix that cannot be inverted, for example one with a scale of 0, has no local point
        // to return.
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        Vector3 origin, dir;
        if (world)
        {
            if (camera == null) return false;
            camera.ScreenPointToRay(point, out origin, out dir);
        }
        else
        {
            origin = new Vector3(point.X, point.Y, -10000f);
            dir = Vector3.UnitZ;
        }
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        // The view ray runs parallel to the rectangle's plane. In the world there is no hit to
        // compute; on a screen canvas the local x and y of the ray's origin are used instead.
        if (MathF.Abs(d.Z) < 1e-9f)
        {
            if (world) return false;
            local = new Vector2(o.X, o.Y);
            return true;
        }
        // Solves o.Z + d.Z * t = 0. With an identity matrix and screen point (30, 40), o is (30,
        // 40, -10000) and d is (0, 0, 1), so t is 10000 and the result is (30, 40).
        float t = -o.Z / d.Z;
        local = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }

    internal static bool PointInQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // The point is inside when it lies on the same side of all four edges, in either winding,
        // and a point on an edge counts as inside. For the square (0,0), (0,10), (10,10), (10,0),
        // point (5,5) gives -50 four times, while (15,5) gives -150 and +50 and is rejected.
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(d - c, p - c), s4 = Cross(a - d, p - d);
        bool neg = s1 < 0 || s2 < 0 || s3 < 0 || s4 < 0;
        bool pos = s1 > 0 || s2 > 0 || s3 > 0 || s4 > 0;
        if (neg && pos) return false;
        // A quad collapsed to nothing (scale 0) catches no point.
        return Cross(c - a, d - b) != 0 || Cross(b - a, d - a) != 0;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    public void Render()
    {
        // Without a window nothing is drawn and no renderer is created, yet layout and ray casts
        // still work.
        if (!EngineContext.Current.HasWindow) return;
        renderer ??= new UIRenderer();
        renderer.Render(sorted, clips);
    }
}
