using System.Numerics;
using Kitchenette.Engine;
using Kovalto;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// The small screens around the game: settings, languages, rating, update and debug, registered as view
/// templates, and the pieces they share (the pop-up shell, the promotion tile).
/// </summary>
public static class ScreenTemplates
{
    public const string SettingView = "UI/Views/SettingView";
    public const string LanguagesView = "UI/Views/LanguagesView";
    public const string RateView = "UI/Views/RateView";
    public const string UpdateView = "UI/Views/UpdateView";
    public const string DebugView = "UI/Views/Debug";

    public static readonly Color Mute = Hex("C9BDD3");
    public static readonly Color MuteDark = Hex("9A8BA8");

    public static void Install()
    {
        Resources.RegisterTemplate(SettingView, SettingViewTemplate.Build);
        Resources.RegisterTemplate(LanguagesView, LanguagesViewTemplate.Build);
        Resources.RegisterTemplate(RateView, RateViewTemplate.Build);
        Resources.RegisterTemplate(UpdateView, UpdateViewTemplate.Build);
        Resources.RegisterTemplate(DebugView, DebugViewTemplate.Build);
    }

    /// <summary>
    /// The root of a pop-up view: stretched, faded and popped by its animator, with a dimmer, a cream card
    /// under a coloured ribbon holding the title, and a round close cross in the corner. Returns the panel.
    /// </summary>
    internal static RectTransform PopUp<TView>(GameObject root, Vector2 size, string title, string titleId, Color ribbon, Color ribbonDark,
        out TView view, bool closeButton = true) where TView : UIView, new()
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        view = root.AddComponent<TView>();
        view.isFullscreen = false;
        root.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopUp();

        Dimmer(root.transform);
        var panel = Node(root.transform, "Panel", Centre, new Vector2(0, 20), size);
        Card(panel, "Card", Centre, Vector2.Zero, size, Cream, 64);
        var band = Pic(panel, "Ribbon", ViewArt.Sprite("ribbon"), ribbon, Top, new Vector2(0, 6), new Vector2(Math.Min(size.X, 880f), 226));
        var label = Text(band.transform, "Title", title, 56, Color.white, Centre, new Vector2(0, 22), new Vector2(560, 100));
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 56;
        label.resizeTextMinSize = 28;
        Sticker(label, ribbonDark, 4f, 4f);
        Localize(label, titleId);
        if (closeButton)
        {
            var close = RoundButton(panel, "Close", UiIcons.Sprite("cross"), Plum, TopRight, new Vector2(-20, -20), 104);
            close.onClick.AddListener(view.OnClose);
        }
        return panel;
    }

    /// <summary>
    /// The promotion tile: a rounded white frame with the promoted game's picture and name; hidden until the
    /// promotion service fills it.
    /// </summary>
    internal static CrossPromoButton PromoTile(Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        var root = Node(parent, "CrossPromo", anchor, offset, new Vector2(size, size + 56));
        SoftShadow(root, "Shadow", Centre, new Vector2(0, 20), new Vector2(size, size), 36, 26);
        var frame = Pic(root, "Frame", UISprites.RoundedRect(36), Color.white, Centre, new Vector2(0, 28), new Vector2(size, size), true);
        frame.raycastTarget = true;
        var pictureRt = Node(frame.transform, "Picture", Centre, Vector2.Zero, new Vector2(size - 24, size - 24));
        var picture = pictureRt.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var name = Text(root, "Name", "", 30, Plum, Bottom, new Vector2(0, 22), new Vector2(size + 60, 44));
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = 30;
        name.resizeTextMinSize = 18;
        var badge = Pic(frame.transform, "Badge", UISprites.Circle(64), Tomato, TopRight, new Vector2(-8, -8), new Vector2(48, 48));
        Text(badge.transform, "Mark", "!", 34, Color.white, Centre, new Vector2(0, 1), new Vector2(48, 48));

        var promo = root.gameObject.AddComponent<CrossPromoButton>();
        promo.normalPanel = frame.gameObject;
        var tile = root.gameObject.AddComponent<CrossPromoTile>();
        tile.button = promo;
        tile.picture = picture;
        tile.gameName = name;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        button.onClick.AddListener(promo.OnButtonPressed);
        root.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Breathe(1.6f, 0.05f);
        root.gameObject.SetActive(false);
        return promo;
    }
}
