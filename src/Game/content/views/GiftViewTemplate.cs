/*
 * Builds the gift pop-up and wires its two cooperating components: GiftView on the root and
 * GiftProgress on the GiftBar node, each holding a reference to the other. Three levels of
 * animator work separately: the root one pops the whole view, the GiftBar one runs the present,
 * holder and bar, and the rays have their own spin. The item holder, the item and both buttons are
 * created inactive, and the view gets references to the item and the buttons so that it can reveal
 * them later. Within a parent, later nodes are drawn over earlier ones, so the order of the calls
 * matters.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/GiftView": a pop-up over the level. A present wobbles above the gift bar while the bar fills; a
/// full bar glows, the present gives way to the offered item as a mystery silhouette, and the player may unlock
/// it with a video (it bursts open in colour) or decline.
/// </summary>
internal static class GiftViewTemplate
{
    public static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<GiftView>();
        // The view does not cover the whole screen, so the level stays visible behind the dimmer.
        view.isFullscreen = false;
        view.increaseSpeed = 45f;
        view.endTime = 1.1f;
        root.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopUp();

        Dimmer(root.transform);
        var panel = Node(root.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 1180));
        Card(panel, "Card", Centre, Vector2.Zero, new Vector2(900, 1180), Cream, 64);
        Pic(panel, "Card Top", UISprites.RoundedRect(64), Color.white, Top, new Vector2(0, -330), new Vector2(900, 660), true);
        var ribbon = Pic(panel, "Ribbon", ViewArt.Sprite("ribbon"), Berry, Top, new Vector2(0, 6), new Vector2(900, 236));
        var title = Text(ribbon.transform, "Title", "YOUR NEXT GIFT", 56, Color.white, Centre, new Vector2(0, 24), new Vector2(560, 100));
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 56;
        title.resizeTextMinSize = 30;
        Sticker(title, Hex("B8306A"), 4f, 4f);
        Localize(title, "UI_GIFT_TITLE");

        var gift = Node(panel, "GiftBar", Top, new Vector2(0, -480), new Vector2(820, 640));
        var bar = gift.gameObject.AddComponent<GiftProgress>();
        // The link goes both ways, so the two components must be set up together; leaving out
        // either line breaks one direction.
        bar.view = view;
        view.giftProgressUI = bar;

        var spin = Pic(gift, "Rays", ViewArt.Sprite("rays"), new Color(1f, 0.84f, 0.45f, 0.75f), Top, new Vector2(0, -230), new Vector2(760, 760));
        spin.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Spin(24f);
        Pic(gift, "Light", ViewArt.Sprite("glow"), new Color(1f, 0.97f, 0.85f, 0.9f), Top, new Vector2(0, -230), new Vector2(520, 520));
        Pic(gift, "Present", ViewArt.Sprite("gift"), Color.white, Top, new Vector2(0, -230), new Vector2(400, 400));

        // Shares its centre, 230 units below the top, with the rays, the light, the present and
        // the burst. That lets the holder take the present's place without a jump.
        var holder = Pic(gift, "Holder", UISprites.Circle(256), Color.white, Top, new Vector2(0, -230), new Vector2(330, 330));
        var holderRing = holder.gameObject.AddComponent<Outline>();
        holderRing.effectColor = Butter;
        holderRing.effectDistance = new Vector2(10, 10);
        var item = Node(holder.transform, "Item", Centre, Vector2.Zero, new Vector2(250, 250)).gameObject.AddComponent<RawImage>();
        item.raycastTarget = false;
        item.texture = ViewArt.Texture("gift");
        view.itemImage = item;
        // Read back from the item after its texture was set, so the default and the first picture
        // shown are the same texture. Swapping these lines would store an empty default.
        view.defaultItemTexture = item.texture;
        // The item has its own switch besides the holder's: activating the holder alone shows the
        // disc with the question mark, and the item must be activated too.
        item.gameObject.SetActive(false);
        var mark = Text(holder.transform, "Mark", "?", 150, Color.white, Centre, new Vector2(0, 6), new Vector2(200, 200));
        Sticker(mark, Plum, 8f, 6f);
        holder.gameObject.SetActive(false);

        var burst = Node(gift, "Burst", Top, new Vector2(0, -230), new Vector2(40, 40)).gameObject.AddComponent<UIParticleBurst>();
        burst.shape = UIParticleBurst.EmitShape.Point;
        burst.count = 70;
        burst.sprites = [ViewArt.Sprite("sparkle"), ViewArt.Sprite("strip"), UISprites.Circle(32)];
        // Runs parallel to the sprites above, one entry for each. The strip picture is 28 high and
        // 16 wide, about 1.7 to 1, while the sparkle and the circle are square.
        burst.aspects = [1f, 1.7f, 1f];
        burst.colors = [Butter, Orange, Berry, Sky, Leaf, Color.white];
        burst.speed = new Vector2(700f, 1500f);
        burst.gravity = 900f;
        burst.drag = 2.2f;
        burst.lifetime = new Vector2(0.9f, 1.5f);
        burst.size = new Vector2(24f, 46f);
        bar.explodePS = burst;

        // The bar: a track (hidden once full) and the fill whose own material glows.
        var halo = Pic(gift, "Halo", UISprites.SoftShadow(40, 40), new Color(1f, 0.9f, 0.45f, 0.95f), Bottom, new Vector2(0, 60), new Vector2(740, 150), true);
        // Hidden through its group's alpha and not by deactivation, so an animation can fade it
        // in.
        halo.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        // Track and fill share a centre. At 660 by 76 against 646 by 62 the track leaves a rim of
        // 7 units around the fill.
        var track = Pic(gift, "Base", UISprites.RoundedRect(36), Hex("E9D8CC"), Bottom, new Vector2(0, 60), new Vector2(660, 76), true);
        Pic(track.transform, "Inner", UISprites.RoundedRect(30), Hex("D9C3B4"), Centre, new Vector2(0, 3), new Vector2(646, 62), true);
        view.baseImage = track;
        var fill = Pic(gift, "Fill", ViewArt.Sprite("bar_fill"), Color.white, Bottom, new Vector2(0, 60), new Vector2(646, 62));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // View and bar get the same image, so a fillAmount written by one is seen by the other.
        view.overlayImage = fill;
        bar.overlayImage = fill;
        Pic(gift, "Goal", ViewArt.Sprite("gift"), Color.white, Bottom, new Vector2(350, 64), new Vector2(120, 120));
        var percent = Text(gift, "Percent", "0%", 52, Color.white, Bottom, new Vector2(0, 62), new Vector2(300, 70));
        percent.horizontalOverflow = HorizontalWrapMode.Overflow;
        Sticker(percent, OrangeDark, 5f, 3f);
        view.progressText = percent;

        var flash = FullPic(gift, "Flash", ViewArt.Sprite("glow"), Color.white);
        flash.rectTransform.Stretch(-160, 100, -160, -60);
        flash.gameObject.AddComponent<CanvasGroup>().alpha = 0f;

        gift.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.GiftBar();

        var earn = ChunkyButton(panel, "Earn", "UNLOCK", "UI_GIFT_UNLOCK", Leaf, LeafDark, Bottom, new Vector2(0, 250), new Vector2(600, 150), 64, ViewArt.Sprite("video_badge"));
        earn.onClick.AddListener(view.Earn);
        // Both choices start hidden, so neither can be tapped until its object is activated.
        earn.gameObject.SetActive(false);
        view.earnButton = earn.gameObject;
        var cancel = Text(panel, "Cancel", "NO THANKS", 44, SoftPlum, Bottom, new Vector2(0, 96), new Vector2(420, 90));
        Localize(cancel, "UI_NO_THANKS");
        // Here the text is itself the button: without a raycast target it would receive no
        // touches, and the Button on it would never fire.
        cancel.raycastTarget = true;
        var cancelButton = cancel.gameObject.AddComponent<Button>();
        cancelButton.targetGraphic = cancel;
        cancelButton.onClick.AddListener(view.Cancel);
        cancel.gameObject.SetActive(false);
        view.cancelButton = cancel.gameObject;
    }
}
