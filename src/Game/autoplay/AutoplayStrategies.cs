namespace Kitchenette.Autoplay;

/// <summary>The strategies of the mini-games; each mini-game registers its own when its content is installed.</summary>
public static class AutoplayStrategies
{
    private static readonly List<IAutoplayStrategy> strategies = new();

    public static void Register(IAutoplayStrategy strategy)
    {
        foreach (var s in strategies)
            if (s.GetType() == strategy.GetType()) return;
        strategies.Add(strategy);
    }

    public static IAutoplayStrategy? For(BaseGame level)
    {
        foreach (var s in strategies)
            if (s.CanPlay(level)) return s;
        return null;
    }

    public static IReadOnlyList<IAutoplayStrategy> All => strategies;
}
