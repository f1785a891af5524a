/*
 * Covers the path from a language code to the text and font a label gets: parsing a table,
 * choosing the language at boot, switching it while running, shaping Arabic and requesting fonts.
 * LocalizationFixture builds the engine, the event hub and the Localization object, with
 * RecordingFonts as the font loader so that requests and releases can be counted. Tests usually
 * write tables into the engine's data folder, start a load and step the engine until the callback
 * runs, because a table arrives some steps after the call. Lookups are static, so they are checked
 * without going through the object.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kitchenette.Engine.Tests.Net;
using Kitchenette.Engine.Text;
using Kovalto;

namespace Kitchenette.Game.Tests.Localizations;

/// <summary>A headless engine with language tables in its streaming-assets folder and a localization object.</summary>
internal sealed class LocalizationFixture : IDisposable
{
    public LocalizationFixture()
    {
        Engine = new TestEngine();
        Log = new List<(LogLevel, string)>();
        Engine.Context.Log.MessageLogged += (l, m) => Log.Add((l, m));
        // Tests subscribe through EventListener.Instance, so this object has to exist before they
        // run.
        new GameObject("Events").AddComponent<EventListener>();
        // Fonts is set by its property initializer, which runs before the constructor body, so the
        // loader passed here is not null.
        Loc = LocalizationBuilder.Create(null, Fonts);
    }

    public TestEngine Engine { get; }
    public Localization Loc { get; }
    public RecordingFonts Fonts { get; } = new();
    public List<(LogLevel level, string text)> Log { get; }

    public void WriteTable(string code, string text)
    {
        var path = Path.Combine(Engine.DataFolder, "StreamingAssets", "Localizations", code + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Loads a language and waits for its callback.</summary>
    public void Load(string code, bool force = false)
    {
        // The callback also runs when the table is missing or the language is already current, so
        // the wait ends in those cases too. With force the language is read even if it is the
        // current one.
        bool done = false;
        Loc.LoadLanguage(code, force, () => done = true);
        RealTime.StepUntil(Engine, () => done);
    }

    public void Dispose() => Engine.Dispose();
}

internal sealed class RecordingFonts : IFontBundleLoader
{
    public List<FontRequest> Requests { get; } = new();
    public List<FontBundle> Unloaded { get; } = new();
    /// <summary>
    /// Set to false to act as a machine without a matching font: the request is still recorded, but
    /// Load returns null.
    /// </summary>
    public bool Found { get; set; } = true;

    public FontBundle? Load(FontRequest request)
    {
        Requests.Add(request);
        return Found
            ? new FontBundle { Font = Named("font:" + request.Language), RegularMaterial = new Material("UI/Text"), OutlineMaterial = new Material("UI/TextOutline") }
            : null;
    }

    /// <summary>A font object of its own (the default font's file loaded again), told apart by its name.</summary>
    public static Font Named(string name)
    {
        var font = Font.Load(FontLibrary.current.Default.path!)!;
        font.name = name;
        return font;
    }

    public void Unload(FontBundle bundle) => Unloaded.Add(bundle);
}

public class LanguageTableTests
{
    /// <summary>
    /// The text ends at a second bar, and a backslash followed by n becomes a line break. The first
    /// of two equal ids wins, while blank lines, a carriage return and a leading byte order mark
    /// are dropped. An empty text is kept as an entry, and placeholders stay unfilled.
    /// </summary>
    [Theory]
    [InlineData("A|Ok|more text", "A", "Ok")]
    [InlineData("A|x\\ny", "A", "x\ny")]
    [InlineData("A|first\nA|second", "A", "first")]
    [InlineData("\n   \nA|text\r\n\n", "A", "text")]
    [InlineData("A|", "A", "")]
    [InlineData("\uFEFFA|b", "A", "b")]
    [InlineData("A|LEVEL {0}", "A", "LEVEL {0}")]
    public void A_line_holds_an_id_a_bar_and_the_text(string table, string id, string text)
    {
        var lines = LanguageTable.Parse(table);
        Assert.Equal(text, lines[id]);
        Assert.Single(lines);
    }

    [Fact]
    public void A_line_without_a_bar_is_reported_and_skipped_and_reading_goes_on()
    {
        var bad = new List<string>();
        // The callback receives the raw line and the problem separately; they are joined with a
        // dash so that one comparison covers both.
        var lines = LanguageTable.Parse("A|one\nNO BAR HERE\nB|two", (line, problem) => bad.Add(line + "-" + problem));
        Assert.Equal(["A", "B"], lines.Keys.Order());
        Assert.Equal("NO BAR HERE-the line has no '|' between id and text", Assert.Single(bad));
    }
}

public class LocalizationTests
{
    /// <summary>
    /// ONLY_EN is absent from the French table, so finding its text after a switch would reveal
    /// entries left over from English.
    /// </summary>
    private const string English = "UI_LEVEL|LEVEL {0}\nUI_PLAY|PLAY\nONLY_EN|English only\n";
    private const string French = "UI_LEVEL|NIVEAU {0}\nUI_PLAY|JOUER\n";

    /// <summary>
    /// The language part alone decides, whichever separator, region or encoding follows it, so
    /// zh_TW and zh_CN both give ZH. A language outside the list, a name such as C or POSIX, and an
    /// empty locale all give EN.
    /// </summary>
    [Theory]
    [InlineData("ca_ES.UTF-8", "EN")]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("de_AT", "DE")]
    [InlineData("pt_BR.UTF-8", "PT")]
    [InlineData("zh_TW.UTF-8", "ZH")]
    [InlineData("zh_CN", "ZH")]
    [InlineData("ja_JP.UTF-8", "JA")]
    [InlineData("ko_KR.UTF-8", "KO")]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("es-MX", "ES")]
    [InlineData("vi_VN", "VI")]
    [InlineData("ar_EG.UTF-8", "AR")]
    [InlineData("sr_RS@latin", "EN")]
    [InlineData("C", "EN")]
    [InlineData("POSIX", "EN")]
    [InlineData("", "EN")]
    public void The_device_locale_maps_to_a_language_code(string locale, string code)
    {
        Assert.Equal(code, Localization.LanguageFromLocale(locale));
    }

    [Fact]
    public void A_device_set_to_Catalan_starts_in_English()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        var saved = Environment.GetEnvironmentVariable("LC_ALL");
        // The variable belongs to the whole process, so it is put back even if Initialize throws.
        // A saved null removes it again.
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", "ca_ES.UTF-8");
            // Checks the precondition: a stored choice would win over the device locale and the
            // test would prove nothing.
            Assert.False(OfflineData.ContainsKey(SaveString.LANGUAGE));
            f.Loc.Initialize();
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved);
        }
        Assert.Equal("EN", f.Loc.CurrentLanguage);
        // The language code is set at once but its table is still loading, so the lookup returns
        // the id until the engine has been stepped.
        Assert.Equal("UI_PLAY", Localization.GetTextWithID("UI_PLAY"));
        RealTime.StepUntil(f.Engine, () => Localization.GetTextWithID("UI_PLAY") == "PLAY");
        Assert.Equal("EN", OfflineData.GetString(SaveString.LANGUAGE, ""));
    }

    [Fact]
    public void The_stored_choice_wins_over_the_device_language_and_boot_sends_no_notification()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("FR", French);
        int notified = 0;
        EventListener.Instance!.AddLanguageChanged(() => notified++);
        OfflineData.SetString(SaveString.LANGUAGE, "FR");
        f.Loc.Initialize();
        RealTime.StepUntil(f.Engine, () => Localization.GetTextWithID("UI_PLAY") == "JOUER");
        // Gives a late notification the chance to arrive before the count is checked.
        f.Engine.Steps(3);
        Assert.Equal("FR", f.Loc.CurrentLanguage);
        Assert.Equal(0, notified);
        Assert.Contains((LogLevel.Info, "[Localization]Init language done"), f.Log);
    }

    [Fact]
    public void An_unsupported_language_is_logged_and_English_is_used_and_stored()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        // A stored value that is not in the language list is logged as it stands, then overwritten
        // with EN, so the next start finds a valid code.
        OfflineData.SetString(SaveString.LANGUAGE, "../../XX");
        f.Loc.Initialize();
        Assert.Contains((LogLevel.Error, "[Localization]Language ../../XX has not supported yet"), f.Log);
        Assert.Equal("EN", f.Loc.CurrentLanguage);
        Assert.Equal("EN", f.Loc.CurrentLanguageInfo!.Name);
        Assert.Equal("EN", OfflineData.GetString(SaveString.LANGUAGE, ""));
    }

    [Fact]
    public void Lookups_return_the_id_when_it_is_missing_or_nothing_is_loaded()
    {
        using var f = new LocalizationFixture();
        Assert.Equal("UI_PLAY", Localization.GetTextWithID("UI_PLAY"));
        f.WriteTable("EN", English);
        f.Load("EN", force: true);
        Assert.Equal("LEVEL {0}", Localization.GetTextWithID("UI_LEVEL"));
        Assert.Equal("NOT_THERE", Localization.GetTextWithID("NOT_THERE"));
        // A null id gives an empty string, whereas an unknown id comes back unchanged.
        Assert.Equal("", Localization.GetTextWithID(null));
    }

    [Fact]
    public void Switching_replaces_the_table_whole_and_a_missing_table_keeps_the_previous_one()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        f.WriteTable("FR", French);
        f.Load("EN", force: true);
        f.Load("FR");
        Assert.Equal("JOUER", Localization.GetTextWithID("UI_PLAY"));
        // Getting the id back proves that the French table replaced the English one and was not
        // merged over it.
        Assert.Equal("ONLY_EN", Localization.GetTextWithID("ONLY_EN"));

        // No DE table was written. The current language still changes and the callback still runs,
        // but the French texts stay, so code and texts can differ after a failed load.
        f.Load("DE");
        Assert.Equal("DE", f.Loc.CurrentLanguage);
        Assert.Equal("JOUER", Localization.GetTextWithID("UI_PLAY"));
        Assert.Contains((LogLevel.Warning, "[Localization]Cannot find language DE"), f.Log);
    }

    [Fact]
    public void Choosing_the_current_language_only_runs_the_callback()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("FR", French);
        f.Load("FR", force: true);
        int notified = 0;
        EventListener.Instance!.AddLanguageChanged(() => notified++);
        // Changing the file on disk makes any second read visible, because the text would turn
        // from JOUER into CHANGED.
        f.WriteTable("FR", "UI_PLAY|CHANGED\n");
        int routines = f.Engine.Context.RunningRoutines;

        int called = 0;
        f.Loc.LoadLanguage("FR", false, () => called++);
        // Checked without stepping the engine, so the callback must run inside the call itself;
        // the equal routine count shows that no load was started.
        Assert.Equal(1, called);
        Assert.Equal(routines, f.Engine.Context.RunningRoutines);

        f.Loc.ChangeLanguage("FR", () => called++);
        Assert.Equal(2, called);
        f.Engine.Steps(5);
        Assert.Equal("JOUER", Localization.GetTextWithID("UI_PLAY"));
        Assert.Equal(0, notified);
    }

    [Fact]
    public void Changing_the_language_notifies_once_the_new_table_is_in_place()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        f.WriteTable("FR", French);
        f.Load("EN", force: true);
        var seen = new List<string>();
        // The listener looks the text up while being notified. Sent before the table was swapped,
        // the notification would record PLAY instead of JOUER.
        EventListener.Instance!.AddLanguageChanged(() => seen.Add(Localization.GetTextWithID("UI_PLAY")));
        bool done = false;
        f.Loc.ChangeLanguage("FR", () => done = true);
        Assert.Empty(seen);
        RealTime.StepUntil(f.Engine, () => done);
        Assert.Equal(["JOUER"], seen);
    }

    [Fact]
    public void Arabic_texts_are_shaped_on_lookup()
    {
        using var f = new LocalizationFixture();
        const string play = "العب الآن";
        f.WriteTable("AR", "UI_PLAY|" + play + "\nUI_LEVEL|المستوى {0}\n");
        f.Load("AR", force: true);
        Assert.Equal(ArabicShaper.Shape(play), Localization.GetTextWithID("UI_PLAY"));
        Assert.NotEqual(play, Localization.GetTextWithID("UI_PLAY"));
        Assert.Equal(ArabicShaper.Shape("المستوى {0}"), Localization.GetTextWithID("UI_LEVEL"));
    }

    [Fact]
    public void Arabic_words_in_another_table_are_shaped_and_the_rest_is_left_alone()
    {
        using var f = new LocalizationFixture();
        const string name = "العربية";
        // Mixes both scripts in one table to show that shaping depends on the text and not on the
        // current language.
        f.WriteTable("EN", "UI_LANG_AR|" + name + "\nUI_PLAY|PLAY\n");
        f.Load("EN", force: true);
        Assert.Equal(ArabicShaper.Shape(name), Localization.GetTextWithID("UI_LANG_AR"));
        Assert.Equal("PLAY", Localization.GetTextWithID("UI_PLAY"));

        // The shared table outlives the object; without it texts come back as stored.
        EngineObject.Destroy(f.Loc.gameObject);
        f.Engine.Step();
        Assert.Equal(name, Localization.GetTextWithID("UI_LANG_AR"));
    }

    [Fact]
    public void A_bundle_language_asks_for_its_font_with_the_tables_characters_and_releases_it_on_leaving()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        f.WriteTable("JA", "UI_PLAY|プレイ\nUI_LEVEL|レベル {0}\n");
        f.WriteTable("AR", "UI_PLAY|العب\n");
        f.Load("EN", force: true);
        // English is not a bundle language, so loading it must not reach the font loader.
        Assert.Empty(f.Fonts.Requests);

        f.Load("JA");
        var request = Assert.Single(f.Fonts.Requests);
        Assert.Equal("JA", request.Language);
        Assert.Contains("wqy-microhei.ttc", request.Files);
        Assert.Contains((int)'プ', request.Codepoints);
        // No 7 occurs in the table. It has to be requested all the same, because numbers are put
        // into placeholders such as {0} after the table is read.
        Assert.Contains((int)'7', request.Codepoints);
        Assert.DoesNotContain((int)'\n', request.Codepoints);
        // Kept in a variable because CurrentLanguageInfo moves on to Arabic, while the checks
        // below need the Japanese entry to see its font and material cleared.
        var ja = f.Loc.CurrentLanguageInfo!;
        Assert.Equal("font:JA", ja.RegularFont!.name);
        Assert.NotNull(ja.OutlineMaterial);

        f.Load("AR");
        Assert.Equal("font:JA", Assert.Single(f.Fonts.Unloaded).Font!.name);
        Assert.Null(ja.RegularFont);
        Assert.Null(ja.RegularMaterial);
        // Arabic asks for the glyphs it draws: the joined forms, not the bare letters.
        var ar = f.Fonts.Requests[^1];
        Assert.All(ArabicShaper.Shape("العب"), c => Assert.Contains((int)c, ar.Codepoints));
        // 0x0639 is the bare letter ain, which the stored word contains. Shaping replaces it with
        // a joined form, so the request must be built from the shaped text.
        Assert.DoesNotContain(0x0639, ar.Codepoints);

        f.Load("FR");
        // Leaving Arabic releases the second bundle, and French needs none, so the number of
        // requests stays at two.
        Assert.Equal(2, f.Fonts.Unloaded.Count);
        Assert.Equal(2, f.Fonts.Requests.Count);
    }

    [Fact]
    public void Without_a_font_the_bundle_language_still_loads_its_texts()
    {
        using var f = new LocalizationFixture();
        f.Fonts.Found = false;
        f.WriteTable("RU", "UI_PLAY|ИГРАТЬ\n");
        f.Load("RU", force: true);
        Assert.Equal("ИГРАТЬ", Localization.GetTextWithID("UI_PLAY"));
        Assert.Null(f.Loc.CurrentLanguageInfo!.RegularFont);
        Assert.Null(f.Loc.CurrentFontBundle);
    }

    [Fact]
    public void A_choice_overtaken_by_a_later_one_leaves_the_table_to_it()
    {
        using var f = new LocalizationFixture();
        f.WriteTable("EN", English);
        f.WriteTable("FR", French);
        int done = 0;
        f.Loc.LoadLanguage("FR", true, () => done++);
        f.Loc.LoadLanguage("EN", true, () => done++);
        // Waits for both callbacks, so the overtaken French load has ended and had its chance to
        // overwrite the English table.
        RealTime.StepUntil(f.Engine, () => done == 2);
        Assert.Equal("EN", f.Loc.CurrentLanguage);
        Assert.Equal("PLAY", Localization.GetTextWithID("UI_PLAY"));
    }

    [Fact]
    public void The_shipped_English_table_loads_from_the_streaming_assets()
    {
        // Climbs from the test binaries to the folder holding Directory.Build.props, since the
        // shipped table is read from the source tree and not from the output folder.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Directory.Build.props"))) root = root.Parent;
        using var f = new LocalizationFixture();
        f.WriteTable("EN", File.ReadAllText(Path.Combine(root!.FullName, "assets", "StreamingAssets", "Localizations", "EN.txt")));
        f.Load("EN", force: true);
        Assert.Equal("LEVEL {0}", Localization.GetTextWithID("UI_LEVEL"));
        Assert.Contains("ENDING_PHRASE_68", Localization.LoadedIds);
        Assert.DoesNotContain(f.Log, l => l.level >= LogLevel.Warning);
    }

    /// <summary>
    /// The cast 42 is no named step, so it takes the medium size of 50 points.
    /// </summary>
    [Theory]
    [InlineData(FONT_SIZE.SUPER_LARGE, 105)]
    [InlineData(FONT_SIZE.MEDIUM, 50)]
    [InlineData(FONT_SIZE.VERY_SMALL, 35)]
    [InlineData((FONT_SIZE)42, 50)]
    public void Font_sizes_follow_the_steps_and_unknown_steps_are_medium(FONT_SIZE size, int points)
    {
        Assert.Equal(points, new LanguageInfo().GetSize(size));
    }

    [Fact]
    public void The_language_list_holds_the_eleven_codes_and_rejects_others()
    {
        var data = LanguageData.CreateDefault();
        // The comparison covers order as well as content, so moving a language within the list
        // fails here too.
        Assert.Equal(["EN", "ES", "FR", "DE", "PT", "VI", "JA", "ZH", "KO", "RU", "AR"], data.infos.Select(i => i.Name));
        Assert.Equal(["JA", "ZH", "KO", "RU", "AR"], data.infos.Where(i => i.IsBundleLanguage).Select(i => i.Name));
        var e = Assert.Throws<UnsupportedLanguageException>(() => data.GetLanguageInfo("CA"));
        Assert.Equal("Language CA has not supported yet", e.Message);
    }
}
