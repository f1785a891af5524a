using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The mini-games' shared toolbox: the first finger, the HUD strip, random points, eased interpolation.</summary>
public static partial class Helper
{
    public const float _PiOver2 = 1.5707964f;
    public const float _TwoPi = 6.2831855f;

    /// <summary>The first touch, or a record of zeros with phase Canceled when no finger is down.</summary>
    public static Touch GetTouch()
    {
        if (Input.touchCount == 0) return new Touch { phase = TouchPhase.Canceled };
        var t = Input.GetTouch(0);
        // A touch an ad takes never reaches the level.
        return AdNetwork.BlocksTouch(t) ? new Touch { phase = TouchPhase.Canceled } : t;
    }

    /// <summary>True on the top tenth of the screen, where the HUD sits.</summary>
    public static bool IsTouchAtTop(Vector2 screenPosition) => screenPosition.Y >= 0.9f * Screen.height;

    public static Vector3 Random(Vector3 a, Vector3 b)
        => new(Rng.Range(a.X, b.X), Rng.Range(a.Y, b.Y), Rng.Range(a.Z, b.Z));

    public static Vector3 Random(Vector2 a, Vector2 b) => new(Rng.Range(a.X, b.X), Rng.Range(a.Y, b.Y), 0f);

    public static float EaseEvaluate(Ease curve, float time, float duration, float overshootOrAmplitude, float period)
        => EaseFunctions.Evaluate(curve, time, duration, overshootOrAmplitude, period);

    /// <summary>from + (to - from) × the curve at time/totalTime, the curve clamped to [0, 1].</summary>
    public static float EaseLerp(Ease curve, float from, float to, float time, float totalTime)
    {
        float f = Mathf.Clamp01(EaseEvaluate(curve, time, totalTime, 2.0f, 1.0f));
        return from + (to - from) * f;
    }

    public static Vector3 EaseLerp(Ease curve, Vector3 from, Vector3 to, float time, float totalTime)
    {
        float f = EaseLerp(curve, 0f, 1f, time, totalTime);
        return from + (to - from) * f;
    }
}

/// <summary>The identifier of tweens killed as a group.</summary>
public static class TweenID
{
    public const int Fruit_BlendID = 1000;
}

public enum FoodID
{
    Unknown = 0,
    Apple = 1,
    Banana = 2,
    Broccoli = 3,
    Carrot = 4,
    Cherry = 5,
    Corn = 6,
    Cucumber = 7,
    Kiwi = 8,
    Lemon = 9,
    Orange = 10,
    Pear = 11,
    PineApple = 12,
    StarFruit = 13,
    Tomato = 14,
    Onion = 15,
    Guava = 16,
    Pomegranate = 17,
    Pomelo = 18,
    Avocado = 19,
    Chilli = 20,
    Potato = 21,
    Blueberry = 22,
}

/// <summary>The juice colour of each food.</summary>
public static class ColorSheet
{
    public static readonly IReadOnlyDictionary<FoodID, Color> foodColors = new Dictionary<FoodID, Color>
    {
        [FoodID.Apple] = Color.FromBytes(239, 126, 112),
        [FoodID.Banana] = Color.FromBytes(255, 253, 149),
        [FoodID.Broccoli] = Color.FromBytes(72, 122, 45),
        [FoodID.Carrot] = Color.FromBytes(233, 159, 105),
        [FoodID.Cherry] = Color.FromBytes(206, 58, 58),
        [FoodID.Corn] = Color.FromBytes(255, 254, 193),
        [FoodID.Cucumber] = Color.FromBytes(183, 205, 106),
        [FoodID.Kiwi] = Color.FromBytes(86, 171, 10),
        [FoodID.Lemon] = Color.FromBytes(128, 167, 81),
        [FoodID.Orange] = Color.FromBytes(240, 143, 74),
        [FoodID.Pear] = Color.FromBytes(255, 253, 150),
        [FoodID.PineApple] = Color.FromBytes(241, 195, 93),
        [FoodID.StarFruit] = Color.FromBytes(224, 217, 117),
        [FoodID.Tomato] = Color.FromBytes(197, 53, 52),
        [FoodID.Onion] = Color.FromBytes(126, 64, 105),
        [FoodID.Guava] = Color.FromBytes(209, 251, 90),
        [FoodID.Pomegranate] = Color.FromBytes(215, 57, 61),
        [FoodID.Pomelo] = Color.FromBytes(180, 250, 82),
        [FoodID.Avocado] = Color.FromBytes(249, 211, 140),
        [FoodID.Chilli] = Color.FromBytes(237, 97, 64),
        [FoodID.Potato] = Color.FromBytes(248, 206, 110),
        [FoodID.Blueberry] = Color.FromBytes(75, 116, 135),
    };

    public static Color GetColor(FoodID id) => foodColors.TryGetValue(id, out var c) ? c : new Color(1f, 0.92156863f, 0.015686275f, 1f);
}
