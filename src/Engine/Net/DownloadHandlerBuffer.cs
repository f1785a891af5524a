namespace Kitchenette.Engine;

/// <summary>Keeps the whole body in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream buffer = new();
    private byte[]? bytes;

    /// <summary>The body once the request is done; empty while it runs.</summary>
    public override byte[] data => isDone ? bytes ??= buffer.ToArray() : [];

    protected internal override void Begin(long? contentLength)
    {
        if (contentLength is > 0 and < int.MaxValue) buffer = new MemoryStream((int)contentLength.Value);
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> block) => buffer.Write(block);
}
