/*
 * Paints the interface pictures from signed distance shapes and hands them out as textures and
 * sprites. A request goes from Sprite to Texture, which looks in the current engine's
 * ViewArtCache, then in the process-wide store of packed pixels, and only then runs a painter
 * through PaintPacked and Paint. Pixels therefore outlive an engine, while textures belong to one.
 * The painters may run on a worker thread through PaintAhead, so they must depend on their
 * arguments alone and never touch the engine. Canvas coordinates have y growing upwards, and later
 * fills cover earlier ones.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ShapeCanvas;

namespace Kitchenette.Content;

/// <summary>
/// The screens' painted pictures (logo mark, sunbursts, ribbons, badges, the gift, the bar fill...). Each is
/// painted once per process (the pixels are a pure function of the name), kept packed, and made into a texture
/// once per engine.
/// </summary>
public static class ViewArt
{
    /// <summary>
    /// Shared by every engine in the process and keyed by exact, case-sensitive name. It holds
    /// pixels and never textures, since a texture is tied to the engine that made it.
    /// </summary>
    private static readonly PaintedOnce<string, (int w, int h, PackedPixels px)> painted = new(StringComparer.Ordinal);

    /// <summary>Every picture's name.</summary>
    public static readonly string[] Names =
    [
        "splash_bg", "rays", "logo_mark", "ribbon", "gingham", "glow", "star", "badge_win", "badge_lose",
        "gift", "gift_base", "bar_fill", "top_shade", "tail", "sparkle", "strip", "video_badge",
    ];

    /// <summary>
    /// Returns the same texture for repeated calls with one name in one engine, so a caller that
    /// changes it changes it for all users. An unknown name ends in the ArgumentException thrown by
    /// Paint.
    /// </summary>
    public static Texture2D Texture(string name)
    {
        var cache = EngineContext.Current.GetSystem<ViewArtCache>().textures;
        if (cache.TryGetValue(name, out var t)) return t;
        var (w, h, px) = painted.Get(name, PaintPacked);
        t = Texture2D.Shared(w, h, () => px);
        t.name = name;
        // The gingham is drawn with texture coordinates beyond 1 to repeat the cloth, so it must
        // wrap. The others clamp, which keeps the colour of one edge from bleeding in at the
        // opposite edge.
        t.wrapMode = name == "gingham" ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
        cache[name] = t;
        return t;
    }

    /// <summary>
    /// Starts painting every picture on a worker thread, so that the screens built later find their pictures
    /// ready. Whoever needs a picture that is still being painted waits for it; nothing is painted twice.
    /// </summary>
    public static void PaintAhead() => painted.PaintAhead(Names, PaintPacked);

    /// <summary>Pictures are kept packed: a texture unpacks its own copy when it is uploaded.</summary>
    private static (int, int, PackedPixels) PaintPacked(string name)
    {
        var (w, h, px) = Paint(name);
        return (w, h, PackedPixels.Pack(px));
    }

    /// <summary>
    /// Makes a new Sprite on each call, but all sprites of one name share a texture. The pivot is
    /// the centre, and the one border value is used for all four sides; 0 leaves no border for
    /// slicing.
    /// </summary>
    public static Sprite Sprite(string name, float border = 0f)
    {
        var t = Texture(name);
        return new Sprite(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f)) { name = name, border = new Vector4(border) };
    }


    private static (int, int, byte[]) Done(ShapeCanvas c) => (c.Width, c.Height, c.ToBytes());

    /// <summary>
    /// Maps a name to its painter and fixed size. A new picture needs an entry here and in Names:
    /// without the second it still works, but is not painted ahead and is first painted when asked
    /// for.
    /// </summary>
    private static (int, int, byte[]) Paint(string name) => name switch
    {
        "splash_bg" => SplashBackground(),
        "rays" => Rays(512, 14),
        "logo_mark" => LogoMark(512),
        "ribbon" => Ribbon(),
        "gingham" => Gingham(),
        "glow" => Glow(256),
        "star" => Star(256),
        "badge_win" => Badge(320, true),
        "badge_lose" => Badge(320, false),
        "gift" => Gift(360, false),
        "gift_base" => Gift(360, true),
        "bar_fill" => BarFill(),
        "top_shade" => TopShade(),
        "tail" => Tail(),
        "sparkle" => Sparkle(96),
        "strip" => Strip(),
        "video_badge" => VideoBadge(128),
        _ => throw new ArgumentException("No picture named " + name),
    };

    private static (int, int, byte[]) SplashBackground()
    {
        // Colour changes only with height, so 8 pixels of width are enough and the picture can be
        // stretched sideways without loss.
        var c = new ShapeCanvas(8, 512);
        var top = Hex("FFE7AE");
        var mid = Hex("FFB56B");
        var bottom = Hex("FF7D55");
        // A distance of -1 everywhere means "inside", so the fill covers the whole canvas. The two
        // blends meet at t = 0.55, where both give mid, so no edge shows. For example, y = 128
        // gives t = 0.25, about 45% of the way from bottom to mid.
        c.Fill(_ => -1f, (_, y) =>
        {
            float t = y / 512f;
            return t > 0.55f ? Color.Lerp(mid, top, (t - 0.55f) / 0.45f) : Color.Lerp(bottom, mid, t / 0.55f);
        });
        return Done(c);
    }

    /// <summary>A sunburst: wedges fading out towards the rim, white (tint it).</summary>
    private static (int, int, byte[]) Rays(int size, int wedges)
    {
        var c = new ShapeCanvas(size, size);
        float r = size / 2f;
        var centre = new Vector2(r, r);
        c.Fill(p => Vector2.Distance(p, centre) - r, (x, y) =>
        {
            var d = new Vector2(x, y) - centre;
            // Turns the direction into a count of wedges, whose fractional part is the place
            // within one wedge. With 14 wedges, angle 0 gives fraction 0 and wedge = 1, a gap;
            // 1/28 of a turn gives 0.5 and wedge = 0, the middle of a ray. Floor keeps this right
            // for the negative angles of Atan2.
            float a = MathF.Atan2(d.Y, d.X) / MathF.Tau * wedges;
            float wedge = MathF.Abs(a - MathF.Floor(a) - 0.5f) * 2f; // 0 at a wedge's centre, 1 between
            // Fully on up to wedge = 0.38 and off from 0.55; the slope between them softens the
            // ray's sides.
            float on = Mathf.Clamp01((0.55f - wedge) * 6f);
            float rr = d.Length() / r;
            // Fades to nothing both at the rim and at the very centre, where the wedges would
            // crowd into a hard point. It peaks at a fifth of the radius with 0.8, giving a ray an
            // alpha of 0.8 * 0.8 * 0.9 + 0.8 * 0.12 = 0.67, while the gaps keep only the second
            // term.
            float fall = Mathf.Clamp01(1f - rr) * Mathf.Clamp01(rr * 5f);
            return new Color(1f, 1f, 1f, on * fall * fall * 0.9f + fall * 0.12f);
        });
        return Done(c);
    }

    /// <summary>The brand mark: a chef's hat over a frying pan with a sunny egg, as a sticker.</summary>
    private static (int, int, byte[]) LogoMark(int size)
    {
        float s = size;
        // Shapes are given in fractions of the picture, measured from the bottom left, so the mark
        // keeps its proportions at any size.
        Vector2 U(float x, float y) => new(x * s, y * s);
        var ink = Hex("5A2E1A");
        // Pan
        var panBody = Circle(U(0.46f, 0.36f), 0.29f * s);
        var handle = Segment(U(0.70f, 0.19f), U(0.94f, 0.05f), 0.10f * s);
        // Egg
        var white = Blob(0.05f * s, Circle(U(0.41f, 0.39f), 0.12f * s), Circle(U(0.53f, 0.35f), 0.11f * s), Circle(U(0.46f, 0.28f), 0.10f * s));
        var yolk = Circle(U(0.46f, 0.36f), 0.075f * s);
        // Hat, tipped a little
        var puffs = Blob(0.04f * s, Circle(U(0.30f, 0.80f), 0.12f * s), Circle(U(0.46f, 0.86f), 0.145f * s), Circle(U(0.62f, 0.80f), 0.12f * s),
            RoundBox(U(0.46f, 0.72f), U(0.17f, 0.07f), 0.03f * s));
        var band = RoundBox(U(0.46f, 0.625f), U(0.18f, 0.055f), 0.035f * s);
        // The whole hat is needed for the outline, and its two parts for separate colours. All of
        // them, and the details drawn later, must turn by the same angle about the same point, or
        // the parts slide out of the outline.
        var hat = Rotate(Union(puffs, band), U(0.46f, 0.7f), -8f);
        var puffsR = Rotate(puffs, U(0.46f, 0.7f), -8f);
        var bandR = Rotate(band, U(0.46f, 0.7f), -8f);
        var all = Union(panBody, handle, hat);

        var c = new ShapeCanvas(size, size);
        // The sticker is built from the widest layer inwards: shadow, white rim, ink line, then
        // the parts. At 512 pixels the white grows 25.6 and the ink 9.2 beyond the shapes, so
        // about 16 pixels of white remain visible.
        c.Shadow(Grow(all, 0.05f * s), new Vector2(0, -0.025f * s), 0.03f * s, new Color(0.35f, 0.12f, 0.04f, 0.45f));
        c.Fill(Grow(all, 0.05f * s), Color.white);
        c.Fill(Grow(all, 0.018f * s), ink);
        // Pan: dark iron with a lighter rim and a glint
        c.FillVertical(panBody, Hex("3A2D4A"), Hex("5E4B72"), 0.07f * s, 0.65f * s);
        c.Fill(Ring(U(0.46f, 0.36f), 0.255f * s, 0.025f * s), Hex("6E5A86"));
        c.Fill(Arc(U(0.46f, 0.36f), 0.22f * s, 0.02f * s, 115f, 160f), new Color(1f, 1f, 1f, 0.35f));
        c.FillVertical(handle, Hex("A8612C"), Hex("D98C48"), 0f, 0.25f * s);
        c.Fill(Circle(U(0.86f, 0.095f), 0.016f * s), ink);
        // Egg
        c.Fill(Grow(white, 0.008f * s), Hex("E9D9C8"));
        c.Fill(white, Hex("FFFDF7"));
        // Blends over y from 0.30 to 0.42 of the height, so the yolk's centre at 0.36 gets the
        // half-way colour; outside that range the clamp holds the end colours.
        c.Fill(yolk, (x, y) => Color.Lerp(Hex("FF9F1C"), Hex("FFD23F"), Mathf.Clamp01((y / s - 0.30f) / 0.12f)));
        c.Fill(Circle(U(0.43f, 0.39f), 0.022f * s), new Color(1f, 1f, 1f, 0.85f));
        // Hat: white puffs with soft shading, a cream band
        c.Fill(puffsR, (x, y) => Color.Lerp(Hex("EDE3F0"), Color.white, Mathf.Clamp01((y / s - 0.66f) / 0.2f)));
        c.Fill(Rotate(Arc(U(0.40f, 0.86f), 0.07f * s, 0.018f * s, 100f, 170f), U(0.46f, 0.7f), -8f), new Color(1f, 1f, 1f, 0.9f));
        c.Fill(bandR, Hex("F6E3CF"));
        c.Fill(Rotate(Segment(U(0.31f, 0.625f), U(0.61f, 0.625f), 0.012f * s), U(0.46f, 0.7f), -8f), Hex("E8C9A8"));
        // The segment is almost without thickness, and Grow gives the crease its width and round
        // ends.
        c.Fill(Grow(Rotate(Segment(U(0.40f, 0.70f), U(0.40f, 0.75f), 0.001f), U(0.46f, 0.7f), -8f), 0.006f * s), Hex("E6DAEC"));
        c.Fill(Grow(Rotate(Segment(U(0.52f, 0.70f), U(0.52f, 0.76f), 0.001f), U(0.46f, 0.7f), -8f), 0.006f * s), Hex("E6DAEC"));
        return Done(c);
    }

    /// <summary>A banner ribbon with folded tails, white with darker tails (tint it).</summary>
    private static (int, int, byte[]) Ribbon()
    {
        const int w = 640, h = 168;
        var c = new ShapeCanvas(w, h);
        var band = RoundBox(new Vector2(w / 2f, 92), new Vector2(250, 50), 10);
        // The fifth point, at x = 52, cuts the notch into the tail's outer end. The tail runs on
        // to x = 120 while the band starts at 70, so 50 pixels lie hidden behind the band. The
        // right tail mirrors this with w - x.
        var leftTail = Polygon(new Vector2(14, 40), new Vector2(120, 40), new Vector2(120, 122), new Vector2(14, 122), new Vector2(52, 81));
        var rightTail = Polygon(new Vector2(w - 14, 40), new Vector2(w - 52, 81), new Vector2(w - 14, 122), new Vector2(w - 120, 122), new Vector2(w - 120, 40));
        var foldL = Polygon(new Vector2(70, 42), new Vector2(120, 42), new Vector2(120, 22));
        var foldR = Polygon(new Vector2(w - 70, 42), new Vector2(w - 120, 22), new Vector2(w - 120, 42));
        c.Shadow(Union(band, leftTail, rightTail), new Vector2(0, -8), 10, new Color(0.3f, 0.08f, 0.02f, 0.35f));
        // Tinting multiplies colours, so grey tails become a darker shade of whatever tint is
        // used. Tails and folds come before the band, which has to cover their inner ends.
        c.Fill(Grow(Union(leftTail, rightTail), 0.5f), new Color(0.72f, 0.72f, 0.72f));
        c.Fill(Union(foldL, foldR), new Color(0.5f, 0.5f, 0.5f));
        c.FillVertical(band, new Color(0.86f, 0.86f, 0.86f), Color.white, 42, 142);
        c.Fill(RoundBox(new Vector2(w / 2f, 128), new Vector2(236, 5), 5), new Color(1f, 1f, 1f, 0.6f));
        return Done(c);
    }

    private static (int, int, byte[]) Gingham()
    {
        var c = new ShapeCanvas(64, 64);
        var paper = Hex("FFF7EE");
        var red = Hex("F26B5B");
        // Two crossing sets of 32-pixel stripes: red where both meet, 45% red where only one
        // passes, paper elsewhere. The pattern's period of 64 equals the canvas size, so repeated
        // tiles join without a seam.
        c.Fill(_ => -1f, (x, y) =>
        {
            bool vx = x % 64 < 32, vy = y % 64 < 32;
            if (vx && vy) return red;
            if (vx || vy) return Color.Lerp(paper, red, 0.45f);
            return paper;
        });
        return Done(c);
    }

    private static (int, int, byte[]) Glow(int size)
    {
        var c = new ShapeCanvas(size, size);
        float r = size / 2f;
        c.Fill(p => Vector2.Distance(p, new Vector2(r, r)) - r, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) / r;
            float a = Mathf.Clamp01(1f - d);
            // Squaring makes the light drop quickly and end softly: alpha is 1 at the centre, 0.25
            // at half the radius and 0 at the rim.
            return new Color(1f, 1f, 1f, a * a);
        });
        return Done(c);
    }

    private static (int, int, byte[]) Star(int size)
    {
        float s = size;
        var c = new ShapeCanvas(size, size);
        // The class name is needed because this class has a Star method of its own, which hides
        // the imported shape function.
        var star = Blob(0.03f * s, ShapeCanvas.Star(new Vector2(s / 2, s * 0.48f), 0.42f * s, 0.2f * s, 5));
        c.Shadow(Grow(star, 0.03f * s), new Vector2(0, -0.03f * s), 0.03f * s, new Color(0.4f, 0.15f, 0f, 0.4f));
        c.Fill(Grow(star, 0.035f * s), Hex("8A4B0F"));
        c.FillVertical(star, Hex("FF9F1C"), Hex("FFE066"), 0.1f * s, 0.9f * s);
        // Cutting the highlight to the star keeps its circle from painting over the outline or the
        // empty corners.
        c.Fill(Intersect(star, Circle(new Vector2(s * 0.42f, s * 0.62f), 0.2f * s)), new Color(1f, 1f, 1f, 0.28f));
        return Done(c);
    }

    private static (int, int, byte[]) Badge(int size, bool win)
    {
        float s = size;
        var ctr = new Vector2(s / 2, s / 2);
        var c = new ShapeCanvas(size, size);
        var disc = Circle(ctr, 0.42f * s);
        // Picks the whole colour set at once: green for a win, red for a loss. The drawing steps
        // below are shared, and only the mark differs.
        var (dark, light, rim) = win
            ? (Hex("2E9E4F"), Hex("7EDB6A"), Hex("1F6B36"))
            : (Hex("D93A3A"), Hex("FF7A6B"), Hex("8E1F22"));
        c.Shadow(disc, new Vector2(0, -0.03f * s), 0.04f * s, new Color(0.2f, 0.05f, 0f, 0.45f));
        c.Fill(Grow(disc, 0.035f * s), Color.white);
        c.Fill(Grow(disc, 0.012f * s), rim);
        c.FillVertical(disc, dark, light, 0.1f * s, 0.9f * s);
        c.Fill(Intersect(disc, Ellipse(new Vector2(s * 0.5f, s * 0.7f), new Vector2(0.3f * s, 0.17f * s))), new Color(1f, 1f, 1f, 0.22f));
        // The tick is two strokes that meet at (0.44, 0.36), and the cross is two diagonals. Union
        // makes each a single shape, so the shadow under it does not darken twice where the
        // strokes overlap.
        Sdf mark = win
            ? Union(Segment(new Vector2(0.29f * s, 0.51f * s), new Vector2(0.44f * s, 0.36f * s), 0.11f * s), Segment(new Vector2(0.44f * s, 0.36f * s), new Vector2(0.72f * s, 0.66f * s), 0.11f * s))
            : Union(Segment(new Vector2(0.34f * s, 0.34f * s), new Vector2(0.66f * s, 0.66f * s), 0.11f * s), Segment(new Vector2(0.34f * s, 0.66f * s), new Vector2(0.66f * s, 0.34f * s), 0.11f * s));
        c.Shadow(mark, new Vector2(0, -0.02f * s), 0.015f * s, new Color(0f, 0f, 0f, 0.3f));
        c.Fill(mark, Color.white);
        return Done(c);
    }

    /// <summary>A wrapped present; the base version is its flat silhouette (the empty bar behind the fill).</summary>
    private static (int, int, byte[]) Gift(int size, bool silhouette)
    {
        float s = size;
        Vector2 U(float x, float y) => new(x * s, y * s);
        var body = RoundBox(U(0.5f, 0.34f), U(0.33f, 0.26f), 0.04f * s);
        var lid = RoundBox(U(0.5f, 0.64f), U(0.38f, 0.075f), 0.035f * s);
        var loopL = Rotate(Ellipse(U(0.38f, 0.81f), new Vector2(0.12f * s, 0.075f * s)), U(0.38f, 0.81f), 28f);
        var loopR = Rotate(Ellipse(U(0.62f, 0.81f), new Vector2(0.12f * s, 0.075f * s)), U(0.62f, 0.81f), -28f);
        var knot = Circle(U(0.5f, 0.74f), 0.055f * s);
        // The outline is shared by both versions, so the silhouette matches the coloured present
        // exactly when drawn at the same place and size.
        var all = Union(body, lid, loopL, loopR, knot);
        var c = new ShapeCanvas(size, size);
        if (silhouette)
        {
            c.Fill(Grow(all, 0.025f * s), new Color(1f, 1f, 1f, 0.9f));
            c.Fill(all, Hex("D9CCC4"));
            c.Fill(Union(RoundBox(U(0.5f, 0.34f), U(0.06f, 0.26f), 0.01f * s), RoundBox(U(0.5f, 0.64f), U(0.06f, 0.075f), 0.01f * s)), Hex("CDBDB3"));
            return Done(c);
        }
        var ink = Hex("7A1E2B");
        c.Fill(Grow(all, 0.025f * s), Color.white);
        c.Fill(Grow(all, 0.01f * s), ink);
        c.FillVertical(body, Hex("D9344A"), Hex("FF5D6E"), 0.08f * s, 0.6f * s);
        c.FillVertical(lid, Hex("FF6F7E"), Hex("FF8F99"), 0.57f * s, 0.71f * s);
        // The ribbon boxes are taller than the parts they wrap (half-heights 0.3 against 0.26 and
        // 0.1 against 0.075), and Intersect trims them to the rounded edges. One gradient then
        // runs over body and lid, so the ribbon reads as a single piece.
        var ribbonV = Union(Intersect(RoundBox(U(0.5f, 0.34f), U(0.065f, 0.3f), 0.01f * s), body), Intersect(RoundBox(U(0.5f, 0.64f), U(0.065f, 0.1f), 0.01f * s), lid));
        c.FillVertical(ribbonV, Hex("FFB703"), Hex("FFE066"), 0.08f * s, 0.71f * s);
        c.Fill(Union(loopL, loopR), Hex("FFC93C"));
        // Smaller, darker ellipses with the same centres and angles as the loops make them look
        // hollow. The knot is painted afterwards to cover where the loops meet.
        c.Fill(Union(Rotate(Ellipse(U(0.38f, 0.81f), new Vector2(0.06f * s, 0.03f * s)), U(0.38f, 0.81f), 28f),
            Rotate(Ellipse(U(0.62f, 0.81f), new Vector2(0.06f * s, 0.03f * s)), U(0.62f, 0.81f), -28f)), Hex("E89B0C"));
        c.Fill(knot, Hex("FFD84D"));
        c.Fill(RoundBox(U(0.3f, 0.46f), U(0.06f, 0.08f), 0.03f * s), new Color(1f, 1f, 1f, 0.25f));
        return Done(c);
    }

    /// <summary>The progress bar's fill: a glossy orange pill with candy stripes.</summary>
    private static (int, int, byte[]) BarFill()
    {
        const int w = 512, h = 48;
        var c = new ShapeCanvas(w, h);
        // One pixel is left free on each side for a smooth edge. The radius of 23 equals the
        // half-height, which makes the ends full half circles.
        var pill = RoundBox(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 1, h / 2f - 1), h / 2f - 1);
        c.FillVertical(pill, Hex("FF7A1A"), Hex("FFB347"), 0, h);
        c.Fill(pill, (x, y) =>
        {
            // Adding x and y makes the stripes slanted, 16 pixels light in every 40. The point (5,
            // 5) gives 10 and is lightened; (10, 10) gives 20 and keeps the orange.
            float band = (x + y) % 40f;
            return new Color(1f, 1f, 1f, band < 16f ? 0.16f : 0f);
        });
        c.Fill(RoundBox(new Vector2(w / 2f, h * 0.7f), new Vector2(w / 2f - 20, 5), 5), new Color(1f, 1f, 1f, 0.45f));
        return Done(c);
    }

    private static (int, int, byte[]) TopShade()
    {
        var c = new ShapeCanvas(4, 128);
        c.Fill(_ => -1f, (_, y) =>
        {
            // Darkest at the top edge with an alpha of 0.42, down to a quarter of that at half
            // height and nothing at the bottom, so the shade has no visible lower border.
            float t = y / 128f;
            return new Color(0.22f, 0.1f, 0.06f, t * t * 0.42f);
        });
        return Done(c);
    }

    /// <summary>The speech bubble's tail, pointing up.</summary>
    private static (int, int, byte[]) Tail()
    {
        var c = new ShapeCanvas(64, 64);
        // The wide base lies on the bottom edge, where it joins the bubble, and the tip at x = 30
        // is slightly off centre.
        c.Fill(Blob(4f, Polygon(new Vector2(10, 0), new Vector2(54, 0), new Vector2(30, 60))), Color.white);
        return Done(c);
    }

    private static (int, int, byte[]) Sparkle(int size)
    {
        float s = size;
        var c = new ShapeCanvas(size, size);
        var ctr = new Vector2(s / 2, s / 2);
        // Four points with a deep waist (inner radius 0.11 against 0.48) give a thin twinkle. It
        // is plain white so that users can tint it.
        c.Fill(Blob(0.04f * s, ShapeCanvas.Star(ctr, 0.48f * s, 0.11f * s, 4)), Color.white);
        return Done(c);
    }

    private static (int, int, byte[]) Strip()
    {
        var c = new ShapeCanvas(16, 28);
        // A small upright slip with a pixel of margin all round, white so that the gift burst can
        // colour it.
        c.Fill(RoundBox(new Vector2(8, 14), new Vector2(7, 13), 3), Color.white);
        return Done(c);
    }

    /// <summary>A small video badge (camera on a disc) for the buttons that play a rewarded video.</summary>
    private static (int, int, byte[]) VideoBadge(int size)
    {
        float s = size;
        var c = new ShapeCanvas(size, size);
        var disc = Circle(new Vector2(s / 2, s / 2), 0.46f * s);
        c.Fill(disc, Color.white);
        // The lens starts at x = 0.6, inside the camera body that ends at 0.63, so no gap shows
        // between the two.
        var cam = Union(RoundBox(new Vector2(0.43f * s, 0.5f * s), new Vector2(0.2f * s, 0.15f * s), 0.05f * s),
            Polygon(new Vector2(0.6f * s, 0.5f * s), new Vector2(0.8f * s, 0.34f * s), new Vector2(0.8f * s, 0.66f * s)));
        c.Fill(cam, Hex("2E9E4F"));
        return Done(c);
    }
}

/// <summary>The screens' textures made in this engine.</summary>
internal sealed class ViewArtCache : IEngineSystem
{
    /// <summary>
    /// Filled by ViewArt.Texture on first use of a name. It uses the same ordinal comparison as the
    /// pixel store, so a name means the same picture in both.
    /// </summary>
    public readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
}
