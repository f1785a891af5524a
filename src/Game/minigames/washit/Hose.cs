using System.Numerics;
using Kitchenette.Engine;

namespace WashIt;

/// <summary>
/// The aimed water hose: it turns to look at its target, stretches its stream from the nozzle to the target,
/// scrolls the stream's water texture and puts the splash where the water lands.
/// </summary>
public class Hose : Behaviour
{
    /// <summary>Scroll speed of the water texture, repeats per second.</summary>
    public float waterSpeed = 2.5f;
    /// <summary>Texture repeats per unit of stream length.</summary>
    public float waterUVScale = 0.6f;
    public Transform? hole;
    public GameObject? stream;
    public GameObject? splash;

    private float curWaterVOffset;
    [NotCloned] private Material? streamMaterial;
    private bool isActive;

    public bool IsActive => isActive;
    public float WaterOffset => curWaterVOffset;

    protected override void Awake()
    {
        streamMaterial = stream != null ? stream.GetComponentInChildren<Renderer>(true)?.material : null;
    }

    protected override void Start()
    {
        curWaterVOffset = 0f;
        isActive = false;
        // The scene may be authored with the water showing; a hose that has not been switched on sprays nothing.
        if (stream != null) stream.SetActive(false);
        if (splash != null) splash.SetActive(false);
    }

    protected override void Update()
    {
        curWaterVOffset -= Time.deltaTime * waterSpeed;
        while (curWaterVOffset < 0f) curWaterVOffset += 1f;
    }

    public void SetActive(bool value)
    {
        if (isActive == value) return;
        isActive = value;
        if (stream != null) stream.SetActive(value);
        if (splash != null) splash.SetActive(value);
    }

    public void SetDirection(Vector3 target)
    {
        var d = target - transform.position;
        if (d.LengthSquared() < 1e-10f) return;
        transform.rotation = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public void SetTarget(Vector3 target)
    {
        SetDirection(target);
        var from = hole != null ? hole.position : transform.position;
        float d = Vector3.Distance(target, from);
        if (stream != null) stream.transform.localScale = new Vector3(1f, 1f, d);
        if (splash != null) splash.transform.position = target;
        streamMaterial?.SetVector("_MainTex_ST", new Vector4(1f, d * waterUVScale, 0f, curWaterVOffset));
    }
}
