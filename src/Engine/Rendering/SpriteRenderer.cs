using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Draws a sprite as a flat quad in the object's x/y plane, facing -z (towards a camera that looks along +z),
/// sized by the sprite's pixels per unit and placed by its pivot. Drawn with the transparent objects, ordered by
/// <see cref="Renderer.sortingOrder"/> and then back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite0;
    private bool flipX0, flipY0;
    [NotCloned] private Mesh? quad;
    [NotCloned] private bool quadDirty = true;

    public SpriteRenderer()
    {
        castShadows = false;
        receiveShadows = false;
    }

    public Sprite? sprite
    {
        get => sprite0;
        set
        {
            if (ReferenceEquals(sprite0, value)) return;
            sprite0 = value;
            quadDirty = true;
        }
    }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color color { get; set; } = Color.white;

    public bool flipX
    {
        get => flipX0;
        set
        {
            if (flipX0 == value) return;
            flipX0 = value;
            quadDirty = true;
        }
    }

    public bool flipY
    {
        get => flipY0;
        set
        {
            if (flipY0 == value) return;
            flipY0 = value;
            quadDirty = true;
        }
    }

    /// <summary>Size of the drawn quad in local units.</summary>
    public Vector2 size => sprite0 == null ? Vector2.Zero : new Vector2(sprite0.rect.width, sprite0.rect.height) / MathF.Max(1e-6f, sprite0.pixelsPerUnit);

    internal override string DefaultShader => "Sprite";

    internal override Bounds LocalBounds
    {
        get
        {
            if (sprite0 == null) return default;
            var s = size;
            var c = new Vector2((0.5f - sprite0.pivot.X) * s.X, (0.5f - sprite0.pivot.Y) * s.Y);
            return new Bounds(new Vector3(c, 0f), new Vector3(s, 0.001f));
        }
    }

    /// <summary>The quad for the current sprite and flips, rebuilt when they change.</summary>
    internal Mesh? Quad
    {
        get
        {
            if (sprite0 == null) return null;
            if (quadDirty || quad == null)
            {
                quad ??= new Mesh { name = "Sprite Quad" };
                BuildQuad(quad);
                quadDirty = false;
            }
            return quad;
        }
    }

    private void BuildQuad(Mesh m)
    {
        var sp = sprite0!;
        var s = size;
        float x0 = -sp.pivot.X * s.X, y0 = -sp.pivot.Y * s.Y;
        float x1 = x0 + s.X, y1 = y0 + s.Y;
        float tw = MathF.Max(1, sp.texture.width), th = MathF.Max(1, sp.texture.height);
        float u0 = sp.rect.x / tw, v0 = sp.rect.y / th, u1 = sp.rect.xMax / tw, v1 = sp.rect.yMax / th;
        if (flipX0) (u0, u1) = (u1, u0);
        if (flipY0) (v0, v1) = (v1, v0);
        m.Clear();
        m.Vertices = [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];
        m.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.UV = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        m.Triangles = [0, 1, 2, 0, 2, 3];
    }
}
