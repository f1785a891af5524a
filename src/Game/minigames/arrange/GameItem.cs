using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>The base of the arrange items (the level registers every one in the scene).</summary>
public abstract class GameItem : Kitchenette.GameItem<Game, GameItem>;
