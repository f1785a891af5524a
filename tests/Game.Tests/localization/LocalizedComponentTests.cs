/*
 * Checks the components that keep a label's text, font and size in step with the current language.
 * They apply the language when their object is enabled, and the tests then switch languages
 * through Change to see the label follow. Objects are mostly built inactive, given their settings
 * and only then activated, so that enabling finds them complete. The last two tests leave the
 * recording loader aside and look at the system font loader.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Game.Tests.Localizations;

public class LocalizedComponentTests
{
    private static void Change(LocalizationFixture f, string code)
    {
        // Uses ChangeLanguage because it notifies listeners, which is how a label learns of the
        // switch. The change ends some steps later, hence the wait.
        bool done = false;
        f.Loc.ChangeLanguage(code, () => done = true);
        RealTime.StepUntil(f.Engine, () => done);
    }

    [Fact]
    public void A_label_follows_the_language_from_enable_to_destruction()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_PLAY|Play\n");
        f.WriteTable("FR", "UI_PLAY|Jouer\n");
        f.Load("EN", force: true);
        var hub = EventListener.Instance!;

        var go = new GameObject("PlayButton");
        // Were the object active, the localization component would be enabled by AddComponent,
        // before its label and id are set.
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var loc = go.AddComponent<AutoLoadLocalizationUGUI>();
        loc.UpdateText = label;
        loc.String_ID = "UI_PLAY";
        loc.isUpperCase = true;
        go.SetActive(true);
        Assert.Equal("PLAY", label.text);
        f.Engine.Step();
        // Exactly one subscription is expected, as a second would update the label twice per
        // change; after destruction the list must be empty.
        Assert.Single(hub.LanguageChangedEvents);

        Change(f, "FR");
        Assert.Equal("JOUER", label.text);

        EngineObject.Destroy(go);
        f.Engine.Step();
        Assert.Empty(hub.LanguageChangedEvents);
    }

    [Fact]
    public void A_blank_text_leaves_the_label_and_a_missing_label_is_taken_from_the_object()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_BLANK|   \nUI_PLAY|Play\n");
        f.Load("EN", force: true);
        var go = new GameObject("Title");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        label.text = "authored";
        // UpdateText is left unset on purpose, so enabling has to log the warning and take the
        // label from the same object.
        var loc = go.AddComponent<AutoLoadLocalization>();
        loc.String_ID = "UI_BLANK";
        go.SetActive(true);
        Assert.Contains((LogLevel.Warning, "[Kovalto]Missing update text for object: Title"), f.Log);
        Assert.Same(label, loc.UpdateText);
        Assert.Equal("authored", label.text);

        loc.String_ID = "UI_PLAY";
        // Assigning String_ID alone is not relied on to refresh the label, so the update is
        // requested explicitly.
        loc.UpdateContent();
        Assert.Equal("Play", label.text);
    }

    /// <summary>
    /// The test sets no numbers, so 1 and 2 are the component's own defaults. With two values, {2}
    /// has nothing to fill it, and the label shows the raw format instead of failing.
    /// </summary>
    [Theory]
    [InlineData("What is {0} + {1}?", "What is 1 + 2?")]
    [InlineData("Broken {2}", "Broken {2}")]
    public void A_calculator_question_fills_in_its_numbers(string format, string shown)
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_QUESTION|" + format + "\n");
        f.Load("EN", force: true);
        var go = new GameObject("Question");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var q = go.AddComponent<CalculatorQuestionLocalization>();
        q.UpdateText = label;
        q.String_ID = "UI_QUESTION";
        go.SetActive(true);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_font_label_takes_the_bundle_font_and_size_and_goes_back_to_the_default()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_PLAY|PLAY\n");
        f.WriteTable("JA", "UI_PLAY|プレイ\n");
        f.Load("EN", force: true);
        var go = new GameObject("Label");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        label.font = FontLibrary.current.builtin;
        var font = go.AddComponent<AutoLoadFontUGUI>();
        font.fontSize = FONT_SIZE.LARGE;
        go.SetActive(true);
        Assert.Same(label, font.UpdateText);
        // English brings no bundle font, so the builtin font set above is cleared; null here
        // stands for the default font.
        Assert.Null(label.font);
        Assert.Equal(70, label.fontSize);
        f.Engine.Step();

        Change(f, "JA");
        Assert.Equal("font:JA", label.font!.name);
        Assert.Same(f.Loc.CurrentLanguageInfo!.RegularMaterial, label.material);

        font.ShouldUpdateFontSize = false;
        f.Loc.CurrentLanguageInfo!.LargeFontSize = 64;
        Change(f, "EN");
        Assert.Null(label.font);
        Assert.Equal(70, label.fontSize);
    }

    [Fact]
    public void Without_localization_a_font_label_is_left_alone()
    {
        using var e = new TestEngine();
        var label = new GameObject("Label").AddComponent<Label>();
        var builtin = FontLibrary.current.builtin;
        label.font = builtin;
        // The object is already active, so the component is enabled during this call, with no
        // Localization object to ask.
        label.gameObject.AddComponent<AutoLoadFont>();
        Assert.Same(builtin, label.font);
    }

    [Fact]
    public void System_fonts_give_the_cjk_languages_their_own_face_falling_back_to_the_default()
    {
        using var e = new TestEngine();
        var loader = new SystemFontBundles();
        var data = LanguageData.CreateDefault();
        var def = FontLibrary.current.Default;

        var ja = loader.Load(data.GetLanguageInfo("JA").CreateFontRequest([(int)'プ', (int)'レ'], null));
        var jaFont = ja?.Font;
        Assert.NotNull(jaFont);
        // The third character, イ, was not in the request, so this checks the face itself and not
        // just the requested characters. The machine running the test needs a font that covers
        // Japanese.
        Assert.True(jaFont.HasCharacters("プレイ"));
        Assert.Equal([def], jaFont.fallbackFonts);

        var ru = loader.Load(data.GetLanguageInfo("RU").CreateFontRequest([(int)'Ж'], null));
        // Russian gets the default font object itself, not a separate face with the default as
        // fallback.
        Assert.Same(def, ru!.Font);
        Assert.True(ru.Font!.HasCharacters("ИГРАТЬ"));

        // Neither the family nor the file can be found, and the loader answers with null instead
        // of substituting the default font.
        var none = new LanguageInfo { Name = "XX", bundlePath = "Fonts/XX", fontFamilies = ["No Such Family"], fontFiles = ["nosuchfont.ttf"] };
        Assert.Null(loader.Load(none.CreateFontRequest([], null)));
    }

    [Fact]
    public void The_built_localization_loads_system_fonts_for_bundle_languages()
    {
        using var e = new TestEngine();
        // Called without a loader, unlike in the fixture, so the builder has to supply the system
        // one.
        var loc = LocalizationBuilder.Create();
        Assert.Same(loc, Localization.Instance);
        Assert.IsType<SystemFontBundles>(loc.FontLoader);
    }
}
