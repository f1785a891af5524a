using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A shader name with its property values. Renderers share a material until code asks a renderer for its own
/// instance. Named properties follow the shaders' names ("_Color", "_MainTex", "_EmissionColor", "_CutPos", ...).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private static int nextId;

    public Material(string shader)
    {
        this.shader = shader;
        color = Color.white;
    }

    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public string name { get; set; } = "Material";

    /// <summary>The shader's name ("Lit", "Unlit", "Sprite", "CutAway", "Juice", "DirtyClean", ...).</summary>
    public string shader { get; set; }

    /// <summary>Draw order: lower first; transparent materials use 3000 and above.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Bumped on every change, so renderers can cache uniform uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Stable number for sorting draws by material.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Renderer-owned data derived from the material (shader variant), valid for <see cref="RenderCacheVersion"/>.</summary>
    internal object? RenderCache { get; set; }
    internal int RenderCacheVersion { get; set; } = -1;

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Tiling of the main texture ("_MainTex_ST" x, y).</summary>
    public Vector2 mainTextureScale
    {
        get
        {
            var st = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            SetVector("_MainTex_ST", new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>Offset of the main texture ("_MainTex_ST" z, w).</summary>
    public Vector2 mainTextureOffset
    {
        get
        {
            var st = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            SetVector("_MainTex_ST", new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>Tiling of a texture property (its "_ST" vector's x, y).</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetVector(name + "_ST", new Vector4(1, 1, 0, 0));
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>Offset of a texture property (its "_ST" vector's z, w).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetVector(name + "_ST", new Vector4(1, 1, 0, 0));
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public bool HasProperty(string name) => floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : name == "_Color" ? Color.white : Color.clear;
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    internal bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    internal bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    internal bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;
    public IReadOnlyCollection<string> Keywords => keywords;
}
