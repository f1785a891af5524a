using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SoapCutting;

/// <summary>
/// One small block of a soap row. Held in place until the blade cuts it; then it pops up, falls away and is gone
/// a moment after it has come down.
/// </summary>
public class Block : Behaviour
{
    public bool IsCutted;
    public Rigidbody? Rigid;
    public Collider? Collider;
    public float LiveTime = 5f;
    /// <summary>Height (world y) at or below which a cut block has landed.</summary>
    public float DestroyHeight = 0.5f;
    /// <summary>Sideways speed, at most, that a cut block flies off with, so it leaves the bar rather than landing back on it.</summary>
    public float Scatter;
    /// <summary>The way off the bar (world, horizontal); zero scatters in any direction.</summary>
    public Vector3 ScatterDirection;
    /// <summary>Spin, at most, in degrees per second, that a cut block tumbles with.</summary>
    public float Spin;
    /// <summary>Layer a cut block moves to (none when negative), so the blade's sweep no longer has to look at it.</summary>
    public int CutLayer = -1;
    /// <summary>The drawn part, shrunk away over the block's last second instead of blinking out; optional.</summary>
    public Transform? Model;

    private float liveTimeCounter;
    private float cutTime;
    private Vector3 restScale;

    public float LiveTimeCounter => liveTimeCounter;

    protected override void Awake()
    {
        Collider ??= GetComponent<Collider>();
        if (Model != null) restScale = Model.localScale;
    }

    /// <summary>
    /// Height of the collider's centre. Read from the transform: asking the physics for the bounds brings every
    /// collider of the scene up to date, once per falling block and frame.
    /// </summary>
    private float CentreHeight() => Collider is BoxCollider box ? transform.TransformPoint(box.center).Y : transform.position.Y;

    public void CutForce()
    {
        IsCutted = true;
        if (CutLayer >= 0) gameObject.layer = CutLayer;
        var a = Helper.Random(SoapCutting.BlockForceRandomFrom, SoapCutting.BlockForceRandomTo);
        if (Rigid == null) return;
        Rigid.useGravity = true;
        Rigid.isKinematic = false;
        Rigid.constraints = RigidbodyConstraints.None;
        Rigid.AddForce(a, ForceMode.Acceleration);
        if (Scatter > 0f)
        {
            float speed = Rng.Range(0.6f, 1f) * Scatter;
            Vector3 way;
            if (ScatterDirection.LengthSquared() > 1e-6f)
            {
                float turn = Rng.Range(-0.45f, 0.45f);
                var d = Vector3.Normalize(ScatterDirection);
                way = new Vector3(d.X * MathF.Cos(turn) - d.Z * MathF.Sin(turn), 0f, d.X * MathF.Sin(turn) + d.Z * MathF.Cos(turn));
            }
            else
            {
                float angle = Rng.Range(0f, Helper._TwoPi);
                way = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            }
            Rigid.AddForce(way * speed, ForceMode.VelocityChange);
        }
        if (Spin > 0f)
            Rigid.angularVelocity = Helper.Random(new Vector3(-Spin), new Vector3(Spin)) * Mathf.Deg2Rad;
    }

    protected override void Update()
    {
        if (!IsCutted) return;
        float dt = Time.deltaTime;
        cutTime += dt;
        float y = CentreHeight();
        if (y <= DestroyHeight) liveTimeCounter += dt * 3f;
        // A block that comes to rest on the bar or the dish, above the landing height, would otherwise stay forever.
        else if (cutTime > 0.4f && (Rigid == null || Rigid.velocity.LengthSquared() < 0.04f)) liveTimeCounter += dt * 3f;
        else if (cutTime > LiveTime) liveTimeCounter += dt;
        float left = LiveTime - liveTimeCounter;
        if (Model != null && left < 1f) Model.localScale = restScale * MathF.Max(0.05f, left);
        if (liveTimeCounter >= LiveTime) Destroy(gameObject);
    }
}
