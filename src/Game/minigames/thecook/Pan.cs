using Kitchenette.Engine;

namespace TheCook;

/// <summary>The frying pan; its object is shown when the pieces are tipped into it.</summary>
public sealed class Pan : Behaviour;
