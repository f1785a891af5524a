/*
 * Tracks one piece of work until Complete marks it done and notifies its subscribers a single
 * time.
 */
namespace Kitchenette.Engine;

/// <summary>Work that finishes on a later frame; a routine can yield it to wait.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation> completed
    {
        add
        {
            // A handler added after completion runs at once, inside the subscription.
            if (isDone) value(this);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal protected void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var h = completedHandlers;
        // Cleared before the call, so the finished operation no longer holds its subscribers.
        completedHandlers = null;
        h?.Invoke(this);
    }
}
