/*
 * Ties the matching game's items to its own Level through the shared generic base.
 */
using Kitchenette;

namespace FoodMatchingGame;

public class LevelItem : GameItem<Level, LevelItem>;
