/*
 * Resolves resource paths to templates, registered assets or files, with every path normalized
 * first so that one key serves all the tables. Load tries them in a fixed order and keeps what it
 * reads from disk in the asset table. Templates are built by their registered builder on first
 * request and then reused.
 */
namespace Kitchenette.Engine;

internal sealed class ResourceRegistry
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, Action<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds registered assets and loaded files alike, one entry per path, so a later store under
    /// the same path replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<IResourceLoader> loaders = new();

    public ResourceRegistry(EngineContext ctx, string folder)
    {
        this.ctx = ctx;
        Folder = folder;
    }

    public string Folder { get; set; }

    /// <summary>
    /// Inserting at the front lets the loader added last be asked first.
    /// </summary>
    public void AddLoader(IResourceLoader loader) => loaders.Insert(0, loader);

    public void RegisterTemplate(string path, Action<GameObject> builder)
    {
        builders[Normalize(path)] = builder;
        // Drops the template built by the previous builder; otherwise Load would keep returning
        // it.
        templates.Remove(Normalize(path));
    }

    public void RegisterAsset(string path, object asset) => assets[Normalize(path)] = asset;

    public bool Exists(string path)
    {
        var p = Normalize(path);
        return builders.ContainsKey(p) || assets.ContainsKey(p) || FindFile(p, null) != null;
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        var p = Normalize(path);
        if ((type == typeof(GameObject) || type == typeof(object)) && builders.ContainsKey(p)) return Template(p);
        // An entry of another type is passed over, and the file lookup below gets its chance.
        if (assets.TryGetValue(p, out var a) && type.IsInstanceOfType(a)) return a;
        if (typeof(Component).IsAssignableFrom(type) && builders.ContainsKey(p))
            return Template(p)?.GetComponent(type);
        var loaded = LoadFile(p, type);
        if (loaded != null)
        {
            assets[p] = loaded;
            return loaded;
        }
        Debug.LogWarning($"Resource not found: {path} ({type.Name})");
        return null;
    }

    private GameObject? Template(string p)
    {
        // The bare t test is false for a destroyed object, so a destroyed template is built again.
        if (templates.TryGetValue(p, out var t) && t) return t;
        // A counter, not a flag, because a builder may load another template; the depth returns to
        // zero when the outermost build ends.
        ctx.TemplateBuildDepth++;
        try
        {
            // The root is named after the last path segment: "UI/Views/ShopView" gives "ShopView",
            // and a path without a slash is used whole.
            var root = new GameObject(p[(p.LastIndexOf('/') + 1)..], null, template: true);
            builders[p](root);
            // Stored after the builder returns, so one that throws leaves no half-built template
            // and runs again on the next load.
            templates[p] = root;
            return root;
        }
        catch (Exception e)
        {
            Debug.LogError($"Template {p} failed to build: {e}");
            return null;
        }
        finally
        {
            ctx.TemplateBuildDepth--;
        }
    }

    private object? LoadFile(string p, Type type)
    {
        // The first loader that accepts the type and finds a file decides the result; if it
        // throws, the error is logged and later loaders are not tried.
        foreach (var loader in loaders)
        {
            if (!loader.CanLoad(type)) continue;
            var file = FindFile(p, loader.Extensions);
            if (file == null) continue;
            try
            {
                return loader.Load(file, p);
            }
            catch (Exception e)
            {
                Debug.LogError($"Resource {p} failed to load: {e.Message}");
                return null;
            }
        }
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            // The empty extension comes last and matches a path that already names its extension,
            // such as "Data/items.csv".
            var file = FindFile(p, [".txt", ".bytes", ".json", ".ini", ".csv", ""]);
            if (file != null)
            {
                try
                {
                    return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
                }
                catch (IOException e)
                {
                    Debug.LogError($"Resource {p} failed to load: {e.Message}");
                }
            }
        }
        return null;
    }

    private string? FindFile(string p, IReadOnlyList<string>? extensions)
    {
        if (string.IsNullOrEmpty(Folder) || p.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = Path.Combine(Folder, p.Replace('/', Path.DirectorySeparatorChar));
        extensions ??= [".txt", ".bytes", ".json", ".png", ".wav", ".ini", ""];
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Makes equivalent spellings share a key: "\UI\Shop/" becomes "UI/Shop". Letter case is kept.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
