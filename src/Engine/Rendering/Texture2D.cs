namespace Kitchenette.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of textures that materials and images can show.</summary>
public abstract class Texture
{
    public string name { get; set; } = "Texture";
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Renderer-owned GPU data (set and read by the rendering system only).</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;
    /// <summary>Bumped when the pixels change.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// An RGBA8 texture with its pixels on the CPU; <see cref="Apply"/> marks it for upload. A texture may take its
/// pixels from a picture shared with others (<see cref="Shared(int, int, Func{byte[]})"/>): it then reads them in
/// place, makes them only when something first needs them (so a run without a window never paints what only the
/// screen would show), and takes a copy of its own the first time it is written to.
/// <para>
/// Pictures that are finished (<see cref="Seal"/>) or shared packed rest between reads: once nothing has read
/// them for a while (<see cref="TexturesAtRest"/>) their unpacked bytes are let go, and the next read unpacks
/// them again. The GPU keeps its own copy, so a picture on screen is only read again when it is uploaded anew.
/// </para>
/// </summary>
public sealed class Texture2D : Texture
{
    private enum Kind { Own, Shared, SharedPacked, Sealed }

    private int w, h;
    private volatile byte[]? pixels;
    private Kind kind;
    private Func<byte[]>? source;
    private Func<PackedPixels>? packedSource;
    private PackedPixels? packedOwn;
    private readonly object gate = new();
    private TexturesAtRest? keeper;
    private int lastRead;

    public Texture2D(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new byte[w * h * 4];
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("Pixel data does not match the size.");
        pixels = rgba;
    }

    private Texture2D(int width, int height, Func<byte[]>? picture, Func<PackedPixels>? packed)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        source = picture;
        packedSource = packed;
        kind = packed != null ? Kind.SharedPacked : Kind.Shared;
    }

    /// <summary>
    /// A texture showing a picture that others show too: <paramref name="picture"/> gives its RGBA bytes (the same
    /// array every time, never written to). With a window they are fetched at once, so that any wait for a picture
    /// still being painted falls where the scene is built rather than on the frame that first draws it; without
    /// one, only when something reads them.
    /// </summary>
    public static Texture2D Shared(int width, int height, Func<byte[]> picture)
        => FetchedWithWindow(new Texture2D(width, height, picture, null));

    /// <summary>
    /// A texture showing a packed picture that others show too. Its readers share one unpacked copy; a texture lets
    /// go of it when it has not been read for a while, and the copy goes once none holds it. With a window the
    /// picture is waited for at once, like the other kind, but only unpacked when first read: a scene readied ahead
    /// uploads its textures a few a frame, and the unpacking goes with them.
    /// </summary>
    public static Texture2D Shared(int width, int height, Func<PackedPixels> picture)
    {
        var t = new Texture2D(width, height, null, picture);
        t.Register();
        if (EngineContext.HasCurrent && EngineContext.Current.HasWindow) _ = picture();
        return t;
    }

    private static Texture2D FetchedWithWindow(Texture2D t)
    {
        if (EngineContext.HasCurrent && EngineContext.Current.HasWindow) t.Fetch();
        return t;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Whether the pixels are in memory unpacked (a shared picture is only fetched when needed).</summary>
    public bool HasPixels => pixels != null;

    /// <summary>Whether the texture's pixels are final: it keeps them packed while nobody reads them.</summary>
    public bool IsSealed => kind == Kind.Sealed;

    /// <summary>
    /// Says the pixels are final, so the texture may keep them packed while nobody reads them. Writing to it
    /// afterwards is still allowed and unseals it.
    /// </summary>
    public void Seal()
    {
        lock (gate)
        {
            if (kind != Kind.Own) return;
            kind = Kind.Sealed;
        }
        Register();
    }

    /// <summary>Raw RGBA bytes, row 0 at the bottom (texture coordinate v = 0), for writing; <see cref="Pixels"/> only reads.</summary>
    public byte[] RawPixels
    {
        get
        {
            var px = pixels;
            if (px != null && kind == Kind.Own) return px;
            lock (gate)
            {
                px = Fetch();
                if (kind == Kind.Own) return px;
                // Shared arrays are others' too; a sealed texture's unpacked ones are already its own.
                if (kind != Kind.Sealed) px = (byte[])px.Clone();
                pixels = px;
                kind = Kind.Own;
                source = null;
                packedSource = null;
                packedOwn = null;
                return px;
            }
        }
    }

    /// <summary>The RGBA bytes for reading (an upload, a sample), without copying a shared picture.</summary>
    public ReadOnlySpan<byte> Pixels => Fetch();

    private byte[] Fetch()
    {
        var px = pixels;
        if (keeper != null) lastRead = keeper.Frame;
        if (px != null) return px;
        lock (gate)
        {
            px = pixels;
            if (px != null) return px;
            px = kind switch
            {
                Kind.Shared => source!(),
                Kind.SharedPacked => packedSource!().Shared(),
                Kind.Sealed => packedOwn!.Unpack(),
                _ => throw new InvalidOperationException($"'{name}' has no pixels."),
            };
            if (px.Length != w * h * 4) throw new InvalidOperationException($"The picture of '{name}' does not match its size.");
            pixels = px;
            return px;
        }
    }

    private void Register()
    {
        // A texture made on a worker (a picture painted ahead) never rests: the engine's systems are the frame
        // thread's, and such textures are dropped once painted anyway.
        if (keeper != null || !EngineContext.HasCurrent || !EngineContext.Current.OnOwnThread) return;
        keeper = EngineContext.Current.GetSystem<TexturesAtRest>();
        lastRead = keeper.Frame;
        keeper.Add(this);
    }

    /// <summary>Frames since the pixels were last read.</summary>
    internal int IdleFrames => keeper == null ? 0 : keeper.Frame - lastRead;

    /// <summary>
    /// Lets the unpacked pixels go if they can be had again (packing them first the first time); returns the
    /// bytes packed, or -1 when the texture keeps its pixels.
    /// </summary>
    internal int Rest()
    {
        lock (gate)
        {
            var px = pixels;
            if (px == null) return -1;
            int packedBytes = 0;
            switch (kind)
            {
                case Kind.SharedPacked:
                    break;
                case Kind.Sealed:
                    if (packedOwn == null)
                    {
                        packedOwn = PackedPixels.Pack(px);
                        packedBytes = px.Length;
                    }
                    break;
                default:
                    return -1;
            }
            pixels = null;
            return packedBytes;
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        var px = Fetch();
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        int i = (y * w + x) * 4;
        var px = RawPixels;
        px[i] = ToByte(c.r);
        px[i + 1] = ToByte(c.g);
        px[i + 2] = ToByte(c.b);
        px[i + 3] = ToByte(c.a);
    }

    /// <summary>Bilinear sample at texture coordinates in [0, 1].</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        var px = RawPixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }

    public void Resize(int width, int height)
    {
        lock (gate)
        {
            w = Math.Max(1, width);
            h = Math.Max(1, height);
            pixels = new byte[w * h * 4];
            kind = Kind.Own;
            source = null;
            packedSource = null;
            packedOwn = null;
        }
        Version++;
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static Texture2D White { get; } = Solid(Color.white);

    public static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1) { name = "Solid" };
        t.Fill(c);
        return t;
    }
}
