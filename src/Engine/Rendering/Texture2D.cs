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

/// <summary>An RGBA8 texture with its pixels on the CPU; <see cref="Apply"/> marks it for upload.</summary>
public sealed class Texture2D : Texture
{
    private int w, h;
    private byte[] pixels;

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

    public override int width => w;
    public override int height => h;

    /// <summary>Raw RGBA bytes, row 0 at the bottom (texture coordinate v = 0).</summary>
    public byte[] RawPixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        int i = (y * w + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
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
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    public void Resize(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new byte[w * h * 4];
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
