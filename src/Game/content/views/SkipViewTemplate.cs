/*
 * Builds the pop-up that offers to skip the level, using a plain UIView on the root and no view
 * class of its own. The art, title and message are only decoration; control leaves through the "no
 * thanks" button and the corner cross, which both call the view's OnClose. Each label is given
 * English text first and is then bound to a text key by Localize.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/SkipView": a pop-up offering to skip the level with a video. It has no behaviour of its own: the
/// close cross and "no thanks" pop it.
/// </summary>
internal static class SkipViewTemplate
{
    public static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<UIView>();
        view.isFullscreen = false;
        root.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopUp();

        Dimmer(root.transform);
        var panel = Node(root.transform, "Panel", Centre, new Vector2(0, 40), new Vector2(860, 900));
        Card(panel, "Card", Centre, Vector2.Zero, new Vector2(860, 900), Cream, 64);
        var ribbon = Pic(panel, "Ribbon", ViewArt.Sprite("ribbon"), Leaf, Top, new Vector2(0, 6), new Vector2(860, 226));
        var title = Text(ribbon.transform, "Title", "SKIP LEVEL?", 56, Color.white, Centre, new Vector2(0, 22), new Vector2(540, 100));
        // Translations differ in length, so the title shrinks from 56 down to 30 to stay on the
        // ribbon, which is wider than the 540-unit text box.
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 56;
        title.resizeTextMinSize = 30;
        Sticker(title, LeafDark, 4f, 4f);
        Localize(title, "UI_SKIP_TITLE");

        var art = Node(panel, "Art", Top, new Vector2(0, -360), new Vector2(300, 300));
        // The rays are 520 units wide in a node of 300 and so spill over its edges, which works
        // because the node has no mask. They come first to lie behind the disc and icons.
        var rays = Pic(art, "Rays", ViewArt.Sprite("rays"), new Color(0.55f, 0.9f, 0.5f, 0.6f), Centre, Vector2.Zero, new Vector2(520, 520));
        rays.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Spin(24f);
        Pic(art, "Disc", UISprites.Circle(256), Leaf, Centre, Vector2.Zero, new Vector2(250, 250));
        Pic(art, "Icon", UiIcons.Sprite("next"), Color.white, Centre, new Vector2(6, 0), new Vector2(150, 150));
        Pic(art, "Video", ViewArt.Sprite("video_badge"), Color.white, Centre, new Vector2(96, -90), new Vector2(96, 96));

        var message = Text(panel, "Message", "Watch a short video to skip this level.", 44, Plum, Top, new Vector2(0, -590), new Vector2(720, 140), bold: false);
        Localize(message, "UI_SKIP_MESSAGE");

        var later = ChunkyButton(panel, "Later", "NO THANKS", "UI_NO_THANKS", Hex("B9A9C9"), Hex("8E7BA3"), Bottom, new Vector2(0, 130), new Vector2(520, 136), 56);
        later.onClick.AddListener(view.OnClose);
        // Gives the back action the same way out as the two buttons.
        view.closesOnBack = true;

        var close = RoundButton(panel, "Close", UiIcons.Sprite("cross"), Plum, TopRight, new Vector2(-20, -20), 104);
        close.onClick.AddListener(view.OnClose);
    }
}
