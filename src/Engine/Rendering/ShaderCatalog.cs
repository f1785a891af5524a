using System.Numerics;

namespace Kitchenette.Engine;

internal enum ShaderPropertyKind { Float, Vector, Texture }

internal enum DefaultTexture { White, Black, Noise }

/// <summary>A material property a shader reads, with the value used when the material does not set it.</summary>
internal readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, Vector4 Default, int Unit = -1, DefaultTexture Texture = DefaultTexture.White);

/// <summary>A shader by name: its fragment stage and how it draws by default.</summary>
/// <param name="DefaultCull">"_Cull" when the material does not set it: 0 off, 1 front, 2 back.</param>
/// <param name="AlwaysTransparent">Drawn with the transparent objects whatever the render queue.</param>
/// <param name="Shadowed">Its light can fall in the key light's shadow (it has a variant that reads the shadow map).</param>
internal sealed record ShaderDefinition(int Index, string Name, string Fragment, int DefaultCull, bool AlwaysTransparent, bool Shadowed);

/// <summary>The engine's shaders and the material properties and keywords they honour.</summary>
internal static class ShaderCatalog
{
    public const int KeywordEmission = 1;
    public const int KeywordDissolve = 2;
    /// <summary>Not a material keyword: set by the renderer for draws that take the key light's shadow.</summary>
    public const int VariantShadows = 4;
    public const int KeywordVariants = 8;

    /// <summary>
    /// Texture unit kept for the shadow map; the texture entries in Properties use 0, 2, 3 and 4
    /// and must stay off this one.
    /// </summary>
    public const int ShadowMapUnit = 1;

    public static readonly ShaderDefinition[] Definitions =
    [
        new(0, "Lit", "lit.frag", 2, false, true),
        new(1, "Unlit", "unlit.frag", 2, false, false),
        new(2, "Sprite", "sprite.frag", 0, true, false),
        new(3, "CutAway", "cutaway.frag", 0, false, true),
        new(4, "Juice", "juice.frag", 2, false, true),
        new(5, "DirtyClean", "dirtyclean.frag", 2, false, true),
    ];

    /// <summary>
    /// Packs a scalar default into X, so floats and vectors share one Default field: F(0.45f) is
    /// (0.45, 0, 0, 0).
    /// </summary>
    private static Vector4 F(float v) => new(v, 0, 0, 0);

    /// <summary>
    /// One table serves all shaders. Each name must match the GLSL uniform exactly, because Compile
    /// looks it up by that name and skips it where the program has none. Texture entries give a
    /// unit and a fallback texture instead of a vector default, and two textures read by one shader
    /// need different units.
    /// </summary>
    public static readonly ShaderProperty[] Properties =
    [
        new("_Color", ShaderPropertyKind.Vector, Vector4.One),
        new("_MainTex", ShaderPropertyKind.Texture, default, 0, DefaultTexture.White),
        new("_MainTex_ST", ShaderPropertyKind.Vector, new Vector4(1, 1, 0, 0)),
        new("_AddedColor", ShaderPropertyKind.Vector, Vector4.Zero),
        new("_EmissionColor", ShaderPropertyKind.Vector, new Vector4(0, 0, 0, 1)),
        new("_Glossiness", ShaderPropertyKind.Float, F(0.45f)),
        new("_Specular", ShaderPropertyKind.Float, F(0.35f)),
        new("_SColor", ShaderPropertyKind.Vector, Vector4.Zero),
        new("_Scale", ShaderPropertyKind.Float, F(1f)),
        new("_MoveY", ShaderPropertyKind.Float, F(0f)),
        new("_DissolveTex", ShaderPropertyKind.Texture, default, 2, DefaultTexture.Noise),
        new("_Amount", ShaderPropertyKind.Float, F(0f)),
        new("_DissolveEdgeColor", ShaderPropertyKind.Vector, new Vector4(1f, 0.62f, 0.25f, 1f)),
        new("_DissolveEdgeWidth", ShaderPropertyKind.Float, F(0.08f)),
        new("_CutPos", ShaderPropertyKind.Float, F(-1e9f)),
        new("_ColorWhereToCut", ShaderPropertyKind.Vector, new Vector4(1f, 0.25f, 0.25f, 1f)),
        new("_CutBandWidth", ShaderPropertyKind.Float, F(0.06f)),
        new("_CutWorldSpace", ShaderPropertyKind.Float, F(0f)),
        new("_CutFaceColor", ShaderPropertyKind.Vector, Vector4.Zero),
        new("_JuiceColor1", ShaderPropertyKind.Vector, new Vector4(1f, 0.62f, 0.18f, 1f)),
        new("_JuiceColor2", ShaderPropertyKind.Vector, new Vector4(0.95f, 0.3f, 0.38f, 1f)),
        new("_JuiceColor3", ShaderPropertyKind.Vector, new Vector4(0.55f, 0.85f, 0.3f, 1f)),
        new("_JuicePosition", ShaderPropertyKind.Vector, new Vector4(0f, 1e5f, 1e5f, 1e5f)),
        new("_WaterLevelPercent", ShaderPropertyKind.Float, F(1f)),
        new("_NoiseStrength", ShaderPropertyKind.Float, F(0.25f)),
        new("_OilStrength", ShaderPropertyKind.Float, F(0f)),
        new("_MaskTex", ShaderPropertyKind.Texture, default, 3, DefaultTexture.Black),
        new("_DirtyTex", ShaderPropertyKind.Texture, default, 4, DefaultTexture.White),
        new("_DirtyColor", ShaderPropertyKind.Vector, new Vector4(0.45f, 0.33f, 0.2f, 0.9f)),
    ];

    /// <summary>
    /// Must stay below Definitions: static initialisers run in textual order, and BuildNames reads
    /// that array.
    /// </summary>
    private static readonly Dictionary<string, ShaderDefinition> byName = BuildNames();

    private static Dictionary<string, ShaderDefinition> BuildNames()
    {
        var d = new Dictionary<string, ShaderDefinition>(StringComparer.OrdinalIgnoreCase);
        foreach (var s in Definitions) d[s.Name] = s;
        // Names content may use for the same looks.
        d["Standard"] = Definitions[0];
        // An alias yields the shared definition itself, so looking up "unlit/color" returns the
        // one whose Name is "Unlit".
        d["Unlit/Color"] = Definitions[1];
        d["Unlit/Texture"] = Definitions[1];
        d["UI"] = Definitions[2];
        return d;
    }

    /// <summary>
    /// Ignores case. When the name is unknown it returns false and definition is null despite its
    /// type, so check the result first.
    /// </summary>
    public static bool TryFind(string name, out ShaderDefinition definition) => byName.TryGetValue(name, out definition!);

    /// <summary>The variant bits for a material's enabled keywords.</summary>
    public static int KeywordBits(Material m)
        => (m.IsKeywordEnabled("_EMISSION") ? KeywordEmission : 0) | (m.IsKeywordEnabled("ENABLE_DISSOLVE") ? KeywordDissolve : 0);

    public static string[] Defines(int bits)
    {
        var list = new List<string>(3);
        if ((bits & KeywordEmission) != 0) list.Add("_EMISSION");
        if ((bits & KeywordDissolve) != 0) list.Add("ENABLE_DISSOLVE");
        if ((bits & VariantShadows) != 0) list.Add("RECEIVE_SHADOWS");
        return list.ToArray();
    }

    /// <summary>
    /// The variant bits a draw uses: the material's keywords, plus the shadow lookup only where a shadow can fall
    /// (the shader has one, the object takes shadows and the pass has a shadow map).
    /// </summary>
    public static int DrawBits(int keywordBits, ShaderDefinition d, bool receiveShadows, bool shadowMapBound)
        => keywordBits | (d.Shadowed && receiveShadows && shadowMapBound ? VariantShadows : 0);

    /// <summary>Whether a material draws with the transparent objects (back to front, blended).</summary>
    public static bool IsTransparent(Material m, ShaderDefinition d) => d.AlwaysTransparent || m.renderQueue >= 3000;

    /// <summary>"_Cull" of a material: 0 off, 1 front, 2 back.</summary>
    public static int Cull(Material m, ShaderDefinition d)
        => m.TryGetFloat("_Cull", out var c) ? Math.Clamp((int)MathF.Round(c), 0, 2) : d.DefaultCull;
}
