/*
 * Gives each food a fixed juice colour. The table covers the whole FoodID enum except Unknown, so
 * a food added there needs an entry here too, or GetColor silently paints it the fallback yellow.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The juice colour of each food.</summary>
public static class ColorSheet
{
    /// <summary>
    /// Indexing this directly with Unknown throws, while GetColor does not. A food listed twice
    /// would keep the later colour without an error.
    /// </summary>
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

    /// <summary>
    /// The fallback for Unknown and for numbers outside the enum is 255, 235, 4 in bytes
    /// (0.92156863 × 255 = 235).
    /// </summary>
    public static Color GetColor(FoodID id) => foodColors.TryGetValue(id, out var c) ? c : new Color(1f, 0.92156863f, 0.015686275f, 1f);
}
