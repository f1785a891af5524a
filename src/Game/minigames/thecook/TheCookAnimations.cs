using System.Numerics;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>The animator controllers of the level: knife chop, broken knife, board tip, tutorial hand and duck.</summary>
internal static class TheCookAnimations
{
    public const float ChopLength = 0.34f;
    /// <summary>When the blade meets the board within a chop; the "Slice" event fires here.</summary>
    public const float ChopHit = 0.13f;

    /// <summary>"Idle" hovers; "Chop" loops while the bool "Slice" is set and calls <see cref="Knife.Slice"/> at the bottom.</summary>
    public static AnimatorController KnifeController()
    {
        var up = new Vector3(0f, CookLayout.KnifeRaised, 0f);
        var idle = new ClipBuilder("KnifeIdle", 1.2f).Loop()
            .Position("Chopper", up, up + new Vector3(0f, 0.4f, 0f), 0.6f)
            .Position("Chopper", up + new Vector3(0f, 0.4f, 0f), up, 0.6f, 0.6f)
            .Rotation("Chopper", Vector3.Zero, Vector3.Zero, 1.2f)
            .Build();
        var chop = new ClipBuilder("KnifeChop", ChopLength).Loop()
            .Position("Chopper", up, Vector3.Zero, ChopHit, 0f, CurveShape.EaseIn)
            .Position("Chopper", Vector3.Zero, up, ChopLength - ChopHit - 0.04f, ChopHit + 0.04f, CurveShape.EaseOut)
            .Rotation("Chopper", new Vector3(0f, 0f, -7f), new Vector3(0f, 0f, 0f), ChopHit, 0f, CurveShape.EaseIn)
            .Rotation("Chopper", Vector3.Zero, new Vector3(0f, 0f, -7f), ChopLength - ChopHit - 0.04f, ChopHit + 0.04f)
            .Event(ChopHit, "Slice")
            .Build();
        var c = new AnimatorController("Knife");
        c.AddBool("Slice");
        var idleState = c.AddState("Idle", idle);
        var chopState = c.AddState("Chop", chop);
        idleState.AddTransition(chopState).When("Slice", true).WithDuration(0.03f);
        chopState.AddTransition(idleState).When("Slice", false).WithDuration(0.12f);
        return c;
    }

    /// <summary>"Broken": the two halves jump apart, then its event lets them fall.</summary>
    public static AnimatorController BrokenKnifeController()
    {
        var clip = new ClipBuilder("Broken", 0.6f).Hold()
            .Position("BrokenBlade", Vector3.Zero, new Vector3(-1.2f, 2.2f, 0.6f), 0.45f, 0f, CurveShape.EaseOut)
            .Rotation("BrokenBlade", Vector3.Zero, new Vector3(20f, 30f, 150f), 0.45f, 0f, CurveShape.EaseOut)
            .Position("BrokenHandle", Vector3.Zero, new Vector3(0.8f, 1.0f, -0.3f), 0.3f, 0f, CurveShape.EaseOut)
            .Rotation("BrokenHandle", Vector3.Zero, new Vector3(0f, -20f, -25f), 0.3f, 0f, CurveShape.EaseOut)
            .Event(0.45f, "BrokenKnifeDrop")
            .Build();
        var c = new AnimatorController("BrokenKnife");
        c.AddState("Broken", clip);
        return c;
    }

    /// <summary>"CuttingDropToPan": the board rises, comes forward over the pan and tips its front edge down.</summary>
    public static AnimatorController BoardController(Vector3 pivot)
    {
        var over = pivot + new Vector3(0f, 6.2f, CookLayout.PanPosition.Z + 4.8f - pivot.Z);
        var clip = new ClipBuilder("CuttingDropToPan", 2.6f).Hold()
            .Position("Tilt", pivot, over, 1.4f, 0f, CurveShape.EaseInOut)
            .Rotation("Tilt", Vector3.Zero, new Vector3(-8f, 0f, 0f), 0.9f, 0f, CurveShape.EaseOut)
            .Rotation("Tilt", new Vector3(-8f, 0f, 0f), new Vector3(-42f, 0f, 0f), 1.1f, 1.2f, CurveShape.EaseInOut)
            .Build();
        var c = new AnimatorController("CuttingBoard");
        c.AddState("Idle");
        c.AddState("CuttingDropToPan", clip);
        return c;
    }

    /// <summary>"Tap" points at the drawer; the trigger "move" sweeps the hand over the board.</summary>
    public static AnimatorController TutorialController(Vector3 tapAt, Vector3 boardAt)
    {
        var lift = new Vector3(0f, 1.8f, -0.6f);
        var tap = new ClipBuilder("TutorialTap", 1.1f).Loop()
            .Position("Hand", tapAt + lift, tapAt, 0.3f, 0f, CurveShape.EaseIn)
            .Position("Hand", tapAt, tapAt + lift, 0.4f, 0.55f, CurveShape.EaseOut)
            .Scale("Hand", 4.5f, 4.0f, 0.3f, 0f)
            .Scale("Hand", 4.0f, 4.5f, 0.3f, 0.55f)
            .Build();
        var move = new ClipBuilder("TutorialMove", 2.4f).Loop()
            .Position("Hand", boardAt + new Vector3(-7f, 0f, -1.5f), boardAt + new Vector3(7f, 0f, 2f), 1.2f)
            .Position("Hand", boardAt + new Vector3(7f, 0f, 2f), boardAt + new Vector3(-7f, 0f, -1.5f), 1.2f, 1.2f)
            .Scale("Hand", 4.2f, 4.2f, 2.4f)
            .Build();
        var c = new AnimatorController("Tutorial");
        c.AddState("Tap", tap);
        c.AddTriggeredState("Move", move, "move");
        return c;
    }

    /// <summary>The duck waddles as it paddles away.</summary>
    public static AnimatorController DuckController()
    {
        var clip = new ClipBuilder("DuckWaddle", 0.5f).Loop()
            .Rotation("Body", new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, 9f), 0.25f)
            .Rotation("Body", new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, -9f), 0.25f, 0.25f)
            .Build();
        var c = new AnimatorController("Duck");
        c.AddState("Waddle", clip);
        return c;
    }
}
