/*
 * Builds the update screen from the root up instead of using the shared pop-up shell, since it
 * needs its own opaque background where the shell puts a dimmer. The root components come first
 * because the buttons are wired to the view created there. Children are then added from back to
 * front: background, cloth, card with its contents, and finally the promotion tile.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/UpdateView": a full screen on the gingham cloth with a sunburst behind a gift-wrapped "new"
/// badge, the message, "update now", "later" and the promotion tile.
/// </summary>
internal static class UpdateViewTemplate
{
    public static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<UpdateView>();
        view.isFullscreen = true;
        root.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopUp();

        // Takes pointer hits across the whole screen, so presses beside the card do not fall
        // through to whatever lies behind this view.
        FullPic(root.transform, "Background", UISprites.White(), Hex("FFE7C7")).raycastTarget = true;
        var cloth = FullPic(root.transform, "Cloth", ViewArt.Sprite("gingham"), new Color(1f, 0.62f, 0.45f, 0.35f));
        // Repeats the cloth pattern across the screen instead of stretching one copy; at an alpha
        // of 0.35 the background colour shows through.
        cloth.type = Image.Type.Tiled;

        var panel = Node(root.transform, "Panel", Centre, new Vector2(0, 40), new Vector2(900, 1300));
        Card(panel, "Card", Centre, Vector2.Zero, new Vector2(900, 1300), Cream, 64);
        // Ribbon and title use the same sizes and offsets as the shared pop-up shell, so a change
        // to the look there has to be repeated here.
        var band = Pic(panel, "Ribbon", ViewArt.Sprite("ribbon"), Tomato, Top, new Vector2(0, 6), new Vector2(880, 226));
        var title = Text(band.transform, "Title", "NEW VERSION!", 56, Color.white, Centre, new Vector2(0, 22), new Vector2(560, 100));
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 56;
        title.resizeTextMinSize = 28;
        Sticker(title, TomatoDark, 4f, 4f);
        Localize(title, "UI_UPDATE_TITLE");

        var art = Node(panel, "Art", Top, new Vector2(0, -390), new Vector2(300, 300));
        // Added before the disc so it lies behind it, and wider than the disc (560 against 260) so
        // the rays show all around. As siblings, the two animate independently.
        var rays = Pic(art, "Rays", ViewArt.Sprite("rays"), new Color(1f, 0.78f, 0.35f, 0.7f), Centre, Vector2.Zero, new Vector2(560, 560));
        rays.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Spin(22f);
        var disc = Pic(art, "Disc", UISprites.Circle(256), Orange, Centre, Vector2.Zero, new Vector2(260, 260));
        disc.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Breathe(1.4f, 0.06f);
        // A child of the disc, so the gift grows and shrinks with it.
        Pic(disc.transform, "Icon", UiIcons.Sprite("gift"), Color.white, Centre, Vector2.Zero, new Vector2(160, 160));

        var message = Text(panel, "Message", "A fresh batch of levels is ready. Update now to keep cooking!", 44, Plum, Top, new Vector2(0, -640), new Vector2(740, 170), bold: false);
        Localize(message, "UI_UPDATE_MESSAGE");

        var update = ChunkyButton(panel, "UpdateNow", "UPDATE NOW", "UI_UPDATE_NOW", Leaf, LeafDark, Bottom, new Vector2(0, 330), new Vector2(600, 150), 62, UiIcons.Sprite("next"));
        // No OnClose is added here, unlike the button below; what happens to the screen after this
        // press is up to the handler.
        update.onClick.AddListener(view.OnUpdateButtonPressed);
        var later = ChunkyButton(panel, "Later", "LATER", "UI_LATER", ScreenTemplates.Mute, ScreenTemplates.MuteDark, Bottom, new Vector2(0, 170), new Vector2(420, 116), 50);
        later.onClick.AddListener(view.OnClose);

        var close = RoundButton(panel, "Close", UiIcons.Sprite("cross"), Plum, TopRight, new Vector2(-20, -20), 104);
        close.onClick.AddListener(view.OnClose);

        // Anchored to the bottom of the screen, not the card, and added last so it draws in front.
        // The tile comes back inactive, and the view keeps the reference.
        view.crossPromoButton = ScreenTemplates.PromoTile(root.transform, Bottom, new Vector2(0, 190), 200);
    }
}
