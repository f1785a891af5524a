/*
 * Keeps GPU buffers and textures in step with the CPU-side objects they are made from. A draw asks
 * for its source's entry, which hangs on the source's GpuHandle and is also listed here, so later
 * calls find it without a search. Version numbers decide when a mesh or a Texture2D is sent again;
 * a render texture is re-made when its size changes. The frame passed in is stamped on the entry,
 * and Sweep frees entries whose stamp is too old unless their source is pinned. Uploading and
 * freeing need a live GL context; Forget does not.
 */
using System.Numerics;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>A mesh uploaded to the GPU: one vertex array with position, uv, normal and colour buffers.</summary>
internal sealed class GpuMesh
{
    public Mesh Source = null!;
    public uint Vao;
    /// <summary>
    /// Zero means the buffer does not exist: Upload fills in just the streams the mesh has, and
    /// Unload relies on the zeros to skip the rest.
    /// </summary>
    public uint VboPosition, VboUV, VboNormal, VboColor, Ebo;
    public bool Indexed;
    /// <summary>
    /// Start and length of each sub-mesh, counted in indices when Indexed and in vertices
    /// otherwise. Sub-meshes of 36 and 12 indices give starts 0 and 36, counts 36 and 12.
    /// </summary>
    public int[] SubStart = [];
    public int[] SubCount = [];
    public int Version = -1;
    public int LastUsed;
}

/// <summary>A texture on the GPU (an uploaded <see cref="Texture2D"/> or a <see cref="RenderTexture"/> target).</summary>
internal sealed class GpuTexture
{
    public Texture Source = null!;
    public uint Id;
    public RenderTexture2D Target;
    public bool IsTarget;
    public int Width, Height;
    public int Version = -1;
    public FilterMode Filter;
    public TextureWrapMode Wrap;
    public bool Mipmaps;
    public int LastUsed;
}

/// <summary>
/// GPU copies of meshes and textures, made lazily from the CPU data when drawn and dropped when they have not
/// been drawn for a while (their renderer was destroyed or disabled), so a long run does not leak.
/// </summary>
internal sealed unsafe class GpuCache
{
    private const int GlFloat = 0x1406;
    private const int TexWrapS = 0x2802, TexWrapT = 0x2803, TexMagFilter = 0x2800, TexMinFilter = 0x2801;
    private const int Nearest = 0x2600, Linear = 0x2601, LinearMipLinear = 0x2703;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F;
    /// <summary>Frames an unused resource is kept before it is released.</summary>
    public const int KeepFrames = 90;

    /// <summary>
    /// These lists own the GL objects. Sweep removes by swapping with the last entry, so their
    /// order means nothing.
    /// </summary>
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();

    /// <summary>Sources kept although not drawn lately (readied for a scene that is not shown yet).</summary>
    public IReadOnlySet<object>? Pinned { get; set; }

    private bool IsPinned(object source) => Pinned != null && Pinned.Contains(source);

    public int MeshCount => meshes.Count;
    /// <summary>Mesh uploads since the cache was made.</summary>
    public int MeshUploads { get; private set; }
    public int TextureCount => textures.Count;

    /// <summary>
    /// Finds or creates the entry, uploads when versions differ, and stamps it with the frame.
    /// Returns null for a mesh without vertices, so callers must check before drawing.
    /// </summary>
    public GpuMesh? Mesh(Mesh mesh, int frame)
    {
        if (mesh.vertexCount == 0) return null;
        var g = mesh.GpuHandle as GpuMesh;
        if (g == null)
        {
            g = new GpuMesh { Source = mesh };
            mesh.GpuHandle = g;
            meshes.Add(g);
        }
        // Both sides must agree: the entry knows which version it holds, and the mesh knows which
        // version was last sent. Resetting either one to -1 brings on a fresh upload.
        if (g.Version != mesh.Version || mesh.GpuVersion != mesh.Version)
        {
            // The old buffers go first, because Upload overwrites the ids and the old GL objects
            // could then no longer be freed. On a new entry this does nothing.
            Unload(g);
            Upload(g, mesh);
            MeshUploads++;
            g.Version = mesh.Version;
            mesh.GpuVersion = mesh.Version;
        }
        g.LastUsed = frame;
        return g;
    }

    /// <summary>
    /// Builds one vertex array from the mesh. Sub-meshes are laid end to end in a single index or
    /// vertex range, with SubStart and SubCount telling them apart. Expects the ids in g to be
    /// zero.
    /// </summary>
    private static void Upload(GpuMesh g, Mesh mesh)
    {
        var verts = mesh.Vertices;
        int n = verts.Length;
        int subs = mesh.subMeshCount;
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length;
        g.SubStart = new int[subs];
        g.SubCount = new int[subs];
        // With 65535 vertices the highest index is 65534, which fits in 16 bits; from 65536
        // vertices on the mesh takes the expanded path.
        g.Indexed = n <= ushort.MaxValue;

        Vector3[] pos = verts;
        // An optional stream counts only if it has one entry per vertex. One that is empty or of
        // another length is left out, since reading it by vertex index could run past its end.
        Vector2[]? uv = mesh.UV.Length == n ? mesh.UV : null;
        Vector3[]? nor = mesh.Normals.Length == n ? mesh.Normals : null;
        Color[]? col = mesh.Colors.Length == n ? mesh.Colors : null;
        ushort[]? indices = null;
        if (g.Indexed)
        {
            indices = new ushort[total];
            int k = 0;
            for (int s = 0; s < subs; s++)
            {
                var tris = mesh.GetTriangles(s);
                g.SubStart[s] = k;
                g.SubCount[s] = tris.Length;
                // Clamping keeps a stray index within the vertex buffer, so the GPU reads an
                // existing vertex instead of memory outside it.
                for (int i = 0; i < tris.Length; i++) indices[k++] = (ushort)Math.Clamp(tris[i], 0, n - 1);
            }
        }
        else
        {
            // Too many vertices for 16-bit indices: expand to a plain triangle list.
            var p2 = new Vector3[total];
            // The optional streams are expanded in step with the positions, so that entry k in
            // each of them describes the same corner.
            var u2 = uv != null ? new Vector2[total] : null;
            var n2 = nor != null ? new Vector3[total] : null;
            var c2 = col != null ? new Color[total] : null;
            int k = 0;
            for (int s = 0; s < subs; s++)
            {
                var tris = mesh.GetTriangles(s);
                g.SubStart[s] = k;
                g.SubCount[s] = tris.Length;
                foreach (var ti in tris)
                {
                    int i = Math.Clamp(ti, 0, n - 1);
                    p2[k] = pos[i];
                    if (u2 != null) u2[k] = uv![i];
                    if (n2 != null) n2[k] = nor![i];
                    if (c2 != null) c2[k] = col![i];
                    k++;
                }
            }
            pos = p2;
            uv = u2;
            nor = n2;
            col = c2;
        }

        // The vertex array must be bound while the buffers are made, because it records the
        // attribute layouts and the element buffer. Streams the mesh lacks are disabled, and the
        // shader then reads the constant set by GpuRenderer.SetAttributeDefaults.
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (Vector3* p = pos) g.VboPosition = Rlgl.LoadVertexBuffer(p, pos.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        if (uv != null)
        {
            fixed (Vector2* p = uv) g.VboUV = Rlgl.LoadVertexBuffer(p, uv.Length * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(1);
        }
        else Rlgl.DisableVertexAttribute(1);
        if (nor != null)
        {
            fixed (Vector3* p = nor) g.VboNormal = Rlgl.LoadVertexBuffer(p, nor.Length * sizeof(Vector3), false);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(2);
        }
        else Rlgl.DisableVertexAttribute(2);
        if (col != null)
        {
            fixed (Color* p = col) g.VboColor = Rlgl.LoadVertexBuffer(p, col.Length * sizeof(Color), false);
            Rlgl.SetVertexAttribute(3, 4, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(3);
        }
        else Rlgl.DisableVertexAttribute(3);
        // With no triangles there is no element buffer and Ebo stays 0; the sub-mesh counts are
        // then 0 as well.
        if (indices != null && indices.Length > 0)
            fixed (ushort* p = indices) g.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static void Unload(GpuMesh g)
    {
        if (g.Vao == 0) return;
        Rlgl.UnloadVertexArray(g.Vao);
        if (g.VboPosition != 0) Rlgl.UnloadVertexBuffer(g.VboPosition);
        if (g.VboUV != 0) Rlgl.UnloadVertexBuffer(g.VboUV);
        if (g.VboNormal != 0) Rlgl.UnloadVertexBuffer(g.VboNormal);
        if (g.VboColor != 0) Rlgl.UnloadVertexBuffer(g.VboColor);
        if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
        // Zeroed ids make a second call harmless and give the next Upload a clean start.
        g.Vao = g.VboPosition = g.VboUV = g.VboNormal = g.VboColor = g.Ebo = 0;
    }

    /// <summary>The GPU texture of a texture, uploaded or re-made as needed.</summary>
    public GpuTexture Texture(Texture texture, int frame)
    {
        var g = texture.GpuHandle as GpuTexture;
        if (g == null)
        {
            g = new GpuTexture { Source = texture };
            texture.GpuHandle = g;
            textures.Add(g);
        }
        g.LastUsed = frame;
        if (texture is RenderTexture rt)
        {
            // A render target's content is drawn on the GPU, so only a missing target or a changed
            // size leads to a new one. Its earlier picture is lost then.
            if (g.Id == 0 || g.Width != rt.width || g.Height != rt.height)
            {
                UnloadTexture(g);
                g.Target = Raylib.LoadRenderTexture(rt.width, rt.height);
                g.Id = g.Target.Texture.Id;
                g.IsTarget = true;
                g.Width = rt.width;
                g.Height = rt.height;
                g.Version = rt.Version;
                ApplyParameters(g, texture, false);
            }
        }
        else if (texture is Texture2D t2)
        {
            // Uploads when there is no GL texture yet or when entry and source disagree about the
            // version.
            if (g.Id == 0 || g.Version != t2.Version || t2.GpuVersion != t2.Version)
            {
                bool mips = t2.filterMode == FilterMode.Trilinear;
                fixed (byte* p = t2.Pixels)
                {
                    // Same size and no mipmaps before or after: the pixels are replaced in place
                    // and the GL id stays the same. Mipmapped textures are re-made, because the
                    // smaller levels have to be built from the new pixels.
                    if (g.Id != 0 && g.Width == t2.width && g.Height == t2.height && !mips && !g.Mipmaps)
                        Rlgl.UpdateTexture(g.Id, 0, 0, t2.width, t2.height, PixelFormat.UncompressedR8G8B8A8, p);
                    else
                    {
                        UnloadTexture(g);
                        g.Id = Rlgl.LoadTexture(p, t2.width, t2.height, PixelFormat.UncompressedR8G8B8A8, 1);
                        g.Width = t2.width;
                        g.Height = t2.height;
                        if (mips)
                        {
                            int count = 1;
                            Rlgl.GenTextureMipmaps(g.Id, t2.width, t2.height, PixelFormat.UncompressedR8G8B8A8, &count);
                        }
                        ApplyParameters(g, texture, mips);
                    }
                }
                g.Version = t2.Version;
                t2.GpuVersion = t2.Version;
            }
        }
        // A change of filter or wrap mode does not need the pixels again. The mipmap flag is
        // passed on unchanged, as the stored levels are not touched here.
        if (g.Filter != texture.filterMode || g.Wrap != texture.wrapMode) ApplyParameters(g, texture, g.Mipmaps);
        return g;
    }

    private static void ApplyParameters(GpuTexture g, Texture t, bool mips)
    {
        int mag = t.filterMode == FilterMode.Point ? Nearest : Linear;
        // The mipmap filter is chosen just for textures that have the levels; sampling missing
        // levels would make the texture incomplete in GL.
        int min = t.filterMode == FilterMode.Point ? Nearest : mips ? LinearMipLinear : Linear;
        int wrap = t.wrapMode == TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(g.Id, TexMagFilter, mag);
        Rlgl.TextureParameters(g.Id, TexMinFilter, min);
        Rlgl.TextureParameters(g.Id, TexWrapS, wrap);
        Rlgl.TextureParameters(g.Id, TexWrapT, wrap);
        g.Filter = t.filterMode;
        g.Wrap = t.wrapMode;
        g.Mipmaps = mips;
    }

    private static void UnloadTexture(GpuTexture g)
    {
        if (g.Id == 0) return;
        // A render target is freed through Raylib together with its framebuffer; a plain texture
        // is a single GL object.
        if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
        else Rlgl.UnloadTexture(g.Id);
        g.Id = 0;
        g.IsTarget = false;
        g.Target = default;
    }

    /// <summary>
    /// Frees one texture at once instead of waiting for Sweep. Does nothing if the texture has no
    /// entry; a later draw makes a new one.
    /// </summary>
    public void Release(Texture texture)
    {
        if (texture.GpuHandle is not GpuTexture g) return;
        UnloadTexture(g);
        textures.Remove(g);
        texture.GpuHandle = null;
        texture.GpuVersion = -1;
    }

    /// <summary>Drops what has not been drawn for <see cref="KeepFrames"/> frames.</summary>
    public void Sweep(int frame)
    {
        // Runs backwards so that the entry swapped into slot i has already been looked at. Last
        // used in frame 100, an entry is kept at frame 190 and dropped at 191 or later.
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (frame - g.LastUsed <= KeepFrames || IsPinned(g.Source)) continue;
            Unload(g);
            // The source may meanwhile carry another handle, which must not be cleared along with
            // this one.
            if (ReferenceEquals(g.Source.GpuHandle, g))
            {
                g.Source.GpuHandle = null;
                g.Source.GpuVersion = -1;
            }
            meshes[i] = meshes[^1];
            meshes.RemoveAt(meshes.Count - 1);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (frame - g.LastUsed <= KeepFrames || IsPinned(g.Source)) continue;
            UnloadTexture(g);
            if (ReferenceEquals(g.Source.GpuHandle, g))
            {
                g.Source.GpuHandle = null;
                g.Source.GpuVersion = -1;
            }
            textures[i] = textures[^1];
            textures.RemoveAt(textures.Count - 1);
        }
    }

    /// <summary>Releases everything (the GL context must still exist).</summary>
    public void ReleaseAll()
    {
        foreach (var g in meshes)
        {
            Unload(g);
            if (ReferenceEquals(g.Source.GpuHandle, g)) g.Source.GpuHandle = null;
        }
        foreach (var g in textures)
        {
            UnloadTexture(g);
            if (ReferenceEquals(g.Source.GpuHandle, g)) g.Source.GpuHandle = null;
        }
        meshes.Clear();
        textures.Clear();
    }

    /// <summary>Forgets everything without GL calls (the context is gone).</summary>
    public void Forget()
    {
        // Clearing the handles matters even without GL calls: a handle left behind would pass for
        // a live entry whose ids belong to the lost context.
        foreach (var g in meshes) if (ReferenceEquals(g.Source.GpuHandle, g)) g.Source.GpuHandle = null;
        foreach (var g in textures) if (ReferenceEquals(g.Source.GpuHandle, g)) g.Source.GpuHandle = null;
        meshes.Clear();
        textures.Clear();
    }
}
