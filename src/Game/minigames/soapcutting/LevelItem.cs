/*
 * Ties the soap game's items to its own Level type.
 */
using Kitchenette;

namespace SoapCutting;

public class LevelItem : GameItem<Level, LevelItem>;
