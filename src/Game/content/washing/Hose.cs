using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// An aimed water stream: the hose turns to face its target, the stream (stretched along its local z from the
/// nozzle) reaches it with its water texture tiled to the length and scrolling, and the splash sits where it lands.
/// </summary>
public class Hose : Behaviour
{
    /// <summary>Scroll speed of the water texture, repeats per second.</summary>
    public float waterSpeed = 2.5f;
    /// <summary>Texture repeats per unit of stream length.</summary>
    public float waterUVScale = 1f;
    public Transform? hole;
    public GameObject? stream;
    public GameObject? splash;

    private float curWaterVOffset;
    [NotCloned] private Transform? streamTransform;
    [NotCloned] private Transform? splashTransform;
    [NotCloned] private Material? streamMaterial;
    private bool isActive;

    public bool IsActive => isActive;
    public float CurWaterVOffset => curWaterVOffset;
    public Material? StreamMaterial => streamMaterial;

    protected override void Awake()
    {
        streamTransform = stream != null ? stream.transform : null;
        splashTransform = splash != null ? splash.transform : null;
        var r = stream != null ? stream.GetComponentInChildren<Renderer>(true) : null;
        streamMaterial = r != null ? r.material : null;
    }

    protected override void Start()
    {
        curWaterVOffset = 0f;
        isActive = false;
        // A scene may be authored with the water showing; a hose nobody has switched on sprays nothing.
        if (stream != null) stream.SetActive(false);
        if (splash != null) splash.SetActive(false);
    }

    protected override void Update()
    {
        curWaterVOffset -= Time.deltaTime * waterSpeed;
        while (curWaterVOffset < 0f) curWaterVOffset += 1f;
    }

    public void SetActive(bool v)
    {
        if (isActive == v) return;
        isActive = v;
        if (stream != null) stream.SetActive(v);
        if (splash != null) splash.SetActive(v);
    }

    public void SetDirection(Vector3 t)
    {
        var dir = t - transform.position;
        if (dir.LengthSquared() < 1e-10f) return;
        transform.rotation = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetTarget(Vector3 t)
    {
        SetDirection(t);
        var from = hole != null ? hole.position : transform.position;
        float d = Vector3.Distance(t, from);
        if (streamTransform != null) streamTransform.localScale = new Vector3(1f, 1f, d);
        if (splashTransform != null) splashTransform.position = t;
        streamMaterial?.SetVector("_MainTex_ST", new Vector4(1f, d * waterUVScale, 0f, curWaterVOffset));
    }
}
