/*
 * Holds a boolean and mirrors it in the alpha of an optional graphic. Both ways of setting it end
 * in Set, which stores the value, fades the graphic and, for isOn only, then calls the listeners.
 * A left click on an active, interactable control goes through isOn, so it notifies too.
 */
namespace Kitchenette.Engine;

/// <summary>An on/off control: a tap flips <see cref="isOn"/>, shows or hides its <see cref="graphic"/> (the check mark) and raises <see cref="onValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool>;

    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    private bool on = true;
    private ToggleEvent changed = new();

    public Graphic? graphic { get; set; }
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    public ToggleEvent onValueChanged
    {
        get => changed;
        set => changed = value ?? new ToggleEvent();
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Assigning the current value does nothing, so a listener that writes the same value back
        // cannot start a loop.
        if (on == value) return;
        // Stored before the fade and the event, because ShowGraphic reads it and listeners may
        // read isOn.
        on = value;
        ShowGraphic(false);
        if (notify) changed.Invoke(value);
    }

    private void ShowGraphic(bool instant)
        => graphic?.CrossFadeAlpha(on ? 1f : 0f, instant || toggleTransition == ToggleTransition.None ? 0f : 0.1f, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic(true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A separate event object keeps listeners added to the copy later off the original.
        changed = new ToggleEvent();
        changed.CopyFrom(((Toggle)original).changed);
    }
}
