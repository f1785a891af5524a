using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Root of an interface tree. A screen-space canvas covers the screen: its units are screen pixels divided by
/// <see cref="scaleFactor"/> (set by a <see cref="CanvasScaler"/> on the same object, or by hand), and root
/// canvases draw in <see cref="sortingOrder"/> (higher on top). A world-space canvas is a rectangle in the
/// world (its own size and transform), drawn where <see cref="worldCamera"/> (or the default world camera)
/// sees it. A nested canvas with <see cref="overrideSorting"/> draws its subtree at its own sorting order.
/// Layout runs after the late updates every frame; hit tests use the layout the player last saw.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float manualScale = 1f;
    [NotCloned] internal int registrationOrder;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }
    /// <summary>Camera of a world-space canvas; null uses <see cref="defaultWorldCamera"/>.</summary>
    public ICanvasCamera? worldCamera { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = Owner?.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.enabled) return scaler.ComputeScaleFactor(Screen.width, Screen.height);
            return manualScale;
        }
        set => manualScale = value > 0 ? value : 1f;
    }

    public RectTransform rectTransform => UIUtil.EnsureRect(gameObject);

    public bool isRootCanvas
    {
        get
        {
            for (var t = Owner?.transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = Owner?.transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The camera that draws this canvas; null for screen-space canvases.</summary>
    internal ICanvasCamera? EffectiveCamera
        => renderMode == RenderMode.WorldSpace ? worldCamera ?? EngineContext.Current.GetSystem<UISystem>().DefaultWorldCamera?.Invoke() : null;

    /// <summary>Gives world-space canvases without a camera of their own a camera (for example the main camera).</summary>
    public static Func<ICanvasCamera?>? defaultWorldCamera
    {
        get => EngineContext.Current.GetSystem<UISystem>().DefaultWorldCamera;
        set => EngineContext.Current.GetSystem<UISystem>().DefaultWorldCamera = value;
    }

    internal Vector2 ScreenSizeInCanvasUnits()
    {
        float s = scaleFactor;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    /// <summary>Lays out every canvas now, so rectangles and hit tests reflect changes made this frame.</summary>
    public static void ForceUpdateCanvases() => EngineContext.Current.GetSystem<UISystem>().UpdateLayout(0f, 0f);

    protected override void Awake()
    {
        UIUtil.EnsureRect(gameObject);
    }

    protected override void OnEnable()
    {
        EngineContext.Current.GetSystem<UISystem>().Register(this);
        EngineContext.Current.GetSystem<EventSystem>();
    }

    protected override void OnDisable()
    {
        EngineContext.Current.GetSystem<UISystem>().Unregister(this);
    }
}
