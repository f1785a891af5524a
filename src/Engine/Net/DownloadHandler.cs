using System.Text;

namespace Kitchenette.Engine;

/// <summary>
/// Receives the body of a web request. The transfer feeds it on a worker thread; its results are read
/// on the main thread once the request is done.
/// </summary>
public abstract class DownloadHandler
{
    private volatile bool done;

    public bool isDone => done;

    /// <summary>What went wrong while handling the body, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The received bytes (empty for handlers that do not keep them).</summary>
    public virtual byte[] data => [];

    /// <summary>The received bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public virtual string text
    {
        get
        {
            var d = data;
            if (d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF) return Encoding.UTF8.GetString(d, 3, d.Length - 3);
            return Encoding.UTF8.GetString(d);
        }
    }

    /// <summary>Called once before the first block, with the announced length when known.</summary>
    protected internal virtual void Begin(long? contentLength) { }

    /// <summary>Called for each received block, in order.</summary>
    protected internal abstract void ReceiveData(ReadOnlySpan<byte> block);

    /// <summary>Called after the last block when the transfer completed; returns an error text or null.</summary>
    protected internal virtual string? Complete() => null;

    /// <summary>Called instead of <see cref="Complete"/> when the transfer failed or was cancelled.</summary>
    protected internal virtual void Abort() { }

    internal void Finish(string? failure)
    {
        error = failure;
        done = true;
    }
}
