using Kitchenette;

namespace SliceBox;

public class LevelItem : GameItem<Level, LevelItem>;
