using Kitchenette;

namespace TheCook;

/// <summary>Base of the items a cooking level registers.</summary>
public abstract class LevelItem : GameItem<Level, LevelItem>;
