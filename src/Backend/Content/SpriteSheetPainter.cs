/*
 * Draws the promo motifs by arithmetic rather than from image files. PaintPng looks up a lazy
 * entry whose first use runs Paint and hands the raw pixels to PngEncoder. Paint builds one
 * immutable Scene per frame and asks it for the colour at sixteen points per pixel; the Scene
 * answers from position and time alone, so pixels can be computed in any order. Rgba holds colours
 * as floats from 0 to 1, averaged premultiplied and stored straight.
 */
namespace Kitchenette.Backend.Content;

/// <summary>The motifs of the built-in campaign images.</summary>
internal enum PromoMotif
{
    Donut,
    Cupcake,
}

/// <summary>
/// Paints the built-in campaign sprite sheets: 8 frames of 128×128 on a 512×256 sheet
/// (4 columns, 2 rows, frames left to right, top row first), one bounce of a sticker-style
/// food icon per loop. Shapes are point-sampled 4×4 per pixel for smooth edges.
/// </summary>
internal static class SpriteSheetPainter
{
    public const int CellSize = 128;
    public const int Columns = 4;
    public const int Rows = 2;
    public const int Width = CellSize * Columns;
    public const int Height = CellSize * Rows;
    public const int FrameCount = Columns * Rows;
    private const int Samples = 4;

    public static string Resolution => $"{CellSize}x{CellSize}";

    /// <summary>
    /// Entry i belongs to motif i only while the enum values run from 0 without gaps. Lazy locks by
    /// default, so simultaneous first requests paint a sheet once. Callers share one array
    /// instance, and a write to it would show for later callers.
    /// </summary>
    private static readonly Lazy<byte[]>[] Painted =
        Enum.GetValues<PromoMotif>().Select(m => new Lazy<byte[]>(() => PngEncoder.Encode(Width, Height, Paint(m)))).ToArray();

    /// <summary>The PNG file of a motif (painted once per process; the result never changes).</summary>
    public static byte[] PaintPng(PromoMotif motif) => Painted[(int)motif].Value;

    public static byte[] Paint(PromoMotif motif)
    {
        var pixels = new byte[Width * Height * 4];
        for (int frame = 0; frame < FrameCount; frame++)
        {
            // Frame 5 falls in column 5 % 4 = 1 and row 5 / 4 = 1, so its cell starts at (128,
            // 128) and its first byte is (128 * 512 + 128) * 4 = 262,656.
            int originX = frame % Columns * CellSize;
            int originY = frame / Columns * CellSize;
            // Time stops at 7/8, because the bounce at 1 equals that at 0 and would hold the
            // landing for two frames.
            var scene = new Scene(motif, frame / (float)FrameCount);
            for (int y = 0; y < CellSize; y++)
            {
                for (int x = 0; x < CellSize; x++)
                {
                    Rgba sum = default;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            float px = x + (sx + 0.5f) / Samples;
                            float py = y + (sy + 0.5f) / Samples;
                            // Weighting by alpha keeps transparent samples, which are black, from
                            // darkening the card's rim. With 8 of 16 samples inside, the average
                            // is half the colour at alpha 0.5, and WriteStraight divides it back
                            // to the full colour.
                            sum += scene.Sample(px, py).Premultiplied();
                        }
                    }
                    sum /= Samples * Samples;
                    int offset = ((originY + y) * Width + originX + x) * 4;
                    sum.WriteStraight(pixels.AsSpan(offset, 4));
                }
            }
        }
        return pixels;
    }

    private readonly struct Scene
    {
        private readonly PromoMotif motif;
        private readonly float time;
        private readonly float hop;
        private readonly float squashX;
        private readonly float squashY;
        private readonly Rgba backgroundTop;
        private readonly Rgba backgroundBottom;

        public Scene(PromoMotif motif, float time)
        {
            this.motif = motif;
            this.time = time;
            // Rises from 0 at frame 0 to 1 at frame 4 and falls back. Cubing the complement makes
            // the squash fade fast: 1.12 by 0.88 at frame 0, about 1.03 by 0.97 at frame 1.
            hop = MathF.Sin(MathF.PI * time);
            float landing = MathF.Pow(1f - hop, 3f);
            squashX = 1f + 0.12f * landing;
            squashY = 1f - 0.12f * landing;
            (backgroundTop, backgroundBottom) = motif == PromoMotif.Donut
                ? (Rgba.Hex(0x8BDCFF), Rgba.Hex(0x3A86DE))
                : (Rgba.Hex(0xFFE38F), Rgba.Hex(0xFF9142));
        }

        /// <summary>
        /// Takes cell coordinates with y pointing down. Layers are blended back to front, so their
        /// order decides what covers what; points outside the card stay fully transparent.
        /// </summary>
        public Rgba Sample(float x, float y)
        {
            if (!InRoundRect(x, y, 4, 4, 124, 124, 24)) return default;

            Rgba colour = Rgba.Lerp(backgroundTop, backgroundBottom, (y - 4) / 120f);
            float glow = Length(x - 64, y - 60) / 58f;
            if (glow < 1f) colour = Rgba.Lerp(colour, Rgba.Hex(0xFFFFFF), 0.22f * (1f - glow * glow));
            // Both rectangles have their corner centres at 28 and 100, which keeps the white
            // border 4 wide around the corners too.
            if (!InRoundRect(x, y, 8, 8, 120, 120, 20)) colour = Rgba.Lerp(colour, Rgba.Hex(0xFFFFFF), 0.92f);

            // Sparkles twinkling in turn.
            colour = Sparkle(colour, x, y, 24, 28, 0.0f);
            colour = Sparkle(colour, x, y, 103, 36, 0.33f);
            colour = Sparkle(colour, x, y, 98, 92, 0.66f);

            // Ground shadow, smaller while the icon is up in the air.
            float shadowScale = 1f - 0.35f * hop;
            float ex = (x - 64) / (30f * shadowScale), ey = (y - 106) / (5.5f * shadowScale);
            if (ex * ex + ey * ey < 1f) colour = Rgba.Lerp(colour, Rgba.Hex(0x000000), 0.2f);

            return motif == PromoMotif.Donut ? Donut(colour, x, y) : Cupcake(colour, x, y);
        }

        /// <summary>
        /// The star reaches size along the axes, between 2.5 and 8, but just size / 4 each way on
        /// the diagonal. The phase shifts the pulse by a fraction of the loop.
        /// </summary>
        private Rgba Sparkle(Rgba colour, float x, float y, float cx, float cy, float phase)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (time + phase));
            float size = 2.5f + 5.5f * pulse;
            float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
            // An astroid: a four-pointed star.
            if (MathF.Sqrt(dx) + MathF.Sqrt(dy) < MathF.Sqrt(size))
                return Rgba.Lerp(colour, Rgba.Hex(0xFFFFFF), 0.95f);
            return colour;
        }

        private Rgba Donut(Rgba colour, float x, float y)
        {
            float cx = 64, cy = 70 - 24 * hop;
            // Dividing by the squash maps the point back into an undeformed ring, so the radii
            // below are constants while the landing donut is drawn 39.2 by 30.8 from its centre.
            float dx = (x - cx) / squashX, dy = (y - cy) / squashY;
            float r = Length(dx, dy);
            if (r > 35f || r < 13f) return colour;

            float angle = MathF.Atan2(dy, dx);
            Rgba dough = Rgba.Lerp(Rgba.Hex(0xF2B66D), Rgba.Hex(0xC47A35), Math.Clamp((dy + 35f) / 70f, 0f, 1f));
            colour = dough;

            // The factor 7 has to be a whole number, or the wave would break where Atan2 jumps
            // from π to -π. The edge runs from 27.6 to 32.4, leaving dough visible outside it.
            float icingEdge = 30f + 2.4f * MathF.Sin(7f * angle + 1.3f);
            if (r > 15.5f && r < icingEdge)
            {
                colour = Rgba.Hex(0xFF6FA8);
                float hx = dx + 12f, hy = dy + 13f;
                if (hx * hx / 60f + hy * hy / 18f < 1f) colour = Rgba.Lerp(colour, Rgba.Hex(0xFFFFFF), 0.55f);

                float spin = 2f * MathF.PI * time * 0.25f;
                // Being tested inside the icing clips the sprinkles to it, and the first hit wins
                // where two overlap.
                for (int i = 0; i < 11; i++)
                {
                    float a = i * 2.399963f + spin; // golden-angle spacing
                    float radius = 19.5f + 5.5f * ((i * 7 % 5) / 4f);
                    float sx = MathF.Cos(a) * radius, sy = MathF.Sin(a) * radius;
                    float tilt = a * 1.7f + i;
                    float tx = MathF.Cos(tilt) * 3.4f, ty = MathF.Sin(tilt) * 3.4f;
                    if (SegmentDistance(dx, dy, sx - tx, sy - ty, sx + tx, sy + ty) < 1.35f)
                    {
                        colour = (i % 4) switch
                        {
                            0 => Rgba.Hex(0xFFE14D),
                            1 => Rgba.Hex(0x5CE1E6),
                            2 => Rgba.Hex(0xFFFFFF),
                            _ => Rgba.Hex(0x7BE36B),
                        };
                        break;
                    }
                }
            }
            return colour;
        }

        /// <summary>
        /// Tests front to back: the first part containing the point returns its colour. The wrapper
        /// thus hides the underside of the lowest puff, and a puff hides the foot of the one above.
        /// </summary>
        private Rgba Cupcake(Rgba colour, float x, float y)
        {
            const float scale = 0.8f;
            float baseX = 64, baseY = 103 - 20 * hop;
            // Wobble around the bottom of the wrapper.
            float tilt = 0.14f * MathF.Sin(2f * MathF.PI * time);
            float ox = x - baseX, oy = y - baseY;
            // Undoes tilt, squash and scale, giving local coordinates where ly is 0 at the
            // wrapper's bottom and negative upwards.
            float lx = (MathF.Cos(-tilt) * ox - MathF.Sin(-tilt) * oy) / (squashX * scale);
            float ly = (MathF.Sin(-tilt) * ox + MathF.Cos(-tilt) * oy) / (squashY * scale);

            // Wrapper: a trapezoid from 28 wide at the top to 20 wide at the bottom (half widths).
            if (ly <= 0 && ly >= -32)
            {
                float halfWidth = 20f + 8f * (-ly / 32f);
                if (MathF.Abs(lx) < halfWidth)
                {
                    float stripe = MathF.Abs(lx) / halfWidth * 4f;
                    // The left half is shifted by half a band, so the stripes are not mirrored. At
                    // ly = -16 the half width is 24: lx = 9 gives 1.5, dark, and lx = -9 gives 2,
                    // light.
                    bool light = ((int)MathF.Floor(stripe + (lx < 0 ? 0.5f : 0f))) % 2 == 0;
                    return light ? Rgba.Hex(0x8E5BF0) : Rgba.Hex(0x6A3CCB);
                }
            }

            // Frosting swirl: three stacked puffs, then a cherry with its stem.
            Rgba cream = Rgba.Hex(0xFFF1F6), shade = Rgba.Hex(0xF7B7D2);
            if (Puff(lx, ly, 0, -38, 31, 12, out float s1)) return Rgba.Lerp(cream, shade, s1);
            if (Puff(lx, ly, 0, -50, 23, 10, out float s2)) return Rgba.Lerp(cream, shade, s2);
            if (Puff(lx, ly, 0, -60, 14, 8, out float s3)) return Rgba.Lerp(cream, shade, s3);

            // Tested before the cherry, because the stem's lower end lies inside the cherry's
            // circle and would be hidden otherwise.
            if (SegmentDistance(lx, ly, 0, -72, 5, -82) < 1.3f) return Rgba.Hex(0x3E8E3E);
            float cr = Length(lx, ly + 71);
            if (cr < 7f)
            {
                Rgba cherry = Rgba.Hex(0xE8263D);
                if (Length(lx + 2.5f, ly + 73.5f) < 2.2f) cherry = Rgba.Lerp(cherry, Rgba.Hex(0xFFFFFF), 0.8f);
                return cherry;
            }
            return colour;
        }

        private static bool Puff(float x, float y, float cx, float cy, float rx, float ry, out float shading)
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float d = dx * dx + dy * dy;
            // Gives 0.15 at the centre, 0.4 at the top edge and 1 at the bottom edge.
            shading = Math.Clamp(0.15f + 0.6f * Math.Max(0f, dy) + 0.25f * d, 0f, 1f);
            return d < 1f;
        }
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Clamping finds the nearest point of the rectangle shrunk by radius. The radius may be at
        // most half of either side, as Math.Clamp throws when minimum exceeds maximum.
        float cx = Math.Clamp(x, x0 + radius, x1 - radius);
        float cy = Math.Clamp(y, y0 + radius, y1 - radius);
        return Length(x - cx, y - cy) <= radius;
    }

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float abx = bx - ax, aby = by - ay;
        // Holding t to 0..1 gives the line round caps. The end points must differ, or this divides
        // 0 by 0.
        float t = Math.Clamp(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby), 0f, 1f);
        return Length(px - (ax + t * abx), py - (ay + t * aby));
    }

    private struct Rgba
    {
        public float R, G, B, A;

        public static Rgba Hex(int rgb) =>
            new() { R = (rgb >> 16 & 0xFF) / 255f, G = (rgb >> 8 & 0xFF) / 255f, B = (rgb & 0xFF) / 255f, A = 1f };

        public static Rgba Lerp(Rgba a, Rgba b, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return new Rgba
            {
                R = a.R + (b.R - a.R) * t,
                G = a.G + (b.G - a.G) * t,
                B = a.B + (b.B - a.B) * t,
                A = a.A + (b.A - a.A) * t,
            };
        }

        public readonly Rgba Premultiplied() => new() { R = R * A, G = G * A, B = B * A, A = A };

        public static Rgba operator +(Rgba a, Rgba b) =>
            new() { R = a.R + b.R, G = a.G + b.G, B = a.B + b.B, A = a.A + b.A };

        public static Rgba operator /(Rgba a, float d) =>
            new() { R = a.R / d, G = a.G / d, B = a.B / d, A = a.A / d };

        /// <summary>Writes a premultiplied sum back as straight 8-bit RGBA.</summary>
        public readonly void WriteStraight(Span<byte> target)
        {
            // Without alpha there is no colour to recover, and the divisions below would yield
            // NaN.
            if (A <= 0f)
            {
                target.Clear();
                return;
            }
            target[0] = ToByte(R / A);
            target[1] = ToByte(G / A);
            target[2] = ToByte(B / A);
            target[3] = ToByte(A);
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
