using Kitchenette.Engine;
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Game.Tests.Localizations;

public sealed class TestLabel : Component
{
    public string text = "unset";
    public object? font = "default";
}

public sealed class TestLocalizedLabel : LocalizedTextBase
{
    public TestLabel? UpdateText;
    protected override bool HasLabel => UpdateText != null;
    protected override void TakeLabelOnObject() => UpdateText = GetComponent<TestLabel>();
    protected override void SetLabelText(string text) => UpdateText!.text = text;
}

public sealed class TestLocalizedFont : LocalizedFontBase
{
    public TestLabel? UpdateText;
    protected override void Apply(LanguageInfo info, object? font, Material? material) => UpdateText!.font = font;
}

public class LocalizedComponentTests
{
    [Fact]
    public void A_label_follows_the_language_from_enable_to_destruction()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_PLAY|PLAY\nUI_BLANK|   \n");
        f.WriteTable("FR", "UI_PLAY|JOUER\nUI_BLANK|VIDE\n");
        f.Load("EN", force: true);
        var hub = EventListener.Instance!;

        var go = new GameObject("PlayButton");
        var label = go.AddComponent<TestLabel>();
        var loc = go.AddComponent<TestLocalizedLabel>();
        loc.UpdateText = label;
        loc.String_ID = "UI_PLAY";
        loc.UpdateContent();
        Assert.Equal("PLAY", label.text);
        f.Engine.Step();
        Assert.Single(hub.LanguageChangedEvents);

        bool done = false;
        f.Loc.ChangeLanguage("FR", () => done = true);
        RealTime.StepUntil(f.Engine, () => done);
        Assert.Equal("JOUER", label.text);

        EngineObject.Destroy(go);
        f.Engine.Step();
        Assert.Empty(hub.LanguageChangedEvents);
    }

    [Fact]
    public void A_blank_text_leaves_the_label_and_a_missing_label_is_taken_from_the_object()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_BLANK|   \nUI_PLAY|PLAY\n");
        f.Load("EN", force: true);
        var go = new GameObject("Title");
        go.SetActive(false);
        var label = go.AddComponent<TestLabel>();
        var loc = go.AddComponent<TestLocalizedLabel>();
        loc.String_ID = "UI_BLANK";
        go.SetActive(true);
        Assert.Contains((LogLevel.Warning, "[Kovalto]Missing update text for object: Title"), f.Log);
        Assert.Same(label, loc.UpdateText);
        Assert.Equal("unset", label.text);

        loc.String_ID = "UI_PLAY";
        loc.UpdateContent();
        Assert.Equal("PLAY", label.text);
    }

    [Fact]
    public void A_font_label_takes_the_bundle_font_and_goes_back_to_the_default()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", "UI_PLAY|PLAY\n");
        f.WriteTable("JA", "UI_PLAY|プレイ\n");
        f.Load("EN", force: true);
        var go = new GameObject("Label");
        var label = go.AddComponent<TestLabel>();
        var font = go.AddComponent<TestLocalizedFont>();
        font.UpdateText = label;
        font.UpdateFont();
        Assert.Null(label.font);
        f.Engine.Step();

        bool done = false;
        f.Loc.ChangeLanguage("JA", () => done = true);
        RealTime.StepUntil(f.Engine, () => done);
        Assert.Equal("font:JA", label.font);

        done = false;
        f.Loc.ChangeLanguage("EN", () => done = true);
        RealTime.StepUntil(f.Engine, () => done);
        Assert.Null(label.font);
    }
}
