using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The chopping knife. Its chopping animation calls <see cref="Slice"/> at the bottom of each chop; a chop sweeps
/// a thin box along the blade's edge, first for bombs, then for pieces.
/// </summary>
public sealed class Knife : Behaviour
{
    public const int MaxHitPerSlice = 10;
    /// <summary>Half extents of the box swept along the blade: thin across it, tall enough for a whole fruit.</summary>
    public static readonly Vector3 SweepHalfExtents = new(0.2f, 3f, 0.2f);

    /// <summary>Animator with the bool "Slice".</summary>
    public Animator? Anim;
    /// <summary>Receives the objects under the blade after a chop that hit no bomb.</summary>
    public Action<List<GameObject>>? OnKnifeCut;
    /// <summary>Receives the transform of the bomb a chop hit.</summary>
    public Action<Transform>? OnCutBomb;
    /// <summary>The two ends of the blade's edge.</summary>
    public Transform? ToCut;
    public Transform? ToCut2;
    public Transform? FromCut;
    public Transform? FromCut2;
    /// <summary>The transform that is moved and turned.</summary>
    public Transform? RootTrans;
    public Renderer? KnifeRender;
    public GameObject? BrokenKnife;

    [NotCloned] private readonly List<GameObject> hitObjects = new(MaxHitPerSlice);
    [NotCloned] private readonly RaycastHit[] hits = new RaycastHit[20];
    [NotCloned] private readonly Collider[] nearby = new Collider[256];
    private int layerMask;
    private int layerMaskBomb;
    private bool isSlicing;

    public bool IsSlicing
    {
        get => isSlicing;
        set
        {
            if (isSlicing == value) return;
            isSlicing = value;
            if (Anim != null) Anim.SetBool("Slice", value);
        }
    }

    protected override void Awake()
    {
        layerMask = LayerMask.GetMask("Fruit");
        layerMaskBomb = LayerMask.GetMask("Obstacle");
    }

    /// <summary>The sweep along the blade: its start, unit direction and length, in world space.</summary>
    public bool GetSweep(out Vector3 origin, out Vector3 direction, out float length)
    {
        origin = default;
        direction = default;
        length = 0f;
        if (ToCut == null || ToCut2 == null) return false;
        origin = ToCut.position;
        // The blade lies flat over the board whatever the knife's yaw: follow it in the board's plane (x, z).
        var d = ToCut2.position - origin;
        d.Y = 0f;
        length = d.Length();
        direction = length > 1e-5f ? d / length : (RootTrans != null ? RootTrans.right : Vector3.UnitX);
        return true;
    }

    /// <summary>One chop; called by an event of the chopping animation.</summary>
    public void Slice()
    {
        hitObjects.Clear();
        if (!GetSweep(out var origin, out var dir, out float length)) return;

        int bombHits = Physics.BoxCastNonAlloc(origin, SweepHalfExtents, dir, hits, Quaternion.Identity, length, layerMaskBomb);
        if (bombHits > 0 && hits[0].collider != null)
        {
            var bomb = hits[0].collider!.transform;
            var p = bomb.position;
            int n = Physics.OverlapSphereNonAlloc(p, 40f, nearby, layerMask);
            for (int i = 0; i < n; i++)
            {
                var rb = nearby[i].attachedRigidbody;
                if (rb == null) continue;
                bool seen = false;
                for (int j = 0; j < i && !seen; j++) seen = nearby[j].attachedRigidbody == rb;
                if (!seen) rb.AddExplosionForce(1000f, p, 40f, 10f);
            }
            OnCutBomb?.Invoke(bomb);
            return;
        }

        Sweep(origin, dir, length);
        Sweep(ToCut2!.position, -dir, length);
        OnKnifeCut?.Invoke(hitObjects);
    }

    private void Sweep(Vector3 origin, Vector3 dir, float length)
    {
        int n = Physics.BoxCastNonAlloc(origin, SweepHalfExtents, dir, hits, Quaternion.Identity, length, layerMask);
        for (int i = 0; i < n; i++)
        {
            var go = hits[i].collider?.gameObject;
            if (go == null || hitObjects.Contains(go)) continue;
            hitObjects.Add(go);
            if (hitObjects.Count >= MaxHitPerSlice) return;
        }
    }

    /// <summary>Shows the broken knife in place of the knife.</summary>
    public void Broken()
    {
        if (BrokenKnife != null) BrokenKnife.SetActive(true);
        if (KnifeRender != null) KnifeRender.enabled = false;
    }
}
