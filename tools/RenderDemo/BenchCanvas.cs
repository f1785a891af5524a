/*
 * Builds two code-made interfaces, a full one for measuring and a compact one for a showcase, and
 * keeps them moving. Both builders create a canvas, attach a BenchCanvasMotion to it and store in
 * its fields the widgets that should move; its Update then changes whichever of them were set.
 * Layout goes through the small helpers at the end of BenchCanvas, which take x and y from the
 * parent's top left corner with y growing downwards. Siblings are created from back to front, so
 * moving a creation call can change what covers what.
 */
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>
/// A full interface over the bench field, built the way the game's screens are: a top bar with a counting cash
/// pill and an outlined title, a card of Latin and Cyrillic lines with a progress bar, a scrolling list on the
/// left, a grid of shop items along the bottom and a chunky play button. Parts of it change every frame (the
/// counter, the bar, the list's scroll) as a playing screen's do.
/// </summary>
internal static class BenchCanvas
{
    private static readonly Color Ink = Hex("3D2C4E");
    private static readonly Color SoftInk = Hex("8A7A99");
    private static readonly Color Orange = Hex("FF8A3D");
    private static readonly Color Green = Hex("41C96B");
    private static readonly Color GreenLip = Hex("2A9E50");
    private static readonly Color Pink = Hex("FF6B8B");
    private static readonly Color Shade = new(0.45f, 0.2f, 0.1f, 0.22f);

    /// <summary>
    /// Callers pass six hex digits without a leading '#'.
    /// </summary>
    private static Color Hex(string hex)
    {
        Color.TryParseHtml(hex, out var c);
        return c;
    }

    /// <summary>Builds the canvas; returns the number of graphics on it.</summary>
    public static int Build()
    {
        var canvas = UIFactory.CreateCanvas("Bench Canvas");
        var root = canvas.transform;
        // Attached before its targets exist; the fields are filled in below as each widget is
        // made.
        var live = canvas.gameObject.AddComponent<BenchCanvasMotion>();

        // A backdrop picture: a soft sky-tinted fade over the top of the field.
        const int h = 128;
        // The colour varies only by row, so four columns are enough and the RawImage stretches
        // them over the full width.
        var tex = new Texture2D(4, h) { name = "Bench Backdrop" };
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row reach exactly 1. Squaring a below keeps the
            // fade faint for longer: row 0 has alpha 0, row 64 about 0.14 and row 127 the full
            // 0.55.
            float a = y / (float)(h - 1);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.Lerp(Hex("FFAE8C"), Hex("FFE2B6"), a).WithAlpha(0.55f * a * a));
        }
        tex.Apply();
        var backdrop = Place(root, "Backdrop", 0, 0, 1080, 520).gameObject.AddComponent<RawImage>();
        backdrop.texture = tex;
        backdrop.raycastTarget = false;

        // Top bar.
        var pill = Card(root, "Cash", 40, 40, 320, 104, 52);
        Disc(pill, "Coin Rim", 14, 12, 80, Hex("F2A91E"));
        // The coin is 16 smaller than its rim and sits 8 in from the left but only 6 from the top,
        // leaving 10 below, so the rim looks thicker at the bottom.
        Disc(pill, "Coin", 22, 18, 64, Hex("FFD54A"));
        live.cash = Text(pill, "Amount", "12,450", 50, Ink, 108, 0, 200, 104, TextAnchor.MiddleLeft, true);
        var title = Text(root, "Level", "LEVEL 12", 66, Color.white, 360, 36, 360, 112, TextAnchor.MiddleCenter, true);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = Hex("E8683A");
        outline.effectDistance = new Vector2(5, 5);
        var drop = title.gameObject.AddComponent<Shadow>();
        drop.effectColor = new Color(0.6f, 0.25f, 0.1f, 0.35f);
        drop.effectDistance = new Vector2(0, -9);
        var settings = UIFactory.CreateButton(root, "Settings", "≡", Color.white, Ink, 64, 52);
        // CreateButton is given no position, so Fit supplies it. The right edge falls at 924 + 116
        // = 1040, in line with the cards, which span 40 to 1040.
        Fit(settings.GetComponent<RectTransform>()!, 924, 40, 116, 104);

        // Languages and progress.
        var card = Card(root, "Today", 40, 180, 1000, 300, 48);
        Text(card, "Heading", "Today's kitchen", 54, Ink, 40, 20, 620, 70, TextAnchor.MiddleLeft, true);
        Text(card, "Latin", "Fresh pancakes are ready!", 40, Ink, 40, 92, 920, 56);
        Text(card, "Cyrillic", "Свежие блины уже готовы!", 40, Ink, 40, 148, 920, 56);
        var barBack = Place(card, "Bar", 40, 220, 600, 50).gameObject.AddComponent<Image>();
        barBack.sprite = UISprites.RoundedRect(25);
        barBack.type = Image.Type.Sliced;
        barBack.color = Hex("F3E4F7");
        live.bar = UIFactory.CreateImage(barBack.transform, "Fill", Pink, UISprites.RoundedRect(25));
        // The insets are 6 on each side except the right, where 300 leaves 600 - 6 - 300 = 294,
        // half of the full fill. This and the label's 35% are only starting values; the first
        // Update replaces both.
        live.bar.rectTransform.Stretch(6, 6, 300, 6);
        live.barLabel = Text(card, "BarLabel", "Цель дня 35%", 34, SoftInk, 660, 220, 300, 50, TextAnchor.MiddleRight);

        // A scrolling list down the left side.
        var board = Card(root, "Board", 40, 520, 380, 760, 40);
        // Twelve rows of 96 with eleven gaps of 10 need 1262, while the inset board leaves 760 -
        // 32 = 728, so the list overflows and has something to scroll.
        var scroll = UIFactory.CreateScrollView(board, "List", spacing: 10);
        scroll.GetComponent<RectTransform>()!.Stretch(16, 16, 16, 16);
        string[] names = ["Anna", "Борис", "Chen", "Даша", "Emil", "Фатима", "Goro", "Hana", "Иван", "Jonas", "Ксения", "Lena"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = UIFactory.CreateImage(scroll.content!.transform, "Row " + i, i == 2 ? Hex("FFEBD9") : Hex("F7F2FA"), UISprites.RoundedRect(26));
            // The positions inside a row assume this height: the 60 high avatar at y 18 is centred
            // in 96.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 96;
            Text(row.transform, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 30, SoftInk, 4, 0, 60, 96, TextAnchor.MiddleCenter, true);
            // Six colours serve twelve rows, so row 6 starts again with the colour of row 0; a
            // longer name list needs no new colours.
            Disc(row.transform, "Avatar", 66, 18, 60, Hex(new[] { "FFB703", "8ECAE6", "FB8500", "90BE6D", "F28482", "CDB4DB" }[i % 6]));
            Text(row.transform, "Name", names[i], 36, Ink, 138, 0, 200, 50);
            // Scores fall from 15,400 in the first row to 2,750 in the twelfth. The formula would
            // go below zero from index 14 on.
            Text(row.transform, "Score", (15400 - i * 1150).ToString("N0", CultureInfo.InvariantCulture), 30, Orange, 138, 46, 200, 44, TextAnchor.MiddleLeft, true);
        }
        live.list = scroll;

        // A grid of shop items along the bottom.
        var shop = Card(root, "Shop", 40, 1310, 1000, 400, 48);
        var gridRt = Place(shop, "Grid", 20, 20, 960, 360);
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns take 4 * 224 + 3 * 16 = 944 of the 960 available and two rows take 2 * 170
        // + 16 = 356 of 360. The eight colours therefore fill the grid exactly, and a ninth item
        // would need a third row that does not fit.
        grid.cellSize = new Vector2(224, 170);
        grid.spacing = new Vector2(16, 16);
        grid.childAlignment = TextAnchor.UpperCenter;
        string[] colors = ["FF8A3D", "5BC0EB", "9B5DE5", "F15BB5", "00BB9F", "FEE440", "FF6B6B", "4D96FF"];
        for (int i = 0; i < colors.Length; i++)
        {
            // Indexes 2 and 5 come out as owned and show the bought text instead of a price. The
            // others follow 120 + 90 * i, from $ 120 to $ 750.
            bool owned = i % 3 == 2;
            var cell = UIFactory.CreateImage(gridRt, "Item", Hex("FFF3E6"), UISprites.RoundedRect(32));
            cell.gameObject.AddComponent<Button>().targetGraphic = cell;
            var icon = UIFactory.CreateImage(cell.transform, "Icon", Hex(colors[i]), UISprites.RoundedRect(30));
            Fit(icon.rectTransform, 70, 14, 84, 84);
            var gloss = UIFactory.CreateImage(icon.transform, "Gloss", new Color(1, 1, 1, 0.35f), UISprites.Circle(64));
            Fit(gloss.rectTransform, 12, 10, 32, 24);
            var tag = UIFactory.CreateImage(cell.transform, "Price", owned ? Hex("C9EFD6") : Color.white, UISprites.RoundedRect(22));
            Fit(tag.rectTransform, 22, 112, 180, 44);
            Text(tag.transform, "Text", owned ? "КУПЛЕНО" : "$ " + (120 + i * 90).ToString(CultureInfo.InvariantCulture), 28, owned ? GreenLip : Ink,
                0, 0, 180, 44, TextAnchor.MiddleCenter, true);
        }

        // The play button: a darker lip under the face, a soft shadow under both.
        var shadow = Place(root, "Play Shadow", 176, 1712, 728, 190).gameObject.AddComponent<Image>();
        shadow.sprite = UISprites.SoftShadow(64, 36);
        shadow.type = Image.Type.Sliced;
        shadow.color = new Color(0.4f, 0.15f, 0.05f, 0.3f);
        shadow.raycastTarget = false;
        // Same size as the face but 16 lower (1756 against 1740), so just a 16 high strip shows
        // beneath it. It must be created before the button to stay behind it.
        var lip = Place(root, "Play Lip", 210, 1756, 660, 128).gameObject.AddComponent<Image>();
        lip.sprite = UISprites.RoundedRect(60);
        lip.type = Image.Type.Sliced;
        lip.color = GreenLip;
        lip.raycastTarget = false;
        var play = UIFactory.CreateButton(root, "Play", "ИГРАТЬ", Green, Color.white, 70, 60);
        Fit(play.GetComponent<RectTransform>()!, 210, 1740, 660, 128);
        play.GetComponentInChildren<Label>()!.gameObject.AddComponent<Shadow>().effectColor = new Color(0.1f, 0.45f, 0.2f, 0.6f);

        return canvas.GetComponentsInChildren<Graphic>().Length;
    }

    /// <summary>
    /// A compact interface for the showcase scene, kept clear of the table: a title card in Latin and Cyrillic at
    /// the top left and, along the bottom, a card with a scrolling list, a grid of swatches and two buttons.
    /// </summary>
    public static void BuildCompact()
    {
        var canvas = UIFactory.CreateCanvas("Showcase Canvas");
        var root = canvas.transform;
        // Only the list is handed over on this canvas; cash, bar and barLabel stay null and Update
        // skips them.
        var live = canvas.gameObject.AddComponent<BenchCanvasMotion>();

        var title = Card(root, "Title", 40, 40, 700, 170, 44);
        Text(title, "Heading", "Kitchen showcase", 50, Ink, 36, 18, 580, 70, TextAnchor.MiddleLeft, true);
        Text(title, "Subtitle", "Кухонная витрина: всё на столе", 34, SoftInk, 36, 92, 640, 56);

        var panel = Card(root, "Panel", 40, 1600, 1000, 290, 44);
        var listBox = Place(panel, "List Box", 18, 18, 400, 254);
        // Eight rows of 76 with seven gaps of 8 need 664 against a box height of 254, so this list
        // scrolls too.
        var scroll = UIFactory.CreateScrollView(listBox, "List", spacing: 8);
        scroll.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
        string[] dishes = ["Pancakes", "Борщ", "Sushi", "Пельмени", "Tacos", "Блины", "Curry", "Сырники"];
        for (int i = 0; i < dishes.Length; i++)
        {
            var row = UIFactory.CreateImage(scroll.content!.transform, "Row " + i, i % 2 == 0 ? Hex("FFEBD9") : Hex("F7F2FA"), UISprites.RoundedRect(22));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 76;
            Disc(row.transform, "Dot", 16, 14, 48, Hex(new[] { "FFB703", "8ECAE6", "FB8500", "90BE6D", "F28482", "CDB4DB" }[i % 6]));
            Text(row.transform, "Name", dishes[i], 34, Ink, 80, 0, 300, 76);
        }
        live.list = scroll;

        var gridRt = Place(panel, "Grid", 440, 18, 300, 254);
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 88 + 2 * 12 = 288 of 300 and two rows take 2 * 115 + 14 = 244 of
        // 254, which is just room for the six swatches.
        grid.cellSize = new Vector2(88, 115);
        grid.spacing = new Vector2(12, 14);
        string[] colors = ["FF8A3D", "5BC0EB", "9B5DE5", "F15BB5", "00BB9F", "FEE440"];
        foreach (var hex in colors)
        {
            var cell = UIFactory.CreateImage(gridRt, "Swatch", Hex("FFF3E6"), UISprites.RoundedRect(24));
            cell.gameObject.AddComponent<Button>().targetGraphic = cell;
            var icon = UIFactory.CreateImage(cell.transform, "Icon", Hex(hex), UISprites.Circle(64));
            Fit(icon.rectTransform, 14, 22, 60, 60);
        }

        var buy = UIFactory.CreateButton(panel, "Buy", "Buy", Orange, Color.white, 40, 36);
        Fit(buy.GetComponent<RectTransform>()!, 764, 30, 212, 100);
        var play = UIFactory.CreateButton(panel, "Play", "Играть", Green, Color.white, 40, 36);
        Fit(play.GetComponent<RectTransform>()!, 764, 156, 212, 100);
    }

    /// <summary>
    /// Creates a new rectangle from top-left coordinates. The y is negated because anchored
    /// positions grow upwards from the anchor at the parent's top edge.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
        => UIFactory.CreateRect(parent, name, new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>
    /// Gives a rectangle that a UIFactory method already made the same coordinates as Place.
    /// Anchors and pivot all go to the top left first, so that sizeDelta is the plain size and the
    /// position refers to the rectangle's own top left corner.
    /// </summary>
    private static void Fit(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
    }

    /// <summary>
    /// Returns the card's rectangle, the parent for its content. The shadow is a separate sibling
    /// made first, so it lies behind the card, and moving or hiding the returned rectangle leaves
    /// the shadow where it was.
    /// </summary>
    private static RectTransform Card(Transform parent, string name, float x, float y, float w, float h, int radius)
    {
        // The shadow sticks out 34 at the left and right, 22 above and 46 below, which makes it
        // look cast downwards. The cash card at 40, 40 sized 320 by 104 gets a shadow at 6, 18
        // sized 388 by 172.
        var shadow = Place(parent, name + " Shadow", x - 34, y - 22, w + 68, h + 68).gameObject.AddComponent<Image>();
        shadow.sprite = UISprites.SoftShadow(radius, 40);
        shadow.type = Image.Type.Sliced;
        shadow.color = Shade;
        shadow.raycastTarget = false;
        var card = Place(parent, name, x, y, w, h);
        var img = card.gameObject.AddComponent<Image>();
        img.sprite = UISprites.RoundedRect(radius);
        img.type = Image.Type.Sliced;
        img.color = Color.white.WithAlpha(0.94f);
        return card;
    }

    private static Label Text(Transform parent, string name, string text, int size, Color color, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, color, align);
        Fit(label.rectTransform, x, y, w, h);
        // Without bold the style that CreateLabel chose is left alone.
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>
    /// The same 128 circle sprite is used for each diameter and scaled to d, so a new size needs no
    /// new sprite.
    /// </summary>
    private static void Disc(Transform parent, string name, float x, float y, float d, Color color)
    {
        var img = Place(parent, name, x, y, d, d).gameObject.AddComponent<Image>();
        img.sprite = UISprites.Circle(128);
        img.color = color;
        img.raycastTarget = false;
    }
}

/// <summary>What changes on the bench canvas each frame: the counter, the progress bar and the list's scroll.</summary>
internal sealed class BenchCanvasMotion : Behaviour
{
    public Label? cash, barLabel;
    public Image? bar;
    public ScrollRect? list;
    private float t;
    /// <summary>
    /// No amount can equal -1, so the first Update always writes the counter.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        t += Time.deltaTime;
        // Rises by 37 a second: after 1 s it is 12487. Above 37 frames a second some frames find
        // the number unchanged and leave the label's text alone.
        int amount = 12450 + (int)(t * 37f);
        if (amount != shown && cash != null)
        {
            shown = amount;
            cash.text = amount.ToString("N0", CultureInfo.InvariantCulture);
        }
        // Runs from 0 to 1 in 5 seconds and back in another 5.
        float p = Mathf.PingPong(t * 0.2f, 1f);
        // 588 is the bar's width of 600 less the 6 inset on both sides, and the right inset takes
        // the unfilled share. At p = 0.25 it is 6 + 441 = 447, leaving a fill 147 wide; at p = 1
        // it is 6 and the bar is full. A change to the bar's width in Build has to be repeated
        // here.
        if (bar != null) bar.rectTransform.Stretch(6, 6, 6 + 588 * (1f - p), 6);
        if (barLabel != null) barLabel.text = "Цель дня " + ((int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // Position 1 is the top of the list, so it starts there, reaches the bottom after about
        // 6.7 seconds and returns at the same pace.
        if (list != null) list.verticalNormalizedPosition = 1f - Mathf.PingPong(t * 0.15f, 1f);
    }
}
