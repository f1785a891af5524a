/*
 * The tests here hold the shader catalogue, the source assembler and texture loading to one
 * another. The variant test counts through the catalogue's bit patterns, assembles the fragment
 * and vertex text for each and searches that text for declarations. Preprocessed then cuts a
 * fragment down to its live lines, so the shadow lookup can be judged per variant. A second theory
 * checks the other half of that contract: which bits a draw picks. The PNG test goes through a
 * real file on disk and an engine instance.
 */
using Raylib_cs;

namespace Kitchenette.Engine.Tests;

public class ShaderAndTextureTests
{
    /// <summary>
    /// A listed name must be declared in the vertex or fragment text of every variant and also
    /// appear in ShaderCatalog.Properties, so an entry added here makes demands on both.
    /// </summary>
    public static TheoryData<string, string[]> ShaderProperties => new()
    {
        { "Lit", ["_Color", "_MainTex", "_MainTex_ST", "_AddedColor", "_Glossiness", "_SColor", "_Scale", "_MoveY"] },
        { "Unlit", ["_Color", "_MainTex", "_MainTex_ST", "_AddedColor"] },
        { "Sprite", ["_Color", "_MainTex", "_AddedColor"] },
        { "CutAway", ["_CutPos", "_ColorWhereToCut", "_CutBandWidth", "_CutWorldSpace"] },
        { "Juice", ["_JuiceColor1", "_JuiceColor2", "_JuiceColor3", "_JuicePosition", "_WaterLevelPercent", "_NoiseStrength", "_OilStrength"] },
        { "DirtyClean", ["_MainTex", "_MaskTex", "_DirtyTex", "_DirtyColor"] },
    };

    [Theory]
    [MemberData(nameof(ShaderProperties))]
    public void Every_shader_variant_assembles_and_declares_its_properties(string shader, string[] properties)
    {
        Assert.True(ShaderCatalog.TryFind(shader, out var def));
        // The flags are bits of one number, so counting up to KeywordVariants visits their
        // combinations, the shadow variant among them.
        for (int bits = 0; bits < ShaderCatalog.KeywordVariants; bits++)
        {
            var defines = ShaderCatalog.Defines(bits);
            var fs = ShaderSource.Assemble(def.Fragment, defines);
            var vs = ShaderSource.Assemble("mesh.vert", defines);
            Assert.StartsWith("#version 330", fs);
            Assert.DoesNotContain("#include", fs);
            // The leading space and the semicolon force a whole-name match: "_MainTex_ST;" cannot
            // pass for "_MainTex;". The search runs on text that still holds its conditionals, so
            // a declaration inside a block that is switched off also counts.
            foreach (var p in properties)
                Assert.True(fs.Contains(" " + p + ";") || vs.Contains(" " + p + ";"), $"{shader} does not declare {p}");
            foreach (var p in properties)
                Assert.Contains(ShaderCatalog.Properties, x => x.Name == p);
            if ((bits & ShaderCatalog.KeywordEmission) != 0 && shader != "Sprite") Assert.Contains("uniform vec4 _EmissionColor;", fs);
            if ((bits & ShaderCatalog.KeywordDissolve) != 0)
            {
                Assert.Contains("uniform sampler2D _DissolveTex;", fs);
                Assert.Contains("uniform float _Amount;", fs);
            }
            // Only the variant that takes shadows reads the shadow map at all.
            bool reads = Preprocessed(fs).Any(l => l.Contains("texture(uShadowMap", StringComparison.Ordinal));
            // Equality tests both directions: a Shadowed shader must not read the map without the
            // bit, and one that is not Shadowed must not read it even when the bit is set.
            Assert.Equal(def.Shadowed && (bits & ShaderCatalog.VariantShadows) != 0, reads);
        }
    }

    /// <summary>The lines the GLSL compiler keeps after the #ifdef / #ifndef / #else / #endif blocks (our shaders use no other conditionals).</summary>
    private static List<string> Preprocessed(string source)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        // One entry per open block, telling whether its lines are live. An entry already includes
        // the state of the blocks around it, so looking at the top is enough.
        var live = new Stack<bool>();
        var kept = new List<string>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            // Taken before the line is handled, so a directive is judged by the block it stands
            // in. An empty stack is the top level, which is live.
            bool on = live.Count == 0 || live.Peek();
            if (line.StartsWith("#ifdef ", StringComparison.Ordinal)) live.Push(on && defined.Contains(line[7..].Trim()));
            else if (line.StartsWith("#ifndef ", StringComparison.Ordinal)) live.Push(on && !defined.Contains(line[8..].Trim()));
            else if (line == "#else")
            {
                // The enclosing state is needed because a false entry can also come from a dead
                // outer block. With A and B undefined, "#ifdef A", "#ifdef B", "#else" pops false,
                // finds outer false and stays dead; without that check the inner #else would come
                // alive.
                bool was = live.Pop();
                bool outer = live.Count == 0 || live.Peek();
                live.Push(outer && !was);
            }
            else if (line == "#endif") live.Pop();
            else if (on)
            {
                // Names count only from live lines, and "#define FOO 1" adds just FOO. Full-line
                // comments are dropped so that a lookup mentioned in one is not taken for a read.
                if (line.StartsWith("#define ", StringComparison.Ordinal)) defined.Add(line[8..].Trim().Split(' ')[0]);
                else if (!line.StartsWith("//", StringComparison.Ordinal)) kept.Add(line);
            }
        }
        // An entry left over means a block without its #endif. The opposite mistake, an #endif or
        // #else too many, throws when the empty stack is popped.
        Assert.Empty(live);
        return kept;
    }

    public static TheoryData<string, bool, bool, bool> ShadowVariants => new()
    {
        // shader, the object takes shadows, the pass has a shadow map, drawn with the shadow lookup
        { "Lit", true, true, true },
        { "Lit", false, true, false },
        { "Lit", true, false, false },
        { "DirtyClean", true, true, true },
        { "Unlit", true, true, false },
        { "Sprite", true, true, false },
    };

    [Theory]
    [MemberData(nameof(ShadowVariants))]
    public void Draws_read_the_shadow_map_only_where_a_shadow_can_fall(string shader, bool receives, bool mapBound, bool shadowed)
    {
        Assert.True(ShaderCatalog.TryFind(shader, out var def));
        int keywords = ShaderCatalog.KeywordEmission;
        int bits = ShaderCatalog.DrawBits(keywords, def, receives, mapBound);
        // With the shadow bit masked off, the material's keywords must come through unchanged; the
        // draw may decide about that one bit only.
        Assert.Equal(keywords, bits & ~ShaderCatalog.VariantShadows);
        Assert.Equal(shadowed, (bits & ShaderCatalog.VariantShadows) != 0);
        Assert.InRange(bits, 0, ShaderCatalog.KeywordVariants - 1);
    }

    [Fact]
    public void Keywords_pick_variants_and_unknown_names_are_not_found()
    {
        var m = new Material("Lit");
        Assert.Equal(0, ShaderCatalog.KeywordBits(m));
        m.EnableKeyword("_EMISSION");
        m.EnableKeyword("ENABLE_DISSOLVE");
        Assert.Equal(ShaderCatalog.KeywordEmission | ShaderCatalog.KeywordDissolve, ShaderCatalog.KeywordBits(m));
        Assert.False(ShaderCatalog.TryFind("NoSuchShader", out _));
        // The definitions are picked by position, 0 for Lit, 2 for Sprite and 3 for CutAway, so
        // reordering the catalogue breaks these lines. Here the material's queue of 3000 is what
        // makes a Lit material transparent.
        Assert.True(ShaderCatalog.IsTransparent(new Material("Lit") { renderQueue = 3000 }, ShaderCatalog.Definitions[0]));
        Assert.True(ShaderCatalog.IsTransparent(new Material("Sprite"), ShaderCatalog.Definitions[2]));
        Assert.Equal(0, ShaderCatalog.Cull(new Material("CutAway"), ShaderCatalog.Definitions[3]));
    }

    [Fact]
    public void Png_files_in_resources_load_as_textures_bottom_row_first()
    {
        using var e = new TestEngine();
        var folder = Path.Combine(e.DataFolder, "Resources", "Textures");
        Directory.CreateDirectory(folder);
        // A 4x2 image: top row red, bottom row blue (image files store the top row first).
        var image = Raylib.GenImageColor(4, 2, Raylib_cs.Color.Blue);
        for (int x = 0; x < 4; x++) Raylib.ImageDrawPixel(ref image, x, 0, Raylib_cs.Color.Red);
        // The export has to come before UnloadImage, which frees the pixels it writes out.
        Assert.True(Raylib.ExportImage(image, Path.Combine(folder, "flag.png")));
        Raylib.UnloadImage(image);

        e.Context.GetSystem<RenderSystem>();
        var tex = Resources.Load<Texture2D>("Textures/flag");
        Assert.NotNull(tex);
        Assert.Equal(4, tex!.width);
        Assert.Equal(2, tex.height);
        // Rows are flipped on loading: y = 0 is the file's last row, Raylib's blue (0, 121, 241),
        // and y = 1 is its first row, Raylib's red (230, 41, 55). Checking one pixel of each row
        // catches a missing flip.
        Assert.Equal(Color.FromBytes(0, 121, 241), tex.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(230, 41, 55), tex.GetPixel(3, 1));
        var sprite = Resources.Load<Sprite>("Textures/flag");
        Assert.NotNull(sprite);
        Assert.Equal(4, sprite!.rect.width);
    }
}
