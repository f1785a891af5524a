/*
 * Builds the buttons on loading by copying a template, then lets a press start the language
 * change, whose completion callback pops the foreground layer. The changing flag keeps further
 * presses out from the first accepted one on.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The list of languages, one button each in list order; choosing one loads it and closes the list.</summary>
public class LanguagesView : UIView
{
    public LanguageData? languageData;
    /// <summary>The button copied for each language (kept hidden in the template).</summary>
    public LanguageButton? languageButton;
    public Transform? Content;

    [NotCloned] private readonly List<LanguageButton> buttons = new();
    [NotCloned] private bool changing;

    public IReadOnlyList<LanguageButton> Buttons => buttons;

    public override void OnLoaded()
    {
        base.OnLoaded();
        var data = languageData ?? Localization.Instance?.languageData ?? LanguageData.CreateDefault();
        if (languageButton == null || Content == null) return;
        // Hidden so that the template itself does not appear as a choice; the copies are therefore
        // switched on one by one.
        languageButton.gameObject.SetActive(false);
        string current = Localization.Instance?.CurrentLanguage ?? "";
        foreach (var info in data.infos)
        {
            var go = Instantiate(languageButton.gameObject, Content);
            go.SetActive(true);
            var b = go.GetComponent<LanguageButton>()!;
            string code = info.Name;
            b.Setup(info, code == current, () => OnLanguagePressed(code));
            buttons.Add(b);
        }
    }

    public void OnLanguagePressed(string code)
    {
        var loc = Localization.Instance;
        // Pressing the current language does nothing, and the list stays open.
        if (loc == null || changing || code == loc.CurrentLanguage) return;
        changing = true;
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
        // The match is by object name, so each button's object must be named with its language
        // code.
        foreach (var b in buttons) b.SetSelected(b.gameObject.name == code);
        loc.ChangeLanguage(code, () => UIManager.Instance?.PopView(UILayer.FOREGROUND));
    }

    public override bool OnBack()
    {
        OnClose();
        return true;
    }
}
