/*
 * Shows one language in a list and reports presses through the action given to Setup. Setup stores
 * the sprites and the action, writes the name, then calls SetSelected, which reads those sprites;
 * later selection changes need only SetSelected. Awake adds the click listener, so repeated Setup
 * calls just replace the action. A press does not change the selection itself; that is left to the
 * caller.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A two-state button of the languages list: a face picture for each state (normal, selected), the selected
/// mark and the language's own name, drawn in that language's font.
/// </summary>
public class LanguageButton : Behaviour
{
    public Button? button;
    public Image? face;
    public Image? picture;
    public Label? nameLabel;
    /// <summary>Shown while selected (the tick).</summary>
    public GameObject? selectedMark;
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public Color normalColor = Color.white;
    public Color selectedColor = Color.white;

    [NotCloned] private bool selected;
    [NotCloned] private Action? pressed;

    public bool IsSelected => selected;

    protected override void Awake()
    {
        base.Awake();
        button?.onClick.AddListener(Press);
    }

    public void Setup(LanguageInfo info, bool isSelected, Action onPressed)
    {
        gameObject.name = info.Name;
        if (picture != null)
        {
            picture.sprite = info.languageSprite;
            picture.gameObject.SetActive(info.languageSprite != null);
        }
        if (info.languageSprite != null)
        {
            // Both states share the language's picture, so selection then shows only in the tint
            // and the mark.
            normalSprite = info.languageSprite;
            selectedSprite = info.languageSprite;
        }
        if (nameLabel != null) ShowName(nameLabel, info);
        pressed = onPressed;
        SetSelected(isSelected);
    }

    public void SetSelected(bool value)
    {
        selected = value;
        if (face != null)
        {
            var s = value ? selectedSprite : normalSprite;
            // With a separate picture image the face keeps its sprite and only changes colour.
            if (s != null && picture == null) face.sprite = s;
            face.color = value ? selectedColor : normalColor;
        }
        selectedMark?.SetActive(value);
    }

    public void Press() => pressed?.Invoke();

    /// <summary>Writes a language's own name in a font that has its letters (shaped for Arabic).</summary>
    public static void ShowName(Label label, LanguageInfo info)
    {
        string name = info.DisplayName.Length > 0 ? info.DisplayName : info.Name;
        if (info.Name == Localization.ARABIC) name = Kitchenette.Engine.Text.ArabicShaper.Shape(name);
        label.text = name;
        if (!info.IsBundleLanguage)
        {
            label.font = null;
            return;
        }
        var font = info.RegularFont;
        if (font == null)
        {
            var loader = Localization.Instance?.FontLoader ?? new SystemFontBundles();
            // Collected from the name after shaping, so the request covers the letter forms that
            // are drawn; runes keep a surrogate pair as one code point.
            var codepoints = new List<int>();
            foreach (var rune in name.EnumerateRunes()) codepoints.Add(rune.Value);
            try
            {
                font = loader.Load(info.CreateFontRequest(codepoints, null))?.Font;
            }
            catch (Exception e)
            {
                // A failed load is logged and leaves font null, so the name is still written.
                Debug.LogError("Font for " + info.Name + " failed: " + e.Message);
            }
        }
        label.font = font;
    }
}
