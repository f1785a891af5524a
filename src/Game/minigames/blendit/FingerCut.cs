using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// Keeps a finger's own cut-away height in step with the hand's. The fingers hang from their knuckles, so their
/// models start <see cref="Offset"/> below the hand's height origin and read the hand's cut line that much lower.
/// </summary>
public sealed class FingerCut : Behaviour
{
    public RobotHand? Hand;
    public Material[] Materials = [];
    public float Offset;

    private float applied = float.NaN;

    protected override void LateUpdate()
    {
        if (Hand == null) return;
        float v = Hand.CutPos - Offset;
        if (v == applied) return;
        applied = v;
        foreach (var m in Materials) m.SetFloat("_CutPos", v);
    }
}
