using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// The screens' animation controllers. Show and hide animations end by calling the view's end hooks; the result
/// icon's end by calling <c>FinishPlayAnimation</c>; the gift bar's call <c>Glow</c>, <c>PlayExplodePS</c> and <c>End</c>.
/// </summary>
public static class ViewClips
{
    /// <summary>
    /// Length of the panel's growth in PopUp. The fade takes 0.16 seconds, so the view is fully
    /// opaque while the panel is still settling.
    /// </summary>
    public const float ShowTime = 0.28f;
    public const float HideTime = 0.2f;

    /// <summary>A pop-up: the whole view fades in while its panel pops; the hide shrinks it away.</summary>
    public static AnimatorController PopUp(string panel = "Panel")
    {
        // The dimming fades in; the card pops in solid, so nothing of the screen below shows through it.
        var show = new ClipBuilder("Show")
            .Float<CanvasGroup>("Dim", "alpha", 0f, 1f, 0.16f)
            .Scale(panel, 0.62f, 1f, ShowTime, shape: CurveShape.BackOut)
            .EventAtEnd("OnEndPlayingAnimShow")
            .Build();
        var hide = new ClipBuilder("Hide")
            .Float<CanvasGroup>("", "alpha", 1f, 0f, HideTime, shape: CurveShape.EaseIn)
            .Scale(panel, 1f, 0.82f, HideTime, shape: CurveShape.EaseIn)
            .EventAtEnd("OnEndPlayingAnimHide")
            .Build();
        var c = new AnimatorController("PopUp");
        c.AddState("Idle");
        c.AddTriggeredState("Show", show);
        c.AddTriggeredState("Hide", hide);
        return c;
    }

    /// <summary>Turns its object round and round (sunbursts).</summary>
    public static AnimatorController Spin(float secondsPerTurn, bool clockwise = true)
    {
        // A negative z angle turns clockwise. The clip covers exactly one full turn at linear
        // speed, so the loop restarts in the same pose with no jump or slowing.
        float to = clockwise ? -360f : 360f;
        var clip = new ClipBuilder("Spin").Loop().Rotation("", Vector3.Zero, new Vector3(0, 0, to), secondsPerTurn, shape: CurveShape.Linear).Build();
        var c = new AnimatorController("Spin");
        c.AddState("Spin", clip);
        return c;
    }

    /// <summary>A gentle breathing scale, started a fraction of a cycle in (so neighbours do not pulse together).</summary>
    public static AnimatorController Breathe(float seconds, float amount, float phase = 0f)
    {
        // The scale starts and ends at 1, so the loop has no jump. With 2 seconds and an amount of
        // 0.05 it reaches 1.05 after 1 second.
        var clip = new ClipBuilder("Breathe").Loop()
            .ScaleKeys("", (0f, 1f), (seconds * 0.5f, 1f + amount), (seconds, 1f))
            .Build();
        var c = new AnimatorController("Breathe");
        var s = c.AddState("Breathe", clip);
        // Start part-way through by a short lead-in state.
        if (phase > 0f)
        {
            var lead = c.AddState("Lead", null);
            c.defaultState = lead;
            // The lead state has no clip, so the object rests at its own scale until the breathing
            // starts. Its speed is one over the wait: a phase of 0.25 in a 2 second cycle gives
            // 0.5 seconds and speed 2. The floor of 0.01 prevents a division by zero when the
            // cycle is 0.
            lead.speed = 1f / MathF.Max(0.01f, phase * seconds);
            lead.AddExitTransition(s);
        }
        return c;
    }

    /// <summary>
    /// Pops its object in once (from nothing, past full size and back) after <paramref name="delay"/> seconds;
    /// with <paramref name="breathe"/> it then breathes gently by that much.
    /// </summary>
    public static AnimatorController PopIn(float delay, float breathe = 0f, float breatheSeconds = 2.4f)
    {
        // The two zero keys keep the object invisible through the delay. With a delay of 0.5 it
        // peaks at 1.12 after 0.7 seconds, dips to 0.96 at 0.82 and rests at 1 from 0.92.
        var intro = new ClipBuilder("PopIn")
            .ScaleKeys("", (0f, 0f), (delay, 0f), (delay + 0.2f, 1.12f), (delay + 0.32f, 0.96f), (delay + 0.42f, 1f))
            .Build();
        var c = new AnimatorController("PopIn");
        var sIntro = c.AddState("PopIn", intro);
        // Both choices take over at scale 1, where the intro ends, so the change cannot be seen.
        // Zero or less for breathe leaves the object still.
        var rest = breathe > 0f
            ? c.AddState("Breathe", new ClipBuilder("Breathe").Loop().ScaleKeys("", (0f, 1f), (breatheSeconds * 0.5f, 1f + breathe), (breatheSeconds, 1f)).Build())
            : c.AddState("Idle");
        sIntro.AddExitTransition(rest);
        return c;
    }

    /// <summary>A loading dot: hops once per cycle, <paramref name="delay"/> seconds after the cycle starts.</summary>
    public static AnimatorController Hop(float delay, float cycle = 1.1f, float height = 26f)
    {
        // Dots in a row need the same cycle and different delays, or they drift apart. Keep delay
        // + 0.32 within the cycle so the keys stay in time order: at 1.1 seconds the delay can be
        // at most 0.78. The scale keys share the times of the height keys, so the dot is largest
        // at the top.
        var clip = new ClipBuilder("Hop").Loop().Length(cycle)
            .Keys("", null, "localPosition.y", (0f, 0f), (delay, 0f), (delay + 0.16f, height), (delay + 0.32f, 0f), (cycle, 0f))
            .ScaleKeys("", (0f, 1f), (delay, 1f), (delay + 0.16f, 1.18f), (delay + 0.32f, 1f), (cycle, 1f))
            .Build();
        var c = new AnimatorController("Hop");
        c.AddState("Hop", clip);
        return c;
    }

    /// <summary>The speech bubble: bool "show" opens and closes it, trigger "active" bounces it while open.</summary>
    public static AnimatorController Bubble()
    {
        // From and to are equal here, so the clip only holds its values. Every clip of the bubble
        // sets both scale and alpha, so no state depends on what the one before it left behind.
        var hidden = new ClipBuilder("Hidden").Scale("", 0f, 0f, 0.1f).Float<CanvasGroup>("", "alpha", 0f, 0f, 0.1f).Build();
        var appear = new ClipBuilder("Appear")
            .Scale("", 0.3f, 1f, 0.32f, shape: CurveShape.BackOut)
            .Float<CanvasGroup>("", "alpha", 0f, 1f, 0.12f)
            .Build();
        var shown = new ClipBuilder("Shown").Scale("", 1f, 1f, 0.1f).Float<CanvasGroup>("", "alpha", 1f, 1f, 0.1f).Build();
        var bounce = new ClipBuilder("Bounce")
            .ScaleKeys("", (0f, 1f), (0.08f, 1.12f), (0.2f, 0.96f), (0.3f, 1f))
            .Float<CanvasGroup>("", "alpha", 1f, 1f, 0.3f)
            .Build();
        var disappear = new ClipBuilder("Disappear")
            .Scale("", 1f, 0.2f, 0.2f, shape: CurveShape.EaseIn)
            .Float<CanvasGroup>("", "alpha", 1f, 0f, 0.2f, shape: CurveShape.EaseIn)
            .Build();
        var c = new AnimatorController("Bubble").AddBool("show").AddTrigger("active");
        var sHidden = c.AddState("Hidden", hidden);
        var sAppear = c.AddState("Appear", appear);
        var sShown = c.AddState("Shown", shown);
        var sBounce = c.AddState("Bounce", bounce);
        var sGone = c.AddState("Disappear", disappear);
        sHidden.AddTransition(sAppear).When("show", true);
        sAppear.AddExitTransition(sShown);
        // The bubble can be closed or bounced from any open state, even halfway through appearing.
        // Bounce also leads to itself, for an "active" that comes during a bounce.
        foreach (var open in new[] { sAppear, sShown, sBounce })
        {
            open.AddTransition(sGone).When("show", false);
            open.AddTransition(sBounce).WhenTrigger("active");
        }
        sBounce.AddExitTransition(sShown);
        // Opening again during the close goes straight back to Appear and need not wait for
        // Hidden.
        sGone.AddTransition(sAppear).When("show", true);
        sGone.AddExitTransition(sHidden);
        return c;
    }

    /// <summary>The skip button: bool "available" pops it in and keeps it pulsing; without it the button shrinks away.</summary>
    public static AnimatorController SkipButton()
    {
        // The button's enabled flag is animated as a number, 1 for on and 0 for off. It is on from
        // the start of Appear and off from the start of Disappear, so a button that is shrinking
        // away no longer takes taps.
        var hidden = new ClipBuilder("Hidden").Scale("", 0f, 0f, 0.1f).Float<Button>("", "enabled", 0f, 0f, 0.1f).Build();
        var appear = new ClipBuilder("Appear").Scale("", 0f, 1f, 0.3f, shape: CurveShape.BackOut).Float<Button>("", "enabled", 1f, 1f, 0.3f).Build();
        // One cycle is a swell until 0.7 seconds, a wiggle until 1.1 and a rest until 1.6. All
        // curves begin and end on the same values, so the loop is smooth.
        var pulse = new ClipBuilder("Pulse").Loop()
            .ScaleKeys("", (0f, 1f), (0.35f, 1.1f), (0.7f, 1f), (1.6f, 1f))
            .Keys("", null, "localEulerAngles.z", (0f, 0f), (0.7f, 0f), (0.8f, -6f), (0.9f, 6f), (1.0f, -3f), (1.1f, 0f), (1.6f, 0f))
            .Float<Button>("", "enabled", 1f, 1f, 1.6f)
            .Build();
        var disappear = new ClipBuilder("Disappear").Scale("", 1f, 0f, 0.2f, shape: CurveShape.EaseIn).Float<Button>("", "enabled", 0f, 0f, 0.2f).Build();
        var c = new AnimatorController("SkipButton").AddBool("available");
        var sHidden = c.AddState("Hidden", hidden);
        var sAppear = c.AddState("Appear", appear);
        var sPulse = c.AddState("Pulse", pulse);
        var sGone = c.AddState("Disappear", disappear);
        sHidden.AddTransition(sAppear).When("available", true);
        sAppear.AddExitTransition(sPulse);
        // Needed besides the one from Pulse, so that a button withdrawn while it pops in leaves at
        // once.
        sAppear.AddTransition(sGone).When("available", false);
        sPulse.AddTransition(sGone).When("available", false);
        sGone.AddTransition(sAppear).When("available", true);
        sGone.AddExitTransition(sHidden);
        return c;
    }

    /// <summary>The progress counter's "Show": a punch of its scale.</summary>
    public static AnimatorController ProgressPunch()
    {
        // Starts and ends at scale 1, because Idle has no clip that would bring the size back.
        var show = new ClipBuilder("Show").ScaleKeys("", (0f, 1f), (0.08f, 1.28f), (0.2f, 0.94f), (0.3f, 1f)).Build();
        var c = new AnimatorController("ProgressText");
        c.AddState("Idle");
        c.AddTriggeredState("Show", show);
        return c;
    }

    public const float WinTime = 1.7f;
    /// <summary>The lose moment: the cross slams down and shakes, then holds over the lost level before it fades.</summary>
    public const float LoseTime = 2.3f;

    /// <summary>
    /// The result icon: "Win" bursts a green check out of a golden sunburst with stars; "Lose" slams a red cross
    /// down and shakes it. Both fade away at the end and call <c>FinishPlayAnimation</c>.
    /// </summary>
    public static AnimatorController ResultIcon()
    {
        var win = new ClipBuilder("Win", WinTime)
            .Active("Win", 0f, true).Active("Lose", 0f, false)
            .Float<CanvasGroup>("", "alpha", 0f, 1f, 0.1f)
            .Float<CanvasGroup>("", "alpha", 1f, 0f, 0.25f, WinTime - 0.25f, CurveShape.EaseIn)
            .Scale("Win/Rays", 0f, 1f, 0.45f, shape: CurveShape.EaseOut)
            .Rotation("Win/Rays", Vector3.Zero, new Vector3(0, 0, -70f), WinTime, shape: CurveShape.Linear)
            .Scale("Win/Glow", 0.4f, 1f, 0.4f, shape: CurveShape.EaseOut)
            .ScaleKeys("Win/Badge", (0f, 0f), (0.1f, 0f), (0.3f, 1.22f), (0.44f, 0.92f), (0.56f, 1.04f), (0.66f, 1f), (WinTime - 0.25f, 1f), (WinTime, 1.25f))
            .ScaleKeys("Win/Star1", (0f, 0f), (0.3f, 0f), (0.45f, 1.3f), (0.58f, 1f), (WinTime, 1f))
            .ScaleKeys("Win/Star2", (0f, 0f), (0.4f, 0f), (0.55f, 1.3f), (0.68f, 1f), (WinTime, 1f))
            .ScaleKeys("Win/Star3", (0f, 0f), (0.5f, 0f), (0.65f, 1.3f), (0.78f, 1f), (WinTime, 1f))
            .Rotation("Win/Star1", new Vector3(0, 0, -40f), new Vector3(0, 0, 14f), 0.6f, 0.3f, CurveShape.EaseOut)
            .Rotation("Win/Star2", new Vector3(0, 0, 40f), new Vector3(0, 0, -10f), 0.6f, 0.4f, CurveShape.EaseOut)
            .Rotation("Win/Star3", new Vector3(0, 0, -30f), new Vector3(0, 0, 8f), 0.6f, 0.5f, CurveShape.EaseOut)
            .EventAtEnd("FinishPlayAnimation")
            .Build();
        var lose = new ClipBuilder("Lose", LoseTime)
            .Active("Win", 0f, false).Active("Lose", 0f, true)
            .Float<CanvasGroup>("", "alpha", 0f, 1f, 0.12f)
            .Float<CanvasGroup>("", "alpha", 1f, 0f, 0.3f, LoseTime - 0.3f, CurveShape.EaseIn)
            .ScaleKeys("Lose/Badge", (0f, 1.7f), (0.2f, 0.9f), (0.3f, 1.04f), (0.38f, 1f), (1.3f, 1f), (1.5f, 1.08f), (1.7f, 1f), (LoseTime, 0.85f))
            .Keys("Lose/Badge", null, "localEulerAngles.z", (0f, 0f), (0.38f, 0f), (0.46f, -14f), (0.56f, 12f), (0.66f, -8f), (0.76f, 4f), (0.84f, 0f), (LoseTime, 0f))
            .EventAtEnd("FinishPlayAnimation")
            .Build();
        var c = new AnimatorController("ResultIcon");
        c.AddState("Idle");
        c.AddTriggeredState("Win", win);
        c.AddTriggeredState("Lose", lose);
        return c;
    }

    /// <summary>
    /// Must stay above 0.62, the time of the holder's last fixed key.
    /// </summary>
    public const float FullTime = 0.7f;
    /// <summary>
    /// The moment everything in "Run" hangs on: particles, flash, colour and the mark's vanishing.
    /// It must come after the last shake key at 0.6.
    /// </summary>
    public const float RunExplodeAt = 0.65f;
    /// <summary>
    /// Leaves room for the flash, which ends at 0.65 + 0.5 = 1.15 seconds, before "End" is called.
    /// </summary>
    public const float RunTime = 1.5f;

    /// <summary>
    /// The gift bar. Idle: the present wobbles. "Full": the bar glows and the present gives way to the offered
    /// item, shown as a mystery silhouette. "Run": the item shakes, bursts open in full colour and the bar ends.
    /// </summary>
    public static AnimatorController GiftBar()
    {
        var silhouette = new Color(0.24f, 0.13f, 0.2f, 0.92f);
        var idle = new ClipBuilder("Idle").Loop()
            .Keys("Present", null, "localEulerAngles.z", (0f, 0f), (0.5f, -4f), (1.0f, 0f), (1.5f, 4f), (2.0f, 0f))
            .ScaleKeys("Present", (0f, 1f), (1.0f, 1.04f), (2.0f, 1f))
            .Build();
        // The present swells, shrinks to nothing by 0.36 seconds and is then switched off. The
        // holder is active from the start but has scale 0 until 0.3, so the item grows just as the
        // present vanishes. The equal silhouette colours hide what the item is.
        var full = new ClipBuilder("Full", FullTime)
            .Event(0f, "Glow")
            .Float<CanvasGroup>("Halo", "alpha", 0f, 1f, 0.25f)
            .ScaleKeys("Present", (0f, 1f), (0.12f, 1.18f), (0.36f, 0f))
            .Active("Present", 0.36f, false)
            .Active("Holder", 0f, true)
            .ScaleKeys("Holder", (0f, 0f), (0.3f, 0f), (0.52f, 1.15f), (0.62f, 0.96f), (FullTime, 1f))
            .Color<RawImage>("Holder/Item", "color", silhouette, silhouette, 0.1f)
            .Build();
        // Starts at the holder scale of 1 that "Full" ends on, so the two join smoothly.
        var offer = new ClipBuilder("Offer").Loop()
            .ScaleKeys("Holder", (0f, 1f), (0.6f, 1.05f), (1.2f, 1f))
            .Keys("Holder/Mark", null, "localEulerAngles.z", (0f, -8f), (0.6f, 8f), (1.2f, -8f))
            .Build();
        // The shake widens from 5 to 11 degrees and is back at 0 for the burst. The first colour
        // curve keeps the item dark until then, and the second takes it to white, which shows its
        // true colours, in 0.12 seconds. The flash is likewise held at alpha 0 first, so it cannot
        // show before it jumps to 1 at the burst.
        var run = new ClipBuilder("Run", RunTime)
            .Keys("Holder", null, "localEulerAngles.z", (0f, 0f), (0.1f, -5f), (0.2f, 5f), (0.3f, -8f), (0.4f, 8f), (0.5f, -11f), (0.6f, 11f), (RunExplodeAt, 0f), (RunTime, 0f))
            .ScaleKeys("Holder", (0f, 1f), (RunExplodeAt, 0.9f), (RunExplodeAt + 0.12f, 1.32f), (RunExplodeAt + 0.3f, 1.1f), (RunTime, 1.12f))
            .Event(RunExplodeAt, "PlayExplodePS")
            .Color<RawImage>("Holder/Item", "color", silhouette, silhouette, 0.05f)
            .Color<RawImage>("Holder/Item", "color", silhouette, Color.white, 0.12f, RunExplodeAt, CurveShape.EaseOut)
            .Active("Holder/Mark", RunExplodeAt, false)
            .Float<CanvasGroup>("Flash", "alpha", 0f, 0f, 0.05f)
            .Float<CanvasGroup>("Flash", "alpha", 1f, 0f, 0.5f, RunExplodeAt, CurveShape.EaseOut)
            .Event(RunTime, "End")
            .Build();
        var c = new AnimatorController("GiftBar");
        var sIdle = c.AddState("Idle", idle);
        var sFull = c.AddTriggeredState("Full", full);
        var sOffer = c.AddState("Offer", offer);
        // "Full" passes into the looping offer by itself, which goes on until "Run" is triggered.
        sFull.AddExitTransition(sOffer);
        c.AddTriggeredState("Run", run);
        c.defaultState = sIdle;
        return c;
    }
}
