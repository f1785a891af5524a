using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/SettingView": two big round switches (music, effects) that turn green when on and grey with a
/// slash when off, the language button with the current language's own name, the button to the players' chat,
/// the promotion tile and the version line.
/// </summary>
internal static class SettingViewTemplate
{
    public static void Build(GameObject root)
    {
        var panel = ScreenTemplates.PopUp<SettingView>(root, new Vector2(880, 1320), "SETTINGS", "UI_SETTINGS", Orange, OrangeDark, out var view);
        // A slowly turning gear in the card's corner, clear of the ribbon and tinted so it reads on the cream.
        var gear = Pic(panel, "Gear", UiIcons.Sprite("gear"), OrangeDark.WithAlpha(0.45f), Top, new Vector2(-360, -196), new Vector2(76, 76));
        gear.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Spin(9f);

        view.sprites = [UISprites.Circle(256), UISprites.Circle(256)];
        view.tints = [Leaf, ScreenTemplates.Mute];

        var music = Switch(panel, "Music", "music", "MUSIC", "UI_MUSIC", new Vector2(-190, -360), out var musicOff);
        music.onClick.AddListener(view.OnMusicButtonPressed);
        view.musicButton = (Image)music.targetGraphic!;
        view.musicOffMark = musicOff;

        var sfx = Switch(panel, "Sound", "speaker", "SOUND", "UI_SOUND", new Vector2(190, -360), out var sfxOff);
        sfx.onClick.AddListener(view.OnSFXButtonPressed);
        view.sfxButton = (Image)sfx.targetGraphic!;
        view.sfxOffMark = sfxOff;

        var languageTitle = Text(panel, "LanguageTitle", "LANGUAGE", 44, Plum, Top, new Vector2(0, -640), new Vector2(700, 70));
        Localize(languageTitle, "UI_LANGUAGE");
        var language = ChunkyButton(panel, "Language", "English", null, Sky, Hex("2C93B8"), Top, new Vector2(0, -760), new Vector2(620, 140), 58);
        language.onClick.AddListener(view.OnLanguageButtonPressed);
        var face = language.targetGraphic!.transform;
        view.languageName = face.Find("Label")?.GetComponent<Label>();
        var flag = Pic(face, "LanguageImage", null, Color.white, new Vector2(0f, 0.5f), new Vector2(80, 2), new Vector2(84, 84));
        flag.preserveAspect = true;
        view.languageImage = flag;
        Pic(face, "Arrow", UiIcons.Sprite("arrow_right"), Color.white, new Vector2(1f, 0.5f), new Vector2(-62, 2), new Vector2(60, 60));

        var chat = ChunkyButton(panel, "Chat", "CHAT WITH US", "UI_CHAT", Berry, Hex("B83A6E"), Top, new Vector2(0, -935), new Vector2(620, 130), 52, UiIcons.Sprite("bubble"));
        chat.onClick.AddListener(view.OnChatWithUsPressed);

        view.crossPromoButton = ScreenTemplates.PromoTile(panel, Bottom, new Vector2(0, 180), 170);

        var version = Text(panel, "DebugInfo", "v1.0.0(1)", 30, SoftPlum, Bottom, new Vector2(0, 52), new Vector2(600, 48), bold: false);
        view.debugInfo = version;
    }

    /// <summary>A big round switch with its icon, a slash shown while off and a caption under it.</summary>
    private static Button Switch(Transform panel, string name, string icon, string caption, string captionId, Vector2 offset, out GameObject offMark)
    {
        var button = RoundButton(panel, name, UiIcons.Sprite(icon), Color.white, Top, offset, 230, Leaf, LeafDark);
        var face = button.targetGraphic!.transform;
        // Added after RoundButton has made the icon, so the slash draws over it.
        var slash = Pic(face, "Off", UiIcons.Sprite("slash"), Hex("6E5F7D"), Centre, Vector2.Zero, new Vector2(150, 150));
        offMark = slash.gameObject;
        offMark.SetActive(false);
        // The caption's box starts 170 - 32 = 138 below the switch's centre, clear of the lip,
        // which ends at 115 + 8 = 123.
        var label = Text(panel, name + "Caption", caption, 42, Plum, Top, offset + new Vector2(0, -170), new Vector2(320, 64));
        Localize(label, captionId);
        return button;
    }
}
