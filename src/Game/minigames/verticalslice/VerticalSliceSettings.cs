using System.Numerics;
using Kitchenette;

namespace VerticalSliceGame;

/// <summary>The authored settings of one level.</summary>
public sealed class VerticalSliceSettings
{
    public required string Name { get; init; }
    public required float Height { get; init; }
    public required FoodID[] Fruits { get; init; }
    public int Obstacles { get; init; }
    public Vector2 Speed { get; init; } = new(3f, 8f);
    public string Accent { get; init; } = "#8FC9B9";

    /// <summary>The authored levels, in the order the level list names them.</summary>
    public static readonly VerticalSliceSettings[] Levels =
    [
        new() { Name = "VerticalSlice_1", Height = 13f, Fruits = [FoodID.Apple, FoodID.Orange, FoodID.Lemon], Obstacles = 0, Speed = new(3f, 7f) },
        new() { Name = "VerticalSlice_2", Height = 23f, Fruits = [FoodID.Kiwi, FoodID.Tomato, FoodID.Pear, FoodID.Orange], Obstacles = 2, Speed = new(3f, 8f), Accent = "#F4B6A6" },
        new() { Name = "VerticalSlice_3", Height = 33f, Fruits = [FoodID.Pomegranate, FoodID.Avocado, FoodID.Apple, FoodID.Lemon, FoodID.Tomato], Obstacles = 4, Speed = new(3.5f, 9f), Accent = "#B9B4E8" },
        // The return: the tallest stack, six kinds of fruit with obstacles close together.
        new() { Name = "VerticalSlice_4", Height = 41f, Fruits = [FoodID.Avocado, FoodID.Pomegranate, FoodID.Pear, FoodID.Kiwi, FoodID.Orange, FoodID.Tomato], Obstacles = 7, Speed = new(4f, 10f), Accent = "#F6D28B" },
    ];
}
