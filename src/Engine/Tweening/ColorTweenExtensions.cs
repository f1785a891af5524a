namespace Kitchenette.Engine;

/// <summary>Colour and fade tweens for anything with a colour (<see cref="IColored"/>); the tween's target is that object.</summary>
public static class ColorTweenExtensions
{
    private static TweenSystem S => EngineContext.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens the whole colour, alpha included.</summary>
    public static Tweener ColorTo(this IColored target, Color endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.ColorTarget, target, duration);
        t.colored = target;
        t.endV = endValue.ToVector4();
        return t;
    }

    /// <summary>Tweens only the alpha, leaving the colour's other channels as they are.</summary>
    public static Tweener FadeTo(this IColored target, float endValue, float duration)
    {
        var t = S.NewTweener(TweenKind.AlphaTarget, target, duration);
        t.colored = target;
        t.endV = new System.Numerics.Vector4(endValue, 0f, 0f, 0f);
        return t;
    }
}
