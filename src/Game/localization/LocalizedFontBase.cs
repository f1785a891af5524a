using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Applies the current language's font and material (the outlined one for outlined labels) to a label: when
/// enabled and again on every language change, like <see cref="LocalizedTextBase"/>. Nothing happens while no
/// language entry is available. Subclasses bind the kind of label.
/// </summary>
public abstract class LocalizedFontBase : Behaviour
{
    public bool IsOutlineText;

    [NotCloned] private Action? onLanguageChanged;
    [NotCloned] private EventListener? subscribedTo;

    protected override void OnEnable() => UpdateFont();

    protected override void Start()
    {
        var hub = EventListener.Instance;
        if (hub == null) return;
        onLanguageChanged ??= UpdateFont;
        hub.AddLanguageChanged(onLanguageChanged);
        subscribedTo = hub;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo && onLanguageChanged != null) subscribedTo!.RemoveLanguageChanged(onLanguageChanged);
        subscribedTo = null;
    }

    public void UpdateFont()
    {
        var info = Localization.Instance?.CurrentLanguageInfo;
        if (info == null) return;
        var material = IsOutlineText ? info.OutlineMaterial : info.RegularMaterial;
        Apply(info, info.RegularFont, material);
    }

    /// <summary>Sets the label's font (null: the interface's default font), its material when there is one, and whatever else the label takes.</summary>
    protected abstract void Apply(LanguageInfo info, Font? font, Material? material);
}
