using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>A two-state button (active or inactive) with a background colour and an icon per state.</summary>
public class CustomizeButton : Behaviour
{
    public enum BUTTON_STATUS { ACTIVE = 0, INACTIVE = 1 }

    public Image? CustomButton;
    public Image? ButtonIcon;
    /// <summary>Icon per state, indexed by <see cref="BUTTON_STATUS"/>.</summary>
    public Sprite?[] statusIcon = new Sprite?[2];
    /// <summary>Background colour per state, indexed by <see cref="BUTTON_STATUS"/>.</summary>
    public Color[] statusColor = [Color.white, Color.gray];
    public bool enable = true;
    [NotCloned] public Action<CustomizeButton>? pressedAction;
    [NotCloned] private bool isDirty;

    public bool Enabled => enable;
    public bool IsDirty => isDirty;

    public void SetEnable(bool value)
    {
        enable = value;
        var status = (int)(value ? BUTTON_STATUS.ACTIVE : BUTTON_STATUS.INACTIVE);
        if (CustomButton != null && status < statusColor.Length) CustomButton.color = statusColor[status];
        if (ButtonIcon != null && status < statusIcon.Length) ButtonIcon.sprite = statusIcon[status];
        isDirty = true;
    }

    /// <summary>After the frame's updates, a changed icon takes its sprite's natural size.</summary>
    protected override void LateUpdate()
    {
        if (!isDirty) return;
        ButtonIcon?.SetNativeSize();
        isDirty = false;
    }

    public void OnButtonPressed() => pressedAction?.Invoke(this);
}
