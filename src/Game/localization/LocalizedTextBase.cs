using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>
/// Sets a label's text from a text id: when enabled and again on every language change (subscribed from its
/// first start until it is destroyed, when an <see cref="EventListener"/> exists). Empty or blank texts leave
/// the label as it is. Subclasses bind the kind of label.
/// </summary>
public abstract class LocalizedTextBase : Behaviour
{
    public string String_ID = "";

    [NotCloned] private Action? onLanguageChanged;
    [NotCloned] private EventListener? subscribedTo;

    protected override void OnEnable() => UpdateContent();

    protected override void Start()
    {
        var hub = EventListener.Instance;
        if (hub == null) return;
        onLanguageChanged ??= UpdateContent;
        hub.AddLanguageChanged(onLanguageChanged);
        subscribedTo = hub;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo && onLanguageChanged != null) subscribedTo!.RemoveLanguageChanged(onLanguageChanged);
        subscribedTo = null;
    }

    /// <summary>Sets the label to the current text of <see cref="String_ID"/>.</summary>
    public void UpdateContent()
    {
        if (!HasLabel)
        {
            Debug.LogWarning(Logger.Line("Missing update text for object: " + name, Logger.TAG));
            TakeLabelOnObject();
            if (!HasLabel) return;
        }
        var text = Text();
        if (string.IsNullOrWhiteSpace(text)) return;
        SetLabelText(text);
    }

    /// <summary>The text to show; by default the text of <see cref="String_ID"/> in the current language.</summary>
    protected virtual string Text() => Localization.GetTextWithID(String_ID);

    protected abstract bool HasLabel { get; }

    /// <summary>Takes the label on this component's own object.</summary>
    protected abstract void TakeLabelOnObject();

    protected abstract void SetLabelText(string text);
}
