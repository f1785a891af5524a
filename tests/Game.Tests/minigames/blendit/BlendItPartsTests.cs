/*
 * Checks the juice glass, the cut of the robot hand and the blinking cut mark in isolation, then
 * the haptics of a complete level through BlendRig. The first three create a TestEngine before any
 * object and call the component's own method, reading the result back from material values and
 * transforms. The haptic test runs real frames instead and listens to the log. Each test owns its
 * engine and disposes it at the end.
 */
using System.Numerics;
using BlendIt;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

public class BlendItPartsTests
{
    /// <summary>
    /// Wires the glass while its object is inactive, so the shares, scales and renderer are in
    /// place when it is activated; JuiceMat is read only after that. The shares are separate
    /// amounts per fruit, not running totals.
    /// </summary>
    private static (BlendJuiceGlass glass, Material mat, GameObject juice) Glass(Vector3 shares)
    {
        var go = new GameObject("Glass");
        go.SetActive(false);
        var glass = go.AddComponent<BlendJuiceGlass>();
        var juice = new GameObject("Juice");
        juice.transform.SetParent(go.transform, false);
        juice.AddComponent<MeshFilter>().sharedMesh = Primitives.Cylinder(0.5f, 0.22f);
        var r = juice.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Juice");
        glass.JuiceTrans = juice.transform;
        glass.juiceMRenderer = r;
        glass.JuiceFromScale = 0.1f;
        glass.JuiceMaxScale = 10f;
        glass.Fruit1Scale = shares.X;
        glass.Fruit2Scale = shares.Y;
        glass.Fruit3Scale = shares.Z;
        go.SetActive(true);
        return (glass, glass.JuiceMat!, juice);
    }

    [Fact]
    public void The_glass_shows_nothing_until_juice_arrives_then_rises_in_layers()
    {
        using var e = new TestEngine();
        var (glass, mat, juice) = Glass(new Vector3(0.33f, 0.66f, 0f));
        glass.Fill(0, 0f);
        Assert.False(juice.activeSelf);
        Assert.Equal(new Vector4(0f, 0.001f, 0.001f, 0.001f), mat.GetVector("_JuicePosition"));

        glass.Fill(0, 1f);
        Assert.True(juice.activeSelf);
        Assert.Equal(0.33f, mat.GetFloat("_WaterLevelPercent"), 5);
        // The height is interpolated between the two scales by the water level: 0.1 + 9.9 * 0.33 =
        // 3.367. With one fruit in the glass, the layer bounds below sit at the top of the mesh,
        // 0.22.
        Assert.Equal(Mathf.Lerp(0.1f, 10f, 0.33f), juice.transform.localScale.Y, 4);
        var full = mat.GetVector("_JuicePosition");
        Assert.Equal(0.22f, full.Y, 5);
        Assert.Equal(0.22f, full.W, 5);

        // Half of the second share is 0.66 * 0.5 = 0.33, so the level becomes 0.33 + 0.33 = 0.66.
        // Bounds are fractions of the juice present, which puts the first one at 0.22 * 0.33 /
        // 0.66 = 0.11.
        glass.Fill(1, 0.5f);
        float a1 = 0.33f, a2 = 0.33f, s = a1 + a2;
        var bounds = mat.GetVector("_JuicePosition");
        Assert.Equal(0.22f * a1 / s, bounds.Y, 5);
        Assert.Equal(0.22f, bounds.Z, 5);
        Assert.Equal(0.66f, mat.GetFloat("_WaterLevelPercent"), 5);
    }

    [Fact]
    public void A_third_fruit_fills_nothing_while_its_share_is_left_at_zero()
    {
        using var e = new TestEngine();
        var (glass, mat, _) = Glass(new Vector3(0.33f, 0.66f, 0f));
        glass.Fill(0, 1f);
        glass.Fill(1, 1f);
        float before = mat.GetFloat("_WaterLevelPercent");
        glass.Fill(2, 1f);
        Assert.Equal(before, mat.GetFloat("_WaterLevelPercent"));
        // Equal second and third bounds mean that the third layer has no thickness, so its colour
        // cannot show.
        var b = mat.GetVector("_JuicePosition");
        Assert.Equal(b.Z, b.W);
    }

    [Theory]
    [InlineData(-1f, -0.75f, 1f)]   // not in the hand: below the whole model
    [InlineData(0f, -0.75f, 1f)]
    [InlineData(2.5f, 2f, 1f)]      // half way up the cuttable length
    [InlineData(6f, 4.5f, 0f)]      // cut through: the hand is hidden
    public void The_hand_is_cut_from_its_fingertips_up(float depth, float cutPos, float scale)
    {
        using var e = new TestEngine();
        var go = new GameObject("Hand");
        var hand = go.AddComponent<RobotHand>();
        hand.RobotModelY = new Vector2(-0.5f, 4.5f);
        hand.GreyMaterial = new Material("CutAway");
        hand.BlackMaterial = new Material("CutAway");
        hand.baseScale = Vector3.One;
        // A positive depth counts from the lower end of RobotModelY: -0.5 + 2.5 = 2. A depth of 6
        // would give 5.5 and is held at the upper end, 4.5. Depth 0 gives -0.75, not -0.5, leaving
        // a margin below the model.
        hand.CutTo(depth);
        Assert.Equal(cutPos, hand.GreyMaterial.GetFloat("_CutPos"), 5);
        Assert.Equal(cutPos, hand.BlackMaterial.GetFloat("_CutPos"), 5);
        Assert.Equal(new Vector3(scale), go.transform.localScale);
    }

    [Fact]
    public void The_cut_mark_sweeps_between_its_two_colours_and_back()
    {
        using var e = new TestEngine();
        var mat = new Material("CutAway");
        var blink = new BlinkingColorToCut { BlinkingMats = [mat] };
        e.Steps(6); // 0.1 s
        // The object is not attached to the engine, so only these direct calls move its counter:
        // after six engine steps and one call it stands at a single frame.
        blink.Update();
        Assert.True(blink.DirUp);
        Assert.Equal(TestEngine.Frame / 0.2f, blink.TimeCounter / 0.2f, 4);
        for (int i = 0; i < 14; i++) blink.Update();
        // 15 frames = 0.25 s: reflected at 0.2 s and on the way back.
        Assert.False(blink.DirUp);
        Assert.Equal(0.15f, blink.TimeCounter, 3);
        Assert.Equal(Color.Lerp(Color.red, Color.white, 0.75f), mat.GetColor("_ColorWhereToCut"));
    }

    [Fact]
    public void The_first_frame_in_the_hand_still_pulses_the_fruit_haptic_then_errors_follow()
    {
        var frame = new List<string>();
        using var rig = new BlendRig([1f], (l, _) => l.HapticDelay = 0f);
        rig.Engine.Context.Log.MinimumLevel = LogLevel.Debug;
        rig.Engine.Context.Log.MessageLogged += (_, m) =>
        {
            if (m.StartsWith("Haptic feedback: ", StringComparison.Ordinal)) frame.Add(m["Haptic feedback: ".Length..]);
        };
        rig.Press(BlendRig.Low);
        var inHand = new List<List<string>>();
        while (!rig.Level.IsResult)
        {
            frame.Clear();
            rig.Step();
            // The length is read after the step, so the frame that takes the remnant below zero
            // already counts as in the hand, although its haptic is still the fruit's.
            if (rig.Level.FruitLength < 0f || rig.Level.IsResult) inHand.Add(frame.ToList());
            else Assert.All(frame, k => Assert.Equal("Soft", k));
        }
        // Without this, Skip(1) could yield an empty list and the last assertion would pass
        // without testing anything.
        Assert.True(inHand.Count > 3);
        Assert.Equal(["Soft"], inHand[0]);
        Assert.All(inHand.Skip(1), f => Assert.Equal(["Error"], f));
    }
}
