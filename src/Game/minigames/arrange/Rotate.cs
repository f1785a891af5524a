/*
 * Saves the starting angles in Awake, turns the object away from them, and tweens back to them
 * when the base class calls Repair.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Turned: turns back.</summary>
public sealed class Rotate : Displacement
{
    public Vector3 RotateAmount = new(0, 30, 0);
    private Vector3 baseRotate;

    public Vector3 BaseRotate => baseRotate;

    protected override void Awake()
    {
        // Must be read before the next line changes the rotation.
        baseRotate = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(baseRotate + RotateAmount);
    }

    protected override void Repair()
        => transform.LocalRotateTo(baseRotate, 0.25f).SetEase(Ease.OutQuart).OnComplete(RepairDone);
}
