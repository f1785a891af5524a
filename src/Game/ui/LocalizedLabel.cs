namespace Kitchenette;

/// <summary>
/// A screen's fixed label: the text of its id in the current language, or the text it was built with while the
/// table has none (before the first table has loaded, or an id a language lacks).
/// </summary>
public sealed class LocalizedLabel : AutoLoadLocalizationUGUI
{
    protected override string Text()
    {
        var text = base.Text();
        return text == String_ID ? "" : text;
    }
}
