namespace Kitchenette.Engine;

/// <summary>
/// Loads shipped content by path ("UI/Views/ShopView", "Data/shop_items"): templates registered in code,
/// text assets and other files under the resources folder, and anything an engine system knows how to load.
/// A miss returns null and is logged.
/// </summary>
public static class Resources
{
    private static ResourceRegistry R => EngineContext.Current.Resources;

    /// <summary>Registers a template: the builder fills the given root object once, on first load.</summary>
    public static void RegisterTemplate(string path, Action<GameObject> builder) => R.RegisterTemplate(path, builder);

    /// <summary>Registers a ready-made asset under a path.</summary>
    public static void RegisterAsset(string path, object asset) => R.RegisterAsset(path, asset);

    public static T? Load<T>(string path) where T : class => R.Load<T>(path);

    public static object? Load(string path, Type type) => R.Load(path, type);

    public static bool Exists(string path) => R.Exists(path);

    /// <summary>The folder that holds shipped resource files.</summary>
    public static string Folder => R.Folder;
}

/// <summary>Plain text content loaded from the resources folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }
    public byte[] bytes { get; }
    public string text => System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Bom) ? bytes.AsSpan(3) : bytes);

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];
}

/// <summary>Turns a file of the resources folder into an asset of some type.</summary>
public interface IResourceLoader
{
    /// <summary>File extensions this loader reads, with the dot (".png").</summary>
    IReadOnlyList<string> Extensions { get; }
    bool CanLoad(Type requested);
    object? Load(string filePath, string resourcePath);
}
