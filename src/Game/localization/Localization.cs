using System.Collections;
using System.Globalization;
using System.Text;
using Kitchenette.Engine;
using Kitchenette.Engine.Text;
using Kovalto;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>
/// Turns text ids into the current language's text and supplies the language's font. The language is chosen
/// once from the stored choice or the device language and can be changed at run time; each language's texts
/// come from a table shipped in the streaming-assets folder ("Localizations/{code}.txt").
/// </summary>
public sealed class Localization : SingletonMonoBehavior<Localization>
{
    public const string TAG = "[Localization]";
    public const string DEFAULT_LANGUAGE = "EN";
    public const string ARABIC = "AR";
    public const string TABLE_PATH = "Localizations/{0}.txt";

    public LanguageData languageData = LanguageData.CreateDefault();

    /// <summary>Loads the fonts of bundle languages; without one every language uses the interface's default font.</summary>
    [NotCloned] public IFontBundleLoader? FontLoader;

    [NotCloned] private string curLanguage = "";
    [NotCloned] private LanguageInfo? curLanguageInfo;
    [NotCloned] private FontBundle? fontBundle;

    public string CurrentLanguage => curLanguage;
    public LanguageInfo? CurrentLanguageInfo => curLanguageInfo;

    /// <summary>The loaded font bundle of the current language, if it is a bundle language and its font was found.</summary>
    public FontBundle? CurrentFontBundle => fontBundle;

    /// <summary>
    /// The text of <paramref name="id"/> in the current language, or the id itself when the table has none
    /// (also before the first table has loaded). Arabic texts come shaped (joined letter forms in display
    /// order) for a renderer that draws left to right.
    /// </summary>
    public static string GetTextWithID(string? id)
    {
        if (id == null) return "";
        var shared = Contents.Existing;
        if (shared == null || !shared.Texts.TryGetValue(id, out var text)) return id;
        if (Instance == null) return text;
        return shared.TryShaped(id, out var shaped) ? shaped : text;
    }

    /// <summary>Ids of the current table (empty until the first load completes).</summary>
    public static IReadOnlyCollection<string> LoadedIds => (IReadOnlyCollection<string>?)Contents.Existing?.Texts.Keys ?? [];

    /// <summary>Called once at boot: the stored language, or else the device language, loaded without a notification.</summary>
    public void Initialize()
    {
        string language = OfflineData.ContainsKey(SaveString.LANGUAGE)
            ? OfflineData.GetString(SaveString.LANGUAGE, DEFAULT_LANGUAGE)
            : GetDeviceLanguage();
        LoadLanguage(language, true, null);
    }

    /// <summary>
    /// Makes <paramref name="language"/> current and starts loading its font and table; <paramref name="callbackDone"/>
    /// runs once they are in place. The current language without <paramref name="forceLoad"/> only runs the callback.
    /// </summary>
    public void LoadLanguage(string? language, bool forceLoad, Action? callbackDone)
    {
        if (language == curLanguage && !forceLoad)
        {
            callbackDone?.Invoke();
            return;
        }

        ReleaseFont();

        if (!languageData.TryGetLanguageInfo(language, out var info))
        {
            Logger.Error(new UnsupportedLanguageException(language ?? "").Message, TAG);
            info = EnglishInfo();
        }

        curLanguage = info.Name;
        curLanguageInfo = info;
        OfflineData.SetString(SaveString.LANGUAGE, info.Name);
        StartCoroutine(LoadRoutine(info, callbackDone));
    }

    /// <summary>
    /// The languages view's change: load <paramref name="language"/>, then send the language-changed notification
    /// and call <paramref name="done"/>. Choosing the current language only calls <paramref name="done"/>.
    /// </summary>
    public void ChangeLanguage(string language, Action? done)
    {
        if (language == curLanguage)
        {
            done?.Invoke();
            return;
        }
        LoadLanguage(language, false, () =>
        {
            EventListener.Instance?.DispatchLanguageChanged();
            done?.Invoke();
        });
    }

    /// <summary>The language code of the device's locale (<see cref="Application.systemLocale"/>).</summary>
    public static string GetDeviceLanguage() => LanguageFromLocale(Application.systemLocale);

    /// <summary>
    /// Maps a locale ("fr_FR.UTF-8", "pt-BR", "zh_TW") to a language code: Arabic, Chinese (simplified or
    /// traditional), French, German, Japanese, Korean, Portuguese, Russian, Spanish and Vietnamese have their
    /// own; every other language is "EN".
    /// </summary>
    public static string LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return DEFAULT_LANGUAGE;
        int end = locale.AsSpan().IndexOfAny("_-.@:");
        var lang = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return lang switch
        {
            "ar" => "AR",
            "zh" => "ZH",
            "fr" => "FR",
            "de" => "DE",
            "ja" => "JA",
            "ko" => "KO",
            "pt" => "PT",
            "ru" => "RU",
            "es" => "ES",
            "vi" => "VI",
            _ => DEFAULT_LANGUAGE,
        };
    }

    private LanguageInfo EnglishInfo()
    {
        if (languageData.TryGetLanguageInfo(DEFAULT_LANGUAGE, out var en)) return en;
        en = new LanguageInfo { Name = DEFAULT_LANGUAGE, DisplayName = "English" };
        languageData.infos.Insert(0, en);
        return en;
    }

    private IEnumerator LoadRoutine(LanguageInfo info, Action? callbackDone)
    {
        string text = "";
        yield return Utils.GetStreamingAssetText(string.Format(CultureInfo.InvariantCulture, TABLE_PATH, info.Name), t => text = t ?? "");
        // A routine overtaken by a later choice leaves the table and font to that choice.
        if (ReferenceEquals(curLanguageInfo, info))
        {
            FillTable(info.Name, text);
            if (info.IsBundleLanguage) LoadFont(info);
        }
        yield return WaitForEndOfFrame.Instance;
        callbackDone?.Invoke();
    }

    private static void FillTable(string code, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning(Logger.Line("Cannot find language " + code, TAG));
            return;
        }
        var table = new Dictionary<string, string>(256, StringComparer.Ordinal);
        LanguageTable.Parse(text, table, (line, problem) => Logger.Error(line + "-" + problem, TAG));
        Contents.Get().Replace(table, code == ARABIC);
        Logger.Important("Init language done", TAG);
    }

    private void LoadFont(LanguageInfo info)
    {
        if (FontLoader == null) return;
        languageData.TryGetLanguageInfo(DEFAULT_LANGUAGE, out var english);
        var request = info.CreateFontRequest(Contents.Get().Codepoints(), english?.RegularFont);
        FontBundle? bundle = null;
        try
        {
            bundle = FontLoader.Load(request);
        }
        catch (Exception e)
        {
            Logger.Error("Font bundle " + info.bundlePath + " failed: " + e.Message, TAG);
        }
        if (bundle == null)
        {
            Debug.LogWarning(Logger.Line("No font found for " + info.Name + "; its texts use the built-in font", TAG));
            return;
        }
        fontBundle = bundle;
        info.RegularFont = bundle.Font;
        info.RegularMaterial = bundle.RegularMaterial;
        info.OutlineMaterial = bundle.OutlineMaterial;
    }

    private void ReleaseFont()
    {
        if (curLanguageInfo is not { IsBundleLanguage: true } old) return;
        if (fontBundle != null)
        {
            FontLoader?.Unload(fontBundle);
            fontBundle = null;
        }
        old.RegularFont = null;
        old.RegularMaterial = null;
        old.OutlineMaterial = null;
    }

    /// <summary>The current table, shared by every lookup of the run (kept in the engine context).</summary>
    internal sealed class Contents
    {
        private Dictionary<string, string>? shaped;

        public Dictionary<string, string> Texts { get; private set; } = new(StringComparer.Ordinal);

        public static Contents? Existing
            => EngineContext.Current.Slots.TryGetValue(typeof(Contents), out var o) ? (Contents)o : null;

        public static Contents Get()
        {
            var c = Existing;
            if (c == null) EngineContext.Current.Slots[typeof(Contents)] = c = new Contents();
            return c;
        }

        /// <summary>
        /// Takes a new table. Its texts are shaped once here, so lookups cost a dictionary read and the font
        /// request sees the forms that will be drawn: every text of the Arabic table, and in the other tables
        /// the texts that hold Arabic letters (the language's own name in the languages list).
        /// </summary>
        public void Replace(Dictionary<string, string> texts, bool arabic)
        {
            Texts = texts;
            shaped = null;
            foreach (var (id, text) in texts)
            {
                if (!arabic && !HasArabic(text)) continue;
                shaped ??= new Dictionary<string, string>(arabic ? texts.Count : 4, StringComparer.Ordinal);
                shaped[id] = ArabicShaper.Shape(text);
            }
        }

        public bool TryShaped(string id, out string text)
        {
            if (shaped != null && shaped.TryGetValue(id, out text!)) return true;
            text = "";
            return false;
        }

        private static bool HasArabic(string text)
        {
            foreach (char c in text)
                if (c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F') return true;
            return false;
        }

        /// <summary>Every code point the table shows (its shaped forms for Arabic), with printable ASCII for numbers and names.</summary>
        public int[] Codepoints()
        {
            var set = new HashSet<int>();
            for (int c = 0x20; c < 0x7F; c++) set.Add(c);
            foreach (var (id, raw) in Texts)
            {
                var text = TryShaped(id, out var s) ? s : raw;
                foreach (var r in text.EnumerateRunes())
                    if (!Rune.IsControl(r)) set.Add(r.Value);
            }
            var list = set.ToArray();
            Array.Sort(list);
            return list;
        }
    }
}
