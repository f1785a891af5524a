using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Gives an interface label the current language's font and material, and the language's point size for <see cref="fontSize"/>.</summary>
public class AutoLoadFontUGUI : LocalizedFontBase
{
    public Label? UpdateText;
    public FONT_SIZE fontSize = FONT_SIZE.MEDIUM;
    public bool ShouldUpdateFontSize = true;

    protected override void Apply(LanguageInfo info, Font? font, Material? material)
    {
        if (!UpdateText) UpdateText = GetComponent<Label>();
        if (!UpdateText) return;
        UpdateText!.font = font;
        if (material != null) UpdateText.material = material;
        if (ShouldUpdateFontSize) UpdateText.fontSize = info.GetSize(fontSize);
    }
}
