/*
 * Builds one fixed portrait screen (a backdrop, a top bar, four cards and a play button) and fills
 * it with literal sample data. Build makes the canvas and calls one method per section; the
 * sections share small helpers that measure from the top-left corner of the parent. The layout is
 * 1080 units across: a 40 margin, a 1000 wide card and another 40. Creation order is paint order,
 * so a shadow or backdrop has to be created before whatever covers it. The few parts that a caller
 * may drive later are handed back in a Refs object.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Tools.UiDemo;

/// <summary>A screen that uses every part of the interface toolkit the way the game's screens do.</summary>
internal static class DemoScreen
{
    private static readonly Color Ink = Hex("3D2C4E");
    private static readonly Color SoftInk = Hex("8A7A99");
    private static readonly Color Orange = Hex("FF8A3D");
    private static readonly Color Green = Hex("41C96B");
    private static readonly Color GreenLip = Hex("2A9E50");
    private static readonly Color Pink = Hex("FF6B8B");
    private static readonly Color Cream = Hex("FFF6EA");
    private static readonly Color Shadow = new(0.45f, 0.2f, 0.1f, 0.22f);

    /// <summary>
    /// Takes six hex digits without a leading hash sign. The success flag is dropped, so for text
    /// that does not parse the colour is whatever TryParseHtml leaves in c.
    /// </summary>
    public static Color Hex(string hex)
    {
        Color.TryParseHtml(hex, out var c);
        return c;
    }

    /// <summary>
    /// Handles to live parts of the screen. The fields start out null and are filled while Build
    /// runs: the gauge, its label and the bar by ProgressCard, the list by LeaderboardCard.
    /// </summary>
    public sealed class Refs
    {
        public Image gauge = null!;
        public Label gaugeLabel = null!;
        public ScrollRect list = null!;
        public Image bar = null!;
    }

    /// <summary>
    /// Needs a current engine context, because it creates the canvas and its objects right away.
    /// Each call builds another complete screen.
    /// </summary>
    public static Refs Build()
    {
        var refs = new Refs();
        var canvas = UIFactory.CreateCanvas("DemoCanvas");
        var root = canvas.transform;
        // Has to come first: the backdrop is opaque and would hide any section created before it.
        Background(root);

        TopBar(root);
        ProgressCard(root, refs);
        LanguageCard(root);
        ShopCard(root);
        LeaderboardCard(root, refs);
        BottomButtons(root);
        return refs;
    }

    /// <summary>A rectangle placed from the top-left corner of its parent (y grows downwards).</summary>
    private static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
        => UIFactory.CreateRect(parent, name, new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>
    /// Gives an existing rectangle the same top-left placement that Place gives a new one. Anchors
    /// and pivot must all sit on one point: with spread anchors, sizeDelta would be added to the
    /// parent's size instead of being the size itself.
    /// </summary>
    private static void Fit(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
    }

    /// <summary>
    /// Paints a vertical gradient into a narrow texture and lets the image stretch it over the
    /// whole canvas. Four columns are enough because the colour changes with y alone.
    /// </summary>
    private static void Background(Transform root)
    {
        const int h = 256;
        var tex = new Texture2D(4, h) { name = "Backdrop" };
        var top = Hex("FFE2B6");
        var bottom = Hex("FFAE8C");
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the bottom of the picture. Dividing by h - 1 makes the last row reach the
            // top colour exactly (255 / 255 = 1), and the float cast prevents an integer division
            // that would give 0 for all the other rows.
            var c = Color.Lerp(bottom, top, y / (float)(h - 1));
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        // Comes after the last SetPixel, so that the finished gradient is what gets shown.
        tex.Apply();
        var bg = UIFactory.CreateRect(root, "Backdrop").gameObject.AddComponent<RawImage>();
        bg.texture = tex;
        bg.raycastTarget = false;
        // Soft light spots for depth.
        Spot(root, -160, 260, 700, new Color(1, 1, 1, 0.18f));
        Spot(root, 760, 1180, 620, new Color(1, 0.95f, 0.85f, 0.16f));
    }

    /// <summary>
    /// Reuses the soft shadow sprite, tinted light, as a round glow. The corner radius is derived
    /// from the size: 700 gives 290 and 620 gives 250. Sizes must stay above 120 to keep that
    /// radius positive.
    /// </summary>
    private static void Spot(Transform root, float x, float y, float size, Color color)
    {
        var img = Place(root, "Spot", x, y, size, size).gameObject.AddComponent<Image>();
        img.sprite = UISprites.SoftShadow((int)(size / 2 - 60), 120);
        img.type = Image.Type.Sliced;
        img.color = color;
        img.raycastTarget = false;
    }

    /// <summary>A white rounded card with a soft shadow under it; returns the card.</summary>
    private static RectTransform Card(Transform parent, string name, float x, float y, float w, float h, Color? fill = null, int radius = 48)
    {
        // The shadow is a sibling created before the card, so it lies underneath and is not
        // clipped or moved with it. It reaches 34 units past the left and right edges, 22 above
        // and 46 below (68 - 22), which makes it look dropped by 12. Moving a card later means
        // moving its shadow too.
        var shadow = Place(parent, name + " Shadow", x - 34, y - 22, w + 68, h + 68).gameObject.AddComponent<Image>();
        shadow.sprite = UISprites.SoftShadow(radius, 40);
        shadow.type = Image.Type.Sliced;
        shadow.color = Shadow;
        shadow.raycastTarget = false;
        var card = Place(parent, name, x, y, w, h);
        var img = card.gameObject.AddComponent<Image>();
        img.sprite = UISprites.RoundedRect(radius);
        img.type = Image.Type.Sliced;
        img.color = fill ?? Color.white;
        // Children placed in the returned card measure from the card's own corner, not from the
        // screen's.
        return card;
    }

    /// <summary>
    /// Creates the label first and then moves it with Fit, so x, y, w and h mean the same as for
    /// Place. The alignment works inside that box, which is why centred texts are given the full
    /// box of the shape they sit on.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, int size, Color color, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, color, align);
        Fit(label.rectTransform, x, y, w, h);
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>
    /// The sprite is the same 128 circle for every diameter; the rectangle scales it to d.
    /// </summary>
    private static Image Disc(Transform parent, string name, float x, float y, float d, Color color)
    {
        var img = Place(parent, name, x, y, d, d).gameObject.AddComponent<Image>();
        img.sprite = UISprites.Circle(128);
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Every measure is a share of d, so a coin keeps its look at any size. For d = 80 the face is
    /// 64 wide and starts at 8, 6.4: the rim shows 8 at the sides, 6.4 above and 9.6 below, which
    /// reads as thickness.
    /// </summary>
    private static void Coin(Transform parent, float x, float y, float d)
    {
        Disc(parent, "Coin Rim", x, y, d, Hex("F2A91E"));
        Disc(parent, "Coin", x + d * 0.1f, y + d * 0.08f, d * 0.8f, Hex("FFD54A"));
        Text(parent, "Coin Mark", "$", (int)(d * 0.5f), Hex("E0901A"), x, y, d, d, TextAnchor.MiddleCenter, true);
    }

    private static void TopBar(Transform root)
    {
        // A radius of 52 is half the height of 104, so the ends become full half circles.
        var pill = Card(root, "Cash", 40, 40, 320, 104, Color.white, 52);
        Coin(pill, 14, 12, 80);
        Text(pill, "Amount", "12,450", 50, Ink, 108, 0, 200, 104, TextAnchor.MiddleLeft, true);

        var title = Text(root, "Level", "LEVEL 12", 66, Color.white, 360, 36, 360, 112, TextAnchor.MiddleCenter, true);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = Hex("E8683A");
        outline.effectDistance = new Vector2(5, 5);
        // As a type argument, Shadow means the effect component; the colour field of the same name
        // in this class is not considered here.
        var drop = title.gameObject.AddComponent<Shadow>();
        drop.effectColor = new Color(0.6f, 0.25f, 0.1f, 0.35f);
        drop.effectDistance = new Vector2(0, -9);

        // Ends at 924 + 116 = 1040, in line with the right edge of the 1000 wide cards.
        var menu = Card(root, "Settings", 924, 40, 116, 104, Color.white, 52);
        var mb = menu.gameObject.AddComponent<Button>();
        mb.targetGraphic = menu.GetComponent<Image>();
        for (int i = 0; i < 3; i++)
        {
            // The three bars start at 30, 48 and 66, so there is a gap of 8 between them. They
            // ignore raycasts so that a press on them reaches the button underneath.
            var bar = Place(menu, "Bar", 30, 30 + i * 18, 56, 10).gameObject.AddComponent<Image>();
            bar.sprite = UISprites.RoundedRect(5);
            bar.type = Image.Type.Sliced;
            bar.color = Ink;
            bar.raycastTarget = false;
        }
    }

    private static void ProgressCard(Transform root, Refs refs)
    {
        var card = Card(root, "Progress", 40, 180, 1000, 320);
        // Radial gauge: a faint track ring and a radial fill over it.
        var track = Place(card, "Track", 44, 30, 260, 260).gameObject.AddComponent<Image>();
        track.sprite = UISprites.Circle(256, 34);
        track.color = Hex("FFE9D6");
        track.raycastTarget = false;
        // Same rectangle and same ring sprite as the track, so the filled part covers the track
        // exactly. Change both together.
        var gauge = Place(card, "Gauge", 44, 30, 260, 260).gameObject.AddComponent<Image>();
        gauge.sprite = UISprites.Circle(256, 34);
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = (int)Image.Origin360.Top;
        // The amount and the "72%" label are separate literals; code that moves the gauge through
        // Refs has to update the label as well.
        gauge.fillAmount = 0.72f;
        gauge.color = Orange;
        gauge.raycastTarget = false;
        refs.gauge = gauge;
        refs.gaugeLabel = Text(card, "Percent", "72%", 64, Ink, 44, 30, 260, 260, TextAnchor.MiddleCenter, true);

        Text(card, "Heading", "Today's kitchen", 58, Ink, 350, 34, 620, 80, TextAnchor.MiddleLeft, true);
        Text(card, "Sub", "3 of 4 dishes cooked · <color=#FF8A3D>+250</color> coins", 40, SoftInk, 350, 112, 620, 60);

        var barBack = Place(card, "Bar", 350, 198, 600, 56).gameObject.AddComponent<Image>();
        barBack.sprite = UISprites.RoundedRect(28);
        barBack.type = Image.Type.Sliced;
        barBack.color = Hex("F3E4F7");
        var fill = UIFactory.CreateImage(barBack.transform, "Fill", Pink, UISprites.RoundedRect(28));
        // The bar is 600 wide with a border of 6, which leaves 588 inside. The right inset adds
        // the empty 35 percent: 6 + 205.8 = 211.8, so the fill is 382.2 wide, or 65 percent,
        // matching the label below. To change the progress, change this inset and the text.
        fill.rectTransform.Stretch(6, 6, 6 + (588 * 0.35f), 6);
        refs.bar = fill;
        // A child of the fill, stretched by insets, so it follows the fill when that is resized.
        var shine = UIFactory.CreateImage(fill.transform, "Shine", new Color(1, 1, 1, 0.28f), UISprites.RoundedRect(14));
        shine.rectTransform.Stretch(14, 24, 14, 8);
        Text(card, "BarLabel", "Daily goal  65%", 34, SoftInk, 350, 256, 600, 50);
    }

    /// <summary>
    /// Shows Latin, Cyrillic and Chinese text side by side, which makes the label draw glyphs from
    /// all three scripts on one screen.
    /// </summary>
    private static void LanguageCard(Transform root)
    {
        var card = Card(root, "Languages", 40, 536, 1000, 288, Cream);
        (string flag, string text)[] lines =
        [
            ("FF7A59", "Fresh pancakes are ready!"),
            ("5B8DEF", "Свежие блины уже готовы!"),
            ("E8505B", "新鲜的煎饼做好了！快来尝尝。"),
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            // Rows start at 30, 114 and 198. With a height of 76 the last one ends at 274, inside
            // the card's 288; a fourth row would need a taller card.
            float y = 30 + i * 84;
            var badge = Place(card, "Badge", 40, y, 76, 76).gameObject.AddComponent<Image>();
            badge.sprite = UISprites.RoundedRect(24);
            badge.type = Image.Type.Sliced;
            badge.color = Hex(lines[i].flag);
            badge.raycastTarget = false;
            // The codes are matched to the lines by index, so a new line needs a code here too, or
            // the index runs past the end.
            Text(badge.transform, "Code", new[] { "EN", "RU", "ZH" }[i], 30, Color.white, 0, 0, 76, 76, TextAnchor.MiddleCenter, true);
            Text(card, "Line", lines[i].text, 46, Ink, 140, y, 830, 76);
        }
    }

    private static void ShopCard(Transform root)
    {
        var card = Card(root, "Shop", 40, 860, 1000, 440);
        Text(card, "Heading", "Shop", 56, Ink, 40, 24, 400, 76, TextAnchor.MiddleLeft, true);
        Text(card, "Hint", "Tap to buy", 36, SoftInk, 560, 24, 400, 76, TextAnchor.MiddleRight);
        var gridRt = Place(card, "Grid", 24, 100, 952, 316);
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns fit: 4 * 220 + 3 * 16 = 928 of the 936 left after padding, while a fifth
        // would need 1164. Eight items therefore make two rows, 2 * 150 + 16 = 316, exactly the
        // height of the grid.
        grid.cellSize = new Vector2(220, 150);
        grid.spacing = new Vector2(16, 16);
        grid.padding = new RectOffset(8, 8, 0, 0);
        grid.childAlignment = TextAnchor.UpperCenter;
        (string color, string price, bool owned)[] items =
        [
            ("FF8A3D", "120", false), ("5BC0EB", "250", false), ("9B5DE5", "", true), ("F15BB5", "400", false),
            ("00BB9F", "90", false), ("FEE440", "600", false), ("FF6B6B", "", true), ("4D96FF", "1,200", false),
        ];
        // The newest item glows, as the gift bar does when it fills: light added through the material.
        var glow = new Material("UI") { name = "Glow" };
        // Set on a material of its own, so that images using other materials do not glow.
        glow.SetColor("_AddedColor", new Color(0.35f, 0.3f, 0.2f, 1f));
        bool first = true;
        foreach (var (color, price, owned) in items)
        {
            // The grid decides the position and size of the cell, so it is not placed by hand. The
            // parts inside it are, and their numbers assume a cell of 220 by 150: for example 68 +
            // 84 + 68 = 220 centres the icon.
            var cell = UIFactory.CreateImage(gridRt, "Item", Hex("FFF3E6"), UISprites.RoundedRect(32));
            var button = cell.gameObject.AddComponent<Button>();
            button.targetGraphic = cell;
            var icon = UIFactory.CreateImage(cell.transform, "Icon", Hex(color), UISprites.RoundedRect(30));
            Fit(icon.rectTransform, 68, 14, 84, 84);
            // Just the first icon gets the material. Its gloss is a separate image and does not
            // take part in the glow.
            if (first) icon.material = glow;
            first = false;
            var gloss = UIFactory.CreateImage(icon.transform, "Gloss", new Color(1, 1, 1, 0.35f), UISprites.Circle(64));
            Fit(gloss.rectTransform, 12, 10, 32, 24);
            // Owned items carry an empty price in the table, which is not read for them: the tag
            // turns green and says OWNED instead.
            var tag = UIFactory.CreateImage(cell.transform, "Price", owned ? Hex("C9EFD6") : Color.white, UISprites.RoundedRect(22));
            Fit(tag.rectTransform, 30, 104, 160, 38);
            Text(tag.transform, "Text", owned ? "OWNED" : "$ " + price, 28, owned ? GreenLip : Ink, 0, 0, 160, 38, TextAnchor.MiddleCenter, true);
        }
    }

    /// <summary>
    /// The rows are taller than their window on purpose, so there is something to scroll: 8 * 96 +
    /// 7 * 10 + 12 of padding = 850 units of content in a view of 280 - 40 = 240.
    /// </summary>
    private static void LeaderboardCard(Transform root, Refs refs)
    {
        var card = Card(root, "Board", 40, 1336, 1000, 280);
        var scroll = UIFactory.CreateScrollView(card, "List", spacing: 10);
        scroll.GetComponent<RectTransform>()!.Stretch(24, 20, 24, 20);
        // Relies on the scroll view's content having a vertical layout group. The 6 units above
        // and below keep the first and last rows off the edge.
        scroll.content!.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(0, 0, 6, 6);
        string[] names = ["Anna", "Boris", "Chen Wei", "Dasha", "Emil", "Fatima", "Goro", "Hana"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = UIFactory.CreateImage(scroll.content.transform, "Row " + i, i == 2 ? Hex("FFEBD9") : Hex("F7F2FA"), UISprites.RoundedRect(26));
            // Tells the layout group how tall the row is. The texts and the avatar in the row are
            // placed for the same 96, so the numbers go together.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 96;
            Text(row.transform, "Rank", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, SoftInk, 20, 0, 60, 96, TextAnchor.MiddleCenter, true);
            // One colour per name, picked by index; a longer name list needs more colours.
            Disc(row.transform, "Avatar", 96, 14, 68, Hex(new[] { "FFB703", "8ECAE6", "FB8500", "90BE6D", "F28482", "CDB4DB", "84A59D", "F6BD60" }[i]));
            Text(row.transform, "Name", names[i], 42, Ink, 186, 0, 420, 96);
            // Falls by 1350 a row, from 15,400 to 5,950 for the eighth. The invariant culture
            // keeps the comma whatever the machine's locale is.
            Text(row.transform, "Score", (15400 - i * 1350).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 42, Orange, 600, 0, 300, 96, TextAnchor.MiddleRight, true);
        }
        refs.list = scroll;
        // Both fades hang on the scroll view, not on its content, so they stay put while the rows
        // move. They are created after the rows in order to cover them.
        Fade(scroll.transform, true);
        Fade(scroll.transform, false);
    }

    /// <summary>A white fade over the top or bottom edge of a scroll view, so rows melt into the card.</summary>
    private static void Fade(Transform scroll, bool top)
    {
        const int h = 64;
        var tex = new Texture2D(2, h) { name = "Fade" };
        for (int y = 0; y < h; y++)
        {
            // Opaque at row 0, clear at the last row. Squaring makes it drop faster near the edge:
            // halfway, 0.5 becomes 0.25.
            float a = 1f - y / (float)(h - 1);
            for (int x = 0; x < 2; x++) tex.SetPixel(x, y, new Color(1, 1, 1, a * a));
        }
        tex.Apply();
        var rt = UIFactory.CreateRect(scroll, top ? "Fade Top" : "Fade Bottom");
        // Both anchors lie on the same edge but span the full width, so a sizeDelta of 0, 36 means
        // as wide as the view and 36 high. The pivot on that edge keeps the strip inside.
        rt.anchorMin = new Vector2(0, top ? 1 : 0);
        rt.anchorMax = new Vector2(1, top ? 1 : 0);
        rt.pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.sizeDelta = new Vector2(0, 36);
        rt.anchoredPosition = Vector2.Zero;
        var img = rt.gameObject.AddComponent<RawImage>();
        img.texture = tex;
        // The opaque row is at the bottom of the texture. The top fade reads it upside down
        // through a negative height, starting at 1, so one way of painting serves both edges.
        img.uvRect = top ? new Rect(0, 1, 1, -1) : new Rect(0, 0, 1, 1);
        // Lets drags and presses that start on the fade reach the list.
        img.raycastTarget = false;
    }

    private static void BottomButtons(Transform root)
    {
        // A chunky button: a darker lip below the face, a soft shadow under both.
        var shadow = Place(root, "Play Shadow", 176, 1686, 728, 190).gameObject.AddComponent<Image>();
        shadow.sprite = UISprites.SoftShadow(64, 36);
        shadow.type = Image.Type.Sliced;
        shadow.color = new Color(0.4f, 0.15f, 0.05f, 0.3f);
        shadow.raycastTarget = false;
        var lip = Place(root, "Play Lip", 210, 1714, 660, 128).gameObject.AddComponent<Image>();
        lip.sprite = UISprites.RoundedRect(60);
        lip.type = Image.Type.Sliced;
        lip.color = GreenLip;
        lip.raycastTarget = false;
        // The face has the same size as the lip but sits 16 higher (1698 against 1714), so 16
        // units of the lip show below it. It is created after the lip and the shadow in order to
        // cover them.
        var play = UIFactory.CreateButton(root, "Play", "PLAY", Green, Color.white, 70, 60);
        Fit(play.GetComponent<RectTransform>()!, 210, 1698, 660, 128);
        // The label is made inside CreateButton, so it has to be looked up before the effect can
        // be added.
        var label = play.GetComponentInChildren<Label>()!;
        var o = label.gameObject.AddComponent<Shadow>();
        o.effectColor = new Color(0.1f, 0.45f, 0.2f, 0.6f);
        o.effectDistance = new Vector2(0, -5);
        var shine = UIFactory.CreateImage(play.transform, "Shine", new Color(1, 1, 1, 0.22f), UISprites.RoundedRect(40));
        shine.rectTransform.Stretch(22, 64, 22, 12);
        shine.raycastTarget = false;
        // The shine was added after the label and would tint it; moving it to the front of the
        // child list draws it below the text.
        shine.transform.SetSiblingIndex(0);
    }
}
