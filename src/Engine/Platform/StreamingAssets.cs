namespace Kitchenette.Engine;

/// <summary>
/// The shipped streaming-assets folder ("assets/StreamingAssets" beside the executable). Files in it are
/// read through a web request, like any address, so reading never blocks the frame.
/// </summary>
public static class StreamingAssets
{
    public static string folder => EngineContext.Current.Platform.StreamingAssetsFolder;

    /// <summary>The full path of a file given relative to the folder ("Config/data.bin").</summary>
    public static string GetPath(string relativePath)
        => Path.GetFullPath(Path.Combine(folder, relativePath.Replace('\\', '/').TrimStart('/')));

    /// <summary>The "file://" address of a file of the folder.</summary>
    public static string GetUrl(string relativePath) => new Uri(GetPath(relativePath)).AbsoluteUri;

    /// <summary>A request (not yet sent) that reads a file of the folder into memory.</summary>
    public static WebRequest Request(string relativePath) => WebRequest.Get(GetUrl(relativePath));
}
