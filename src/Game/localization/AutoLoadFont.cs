using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Gives a label in the scene (on a world-space canvas) the current language's font and material.</summary>
public class AutoLoadFont : LocalizedFontBase
{
    public Label? UpdateText;

    protected override void Apply(LanguageInfo info, Font? font, Material? material)
    {
        if (!UpdateText) UpdateText = GetComponent<Label>();
        if (!UpdateText) return;
        UpdateText!.font = font;
        if (material != null) UpdateText.material = material;
    }
}
