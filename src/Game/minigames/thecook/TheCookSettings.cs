using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>What makes one cooking level different from another.</summary>
internal sealed record TheCookSettings
{
    public required string Name { get; init; }
    /// <summary>The items laid out in the drawer, front row first.</summary>
    public required FoodID[] Drawer { get; init; }
    public int SelectMin { get; init; } = 3;
    public bool Bombs { get; init; }
    public Vector2 BombDelay { get; init; } = new(3f, 5f);
    public Vector2 ObstacleTime { get; init; } = new(2f, 3f);
    public Ease[] BombEases { get; init; } = [Ease.Linear];
    /// <summary>Where the duck sits on the board (x, z), or none.</summary>
    public Vector2? Duck { get; init; }
    public float[] KnifeRotate { get; init; } = [0f];
    public int FruitCutRotateChange { get; init; }
    public float KnifeChangeMinTime { get; init; } = 3f;
    /// <summary>Paint of the cabinet and drawer front.</summary>
    public Color Cabinet { get; init; } = new(0.45f, 0.72f, 0.66f);

    public static readonly TheCookSettings[] Levels =
    [
        new()
        {
            Name = "TheCook_1",
            Drawer = [FoodID.Apple, FoodID.Orange, FoodID.Pear, FoodID.Tomato, FoodID.Lemon, FoodID.Apple, FoodID.Kiwi, FoodID.Orange],
            SelectMin = 3,
            Bombs = false,
            Duck = new Vector2(-5.6f, 30.2f),
            KnifeRotate = [0f, 35f, -30f],
            FruitCutRotateChange = 3,
            KnifeChangeMinTime = 3f,
            Cabinet = new Color(0.47f, 0.74f, 0.68f),
        },
        new()
        {
            Name = "TheCook_2",
            Drawer = [FoodID.Carrot, FoodID.Tomato, FoodID.Onion, FoodID.Cucumber, FoodID.Tomato, FoodID.Carrot, FoodID.Lemon],
            SelectMin = 4,
            Bombs = true,
            BombDelay = new Vector2(3.6f, 5.2f),
            ObstacleTime = new Vector2(2.6f, 3.4f),
            BombEases = [Ease.Linear, Ease.InOutSine],
            KnifeRotate = [0f, 90f, 45f, -45f],
            FruitCutRotateChange = 4,
            KnifeChangeMinTime = 2.5f,
            Cabinet = new Color(0.96f, 0.8f, 0.42f),
        },
        new()
        {
            Name = "TheCook_3",
            Drawer = [FoodID.Kiwi, FoodID.Orange, FoodID.Cucumber, FoodID.Apple, FoodID.Pear, FoodID.Carrot, FoodID.Lemon, FoodID.Kiwi],
            SelectMin = 5,
            Bombs = true,
            BombDelay = new Vector2(2.2f, 3.4f),
            ObstacleTime = new Vector2(1.8f, 2.6f),
            BombEases = [Ease.Linear, Ease.InOutSine, Ease.InQuad, Ease.OutQuad],
            Duck = new Vector2(9.2f, 16.4f),
            KnifeRotate = [15f, -40f, 70f, 0f, 110f],
            FruitCutRotateChange = 0,
            KnifeChangeMinTime = 2f,
            Cabinet = new Color(0.93f, 0.52f, 0.45f),
        },
        new()
        {
            // The return: a full drawer of the hardest shapes to chop, fast bombs on every ease, the duck
            // in the middle of the board and a knife that turns after every cut.
            Name = "TheCook_4",
            Drawer = [FoodID.Onion, FoodID.Cucumber, FoodID.Kiwi, FoodID.Carrot, FoodID.Lemon, FoodID.Tomato, FoodID.Pear, FoodID.Onion, FoodID.Apple],
            SelectMin = 6,
            Bombs = true,
            BombDelay = new Vector2(1.8f, 2.8f),
            ObstacleTime = new Vector2(1.5f, 2.2f),
            BombEases = [Ease.Linear, Ease.InOutSine, Ease.InQuad, Ease.OutQuad, Ease.InOutCubic],
            Duck = new Vector2(2.4f, 22.8f),
            KnifeRotate = [0f, 60f, -60f, 120f, 30f, -90f],
            FruitCutRotateChange = 1,
            KnifeChangeMinTime = 1.6f,
            Cabinet = new Color(0.55f, 0.6f, 0.86f),
        },
    ];
}
