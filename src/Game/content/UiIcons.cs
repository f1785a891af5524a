/*
 * Paints the interface's pictures in code and hands them out by name, as textures or as sprites. A
 * request goes through Get, which looks in the cache held by the current engine context and calls
 * Paint only on a miss; Sprite wraps the texture, and Panel and Pill add the borders that fit
 * their shapes. Paint picks the drawing by name and builds it on a square ShapeCanvas, so
 * coordinates are shares of the picture's size with y pointing up. Border widths are in pixels, so
 * they must change together with the canvas size and corner radii.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.ShapeCanvas;

namespace Kitchenette.Content;

/// <summary>
/// The interface's pictures, painted once per run and cached. Most are white so an image's colour tints them;
/// the coin, the gift and the logo carry their own colours.
/// </summary>
public static class UiIcons
{
    /// <summary>The pictures painted in this run (they are textures of the current engine context).</summary>
    private sealed class Cache
    {
        /// <summary>
        /// Ordinal comparison matches the switch in Paint: names differing only in case are
        /// different pictures.
        /// </summary>
        public readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    }

    private static readonly Color White = Color.white;

    /// <summary>
    /// Returns the cached texture or paints and stores it, so callers asking for the same name in
    /// one context share one texture, and changing it changes it for them all. An unknown name gets
    /// a magenta texture that is cached too, so its error is logged on the first request only.
    /// </summary>
    public static Texture2D Get(string name)
    {
        // Looked up on each call rather than kept in a static field, because the textures belong
        // to the engine context that is current.
        var cache = EngineContext.Current.Slot<Cache>().Textures;
        return cache.TryGetValue(name, out var t) ? t : cache[name] = Paint(name);
    }

    /// <summary>
    /// Makes a new sprite on each call around the shared texture, covering all of it with the pivot
    /// in the middle. The border is in pixels.
    /// </summary>
    public static Sprite Sprite(string name, Vector4 border = default)
    {
        var t = Get(name);
        return new Sprite(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f)) { name = name, border = border };
    }

    /// <summary>A rounded panel for nine-slice drawing, with its border in pixels.</summary>
    public static Sprite Panel() => Sprite("panel", new Vector4(40, 40, 40, 40));

    public static Sprite Pill() => Sprite("pill", new Vector4(48, 48, 48, 48));

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Paints afresh on each call; caching is left to Get. Calls chained on a canvas blend in
    /// order, so later shapes cover earlier ones.
    /// </summary>
    private static Texture2D Paint(string name)
    {
        switch (name)
        {
            case "panel":
                // The rounded corner ends at 0.04 + 0.22 = 0.26 of the side, about 33 of 128
                // pixels, inside Panel's 40-pixel border, so stretching leaves the corners alone.
                return ShapeCanvas.UnitSquare(128).Fill(RoundBox(V(0.5f, 0.5f), V(0.46f, 0.46f), 0.22f), White).ToTexture(name);
            case "pill":
                // The radius equals the half-height, which makes the ends half circles. They end
                // at 0.02 + 0.36 = 0.38 of the width, about 48.6 pixels, which Pill's border of 48
                // follows.
                return ShapeCanvas.UnitSquare(128).Fill(RoundBox(V(0.5f, 0.5f), V(0.48f, 0.36f), 0.36f), White).ToTexture(name);
            case "shadow":
                // The blur reaches half its width, 0.06, beyond the box edge at 0.14, so the
                // shadow is clear 0.08 before the picture's edge and is not cut off.
                return ShapeCanvas.UnitSquare(128).Shadow(RoundBox(V(0.5f, 0.5f), V(0.36f, 0.36f), 0.2f), Vector2.Zero, 0.12f, 0.55f).ToTexture(name);
            case "circle":
                return ShapeCanvas.UnitSquare(128).Fill(Circle(V(0.5f, 0.5f), 0.48f), White).ToTexture(name);
            case "ring":
                return ShapeCanvas.UnitSquare(128).Fill(Ring(V(0.5f, 0.5f), 0.42f, 0.08f), White).ToTexture(name);
            case "dot":
                return ShapeCanvas.UnitSquare(32).Fill(Circle(V(0.5f, 0.5f), 0.45f), White).ToTexture(name);
            case "coin":
                // The face sits 0.03 higher than the darker disc, so the rim shows 0.09 thick
                // below and 0.03 above, like a coin seen with depth.
                return ShapeCanvas.UnitSquare(128)
                    .Shadow(Circle(V(0.5f, 0.5f), 0.44f), V(0, -0.03f), 0.04f, 0.35f)
                    .Fill(Circle(V(0.5f, 0.5f), 0.44f), new Color(0.86f, 0.55f, 0.08f))
                    .Fill(Circle(V(0.5f, 0.53f), 0.38f), new Color(1f, 0.78f, 0.2f))
                    .Fill(Ring(V(0.5f, 0.53f), 0.3f, 0.035f), new Color(0.95f, 0.62f, 0.1f))
                    .Fill(Star(V(0.5f, 0.53f), 0.19f, 0.085f, 5), new Color(1f, 0.93f, 0.55f))
                    .ToTexture(name);
            case "play":
                return ShapeCanvas.UnitSquare(128).Fill(Polygon(V(0.32f, 0.2f), V(0.32f, 0.8f), V(0.82f, 0.5f)), White).ToTexture(name);
            case "next":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        Polygon(V(0.18f, 0.22f), V(0.18f, 0.78f), V(0.56f, 0.5f)),
                        Polygon(V(0.46f, 0.22f), V(0.46f, 0.78f), V(0.84f, 0.5f))), White).ToTexture(name);
            case "restart":
                // The arc runs counter-clockwise, so 120 to 60 degrees spans 300 and leaves the
                // gap at the top. The arrowhead covers the 60-degree end, near (0.65, 0.76).
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        Arc(V(0.5f, 0.5f), 0.3f, 0.11f, 120f, 60f),
                        Polygon(V(0.6f, 0.95f), V(0.78f, 0.72f), V(0.52f, 0.66f))), White).ToTexture(name);
            case "home":
                // The doorway reaches down to 0.13, just below the walls' 0.14, so it is open at
                // the bottom.
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        Polygon(V(0.12f, 0.5f), V(0.5f, 0.86f), V(0.88f, 0.5f)),
                        Subtract(RoundBox(V(0.5f, 0.36f), V(0.27f, 0.22f), 0.04f), RoundBox(V(0.5f, 0.26f), V(0.08f, 0.13f), 0.03f))), White)
                    .ToTexture(name);
            case "video":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        RoundBox(V(0.42f, 0.5f), V(0.3f, 0.22f), 0.07f),
                        Polygon(V(0.7f, 0.5f), V(0.92f, 0.3f), V(0.92f, 0.7f))), White).ToTexture(name);
            case "gear":
                {
                    var teeth = new List<Sdf> { Circle(V(0.5f, 0.5f), 0.3f) };
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.PI / 4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        // Each tooth starts at 0.28, inside the disc of 0.3, so no gap shows; its
                        // round end reaches 0.4 + 0.065 = 0.465, still within the picture.
                        teeth.Add(Segment(V(0.5f, 0.5f) + dir * 0.28f, V(0.5f, 0.5f) + dir * 0.4f, 0.13f));
                    }
                    return ShapeCanvas.UnitSquare(128).Fill(Subtract(Union(teeth.ToArray()), Circle(V(0.5f, 0.5f), 0.12f)), White).ToTexture(name);
                }
            case "check":
                return ShapeCanvas.UnitSquare(128).Fill(Union(Segment(V(0.2f, 0.52f), V(0.42f, 0.3f), 0.13f), Segment(V(0.42f, 0.3f), V(0.8f, 0.72f), 0.13f)), White).ToTexture(name);
            case "cross":
                return ShapeCanvas.UnitSquare(128).Fill(Union(Segment(V(0.25f, 0.25f), V(0.75f, 0.75f), 0.13f), Segment(V(0.25f, 0.75f), V(0.75f, 0.25f), 0.13f)), White).ToTexture(name);
            case "lock":
                // The half ring ends at x 0.34 and 0.66, where the two straight pieces carry it
                // down into the body, whose top is at 0.56.
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        RoundBox(V(0.5f, 0.36f), V(0.27f, 0.2f), 0.06f),
                        Arc(V(0.5f, 0.58f), 0.16f, 0.08f, 0f, 180f),
                        Segment(V(0.34f, 0.45f), V(0.34f, 0.58f), 0.08f),
                        Segment(V(0.66f, 0.45f), V(0.66f, 0.58f), 0.08f)), White).ToTexture(name);
            case "gift":
                // The ribbon comes after box and lid because it must cross both.
                return ShapeCanvas.UnitSquare(128)
                    .Shadow(RoundBox(V(0.5f, 0.38f), V(0.32f, 0.26f), 0.05f), V(0, -0.03f), 0.04f, 0.3f)
                    .Fill(RoundBox(V(0.5f, 0.38f), V(0.32f, 0.26f), 0.05f), new Color(0.93f, 0.3f, 0.36f))
                    .Fill(RoundBox(V(0.5f, 0.66f), V(0.36f, 0.08f), 0.04f), new Color(1f, 0.42f, 0.45f))
                    .Fill(RoundBox(V(0.5f, 0.45f), V(0.06f, 0.33f), 0.02f), new Color(1f, 0.84f, 0.3f))
                    .Fill(Union(Ring(V(0.38f, 0.8f), 0.08f, 0.05f), Ring(V(0.62f, 0.8f), 0.08f, 0.05f)), new Color(1f, 0.84f, 0.3f))
                    .ToTexture(name);
            case "speaker":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        Polygon(V(0.14f, 0.38f), V(0.14f, 0.62f), V(0.3f, 0.62f), V(0.5f, 0.8f), V(0.5f, 0.2f), V(0.3f, 0.38f)),
                        Arc(V(0.5f, 0.5f), 0.16f, 0.07f, -45f, 45f),
                        Arc(V(0.5f, 0.5f), 0.3f, 0.07f, -45f, 45f)), White).ToTexture(name);
            case "music":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        Circle(V(0.33f, 0.26f), 0.11f), Circle(V(0.71f, 0.34f), 0.11f),
                        Segment(V(0.42f, 0.28f), V(0.42f, 0.8f), 0.06f), Segment(V(0.8f, 0.36f), V(0.8f, 0.88f), 0.06f),
                        Segment(V(0.42f, 0.8f), V(0.8f, 0.88f), 0.1f)), White).ToTexture(name);
            case "slash":
                return ShapeCanvas.UnitSquare(128).Fill(Segment(V(0.18f, 0.18f), V(0.82f, 0.82f), 0.09f), White).ToTexture(name);
            case "hand":
                // Only the palm and the long finger cast the shadow. The hand has its own skin
                // colour instead of white.
                return ShapeCanvas.UnitSquare(128)
                    .Shadow(Union(RoundBox(V(0.5f, 0.34f), V(0.2f, 0.2f), 0.1f), Segment(V(0.42f, 0.45f), V(0.42f, 0.86f), 0.13f)), V(0.02f, -0.02f), 0.04f, 0.35f)
                    .Fill(Union(
                        RoundBox(V(0.5f, 0.34f), V(0.2f, 0.2f), 0.1f),
                        Segment(V(0.42f, 0.45f), V(0.42f, 0.86f), 0.13f),
                        Segment(V(0.55f, 0.42f), V(0.55f, 0.6f), 0.12f),
                        Segment(V(0.66f, 0.4f), V(0.66f, 0.56f), 0.11f)), new Color(1f, 0.86f, 0.74f))
                    .ToTexture(name);
            case "star":
                // Centred at 0.48 because the star reaches 0.46 up but only about 0.37 down.
                return ShapeCanvas.UnitSquare(128).Fill(Star(V(0.5f, 0.48f), 0.46f, 0.2f, 5), White).ToTexture(name);
            case "arrow_left":
                return ShapeCanvas.UnitSquare(128).Fill(Union(Segment(V(0.62f, 0.2f), V(0.34f, 0.5f), 0.13f), Segment(V(0.34f, 0.5f), V(0.62f, 0.8f), 0.13f)), White).ToTexture(name);
            case "arrow_right":
                // Mirrors arrow_left (x becomes 1 - x), so change the two together.
                return ShapeCanvas.UnitSquare(128).Fill(Union(Segment(V(0.38f, 0.2f), V(0.66f, 0.5f), 0.13f), Segment(V(0.66f, 0.5f), V(0.38f, 0.8f), 0.13f)), White).ToTexture(name);
            case "bubble":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        RoundBox(V(0.5f, 0.58f), V(0.46f, 0.36f), 0.2f),
                        Polygon(V(0.28f, 0.26f), V(0.22f, 0.06f), V(0.46f, 0.24f))), White).ToTexture(name);
            case "bug":
                return ShapeCanvas.UnitSquare(128).Fill(Union(
                        RoundBox(V(0.5f, 0.45f), V(0.2f, 0.28f), 0.18f), Circle(V(0.5f, 0.76f), 0.12f),
                        Segment(V(0.2f, 0.55f), V(0.8f, 0.55f), 0.06f), Segment(V(0.22f, 0.32f), V(0.78f, 0.32f), 0.06f)), White).ToTexture(name);
            case "glow":
                // Fades to nothing at radius 0.05 + 0.2 = 0.25; even the centre, at distance
                // -0.05, gets only about 0.68 opacity. The colour is the dark brown of this Shadow
                // overload.
                return ShapeCanvas.UnitSquare(128).Shadow(Circle(V(0.5f, 0.5f), 0.05f), Vector2.Zero, 0.4f, 1f).ToTexture(name);
            default:
                Debug.LogError($"No interface picture named {name}");
                return Texture2D.Solid(Color.magenta);
        }
    }
}
