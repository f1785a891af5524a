using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace FoodMatchingGame;

/// <summary>
/// A food on the table: lifted and enlarged while dragged, dropped to fall where it was let go, taken by a holder
/// it falls into, thrown back onto the table by a holder of another kind, or flown off as half of a pair.
/// </summary>
public class Item : Behaviour, ITriggerEnterHandler
{
    public const float BringUpY = 12f;
    public const float BringUpScale = 1.4f;

    public Rigidbody? Rigid;
    public Collider[] Colliders = [];
    public Vector3 InHolderRotation;
    /// <summary>What the item is for matching: partners share it. Empty means the object's name.</summary>
    public string Kind = "";
    /// <summary>The level whose table the item is thrown back onto.</summary>
    public FoodMatching? Table;
    /// <summary>Called when a completed pair vanishes, at the item's position (the pop's burst).</summary>
    public Action<Vector3>? OnPop;

    private Vector3 baseScale;
    private bool isUp;
    private bool isMoving;
    private bool isInBacket;
    private bool isWin;

    public bool IsUp => isUp;
    public bool IsMoving => isMoving;
    public bool IsInBacket => isInBacket;
    public bool IsWin => isWin;

    protected override void Awake() => baseScale = transform.localScale;

    public string GetName() => string.IsNullOrEmpty(Kind) ? gameObject.name : Kind;

    public bool BringUp()
    {
        if (isInBacket || isWin) return false;
        if (isUp) return true;
        isUp = true;
        SetPhysics(false);
        transform.KillTweens();
        transform.MoveYTo(BringUpY, 0.25f).SetEase(Ease.InOutQuad);
        transform.ScaleTo(baseScale * BringUpScale, 0.25f).SetEase(Ease.InQuad);
        return true;
    }

    public void BringDown()
    {
        if (!isUp) return;
        isUp = false;
        transform.KillTweens();
        transform.ScaleTo(baseScale, 0.2f).SetEase(Ease.InQuad).OnComplete(ReEnable);
    }

    private void ReEnable()
    {
        if (isInBacket) return;
        SetPhysics(true);
        if (Rigid != null)
        {
            Rigid.velocity = Vector3.Zero;
            Rigid.angularVelocity = Vector3.Zero;
        }
    }

    private void SetPhysics(bool on)
    {
        foreach (var c in Colliders)
            if (c != null) c.enabled = on;
        if (Rigid != null)
        {
            Rigid.isKinematic = !on;
            Rigid.useGravity = on;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isInBacket || isUp || isWin) return;
        if (!other.gameObject.name.ToLowerInvariant().Contains("holder", StringComparison.Ordinal)) return;
        isInBacket = true;
        SetPhysics(false);
        var holder = other.GetComponentInParent<Holder>();
        // A holder with no room (or a look-alike with no slots) sends the item back instead of leaving it hanging.
        if (holder == null || !holder.TryMoveToHolder(this)) ReturnToWorld(default);
    }

    public void SetInHolder(Transform? slot)
    {
        if (slot == null) return;
        transform.SetParent(slot, true);
        transform.localPosition = Vector3.Zero;
        transform.LocalRotateTo(InHolderRotation, 0.25f).SetEase(Ease.InOutQuad);
    }

    /// <summary>Thrown back onto the table at a random spot (the target argument is not used).</summary>
    public void ReturnToWorld(Vector3 target)
    {
        if (isMoving) return;
        isMoving = true;
        StartCoroutine(ThrowBack());
    }

    private IEnumerator ThrowBack()
    {
        transform.SetParent(null, true);
        transform.KillTweens();
        transform.MoveYTo(BringUpY, 0.25f).SetEase(Ease.InOutQuad);
        yield return new WaitForSeconds(0.25f);
        var to = new Vector3(Rng.Range(-5, 5), BringUpY, Rng.Range(-5, 5));
        if (Table != null) to = Table.ClampToTable(to);
        transform.MoveTo(to, 0.25f);
        yield return new WaitForSeconds(0.25f);
        isMoving = false;
        isInBacket = false;
        ReEnable();
    }

    public void OnCorrectAnim()
    {
        if (isWin) return;
        isWin = true;
        StartCoroutine(Correct());
    }

    private IEnumerator Correct()
    {
        transform.KillTweens();
        yield return new WaitForSeconds(0.5f);
        transform.MoveYTo(BringUpY, 0.25f).SetEase(Ease.InOutQuad);
        yield return new WaitForSeconds(0.3f);
        transform.ScaleTo(transform.localScale * 1.35f, 0.12f).SetEase(Ease.OutQuad)
            .OnComplete(() => transform.ScaleTo(Vector3.Zero, 0.08f).SetEase(Ease.InQuad));
        yield return new WaitForSeconds(0.2f);
        OnPop?.Invoke(transform.position);
        Destroy(gameObject);
    }
}
