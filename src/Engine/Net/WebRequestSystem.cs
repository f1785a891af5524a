namespace Kitchenette.Engine;

/// <summary>Keeps track of the requests of one context so that shutting it down cancels what is still in flight.</summary>
public sealed class WebRequestSystem : IShutdownSystem
{
    private readonly HashSet<WebRequest> inFlight = new();

    /// <summary>Requests sent and not yet handed back to the main thread.</summary>
    public int InFlight => inFlight.Count;

    internal void Add(WebRequest r) => inFlight.Add(r);

    internal void Remove(WebRequest r) => inFlight.Remove(r);

    public void Shutdown()
    {
        foreach (var r in inFlight.ToArray()) r.Abort();
        inFlight.Clear();
    }
}
