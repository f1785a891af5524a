namespace Kitchenette;

/// <summary>The foods the mini-games show, each with its fixed number.</summary>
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
