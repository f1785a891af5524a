namespace Kitchenette.Engine;

/// <summary>Colours at times in [0, 1], blended linearly between keys (used over a particle's life).</summary>
public sealed class ColorGradient
{
    private readonly (float time, Color color)[] keys;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        this.keys = keys.Length == 0 ? [(0f, Color.white)] : keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<(float time, Color color)> Keys => keys;

    /// <summary>From one colour to another over the life.</summary>
    public static ColorGradient Fade(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>White, fading to transparent over the last part of the life.</summary>
    public static ColorGradient FadeOut(float fadeStart = 0.6f) => new((0f, Color.white), (fadeStart, Color.white), (1f, Color.white.WithAlpha(0f)));

    /// <summary>Fades in over the first part, holds, fades out over the last part.</summary>
    public static ColorGradient FadeInOut(float fadeIn = 0.1f, float fadeOut = 0.6f)
        => new((0f, Color.white.WithAlpha(0f)), (fadeIn, Color.white), (fadeOut, Color.white), (1f, Color.white.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span > 0f ? (t - k[i - 1].time) / span : 1f);
            }
        }
        return k[^1].color;
    }
}
