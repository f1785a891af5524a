using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>Builds the localization object with the game's language list.</summary>
public static class LocalizationBuilder
{
    /// <summary>
    /// Creates the localization object under <paramref name="parent"/> (the scene root when null). The boot
    /// sequence calls <see cref="Localization.Initialize"/> on it; <paramref name="fonts"/> loads the fonts of
    /// the bundle languages (by default from the machine's fonts).
    /// </summary>
    public static Localization Create(Transform? parent = null, IFontBundleLoader? fonts = null)
    {
        var go = new GameObject("Localization");
        if (parent != null) go.transform.SetParent(parent, false);
        var loc = go.AddComponent<Localization>();
        loc.languageData = LanguageData.CreateDefault();
        loc.FontLoader = fonts ?? new SystemFontBundles();
        return loc;
    }
}
