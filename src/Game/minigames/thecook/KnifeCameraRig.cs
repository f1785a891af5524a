using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The camera's parent: while cutting it drifts after the knife so the blade stays framed; when the board tips
/// it eases back and over the pan. The camera itself keeps the local positions the level gives it.
/// </summary>
public sealed class KnifeCameraRig : Behaviour
{
    public Level? Cook;
    /// <summary>
    /// How much of the knife's offset from the board centre the camera follows, per axis (x, z). Kept small:
    /// the whole board is in view anyway, and a camera that drifts a third of the way after the knife slides the
    /// blade back from under the finger a moment after each move, which makes it hard to aim.
    /// </summary>
    public Vector2 Follow = new(0.1f, 0.06f);
    /// <summary>Where the rig goes while the pieces drop into the pan.</summary>
    public Vector3 PanOffset = new(0f, 4f, -13f);
    /// <summary>Speed of the easing, per second.</summary>
    public float Sharpness = 3.5f;

    protected override void LateUpdate()
    {
        if (Cook == null) return;
        var target = Vector3.Zero;
        if (Cook.CurState == State.Cut && Cook.Knife?.RootTrans != null)
        {
            var centre = Cook.CutArea.center;
            var k = Cook.Knife.RootTrans.localPosition;
            target = new Vector3((k.X - centre.X) * Follow.X, 0f, (k.Z - centre.Y) * Follow.Y);
        }
        else if (Cook.CurState == State.DropToPan) target = PanOffset;
        float t = 1f - MathF.Exp(-Sharpness * Time.deltaTime);
        transform.localPosition = Vector3.Lerp(transform.localPosition, target, t);
    }
}
