/*
 * Turns a list of cream colours into materials and hands the chosen one to the piping bag. Awake
 * builds one material per palette entry, so an index means the same colour in both arrays.
 * OnColorChange then records the choice, moves the highlight and recolours the Spiller; it indexes
 * the built materials, so Awake must run first.
 */
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>One cream colour: the bag's body and shadow, the cream itself and its glow.</summary>
public sealed class CreamPalette
{
    public Color BagColor = Color.white;
    public Color BagShadowColor = Color.gray;
    public Color CreamColor = Color.white;
    public Color HDRColor = Color.black;
}

/// <summary>The cream colour chooser: one button per colour, a highlight on the chosen one.</summary>
public sealed class ColorPalette : Behaviour
{
    public CreamPalette[] Palette = [];
    public Image[] ColorBtn = [];
    public Material? CreamMaterial;
    public Spiller? Spiller;
    public Transform? Highlight;

    [NotCloned] private Material[] material = [];
    [NotCloned] private int selectedIndex;

    public int SelectedIndex => selectedIndex;
    public int Count => Palette.Length;

    /// <summary>
    /// Only the upper bound needs checking, since OnColorChange rejects negative indices; before
    /// Awake the array is empty and the untinted CreamMaterial is returned.
    /// </summary>
    public Material? SelectedCreamMaterial => selectedIndex < material.Length ? material[selectedIndex] : CreamMaterial;
    public Color SelectedCreamColor => selectedIndex < Palette.Length ? Palette[selectedIndex].CreamColor : Color.white;
    public Color SelectedBagColor => selectedIndex < Palette.Length ? Palette[selectedIndex].BagColor : Color.white;

    /// <summary>The material of one palette entry.</summary>
    public Material? MaterialAt(int index) => index >= 0 && index < material.Length ? material[index] : null;

    protected override void Awake()
    {
        material = new Material[Palette.Length];
        for (int i = 0; i < Palette.Length; i++)
        {
            // Each entry gets its own copy, so tinting one leaves CreamMaterial and the other
            // colours unchanged.
            var m = CreamMaterial != null ? new Material(CreamMaterial) : new Material("Lit");
            m.name = "cream " + i;
            m.EnableKeyword("_EMISSION");
            m.SetColor("_Color", Palette[i].CreamColor);
            m.SetColor("_EmissionColor", Palette[i].HDRColor);
            material[i] = m;
        }
        selectedIndex = 0;
    }

    public void OnColorChange(int index)
    {
        if (index < 0 || index >= Palette.Length) return;
        selectedIndex = index;
        // Copies a local position, so the highlight lines up only if its parent shares the
        // buttons' coordinate space.
        if (Highlight != null && index < ColorBtn.Length && ColorBtn[index] != null)
            Highlight.localPosition = ColorBtn[index].transform.localPosition;
        Spiller?.SetColor(Palette[index], material[index]);
    }

    /// <summary>
    /// Awake selects entry 0 without telling the Spiller; this pushes the current choice to it.
    /// </summary>
    public void ActivePalette() => OnColorChange(selectedIndex);
}
