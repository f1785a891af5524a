/*
 * Binds the shared game-item base to this mini-game's level type.
 */
using Kitchenette;

namespace BakeIt;

public class LevelItem : GameItem<Level, LevelItem>;
