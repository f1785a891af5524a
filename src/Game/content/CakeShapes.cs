using System.Numerics;

namespace Kitchenette.Content;

/// <summary>The outlines a cake pan or a cake can have, seen from above.</summary>
public enum CakeShape
{
    Round,
    Square,
    Heart,
    /// <summary>A ring with a hole in the middle, as a fluted tube pan bakes it.</summary>
    Ring,
}

/// <summary>
/// Outlines of cake shapes in units of their half-size (so a round cake of radius 1), and point tests against
/// them. The outline lies in x/y; in the world y is the depth axis z.
/// </summary>
public static class CakeShapes
{
    /// <summary>The inner radius of a ring, as a share of the outer one.</summary>
    public const float RingHole = 0.36f;

    private const float SquareCorner = 0.22f;

    /// <summary>The outer outline, counter-clockwise, with about <paramref name="segments"/> points.</summary>
    public static List<Vector2> Outline(CakeShape shape, int segments = 64)
    {
        var pts = new List<Vector2>(segments + 4);
        switch (shape)
        {
            case CakeShape.Square:
                int per = Math.Max(2, segments / 4);
                float r = SquareCorner, c = 1f - r;
                for (int q = 0; q < 4; q++)
                {
                    float a0 = q * MathF.PI / 2f;
                    var centre = new Vector2(q is 0 or 3 ? c : -c, q < 2 ? c : -c);
                    for (int i = 0; i <= per; i++)
                    {
                        float a = a0 + i * (MathF.PI / 2f) / per;
                        pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                    }
                }
                break;
            case CakeShape.Heart:
                for (int i = 0; i < segments; i++)
                {
                    float t = i * 2f * MathF.PI / segments;
                    float sn = MathF.Sin(t);
                    float x = 16f * sn * sn * sn;
                    float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
                    pts.Add(new Vector2(x, y));
                }
                // Centred on its box and scaled so its larger side spans -1..1.
                float minY = float.MaxValue, maxY = float.MinValue;
                foreach (var p in pts)
                {
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
                float half = MathF.Max(16f, (maxY - minY) / 2f), mid = (maxY + minY) / 2f;
                for (int i = 0; i < pts.Count; i++) pts[i] = new Vector2(pts[i].X / half, (pts[i].Y - mid) / half);
                pts.Reverse();
                break;
            default:
                for (int i = 0; i < segments; i++)
                {
                    float a = i * 2f * MathF.PI / segments;
                    pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
                break;
        }
        return pts;
    }

    /// <summary>Whether a point (in half-size units) lies on the cake.</summary>
    public static bool Contains(CakeShape shape, Vector2 p) => shape switch
    {
        CakeShape.Round => p.LengthSquared() <= 1f,
        CakeShape.Ring => p.LengthSquared() <= 1f && p.LengthSquared() >= RingHole * RingHole,
        CakeShape.Square => InRoundedSquare(p),
        _ => InPolygon(HeartOutline, p),
    };

    private static readonly List<Vector2> HeartOutline = Outline(CakeShape.Heart, 96);

    private static bool InRoundedSquare(Vector2 p)
    {
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        if (ax > 1f || ay > 1f) return false;
        float c = 1f - SquareCorner;
        if (ax <= c || ay <= c) return true;
        return (ax - c) * (ax - c) + (ay - c) * (ay - c) <= SquareCorner * SquareCorner;
    }

    private static bool InPolygon(List<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
