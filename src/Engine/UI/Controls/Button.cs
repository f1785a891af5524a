namespace Kitchenette.Engine;

/// <summary>A control that raises <see cref="onClick"/> when tapped (pressed and released on it without a drag) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent;

    private ButtonClickedEvent click = new();

    public ButtonClickedEvent onClick
    {
        get => click;
        set => click = value ?? new ButtonClickedEvent();
    }

    /// <summary>Raises the click as a tap would.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        click.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        click = new ButtonClickedEvent();
        click.CopyFrom(((Button)original).click);
    }
}
