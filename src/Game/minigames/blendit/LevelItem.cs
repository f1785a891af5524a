/*
 * Ties the generic game item to this mini-game's Level type.
 */
using Kitchenette;

namespace BlendIt;

public class LevelItem : GameItem<Level, LevelItem>;
