using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/Splash": a warm sunburst over a gingham tablecloth, the brand mark (a chef's hat over a frying
/// pan with a sunny egg), the word "Kitchenette" in bouncy outlined letters on an arc, and a ribbon under it.
/// The fades are short (the level should start as soon as the splash's three seconds are up); the pieces pop in
/// by their own animations instead.
/// </summary>
internal static class SplashTemplate
{
    public const string Word = "Kitchenette";
    public const string Tagline = "COOK  •  BAKE  •  SERVE!";

    private static readonly Color[] LetterColors =
    [
        Hex("FF5A4E"), Hex("FF8C1A"), Hex("FFC52E"), Hex("7CCB4A"), Hex("3FBFE0"), Hex("F25F9A"),
        Hex("FF5A4E"), Hex("FF8C1A"), Hex("FFC52E"), Hex("7CCB4A"), Hex("3FBFE0"),
    ];

    public static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        var splash = root.AddComponent<SplashScreen>();
        splash.fadingTime = 0.1f;

        // Background and everything that belongs to it (fades out with it).
        var bg = FullPic(root.transform, "Background", ViewArt.Sprite("splash_bg"), Color.white);
        bg.raycastTarget = true;
        splash.background = bg;
        var rays = Pic(bg.transform, "Rays", ViewArt.Sprite("rays"), new Color(1f, 0.97f, 0.86f, 0.5f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(2000, 2000));
        rays.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Spin(70f);
        Pic(bg.transform, "Warmth", ViewArt.Sprite("glow"), new Color(1f, 0.98f, 0.9f, 0.55f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1250, 1250));
        Sparkles(bg.transform);
        Tablecloth(bg.transform);
        LoadingDots(bg.transform);

        // Logo: the mark, with the word as its children so they fade as one picture.
        var logo = Pic(root.transform, "Logo", ViewArt.Sprite("logo_mark"), Color.white, new Vector2(0.5f, 0.64f), new Vector2(0, 90), new Vector2(520, 520));
        splash.logo = logo;
        logo.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopIn(0f, 0.025f);
        Letters(logo.transform);

        // Sub-logo: a ribbon with the tagline.
        var ribbon = Pic(root.transform, "Sublogo", ViewArt.Sprite("ribbon"), Tomato, new Vector2(0.5f, 0.64f), new Vector2(0, -450), new Vector2(800, 210));
        splash.sublogo = ribbon;
        ribbon.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopIn(0.75f);
        var tag = Text(ribbon.transform, "Tagline", Tagline, 50, Color.white, Centre, new Vector2(0, 22), new Vector2(520, 100));
        tag.horizontalOverflow = HorizontalWrapMode.Overflow;
        Sticker(tag, TomatoDark, 4f, 4f);
    }

    /// <summary>The word on a gentle arc below the mark: one label per letter, each turned along the arc.</summary>
    private static void Letters(Transform logo)
    {
        const int size = 152;
        const float radius = 1250f;
        float[] widths = new float[Word.Length];
        float total = 0f;
        for (int i = 0; i < Word.Length; i++)
        {
            widths[i] = TextWidth(Word[i].ToString(), size, true) * 0.92f;
            total += widths[i];
        }
        var word = Node(logo, "Word", new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(total, 240));
        float x = -total / 2f;
        for (int i = 0; i < Word.Length; i++)
        {
            float cx = x + widths[i] / 2f;
            x += widths[i];
            float angle = cx / radius; // radians along the arc
            var pos = new Vector2(MathF.Sin(angle) * radius, (MathF.Cos(angle) - 1f) * radius);
            var letter = Text(word, "Letter " + Word[i], Word[i].ToString(), size, LetterColors[i % LetterColors.Length], Centre, pos, new Vector2(widths[i] + 60f, 260));
            letter.horizontalOverflow = HorizontalWrapMode.Overflow;
            letter.transform.localEulerAngles = new Vector3(0, 0, -angle * Mathf.Rad2Deg + (i % 2 == 0 ? 3f : -3f));
            // From the bottom up: a drop shadow, a dark rim, a wide white rim, then the letter.
            var drop = letter.gameObject.AddComponent<Shadow>();
            drop.effectColor = new Color(0.35f, 0.12f, 0.04f, 0.45f);
            drop.effectDistance = new Vector2(0, -26f);
            Ring(letter, Ink, 17f, 20);
            Ring(letter, Ink, 12f, 12);
            Ring(letter, Color.white, 11f, 20);
            Ring(letter, Color.white, 7f, 12);
            Ring(letter, Color.white, 3.5f, 8);
            // The letters hop in one after the other once the mark has landed.
            letter.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.PopIn(0.22f + i * 0.045f);
        }
    }

    private static void Sparkles(Transform parent)
    {
        (float x, float y, float s, float phase)[] spots =
        [
            (0.14f, 0.86f, 70f, 0.1f), (0.86f, 0.83f, 90f, 0.5f), (0.2f, 0.52f, 54f, 0.3f),
            (0.82f, 0.5f, 64f, 0.8f), (0.1f, 0.7f, 40f, 0.65f), (0.92f, 0.68f, 46f, 0.2f),
        ];
        foreach (var (x, y, s, phase) in spots)
        {
            var sp = Pic(parent, "Sparkle", ViewArt.Sprite("sparkle"), new Color(1f, 1f, 1f, 0.85f), new Vector2(x, y), Vector2.Zero, new Vector2(s, s));
            sp.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Breathe(1.8f, 0.35f, phase);
        }
    }

    private static void Tablecloth(Transform parent)
    {
        const float h = 330f, tile = 132f;
        var cloth = Node(parent, "Tablecloth", Bottom, new Vector2(0, h / 2f), new Vector2(1080, h));
        cloth.anchorMin = new Vector2(0, 0);
        cloth.anchorMax = new Vector2(1, 0);
        cloth.sizeDelta = new Vector2(0, h);
        var img = cloth.gameObject.AddComponent<RawImage>();
        img.texture = ViewArt.Texture("gingham");
        img.uvRect = new Rect(0, 0, 1080f / tile, h / tile);
        img.raycastTarget = false;
        // A cream hem along the top, with a soft shadow above it on the wall.
        var edge = Node(parent, "Hem Shadow", Bottom, new Vector2(0, h + 4f), new Vector2(0, 44));
        edge.anchorMin = new Vector2(0, 0);
        edge.anchorMax = new Vector2(1, 0);
        edge.sizeDelta = new Vector2(80, 44);
        var shade = edge.gameObject.AddComponent<Image>();
        shade.sprite = UISprites.SoftShadow(10, 18);
        shade.type = Image.Type.Sliced;
        shade.color = new Color(0.6f, 0.22f, 0.08f, 0.35f);
        shade.raycastTarget = false;
        var hem = Node(parent, "Hem", Bottom, new Vector2(0, h - 10f), new Vector2(0, 22));
        hem.anchorMin = new Vector2(0, 0);
        hem.anchorMax = new Vector2(1, 0);
        hem.sizeDelta = new Vector2(0, 22);
        var hemImg = hem.gameObject.AddComponent<Image>();
        hemImg.color = Hex("FFF7EE");
        hemImg.raycastTarget = false;
        for (int i = 0; i < 24; i++)
            Pic(hem, "Stitch", UISprites.RoundedRect(4), Hex("F26B5B"), new Vector2(0f, 0.5f), new Vector2(24f + i * 46f, 0), new Vector2(26, 6), true);
    }

    private static void LoadingDots(Transform parent)
    {
        var row = Node(parent, "Loading", Bottom, new Vector2(0, 420), new Vector2(240, 60));
        for (int i = 0; i < 3; i++)
        {
            var dot = Pic(row, "Dot", UISprites.Circle(64), i switch { 0 => Tomato, 1 => Orange, _ => Butter }, Centre, new Vector2((i - 1) * 64f, 0), new Vector2(40, 40));
            var rim = dot.gameObject.AddComponent<Outline>();
            rim.effectColor = Color.white;
            rim.effectDistance = new Vector2(5, 5);
            dot.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Hop(i * 0.16f);
        }
    }
}
