/*
 * Drives the game's screens through a headless engine and checks what a player's presses lead to.
 * ScreenFixture builds the engine, the event listener, the sound system and the screen templates,
 * then opens a view by its template path; Tap finds a button by name and fires its click handler
 * directly. The settings tests key Morse signals on the effects and music buttons and read back
 * the pending signal, the decoded word and the debug mode. Game state such as
 * GameApplication.Instance is reached through statics, so a test must create its fixture before
 * touching it, and the using declaration takes the engine down at the end.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Game.Tests.Screens;

/// <summary>A headless engine with the sound system, the event hub, the screen templates and a way to open one.</summary>
internal sealed class ScreenFixture : IDisposable
{
    public ScreenFixture()
    {
        Engine = new TestEngine();
        new GameObject("Events").AddComponent<EventListener>();
        var clips = new AudioClip?[34];
        for (int i = 0; i < clips.Length; i++) clips[i] = AudioClip.Create("c" + i, 800, 1, 8000);
        Sound = SoundSystemBuilder.Create(null, clips);
        ScreenTemplates.Install();
        Engine.Step();
    }

    public TestEngine Engine { get; }
    public SoundSystem Sound { get; }

    /// <summary>
    /// Calls OnLoaded by hand on the new instance and then runs one frame, so a test gets a view
    /// that has been loaded and stepped. T may be a base type such as UIView when the test needs
    /// only the buttons.
    /// </summary>
    public T Open<T>(string path) where T : UIView
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
        var view = go.GetComponent<T>()!;
        view.OnLoaded();
        Engine.Step();
        return view;
    }

    /// <summary>
    /// Searches depth first, the start node included, so with duplicate names the first one met on
    /// the way down wins. Null means that no node below has the name.
    /// </summary>
    public static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Invokes the handler without pointer input or a frame step, so its immediate effects can be
    /// asserted on the next line. A misspelt button name ends in a null reference, not in a silent
    /// pass.
    /// </summary>
    public static void Tap(Component view, string buttonName) =>
        FindDeep(view.transform, buttonName)!.GetComponent<Button>()!.onClick.Invoke();

    public void Dispose() => Engine.Dispose();
}

public class SettingViewTests
{
    [Theory]
    [InlineData("https://chat.example.org/invite/abc", "https://chat.example.org/invite/abc")]
    // Only web links leave the game: a local file or a script link opens nothing.
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_chat_button_opens_the_invitation_link_of_the_build_settings(string link, string? opened)
    {
        using var f = new ScreenFixture();
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);
        // The settings are replaced after the view has opened, so the test also demands that the
        // link is read at the press and not kept from loading.
        view.gameInfo = new Kovalto.GameInfo { chatInviteLink = link };
        ScreenFixture.Tap(view, "Chat");
        var urls = f.Engine.Context.Platform.OpenedUrls;
        if (opened == null) Assert.Empty(urls);
        else Assert.Equal([opened], urls);
    }

    [Fact]
    public void The_shipped_build_settings_carry_a_chat_invitation_link()
    {
        // Reads the real asset from the repository, not test data, so an edit that drops the link
        // or its https scheme fails here.
        var json = File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "assets", "Resources", "Settings", "GameInfo.json"));
        var info = Kovalto.JsonRecord.FromJson<Kovalto.GameInfo>(json);
        Assert.StartsWith("https://", info.chatInviteLink, StringComparison.Ordinal);
    }

    /// <summary>Keys a letter on the switches: dots on the effects button, dashes on the music button.</summary>
    private static void Key(SettingView view, TestEngine e, string signal)
    {
        // One frame passes after each symbol, so no two presses fall in the same frame. A 1 is a
        // dash; anything else is keyed as a dot.
        foreach (char s in signal)
        {
            if (s == '1') view.OnMusicButtonPressed();
            else view.OnSFXButtonPressed();
            e.Step();
        }
    }

    /// <summary>
    /// Has to outlast the pause after which the view turns the signal into a letter: 62 frames are
    /// two more than a second at 60 frames per second.
    /// </summary>
    private static void WaitLetter(TestEngine e) => e.Steps(62);

    [Fact]
    public void DotDashThenASecondDecodesA()
    {
        using var f = new ScreenFixture();
        // With "ab" the letter a is a correct but unfinished start, so the word stays readable
        // after decoding. A finished or mismatched code would empty it.
        GameApplication.Instance.SetDebugCode("ab");
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);

        Key(view, f.Engine, "01");
        Assert.Equal("01", view.CurrentCheatSignal);
        Assert.Equal("", view.CurrentCheatWord);
        WaitLetter(f.Engine);

        Assert.Equal("a", view.CurrentCheatWord);
        Assert.Equal("", view.CurrentCheatSignal);
        // Each key press also flipped its switch once.
        Assert.False(f.Sound.IsMusicEnable);
        Assert.False(f.Sound.IsSFXEnable);
        // Ambience has no key press of its own here, yet it must be off as well.
        Assert.False(f.Sound.IsAmbEnable);
    }

    [Fact]
    public void SevenQuickPressesClearSignalAndWordAtTheSixth()
    {
        using var f = new ScreenFixture();
        // The code starts with a, so the first letter is kept and there is a word for the sixth
        // press to clear.
        GameApplication.Instance.SetDebugCode("aa");
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);
        Key(view, f.Engine, "01");
        WaitLetter(f.Engine);
        Assert.Equal("a", view.CurrentCheatWord);

        // Five symbols must still be held, since the digits are five long. The sixth fits no entry
        // and drops signal and word at once, without waiting; the press after it starts a new
        // signal.
        Key(view, f.Engine, "01010");
        Assert.Equal("01010", view.CurrentCheatSignal);
        Key(view, f.Engine, "1");
        Assert.Equal("", view.CurrentCheatSignal);
        Assert.Equal("", view.CurrentCheatWord);
        Key(view, f.Engine, "0");
        Assert.Equal("0", view.CurrentCheatSignal);
        // Seven presses: the switches end flipped an odd number of times.
        Assert.False(f.Sound.IsSFXEnable);
        // Over the whole test the effects button is pressed five times and ends off, while the
        // music button is pressed four times and ends on again.
        Assert.True(f.Sound.IsMusicEnable);
    }

    [Theory]
    [InlineData("1", "0", false)] // t, then e where a was due
    [InlineData("1", "01", true)] // t, a
    public void TwoCharacterCode(string first, string second, bool activated)
    {
        using var f = new ScreenFixture();
        GameApplication.Instance.SetDebugCode("ta");
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);

        Key(view, f.Engine, first);
        WaitLetter(f.Engine);
        Assert.Equal("t", view.CurrentCheatWord);
        Key(view, f.Engine, second);
        WaitLetter(f.Engine);

        // The word is empty both after a wrong letter and after a completed code, so only the
        // debug mode and the label below tell the two cases apart.
        Assert.Equal("", view.CurrentCheatWord);
        Assert.Equal(activated, GameApplication.Instance.IsDebugMode());
        Assert.Equal(activated, view.debugInfo!.text == SettingView.CHEAT_ACTIVATED);
    }

    [Fact]
    public void EmptyDebugCodeNeverMatches()
    {
        using var f = new ScreenFixture();
        // The letter t is decoded but cannot begin an empty code, so it is dropped, and the empty
        // word left behind must not count as a match.
        GameApplication.Instance.SetDebugCode("");
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);
        Key(view, f.Engine, "1");
        WaitLetter(f.Engine);
        Assert.Equal("", view.CurrentCheatWord);
        Assert.False(GameApplication.Instance.IsDebugMode());
    }

    [Fact]
    public void MusicSwitchIsStoredAndShown()
    {
        using var f = new ScreenFixture();
        var view = f.Open<SettingView>(ScreenTemplates.SettingView);
        Assert.False(view.musicOffMark!.activeSelf);

        ScreenFixture.Tap(view, "Music");
        Assert.False(f.Sound.IsMusicEnable);
        // The live switch and the stored setting are separate values, and the press has to change
        // both while leaving the effects alone.
        Assert.False(f.Sound.Setting.musicEnabled);
        Assert.True(f.Sound.IsSFXEnable);
        Assert.True(view.musicOffMark.activeSelf);
        Assert.Equal(view.tints[SettingView.DEACTIVE], view.musicButton!.color);

        ScreenFixture.Tap(view, "Music");
        Assert.True(f.Sound.Setting.musicEnabled);
        Assert.False(view.musicOffMark.activeSelf);
        Assert.Equal(view.tints[SettingView.ACTIVE], view.musicButton.color);
    }

    [Fact]
    public void MorseTableCoversLettersAndDigits()
    {
        // 26 letters and 10 digits. Keys write a dot as 0 and a dash as 1, so b, dash dot dot dot,
        // is 1000.
        Assert.Equal(36, MorseCode.Map.Count);
        Assert.Equal('b', MorseCode.Map["1000"]);
        Assert.Equal('t', MorseCode.Map["1"]);
        Assert.Equal('1', MorseCode.Map["01111"]);
        Assert.Equal('0', MorseCode.Map["11111"]);
    }
}

public class OtherScreenTests
{
    /// <summary>
    /// Evaluated at each read, which in the test comes after the fixture has set up the engine, and
    /// not once when the class loads.
    /// </summary>
    private static string Link => "market://details?id=" + Application.identifier;

    [Theory]
    [InlineData(ScreenTemplates.RateView, "RateNow")]
    [InlineData(ScreenTemplates.UpdateView, "UpdateNow")]
    public void StoreButtonsOpenTheStorePage(string path, string button)
    {
        using var f = new ScreenFixture();
        var view = f.Open<UIView>(path);
        ScreenFixture.Tap(view, button);
        Assert.Equal([Link], f.Engine.Context.Platform.OpenedUrls);
    }

    [Fact]
    public void ChoosingALanguageChangesIt_TheSelectedOneDoesNothing()
    {
        using var f = new ScreenFixture();
        var dir = Path.Combine(f.Engine.DataFolder, "StreamingAssets", "Localizations");
        Directory.CreateDirectory(dir);
        // The files must exist before LoadLanguage runs. Each line is a text id, a bar and the
        // text; one shared id is enough to tell the languages apart.
        File.WriteAllText(Path.Combine(dir, "EN.txt"), "UI_PLAY|PLAY\n");
        File.WriteAllText(Path.Combine(dir, "FR.txt"), "UI_PLAY|JOUER\n");
        var loc = LocalizationBuilder.Create(null, new Kitchenette.Game.Tests.Localizations.RecordingFonts());
        bool loaded = false;
        loc.LoadLanguage("EN", true, () => loaded = true);
        RealTime.StepUntil(f.Engine, () => loaded);
        // Counting starts only after the first load has finished, so that load cannot be taken for
        // a change made by a button.
        int changes = 0;
        EventListener.Instance!.AddLanguageChanged(() => changes++);

        var view = f.Open<LanguagesView>(ScreenTemplates.LanguagesView);
        // Eleven buttons appear though only two language files exist, so the list does not depend
        // on the files. Its order matters below, where index 0 is EN and index 2 is FR.
        Assert.Equal(["EN", "ES", "FR", "DE", "PT", "VI", "JA", "ZH", "KO", "RU", "AR"], view.Buttons.Select(b => b.gameObject.name));
        Assert.Equal(["EN"], view.Buttons.Where(b => b.IsSelected).Select(b => b.gameObject.name));
        Assert.Equal("Français", view.Buttons[2].nameLabel!.text);

        view.Buttons[0].Press();
        // Leaves a few frames in which an unwanted change event could still arrive before the
        // count is checked.
        f.Engine.Steps(3);
        Assert.Equal("EN", loc.CurrentLanguage);
        Assert.Equal(0, changes);

        view.Buttons[2].Press();
        Assert.Equal("FR", loc.CurrentLanguage);
        // The current language switches at the press, but the event comes later, so the new text
        // is read only after it.
        RealTime.StepUntil(f.Engine, () => changes == 1);
        Assert.Equal("JOUER", Localization.GetTextWithID("UI_PLAY"));
    }

    [Fact]
    public void DebugLogIsColouredPerKind()
    {
        using var f = new ScreenFixture();
        // Debug mode is enabled before the terminal is fetched. Mirroring is then turned off and
        // the log cleared, because the text is compared as a whole and a stray engine line would
        // break it.
        GameApplication.Instance.EnableDebugMode();
        var terminal = GameApplication.Instance.GetTerminal()!;
        terminal.MirrorEngineLog = false;
        terminal.Clear();
        var view = f.Open<DebugView>(ScreenTemplates.DebugView);
        Assert.False(view.consolePanel!.activeSelf);

        terminal.Log("hello");
        terminal.LogError("bad");
        string fg = terminal.GetColorHex(ConsoleLineKind.Message), err = terminal.GetColorHex(ConsoleLineKind.Error);
        // No frame is stepped after logging and the panel is still hidden, so the view must update
        // its text as the lines come in.
        Assert.Equal($"<color=#{fg}>hello</color>\n<color=#{err}>bad</color>\n", view.logText!.text);

        ScreenFixture.Tap(view, "ConsoleButton");
        Assert.True(view.consolePanel.activeSelf);
        view.commandInput!.text = "help";
        ScreenFixture.Tap(view, "EnterButton");
        Assert.Contains(terminal.Lines, l => l.Kind == ConsoleLineKind.Input && l.Text.Contains("help"));
        Assert.Equal("", view.commandInput.text);
    }

    [Fact]
    public void EmojiOutsideTheArrayShowsNothing()
    {
        using var e = new TestEngine();
        var go = new GameObject("Emoji");
        var r = go.AddComponent<SpriteRenderer>();
        var h = go.AddComponent<EmojiHandler>();
        var happy = Sprite.Create(new Texture2D(4, 4));
        h.spriteRenderer = r;
        // Two entries make index 5 out of range, which must neither throw nor set a sprite. HAPPY
        // has to select the second entry.
        h.sprites = [null, happy];
        h.TriggerEmoji(5);
        Assert.Null(r.sprite);
        h.TriggerEmoji(EmojiHandler.EMOJI.HAPPY);
        Assert.Same(happy, r.sprite);
    }
}
