/*
 * Builds the shop screen and its cell templates in code, as trees of rects, images and labels.
 * Build adds the ShopView, then passes it through TopBar, ResultGroup, HomeGroup, ShopButton and
 * ShopPanel, which create their widgets, store them in the view's fields and hook the buttons to
 * its methods. The small helpers at the top make the recurring pieces. Creation order matters
 * throughout, because later siblings are drawn over earlier ones and take presses first. The
 * public cell builders stand apart: they fill a bare object, while ShopPanel obtains its cell
 * templates through Resources.Load.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The shop screen's template "UI/Views/ShopView" and its cells: the top bar with the balance, the result offer
/// (title, earned cash, double-cash, get and skip), the home buttons, the shop button, and the shop panel (tabs,
/// paged grid of items, page dots and arrows, the free-cash video and the go-on button). Canvas units follow the
/// 1080 x 1920 reference; everything is anchored to its edge so taller screens only add room in the middle.
/// </summary>
internal static class ShopViewBuilder
{
    /// <summary>
    /// Shared palette. A colour with a Lip partner is used as a pair: the plain one for a button's
    /// face, the Lip one for the darker edge below it and for the outline of text on that face.
    /// </summary>
    public static readonly Color Ink = Materials.Hex("3D2C4E");
    public static readonly Color SoftInk = Materials.Hex("8A7A99");
    public static readonly Color Cream = Materials.Hex("FFF6EA");
    public static readonly Color Orange = Materials.Hex("FF8A3D");
    public static readonly Color OrangeLip = Materials.Hex("D9652A");
    public static readonly Color Green = Materials.Hex("41C96B");
    public static readonly Color GreenLip = Materials.Hex("2A9E50");
    public static readonly Color Blue = Materials.Hex("4DA3FF");
    public static readonly Color BlueLip = Materials.Hex("2F7FD6");
    public static readonly Color Purple = Materials.Hex("9B6BFF");
    public static readonly Color PurpleLip = Materials.Hex("7448D9");
    public static readonly Color Pink = Materials.Hex("FF6B8B");
    public static readonly Color ShadowTint = new(0.45f, 0.2f, 0.1f, 0.22f);

    /// <summary>Shop panel: the sheet's height and where its parts sit from its top edge.</summary>
    public const float SheetHeight = 1040f;
    /// <summary>
    /// Distance from the sheet's top edge down to the grid. The tabs above end at 36 + 128 = 164,
    /// which leaves a gap of 26; the arrows, dots and footer are all worked out from this value and
    /// move with it.
    /// </summary>
    public const float GridTop = 190f;
    /// <summary>
    /// Size of one grid cell, shared by the grid layout, the item button and the empty cell. Two
    /// rows take 2 * 262 + 24 = 548 units, and the arrows, dots and footer are placed from that
    /// height.
    /// </summary>
    public static readonly Vector2 Cell = new(220f, 262f);
    public static readonly Vector2 CellSpacing = new(24f, 24f);

    /// <summary>
    /// Runs parallel to CategoryTexts: the same index gives a tab's key, its text id, its button
    /// and the index its press selects. Add or reorder entries in both arrays together.
    /// </summary>
    private static readonly string[] Categories = ["skin", "pet", "item"];
    private static readonly string[] CategoryTexts = ["UI_SKIN", "UI_PET", "UI_ITEM"];

    // ---- small builders ----

    private static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        // The rect is made with the factory's own pivot, which stays in force when the caller
        // passes none.
        var rt = UIFactory.CreateRect(parent, name, anchor, pos, size);
        if (pivot is { } p)
        {
            rt.pivot = p;
            // Written again after the pivot changes, so pos says where the new pivot point lies
            // relative to the anchor.
            rt.anchoredPosition = pos;
        }
        return rt;
    }

    /// <summary>
    /// Makes a new child for the picture, whereas ImgAt puts one on a rect that already exists.
    /// Raycasts are off unless asked for, so decoration does not swallow presses meant for a button
    /// or for the drag area.
    /// </summary>
    private static Image Img(Transform parent, string name, Color color, Sprite? sprite, bool raycast = false)
    {
        var img = UIFactory.CreateImage(parent, name, color, sprite);
        img.raycastTarget = raycast;
        return img;
    }

    private static Image ImgAt(RectTransform rt, Color color, Sprite? sprite, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // A sprite with a border is sliced so its corners keep their shape at any size; one
        // without a border, or no sprite at all, is drawn simply stretched.
        img.type = sprite != null && sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Adds a soft shadow as a sibling of target. It copies the target's anchors, pivot, size and
    /// position once, so call it after the target has been placed; later moves of the target are
    /// not followed.
    /// </summary>
    private static void Shadow(RectTransform target, int radius, float grow = 30f, float drop = 14f, float alpha = 1f)
    {
        var go = new GameObject(target.gameObject.name + " Shadow");
        go.transform.SetParent(target.transform.parent, false);
        // Taking the target's own index pushes the target one place up, so the shadow is drawn
        // just behind it.
        go.transform.SetSiblingIndex(target.transform.GetSiblingIndex());
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = target.anchorMin;
        rt.anchorMax = target.anchorMax;
        rt.pivot = target.pivot;
        rt.sizeDelta = target.sizeDelta + new Vector2(grow * 2f, grow * 2f);
        // Extra size spreads out from the pivot, so an off-centre pivot needs a shift to keep the
        // margin even. With pivot Y = 0 and grow = 30 the shift is -0.5 * 60 = -30; with a centred
        // pivot it is zero. For the Offer card only the drop counts: 640 - 14 = 626.
        rt.anchoredPosition = target.anchoredPosition + new Vector2((target.pivot.X - 0.5f) * grow * 2f, (target.pivot.Y - 0.5f) * grow * 2f - drop);
        var img = ImgAt(rt, ShadowTint.WithAlpha(ShadowTint.a * alpha), UISprites.SoftShadow(radius, (int)grow));
        img.type = Image.Type.Sliced;
    }

    /// <summary>
    /// Plain label for numbers and fixed text. It may run past its rect sideways instead of
    /// wrapping, so a long amount stays on one line.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, color, align);
        if (bold) label.fontStyle = FontStyle.Bold;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>
    /// Label for translated text. The id is shown as the text at first, and the localization
    /// component is given the same id and the label it has to update.
    /// </summary>
    private static Label Localized(Transform parent, string name, string id, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Text(parent, name, id, size, color, align);
        // Translations differ in length, so unlike Text this wraps and shrinks to fit its rect.
        // The font may drop to half the asked size but not under 12: 74 can go down to 37, 36 down
        // to 18. Callers that want a single line override these settings afterwards.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(12, size / 2);
        label.resizeTextMaxSize = size;
        var loc = label.gameObject.AddComponent<AutoLoadLocalizationUGUI>();
        loc.String_ID = id;
        loc.UpdateText = label;
        loc.isUpperCase = true;
        return ViewKit.LanguageFont(label);
    }

    private static Image Icon(Transform parent, string name, string picture, Color color, Vector2 anchor, Vector2 pos, float size)
    {
        var rt = At(parent, name, anchor, pos, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return ImgAt(rt, color, UiIcons.Sprite(picture));
    }

    /// <summary>
    /// Gives the label an outline and, under it, a fainter copy twice as far down, which matches
    /// the lips of the buttons: a width of 3 puts that copy 6 units lower.
    /// </summary>
    private static void Outlined(Label label, Color outline, float width = 4f)
    {
        var o = label.gameObject.AddComponent<Outline>();
        o.effectColor = outline;
        o.effectDistance = new Vector2(width, width);
        // The type argument is the engine's Shadow component, not the method of that name in this
        // class.
        var s = label.gameObject.AddComponent<Shadow>();
        s.effectColor = outline.WithAlpha(0.6f);
        s.effectDistance = new Vector2(0, -width * 2f);
    }

    /// <summary>A chunky button: a darker lip under the face, a soft shadow, a shine on top.</summary>
    private static Button Chunky(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color face, Color lip, int radius = 60)
    {
        // The root carries the Button but no picture of its own. Shadow, lip and face are added in
        // that order so each covers the one before.
        var root = At(parent, name, anchor, pos, size, new Vector2(0.5f, 0.5f));
        var shadow = Img(root.transform, "Shadow", new Color(0.4f, 0.15f, 0.05f, 0.28f), UISprites.SoftShadow(radius, 30));
        // Stretch takes insets in the order left, bottom, right, top, and negative values reach
        // outside the parent. Here the shadow sticks out 44 below but only 18 above, so it seems
        // to fall downwards.
        shadow.rectTransform.Stretch(-30, -44, -30, -18);
        var lipImg = Img(root.transform, "Lip", lip, UISprites.RoundedRect(radius));
        lipImg.rectTransform.Stretch(0, -14, 0, 0);
        // The face alone receives presses, which reach the Button on the parent. Callers find it
        // again through targetGraphic and hang their icons and text on it.
        var faceImg = Img(root.transform, "Face", face, UISprites.RoundedRect(radius), raycast: true);
        var shine = Img(faceImg.transform, "Shine", new Color(1, 1, 1, 0.22f), UISprites.RoundedRect(Math.Max(8, radius - 20)));
        // The bottom inset is half the height, so the shine stays in the upper half: on a 170 high
        // button it fills the band from 85 up to 160.
        shine.rectTransform.Stretch(18, size.Y * 0.5f, 18, 10);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImg;
        return button;
    }

    /// <summary>A round white button with a picture.</summary>
    private static Button Round(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, string picture, Color iconColor, Color? face = null)
    {
        var root = At(parent, name, anchor, pos, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var shadow = Img(root.transform, "Shadow", ShadowTint, UISprites.SoftShadow((int)(size / 2), 24));
        shadow.rectTransform.Stretch(-24, -34, -24, -14);
        // Face and, inside it, Icon are looked up by these names when ShopPanel turns the picture
        // of its Close button; renaming either breaks that lookup.
        var bg = Img(root.transform, "Face", face ?? Color.white, UISprites.Circle(128), raycast: true);
        var icon = Icon(bg.transform, "Icon", picture, iconColor, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.56f);
        icon.raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        return button;
    }

    // ---- the screen ----

    public static void Build(GameObject go)
    {
        // Needs an object without a RectTransform yet. The rect comes first, as the children made
        // below are laid out against it.
        var rootRt = go.AddComponent<RectTransform>();
        rootRt.Stretch();
        var view = go.AddComponent<ShopView>();
        view.isFullscreen = true;

        // A clear surface under everything: presses and drags on it turn the showcase.
        var drag = Img(go.transform, "Drag Area", Color.clear, null, raycast: true);
        // The drag surface is the first child, so whatever comes later lies above it and gets
        // presses first. It stays outside Content and thus keeps the full screen when
        // BannerReserve acts on Content.
        view.dragArea = drag.gameObject.AddComponent<EventTrigger>();

        var content = UIFactory.CreateRect(go.transform, "Content");
        view.root = content.gameObject;
        content.gameObject.AddComponent<BannerReserve>();

        TopBar(content, view);
        // Result, home and shop button share this parent so the view can show or hide them
        // together, while the top bar and the shop panel stay outside it.
        var main = UIFactory.CreateRect(content.transform, "Main");
        view.mainGroup = main.gameObject;
        ResultGroup(main, view);
        HomeGroup(main, view);
        ShopButton(main, view);
        // Built last so the sheet is drawn over the main group and the top bar.
        ShopPanel(content, view);
        view.gameParameters = null;
    }

    private static void TopBar(RectTransform content, ShopView view)
    {
        var bar = At(content.transform, "Top Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 220), new Vector2(0.5f, 1f));
        // The anchors are spread across the whole top edge after creation. With spread anchors
        // sizeDelta is added to the anchored width, so 0 now means the full width; size and
        // position are set again because their meaning changed.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sizeDelta = new Vector2(0, 220);
        bar.anchoredPosition = Vector2.Zero;

        var back = Round(bar.transform, "Back", new Vector2(0, 1), new Vector2(108, -112), 124, "home", Ink);
        back.onClick.AddListener(view.Close);
        view.backButton = back.gameObject;

        var settings = Round(bar.transform, "Settings", new Vector2(1, 1), new Vector2(-108, -112), 124, "gear", Ink);
        settings.onClick.AddListener(view.OnSettingPressed);
        view.SettingBtn = settings;

        // The pivot is on the right edge, so the slot ends 190 from the side. The settings button,
        // centred at 108 and 124 wide, begins at 170, which leaves 20 between them. Cash Slot Shop
        // in ShopPanel has the same size, so the pill fits both.
        var top = At(bar.transform, "Cash Slot Top", new Vector2(1, 1), new Vector2(-190, -112), new Vector2(340, 112), new Vector2(1f, 0.5f));
        view.cashPanelTop = top.transform;
        view.cashPanel = CashPill(top, view);
    }

    /// <summary>The balance: a white pill with a coin and the amount, stretched over its slot.</summary>
    private static RectTransform CashPill(RectTransform slot, ShopView view)
    {
        var pill = UIFactory.CreateRect(slot.transform, "Cash Panel");
        var shadow = Img(pill.transform, "Shadow", ShadowTint, UISprites.SoftShadow(56, 24));
        shadow.rectTransform.Stretch(-24, -34, -24, -14);
        Img(pill.transform, "Face", Color.white, UISprites.RoundedRect(56));
        var coin = At(pill.transform, "Coin", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        ImgAt(coin, Color.white, UiIcons.Sprite("coin"));
        // The coin in the balance is where the flying coins are aimed.
        view.floatingCashIconTarget = coin;
        var amount = Text(pill.transform, "Amount", "0", 54, Ink, TextAnchor.MiddleRight);
        amount.rectTransform.Stretch(110, 0, 30, 0);
        view.cashAmountText = amount;
        return pill;
    }

    /// <summary>
    /// Lays out the screen shown after a level. The ribbon hangs from the top edge, while the card
    /// and the buttons are measured from the bottom edge, so a taller screen widens only the space
    /// between them.
    /// </summary>
    private static void ResultGroup(RectTransform main, ShopView view)
    {
        var group = UIFactory.CreateRect(main.transform, "Result");
        view.resultGroup = group.gameObject;

        // The title ribbon.
        var ribbon = At(group.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -315), new Vector2(900, 170), new Vector2(0.5f, 0.5f));
        var pop = ribbon.gameObject.AddComponent<UiMotion>();
        pop.kind = UiMotion.Kind.Pop;
        pop.duration = 0.45f;
        pop.delay = 0.15f;
        // The tails come before the band and are partly hidden by it. A tail reaches from 305 to
        // 495 off centre and the band ends at 390, so about 105 units show on each side.
        foreach (float s in new[] { -1f, 1f })
        {
            var tail = At(ribbon.transform, s < 0 ? "Tail L" : "Tail R", new Vector2(0.5f, 0.5f), new Vector2(s * 400, -26), new Vector2(190, 120), new Vector2(0.5f, 0.5f));
            ImgAt(tail, OrangeLip, UISprites.RoundedRect(26));
        }
        var band = Img(ribbon.transform, "Band", Orange, UISprites.RoundedRect(44));
        band.rectTransform.Stretch(60, 10, 60, 10);
        var shine = Img(band.transform, "Shine", new Color(1, 1, 1, 0.2f), UISprites.RoundedRect(30));
        shine.rectTransform.Stretch(22, 80, 22, 12);
        var title = Localized(band.transform, "Text", "UI_LEVEL_COMPLETE", 74, Color.white);
        title.rectTransform.Stretch(30, 10, 30, 8);
        Outlined(title, OrangeLip, 3f);
        // Position and size of the four stars around the ribbon. The size also sets the pulse
        // period, 1.9 for the star of 70 and 1.64 for that of 44, so they do not beat in step.
        foreach (var (x, y, size) in new[] { (-470f, 80f, 70f), (480f, 76f, 60f), (-400f, -96f, 44f), (420f, -92f, 46f) })
        {
            var star = Icon(ribbon.transform, "Star", "star", Materials.Hex("FFD23F"), new Vector2(0.5f, 0.5f), new Vector2(x, y), size);
            var spin = star.gameObject.AddComponent<UiMotion>();
            spin.kind = UiMotion.Kind.Pulse;
            spin.duration = 1.2f + size / 100f;
            spin.amount = 0.2f;
        }

        // The offer: the earned cash with its coin (where the flights start), and the character preview.
        var card = At(group.transform, "Offer", new Vector2(0.5f, 0f), new Vector2(0, 640), new Vector2(780, 250), new Vector2(0.5f, 0.5f));
        // Called before the card gets its own picture, but after it was placed, as Shadow copies
        // the card's rect.
        Shadow(card, 50);
        ImgAt(card, Color.white, UISprites.RoundedRect(50));
        view.cashTextObject = card.gameObject;
        // The character preview: the texture shows through a round hole in a white cover, inside a ring.
        var portrait = At(card.transform, "Portrait", new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        // The order preview, cover, ring matters: the cover hides the corners of the square
        // texture and the ring hides the rim of the hole. The cover is white to blend into the
        // card, so recolouring the card means recolouring the cover.
        var preview = UIFactory.CreateRect(portrait.transform, "Preview");
        var raw = preview.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        raw.color = Color.white;
        view.characterPreview = raw;
        var cover = Img(portrait.transform, "Cover", Color.white, SpriteOf(PaintHole()));
        // Two units larger on each side, so no edge of the texture peeps out. At 204 wide the hole
        // has a radius of about 94, just inside the ring's outer radius of 96.
        cover.rectTransform.Stretch(-2, -2, -2, -2);
        var ring = Img(portrait.transform, "Ring", Materials.Hex("FFC98F"), UISprites.Circle(128, 9));
        ring.rectTransform.Stretch(4, 4, 4, 4);
        var coinSlot = At(card.transform, "Coin", new Vector2(0, 0.5f), new Vector2(340, 0), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        ImgAt(coinSlot, Color.white, UiIcons.Sprite("coin"));
        var earned = Text(card.transform, "Earned", "100", 108, Ink, TextAnchor.MiddleLeft);
        earned.rectTransform.Stretch(420, 30, 30, 30);
        view.cashBaseText = earned;
        // Sits on the same spot as the card's fixed coin, so a flight seems to leave from it while
        // the card still shows a coin.
        var flying = At(card.transform, "Flying Coin", new Vector2(0, 0.5f), new Vector2(340, 0), new Vector2(110, 110), new Vector2(0.5f, 0.5f));
        ImgAt(flying, Color.white, UiIcons.Sprite("coin"));
        view.floatingCashIcon = flying;

        // Double cash for a video; or take the base cash; skip appears after a while.
        var dbl = Chunky(group.transform, "Double Cash", new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(780, 170), Green, GreenLip);
        var face = dbl.targetGraphic!.transform;
        var vidBack = At(face, "Video", new Vector2(0, 0.5f), new Vector2(92, 4), new Vector2(118, 118), new Vector2(0.5f, 0.5f));
        ImgAt(vidBack, GreenLip, UISprites.Circle(128));
        Icon(vidBack.transform, "Icon", "video", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, 76);
        var getX = Text(face, "Get X", "GET x3", 62, Color.white, TextAnchor.MiddleLeft);
        // The right inset of 330 clears the bonus pill, which begins 30 + 290 = 320 from the
        // face's right edge.
        getX.rectTransform.Stretch(170, 0, 330, 0);
        Outlined(getX, GreenLip, 2f);
        // This label is made with Text and not with Localized, so the language's font has to be
        // applied here by hand.
        ViewKit.LanguageFont(getX);
        view.cashBonusMultiplierText = getX;
        var bonusPill = At(face, "Bonus", new Vector2(1, 0.5f), new Vector2(-30, 4), new Vector2(290, 116), new Vector2(1f, 0.5f));
        ImgAt(bonusPill, new Color(1, 1, 1, 0.25f), UISprites.RoundedRect(58));
        Icon(bonusPill.transform, "Coin", "coin", Color.white, new Vector2(0, 0.5f), new Vector2(60, 0), 86);
        var bonus = Text(bonusPill.transform, "Amount", "300", 62, Color.white, TextAnchor.MiddleLeft);
        bonus.rectTransform.Stretch(112, 0, 10, 0);
        Outlined(bonus, GreenLip, 2f);
        view.cashBonusText = bonus;
        var pulse = dbl.gameObject.AddComponent<UiMotion>();
        pulse.kind = UiMotion.Kind.Pulse;
        pulse.duration = 1.1f;
        pulse.amount = 0.05f;
        dbl.onClick.AddListener(view.DoubleCash);
        view.doubleCashButton = dbl;

        // Get has the same anchor and position as Double Cash and is added later, so it would
        // cover the middle of it. The two are alternatives: the view holds both buttons and is
        // meant to show one at a time.
        var get = Chunky(group.transform, "Get", new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(560, 170), Blue, BlueLip);
        var getLabel = Localized(get.targetGraphic!.transform, "Text", "UI_GET", 72, Color.white);
        getLabel.rectTransform.Stretch(30, 0, 30, 0);
        Outlined(getLabel, BlueLip, 2f);
        get.onClick.AddListener(view.Get);
        view.getCashButton = get;

        // A flat pill without lip or shine, so it has to be given its own raycast picture and
        // Button. It ends at 220 + 48 = 268, below the main buttons, which begin at 315.
        var skip = At(group.transform, "Skip", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(460, 96), new Vector2(0.5f, 0.5f));
        var skipBg = ImgAt(skip, new Color(1, 1, 1, 0.55f), UISprites.RoundedRect(48), raycast: true);
        var skipText = Localized(skip.transform, "Text", "UI_NO_THANKS", 44, SoftInk);
        skipText.rectTransform.Stretch(20, 0, 20, 0);
        var skipButton = skip.gameObject.AddComponent<Button>();
        skipButton.targetGraphic = skipBg;
        skipButton.onClick.AddListener(view.Skip);
        var skipPop = skip.gameObject.AddComponent<UiMotion>();
        skipPop.kind = UiMotion.Kind.Pop;
        skipPop.duration = 0.3f;
        view.skipButton = skipButton;

        // Another game of ours, offered on the result (hidden until a campaign fills it).
        view.crossPromoButton = ScreenTemplates.PromoTile(group.transform, new Vector2(0f, 0f), new Vector2(130, 960), 170);
    }

    /// <summary>
    /// The home state has one large button. It calls the same GoOn as the button at the foot of the
    /// shop panel, so a change to that method affects both.
    /// </summary>
    private static void HomeGroup(RectTransform main, ShopView view)
    {
        var group = UIFactory.CreateRect(main.transform, "Home");
        view.homeGroup = group.gameObject;
        var play = Chunky(group.transform, "Play", new Vector2(0.5f, 0f), new Vector2(0, 360), new Vector2(640, 190), Green, GreenLip, 70);
        var face = play.targetGraphic!.transform;
        Icon(face, "Icon", "play", Color.white, new Vector2(0, 0.5f), new Vector2(110, 4), 96);
        var label = Localized(face, "Text", "UI_PLAY", 84, Color.white);
        label.rectTransform.Stretch(170, 0, 60, 0);
        Outlined(label, GreenLip, 3f);
        var pulse = play.gameObject.AddComponent<UiMotion>();
        pulse.kind = UiMotion.Kind.Pulse;
        pulse.duration = 1.2f;
        pulse.amount = 0.04f;
        play.onClick.AddListener(view.GoOn);
        view.playButton = play;
    }

    /// <summary>
    /// Builds the round bag button by hand, since Round has no lip and no room for a word. It hangs
    /// under Main and so comes and goes with that group.
    /// </summary>
    private static void ShopButton(RectTransform main, ShopView view)
    {
        var root = At(main.transform, "Shop Button", new Vector2(1f, 0f), new Vector2(-130, 980), new Vector2(190, 190), new Vector2(0.5f, 0.5f));
        var shadow = Img(root.transform, "Shadow", ShadowTint, UISprites.SoftShadow(95, 26));
        shadow.rectTransform.Stretch(-26, -38, -26, -14);
        var lip = Img(root.transform, "Lip", PurpleLip, UISprites.Circle(128));
        lip.rectTransform.Stretch(0, -12, 0, 0);
        var face = Img(root.transform, "Face", Purple, UISprites.Circle(128), raycast: true);
        var bag = At(face.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        ImgAt(bag, Color.white, SpriteOf(PaintBag()));
        var label = Localized(face.transform, "Text", "UI_SHOP", 36, Color.white);
        // Pins the label to the lower edge of the face: full width less 30, 50 high and 26 above
        // the bottom. Localized shrinks a longer word into that strip.
        label.rectTransform.anchorMin = new Vector2(0, 0);
        label.rectTransform.anchorMax = new Vector2(1, 0);
        label.rectTransform.pivot = new Vector2(0.5f, 0);
        label.rectTransform.sizeDelta = new Vector2(-30, 50);
        label.rectTransform.anchoredPosition = new Vector2(0, 26);
        Outlined(label, PurpleLip, 2f);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(view.OpenPanel);
        view.ShopBtn = button;
        var pulse = root.gameObject.AddComponent<UiMotion>();
        pulse.kind = UiMotion.Kind.Pulse;
        pulse.duration = 1.6f;
        pulse.amount = 0.05f;

        var badgeRt = At(root.transform, "Badge", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        ImgAt(badgeRt, Pink, UISprites.Circle(128));
        var ring = Img(badgeRt.transform, "Ring", Color.white, UISprites.Circle(128, 8));
        ring.rectTransform.Stretch();
        var count = Text(badgeRt.transform, "Count", "1", 40, Color.white);
        // The badge logic sits on the button's root and not on the badge itself, so it remains
        // active when the badge object is switched off.
        var badge = root.gameObject.AddComponent<ShopButtonBadge>();
        badge.badge = badgeRt.gameObject;
        badge.count = count;
    }

    /// <summary>
    /// Wraps the whole texture with a centred pivot and no border, so ImgAt draws it unsliced.
    /// </summary>
    private static Sprite SpriteOf(Texture2D t) => new(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f)) { name = t.name };

    private static Texture2D PaintHole()
    {
        // The box has a half size of 0.52 around the middle, so it runs slightly past the unit
        // square and leaves no clear rim at the texture's edge. The circle of radius 0.46 is then
        // cut out of it.
        var hole = ShapeCanvas.Subtract(ShapeCanvas.RoundBox(new Vector2(0.5f, 0.5f), new Vector2(0.52f, 0.52f), 0f), ShapeCanvas.Circle(new Vector2(0.5f, 0.5f), 0.46f));
        return ShapeCanvas.UnitSquare(128).Fill(hole, Color.white).ToTexture("round hole");
    }

    private static Texture2D PaintBag()
    {
        static Vector2 V(float x, float y) => new(x, y);
        // Draws in unit coordinates with Y upwards. The body's top edge is at 0.4 + 0.3 = 0.7,
        // where the half ring of the handle starts. The star has the same colour as Purple, the
        // face behind the bag, and so looks like a hole; change the two together.
        return ShapeCanvas.UnitSquare(128).Fill(ShapeCanvas.Union(
                ShapeCanvas.Subtract(ShapeCanvas.RoundBox(V(0.5f, 0.4f), V(0.34f, 0.3f), 0.08f), ShapeCanvas.Circle(V(0.5f, 0.72f), 0.001f)),
                ShapeCanvas.Arc(V(0.5f, 0.7f), 0.16f, 0.07f, 0f, 180f)), Color.white)
            .Fill(ShapeCanvas.Star(V(0.5f, 0.4f), 0.13f, 0.06f, 5), Materials.Hex("9B6BFF"))
            .ToTexture("bag");
    }

    // ---- the shop panel ----

    private static void ShopPanel(RectTransform content, ShopView view)
    {
        // The sheet behind the panel, rising from the bottom edge.
        var background = At(content.transform, "Shop Panel Background", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, SheetHeight), new Vector2(0.5f, 0f));
        // Spread along the bottom edge like the top bar, so a width of 0 means as wide as the
        // content.
        background.anchorMin = new Vector2(0, 0);
        background.anchorMax = new Vector2(1, 0);
        background.sizeDelta = new Vector2(0, SheetHeight);
        var bgShadow = Img(background.transform, "Shadow", new Color(0.4f, 0.18f, 0.1f, 0.2f), UISprites.SoftShadow(70, 40));
        bgShadow.rectTransform.Stretch(-40, -80, -40, -30);
        // Takes raycasts so that presses on empty parts of the sheet stop here and do not turn the
        // showcase behind it.
        var sheet = Img(background.transform, "Sheet", Cream, UISprites.RoundedRect(70), raycast: true);
        // Runs 80 below the edge, more than the corner radius of 70, so the rounded lower corners
        // stay out of sight and only the upper ones show.
        sheet.rectTransform.Stretch(0, -80, 0, 0);
        // Background and panel are separate objects that must look like one. Both slide up from a
        // full sheet height below in 0.28 seconds; give them the same kind, duration and distance
        // or the contents drift off the sheet.
        var slideBg = background.gameObject.AddComponent<UiMotion>();
        slideBg.kind = UiMotion.Kind.SlideUp;
        slideBg.duration = 0.28f;
        slideBg.distance = SheetHeight;
        view.itemPanelBackground = background.gameObject;
        var occluder = background.gameObject.AddComponent<SheetOccluder>();
        occluder.view = view;
        // The occluder gets the sheet's rect and its exact colour; a change of the sheet's colour
        // has to be repeated here.
        occluder.sheet = sheet.rectTransform;
        occluder.color = Cream;

        var panelRt = At(content.transform, "Shop Panel", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, SheetHeight), new Vector2(0.5f, 0f));
        panelRt.anchorMin = new Vector2(0, 0);
        panelRt.anchorMax = new Vector2(1, 0);
        panelRt.sizeDelta = new Vector2(0, SheetHeight);
        var slide = panelRt.gameObject.AddComponent<UiMotion>();
        slide.kind = UiMotion.Kind.SlideUp;
        slide.duration = 0.28f;
        slide.distance = SheetHeight;
        var panel = panelRt.gameObject.AddComponent<ShopCategoryPanel>();
        panel.shopView = view;
        view.itemPanel = panel;

        // Tabs.
        var tabButtons = new List<ShopCategoryButton?>();
        var tabRow = At(panelRt.transform, "Tabs", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(960, 128), new Vector2(0.5f, 1f));
        for (int i = 0; i < Categories.Length; i++)
        {
            // Tab centres lie at 160, 480 and 800 in a row 960 wide. At 300 each that leaves 20
            // between tabs and 10 at the ends; a fourth at 1120 would fall outside the row.
            var tab = At(tabRow.transform, "Tab " + Categories[i], new Vector2(0, 0.5f), new Vector2(160 + i * 320, 0), new Vector2(300, 124), new Vector2(0.5f, 0.5f));
            var bg = ImgAt(tab, Color.white, UISprites.RoundedRect(40), raycast: true);
            var icon = At(tab.transform, "Icon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(72, 72), new Vector2(0.5f, 0.5f));
            var raw = icon.gameObject.AddComponent<RawImage>();
            raw.raycastTarget = false;
            var label = Localized(tab.transform, "Text", CategoryTexts[i], 44, SoftInk, TextAnchor.MiddleLeft);
            // One line always: best fit shrinks a long name rather than breaking it into two tiny lines.
            label.resizeTextMinSize = 20;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.rectTransform.Stretch(118, 30, 14, 30);
            var cb = tab.gameObject.AddComponent<ShopCategoryButton>();
            cb.buttonImage = bg;
            cb.icon = raw;
            cb.label = label;
            // Both states use the same shape, so a selected tab differs only by its fill and
            // content colours.
            cb.highlightSprite = UISprites.RoundedRect(40);
            cb.normalSprite = UISprites.RoundedRect(40);
            cb.highlightColor = Orange;
            cb.normalColor = Materials.Hex("F3E4D6");
            cb.highlightContentColor = Color.white;
            cb.normalContentColor = SoftInk;
            var button = tab.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            // The tab's index is kept in a component of its own, because the click handler takes
            // no argument that could tell the tabs apart.
            var select = tab.gameObject.AddComponent<ShopTabSelect>();
            select.view = view;
            select.index = i;
            button.onClick.AddListener(select.Select);
            tabButtons.Add(cb);
        }
        // Names and buttons are handed over in the same order, so one index serves for both.
        view.tabNames = Categories.ToArray();
        view.tabButtons = tabButtons.ToArray();

        // The grid of two rows, with arrows on its sides.
        var grid = At(panelRt.transform, "Grid", new Vector2(0.5f, 1f), new Vector2(0, -GridTop), new Vector2(0, Cell.Y * 2 + CellSpacing.Y), new Vector2(0.5f, 1f));
        // Spread along the panel's top edge and 120 narrower than it. At 1080 that leaves 960,
        // enough for four columns, which need 4 * 220 + 3 * 24 = 952. Wider cells, spacing or
        // margins would drop a column.
        grid.anchorMin = new Vector2(0, 1);
        grid.anchorMax = new Vector2(1, 1);
        grid.sizeDelta = new Vector2(-120, Cell.Y * 2 + CellSpacing.Y);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = Cell;
        layout.spacing = CellSpacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 0, 0);
        panel.itemRoot = grid;
        // The templates are loaded while the screen is being built, so their paths in ShopContent
        // have to be resolvable by then.
        panel.itemTemplate = Resources.Load<GameObject>(ShopContent.ItemButtonPath);
        panel.emptyItemTemplate = Resources.Load<GameObject>(ShopContent.EmptyCellPath);
        panel.pageButtonTemplate = Resources.Load<GameObject>(ShopContent.PageDotPath);

        // Middle of the two rows: -190 - 548 / 2 = -464 from the sheet's top.
        float arrowY = -GridTop - (Cell.Y * 2 + CellSpacing.Y) / 2f;
        var prev = Round(panelRt.transform, "Prev", new Vector2(0, 1), new Vector2(34, arrowY), 76, "arrow_left", Orange);
        prev.onClick.AddListener(view.PrevPage);
        var next = Round(panelRt.transform, "Next", new Vector2(1, 1), new Vector2(-34, arrowY), 76, "arrow_right", Orange);
        next.onClick.AddListener(view.NextPage);
        panel.leftButtonObject = prev.gameObject;
        panel.rightButtonObject = next.gameObject;
        view.prevPageButton = prev;
        view.nextPageButton = next;

        // Starts 26 below the grid: -190 - 548 - 26 = -764.
        var dots = At(panelRt.transform, "Page Dots", new Vector2(0.5f, 1f), new Vector2(0, -GridTop - Cell.Y * 2 - CellSpacing.Y - 26), new Vector2(600, 30), new Vector2(0.5f, 1f));
        var h = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 18;
        h.childAlignment = TextAnchor.MiddleCenter;
        // The layout only spaces and centres the dots; with size control and expansion off, a dot
        // keeps the 28 x 28 set in BuildPageDot.
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        panel.pageButtonRoot = dots.transform;
        panel.pageButtonActive = Orange;
        panel.pageButtonInactive = Materials.Hex("E6D5C6");

        // Footer: the free-cash video and the go-on control.
        float footerY = -GridTop - Cell.Y * 2 - CellSpacing.Y - 150;
        // footerY comes to -190 - 548 - 150 = -888 and is the button's centre. At 150 high it
        // spans 813 to 963 below the sheet's top, which leaves 77 to the bottom edge. Both footer
        // buttons use it, 250 to either side of the middle.
        var video = Chunky(panelRt.transform, "Free Cash", new Vector2(0.5f, 1f), new Vector2(-250, footerY), new Vector2(440, 150), Purple, PurpleLip, 56);
        var vface = video.targetGraphic!.transform;
        var vidBack = At(vface, "Video", new Vector2(0, 0.5f), new Vector2(74, 2), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        ImgAt(vidBack, PurpleLip, UISprites.Circle(128));
        Icon(vidBack.transform, "Icon", "video", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, 62);
        Icon(vface, "Coin", "coin", Color.white, new Vector2(0, 0.5f), new Vector2(178, 2), 70);
        var vtext = Text(vface, "Amount", "+200", 58, Color.white, TextAnchor.MiddleLeft);
        vtext.rectTransform.Stretch(222, 0, 16, 0);
        Outlined(vtext, PurpleLip, 2f);
        video.onClick.AddListener(view.GetVideoCash);
        view.cashVideoButton = video;
        view.cashVideoText = vtext;

        var goOn = Chunky(panelRt.transform, "Go On", new Vector2(0.5f, 1f), new Vector2(250, footerY), new Vector2(440, 150), Green, GreenLip, 56);
        var gface = goOn.targetGraphic!.transform;
        // Each go-on icon comes with its word: showing one shows the right label.
        GameObject GoOnFace(string name, string id, string picture)
        {
            // A holder fills the button's face, so the two made below lie on top of each other and
            // the view must show only one of them.
            var holder = UIFactory.CreateRect(gface, name);
            var word = Localized(holder.transform, "Text", id, 60, Color.white);
            // The 130 on the right makes room for the icon, whose left edge is 80 + 38 = 118 from
            // that side.
            word.rectTransform.Stretch(30, 0, 130, 0);
            Outlined(word, GreenLip, 2f);
            Icon(holder.transform, "Icon", picture, Color.white, new Vector2(1, 0.5f), new Vector2(-80, 2), 76);
            return holder.gameObject;
        }
        view.iconNext = GoOnFace("Next", "UI_NEXT", "next");
        view.iconPlay = GoOnFace("Play", "UI_PLAY", "play");
        goOn.onClick.AddListener(view.GoOn);
        view.goOnButton = goOn;

        // Above the sheet: the close chevron on the left, the balance's shop slot on the right.
        var close = Round(panelRt.transform, "Close", new Vector2(0, 1), new Vector2(100, 80), 104, "arrow_right", Ink);
        // Reuses the right arrow: a turn of -90 about Z makes it point down. The path must match
        // the child names given in Round.
        close.transform.Find("Face/Icon")!.localRotation = Quat.Euler(0, 0, -90);
        close.onClick.AddListener(view.ClosePanel);
        view.closePanelButton = close;
        // The second resting place for the balance pill, 84 above the sheet's top edge and thus
        // outside the panel's rect. It moves with the panel as the sheet slides.
        var shopSlot = At(panelRt.transform, "Cash Slot Shop", new Vector2(1, 1), new Vector2(-40, 84), new Vector2(340, 112), new Vector2(1f, 0.5f));
        view.cashPanelShop = shopSlot.transform;
    }

    // ---- cells ----

    public static void BuildItemButton(GameObject go)
    {
        // Fills a bare object as the template of one item cell. The layers go from lip, card,
        // plate and icon to the status panels, and the ShopItemButton receives references to the
        // parts it has to change.
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = Cell;
        // A darker lip under the card stands in for a shadow (a soft shadow per cell costs too much to draw).
        var lip = Img(go.transform, "Lip", Materials.Hex("EBD8C6"), UISprites.RoundedRect(40));
        // The same size as the card but moved 8 down, so only a thin strip shows under it.
        lip.rectTransform.Stretch(0, -8, 0, 8);
        var bg = Img(go.transform, "Card", Color.white, UISprites.RoundedRect(40), raycast: true);
        var plate = Img(go.transform, "Plate", Materials.Hex("FFF1E2"), UISprites.Circle(128));
        plate.rectTransform.anchorMin = plate.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        plate.rectTransform.pivot = new Vector2(0.5f, 1f);
        plate.rectTransform.sizeDelta = new Vector2(150, 150);
        plate.rectTransform.anchoredPosition = new Vector2(0, -22);
        // Larger than the plate behind it, 186 against 150, and almost concentric: the centres are
        // 99 and 97 below the top. The picture may therefore stick out 18 on either side of the
        // disc.
        var iconRt = At(go.transform, "Icon", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(186, 186), new Vector2(0.5f, 1f));
        var icon = iconRt.gameObject.AddComponent<RawImage>();
        icon.raycastTarget = false;

        var button = go.AddComponent<ShopItemButton>();
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        var colors = ColorBlock.defaultColorBlock;
        // Button tints multiply the card's colour. White leaves a disabled card unchanged, so the
        // disabledColor given to ShopItemButton below is shown without a second tint on top.
        colors.disabledColor = Color.white;
        b.colors = colors;
        b.onClick.AddListener(button.SelectItem);
        button.button = b;
        button.icon = icon;
        button.highlightImages = [bg];
        button.normalColor = Color.white;
        button.activeColor = Materials.Hex("DDF6E4");
        button.disabledColor = Materials.Hex("EFE7EE");

        // Indexed by status, so the enum's values choose the slot and COUNT sets the length.
        // Entries not filled below stay null, which is why the element type is nullable.
        var panels = new ShopItemStatusPanel?[(int)ShopItemButton.StatusType.COUNT];
        panels[(int)ShopItemButton.StatusType.CASH] = CostPanel(go.transform, "Cash", Green, Color.white);
        panels[(int)ShopItemButton.StatusType.CASH_NOT_ENOUGH] = CostPanel(go.transform, "Not Enough", Materials.Hex("D8CCDD"), Materials.Hex("8A7A99"));
        panels[(int)ShopItemButton.StatusType.ACTIVE] = WordPanel(go.transform, "Equipped", Green, "UI_EQUIPPED", "check");
        panels[(int)ShopItemButton.StatusType.OWNED] = WordPanel(go.transform, "Owned", Blue, "UI_OWNED", null);
        button.statusPanels = panels;
        // Kept out of the status array in a field of its own, though it takes up the same place in
        // the cell as the others.
        button.giftOnlyPanel = WordPanel(go.transform, "Gift Only", Pink, "UI_GIFT_ONLY", "gift").gameObject;
    }

    /// <summary>
    /// Common base of the status panels: a pill 14 above the cell's lower edge. They share one spot
    /// and start switched off, so a new cell shows none until one is activated. The pill begins 184
    /// below the top and the icon ends at 192, so being added later puts it over the icon's edge.
    /// </summary>
    private static RectTransform StatusSlot(Transform parent, string name, Color color)
    {
        var rt = At(parent, name, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(200, 64), new Vector2(0.5f, 0f));
        ImgAt(rt, color, UISprites.RoundedRect(32));
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Adds the subclass that knows the cost label but returns the base type, so it fits in the
    /// status array beside the word panels.
    /// </summary>
    private static ShopItemStatusPanel CostPanel(Transform parent, string name, Color color, Color text)
    {
        var rt = StatusSlot(parent, name, color);
        Icon(rt.transform, "Coin", "coin", Color.white, new Vector2(0, 0.5f), new Vector2(36, 0), 50);
        var cost = Text(rt.transform, "Cost", "0", 40, text);
        cost.rectTransform.Stretch(58, 0, 10, 0);
        var panel = rt.gameObject.AddComponent<ShopItemStatusCostPanel>();
        panel.costText = cost;
        return panel;
    }

    private static ShopItemStatusPanel WordPanel(Transform parent, string name, Color color, string id, string? picture)
    {
        var rt = StatusSlot(parent, name, color);
        // Without a picture the word starts at 12. With one, the icon centred at 30 and 36 wide
        // covers 12 to 48, so the word starts at 48.
        float left = 12;
        if (picture != null)
        {
            Icon(rt.transform, "Icon", picture, Color.white, new Vector2(0, 0.5f), new Vector2(30, 0), 36);
            left = 48;
        }
        // A short rectangle: best fit keeps one line and shrinks the word instead of wrapping it.
        var word = Localized(rt.transform, "Text", id, 30, Color.white);
        word.resizeTextMinSize = 16;
        word.rectTransform.Stretch(left, 11, 10, 11);
        return rt.gameObject.AddComponent<ShopItemStatusPanel>();
    }

    /// <summary>
    /// Fills the place of a missing item. It has the size of an item cell, so the grid keeps its
    /// shape, and ignores presses.
    /// </summary>
    public static void BuildEmptyCell(GameObject go)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = Cell;
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.RoundedRect(40);
        // Set by hand because the picture is added directly here and not through ImgAt, which
        // would choose slicing from the sprite's border.
        img.type = Image.Type.Sliced;
        img.color = Materials.Hex("F4E6D8");
        img.raycastTarget = false;
    }

    /// <summary>
    /// Template of one page dot, left white here; the active and inactive colours are handed to
    /// ShopCategoryPanel in ShopPanel. At 28 it fits in the 30 high dot row.
    /// </summary>
    public static void BuildPageDot(GameObject go)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(28, 28);
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.Circle(64);
        img.color = Color.white;
        img.raycastTarget = false;
    }
}
