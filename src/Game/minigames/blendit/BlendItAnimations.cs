using System.Numerics;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// The robot hand's animator. "GrabFruit" lifts the arm out of the top of the picture, swaps the fruit in the
/// fingers while it is out of sight, lowers it again and closes the fingers.
/// </summary>
public static class BlendItAnimations
{
    /// <summary>Child that the grab animation moves (between the hand object and its shaken part).</summary>
    public const string ReachPath = "Reach";
    public const string KnuckleLeftPath = "Reach/Shake/Rotate/KnuckleL";
    public const string KnuckleRightPath = "Reach/Shake/Rotate/KnuckleR";

    public const float GrabLength = 1.0f;
    public const float AttachTime = 0.42f;

    /// <summary>The grab clip; <paramref name="lift"/> is how far the arm rises to leave the picture.</summary>
    public static AnimationClip GrabFruit(float lift) => new ClipBuilder(RobotHand.GrabFruitState, GrabLength)
        .Position(ReachPath, Vector3.Zero, new Vector3(0f, lift, 0f), 0.36f, shape: CurveShape.EaseIn)
        .Position(ReachPath, new Vector3(0f, lift, 0f), Vector3.Zero, 0.4f, delay: 0.46f, shape: CurveShape.EaseOut)
        .Rotation(KnuckleLeftPath, Vector3.Zero, new Vector3(0f, 0f, -28f), 0.2f)
        .Rotation(KnuckleLeftPath, new Vector3(0f, 0f, -28f), Vector3.Zero, 0.14f, delay: 0.84f)
        .Rotation(KnuckleRightPath, Vector3.Zero, new Vector3(0f, 0f, 28f), 0.2f)
        .Rotation(KnuckleRightPath, new Vector3(0f, 0f, 28f), Vector3.Zero, 0.14f, delay: 0.84f)
        .Event(AttachTime, nameof(RobotHand.OnAttachFruit))
        .EventAtEnd(nameof(RobotHand.OnAnimComplete))
        .Build();

    /// <summary>A gentle idle hum of the arm, and the grab state that returns to it.</summary>
    public static AnimatorController HandController(float lift)
    {
        var c = new AnimatorController("RobotHand");
        var idle = c.AddState("Idle", new ClipBuilder("Idle", 2.4f).Loop()
            .Position(ReachPath, Vector3.Zero, new Vector3(0f, 0.04f, 0f), 1.2f)
            .Position(ReachPath, new Vector3(0f, 0.04f, 0f), Vector3.Zero, 1.2f, delay: 1.2f)
            .Build());
        c.defaultState = idle;
        var grab = c.AddState(RobotHand.GrabFruitState, GrabFruit(lift));
        grab.AddExitTransition(idle);
        return c;
    }
}
