using System.Numerics;

namespace Kitchenette.Tools.ShippedDataGen;

/// <summary>
/// The default campaign's sprite sheet: 4 columns by 2 rows of 128-pixel cells, top row first. A glazed donut drops
/// onto its tile, squashes, bounces back up and spins its sprinkles; one loop lasts 0.4 s at 20 frames a second.
/// </summary>
public static class DonutSheet
{
    public const int Cell = 128;
    public const int Columns = 4;
    public const int Rows = 2;
    private const int Samples = 4;

    private static readonly Vector4 Clear = new(0, 0, 0, 0);
    private static readonly Vector4 TileTop = Rgb(0xFF, 0xC7, 0x8A);
    private static readonly Vector4 TileBottom = Rgb(0xFF, 0x7E, 0x6B);
    private static readonly Vector4 TileEdge = Rgb(0xE2, 0x5C, 0x52);
    private static readonly Vector4 Dough = Rgb(0xE0, 0x9A, 0x4C);
    private static readonly Vector4 DoughDark = Rgb(0xB8, 0x71, 0x30);
    private static readonly Vector4 Icing = Rgb(0xFF, 0x6F, 0xB5);
    private static readonly Vector4 IcingLight = Rgb(0xFF, 0xB3, 0xD9);
    private static readonly Vector4 Shadow = new(0.35f, 0.12f, 0.1f, 0.35f);
    private static readonly Vector4[] SprinkleColours =
    [
        Rgb(0xFF, 0xF1, 0x76), Rgb(0x7C, 0xE0, 0xFF), Rgb(0xFF, 0xFF, 0xFF), Rgb(0x8D, 0xF0, 0x8A), Rgb(0xB3, 0x88, 0xFF),
    ];

    // Height of the donut above its rest position per frame (pixels) and its squash (1 = round).
    private static readonly float[] Lift = [20f, 12f, 3f, 0f, 0f, 5f, 12f, 18f];
    private static readonly float[] Squash = [1.04f, 1.02f, 1f, 0.86f, 0.92f, 1f, 1.02f, 1.04f];

    public static byte[] Paint()
    {
        int width = Cell * Columns, height = Cell * Rows;
        var pixels = new Vector4[width * height];
        for (int frame = 0; frame < Columns * Rows; frame++)
        {
            int ox = frame % Columns * Cell, oy = frame / Columns * Cell;
            for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                    var c = Shade(frame, p);
                    sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                }
                sum /= Samples * Samples;
                var straight = sum.W > 0 ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Clear;
                pixels[(oy + y) * width + ox + x] = straight;
            }
        }
        return Png.Encode(width, height, pixels);
    }

    /// <summary>The colour at a point of a cell, y counted down from the cell's top.</summary>
    private static Vector4 Shade(int frame, Vector2 p)
    {
        // Tile: a rounded square with a vertical gradient and a darker rim.
        float tile = RoundedBox(p - new Vector2(64, 64), new Vector2(58, 58), 22);
        if (tile > 0) return Clear;
        var colour = Vector4.Lerp(TileTop, TileBottom, Math.Clamp((p.Y - 6) / 116f, 0, 1));
        if (tile > -4) colour = Vector4.Lerp(colour, TileEdge, 0.6f);

        // Sparkles in the corners twinkle in turn.
        colour = Over(colour, Sparkle(p, new Vector2(26, 28), frame % 4 == 0 ? 7 : 4));
        colour = Over(colour, Sparkle(p, new Vector2(102, 36), frame % 4 == 2 ? 6 : 3));

        float lift = Lift[frame], squash = Squash[frame];
        var centre = new Vector2(64, 70 - lift);
        var scale = new Vector2(1f / squash, squash);

        // Shadow: smaller and fainter while the donut is high.
        float shadowScale = 1f - lift / 60f;
        var s = (p - new Vector2(64, 104)) / new Vector2(34 * shadowScale / squash, 7 * shadowScale);
        if (s.LengthSquared() < 1) colour = Over(colour, Shadow with { W = Shadow.W * shadowScale });

        // Donut in its own frame: the ring squashed about its centre.
        var q = (p - centre) / scale;
        float r = q.Length();
        const float outer = 36, hole = 12;
        if (r > outer || r < hole) return colour;

        float angle = MathF.Atan2(q.Y, q.X);
        // Dough ring, darker towards the bottom edge.
        var dough = Vector4.Lerp(Dough, DoughDark, Math.Clamp((q.Y + 10) / 40f, 0, 1));
        // Icing with a wavy rim, leaving a band of dough showing.
        float rim = 29.5f + 2.2f * MathF.Sin(angle * 7 + 0.5f) + 1.2f * MathF.Sin(angle * 3);
        bool iced = r < rim && r > hole + 3;
        var c = iced ? Icing : dough;
        if (iced && q.Y < -8 && q.X < 8 && r > 20 && r < 28) c = Vector4.Lerp(c, IcingLight, 0.6f);

        if (iced)
        {
            // Sprinkles: short capsules round the ring, turning a little every frame.
            float spin = frame * MathF.PI / 16f;
            for (int i = 0; i < 14; i++)
            {
                float a = i * MathF.Tau / 14f + spin;
                float radius = i % 2 == 0 ? 20.5f : 25.5f;
                var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                var dir = new Vector2(MathF.Cos(a * 3 + i), MathF.Sin(a * 3 + i));
                if (Capsule(q, at - dir * 3, at + dir * 3) < 1.6f) c = SprinkleColours[i % SprinkleColours.Length];
            }
        }
        return Over(colour, c);
    }

    private static Vector4 Sparkle(Vector2 p, Vector2 at, float size)
    {
        var d = Vector2.Abs(p - at);
        bool star = d.X * d.Y < size * 0.6f && d.X + d.Y < size;
        return star ? new Vector4(1, 1, 0.9f, 0.85f) : Clear;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    private static Vector4 Over(Vector4 below, Vector4 above)
    {
        float a = above.W + below.W * (1 - above.W);
        if (a <= 0) return Clear;
        var rgb = (new Vector3(above.X, above.Y, above.Z) * above.W + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - above.W)) / a;
        return new Vector4(rgb, a);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
