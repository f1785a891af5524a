using System.Numerics;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>
/// The knife's animator: a chopping loop while "IsCut" is on, the final chop "Ending" (ends with
/// <see cref="Knife.AnimEnd"/>), the break on "Fail" (ends with <see cref="Knife.OnFailAnimEnd"/>) and
/// "restart" back to idle. Only the model below the knife's root moves, and only upwards from its rest pose, so
/// the blade's rest pose is its lowest reach.
/// </summary>
public static class VerticalSliceAnimations
{
    public const string ModelPath = "Model";
    public const string CrackPath = "Model/Crack";
    public const float ChopLift = 0.9f;

    public static AnimatorController KnifeController()
    {
        var c = new AnimatorController("Knife");
        c.AddBool(Knife.IsCutParameter);
        c.AddTrigger(Knife.FailTrigger);
        c.AddTrigger(Knife.RestartTrigger);

        var idle = c.AddState("Idle", new ClipBuilder("Idle", 0.2f)
            .Position(ModelPath, Vector3.Zero, Vector3.Zero, 0.2f)
            .Rotation(ModelPath, Vector3.Zero, Vector3.Zero, 0.2f)
            .Active(CrackPath, 0f, false)
            .Build());
        c.defaultState = idle;

        var chop = c.AddState("Chop", new ClipBuilder("Chop", 0.34f).Loop()
            .Position(ModelPath, Vector3.Zero, new Vector3(0f, ChopLift, 0f), 0.2f, shape: CurveShape.EaseOut)
            .Position(ModelPath, new Vector3(0f, ChopLift, 0f), Vector3.Zero, 0.14f, delay: 0.2f, shape: CurveShape.EaseIn)
            .Rotation(ModelPath, Vector3.Zero, new Vector3(0f, 0f, 6f), 0.2f)
            .Rotation(ModelPath, new Vector3(0f, 0f, 6f), Vector3.Zero, 0.14f, delay: 0.2f)
            .Build());
        idle.AddTransition(chop).When(Knife.IsCutParameter, true).WithDuration(0.04f);
        chop.AddTransition(idle).When(Knife.IsCutParameter, false).WithDuration(0.08f);

        c.AddState(Knife.EndingState, new ClipBuilder(Knife.EndingState, 0.85f)
            .Position(ModelPath, Vector3.Zero, new Vector3(0f, 2.2f, 0f), 0.35f, shape: CurveShape.EaseOut)
            .Position(ModelPath, new Vector3(0f, 2.2f, 0f), Vector3.Zero, 0.12f, delay: 0.4f, shape: CurveShape.EaseIn)
            .Rotation(ModelPath, Vector3.Zero, new Vector3(0f, 0f, 12f), 0.35f)
            .Rotation(ModelPath, new Vector3(0f, 0f, 12f), Vector3.Zero, 0.12f, delay: 0.4f)
            .EventAtEnd(nameof(Knife.AnimEnd))
            .Build());

        var broken = c.AddTriggeredState("Broken", new ClipBuilder("Broken", 0.6f)
            .Active(CrackPath, 0f, true)
            .Keys(ModelPath, null, "localEulerAngles.z", (0f, 0f), (0.08f, 18f), (0.2f, -12f), (0.32f, 8f), (0.45f, -4f), (0.6f, 0f))
            .Keys(ModelPath, null, "localPosition.y", (0f, 0f), (0.08f, 0.5f), (0.3f, 0.2f), (0.6f, 0f))
            .EventAtEnd(nameof(Knife.OnFailAnimEnd))
            .Build(), Knife.FailTrigger);
        c.AddAnyStateTransition(idle).WhenTrigger(Knife.RestartTrigger);
        _ = broken;
        return c;
    }
}
