namespace Kitchenette.Engine;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.targetTexture"/>) and that materials and images can
/// show. It lives on the GPU only: it is made on first use in the window and holds nothing headless. Like every
/// texture here, row 0 is the bottom (texture coordinate v = 0).
/// </summary>
public sealed class RenderTexture : Texture
{
    private int w, h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.depth = depth;
        name = "RenderTexture";
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Bits of the depth buffer (0 for none; any other value gives a 24-bit buffer).</summary>
    public int depth { get; }

    /// <summary>Changes the size; the GPU texture is made again on next use.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == w && height == h) return;
        w = width;
        h = height;
        Version++;
    }

    /// <summary>True once the GPU texture exists (only ever in the window).</summary>
    public bool IsCreated() => GpuHandle != null;

    /// <summary>Releases the GPU texture now; it is made again if still used.</summary>
    public void Release()
    {
        if (EngineContext.HasCurrent) EngineContext.Current.FindSystem<RenderSystem>()?.ReleaseTexture(this);
    }
}
