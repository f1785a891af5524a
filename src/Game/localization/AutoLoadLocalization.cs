using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Sets a label in the scene (on a world-space canvas) to the text of <see cref="LocalizedTextBase.String_ID"/>.</summary>
public class AutoLoadLocalization : LocalizedTextBase
{
    public Label? UpdateText;

    protected override bool HasLabel => UpdateText;
    protected override void TakeLabelOnObject() => UpdateText = GetComponent<Label>();
    protected override void SetLabelText(string text) => UpdateText!.text = text;
}
