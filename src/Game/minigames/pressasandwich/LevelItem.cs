/*
 * Base of Hand, Piece and Plate, which reach their Level through game.
 */
using Kitchenette;

namespace PressASandwichGame;

public class LevelItem : GameItem<Level, LevelItem>;
