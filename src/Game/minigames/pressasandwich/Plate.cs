/*
 * Tracks whether a plate has received food, shows its finished sandwich on a win and burns when
 * the duck hits it. Piece.EndMoving calls HaveFood before it raises Level.DoneCount; that order
 * matters, because the raise may run the EndingAnim list at once and this plate's callback must
 * already be in it.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>A plate pieces land on. On a win it shows its finished sandwich; the duck can set it on fire.</summary>
public class Plate : LevelItem
{
    public GameObject? FinishBread;
    public GameObject? objFire;

    private bool needAddEndingAnim;
    private bool isFire;
    [NotCloned] private Action? endingAnim;

    public bool HasFood => needAddEndingAnim;
    public bool IsFire => isFire;

    protected override void Awake() => endingAnim = ShowFinishedSandwich;

    protected override void OnEnable()
    {
        if (objFire != null) objFire.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Takes the callback back out, so that a later win does not animate a destroyed plate.
        if (needAddEndingAnim && game != null && endingAnim != null) game.EndingAnim.Remove(endingAnim);
    }

    public void HaveFood()
    {
        // Several layers may come to the same plate, but its ending must run once.
        if (needAddEndingAnim) return;
        needAddEndingAnim = true;
        if (game != null && endingAnim != null) game.EndingAnim.Add(endingAnim);
    }

    /// <summary>The top of the sandwich drops onto the highest layer that landed here.</summary>
    private void ShowFinishedSandwich()
    {
        if (FinishBread == null) return;
        float top = 0f;
        foreach (var piece in GetComponentsInChildren<Piece>())
        {
            var c = piece.PhysicCollider;
            float y = c != null ? c.bounds.max.Y : piece.transform.position.Y;
            // Landed layers are children of the plate. Heights count from its pivot and never
            // below 0: a box topping out 0.28 above it gives 0.28, so the crust starts at 2.78.
            top = MathF.Max(top, y - transform.position.Y);
        }
        var t = FinishBread.transform;
        var rest = t.localPosition;
        FinishBread.SetActive(true);
        t.localPosition = new Vector3(rest.X, top + 2.5f, rest.Z);
        t.LocalMoveYTo(top, 0.35f).SetEase(Ease.InQuad).OnComplete(() => t.PunchScale(new Vector3(0.25f, -0.3f, 0.25f), 0.3f, 6));
    }

    public void OnFire()
    {
        if (isFire) return;
        isFire = true;
        StartCoroutine(Burn());
    }

    private IEnumerator Burn()
    {
        // This 0.5 s and the 1 s of growth below make up PressASandwich.FireShowTime.
        yield return new WaitForSeconds(0.5f);
        if (objFire == null) yield break;
        objFire.SetActive(true);
        objFire.transform.ScaleTo(new Vector3(0.1f, 0.1f, 0.1f), 1f);
    }
}
