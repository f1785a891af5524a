using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// The jitter of whatever the blades are biting into (the fruit and the hand that holds it): a looping shake of
/// one transform, stopped together with every other through its tween id.
/// </summary>
internal static class BladeShake
{
    public static void Start(Transform target, float strength)
        => target.ShakePosition(1f, strength, 50, 90f, false, true)
            .SetLoops(-1)
            .SetId(TweenID.Fruit_BlendID);

    /// <summary>Stops every blade shake and puts <paramref name="target"/> back at <paramref name="rest"/> (a shake killed mid-swing would leave it off its pivot).</summary>
    public static void Stop(Transform? target, Vector3 rest)
    {
        Tweens.Kill(TweenID.Fruit_BlendID);
        if (target != null) target.localPosition = rest;
    }
}
