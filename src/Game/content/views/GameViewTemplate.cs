/*
 * Builds the in-level HUD by code, as a tree of nodes under the root it is given. Build adds the
 * GameView first, because the buttons need its methods as click handlers and the helpers store the
 * widgets they make in its fields. Counter, Skip, Bubble and Result return a component for Build
 * to assign, while LevelCard writes straight to the view. Pieces that should not show at the start
 * are left either inactive or at zero scale, so the code that reveals them must undo the same one.
 * The result icon hangs from the root and not from the HUD node, so fading hudGroup leaves it
 * untouched.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/GameView": the in-level HUD over the level's 3D scene. Everything it keeps on screen lives in the
/// top tenth (the strip mini-games leave free): home, the progress counter, the level card with its title and
/// progress bar, restart and skip. The speech bubble opens just below the strip for a moment; the result icon
/// plays in the middle; the debug button sits in the bottom-left corner in debug mode only.
/// </summary>
internal static class GameViewTemplate
{
    /// <summary>Height of the HUD strip in canvas units (a tenth of the 1920 reference height).</summary>
    public const float StripHeight = 192f;

    public static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        var view = root.AddComponent<GameView>();

        // Sibling order is drawing order here: the shade is made first so that it lies behind the
        // buttons and the card. At a canvas width of 1080 the strip fills from left to right as
        // home 26-146, counter 161-311, card 340-740, restart 788-908 and skip 926-1054, so
        // widening one piece means moving its neighbours.
        var hud = Full(root.transform, "HUD");
        view.hudGroup = hud.gameObject.AddComponent<CanvasGroup>();
        var shade = Node(hud, "Top Shade", Top, new Vector2(0, -130), new Vector2(1080, 260));
        // Pins the shade to both top corners so that it follows the real canvas width. The size
        // must be set again afterwards: with stretched anchors sizeDelta is added to the parent's
        // width, so the 1080 given to Node would make the shade 1080 units too wide.
        shade.anchorMin = new Vector2(0, 1);
        shade.anchorMax = new Vector2(1, 1);
        shade.sizeDelta = new Vector2(0, 260);
        var shadeImg = shade.gameObject.AddComponent<RawImage>();
        shadeImg.texture = ViewArt.Texture("top_shade");
        // The shade reaches 260 units down, below the 192-unit strip, so it must let touches
        // through to the level under it.
        shadeImg.raycastTarget = false;

        var home = RoundButton(hud, "Home", UiIcons.Sprite("home"), Tomato, TopLeft, new Vector2(86, -94), 120);
        home.onClick.AddListener(view.OnHomeClicked);
        view.HomeButton = home;

        view.progressText = Counter(hud);
        LevelCard(hud, view);

        var restart = RoundButton(hud, "Restart", UiIcons.Sprite("restart"), Plum, TopRight, new Vector2(-232, -94), 120);
        restart.onClick.AddListener(view.RefreshLevel);
        view.ResetButton = restart;

        view.SkipButton = Skip(hud, view);
        view.dialogAnimator = Bubble(hud, view);

        var debug = RoundButton(hud, "Debug", UiIcons.Sprite("bug"), Plum, BottomLeft, new Vector2(76, 76), 104, Butter, OrangeDark);
        debug.onClick.AddListener(view.ShowDebugView);
        // Starts hidden. The view keeps the whole game object and not the button, so that it can
        // switch the object on.
        debug.gameObject.SetActive(false);
        view.debugButton = debug.gameObject;

        view.resultIcon = Result(root.transform);
    }

    /// <summary>
    /// Makes the pill with its "0/0" label and the ProgressText that drives both label and
    /// animator. It is returned inactive, so it takes no room on screen until something activates
    /// its object.
    /// </summary>
    private static ProgressText Counter(Transform hud)
    {
        var root = Node(hud, "Counter", TopLeft, new Vector2(236, -94), new Vector2(150, 88));
        Card(root, "Pill", Centre, Vector2.Zero, new Vector2(150, 88), Color.white, 44);
        var counter = root.gameObject.AddComponent<ProgressText>();
        counter.text = Text(root, "Value", "0/0", 50, Plum, Centre, new Vector2(0, 2), new Vector2(140, 88));
        // Lets a longer count run past the 140-unit box in place of wrapping to a second line.
        counter.text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ViewClips.ProgressPunch();
        counter.animator = animator;
        root.gameObject.SetActive(false);
        return counter;
    }

    /// <summary>
    /// Builds the title and the progress bar and hands both to the view. The bar is three layers,
    /// drawn in the order they are made: track, inner groove, then fill.
    /// </summary>
    private static void LevelCard(Transform hud, GameView view)
    {
        var card = Card(hud, "Level Card", Top, new Vector2(0, -92), new Vector2(400, 150), Color.white, 44);
        var title = Text(card.transform, "Title", "LEVEL 1", 58, Plum, Top, new Vector2(0, -44), new Vector2(380, 76));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        view.levelTitle = LanguageFont(title);
        var track = Pic(card.transform, "Bar Track", UISprites.RoundedRect(22), Hex("F1E4DA"), Bottom, new Vector2(-10, 40), new Vector2(320, 44), true);
        // The groove is 312 by 36 inside a track of 320 by 44, which leaves a rim of 4 units on
        // each side. The fill has the same size, but the groove sits 2 units higher, which gives
        // the track a slight depth.
        Pic(track.transform, "Track Inner", UISprites.RoundedRect(18), Hex("E5D3C6"), Centre, new Vector2(0, 2), new Vector2(312, 36), true);
        var fill = Pic(track.transform, "Bar Fill", ViewArt.Sprite("bar_fill"), Color.white, Centre, Vector2.Zero, new Vector2(312, 36));
        // fillAmount only has an effect on an image of type Filled. With the origin at the left, 0
        // shows nothing, 0.5 shows the left half and 1 the whole bar, without squeezing the
        // picture.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0f;
        view.progressBar = fill;
        // A little star at the end of the bar: the goal.
        Pic(track.transform, "Goal", ViewArt.Sprite("star"), Color.white, new Vector2(1f, 0.5f), new Vector2(4, 2), new Vector2(62, 62));
    }

    /// <summary>
    /// Builds the button from layers (shadow, lip, face) and returns its animator, which is what
    /// the view keeps as SkipButton. The lip lies 9 units lower than the face, so a dark green edge
    /// shows beneath it.
    /// </summary>
    private static Animator Skip(Transform hud, GameView view)
    {
        var root = Node(hud, "Skip", TopRight, new Vector2(-90, -94), new Vector2(128, 124));
        SoftShadow(root, "Shadow", Centre, new Vector2(0, -6), new Vector2(128, 124), 36, 26);
        Pic(root, "Lip", UISprites.RoundedRect(36), LeafDark, Centre, new Vector2(0, -9), new Vector2(128, 124), true);
        var face = Pic(root, "Face", UISprites.RoundedRect(36), Leaf, Centre, Vector2.Zero, new Vector2(128, 124), true);
        // The face is the part that catches touches; the Button itself sits on the root above it,
        // so the click travels up from face to root.
        face.raycastTarget = true;
        Pic(face.transform, "Shine", UISprites.RoundedRect(20), new Color(1, 1, 1, 0.25f), Top, new Vector2(0, -26), new Vector2(104, 36), true);
        Pic(face.transform, "Icon", UiIcons.Sprite("next"), Color.white, Centre, new Vector2(0, 16), new Vector2(66, 66));
        var label = Text(face.transform, "Label", "SKIP", 34, Color.white, Bottom, new Vector2(0, 26), new Vector2(124, 44));
        // A translated label may be longer than "SKIP", so the text shrinks from 34 down to 18 to
        // stay inside its 124 by 44 box.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 34;
        label.resizeTextMinSize = 18;
        Sticker(label, LeafDark, 3f);
        Localize(label, "UI_SKIP");
        Pic(root, "Video", ViewArt.Sprite("video_badge"), Color.white, TopRight, new Vector2(-12, -12), new Vector2(50, 50));
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(view.NextLevel);
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ViewClips.SkipButton();
        // Zero scale hides the button while its object stays active, so the animator can still run
        // and bring it in.
        root.transform.localScale = Vector3.Zero;
        return animator;
    }

    private static Animator Bubble(Transform hud, GameView view)
    {
        // Pivot at the tail's tip, so the bubble grows out of the level card above it.
        var bubble = Node(hud, "Bubble", Top, Vector2.Zero, new Vector2(820, 216));
        bubble.pivot = new Vector2(0.5f, 1f);
        // Set after the pivot, because the position places the pivot point. With the pivot on the
        // top edge, -192 + 4 = -188 puts the tail's tip 4 units inside the strip, so it touches
        // the area of the card above.
        bubble.anchoredPosition = new Vector2(0, -StripHeight + 4);
        bubble.gameObject.AddComponent<CanvasGroup>();
        SoftShadow(bubble, "Shadow", Top, new Vector2(0, -130), new Vector2(820, 170), 56, 30, 0.9f);
        Pic(bubble, "Tail", ViewArt.Sprite("tail"), Color.white, Top, new Vector2(0, -28), new Vector2(64, 56));
        // The body spans 45 to 215 units below the bubble's top and the tail 0 to 56, so they
        // overlap by 11 units. Both are white, and the overlap hides the seam.
        var body = Pic(bubble, "Body", UISprites.RoundedRect(56), Color.white, Top, new Vector2(0, -130), new Vector2(820, 170), true);
        // The chef of the brand mark is the one speaking.
        Pic(body.transform, "Chef", ViewArt.Sprite("logo_mark"), Color.white, new Vector2(0f, 0.5f), new Vector2(86, 14), new Vector2(150, 150));
        var text = Text(body.transform, "Text", "", 46, Plum, Centre, new Vector2(68, 0), new Vector2(640, 150));
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 46;
        text.resizeTextMinSize = 28;
        view.dialogContent = LanguageFont(text);
        var animator = bubble.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ViewClips.Bubble();
        // As with the skip button, the bubble stays active but has no size until its animator
        // scales it up.
        bubble.transform.localScale = Vector3.Zero;
        return animator;
    }

    private static ResultIcon Result(Transform root)
    {
        // Anchored at 54% of the screen height, a little above the middle. Win and Lose are two
        // full-size groups on top of each other, so just one of them should be active at a time.
        var icon = Node(root, "ResultIcon", new Vector2(0.5f, 0.54f), Vector2.Zero, new Vector2(760, 760));
        icon.gameObject.AddComponent<CanvasGroup>();
        var win = Full(icon, "Win");
        Pic(win, "Rays", ViewArt.Sprite("rays"), new Color(1f, 0.72f, 0.18f, 1f), Centre, Vector2.Zero, new Vector2(980, 980));
        Pic(win, "Glow", ViewArt.Sprite("glow"), new Color(1f, 0.93f, 0.6f, 0.75f), Centre, Vector2.Zero, new Vector2(700, 700));
        Pic(win, "Badge", ViewArt.Sprite("badge_win"), Color.white, Centre, Vector2.Zero, new Vector2(420, 420));
        Pic(win, "Star1", ViewArt.Sprite("star"), Color.white, Centre, new Vector2(-250, 170), new Vector2(150, 150));
        Pic(win, "Star2", ViewArt.Sprite("star"), Color.white, Centre, new Vector2(0, 290), new Vector2(190, 190));
        Pic(win, "Star3", ViewArt.Sprite("star"), Color.white, Centre, new Vector2(250, 170), new Vector2(150, 150));
        var lose = Full(icon, "Lose");
        Pic(lose, "Glow", ViewArt.Sprite("glow"), new Color(1f, 0.55f, 0.5f, 0.55f), Centre, Vector2.Zero, new Vector2(620, 620));
        Pic(lose, "Badge", ViewArt.Sprite("badge_lose"), Color.white, Centre, Vector2.Zero, new Vector2(380, 380));
        // Win is left active and Lose inactive, and the icon as a whole is switched off below.
        // Activating the icon alone would therefore show the win picture.
        lose.gameObject.SetActive(false);
        var result = icon.gameObject.AddComponent<ResultIcon>();
        icon.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.ResultIcon();
        icon.gameObject.SetActive(false);
        return result;
    }
}
