using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// The squeezable bag that pours flour or pipes cream: it narrows while aiming, drops a few falling particles
/// per pour step, and shows a continuous stream in the frames that poured.
/// </summary>
public sealed class Spiller : Behaviour
{
    public GameObject? FakeSpill;
    public List<Renderer> FakeSpillRenderer = new();
    public Transform? SpillPos;
    public Transform? TargetCloneSpillPos;
    /// <summary>Local height at which falling particles vanish.</summary>
    public float EndDropFloor;
    public float DropSpeed = 12f;
    public int CountPerSpawn = 3;
    public float OffsetPerSpawn = 0.1f;
    public Transform? Crosshair;
    public Vector2 CrosshairSizeRange = new(0.4f, 1f);
    public Transform? ScaleTrans;
    public Vector2 ScaleRange = new(0.8f, 1f);
    public float ScaleSpeed = 0.5f;
    public float FlourScale = 1f, CreamScale = 1f;
    /// <summary>The pool of falling particles.</summary>
    public List<Renderer> Sphere = new();
    public Material? SphereMat;
    public Renderer? SpillerPlastic;
    public Material? SpillerPlasticMat;
    public Color BaseSphereMatColor = Color.white;

    [NotCloned] private List<Renderer> activeSphere = new();
    [NotCloned] private float targetScale = -1f, currentScale = -1f;
    [NotCloned] private float selectedScale = 1f;
    [NotCloned] private Material? spillerPlastiCreamMat;
    [NotCloned] private Material? creamMat;
    [NotCloned] private bool isCream, keepFake;

    public bool IsCream => isCream;
    public float CurrentScale => currentScale;
    public float TargetScale => targetScale;
    public int ActiveCount => activeSphere.Count;
    public Material? CreamMaterial => creamMat;
    public Material? PlasticCreamMaterial => spillerPlastiCreamMat;

    protected override void Awake()
    {
        if (SpillerPlasticMat != null) spillerPlastiCreamMat = new Material(SpillerPlasticMat) { name = SpillerPlasticMat.name + " cream" };
        if (targetScale < 0f)
        {
            float own = ScaleTrans != null ? ScaleTrans.localScale.X : 1f;
            targetScale = currentScale = own;
        }
        activeSphere = new List<Renderer>();
        SphereMat?.SetColor("_Color", BaseSphereMatColor);
    }

    /// <summary>
    /// Where a drag takes the bag, in the pan's x/z: the finger's travel since <paramref name="lastFinger"/> moves
    /// it from <paramref name="from"/>, a drag across the whole screen width crossing <paramref name="strength"/>
    /// widths of <paramref name="area"/>. The point may lie outside the area; the caller decides whether to follow.
    /// </summary>
    public static Vector2 DragTarget(Vector2 from, Vector2 lastFinger, Vector2 finger, float screenWidth, float strength, Rect area)
    {
        float sw = MathF.Max(1f, screenWidth);
        float x = from.X + (finger.X - lastFinger.X) / sw * strength * area.width;
        float z = from.Y + (finger.Y - lastFinger.Y) / sw * strength * area.width;
        return new Vector2(x, z);
    }

    /// <summary>
    /// Reads a frame's touch for a bag steered by dragging. A new press only remembers where the finger went down
    /// (into <paramref name="lastFinger"/>), so the bag does not jump to it; a finger on the top bar steers nothing.
    /// </summary>
    public static BagGesture ReadGesture(Touch touch, ref Vector2 lastFinger)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastFinger = touch.position;
                return BagGesture.None;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                return Helper.IsTouchAtTop(touch.position) ? BagGesture.None : BagGesture.Drag;
            default:
                return BagGesture.Release;
        }
    }

    public void SetPosition(Vector2 p)
    {
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(p.X, lp.Y, p.Y);
    }

    /// <summary>
    /// Shows how much of the aiming delay is left: the ring shrinks and the bag narrows with the remaining share
    /// of <paramref name="delay"/>, not with seconds, so every level's delay reads the same.
    /// </summary>
    public void Aim(float remaining, float delay, bool force)
    {
        float share = delay > 0f ? remaining / delay : 0f;
        SetCrosshairSize(share);
        PrepareSpill(share, force);
    }

    public void SetCrosshairSize(float percent)
    {
        if (Crosshair == null) return;
        float s = Mathf.Lerp(CrosshairSizeRange.X, CrosshairSizeRange.Y, percent);
        Crosshair.localScale = new Vector3(s, s, s);
        bool show = percent < 1f;
        if (Crosshair.gameObject.activeSelf != show) Crosshair.gameObject.SetActive(show);
    }

    public void PrepareSpill(float percent, bool force)
    {
        float w = Mathf.Lerp(ScaleRange.X, ScaleRange.Y, percent);
        if (force)
        {
            if (ScaleTrans != null)
            {
                var s = ScaleTrans.localScale;
                ScaleTrans.localScale = new Vector3(w, s.Y, w);
            }
            targetScale = currentScale = w;
        }
        else targetScale = w;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        currentScale = Mathf.MoveTowards(currentScale, targetScale, ScaleSpeed * dt);
        if (ScaleTrans != null)
        {
            var s = ScaleTrans.localScale;
            if (s.X != currentScale || s.Z != currentScale) ScaleTrans.localScale = new Vector3(currentScale, s.Y, currentScale);
        }
        float fall = DropSpeed * dt;
        for (int i = activeSphere.Count - 1; i >= 0; i--)
        {
            var r = activeSphere[i];
            var t = r.transform;
            var p = t.localPosition;
            float y = p.Y - fall;
            if (y <= EndDropFloor)
            {
                r.gameObject.SetActive(false);
                activeSphere.RemoveAt(i);
                Sphere.Add(r);
            }
            else t.localPosition = new Vector3(p.X, y, p.Z);
        }
    }

    protected override void LateUpdate()
    {
        if (FakeSpill != null && FakeSpill.activeSelf != keepFake) FakeSpill.SetActive(keepFake);
        keepFake = false;
    }

    public void Drop()
    {
        keepFake = true;
        var from = SpillPos != null ? SpillPos.localPosition : Vector3.Zero;
        for (int i = CountPerSpawn - 1; i >= 0; i--)
        {
            if (Sphere.Count == 0)
            {
                Debug.Log("MAX COUNT REACH");
                continue;
            }
            var r = Sphere[^1];
            Sphere.RemoveAt(Sphere.Count - 1);
            r.transform.localPosition = from - new Vector3(0f, OffsetPerSpawn * i, 0f);
            r.transform.localScale = new Vector3(selectedScale);
            if (isCream && creamMat != null) r.sharedMaterial = creamMat;
            else if (!isCream && SphereMat != null) r.sharedMaterial = SphereMat;
            r.gameObject.SetActive(true);
            activeSphere.Add(r);
        }
    }

    public void SetFlourSize() => SetSize(false, FlourScale, SpillerPlasticMat);

    public void SetCreamSize() => SetSize(true, CreamScale, spillerPlastiCreamMat);

    private void SetSize(bool cream, float scale, Material? plastic)
    {
        isCream = cream;
        selectedScale = scale;
        if (SpillerPlastic != null && plastic != null) SpillerPlastic.sharedMaterial = plastic;
        if (FakeSpill != null) FakeSpill.transform.localScale = new Vector3(selectedScale);
        if (SpillPos != null && TargetCloneSpillPos != null) SpillPos.position = TargetCloneSpillPos.position;
    }

    public void SetColor(CreamPalette entry, Material material)
    {
        creamMat = material;
        foreach (var r in FakeSpillRenderer) r.sharedMaterial = material;
        SphereMat?.SetColor("_Color", entry.CreamColor);
        if (spillerPlastiCreamMat != null)
        {
            spillerPlastiCreamMat.SetColor("_Color", entry.BagColor);
            spillerPlastiCreamMat.SetColor("_SColor", entry.BagShadowColor);
        }
    }
}
