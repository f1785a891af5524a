using Kitchenette;

namespace WashIt;

/// <summary>The mini-game's level base; the washing level is its only kind.</summary>
public class Level : Game<Level, LevelItem>;
