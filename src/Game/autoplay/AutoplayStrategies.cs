using Kitchenette.Engine;

namespace Kitchenette.Autoplay;

/// <summary>
/// The strategies of the mini-games; each mini-game registers its own when its content is installed. The list
/// belongs to the current engine context, so two engines never see each other's strategies.
/// </summary>
public static class AutoplayStrategies
{
    private sealed class Registry
    {
        public readonly List<IAutoplayStrategy> Strategies = new();
    }

    private static List<IAutoplayStrategy> Strategies => EngineContext.Current.Slot<Registry>().Strategies;

    /// <summary>Adds a strategy, once per kind.</summary>
    public static void Register(IAutoplayStrategy strategy)
    {
        var strategies = Strategies;
        foreach (var s in strategies)
            if (s.GetType() == strategy.GetType()) return;
        strategies.Add(strategy);
    }

    /// <summary>The first registered strategy that plays this level, or null.</summary>
    public static IAutoplayStrategy? For(BaseGame level)
    {
        foreach (var s in Strategies)
            if (s.CanPlay(level)) return s;
        return null;
    }

    public static IReadOnlyList<IAutoplayStrategy> All => Strategies;
}
