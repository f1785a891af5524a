namespace Kitchenette.Engine;

/// <summary>
/// Work for the GPU handed out a few items per frame, so that readying a whole scene never lands on one frame.
/// Each item is taken once, in the order queued; an item queued again while still waiting is not doubled.
/// </summary>
public sealed class UploadQueue<T> where T : class
{
    private readonly Queue<T> items = new();
    private readonly HashSet<T> waiting = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    /// <summary>Items handed out so far.</summary>
    public int Done { get; private set; }

    public bool Enqueue(T item)
    {
        if (!waiting.Add(item)) return false;
        items.Enqueue(item);
        return true;
    }

    /// <summary>
    /// Hands out up to <paramref name="maxItems"/> items to <paramref name="work"/>, stopping earlier once
    /// <paramref name="outOfTime"/> says the frame's share is spent (asked after each item, so at least one is done).
    /// </summary>
    public int Drain(int maxItems, Action<T> work, Func<bool>? outOfTime = null)
    {
        int n = 0;
        while (n < maxItems && items.Count > 0)
        {
            var item = items.Dequeue();
            waiting.Remove(item);
            work(item);
            n++;
            Done++;
            if (outOfTime != null && outOfTime()) break;
        }
        return n;
    }

    public void Clear()
    {
        items.Clear();
        waiting.Clear();
    }
}
