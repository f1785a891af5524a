/*
 * Render walks the draw layers in order and, for each graphic that passes the visibility tests,
 * sets its clip and hands itself to the graphic's Draw. DrawGraphic fills one shared mesh and
 * sends it through Emit, while DrawText sends laid-out glyphs through EmitGlyphs; both put shadow
 * copies out first so they lie beneath. Vertices only queue in Raylib's batch, so code that
 * changes scissor, shader or an atlas texture in use must flush the batch beforehand. Uploaded
 * textures and glyph atlases are cached with the frame of their last use, and Render periodically
 * frees the idle ones.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Draws the laid-out canvases with Raylib's batched immediate mode: every graphic becomes textured triangles
/// (consecutive graphics sharing a texture go into one draw call), masks become scissor rectangles, text
/// glyphs come from per-size atlases of the fonts (see AtlasCharacters). Window only.
/// </summary>
internal sealed unsafe class UIRenderer
{
    /// <summary>
    /// The GPU copy of one Texture2D. Upload compares version and size with the source to choose
    /// between reuse, update and reload; id 0 means nothing is uploaded yet.
    /// </summary>
    private sealed class TextureEntry
    {
        public uint id;
        public int version, width, height;
        public int lastUsed;
    }

    /// <summary>
    /// One face rasterised at one pixel size. A font with GlyphCount 0 stands for nothing drawable,
    /// and version holds the face's RequestVersion at the last Build.
    /// </summary>
    private sealed class Atlas
    {
        public Rl.Font font;
        public int version = -1;
        public int pixelSize;
        public AtlasCharacters characters = null!;
        public readonly Dictionary<int, int> glyphByCodepoint = new();
        public int lastUsed;
    }

    /// <summary>
    /// Must stay in ascending order, because AtlasFor takes the first size that is not below the
    /// wanted one.
    /// </summary>
    private static readonly int[] AtlasSizes = [8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 136, 152, 172, 192];
    private const int MaxAtlases = 64;

    /// <summary>
    /// Shared by all graphics and refilled by each DrawGraphic, so its content is valid only until
    /// the next graphic is drawn.
    /// </summary>
    private readonly UIMesh mesh = new();
    /// <summary>
    /// Keyed by reference, so two textures never share an entry even if they compare equal. The key
    /// also keeps the texture object alive until its entry is evicted.
    /// </summary>
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Font, int), Atlas> atlases = new();
    private readonly List<Texture> staleTextures = new();
    private readonly List<(Font, int)> staleAtlases = new();
    private IReadOnlyList<Rect> clips = [];
    /// <summary>
    /// Index of the clip now set on the GPU: -1 is no clipping, and -2 matches no request, so the
    /// first SetClip of a frame takes effect.
    /// </summary>
    private int currentClip = -2;
    private float screenH, screenW;
    /// <summary>
    /// Counts Render calls and serves as the clock for the lastUsed fields, so cache ages are in
    /// frames, not seconds.
    /// </summary>
    private int frame;
    private Rl.Shader addShader;
    /// <summary>
    /// The shader is loaded at most once. After a failure addedColorLoc stays -1 and graphics are
    /// drawn without the added colour.
    /// </summary>
    private bool shaderTried;
    private int addedColorLoc = -1;
    private Rl.Font builtinFont;
    private bool builtinLoaded;

    public void Render(IReadOnlyList<DrawLayer> layers, IReadOnlyList<Rect> clipRects)
    {
        frame++;
        clips = clipRects;
        screenW = Screen.width;
        screenH = Screen.height;
        currentClip = -2;
        // Geometry queued earlier must be drawn before the state changes below, or it would be
        // drawn with them.
        Rl.Rlgl.DrawRenderBatchActive();
        // Mesh quads and glyph quads wind in opposite directions (compare UIMesh.Quad with
        // EmitQuad), so culling would drop one of the two kinds.
        Rl.Rlgl.DisableBackfaceCulling();
        // With no depth test, draw order alone decides what lies on top: later layers and later
        // items cover earlier ones.
        Rl.Rlgl.DisableDepthTest();
        SetClip(-1);
        for (int li = 0; li < layers.Count; li++)
        {
            var items = layers[li].items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!item.visible || item.hidden) continue;
                var g = item.graphic;
                if (!g || !g.isActiveAndEnabled) continue;
                if (!OnScreen(item)) continue;
                SetClip(item.clip);
                // An exception in one graphic is logged and the loop goes on, so the remaining
                // graphics still get drawn.
                try
                {
                    g.Draw(this, item);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        // SetClip returns early when no clip was set, so the explicit flush that follows is still
        // needed to draw the last graphics before culling returns.
        SetClip(-1);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableBackfaceCulling();
        // Runs on each 128th frame. A texture therefore goes between 601 and 728 frames after its
        // last use, not exactly at the limit.
        if ((frame & 127) == 0) EvictUnused();
    }

    /// <summary>
    /// Tests the bounding box of the four screen corners, so rotated rectangles work too. The test
    /// is generous: it may keep an item that turns out invisible, at the cost of some wasted
    /// vertices.
    /// </summary>
    private bool OnScreen(in UiDrawItem it)
    {
        float x0 = MathF.Min(MathF.Min(it.c0.X, it.c1.X), MathF.Min(it.c2.X, it.c3.X));
        float x1 = MathF.Max(MathF.Max(it.c0.X, it.c1.X), MathF.Max(it.c2.X, it.c3.X));
        float y0 = MathF.Min(MathF.Min(it.c0.Y, it.c1.Y), MathF.Min(it.c2.Y, it.c3.Y));
        float y1 = MathF.Max(MathF.Max(it.c0.Y, it.c1.Y), MathF.Max(it.c2.Y, it.c3.Y));
        // Effects and glyphs can reach a little outside the rectangle.
        float pad = 64f;
        var bounds = it.clip >= 0 ? clips[it.clip] : new Rect(0, 0, screenW, screenH);
        // An empty clip needs its own test because the padding would let neighbours through: with
        // a zero-width clip at x = 100, a rectangle ending at x = 50 would pass, as 50 + 64 >=
        // 100.
        if (it.clip >= 0 && (bounds.width <= 0 || bounds.height <= 0)) return false;
        return x1 + pad >= bounds.xMin && x0 - pad <= bounds.xMax && y1 + pad >= bounds.yMin && y0 - pad <= bounds.yMax;
    }

    /// <summary>
    /// The scissor acts when the batch is drawn, not when vertices are queued, so the batch is
    /// flushed before each change. Consecutive items with the same clip skip this and can share a
    /// draw call.
    /// </summary>
    private void SetClip(int index)
    {
        if (index == currentClip) return;
        Rl.Rlgl.DrawRenderBatchActive();
        currentClip = index;
        if (index < 0)
        {
            Rl.Rlgl.DisableScissorTest();
            return;
        }
        var r = clips[index];
        // Rounds outwards so partly covered edge pixels stay visible: 10.3 to 20.2 becomes 10 to
        // 21, a width of 11. An inverted rectangle ends up with size 0 and hides everything.
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rl.Rlgl.EnableScissorTest();
        // The frame target is bottom-up like the interface's coordinates, so the rectangle goes in unchanged.
        Rl.Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Draws one mesh-based graphic: fill the mesh, adjust its texture coordinates, then emit the
    /// shadows and the graphic itself from that same mesh. The alpha cutoff is about half an 8-bit
    /// step, and returning there skips the shadows as well.
    /// </summary>
    internal void DrawGraphic(Graphic g, in UiDrawItem item)
    {
        var color = g.VertexColor(item.alpha);
        if (color.a <= 0.002f) return;
        mesh.Clear();
        g.Populate(mesh, item.rect, color);
        if (mesh.IsEmpty) return;
        var tex = g.DrawTexture;
        uint id = TextureId(tex);
        var mat = g.material;
        if (g.UsesMaterialTiling && mat.HasProperty("_MainTex_ST"))
        {
            // X and Y scale the coordinates, Z and W shift them: with (2, 2, 0.5, 0) a u of 0.25
            // becomes 1. This changes the mesh itself, so it has to come before DrawEffects for
            // the shadows to match.
            var st = mat.GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            for (int i = 0; i < mesh.vertexCount; i++) mesh.uvs[i] = mesh.uvs[i] * new Vector2(st.X, st.Y) + new Vector2(st.Z, st.W);
        }
        DrawEffects(g, item, id, color.a);
        var added = mat.HasProperty("_AddedColor") ? mat.GetColor("_AddedColor") : default;
        bool useAdded = added.r > 0.001f || added.g > 0.001f || added.b > 0.001f;
        // Shadows are already queued without the added colour. If the shader is unavailable,
        // BeginAdded returns false and the graphic is drawn plainly.
        if (useAdded && BeginAdded(added))
        {
            Emit(item, id, Vector2.Zero, null);
            EndAdded();
        }
        else Emit(item, id, Vector2.Zero, null);
    }

    /// <summary>
    /// Emits the filled mesh again for each active Shadow, in component order, so a later component
    /// covers an earlier one. The texture still shapes the copy, but one flat colour replaces the
    /// vertex colours.
    /// </summary>
    private void DrawEffects(Graphic g, in UiDrawItem item, uint id, float vertexAlpha)
    {
        var comps = g.gameObject.components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Shadow s || !s.isActiveAndEnabled) continue;
            var ec = s.effectColor;
            // An effect alpha of 0.5 with a vertex alpha of 0.8 gives 0.4. Without useGraphicAlpha
            // the item's alpha still applies, so the shadow fades along with the item.
            ec.a *= s.useGraphicAlpha ? vertexAlpha : item.alpha;
            if (ec.a <= 0.002f) continue;
            for (int k = 0; k < s.CopyCount; k++) Emit(item, id, s.CopyOffset(k), ec);
        }
    }

    /// <summary>
    /// Sends the mesh, offset in local units, in its own colours or in one colour. Triangles go out as quads
    /// with a repeated corner: Raylib keeps a texture bound only across draws of the same primitive kind, and
    /// its own textured drawing uses quads.
    /// </summary>
    private void Emit(in UiDrawItem item, uint textureId, Vector2 offset, Color? single)
    {
        bool world = item.camera != null;
        // When one colour serves the whole mesh it is set once before the loops, and MeshVertex is
        // told to leave it alone.
        bool oneColor = single.HasValue || mesh.uniformColor;
        var first = single ?? mesh.colors[0];
        Rl.Rlgl.CheckRenderBatchLimit(4);
        Rl.Rlgl.SetTexture(textureId);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        if (oneColor) Rl.Rlgl.Color4ub(B(first.r), B(first.g), B(first.b), B(first.a));
        for (int q = 0; q < mesh.quadCount; q++)
        {
            // Checked per quad so that a full batch is flushed between quads, never in the middle
            // of one.
            Rl.Rlgl.CheckRenderBatchLimit(4);
            int v = mesh.quads[q];
            for (int k = 0; k < 4; k++) MeshVertex(v + k, item, world, offset, oneColor);
        }
        int n = mesh.indexCount;
        // Corners a, b, c go out as a, b, c, c, whose second triangle has no area. A trailing
        // incomplete triple of indices is ignored.
        for (int i = 0; i + 2 < n; i += 3)
        {
            Rl.Rlgl.CheckRenderBatchLimit(4);
            MeshVertex(mesh.indices[i], item, world, offset, oneColor);
            MeshVertex(mesh.indices[i + 1], item, world, offset, oneColor);
            MeshVertex(mesh.indices[i + 2], item, world, offset, oneColor);
            MeshVertex(mesh.indices[i + 2], item, world, offset, oneColor);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private void MeshVertex(int v, in UiDrawItem item, bool world, Vector2 offset, bool colorSet)
    {
        if (!colorSet)
        {
            var c = mesh.colors[v];
            Rl.Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        }
        UISystem.ToScreen(mesh.positions[v] + offset, item.matrix, item.camera, world, out var s);
        var uv = mesh.uvs[v];
        Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
        // Screen positions here count y upwards while the vertices need it downwards: at a height
        // of 1920, y = 100 becomes 1820.
        Rl.Rlgl.Vertex2f(s.X, screenH - s.Y);
    }

    /// <summary>
    /// Rounds to the nearest 8-bit step and clamps: 0.5 gives 128, 1.2 gives 255 and negative
    /// values give 0.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private uint TextureId(Texture? t)
    {
        // Raylib's default texture is a single white pixel, so an untextured graphic shows its
        // plain vertex colour.
        if (t == null) return Rl.Rlgl.GetTextureIdDefault();
        if (t is Texture2D t2) return Upload(t2);
        // Render textures live with the 3D renderer, which makes them on first use.
        return EngineContext.Current.GetSystem<RenderSystem>().GetGpuTexture(t).Id;
    }

    /// <summary>
    /// Returns the GPU id of the texture, uploading pixels only when version or size differ from
    /// the cached entry. The same size is updated in place; a new size unloads the old texture and
    /// creates another, so ids must not be kept across calls.
    /// </summary>
    private uint Upload(Texture2D t)
    {
        if (!textures.TryGetValue(t, out var e))
        {
            e = new TextureEntry { version = int.MinValue };
            textures[t] = e;
        }
        e.lastUsed = frame;
        // Filter and wrap mode are applied further down, so they reach the GPU only when this test
        // fails.
        if (e.id != 0 && e.version == t.Version && e.width == t.width && e.height == t.height) return e.id;
        fixed (byte* p = t.Pixels)
        {
            if (e.id != 0 && e.width == t.width && e.height == t.height)
                Rl.Rlgl.UpdateTexture(e.id, 0, 0, t.width, t.height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (e.id != 0) Rl.Rlgl.UnloadTexture(e.id);
                e.id = Rl.Rlgl.LoadTexture(p, t.width, t.height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
                e.width = t.width;
                e.height = t.height;
            }
        }
        var tex = new Rl.Texture2D { Id = e.id, Width = t.width, Height = t.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        Rl.Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        e.version = t.Version;
        return e.id;
    }

    /// <summary>
    /// Switches to the additive shader, or returns false with nothing changed. After true the
    /// caller must call EndAdded; the flushes in both keep earlier geometry out of this shader and
    /// this graphic inside it, which costs a separate draw call.
    /// </summary>
    private bool BeginAdded(Color added)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            addShader = Rl.Raylib.LoadShaderFromMemory(AddedVs, AddedFs);
            if (Rl.Raylib.IsShaderValid(addShader)) addedColorLoc = Rl.Raylib.GetShaderLocation(addShader, "addedColor");
        }
        if (addedColorLoc < 0) return false;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.BeginShaderMode(addShader);
        Rl.Raylib.SetShaderValue(addShader, addedColorLoc, new Vector4(added.r, added.g, added.b, 1f), Rl.ShaderUniformDataType.Vec4);
        return true;
    }

    private static void EndAdded()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.EndShaderMode();
    }

    /// <summary>
    /// The attribute and uniform names here and in AddedFs, apart from addedColor, are the ones
    /// Raylib binds by default; renaming one would leave it unset.
    /// </summary>
    private const string AddedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is added after tinting and capped, so 0.7 + 0.5 gives 1. Alpha is left as it was,
    /// which keeps transparent pixels transparent.
    /// </summary>
    private const string AddedFs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 addedColor;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(min(c.rgb + addedColor.rgb, vec3(1.0)), c.a);
        }
        """;

    // ---- Text ----

    internal void DrawText(Label t, in UiDrawItem item)
    {
        var layout = t.Layout;
        if (layout.glyphs.Count == 0) return;
        var baseColor = t.VertexColor(item.alpha);
        if (baseColor.a <= 0.002f) return;
        float em = layout.usedSize;
        // Screen pixels per local unit, measured along the text's x axis.
        bool world = item.camera != null;
        var r = item.rect;
        // Projects the rectangle's centre and the points one local unit along x and y; the longer
        // step wins. A text squashed along one axis thus still gets an atlas fine enough for the
        // other.
        UISystem.ToScreen(new Vector2(r.center.X, r.center.Y), item.matrix, item.camera, world, out var p0);
        UISystem.ToScreen(new Vector2(r.center.X + 1f, r.center.Y), item.matrix, item.camera, world, out var p1);
        UISystem.ToScreen(new Vector2(r.center.X, r.center.Y + 1f), item.matrix, item.camera, world, out var p2);
        float pixelScale = MathF.Max(Vector2.Distance(p0, p1), Vector2.Distance(p0, p2));
        float emPixels = em * pixelScale;
        // Text this small would be unreadable specks. The check also keeps emPixels away from
        // zero, by which EmitGlyphs divides.
        if (emPixels < 1.5f) return;

        var mat = t.material;
        var comps = t.gameObject.components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Shadow s || !s.isActiveAndEnabled) continue;
            var ec = s.effectColor;
            ec.a *= s.useGraphicAlpha ? baseColor.a : item.alpha;
            if (ec.a <= 0.002f) continue;
            for (int k = 0; k < s.CopyCount; k++) EmitGlyphs(t, item, emPixels, s.CopyOffset(k), ec, baseColor.a);
        }
        // The width is a fraction of the em: 0.1 at size 40 is 4 local units. The outline goes
        // over the shadows and under the face, and when thicker than 2.5 screen pixels gets a
        // second ring at half the distance.
        if (mat.HasProperty("_OutlineColor") && mat.GetFloat("_OutlineWidth") > 0)
        {
            var oc = mat.GetColor("_OutlineColor");
            oc.a *= baseColor.a;
            float w = mat.GetFloat("_OutlineWidth") * em;
            var d = new Vector2(w, w);
            for (int k = 0; k < Outline.RingCopies; k++) EmitGlyphs(t, item, emPixels, Outline.RingOffset(k, d), oc, baseColor.a);
            // A second, inner ring closes the gaps of thick outlines.
            if (w * pixelScale > 2.5f)
                for (int k = 4; k < Outline.RingCopies; k++) EmitGlyphs(t, item, emPixels, Outline.RingOffset(k, d * 0.5f), oc, baseColor.a);
        }
        EmitGlyphs(t, item, emPixels, Vector2.Zero, null, baseColor.a);
    }

    /// <summary>
    /// Draws all visible glyphs once at an offset. A given single colour overrides everything, as
    /// shadows and outlines need; otherwise a glyph's own colour is multiplied by alpha, while the
    /// base colour already contains it.
    /// </summary>
    private void EmitGlyphs(Label t, in UiDrawItem item, float emPixels, Vector2 offset, Color? single, float alpha)
    {
        var layout = t.Layout;
        var baseColor = t.VertexColor(item.alpha);
        float size = layout.usedSize;
        var r = item.rect;
        bool world = item.camera != null;
        // The maximum value means no Begin is open. Each End below depends on this, so the two
        // must change together.
        uint boundTexture = uint.MaxValue;
        // Faux bold shifts by 3.5% of the size but at least 0.6 screen pixels: size 40 drawn at 20
        // pixels per em shifts 1.4 units, at 10 pixels per em 2.4.
        float fauxShift = MathF.Max(size * 0.035f, 0.6f * size / emPixels);
        var glyphs = layout.glyphs;
        Font? lastFace = null;
        Atlas? lastAtlas = null;
        for (int gi = 0; gi < glyphs.Count; gi++)
        {
            var g = glyphs[gi];
            if (!g.visible) continue;
            if (g.font != lastFace)
            {
                lastFace = g.font;
                var ttf = lastFace.TrueType;
                // Atlas sizes measure ascender to descender, not the em. With 1000 units per em,
                // ascender 900 and descender -200, an em of 40 pixels asks for 44.
                lastAtlas = ttf == null ? null : AtlasFor(lastFace, (int)MathF.Ceiling(emPixels * (ttf.Ascender - ttf.Descender) / ttf.UnitsPerEm));
                // Cover records the characters of all remaining glyphs in this face, so one
                // rebuild serves the rest of the text instead of one per new character.
                if (lastAtlas != null && lastAtlas.characters.OwnSet && Cover(lastAtlas, lastFace, glyphs, gi))
                {
                    // Quads already sent point at the atlas texture that is about to be replaced: draw them first.
                    if (boundTexture != uint.MaxValue) Rl.Rlgl.End();
                    Rl.Rlgl.DrawRenderBatchActive();
                    boundTexture = uint.MaxValue;
                    Build(lastFace, lastAtlas);
                }
                if (lastAtlas != null && lastAtlas.font.GlyphCount == 0) lastAtlas = null;
            }
            Color c;
            if (single is { } sc) c = sc;
            else if (g.hasColor) c = new Color(g.color.r, g.color.g, g.color.b, g.color.a * alpha);
            else c = baseColor;
            if (!GlyphQuad(g, size, lastAtlas, out uint tex, out var q)) continue;
            if (tex != boundTexture)
            {
                if (boundTexture != uint.MaxValue) Rl.Rlgl.End();
                // Room for eight vertices: the glyph and its possible faux bold copy.
                Rl.Rlgl.CheckRenderBatchLimit(8);
                Rl.Rlgl.SetTexture(tex);
                Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
                boundTexture = tex;
            }
            else Rl.Rlgl.CheckRenderBatchLimit(8);
            // Glyph positions are relative to the lower left corner of the text rectangle.
            var origin = new Vector2(r.xMin, r.yMin) + offset;
            EmitQuad(item, world, origin, q, c);
            if (g.fauxBold) EmitQuad(item, world, origin + new Vector2(fauxShift, 0), q, c);
        }
        if (boundTexture != uint.MaxValue)
        {
            Rl.Rlgl.End();
            Rl.Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Corners in local units with y up, but v runs down: v0 belongs to the top edge y1, and v1 to
    /// the bottom edge y0.
    /// </summary>
    private struct GlyphBox
    {
        public float x0, y0, x1, y1;
        public float u0, v0, u1, v1;
    }

    private void EmitQuad(in UiDrawItem item, bool world, Vector2 origin, in GlyphBox q, Color c)
    {
        Rl.Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        UISystem.ToScreen(origin + new Vector2(q.x0, q.y0), item.matrix, item.camera, world, out var a);
        UISystem.ToScreen(origin + new Vector2(q.x0, q.y1), item.matrix, item.camera, world, out var b);
        UISystem.ToScreen(origin + new Vector2(q.x1, q.y1), item.matrix, item.camera, world, out var d);
        UISystem.ToScreen(origin + new Vector2(q.x1, q.y0), item.matrix, item.camera, world, out var e);
        Vertex(b, q.u0, q.v0);
        Vertex(a, q.u0, q.v1);
        Vertex(e, q.u1, q.v1);
        Vertex(d, q.u1, q.v0);
    }

    private void Vertex(Vector2 s, float u, float v)
    {
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex2f(s.X, screenH - s.Y);
    }

    /// <summary>
    /// The glyph's box in the text rectangle (origin bottom-left, y up) and its atlas coordinates (v down,
    /// as the atlas image is stored top row first).
    /// </summary>
    private bool GlyphQuad(in LaidGlyph g, float size, Atlas? atlas, out uint texture, out GlyphBox q)
    {
        q = default;
        texture = 0;
        var ttf = g.font.TrueType;
        if (ttf == null) return BuiltinQuad(g, size, out texture, out q);
        float unitsHigh = ttf.Ascender - ttf.Descender;
        if (atlas == null || !atlas.glyphByCodepoint.TryGetValue(g.codepoint, out int index)) return false;
        var rf = atlas.font;
        var info = rf.Glyphs[index];
        var rec = rf.Recs[index];
        float pad = rf.GlyphPadding;
        // atlasScale is atlas pixels per font unit and k is local units per atlas pixel. For size
        // 40, 1000 units per em and 1100 units of height, a 44 pixel atlas gives k = 1 and an 88
        // pixel atlas k = 0.5.
        float atlasScale = atlas.pixelSize / unitsHigh;
        float k = size / (ttf.UnitsPerEm * atlasScale);
        float lineTop = g.baseline + ttf.Ascender * (size / ttf.UnitsPerEm);
        // The box and its texture coordinates both grow by the padding, so the glyph keeps its
        // size while its filtered edges can fade into the clear border.
        q.x0 = g.x + (info.OffsetX - pad) * k;
        q.x1 = q.x0 + (rec.Width + 2 * pad) * k;
        q.y1 = lineTop - (info.OffsetY - pad) * k;
        q.y0 = q.y1 - (rec.Height + 2 * pad) * k;
        float tw = rf.Texture.Width, th = rf.Texture.Height;
        q.u0 = (rec.X - pad) / tw;
        q.u1 = (rec.X + rec.Width + pad) / tw;
        q.v0 = (rec.Y - pad) / th;
        q.v1 = (rec.Y + rec.Height + pad) / th;
        texture = rf.Texture.Id;
        // Blank glyphs such as spaces have no bitmap, so they are reported as nothing to draw.
        return rec.Width > 0 && rec.Height > 0;
    }

    /// <summary>
    /// Used for faces without TrueType data. Raylib's default font starts at the space character,
    /// so 'A' (65) is glyph 33; codepoints outside its table are not drawn.
    /// </summary>
    private bool BuiltinQuad(in LaidGlyph g, float size, out uint texture, out GlyphBox q)
    {
        q = default;
        texture = 0;
        if (!builtinLoaded)
        {
            builtinFont = Rl.Raylib.GetFontDefault();
            builtinLoaded = true;
        }
        var f = builtinFont;
        if (f.GlyphCount == 0) return false;
        int index = g.codepoint - 32;
        if (index < 0 || index >= f.GlyphCount) return false;
        var rec = f.Recs[index];
        // A glyph rectangle as high as BaseSize becomes 0.8 of the text size high, and with the
        // top placed at the same 0.8 it stands exactly on the baseline. It is then centred in the
        // advance the layout gave it.
        float k = size / MathF.Max(1, f.BaseSize) * 0.8f;
        float top = g.baseline + 0.8f * size;
        q.x0 = g.x + (g.advance - rec.Width * k) / 2f;
        q.x1 = q.x0 + rec.Width * k;
        q.y1 = top;
        q.y0 = top - rec.Height * k;
        float tw = f.Texture.Width, th = f.Texture.Height;
        q.u0 = rec.X / tw;
        q.u1 = (rec.X + rec.Width) / tw;
        q.v0 = rec.Y / th;
        q.v1 = (rec.Y + rec.Height) / th;
        texture = f.Texture.Id;
        return true;
    }

    /// <summary>Notes the characters of the text set in this face from glyph <paramref name="from"/> on; true when any is new to the atlas.</summary>
    private static bool Cover(Atlas atlas, Font face, List<LaidGlyph> glyphs, int from)
    {
        // The loop does not stop at the first new character, because Draw also records each one
        // for the coming Build.
        bool added = false;
        for (int i = from; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.visible && g.font == face && atlas.characters.Draw(face, g.codepoint)) added = true;
        }
        return added;
    }

    /// <summary>The atlas of the face at the smallest prepared size not below the wanted one (see <see cref="AtlasCharacters"/>).</summary>
    private Atlas? AtlasFor(Font face, int wantedPixels)
    {
        // A wanted 50 gives 54; anything above the largest size gets the largest, drawn enlarged.
        int size = AtlasSizes[^1];
        foreach (var s in AtlasSizes)
        {
            if (s < wantedPixels) continue;
            size = s;
            break;
        }
        var key = (face, size);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            if (atlases.Count >= MaxAtlases) EvictOldestAtlas();
            atlas = new Atlas { pixelSize = size, characters = new AtlasCharacters(size) };
            atlases[key] = atlas;
        }
        atlas.lastUsed = frame;
        // An atlas with its own character set is returned even while empty, since EmitGlyphs fills
        // it through Cover and Build. Others are rebuilt here when the face's RequestVersion has
        // moved on.
        if (atlas.characters.OwnSet) return atlas;
        if (atlas.version != face.RequestVersion) Build(face, atlas);
        return atlas.font.GlyphCount > 0 ? atlas : null;
    }

    private void Build(Font face, Atlas atlas)
    {
        var file = face.RasterFile;
        // Noted before anything can fail, so AtlasFor does not retry a failing face each frame,
        // but only once its RequestVersion changes.
        atlas.version = face.RequestVersion;
        if (file == null) return;
        var codepoints = atlas.characters.For(face);
        // Frees the old texture, so quads still queued with it must have been drawn before, as
        // EmitGlyphs does ahead of its call.
        if (atlas.font.GlyphCount > 0) Rl.Raylib.UnloadFont(atlas.font);
        atlas.font = default;
        atlas.glyphByCodepoint.Clear();
        // Given no characters the rasteriser would make its default set.
        if (codepoints.Length == 0) return;
        atlas.font = Rasterise(file, atlas.pixelSize, codepoints);
        if (atlas.font.GlyphCount <= 0 || atlas.font.Texture.Id == 0)
        {
            Debug.LogWarning($"Font {face} could not be rasterised at {atlas.pixelSize} px.");
            atlas.font = default;
            return;
        }
        Rl.Raylib.SetTextureFilter(atlas.font.Texture, Rl.TextureFilter.Bilinear);
        for (int i = 0; i < atlas.font.GlyphCount; i++) atlas.glyphByCodepoint[atlas.font.Glyphs[i].Value] = i;
    }

    /// <summary>
    /// Clear pixels around each glyph in the atlas. The packer spaces by it and the font carries it
    /// to GlyphQuad, so the two agree.
    /// </summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The glyphs of the characters at the size, packed into one texture (see <see cref="GlyphPacker"/>). The
    /// rasteriser's own packer guesses the atlas from the glyphs' total width and fails on a handful of large
    /// glyphs, and rounds the atlas up to a power of two each way. The glyph bitmaps are freed once copied: text is
    /// drawn from the texture alone.
    /// </summary>
    private static Rl.Font Rasterise(byte[] file, int pixelSize, int[] codepoints)
    {
        Rl.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Rl.Raylib.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, Rl.FontType.Default);
        if (glyphs == null) return default;
        int n = codepoints.Length;
        var sizes = new (int, int)[n];
        // Empty glyphs keep their place with size 0, so one index fits the glyphs, sizes,
        // positions and rectangles alike.
        for (int i = 0; i < n; i++) sizes[i] = (Math.Max(0, glyphs[i].Image.Width), Math.Max(0, glyphs[i].Image.Height));
        var at = GlyphPacker.Pack(sizes, GlyphPadding, out int w, out int h);

        // Grey and alpha as the rasteriser's atlases are: white, with the coverage as alpha.
        var pixels = (byte*)Rl.Raylib.MemAlloc((uint)(w * h * 2));
        // Two bytes per pixel, grey and alpha. Zeroing makes the padding and unused space fully
        // transparent.
        new Span<byte>(pixels, w * h * 2).Clear();
        // Taken from Raylib's allocator because UnloadFont later frees this array, along with the
        // glyph array, through Raylib.
        var recs = (Rl.Rectangle*)Rl.Raylib.MemAlloc((uint)(n * sizeof(Rl.Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var image = glyphs[i].Image;
            var (gw, gh) = sizes[i];
            var (x0, y0) = at[i];
            recs[i] = new Rl.Rectangle(x0, y0, gw, gh);
            var src = (byte*)image.Data;
            if (src != null)
                for (int y = 0; y < gh; y++)
                {
                    // Two bytes per pixel: in an atlas 256 wide, a glyph at (4, 4) starts at byte
                    // (4 * 256 + 4) * 2 = 2056.
                    byte* row = pixels + ((y0 + y) * w + x0) * 2;
                    for (int x = 0; x < gw; x++)
                    {
                        row[x * 2] = 255;
                        row[x * 2 + 1] = src[y * gw + x];
                    }
                }
            Rl.Raylib.UnloadImage(image);
            // UnloadFont frees each glyph's image again, so the reference is cleared to avoid
            // freeing the same memory twice.
            glyphs[i].Image = default;
        }
        var atlasImage = new Rl.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayAlpha };
        var texture = Rl.Raylib.LoadTextureFromImage(atlasImage);
        Rl.Raylib.MemFree(pixels);
        return new Rl.Font
        {
            BaseSize = pixelSize,
            GlyphCount = n,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// Makes room for one atlas by dropping the one with the lowest lastUsed. The loop only picks
    /// the key; the removal follows after the enumeration.
    /// </summary>
    private void EvictOldestAtlas()
    {
        (Font, int)? oldest = null;
        int best = int.MaxValue;
        foreach (var (k, a) in atlases)
        {
            if (a.lastUsed >= best) continue;
            best = a.lastUsed;
            oldest = k;
        }
        if (oldest is { } key && atlases.Remove(key, out var atlas) && atlas.font.GlyphCount > 0) Rl.Raylib.UnloadFont(atlas.font);
    }

    /// <summary>Frees textures and atlases not drawn for a while (their objects may be gone).</summary>
    private void EvictUnused()
    {
        // Stale keys are gathered first so that neither dictionary changes while it is enumerated.
        // Atlases may idle three times as long as textures, 1800 frames against 600; anything
        // evicted is simply rebuilt on its next use.
        staleTextures.Clear();
        foreach (var (t, e) in textures)
            if (frame - e.lastUsed > 600) staleTextures.Add(t);
        foreach (var t in staleTextures)
        {
            if (textures.Remove(t, out var e) && e.id != 0) Rl.Rlgl.UnloadTexture(e.id);
        }
        staleAtlases.Clear();
        foreach (var (k, a) in atlases)
            if (frame - a.lastUsed > 1800) staleAtlases.Add(k);
        foreach (var k in staleAtlases)
        {
            if (atlases.Remove(k, out var a) && a.font.GlyphCount > 0) Rl.Raylib.UnloadFont(a.font);
        }
    }
}
