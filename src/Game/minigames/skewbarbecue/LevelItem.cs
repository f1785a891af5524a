/*
 * Binds items such as Needle to Level, so `game` exposes FillProgress and OnSkewToBogger.
 */
using Kitchenette;

namespace SkewBarbecue;

public class LevelItem : GameItem<Level, LevelItem>;
