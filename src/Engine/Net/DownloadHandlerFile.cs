namespace Kitchenette.Engine;

/// <summary>
/// Streams the body into a file. Blocks go to a temporary file beside the target, which is renamed to
/// the target only when the transfer completed, so a broken download never leaves a partial file under
/// the final name. A failed or cancelled download removes the temporary file (and, with
/// <see cref="removeFileOnAbort"/>, an older file at the target).
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly string path;
    private readonly string temporaryPath;
    private FileStream? stream;
    private long written;

    public DownloadHandlerFile(string path)
    {
        this.path = Path.GetFullPath(path);
        temporaryPath = this.path + ".part";
    }

    public string filePath => path;

    /// <summary>Bytes written so far.</summary>
    public long bytesWritten => Interlocked.Read(ref written);

    /// <summary>Also delete an existing file at the target when the download fails.</summary>
    public bool removeFileOnAbort { get; set; }

    protected internal override void Begin(long? contentLength)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> block)
    {
        stream!.Write(block);
        Interlocked.Add(ref written, block.Length);
    }

    protected internal override string? Complete()
    {
        if (stream == null) Begin(0);
        stream!.Flush(true);
        stream.Dispose();
        stream = null;
        File.Move(temporaryPath, path, overwrite: true);
        return null;
    }

    protected internal override void Abort()
    {
        try
        {
            stream?.Dispose();
            stream = null;
            if (File.Exists(temporaryPath)) File.Delete(temporaryPath);
            if (removeFileOnAbort && File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The request already reports its own failure; a leftover temporary file is harmless.
        }
    }
}
