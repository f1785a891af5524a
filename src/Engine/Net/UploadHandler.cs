namespace Kitchenette.Engine;

/// <summary>The body a web request sends: raw bytes with a content type.</summary>
public sealed class UploadHandler
{
    public UploadHandler(byte[]? data, string? contentType = null)
    {
        this.data = data ?? [];
        this.contentType = contentType;
    }

    public static UploadHandler FromText(string text, string contentType = "text/plain; charset=utf-8")
        => new(System.Text.Encoding.UTF8.GetBytes(text ?? ""), contentType);

    public byte[] data { get; }

    /// <summary>The "Content-Type" of the body; a header set on the request takes precedence.</summary>
    public string? contentType { get; set; }
}
