using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>
/// A food (or a foreign object) sliding left and right across its row of the grill, until the skewer takes it.
/// </summary>
public class SkewItem2 : Behaviour
{
    public static readonly Ease[] randomEase = [Ease.Linear, Ease.InOutSine, Ease.InOutCubic];

    public MoveHorizontal? MoveHorizontal;
    public bool IsSkewed;
    public Collider? ItemCollider;
    public bool IsLockedParent;
    /// <summary>The picture, which slides smoothly to the slot the item itself snaps to.</summary>
    public Transform? Model;

    public bool IsFood => gameObject.tag.Contains("Food", StringComparison.Ordinal);

    /// <summary>
    /// Puts the item at <paramref name="p"/> and sets it sliding to the mirrored position and back, so that it
    /// crosses <paramref name="xSkew"/> <paramref name="time"/> seconds after it starts.
    /// </summary>
    public void SetStartPosition(float xSkew, float time, Vector3 p)
    {
        IsSkewed = false;
        transform.localPosition = p;
        if (MoveHorizontal == null) return;
        float half = MathF.Abs(p.X);
        float gap = MathF.Abs(xSkew - p.X);
        MoveHorizontal.MoveRange = new Vector2(-half, half);
        // An item that starts on the skewer's line has no speed to derive a leg from: it keeps the leg the given
        // crossing time implies and simply stands there.
        MoveHorizontal.TimeMove = gap > 1e-4f ? 2f * half / (gap / time) : 2f * time;
        MoveHorizontal.StartDirection = p.X > 0f ? HoriDirection.Left : HoriDirection.Right;
        MoveHorizontal.Easing = randomEase[Rng.Range(0, randomEase.Length)];
        MoveHorizontal.StartRunning();
    }

    public void Disable()
    {
        IsSkewed = true;
        MoveHorizontal?.Stop();
        if (ItemCollider != null) ItemCollider.enabled = false;
    }

    public void StopAnim() => MoveHorizontal?.Stop();

    /// <summary>The item was put on its slot from <paramref name="from"/>; the picture follows it there.</summary>
    public void Threaded(Vector3 from)
    {
        if (Model == null) return;
        var rest = Model.localPosition;
        Model.position += from - transform.position;
        Model.KillTweens();
        Model.LocalMoveTo(rest, 0.14f).SetEase(Ease.OutQuad);
    }
}
