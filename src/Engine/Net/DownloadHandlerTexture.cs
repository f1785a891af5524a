namespace Kitchenette.Engine;

/// <summary>Keeps the body and decodes it (PNG or JPEG) into a <see cref="Texture2D"/> when the transfer completes.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private readonly MemoryStream buffer = new();
    private byte[]? bytes;

    public override byte[] data => bytes ??= buffer.ToArray();

    /// <summary>The decoded image, or null when the body was not an image.</summary>
    public Texture2D? texture { get; private set; }

    protected internal override void ReceiveData(ReadOnlySpan<byte> block) => buffer.Write(block);

    protected internal override string? Complete()
    {
        texture = ImageConversion.Decode(data);
        return texture == null ? "The downloaded data is not a PNG or JPEG image" : null;
    }
}
