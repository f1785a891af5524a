/*
 * Saves the starting scale in Awake, offsets the object from it, and tweens back over 0.25 seconds
 * when Repair runs.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Enlarged: shrinks back.</summary>
public sealed class Scale : Displacement
{
    public Vector3 ScaleAmount = new(2, 2, 2);
    private Vector3 baseScale;

    public Vector3 BaseScale => baseScale;

    protected override void Awake()
    {
        baseScale = transform.localScale;
        // Added, not multiplied: by default 1 becomes 3.
        transform.localScale = baseScale + ScaleAmount;
    }

    protected override void Repair()
        => transform.ScaleTo(baseScale, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}
