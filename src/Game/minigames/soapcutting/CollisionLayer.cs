using System.Numerics;
using Kitchenette.Engine;

namespace SoapCutting;

/// <summary>
/// The physical soap under the blocks: one body per row (those of the uncut rows are shown), and a body for the
/// uncut rest of the row being cut that shrinks as the knife goes down its line.
/// </summary>
public class CollisionLayer : Behaviour
{
    public Transform?[] LayersCollide = [];
    public Vector3 MinScale = new(1f, 1f, 0f);
    public Vector3 MaxScale = Vector3.One;

    public void UpdatePercent(float percent)
        => transform.localScale = Vector3.Lerp(MinScale, MaxScale, Math.Clamp(percent, 0f, 1f));
}
