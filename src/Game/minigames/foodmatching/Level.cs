using Kitchenette;

namespace FoodMatchingGame;

/// <summary>The matching game's level base.</summary>
public class Level : Game<Level, LevelItem>;
