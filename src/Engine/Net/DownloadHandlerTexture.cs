namespace Kitchenette.Engine;

/// <summary>Keeps the body and decodes it (PNG or JPEG) into a <see cref="Texture2D"/> when the transfer completes.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private readonly MemoryStream buffer = new();
    private byte[]? bytes;

    /// <summary>The body once the request is done; empty while it runs.</summary>
    public override byte[] data => isDone ? bytes ??= buffer.ToArray() : [];

    private Texture2D? decoded;

    /// <summary>The decoded image once the request is done, or null when the body was not an image.</summary>
    public Texture2D? texture => isDone ? decoded : null;

    protected internal override void ReceiveData(ReadOnlySpan<byte> block) => buffer.Write(block);

    protected internal override string? Complete()
    {
        bytes = buffer.ToArray();
        decoded = ImageConversion.Decode(bytes);
        return decoded == null ? "The downloaded data is not a PNG or JPEG image" : null;
    }
}
