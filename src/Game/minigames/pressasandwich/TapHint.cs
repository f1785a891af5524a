using System.Numerics;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>The pointing hand over the button before the first press: it taps the air in a steady rhythm.</summary>
public class TapHint : Behaviour
{
    public RectTransform? Hand;
    public Vector2 Rest = new(0f, -70f);

    private float clock;

    protected override void Update()
    {
        if (Hand == null) return;
        clock += Time.deltaTime;
        float beat = MathF.Max(0f, MathF.Sin(clock * 5f));
        Hand.anchoredPosition = Rest + new Vector2(0f, 22f * beat);
        float s = 1f - 0.08f * beat;
        Hand.transform.localScale = new Vector3(s, s, 1f);
    }
}
