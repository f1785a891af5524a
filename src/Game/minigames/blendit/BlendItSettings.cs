using System.Numerics;
using Kitchenette;

namespace BlendIt;

/// <summary>One fruit of a level: its kind, its size, its own success range and the fingers' extra angles.</summary>
public sealed record FruitSpec(FoodID Id, float Scale, float SuccessRange = 0f);

/// <summary>The authored settings of one level.</summary>
public sealed class BlendItSettings : LevelData
{
    public required string Name { get; init; }
    public required FruitSpec[] Fruits { get; init; }
    /// <summary>Spin of hand and fruit while pushing, degrees per second.</summary>
    public float RotateSpeed { get; init; }
    /// <summary>How fast the blade turns, degrees per second.</summary>
    public float BladeSpin { get; init; } = 900f;
    public Vector3 GlassShares { get; init; } = new(0.45f, 0.5f, 0f);
    public string CounterAccent { get; init; } = "#8FC9B9";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly BlendItSettings[] Levels =
    [
        new()
        {
            Name = "BlendIt_1",
            Fruits = [new(FoodID.Apple, 1f, 0.45f), new(FoodID.Orange, 0.95f, 0.45f)],
            RotateSpeed = 0f,
            BladeSpin = 720f,
            GlassShares = new(0.46f, 0.5f, 0f),
        },
        new()
        {
            Name = "BlendIt_2",
            Fruits = [new(FoodID.Banana, 0.95f, 0.35f), new(FoodID.Kiwi, 1.05f, 0.35f), new(FoodID.Pear, 0.95f, 0.35f)],
            RotateSpeed = 120f,
            BladeSpin = 1080f,
            GlassShares = new(0.3f, 0.32f, 0.34f),
            CounterAccent = "#F4B6A6",
        },
        new()
        {
            Name = "BlendIt_3",
            Fruits = [new(FoodID.PineApple, 0.9f), new(FoodID.Carrot, 1f), new(FoodID.Pomegranate, 1f)],
            RotateSpeed = 260f,
            BladeSpin = 1500f,
            GlassShares = new(0.34f, 0.3f, 0.32f),
            CounterAccent = "#B9B4E8",
        },
        new()
        {
            // The return: three fruit with narrow success ranges, spinning fastest of all.
            Name = "BlendIt_4",
            Fruits = [new(FoodID.Avocado, 0.95f, 0.3f), new(FoodID.Banana, 0.9f, 0.3f), new(FoodID.Lemon, 1f, 0.3f)],
            RotateSpeed = 340f,
            BladeSpin = 1800f,
            GlassShares = new(0.3f, 0.33f, 0.33f),
            CounterAccent = "#F6D28B",
        },
    ];
}
