using Kitchenette;

namespace SoapCutting;

/// <summary>The mini-game's level base; the soap bar level is its only kind.</summary>
public class Level : Game<Level, LevelItem>;
