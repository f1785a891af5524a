/*
 * Draws a banner or a full-screen ad anew on each call to DrawBanner or DrawFullscreen, from the
 * ad's data and a time value. Shapes go out in painter's order, so a later call covers an earlier
 * one, and moving a line changes what is visible. Both entry points share DrawIcon and the Text
 * helper, which gets its font through TextFont and shrinks lines that are too wide. Ad rectangles
 * count y from the bottom and must pass through ToScreen before drawing. The font and its two
 * flags are the only state kept between calls; Unload releases them.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kitchenette.Engine;

/// <summary>
/// Draws the test ads with Raylib 2D calls into the frame target (top-left origin, y down).
/// Only the window host's render pass reaches it.
/// </summary>
internal sealed class AdPainter
{
    /// <summary>
    /// Tried in this order, after any .ttf files found in the Ads folder under the streaming
    /// assets; the first that loads wins.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly RColor TestAdYellow = new(255, 224, 102, 255);
    private static readonly RColor Charcoal = new(34, 30, 40, 255);

    /// <summary>
    /// Holds a usable font only while fontLoaded is true. ownFont tells a font loaded here, which
    /// Unload must free, from Raylib's built-in one, which belongs to Raylib.
    /// </summary>
    private Raylib_cs.Font font;
    private bool fontLoaded;
    private bool ownFont;

    /// <summary>
    /// Finds the font on first use and returns the cached one afterwards. Loading creates a
    /// texture, so the first read has to happen where Raylib's graphics context is current.
    /// </summary>
    private Raylib_cs.Font TextFont
    {
        get
        {
            if (fontLoaded) return font;
            // Set before the search, so that falling back to the default font also counts as done
            // and the disk is not searched again for each piece of text.
            fontLoaded = true;
            var fontsFolder = Path.Combine(Application.streamingAssetsPath, "Ads");
            var shipped = Directory.Exists(fontsFolder) ? Directory.GetFiles(fontsFolder, "*.ttf") : [];
            foreach (var path in shipped.Concat(FontCandidates))
            {
                if (!File.Exists(path)) continue;
                // Glyphs are rasterised 96 pixels high, and text is scaled from that size when
                // drawn. No code point list is passed, so Raylib loads its default character set.
                var f = Raylib.LoadFontEx(path, 96, null!, 0);
                // Texture id 0 means there is no GPU texture behind the font, so the next path
                // gets its turn.
                if (f.Texture.Id == 0) continue;
                // Trilinear filtering blends between mipmap levels, so they must exist before the
                // filter is set. The call updates f.Texture in place, which is why f is copied
                // into the field only afterwards.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                ownFont = true;
                return font;
            }
            font = Raylib.GetFontDefault();
            return font;
        }
    }

    // ---- banner --------------------------------------------------------------------------------

    public void DrawBanner(Rect r, AdCreative c, float t)
    {
        // Every measure below is a fraction of the banner's height or width, so the layout follows
        // whatever size r has. For a 320 x 50 banner, pad is 6, the icon box is 38 wide, the text
        // starts at 50 and the button at 227.6.
        var box = ToScreen(r);
        float h = box.Height;
        Raylib.DrawRectangleGradientH((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, Col(c.Top), Col(c.Bottom));
        // The border is 3% of the height but at least one pixel, so that it does not vanish on a
        // low banner.
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, h * 0.03f), Shade(c.Top, 0.7f));

        float pad = h * 0.12f;
        var iconBox = new Rectangle(box.X + pad, box.Y + pad, h - 2 * pad, h - 2 * pad);
        Raylib.DrawRectangleRounded(iconBox, 0.3f, 8, new RColor(255, 255, 255, 235));
        DrawIcon(c.Icon, Center(iconBox), iconBox.Width * 0.9f, t, c);

        float textX = iconBox.X + iconBox.Width + pad;
        var cta = new Rectangle(box.X + box.Width - box.Width * 0.27f - pad, box.Y + h * 0.22f, box.Width * 0.27f, h * 0.56f);
        // Title and tagline may use the space between the icon and the button, less one pad: 227.6
        // - 50 - 6 = 171.6 pixels in the 320 x 50 case. Text shrinks longer lines to that width.
        Text(c.Title, new Vector2(textX, box.Y + h * 0.16f), h * 0.32f, Col(c.Ink), false, cta.X - textX - pad);
        Text(c.Tagline, new Vector2(textX, box.Y + h * 0.56f), h * 0.2f, Col(c.Ink, 220), false, cta.X - textX - pad);

        // Swings the button between 96% and 104% of its size. The label keeps its font size and
        // follows only through its centre and its width limit.
        float pulse = 1f + 0.04f * MathF.Sin(t * 4f);
        var ctaPulsed = Grow(cta, pulse);
        Raylib.DrawRectangleRounded(ctaPulsed, 0.5f, 8, Col(c.Accent));
        Text(c.CallToAction, Center(ctaPulsed), h * 0.2f, ContrastOn(c.Accent), true, ctaPulsed.Width * 0.9f, centreVertically: true);

        // Drawn last because it overlaps the top-left corner of the icon box.
        var tag = new Rectangle(box.X + 2, box.Y + 2, h * 0.62f, h * 0.2f);
        Raylib.DrawRectangleRounded(tag, 0.4f, 6, TestAdYellow);
        Text("Test Ad", Center(tag), h * 0.15f, Charcoal, true, tag.Width, centreVertically: true);
    }

    // ---- full screen ---------------------------------------------------------------------------

    public void DrawFullscreen(AdScreen s, float t)
    {
        var c = s.Creative;
        // k is the size of one layout unit when the screen is 360 units wide: at 720 pixels k is 2
        // and the 38-unit title is 76 pixels high. Vertical anchors mix k with fractions of h, so
        // tall screens gain space between the blocks.
        float w = Screen.width, h = Screen.height, k = w / 360f;
        Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)h, Col(c.Top), Col(c.Bottom));
        DrawBubbles(w, h, k, t, c);

        // The two formats differ in the upper part, in the height of the button and in the reward
        // badge. Each branch must leave titleY just below its picture, because the text block
        // hangs from it.
        bool video = s.Format == AdFormat.RewardedVideo;
        Vector2 iconCentre;
        float iconSize;
        float titleY;
        if (video)
        {
            var frame = new Rectangle(18 * k, 70 * k, w - 36 * k, h * 0.4f);
            Raylib.DrawRectangleRounded(frame, 0.06f, 10, new RColor(12, 10, 24, 210));
            DrawVideoScene(frame, s, t, k);
            iconCentre = Center(frame) + new Vector2(0, -frame.Height * 0.06f);
            iconSize = frame.Height * 0.5f;
            // The absolute sine gives hops that only go up, by at most 8% of the frame height;
            // subtracting moves up because y grows downwards. A completed video holds the icon
            // still.
            float bounce = s.Completed ? 0f : MathF.Abs(MathF.Sin(s.Elapsed * 3f)) * frame.Height * 0.08f;
            iconCentre.Y -= bounce;
            Raylib.DrawRectangleRounded(Grow(Square(iconCentre, iconSize * 1.1f), 1f), 0.25f, 10, new RColor(255, 255, 255, 240));
            DrawIcon(c.Icon, iconCentre, iconSize, t, c);
            DrawVideoProgress(frame, s, k);
            titleY = frame.Y + frame.Height + 28 * k;
        }
        else
        {
            iconCentre = new Vector2(w / 2f, h * 0.3f);
            iconSize = 150 * k;
            var plate = Square(iconCentre, iconSize * 1.15f);
            // The shadow is the plate moved by 5 and 8 units, and has to be drawn before the plate
            // that covers most of it.
            Raylib.DrawRectangleRounded(new Rectangle(plate.X + 5 * k, plate.Y + 8 * k, plate.Width, plate.Height), 0.25f, 10, new RColor(0, 0, 0, 50));
            Raylib.DrawRectangleRounded(plate, 0.25f, 10, new RColor(255, 255, 255, 245));
            DrawIcon(c.Icon, iconCentre, iconSize, t, c);
            titleY = plate.Y + plate.Height + 34 * k;
        }

        var ink = Col(c.Ink);
        Text(c.Title, new Vector2(w / 2f, titleY), 38 * k, ink, true, w - 40 * k);
        Text(c.Tagline, new Vector2(w / 2f, titleY + 50 * k), 18 * k, Col(c.Ink, 230), true, w - 40 * k);
        DrawStars(new Vector2(w / 2f, titleY + 92 * k), 11 * k, c.Rating, ink);
        Text(c.Rating.ToString("0.0", CultureInfo.InvariantCulture) + "   |   Free   |   " + c.Studio,
            new Vector2(w / 2f, titleY + 112 * k), 14 * k, Col(c.Ink, 210), true, w - 40 * k);

        float pulse = 1f + 0.035f * MathF.Sin(t * 5f);
        // The rewarded video's button sits 22 units lower than the interstitial's. Grow scales
        // about the centre, so the pulse of 3.5% either way does not shift it.
        var cta = Grow(new Rectangle(w * 0.15f, h - (video ? 128 : 150) * k, w * 0.7f, 62 * k), pulse);
        Raylib.DrawRectangleRounded(new Rectangle(cta.X, cta.Y + 5 * k, cta.Width, cta.Height), 0.5f, 10, new RColor(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(cta, 0.5f, 10, Col(c.Accent));
        Text(c.CallToAction, Center(cta), 26 * k, ContrastOn(c.Accent), true, cta.Width * 0.9f, centreVertically: true);

        Text("Simulated ad  -  " + s.AdUnitId, new Vector2(w / 2f, h - 34 * k), 11 * k, Col(c.Ink, 150), true, w - 20 * k);

        var tag = new Rectangle(14 * k, 18 * k, 74 * k, 26 * k);
        Raylib.DrawRectangleRounded(tag, 0.5f, 8, TestAdYellow);
        Text("TEST AD", Center(tag), 13 * k, Charcoal, true, tag.Width, centreVertically: true);

        if (video) DrawRewardBadge(s, k, tag);
        DrawCloseButton(s, k);

        // Comes after everything else so that the message lies on top, just above the button.
        if (s.ClickFlash > 0)
        {
            // Opacity stays at 220 while ClickFlash is 0.4 or more and then falls in a straight
            // line: at 0.2 it is 110. The clamp keeps larger values within a byte, since 1.0 would
            // otherwise give 550.
            byte a = (byte)(Math.Clamp(s.ClickFlash / 0.4f, 0f, 1f) * 220);
            var toast = new Rectangle(w * 0.18f, h - 224 * k, w * 0.64f, 44 * k);
            Raylib.DrawRectangleRounded(toast, 0.5f, 10, new RColor((byte)20, (byte)20, (byte)28, a));
            Text("Opening the store...", Center(toast), 16 * k, new RColor((byte)255, (byte)255, (byte)255, a), true, toast.Width, centreVertically: true);
        }
    }

    /// <summary>
    /// Placed 8 units to the right of the test tag and as high as it. The text switches on
    /// Completed, not on Remaining reaching zero.
    /// </summary>
    private void DrawRewardBadge(AdScreen s, float k, Rectangle tag)
    {
        var badge = new Rectangle(tag.X + tag.Width + 8 * k, tag.Y, 150 * k, tag.Height);
        if (s.Completed)
        {
            Raylib.DrawRectangleRounded(badge, 0.5f, 8, new RColor(67, 160, 71, 255));
            Text("Reward earned!", Center(badge), 13 * k, RColor.White, true, badge.Width, centreVertically: true);
        }
        else
        {
            Raylib.DrawRectangleRounded(badge, 0.5f, 8, new RColor(0, 0, 0, 150));
            // Rounds up, so 4.2 seconds reads as 5 and the last second still shows 1.
            int secs = (int)MathF.Ceiling(s.Remaining);
            Text(string.Create(CultureInfo.InvariantCulture, $"Reward in {secs} s"), Center(badge), 13 * k, RColor.White, true, badge.Width, centreVertically: true);
        }
    }

    private void DrawCloseButton(AdScreen s, float k)
    {
        // The button is drawn from the same rectangle the ad exposes as CloseButtonRect, with its
        // radius taken from the width, so the picture follows that rectangle when it moves.
        var r = ToScreen(s.CloseButtonRect);
        var c = Center(r);
        float radius = r.Width / 2f;
        if (s.CloseButtonVisible)
        {
            Raylib.DrawCircleV(c, radius, new RColor(0, 0, 0, 160));
            Raylib.DrawRingLines(c, radius - 1, radius, 0, 360, 32, new RColor(255, 255, 255, 200));
            float d = radius * 0.42f, th = 3.5f * k;
            Raylib.DrawLineEx(c + new Vector2(-d, -d), c + new Vector2(d, d), th, RColor.White);
            Raylib.DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), th, RColor.White);
            return;
        }
        // Until the close button appears: a ring filling up with the seconds left.
        float left = s.CloseDelay - s.Elapsed;
        // With a delay of 5 seconds and 2 elapsed, left is 3 and frac is 0.4. The lower bound on
        // the divisor keeps a tiny delay from blowing up the quotient.
        float frac = Math.Clamp(1f - left / MathF.Max(0.001f, s.CloseDelay), 0f, 1f);
        Raylib.DrawCircleV(c, radius * 0.8f, new RColor(0, 0, 0, 110));
        // Angles are in degrees and -90 is the top. As y points down, the ring grows clockwise: a
        // frac of 0.4 ends at 54 degrees.
        Raylib.DrawRing(c, radius * 0.62f, radius * 0.8f, -90, -90 + 360 * frac, 32, new RColor(255, 255, 255, 210));
        Text(((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture), c, 15 * k, RColor.White, true, radius * 2, centreVertically: true);
    }

    private static void DrawVideoScene(Rectangle frame, AdScreen s, float t, float k)
    {
        var c = s.Creative;
        // Sliding diagonal stripes make the "video" visibly move.
        Raylib.BeginScissorMode((int)frame.X, (int)frame.Y, (int)frame.Width, (int)frame.Height);
        // The offset wraps after one stripe spacing, and since the pattern repeats at that same
        // spacing the jump back cannot be seen. At 60 units per second a spacing of 46 takes about
        // 0.77 seconds.
        float step = 46 * k, offset = (s.Elapsed * 60f * k) % step;
        var stripe = Col(c.Top, 60);
        // Each stripe leans right by the full frame height, so the loop starts that far, plus one
        // spacing, left of the frame; otherwise the upper left corner would be left without
        // stripes. The scissor rectangle cuts off what sticks out.
        for (float x = frame.X - frame.Height - step + offset; x < frame.X + frame.Width; x += step)
        {
            var a = new Vector2(x, frame.Y + frame.Height);
            var b = new Vector2(x + frame.Height, frame.Y);
            Raylib.DrawLineEx(a, b, 16 * k, stripe);
        }
        for (int i = 0; i < 14; i++)
        {
            float phase = i * 1.7f;
            float px = frame.X + frame.Width * ((i * 0.137f + 0.05f) % 1f);
            // Dots rise from the bottom edge to the top in 1 / 0.12, about 8.3 seconds, then wrap
            // to the bottom. The term with i staggers them, so they do not move as one row.
            float py = frame.Y + frame.Height * (1f - ((s.Elapsed * 0.12f + i * 0.071f) % 1f));
            // The radius swings between 0.5 and 4.5 units, and the draw call keeps it from falling
            // below one pixel.
            float rr = (2.5f + 2f * MathF.Sin(t * 3f + phase)) * k;
            Raylib.DrawCircleV(new Vector2(px, py), MathF.Max(1f, rr), new RColor(255, 255, 255, 150));
        }
        // Scissoring is global Raylib state: without this call, everything drawn afterwards would
        // be clipped to the video frame.
        Raylib.EndScissorMode();
    }

    private void DrawVideoProgress(Rectangle frame, AdScreen s, float k)
    {
        // A duration of zero counts as fully played, which avoids dividing by zero.
        float frac = s.Duration <= 0 ? 1f : Math.Clamp(s.Elapsed / s.Duration, 0f, 1f);
        var track = new Rectangle(frame.X + 14 * k, frame.Y + frame.Height - 18 * k, frame.Width - 28 * k, 6 * k);
        Raylib.DrawRectangleRounded(track, 1f, 6, new RColor(255, 255, 255, 70));
        // The filled part is never narrower than the bar is high, so at the start it shows as a
        // round dot.
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, MathF.Max(track.Height, track.Width * frac), track.Height), 1f, 6, Col(s.Creative.Accent));
        // Elapsed is capped at the duration, so the label stops at the end of the video: 7.9
        // seconds of 15 reads 0:07 / 0:15.
        var label = string.Create(CultureInfo.InvariantCulture, $"0:{(int)MathF.Min(s.Elapsed, s.Duration):00} / 0:{(int)s.Duration:00}");
        Text(label, new Vector2(track.X + track.Width, track.Y - 20 * k), 12 * k, new RColor(255, 255, 255, 200), false, 200 * k, alignRight: true);
    }

    /// <summary>
    /// Positions come from the index and t alone, so no bubble state is stored. Multiplying by i
    /// and keeping the fraction scatters the seven: i = 4 starts at 26% of the width and 79% of the
    /// height, with a radius of 62 units. The sine and cosine add a slow drift around that point.
    /// </summary>
    private static void DrawBubbles(float w, float h, float k, float t, AdCreative c)
    {
        var soft = new RColor(255, 255, 255, 28);
        for (int i = 0; i < 7; i++)
        {
            float x = w * ((i * 0.29f + 0.1f) % 1f) + MathF.Sin(t * 0.5f + i) * 12 * k;
            float y = h * ((i * 0.41f + 0.15f) % 1f) + MathF.Cos(t * 0.4f + i * 2) * 16 * k;
            Raylib.DrawCircleV(new Vector2(x, y), (40 + 22 * (i % 3)) * k, soft);
        }
    }

    private static void DrawStars(Vector2 centre, float radius, float rating, RColor ink)
    {
        // Star centres are 2.4 radii apart, and i - 2 puts the third star exactly on the given
        // centre.
        float gap = radius * 2.4f;
        var gold = new RColor(255, 202, 40, 255);
        var dim = new RColor(ink.R, ink.G, ink.B, (byte)70);
        for (int i = 0; i < 5; i++)
        {
            var p = centre + new Vector2((i - 2) * gap, 0);
            // The rating is rounded to whole stars: 3.6 lights four. MathF.Round sends a tie to
            // the even number, so 4.5 also lights four.
            Star(p, radius, i < MathF.Round(rating) ? gold : dim);
        }
    }

    // ---- icons ---------------------------------------------------------------------------------

    private static void DrawIcon(AdIcon icon, Vector2 c, float size, float t, AdCreative cr)
    {
        // s is half the icon's size, and each part is placed at multiples of s from the centre c,
        // so an icon scales as a whole. Parts are drawn from back to front.
        float s = size / 2f;
        switch (icon)
        {
            case AdIcon.Gem:
            {
                var deep = new RColor(142, 68, 240, 255);
                var light = new RColor(196, 140, 255, 255);
                Raylib.DrawPoly(c, 6, s * 0.8f, 30, deep);
                Raylib.DrawPoly(c, 6, s * 0.5f, 30, light);
                Tri(c + new Vector2(-s * 0.35f, -s * 0.15f), c + new Vector2(-s * 0.1f, -s * 0.45f), c + new Vector2(0, -s * 0.1f), new RColor(255, 255, 255, 200));
                float tw = 0.5f + 0.5f * MathF.Sin(t * 4f);
                // tw runs from 0 to 1, so the sparkle's radius varies between 60% and 100% of 0.16
                // s.
                Star(c + new Vector2(s * 0.55f, -s * 0.6f), s * 0.16f * (0.6f + 0.4f * tw), RColor.White);
                break;
            }
            case AdIcon.Boat:
            {
                float bob = MathF.Sin(t * 2.5f) * s * 0.05f;
                // The boat is built around the moving point o, while the sea below uses the fixed
                // c, so the boat bobs and the water stays put.
                var o = c + new Vector2(0, bob);
                var hull = new RColor(229, 57, 53, 255);
                // The hull is a four-sided shape made of two triangles that share a diagonal; both
                // need the same corner points there, or a gap shows.
                Tri(o + new Vector2(-s * 0.8f, 0), o + new Vector2(s * 0.8f, 0), o + new Vector2(s * 0.55f, s * 0.38f), hull);
                Tri(o + new Vector2(-s * 0.8f, 0), o + new Vector2(s * 0.55f, s * 0.38f), o + new Vector2(-s * 0.55f, s * 0.38f), hull);
                Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.35f, o.Y - s * 0.38f, s * 0.55f, s * 0.38f), RColor.White);
                Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.25f, o.Y - s * 0.3f, s * 0.14f, s * 0.14f), new RColor(30, 136, 229, 255));
                Raylib.DrawRectangleRec(new Rectangle(o.X + s * 0.28f, o.Y - s * 0.6f, s * 0.16f, s * 0.6f), new RColor(255, 193, 7, 255));
                var sea = new RColor(30, 136, 229, 255);
                // Drawn after the hull on purpose: the circles reach up to 0.31 s, above the
                // hull's bottom at 0.38 s, so the boat appears to sit in the water.
                for (int i = -3; i <= 3; i++) Raylib.DrawCircleV(c + new Vector2(i * s * 0.27f, s * 0.48f), s * 0.17f, sea);
                break;
            }
            case AdIcon.Cupcake:
            {
                var wrap = new RColor(229, 57, 122, 255);
                Tri(c + new Vector2(-s * 0.6f, 0), c + new Vector2(s * 0.6f, 0), c + new Vector2(s * 0.42f, s * 0.75f), wrap);
                Tri(c + new Vector2(-s * 0.6f, 0), c + new Vector2(s * 0.42f, s * 0.75f), c + new Vector2(-s * 0.42f, s * 0.75f), wrap);
                // The pleats are 0.22 s apart at the top and 0.16 s at the bottom, which follows
                // the taper of the wrapper.
                for (int i = -2; i <= 2; i++)
                    Raylib.DrawLineEx(c + new Vector2(i * s * 0.22f, s * 0.05f), c + new Vector2(i * s * 0.16f, s * 0.72f), MathF.Max(1, s * 0.05f), new RColor(255, 160, 200, 255));
                var cream = new RColor(255, 248, 225, 255);
                Raylib.DrawCircleV(c + new Vector2(-s * 0.35f, -s * 0.1f), s * 0.33f, cream);
                Raylib.DrawCircleV(c + new Vector2(s * 0.35f, -s * 0.1f), s * 0.33f, cream);
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.3f), s * 0.4f, cream);
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.78f), s * 0.16f, new RColor(211, 47, 47, 255));
                Raylib.DrawCircleV(c + new Vector2(-s * 0.05f, -s * 0.83f), s * 0.05f, new RColor(255, 255, 255, 200));
                break;
            }
            case AdIcon.Sheep:
            {
                float hop = MathF.Abs(MathF.Sin(t * 3f)) * s * 0.12f;
                // Each part of the animal hangs from o, so legs, wool and head hop together; the
                // absolute sine keeps the hop upwards.
                var o = c + new Vector2(0, -hop);
                var leg = new RColor(60, 50, 60, 255);
                foreach (float lx in new[] { -0.35f, -0.12f, 0.12f, 0.35f })
                    Raylib.DrawRectangleRec(new Rectangle(o.X + lx * s - s * 0.05f, o.Y + s * 0.2f, s * 0.1f, s * 0.42f), leg);
                var wool = new RColor(250, 250, 250, 255);
                var woolShade = new RColor(220, 220, 228, 255);
                // Seven darker circles on a flat ellipse form the woolly rim. The lighter circle
                // drawn next covers the middle, and both hide the tops of the legs.
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 7f * MathF.Tau;
                    Raylib.DrawCircleV(o + new Vector2(MathF.Cos(a) * s * 0.42f, MathF.Sin(a) * s * 0.26f), s * 0.26f, woolShade);
                }
                Raylib.DrawCircleV(o, s * 0.4f, wool);
                Raylib.DrawCircleV(o + new Vector2(s * 0.6f, -s * 0.15f), s * 0.22f, leg);
                Raylib.DrawCircleV(o + new Vector2(s * 0.66f, -s * 0.2f), s * 0.05f, RColor.White);
                break;
            }
            default:
            {
                // Serves each icon value without a case of its own, so something is drawn for any
                // value.
                var body = new RColor(245, 245, 250, 255);
                var red = new RColor(229, 57, 53, 255);
                // The factor varies from 0.6 to 1, which makes the outer flame 0.24 s to 0.4 s
                // long and the inner one 0.15 s to 0.25 s.
                float flick = 0.8f + 0.2f * MathF.Sin(t * 20f);
                Tri(c + new Vector2(-s * 0.16f, s * 0.55f), c + new Vector2(s * 0.16f, s * 0.55f), c + new Vector2(0, s * (0.55f + 0.4f * flick)), new RColor(255, 152, 0, 255));
                Tri(c + new Vector2(-s * 0.09f, s * 0.55f), c + new Vector2(s * 0.09f, s * 0.55f), c + new Vector2(0, s * (0.55f + 0.25f * flick)), new RColor(255, 235, 59, 255));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.24f, c.Y - s * 0.45f, s * 0.48f, s * 1.0f), 0.4f, 8, body);
                Tri(c + new Vector2(-s * 0.24f, -s * 0.42f), c + new Vector2(s * 0.24f, -s * 0.42f), c + new Vector2(0, -s * 0.85f), red);
                Tri(c + new Vector2(-s * 0.24f, s * 0.15f), c + new Vector2(-s * 0.24f, s * 0.55f), c + new Vector2(-s * 0.5f, s * 0.55f), red);
                Tri(c + new Vector2(s * 0.24f, s * 0.15f), c + new Vector2(s * 0.24f, s * 0.55f), c + new Vector2(s * 0.5f, s * 0.55f), red);
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.12f), s * 0.14f, new RColor(66, 165, 245, 255));
                Raylib.DrawRingLines(c + new Vector2(0, -s * 0.12f), s * 0.13f, s * 0.16f, 0, 360, 24, new RColor(120, 120, 140, 255));
                break;
            }
        }
    }

    // ---- primitives ----------------------------------------------------------------------------

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // For (0,0), (1,0), (0,1) the product is 1, so the last two corners are swapped before
        // drawing. Callers can therefore list corners in any order. Three points on one line give
        // 0 and enclose no area.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Raylib fills counter-clockwise triangles as seen on screen (y down): the cross product is negative.
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Builds ten rim points, alternating between the full radius and 45% of it, and fills them as
    /// triangles around the centre. The points live on the stack, so drawing a star allocates no
    /// array.
    /// </summary>
    private static void Star(Vector2 c, float r, RColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, the top, and steps by 36 degrees, so the even points are the
            // five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // The modulo joins the tenth point back to the first; without it the last triangle would
        // read past the span.
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10], color);
    }

    /// <summary>
    /// Draws one line of text at the anchor, by default with its top-left corner there. centred
    /// takes precedence over alignRight, and a maxWidth of zero or less turns the shrinking off.
    /// </summary>
    private void Text(string text, Vector2 anchor, float size, RColor color, bool centred, float maxWidth,
        bool centreVertically = false, bool alignRight = false)
    {
        var f = TextFont;
        float spacing = size * 0.02f;
        var m = Raylib.MeasureTextEx(f, text, size, spacing);
        if (maxWidth > 0 && m.X > maxWidth)
        {
            // Width grows in proportion to size, as the spacing does too, so one correction is
            // enough: size 38 measuring 400 against a limit of 320 becomes 30.4. The new measure
            // is needed for the alignment below.
            size *= maxWidth / m.X;
            spacing = size * 0.02f;
            m = Raylib.MeasureTextEx(f, text, size, spacing);
        }
        float x = centred ? anchor.X - m.X / 2f : alignRight ? anchor.X - m.X : anchor.X;
        float y = centreVertically ? anchor.Y - m.Y / 2f : anchor.Y;
        // Whole-pixel positions keep the glyph edges from blurring between pixels.
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
    }

    /// <summary>
    /// Turns a rectangle anchored at its bottom-left into one anchored at its top-left. On a screen
    /// 800 high, y = 10 with height 50 becomes 800 - 10 - 50 = 740.
    /// </summary>
    private static Rectangle ToScreen(Rect r) => new(r.x, Screen.height - r.y - r.height, r.width, r.height);

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    private static Rectangle Square(Vector2 c, float size) => new(c.X - size / 2f, c.Y - size / 2f, size, size);

    /// <summary>
    /// Scales about the centre: a width of 100 with factor 1.04 becomes 104, and X moves left by 2.
    /// </summary>
    private static Rectangle Grow(Rectangle r, float factor)
    {
        float w = r.Width * factor, h = r.Height * factor;
        return new Rectangle(r.X - (w - r.Width) / 2f, r.Y - (h - r.Height) / 2f, w, h);
    }

    /// <summary>
    /// Red is in bits 16 to 23, green in 8 to 15 and blue in 0 to 7: 0xFFE066 gives 255, 224, 102.
    /// Opacity comes only from the alpha argument.
    /// </summary>
    private static RColor Col(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Darkens by scaling each channel and dropping the fraction, so 255 at 0.7 gives 178. The
    /// factor must lie between 0 and 1 to keep the results within a byte.
    /// </summary>
    private static RColor Shade(uint rgb, float f)
        => new((byte)((rgb >> 16 & 0xFF) * f), (byte)((rgb >> 8 & 0xFF) * f), (byte)((rgb & 0xFF) * f), (byte)255);

    /// <summary>Dark text on light buttons, white on dark ones.</summary>
    private static RColor ContrastOn(uint rgb)
    {
        // Weighted brightness from 0 to 255, with green counting most because the eye is most
        // sensitive to it. 0xFFE066 comes to about 219 and gets dark text; 0xE53935 comes to about
        // 108 and gets white.
        float lum = 0.299f * (rgb >> 16 & 0xFF) + 0.587f * (rgb >> 8 & 0xFF) + 0.114f * (rgb & 0xFF);
        return lum > 170 ? Charcoal : RColor.White;
    }

    /// <summary>
    /// Must run while Raylib's window is still open, because it frees a texture. Clearing the flags
    /// makes a second call harmless and lets the next text drawn load the font again.
    /// </summary>
    public void Unload()
    {
        if (ownFont) Raylib.UnloadFont(font);
        fontLoaded = false;
        ownFont = false;
    }
}
