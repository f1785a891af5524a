using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Sets an interface label to the text of <see cref="LocalizedTextBase.String_ID"/>, upper-cased when asked.</summary>
public class AutoLoadLocalizationUGUI : LocalizedTextBase
{
    public Label? UpdateText;
    public bool isUpperCase;

    protected override bool HasLabel => UpdateText;
    protected override void TakeLabelOnObject() => UpdateText = GetComponent<Label>();
    protected override void SetLabelText(string text) => UpdateText!.text = isUpperCase ? text.ToUpperInvariant() : text;
}
