using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace TimeTapGauge;

/// <summary>How one level's gauge sweeps: its two ends, the time of one sweep and its zones (degrees).</summary>
public sealed record TimeTapSettings(float From, float To, float SweepTime, Vector2 Yellow, Vector2 Green);

/// <summary>
/// Builds the gauge on a canvas: a card with a dial whose red, yellow and green arcs match the zones, a needle
/// on a hub, and a hint underneath. Angles turn counter-clockwise from straight up.
/// </summary>
public static class TimeTapDial
{
    private const float Radius = 300f;
    private const int Ring = 86;

    public static TimeTap Build(Transform canvas, TimeTapSettings s, Vector2 offset)
    {
        var root = Node(canvas, "TimeTap", Top, offset, new Vector2(760f, 500f));
        root.gameObject.SetActive(false);
        Card(root, "Card", Centre, new Vector2(0f, 0f), new Vector2(760f, 500f), Hex("FFF6EA"), 70);
        var face = Node(root, "Face", Centre, new Vector2(0f, -52f), new Vector2(2f * Radius, 2f * Radius));

        float hi = MathF.Max(s.From, s.To), lo = MathF.Min(s.From, s.To);
        // A darker rim behind the arcs, a little wider than the sweep.
        Arc(face, "Rim", hi + 4f, lo - 4f, Hex("5B3A2E"), 2f * Radius + 28f, Ring + 28);
        Arc(face, "Red", hi, lo, Hex("F0533F"), 2f * Radius, Ring);
        Arc(face, "Yellow", s.Yellow.Y, s.Yellow.X, Hex("FFC83D"), 2f * Radius, Ring);
        Arc(face, "Green", s.Green.Y, s.Green.X, Hex("4CC55A"), 2f * Radius, Ring);
        // Ticks every 15 degrees over the sweep.
        for (float a = MathF.Ceiling(lo / 15f) * 15f; a <= hi; a += 15f)
        {
            var tick = Node(face, "Tick", Centre, Vector2.Zero, new Vector2(6f, 2f * Radius + 60f));
            tick.transform.localRotation = Quat.Euler(0f, 0f, a);
            Pic(tick, "Mark", UISprites.RoundedRect(3), new Color(0.36f, 0.23f, 0.18f, 0.55f), Top, new Vector2(0f, -6f), new Vector2(6f, 22f), true);
        }

        var needle = UIFactory.CreateRect(face, "Needle", Centre, Vector2.Zero, new Vector2(40f, Radius - 24f));
        needle.pivot = new Vector2(0.5f, 0f);
        needle.anchoredPosition = Vector2.Zero;
        Pic(needle, "Shadow", UISprites.RoundedRect(12), new Color(0.2f, 0.08f, 0.04f, 0.3f), Centre, new Vector2(5f, -5f), new Vector2(26f, Radius - 24f), true);
        var body = Pic(needle, "Body", UISprites.RoundedRect(12), Hex("3D2C4E"), Centre, Vector2.Zero, new Vector2(26f, Radius - 24f), true);
        Pic(body.transform, "Tip", UISprites.RoundedRect(5), Hex("FFFFFF"), Top, new Vector2(0f, -40f), new Vector2(8f, 56f), true);

        Pic(face, "Hub Rim", UISprites.Circle(128), Hex("3D2C4E"), Centre, Vector2.Zero, new Vector2(96f, 96f));
        Pic(face, "Hub", UISprites.Circle(128), Hex("FF9F1C"), Centre, Vector2.Zero, new Vector2(64f, 64f));
        var hint = Text(root, "Hint", "Tap when the needle is in the green!", 44, Hex("4A2418"), Bottom, new Vector2(0f, 62f), new Vector2(700f, 90f));
        hint.resizeTextForBestFit = true;
        hint.resizeTextMaxSize = 44;
        hint.resizeTextMinSize = 26;
        Localize(hint, "TIMETAP");

        var gauge = root.gameObject.AddComponent<TimeTap>();
        gauge.RotateMain = needle;
        gauge.RotateZFrom = s.From;
        gauge.RotateZTo = s.To;
        gauge.TotalTime = s.SweepTime;
        gauge.YellowRange = s.Yellow;
        gauge.GreenRange = s.Green;
        // The needle's own start-up ran before these were set.
        needle.gameObject.SetActive(false);
        return gauge;
    }

    /// <summary>An arc of a ring from angle <paramref name="from"/> clockwise down to <paramref name="to"/>.</summary>
    private static void Arc(Transform parent, string name, float from, float to, Color color, float size, int ring)
    {
        var img = Pic(parent, name, UISprites.Circle(512, (int)(ring * 512f / size)), color, Centre, Vector2.Zero, new Vector2(size, size));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = 2;
        img.fillClockwise = true;
        img.fillAmount = Math.Clamp((from - to) / 360f, 0f, 1f);
        img.transform.localRotation = Quat.Euler(0f, 0f, from);
    }
}
