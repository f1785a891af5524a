using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>A depth texture the key light's view of the casters is drawn into, for one camera.</summary>
internal sealed unsafe class ShadowTarget
{
    public uint Fbo, Depth;
    public int Size;
    public int LastUsed;
    /// <summary>What of the map is out of date from one frame to the next.</summary>
    public readonly ShadowRedraw Redraw = new();

    public static ShadowTarget? Create(int size)
    {
        var t = new ShadowTarget { Size = size, Fbo = Rlgl.LoadFramebuffer() };
        t.Depth = Depth16(size);
        if (t.Depth == 0) t.Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (ok) return t;
        t.Release();
        return null;
    }

    public void Release()
    {
        if (Fbo != 0) Rlgl.UnloadFramebuffer(Fbo);
        if (Depth != 0) Rlgl.UnloadTexture(Depth);
        Fbo = Depth = 0;
    }

    private const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, ClampToEdge = 0x812F;
    private static bool noDirectGl;

    /// <summary>
    /// A 16-bit depth texture: half the memory of the renderer's default one (8 MB less for a map of 2048
    /// texels a side), and over the few metres a light's view of a kitchen spans still far finer than the shadow
    /// bias. 0 where GL cannot be called directly, and the default is used.
    /// </summary>
    private static uint Depth16(int size)
    {
        if (noDirectGl || !OperatingSystem.IsLinux()) return 0;
        try
        {
            uint id = 0;
            glGenTextures(1, &id);
            glBindTexture(Texture2D, id);
            glTexImage2D(Texture2D, 0, (int)DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
            glTexParameteri(Texture2D, MinFilter, Nearest);
            glTexParameteri(Texture2D, MagFilter, Nearest);
            glTexParameteri(Texture2D, WrapS, ClampToEdge);
            glTexParameteri(Texture2D, WrapT, ClampToEdge);
            glBindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noDirectGl = true;
            return 0;
        }
    }

    private const string GlLibrary = "libGL.so.1";

    [DllImport(GlLibrary)]
    private static extern void glGenTextures(int n, uint* textures);

    [DllImport(GlLibrary)]
    private static extern void glBindTexture(uint target, uint texture);

    [DllImport(GlLibrary)]
    private static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [DllImport(GlLibrary)]
    private static extern void glTexParameteri(uint target, uint name, int value);
}
