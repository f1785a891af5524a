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
    /// from a bundle when they load: the families and files listed are looked up among the system's fonts
    /// (Debian packages fonts-wqy-microhei, fonts-noto-cjk, fonts-droid-fallback, fonts-dejavu-core,
    /// fonts-noto-core); the others use the interface's default font.
    /// </summary>
    public static LanguageData CreateDefault()
    {
        string[] cjkFiles(string noto) =>
        [
            noto,
            "truetype/wqy/wqy-microhei.ttc",
            "truetype/droid/DroidSansFallbackFull.ttf",
        ];
        return new LanguageData
        {
            infos =
            [
                Plain("EN", "English"),
                Plain("ES", "Español"),
                Plain("FR", "Français"),
                Plain("DE", "Deutsch"),
                Plain("PT", "Português"),
                Plain("VI", "Tiếng Việt"),
                Bundle("JA", "日本語", "Noto Sans CJK JP", ["Noto Sans CJK JP", "WenQuanYi Micro Hei", "Droid Sans Fallback"],
                    cjkFiles("opentype/noto/NotoSansCJK-Bold.ttc")),
                Bundle("ZH", "中文", "WenQuanYi Micro Hei", ["WenQuanYi Micro Hei", "Noto Sans CJK SC", "Droid Sans Fallback"],
                    ["truetype/wqy/wqy-microhei.ttc", "opentype/noto/NotoSansCJK-Bold.ttc", "truetype/droid/DroidSansFallbackFull.ttf"]),
                Bundle("KO", "한국어", "Noto Sans CJK KR", ["Noto Sans CJK KR", "NanumGothic", "WenQuanYi Micro Hei"],
                    ["opentype/noto/NotoSansCJK-Bold.ttc", "truetype/nanum/NanumGothicBold.ttf", "truetype/wqy/wqy-microhei.ttc"]),
                Bundle("RU", "Русский", "DejaVu Sans Bold", ["DejaVu Sans Bold", "DejaVu Sans", "Noto Sans"],
                    ["truetype/dejavu/DejaVuSans-Bold.ttf", "truetype/dejavu/DejaVuSans.ttf", "truetype/noto/NotoSans-Bold.ttf"]),
                Bundle("AR", "العربية", "DejaVu Sans Bold", ["DejaVu Sans Bold", "DejaVu Sans", "Noto Sans Arabic"],
                    ["truetype/dejavu/DejaVuSans-Bold.ttf", "truetype/dejavu/DejaVuSans.ttf", "truetype/noto/NotoSansArabic-Bold.ttf"]),
            ],
        };
    }

    private static LanguageInfo Plain(string code, string displayName) => new() { Name = code, DisplayName = displayName };

    private static LanguageInfo Bundle(string code, string displayName, string font, string[] families, string[] files) => new()
    {
        Name = code,
        DisplayName = displayName,
        bundlePath = "Fonts/" + code,
        fontPath = font,
        outlineMaterialPath = font + " Outline",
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
