using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Shifted (or swapped with another Move): slides back.</summary>
public sealed class Move : Displacement
{
    public Vector3 MoveAmount = new(2, 0, 0);
    private Vector3 basePos;

    public Vector3 BasePos => basePos;

    protected override void Awake() => basePos = transform.localPosition;

    protected override void Start()
    {
        base.Start();
        // Two Moves that name each other first swap places.
        var swap = Together.Length > 0 && Together[0] != null ? Together[0].GetComponent<Move>() : null;
        transform.localPosition = swap != null ? swap.basePos : basePos + MoveAmount;
    }

    protected override void Repair()
        => transform.LocalMoveTo(basePos, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}
