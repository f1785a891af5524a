/*
 * Binds GameItem to Level and hands down the hooks AutoPath overrides.
 */
using Kitchenette;

namespace WashIt;

public class LevelItem : GameItem<Level, LevelItem>;
