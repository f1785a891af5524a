using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>A depth texture the key light's view of the casters is drawn into, for one camera.</summary>
internal sealed class ShadowTarget
{
    public uint Fbo, Depth;
    public int Size;
    public int LastUsed;
    /// <summary>What of the map is out of date from one frame to the next.</summary>
    public readonly ShadowRedraw Redraw = new();

    public static ShadowTarget? Create(int size)
    {
        var t = new ShadowTarget { Size = size, Fbo = Rlgl.LoadFramebuffer() };
        t.Depth = Rlgl.LoadTextureDepth(size, size, false);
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
}
