/*
 * Closes the generic GameItem over this namespace's Level and LevelItem, adding no members.
 */
using Kitchenette;

namespace Frosting;

public class LevelItem : GameItem<Level, LevelItem>;
