namespace Kitchenette.Engine;

/// <summary>Keeps track of the requests of one context so that shutting it down cancels what is still in flight.</summary>
public sealed class WebRequestSystem : IShutdownSystem
{
    private readonly HashSet<WebRequest> inFlight = new();
    private int answered;

    /// <summary>Requests sent and not yet handed back to the main thread.</summary>
    public int InFlight => inFlight.Count;

    /// <summary>Requests in flight whose answer has not even arrived (it is not waiting for the next frame either).</summary>
    public int Unanswered => inFlight.Count - Volatile.Read(ref answered);

    internal void Add(WebRequest r) => inFlight.Add(r);

    /// <summary>Called on whichever thread has the outcome, just before it is posted to the main thread.</summary>
    internal void Answered() => Interlocked.Increment(ref answered);

    internal void Remove(WebRequest r)
    {
        if (inFlight.Remove(r)) Interlocked.Decrement(ref answered);
    }

    public void Shutdown()
    {
        foreach (var r in inFlight.ToArray()) r.Abort();
        inFlight.Clear();
        Volatile.Write(ref answered, 0);
    }
}
