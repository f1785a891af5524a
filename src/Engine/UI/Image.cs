/*
 * Builds the triangles for a picture inside a rectangle. Populate takes the picture's texture
 * coordinates from UvRect, then chooses by type between a single quad, the nine cells of Sliced,
 * the repeated quads of Tiled and the partial shapes of Filled, which hands radial methods to
 * Radial. NativeSize, which depends on the sprite's and the canvas's pixels per unit, gives the
 * tile size, the aspect ratio and the result of SetNativeSize. Nothing is cached here: a changed
 * property shows the next time Populate runs.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A picture (a sprite, or a whole texture) tinted by its colour: stretched (Simple), nine-sliced by the
/// sprite's borders (Sliced), repeated (Tiled) or partly shown (Filled: horizontal, vertical or radial by
/// <see cref="fillAmount"/> from <see cref="fillOrigin"/>). Without a picture it is a plain colour rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    /// <summary>
    /// The numbers matter, because fillOrigin is a plain int read according to fillMethod: 1 means
    /// Right here but Left in Origin180, so changing the method can move the start.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float fill = 1f;

    public Sprite? sprite { get; set; }
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get; set; }
    /// <summary>A whole texture to show when no sprite is set.</summary>
    public Texture? texture { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public float fillAmount
    {
        get => fill;
        // Clamping on write lets Filled and Radial use the value directly as a fraction; 1.7 is
        // stored as 1.
        set => fill = Mathf.Clamp01(value);
    }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override Texture? mainTexture => activeSprite?.texture ?? texture;

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Both sides fall back to 100 without a sprite or canvas, giving 1. A sprite at 200 on
            // a canvas at 100 gives 2, so 64 pixels cover 32 units.
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    public override void SetNativeSize()
    {
        var size = NativeSize();
        if (size == null) return;
        var rt = rectTransform;
        // Joining the anchors removes the parent's share of the size, so sizeDelta below is the
        // full size and not an addition to a stretched span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size.Value;
    }

    /// <summary>The picture's size in canvas units; null without a picture.</summary>
    internal Vector2? NativeSize()
    {
        var s = activeSprite;
        if (s != null) return new Vector2(s.rect.width, s.rect.height) / pixelsPerUnit;
        if (texture != null) return new Vector2(texture.width, texture.height);
        return null;
    }

    /// <summary>Texture rectangle of the picture in normalised coordinates (v up).</summary>
    private (Vector2 min, Vector2 max) UvRect()
    {
        var s = activeSprite;
        // Without a usable sprite the whole texture range is taken. Otherwise pixels are divided
        // by the texture size: a sprite at x 64, 32 wide, in a 256-pixel texture spans u 0.25 to
        // 0.375.
        if (s == null || s.texture.width <= 0 || s.texture.height <= 0) return (Vector2.Zero, Vector2.One);
        float tw = s.texture.width, th = s.texture.height;
        return (new Vector2(s.rect.x / tw, s.rect.y / th), new Vector2(s.rect.xMax / tw, s.rect.yMax / th));
    }

    internal override void Populate(UIMesh mesh, in Rect rect, Color c)
    {
        var r = rect;
        var (uvMin, uvMax) = UvRect();
        switch (type)
        {
            // The guards send a sliced image without borders, or a tiled one without a sprite, to
            // the default single quad. Sliced and Tiled do not apply preserveAspect.
            case Type.Sliced when hasBorder:
                Sliced(mesh, r, c);
                return;
            case Type.Tiled when activeSprite != null:
                Tiled(mesh, r, c, uvMin, uvMax);
                return;
            case Type.Filled:
                if (preserveAspect) r = PreserveAspect(r);
                Filled(mesh, r, c, uvMin, uvMax);
                return;
            default:
                if (preserveAspect) r = PreserveAspect(r);
                mesh.Quad(r.xMin, r.yMin, r.xMax, r.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y, c);
                return;
        }
    }

    private Rect PreserveAspect(Rect r)
    {
        var size = NativeSize();
        if (size is not { X: > 0, Y: > 0 } s || r.width <= 0 || r.height <= 0) return r;
        // The wider of the two shapes decides which side shrinks, and the pivot shares out the
        // space left over. A square picture in a 200 by 100 rectangle becomes 100 wide, and a
        // pivot of 0.5 moves it 50 to the right.
        float spriteRatio = s.X / s.Y, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    private void Sliced(UIMesh mesh, Rect r, Color c)
    {
        var s = activeSprite!;
        float tw = s.texture.width, th = s.texture.height;
        var b = s.border; // left, bottom, right, top in pixels
        // The lower bound keeps the border divisions finite when the multiplier is zero or
        // negative.
        float ppu = MathF.Max(1e-4f, pixelsPerUnit * pixelsPerUnitMultiplier);
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, to = b.W / ppu;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + ri > r.width && l + ri > 0)
        {
            float k = r.width / (l + ri);
            l *= k;
            ri *= k;
        }
        if (bo + to > r.height && bo + to > 0)
        {
            float k = r.height / (bo + to);
            bo *= k;
            to *= k;
        }
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - to, r.yMax];
        // Texture cuts use the unscaled pixel borders, while positions use the shrunk ones. With
        // borders of 30 and 30 in a width of 40, each is drawn 20 wide but still shows its full 30
        // units of picture, and the middle column has no width.
        Span<float> us = [s.rect.x / tw, (s.rect.x + b.X) / tw, (s.rect.xMax - b.Z) / tw, s.rect.xMax / tw];
        Span<float> vs = [s.rect.y / th, (s.rect.y + b.Y) / th, (s.rect.yMax - b.W) / th, s.rect.yMax / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                mesh.Quad(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
    }

    private void Tiled(UIMesh mesh, Rect r, Color c, Vector2 uvMin, Vector2 uvMax)
    {
        var size = NativeSize() ?? new Vector2(r.width, r.height);
        float tw = MathF.Max(size.X, 1e-3f), th = MathF.Max(size.Y, 1e-3f);
        int nx = (int)MathF.Ceiling(r.width / tw), ny = (int)MathF.Ceiling(r.height / th);
        // Past 4096 tiles one stretched quad replaces them, which bounds the mesh size. The
        // product is taken as long because two large int counts could overflow.
        if ((long)nx * ny > 4096)
        {
            mesh.Quad(r.xMin, r.yMin, r.xMax, r.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y, c);
            return;
        }
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = r.xMin + i * tw, y0 = r.yMin + j * th;
                float x1 = MathF.Min(x0 + tw, r.xMax), y1 = MathF.Min(y0 + th, r.yMax);
                // The last column and row are cropped, not squeezed: a width of 250 with tiles of
                // 100 gives three columns, the last 50 wide with fu 0.5, showing half the picture.
                float fu = (x1 - x0) / tw, fv = (y1 - y0) / th;
                mesh.Quad(x0, y0, x1, y1, uvMin.X, uvMin.Y, uvMin.X + (uvMax.X - uvMin.X) * fu, uvMin.Y + (uvMax.Y - uvMin.Y) * fv, c);
            }
    }

    private void Filled(UIMesh mesh, Rect r, Color c, Vector2 uvMin, Vector2 uvMax)
    {
        if (fill <= 0f) return;
        if (fill >= 1f)
        {
            mesh.Quad(r.xMin, r.yMin, r.xMax, r.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y, c);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // The shown part runs from fraction a to b, used for both position and
                    // texture, so the picture is uncovered without being squeezed. A fill of 0.3
                    // from the right gives a = 0.7 and b = 1; any origin other than 1 starts at
                    // the left.
                    float a = fillOrigin == 1 ? 1f - fill : 0f, b = fillOrigin == 1 ? 1f : fill;
                    mesh.Quad(r.xMin + r.width * a, r.yMin, r.xMin + r.width * b, r.yMax,
                        Lerp(uvMin.X, uvMax.X, a), uvMin.Y, Lerp(uvMin.X, uvMax.X, b), uvMax.Y, c);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float a = fillOrigin == 1 ? 1f - fill : 0f, b = fillOrigin == 1 ? 1f : fill;
                    mesh.Quad(r.xMin, r.yMin + r.height * a, r.xMax, r.yMin + r.height * b,
                        uvMin.X, Lerp(uvMin.Y, uvMax.Y, a), uvMax.X, Lerp(uvMin.Y, uvMax.Y, b), c);
                    return;
                }
            default:
                Radial(mesh, r, c, uvMin, uvMax);
                return;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Radial fill in the unit square of the picture: the part of the square seen from the centre (the
    /// middle, an edge's midpoint or a corner) within the filled angle, as a fan of triangles.
    /// </summary>
    private void Radial(UIMesh mesh, Rect r, Color c, Vector2 uvMin, Vector2 uvMax)
    {
        const float Pi = MathF.PI;
        Vector2 center;
        float startCw, total;
        // fillOrigin accepts any int, so an out-of-range value takes the nearest valid origin.
        int origin = Math.Clamp(fillOrigin, 0, 3);
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                total = Pi / 2f;
                (center, startCw) = origin switch
                {
                    0 => (new Vector2(0, 0), Pi / 2f),
                    1 => (new Vector2(0, 1), 0f),
                    2 => (new Vector2(1, 1), -Pi / 2f),
                    _ => (new Vector2(1, 0), Pi),
                };
                break;
            case FillMethod.Radial180:
                total = Pi;
                (center, startCw) = origin switch
                {
                    0 => (new Vector2(0.5f, 0), Pi),
                    1 => (new Vector2(0, 0.5f), Pi / 2f),
                    2 => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(1, 0.5f), -Pi / 2f),
                };
                break;
            default:
                total = 2f * Pi;
                center = new Vector2(0.5f, 0.5f);
                startCw = origin switch
                {
                    0 => -Pi / 2f,
                    1 => 0f,
                    2 => Pi / 2f,
                    _ => Pi,
                };
                break;
        }
        float lo, hi;
        // Angles grow counterclockwise from the positive x axis, and the shape covers lo to hi
        // whatever the direction. A clockwise fill keeps hi fixed and lowers lo; a
        // counterclockwise one keeps lo fixed and raises hi. Radial360 from the bottom, clockwise
        // at 0.25, covers -180 to -90 degrees, the lower-left quarter.
        if (fillClockwise)
        {
            hi = startCw;
            lo = startCw - fill * total;
        }
        else
        {
            lo = startCw - total;
            hi = lo + fill * total;
        }
        // Two boundary points and at most four corners are stored, so eight places are enough.
        Span<Vector2> poly = stackalloc Vector2[8];
        int n = 0;
        poly[n++] = Boundary(center, lo);
        Span<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Span<float> cornerAngles = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // With Radial90 the centre is itself a corner and has no direction from itself.
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) - lo;
            // Wraps the angle into one turn measured from lo, so corners compare correctly even
            // when lo is below -180 degrees.
            a -= MathF.Floor(a / (2f * Pi)) * 2f * Pi;
            // Corners on either end of the sweep are dropped because Boundary already supplies
            // those points; corners outside it are not part of the shape.
            if (a <= 1e-6f || a >= hi - lo - 1e-6f) continue;
            int pos = k;
            // Insertion sort by angle, moving both arrays together; the outline must follow rising
            // angles or the fan's triangles would overlap.
            while (pos > 0 && cornerAngles[pos - 1] > a)
            {
                cornerAngles[pos] = cornerAngles[pos - 1];
                order[pos] = order[pos - 1];
                pos--;
            }
            cornerAngles[pos] = a;
            order[pos] = i;
            k++;
        }
        for (int i = 0; i < k; i++) poly[n++] = corners[order[i]];
        poly[n++] = Boundary(center, hi);
        // The outline is worked out in the unit square and only now stretched to the rectangle.
        // Half of a Radial90 fill therefore ends at the opposite corner whatever the rectangle's
        // proportions, not at a true 45 degrees.
        int ci = mesh.Add(Map(center, r), MapUv(center, uvMin, uvMax), c);
        int prev = mesh.Add(Map(poly[0], r), MapUv(poly[0], uvMin, uvMax), c);
        for (int i = 1; i < n; i++)
        {
            int cur = mesh.Add(Map(poly[i], r), MapUv(poly[i], uvMin, uvMax), c);
            mesh.Triangle(ci, prev, cur);
            prev = cur;
        }
    }

    private static Vector2 Map(Vector2 p, in Rect r) => new(r.x + p.X * r.width, r.y + p.Y * r.height);

    private static Vector2 MapUv(Vector2 p, Vector2 min, Vector2 max) => min + p * (max - min);

    /// <summary>Where a ray from <paramref name="c"/> at an angle leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = float.MaxValue;
        // The nearest side hit along either axis wins. Components close to zero are ignored
        // because the cosine of a float quarter turn is slightly negative; from a centre with X =
        // 0 it would give t = 0 and collapse the point onto the centre.
        if (dx > 1e-6f) t = MathF.Min(t, (1f - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, -c.X / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1f - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, -c.Y / dy);
        if (t == float.MaxValue || t < 0) t = 0;
        return new Vector2(Math.Clamp(c.X + dx * t, 0f, 1f), Math.Clamp(c.Y + dy * t, 0f, 1f));
    }
}
