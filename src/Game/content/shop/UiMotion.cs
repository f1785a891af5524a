using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// Small interface motions played on real time: a pop-in when the object is switched on, a gentle pulse that
/// invites a tap, a slide up from below, or a spin.
/// </summary>
public sealed class UiMotion : Behaviour, IScreenMotion
{
    public enum Kind { Pop, Pulse, SlideUp, Spin }

    public Kind kind = Kind.Pop;
    public float duration = 0.35f;
    public float delay;
    public float amount = 0.06f;
    /// <summary>Distance of the slide, in canvas units.</summary>
    public float distance = 600f;

    [NotCloned] private float t;
    [NotCloned] private Vector2 rest;
    [NotCloned] private bool hasRest;
    [NotCloned] private RectTransform? rt;

    /// <summary>A pop or a slide still on its way (taps may miss until it has arrived).</summary>
    public bool IsSettling => isActiveAndEnabled && kind is Kind.Pop or Kind.SlideUp && t < duration;

    protected override void OnEnable()
    {
        t = -delay;
        rt ??= GetComponent<RectTransform>();
        if (kind == Kind.SlideUp && rt != null)
        {
            if (!hasRest) rest = rt.anchoredPosition;
            hasRest = true;
        }
        Apply();
    }

    protected override void OnDisable()
    {
        transform.localScale = Vector3.One;
        if (kind == Kind.SlideUp && rt != null && hasRest) rt.anchoredPosition = rest;
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float x = duration > 0f ? Mathf.Clamp01(t / duration) : 1f;
        switch (kind)
        {
            case Kind.Pop:
                transform.localScale = new Vector3(t < 0f ? 0f : BackOut(x));
                break;
            case Kind.Pulse:
                {
                    float s = 1f + amount * 0.5f * (1f - MathF.Cos(MathF.Max(0f, t) * MathF.Tau / MathF.Max(duration, 0.01f)));
                    transform.localScale = new Vector3(s, s, 1f);
                    break;
                }
            case Kind.SlideUp:
                if (rt != null) rt.anchoredPosition = rest - new Vector2(0f, distance * (1f - EaseOut(x)));
                break;
            case Kind.Spin:
                transform.localRotation = Quat.Euler(0f, 0f, -t * 360f / MathF.Max(duration, 0.01f));
                break;
        }
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    private static float BackOut(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float y = x - 1f;
        return 1f + c3 * y * y * y + c1 * y * y;
    }
}

/// <summary>Selects its tab of the shop screen (a button's click).</summary>
public sealed class ShopTabSelect : Behaviour
{
    public ShopView? view;
    public int index;

    public void Select() => view?.SelectTab(index);
}

/// <summary>A small counter on the shop button: how many items the balance can buy now.</summary>
public sealed class ShopButtonBadge : Behaviour
{
    public GameObject? badge;
    public Label? count;
    [NotCloned] private float next;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.unscaledTime < next) return;
        Refresh();
    }

    private void Refresh()
    {
        next = Time.unscaledTime + 0.5f;
        if (!GameApplication.HasInstance) return;
        var app = GameApplication.Instance;
        int cash = app.GetCashAmount(), n = 0;
        foreach (var item in app.ShopUnownedItems)
            if (item.IsBuyableWithCash && item.cost <= cash) n++;
        badge?.SetActive(n > 0);
        if (count != null && n > 0) count.text = n > 9 ? "9+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// While the shop panel stands open, a plain quad just in front of the showcase camera fills the part of the view
/// that the panel's sheet covers. It is drawn first, so the depth test skips everything behind the sheet: the
/// hidden half of the kitchen costs almost nothing to draw.
/// </summary>
public sealed class SheetOccluder : Behaviour
{
    public ShopView? view;
    /// <summary>The sheet whose area is hidden.</summary>
    public RectTransform? sheet;
    public Color color = Color.white;
    /// <summary>Screen pixels left free below the sheet's top edge (its rounded corners).</summary>
    public float margin = 48f;

    [NotCloned] private Camera? cam;
    [NotCloned] private GameObject? quad;
    [NotCloned] private readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate()
    {
        var scene = view != null ? view.Showcase : null;
        bool on = scene != null && view!.IsShopOpen && sheet != null && sheet.gameObject.activeInHierarchy && !Settling();
        if (on && quad == null) Make(scene!);
        if (quad == null) return;
        if (quad.activeSelf != on) quad.SetActive(on);
        if (!on || cam == null) return;
        sheet!.GetWorldCorners(corners);
        float top = Mathf.Clamp01((MathF.Max(corners[1].Y, corners[2].Y) - margin) / Math.Max(1, Screen.height));
        float d = cam.nearClipPlane * 1.5f;
        float halfH = d * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float halfW = halfH * cam.aspect;
        float bottom = -halfH * 1.05f, upper = -halfH + 2f * halfH * top;
        quad.transform.localPosition = new Vector3(0f, (bottom + upper) * 0.5f, d);
        quad.transform.localScale = new Vector3(halfW * 2.1f, MathF.Max(0.0001f, upper - bottom), 1f);
    }

    // The sheet's object is switched off when the panel closes, and then no late update runs to take the quad
    // away: without this the showcase keeps a cream block where the sheet was.
    protected override void OnDisable()
    {
        if (quad != null && quad.activeSelf) quad.SetActive(false);
    }

    private bool Settling()
    {
        foreach (var m in gameObject.GetComponentsInChildren<UiMotion>())
            if (m.IsSettling) return true;
        foreach (var m in view!.itemPanel!.gameObject.GetComponents<UiMotion>())
            if (m.IsSettling) return true;
        return false;
    }

    private void Make(ShopScene scene)
    {
        cam = scene.GetComponentInChildren<Camera>();
        if (cam == null) return;
        quad = new GameObject("Sheet Occluder");
        quad.transform.SetParent(cam.transform, false);
        quad.AddComponent<MeshFilter>().sharedMesh = Primitives.Quad(1f, 1f);
        var r = quad.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Unlit") { name = "Sheet Occluder", color = color, renderQueue = 1000 };
        r.castShadows = false;
        r.receiveShadows = false;
        quad.SetActive(false);
    }
}
