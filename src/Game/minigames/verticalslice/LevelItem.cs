/*
 * Closes GameItem over Level, so the knife's game is a Level.
 */
using Kitchenette;

namespace VerticalSliceGame;

public class LevelItem : GameItem<Level, LevelItem>;
