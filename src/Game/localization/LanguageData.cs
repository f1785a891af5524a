namespace Kitchenette;

/// <summary>The supported languages, in the order of the buttons in the languages view.</summary>
public sealed class LanguageData
{
    public List<LanguageInfo> infos = new();

    /// <summary>The first entry whose name is the code; throws when the language is not supported.</summary>
    public LanguageInfo GetLanguageInfo(string language)
        => TryGetLanguageInfo(language, out var info) ? info : throw new UnsupportedLanguageException(language);

    public bool TryGetLanguageInfo(string? language, out LanguageInfo info)
    {
        foreach (var i in infos)
        {
            if (string.Equals(i.Name, language, StringComparison.Ordinal))
            {
                info = i;
                return true;
            }
        }
        info = null!;
        return false;
    }

    /// <summary>
    /// The game's eleven languages. Five of them (Japanese, Chinese, Korean, Russian, Arabic) load their font
    /// from a bundle when they load: the families and files listed are looked up among the machine's fonts
    /// (Debian packages fonts-noto-cjk, fonts-wqy-microhei, fonts-droid-fallback, fonts-nanum,
    /// fonts-dejavu-core, fonts-noto-core); the others use the default font.
    /// </summary>
    public static LanguageData CreateDefault() => new()
    {
        infos =
        [
            Plain("EN", "English"),
            Plain("ES", "Español"),
            Plain("FR", "Français"),
            Plain("DE", "Deutsch"),
            Plain("PT", "Português"),
            Plain("VI", "Tiếng Việt"),
            Bundle("JA", "日本語",
                ["Noto Sans CJK JP", "WenQuanYi Micro Hei", "Droid Sans Fallback"],
                ["NotoSansCJK-Regular.ttc", "wqy-microhei.ttc", "DroidSansFallbackFull.ttf"]),
            Bundle("ZH", "中文",
                ["WenQuanYi Micro Hei", "Noto Sans CJK SC", "Droid Sans Fallback"],
                ["wqy-microhei.ttc", "NotoSansCJK-Regular.ttc", "DroidSansFallbackFull.ttf"]),
            Bundle("KO", "한국어",
                ["Noto Sans CJK KR", "NanumGothic", "WenQuanYi Micro Hei"],
                ["NotoSansCJK-Regular.ttc", "NanumGothic.ttf", "wqy-microhei.ttc"]),
            // DejaVu Sans draws Cyrillic and the Arabic presentation forms the shaper produces.
            Bundle("RU", "Русский",
                ["DejaVu Sans", "Noto Sans"],
                ["DejaVuSans.ttf", "NotoSans-Regular.ttf"]),
            Bundle("AR", "العربية",
                ["DejaVu Sans", "Noto Sans Arabic"],
                ["DejaVuSans.ttf", "NotoSansArabic-Regular.ttf"]),
        ],
    };

    private static LanguageInfo Plain(string code, string displayName) => new() { Name = code, DisplayName = displayName };

    private static LanguageInfo Bundle(string code, string displayName, string[] families, string[] files) => new()
    {
        Name = code,
        DisplayName = displayName,
        bundlePath = "Fonts/" + code,
        fontPath = families[0],
        outlineMaterialPath = families[0] + " Outline",
        fontFamilies = families,
        fontFiles = files,
    };
}

/// <summary>A language code with no entry in <see cref="LanguageData"/>.</summary>
public sealed class UnsupportedLanguageException(string language)
    : Exception(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Language {0} has not supported yet", language))
{
    public string Language { get; } = language;
}
